using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core;

/// <summary>
/// Holds the read-only configuration. The start scene hands it the configuration loaded (and checked) before the
/// world was built; created without one, it loads the shipped content itself.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public GameConfig gameCfg = null!;

    protected override void Awake()
    {
        base.Awake();
        // Lookups must exist before the game manager reads the save, which the start scene guarantees by making
        // this service first.
        gameCfg ??= ConfigLoader.Load(System.IO.Path.Combine(ContentPaths.FindContentRoot(), "config"));
    }
}
