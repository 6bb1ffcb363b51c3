using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>Remote switches and timings, with the defaults that hold before (or without) a fetch.</summary>
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    public bool shouldShowAds = true;

    // Advertisement timings (seconds) and the revenue threshold rule.
    public int interAdsShowInterval = 40;
    public int idleInterAdsShowInterval = 20;
    public int delayFirstInter = 70;
    public float minValueRevenue = 0.1f;
    public int configMaxDaySendRevenue = 1;
}
