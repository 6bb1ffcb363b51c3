using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>Starts analytics, remote configuration and attribution.</summary>
public sealed class GameServices : Singleton<GameServices>
{
    public bool initialized { get; private set; }

    public void Init() => initialized = true;
}
