namespace Toyworks.Game.Core;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>Identity, version and ad-unit settings of the game, read from content/config/gameSetting.json.</summary>
public sealed class QVGameSetting
{
    public string gameName = "Prototype";
    public string packageName = "com.quenvar.prototype";
    public string gameVersion = "1.0";
    public int bundleVersion = 1;
    public int buildVersion;
    public string appstoreId = "";
    public string adsAndroidAppId = "";
    public string adsIosAppId = "";
    public string interAd = "";
    public string rewardedAd = "";
    public string bannerAd = "";
    public List<string> aoaListIds = new();
    public string analyticsEventPrefix = "qvPrototype";
    public ScreenOrientation orientation = ScreenOrientation.Portrait;

    /// <summary>The store's app-details page (https); the rating popup opens it with the query key "id" set to <see cref="packageName"/>.</summary>
    public string storePageUrl = "https://play.google.com/store/apps/details";
}

public enum QvColor
{
    White = 0,
    Black = 1,
    Red = 2,
    Green = 3,
    Blue = 4,
    Orange = 5,
    Violet = 6,
    Aqua = 7,
    Gray = 8,
    Magenta = 9,
    Purple = 10,
    Yellow = 11,
}

/// <summary>
/// Development logging that the shipped game keeps silent. Code that must report something in a shipped build
/// writes to the engine's log instead.
/// </summary>
public static class QVDebug
{
    public static void Log(string message) { }
    public static void Log(string message, QvColor color) { }
    public static void LogWarning(string message) { }
    public static void LogError(string message) { }
}
