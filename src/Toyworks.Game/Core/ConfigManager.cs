using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core;

/// <summary>
/// Holds the read-only configuration. The start scene hands it the configuration loaded (and checked) before the
/// world was built; a test hands it the configuration it wants. It never reads content itself: loading belongs to
/// start-up, where a fault can stop the game with a clear message before any world exists.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    public GameConfig gameCfg = null!;

    /// <summary>The panels the interface can open.</summary>
    public UiConfig uiConfig = null!;

    /// <summary>The sound effects, music and base volumes; the game's own are made in code.</summary>
    public Services.SoundConfig audioCfg = Services.SoundConfig.Synthesized();

    protected override void Awake()
    {
        base.Awake();
        // Lookups must exist before the game manager reads the save, which the start scene guarantees by making
        // this service first.
        if (gameCfg == null || uiConfig == null)
            throw new InvalidOperationException(
                "ConfigManager was added without its configuration: set " + (gameCfg == null ? "gameCfg" : "uiConfig") +
                " to the loaded content before adding the component.");
    }
}
