using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.Core.Save;

/// <summary>
/// Everything the player has earned, as one tree. Fields are public and in the order they are written: the saved
/// document lists keys in declaration order, so reordering fields here changes the file.
/// </summary>
public sealed class GameData
{
    public SettingData setting;
    public UserData user;
    public GameplayData gameplay;

    /// <param name="now">The creation time, which the log-in and log-out dates of a new document start at.</param>
    public GameData(DateTimeOffset now)
    {
        setting = new SettingData();
        user = new UserData(now);
        gameplay = new GameplayData();
    }
}

public sealed class SettingData
{
    public OrderedDictionary<PushNotificationType, int> androidPnIndexes = new();
    public bool enablePn;
    public bool requestedPn;
    public bool haptic = true;
    public float soundVolume = 1f;
    public float musicVolume = 1f;
    public int highPerformance = 1;
    public bool iOsTrackingRequested;

    /// <summary>The interface size the player chose, 0.8 to 1.5 (1: the reference layout).</summary>
    public float uiScale = 1f;

    /// <summary>The window covers the monitor (F11 or the settings); restored at the next start.</summary>
    public bool fullscreen;

    /// <summary>The interface language (the settings); Chinese for a save from before the choice existed.</summary>
    public Config.Language language = Config.Language.Chinese;

    /// <summary>Brings both volumes into 0..1, where the audio service and the settings sliders work, and the interface size into its range.</summary>
    public void VerifyData(List<string>? corrections = null)
    {
        soundVolume = SaveRanges.Clamp(soundVolume, 0f, 1f, 1f, "setting.soundVolume", corrections);
        musicVolume = SaveRanges.Clamp(musicVolume, 0f, 1f, 1f, "setting.musicVolume", corrections);
        uiScale = SaveRanges.Clamp(uiScale, Engine.Rendering.RenderRegistry.MinUiScale, Engine.Rendering.RenderRegistry.MaxUiScale, 1f, "setting.uiScale", corrections);
    }
}

public sealed class WorkerUpgradeData
{
    public int speedLevel = 1;
    public int handSizeLevel = 1;
    public int hireLevel = 1;
}
