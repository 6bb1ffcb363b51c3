using System.Globalization;
using Toyworks.Engine.Storage;
using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// Turns paid advertisement impressions into revenue events: one real-time event per impression, and a threshold
/// event per format that carries the revenue gathered since the last one once it reaches
/// <see cref="RemoteConfigManager.minValueRevenue"/>, or at the first impression of a new day. What is gathered and
/// when it was last sent live in the preference store, apart from the save document, so they outlast the run.
/// </summary>
public static class AnalyticsRevenueAds
{
    public const string RealtimeEvent = "ad_impression_brimlow";
    public const string ThresholdEvent = "ad_impression_threshold";
    public const string RevenueKeyPrefix = "revenueAd";
    public const string TimeKeyPrefix = "time_login_check_rev";

    // Fallbacks when the remote configuration is not there (a world built by hand).
    const float DefaultMinValueRevenue = 0.1f;
    const int DefaultMaxDaySendRevenue = 1;

    // One fixed text form for the stored time stamps, so a stamp written on one machine reads back on another.
    static readonly CultureInfo TimeCulture = CultureInfo.InvariantCulture;

    public static void SendEvent(ImpressionData data, AdFormat type)
    {
        SendEventRealtime(data, type);
        SendEventThreshold(data, type);
    }

    public static void SendEventRealtime(ImpressionData data, AdFormat type) =>
        AnalyticManager.LogEventDirect(RealtimeEvent, Parameters(data, data.Revenue));

    public static void SendEventThreshold(ImpressionData data, AdFormat type)
    {
        double sum = GetRevenueCache(type) + data.Revenue;
        var remote = RemoteConfigManager.Existing;
        float minValue = remote?.minValueRevenue ?? DefaultMinValueRevenue;
        int maxDays = remote?.configMaxDaySendRevenue ?? DefaultMaxDaySendRevenue;
        bool newDay = CheckConditionDay(GetTimeLogin(type), maxDays);
        if (sum < minValue && !newDay)
        {
            SetRevenueCache(type, sum);
            return;
        }
        AnalyticManager.LogEventDirect(ThresholdEvent, Parameters(data, sum));
        SetRevenueCache(type, 0);
        SetTimeLogin(type, FormatTime(Now()));
    }

    /// <summary>
    /// Whether at least <paramref name="maxDays"/> days have passed between midnight of the day in
    /// <paramref name="stringTimeCheck"/> and now. An empty text never counts; one that cannot be read does, so a
    /// damaged stamp sends what has gathered rather than holding it back for good.
    /// </summary>
    public static bool CheckConditionDay(string? stringTimeCheck, int maxDays)
    {
        if (string.IsNullOrEmpty(stringTimeCheck)) return false;
        if (!DateTime.TryParse(stringTimeCheck, TimeCulture, DateTimeStyles.None, out var stamp)) return true;
        double days = (Now() - stamp.Date).TotalDays;
        return days >= maxDays;
    }

    public static double GetRevenueCache(AdFormat type) => Store()?.GetFloat(RevenueKey(type)) ?? 0.0;

    /// <summary>Stored in single precision, as the store keeps it.</summary>
    public static void SetRevenueCache(AdFormat type, double rev) => Store()?.SetFloat(RevenueKey(type), (float)rev);

    /// <summary>The last threshold event's time stamp; until the first one, the current time (which is never a new day).</summary>
    public static string GetTimeLogin(AdFormat type) =>
        Store()?.GetString(TimeKey(type), FormatTime(Now())) ?? FormatTime(Now());

    public static void SetTimeLogin(AdFormat type, string time) => Store()?.SetString(TimeKey(type), time);

    public static string RevenueKey(AdFormat type) => RevenueKeyPrefix + Name(type);

    public static string TimeKey(AdFormat type) => TimeKeyPrefix + Name(type);

    public static string FormatTime(DateTime time) => time.ToString(TimeCulture);

    static string Name(AdFormat type) => type switch
    {
        AdFormat.interstitial => "interstitial",
        AdFormat.video_rewarded => "video_rewarded",
        AdFormat.banner => "banner",
        _ => type.ToString(),
    };

    static AnalyticManager.Parameter[] Parameters(ImpressionData data, double value) =>
    [
        new("ad_platform", AdPlatform()),
        new("ad_source", data.NetworkName),
        new("ad_unit_name", data.AdUnitIdentifier),
        new("currency", "USD"),
        new("value", value),
        new("placement", data.Placement),
        new("country_code", data.CountryCode),
        new("ad_format", data.AdFormat),
    ];

    static string AdPlatform() =>
        ConfigManager.Existing?.gameCfg.adNetworkConfig.platformId ?? Core.Config.AdNetworkConfig.DefaultPlatformId;

    static PreferenceStore? Store() => GameManager.Existing?.preferences;

    static DateTime Now() => (World.Current?.clock ?? throw new InvalidOperationException(
        "Advertisement revenue is reported inside a running world; none runs on this thread.")).Now.DateTime;
}
