using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core;

/// <summary>
/// Holds the read-only configuration. The start scene hands it the configuration loaded (and checked) before the
/// world was built; created without one, it loads the shipped content itself.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public GameConfig gameCfg = null!;

    /// <summary>The panels the interface can open.</summary>
    public UiConfig uiConfig = null!;

    protected override void Awake()
    {
        base.Awake();
        // Lookups must exist before the game manager reads the save, which the start scene guarantees by making
        // this service first.
        if (gameCfg == null || uiConfig == null)
        {
            var loaded = ConfigLoader.LoadAll(ContentPaths.FindConfigDir());
            gameCfg ??= loaded.gameCfg;
            uiConfig ??= loaded.uiConfig;
        }
    }
}
