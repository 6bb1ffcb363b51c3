using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>Remote switches and timings, with the defaults that hold before (or without) a fetch.</summary>
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    public bool shouldShowAds = true;
}
