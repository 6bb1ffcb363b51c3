/*
 * Checks how advertisement revenue is reported. Each impression sends a realtime event and adds
 * its revenue to a total kept per format; that total goes out in a threshold event once it reaches
 * the minimum, or at the first impression on a later day. Totals and day stamps live in the game's
 * preferences, under keys that end in the format's name. The tests send impressions into a started
 * game and read the recorded events.
 */
using System.Globalization;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class AnalyticsRevenueAdsTests
{
    /// <summary>
    /// Only revenue and format vary; the rest is fixed, so that a whole parameter list can be
    /// compared.
    /// </summary>
    static ImpressionData Impression(double revenue, string format = ImpressionData.RewardedFormat) => new()
    {
        AdFormat = format,
        AdUnitIdentifier = "sim-rewarded",
        CountryCode = "US",
        NetworkName = "ToyworksSim",
        Placement = "Reward_ClaimMoneyCase",
        Revenue = revenue,
    };

    // Revenue events go out under their own names, without the game's prefix.
    static List<LoggedEvent> Events(GameWorld game, string name) => game.analytics.events.FindAll(e => e.name == name);

    static double Value(LoggedEvent e) => Array.Find(e.parameters, p => p.name == "value").doubleValue;

    [Fact]
    public void Revenue_gathers_until_it_reaches_the_minimum_and_is_then_sent_in_one_threshold_event()
    {
        using var game = GameWorld.Start();
        // Three times 0.03 gives 0.09, still below the minimum; the fourth impression brings 0.12
        // and empties the total.
        for (int i = 0; i < 3; i++) AnalyticsRevenueAds.SendEvent(Impression(0.03), AdFormat.video_rewarded);
        Assert.Equal(3, Events(game, AnalyticsRevenueAds.RealtimeEvent).Count);
        Assert.Empty(Events(game, AnalyticsRevenueAds.ThresholdEvent));
        Assert.Equal(0.09, AnalyticsRevenueAds.GetRevenueCache(AdFormat.video_rewarded), 5);

        AnalyticsRevenueAds.SendEvent(Impression(0.03), AdFormat.video_rewarded);

        var threshold = Assert.Single(Events(game, AnalyticsRevenueAds.ThresholdEvent));
        Assert.Equal(0.12, Value(threshold), 5);
        Assert.Equal(0.0, AnalyticsRevenueAds.GetRevenueCache(AdFormat.video_rewarded));
        // Parameters are compared in order. The value is taken from the event itself because the
        // sum need not be exactly 0.12, and it was checked with a tolerance above. The format is
        // sent as video_reward, while the preference key below uses the enum name video_rewarded.
        Assert.Equal(
            [
                new("ad_platform", "simulated"), new("ad_source", "ToyworksSim"), new("ad_unit_name", "sim-rewarded"),
                new("currency", "USD"), new("value", threshold.parameters[4].doubleValue), new("placement", "Reward_ClaimMoneyCase"),
                new("country_code", "US"), new("ad_format", "video_reward"),
            ],
            threshold.parameters);
        Assert.Equal(AnalyticsRevenueAds.FormatTime(game.clock.Now.DateTime), game.Gm.preferences.GetString("time_login_check_revvideo_rewarded"));
    }

    [Fact]
    public void One_big_impression_sends_both_events_and_formats_are_counted_apart()
    {
        using var game = GameWorld.Start();
        AnalyticsRevenueAds.SendEvent(Impression(0.05, ImpressionData.BannerFormat), AdFormat.banner);
        AnalyticsRevenueAds.SendEvent(Impression(0.2, ImpressionData.InterstitialFormat), AdFormat.interstitial);

        var threshold = Assert.Single(Events(game, AnalyticsRevenueAds.ThresholdEvent));
        // With a shared total this would be 0.25; the banner's 0.05 stays behind in its own.
        Assert.Equal(0.2, Value(threshold), 5);
        Assert.Equal(2, Events(game, AnalyticsRevenueAds.RealtimeEvent).Count);
        Assert.Equal(0.05, game.Gm.preferences.GetFloat("revenueAdbanner"), 5);
        Assert.Equal(0.0, AnalyticsRevenueAds.GetRevenueCache(AdFormat.interstitial));
    }

    [Fact]
    public void The_first_impression_on_a_later_day_sends_whatever_has_gathered()
    {
        using var game = GameWorld.Start();
        // Stamps the banner format with today, so that the first impression does not count as a
        // new day.
        AnalyticsRevenueAds.SetTimeLogin(AdFormat.banner, AnalyticsRevenueAds.FormatTime(game.clock.Now.DateTime));
        AnalyticsRevenueAds.SendEvent(Impression(0.001, ImpressionData.BannerFormat), AdFormat.banner);
        Assert.Empty(Events(game, AnalyticsRevenueAds.ThresholdEvent));

        game.clock.Advance(TimeSpan.FromHours(14)); // just past midnight
        AnalyticsRevenueAds.SendEvent(Impression(0.001, ImpressionData.BannerFormat), AdFormat.banner);

        // Both impressions, 0.001 each, go out together although 0.002 is far below the minimum.
        Assert.Equal(0.002, Value(Assert.Single(Events(game, AnalyticsRevenueAds.ThresholdEvent))), 5);
    }

    // stored text (offset in hours from now, or a literal), days, new day?
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("", 1, false)]
    [InlineData("not a date", 1, true)]
    [InlineData("-9.5", 1, false)]   // 00:30 today (now is 10:00)
    [InlineData("-10.5", 1, true)]   // 23:30 yesterday: midnight before it is 34 h ago
    [InlineData("-10.5", 2, false)]
    [InlineData("-34.5", 2, true)]
    [InlineData("+3", 1, false)]     // a stamp in the future
    public void A_new_day_counts_whole_days_from_the_midnight_before_the_stored_time(string? stored, int days, bool newDay)
    {
        using var game = GameWorld.Start();
        string? text = stored;
        // Signed rows are hours added to the game clock; the others are passed on as they stand.
        // For -34.5 the time is 23:30 two days ago, whose midnight lies 58 hours back: two whole
        // days, so a limit of 2 is met. Parsing with the invariant culture keeps the point a
        // decimal point on any machine.
        if (stored != null && (stored.StartsWith('-') || stored.StartsWith('+')))
            text = AnalyticsRevenueAds.FormatTime(game.clock.Now.DateTime.AddHours(double.Parse(stored, CultureInfo.InvariantCulture)));

        Assert.Equal(newDay, AnalyticsRevenueAds.CheckConditionDay(text, days));
    }
}
