/*
 * Checks the way from a reported event to the sink. LogEvent cleans the name, adds the prefix and
 * drops the event unless the dependency check has succeeded; direct and attribution events skip
 * both the prefix and that gate. How far a test runs the game decides which state it sees: a game
 * that has only started has no answer yet, and one tick brings it. Most checks read the recorded
 * lists, while the flush test reads the file in the data folder.
 */
using System.Text.Json;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class AnalyticsTests
{
    // name as logged | name as sent, under the shipped prefix
    public static readonly TheoryData<string, string> Names = new()
    {
        { "Site (2)-A", "qvPrototype_Site2_A" },
        { "Site (2)", "qvPrototype_Site2" },
        { "Time: 12", "qvPrototype_Time12" },
        { "a-b-c", "qvPrototype_a_b_c" },
        { "UnlockExtraProduceWorker_Map1", "qvPrototype_UnlockExtraProduceWorker_Map1" },
        { "( : )", "qvPrototype_" },
        { "", "qvPrototype_" },
        { "礼物 (1)", "qvPrototype_礼物1" },
    };

    /// <summary>
    /// For "Site (2)-A" the space and brackets go, leaving Site2-A, then the dash turns into an
    /// underscore. Letters outside the Latin alphabet stay, and a name with nothing left is sent as
    /// the bare prefix.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Event_names_lose_spaces_colons_and_brackets_turn_dashes_into_underscores_and_get_the_prefix(string name, string sent)
    {
        using var game = GameWorld.StartLoaded();
        Assert.Equal(sent, AnalyticManager.GetCorrectEventName(name));
        AnalyticManager.LogEvent(name);
        Assert.Equal(sent, game.analytics.events[^1].name);
    }

    [Fact]
    public void The_prefix_is_the_game_settings_one_and_parameters_user_properties_keep_their_names()
    {
        using var game = GameWorld.StartLoaded();
        // Replaced after loading, which shows that the prefix is read when an event is logged and
        // not kept from the start.
        game.Gm.gameSetting = new QVGameSetting { analyticsEventPrefix = "toyworks" };

        AnalyticManager.LogEvent("Rate (now)", "Rate Result", "Yes (1)");
        // The name of a user property is cleaned and prefixed like an event name; a parameter's
        // name and the values pass through unchanged.
        AnalyticManager.SetUserProperty("Play Time", "12");

        var sent = game.analytics.events[^1];
        Assert.Equal("toyworks_Ratenow", sent.name);
        Assert.Equal([new AnalyticManager.Parameter("Rate Result", "Yes (1)")], sent.parameters);
        Assert.Equal(("toyworks_PlayTime", "12"), game.analytics.userProperties[^1]);
    }

    [Fact]
    public void Events_are_dropped_until_the_dependency_check_has_come_back_then_the_user_properties_are_set()
    {
        // Started but not yet ticked, so the dependency check has not come back.
        using var game = GameWorld.Start();
        AnalyticManager.LogEvent("BeforeTheCheck");
        AnalyticManager.SetUserProperty("Early", "1");
        Assert.False(GameServices.Instance!.AnalyticsInited);

        game.world.Tick(GameWorld.Step);
        Assert.True(GameServices.Instance!.AnalyticsInited);
        AnalyticManager.LogEvent("AfterTheCheck");

        // The whole list is compared: the early event was dropped and not queued for later, and
        // the same holds for the early user property below.
        Assert.Equal(["qvPrototype_AfterTheCheck"], game.analytics.events.Select(e => e.name));
        // 1 December is day 335 of the year.
        Assert.Equal([("qvPrototype_LastTimeLogin", "335"), ("qvPrototype_AppVersion", "1.0")], game.analytics.userProperties);
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_with_its_status_and_leaves_analytics_and_remote_config_off()
    {
        // The answer and the settings file must be in place before the services start, since the
        // check is made during start-up.
        using var game = GameWorld.Start(beforeStart: g =>
        {
            g.analytics.dependencyAnswer = new AnalyticsDependencyCheck(AnalyticsDependencyStatus.UnavailablePermission, "no entry");
            File.WriteAllText(Path.Combine(g.dataDir, LocalRemoteConfigSource.FileName), """{"InterAdsShowInterval": 99}""");
        });
        game.RunUntilLoaded();
        // Leaves time after loading for a late fetch to show itself.
        game.RunFor(1);
        AnalyticManager.LogEvent("Anything");

        Assert.False(GameServices.Instance!.AnalyticsInited);
        Assert.Empty(game.analytics.events);
        Assert.Contains(game.log.lines, l => l.level == LogLevel.Error && l.message.Contains("UnavailablePermission") && l.message.Contains("no entry"));
        var remote = RemoteConfigManager.Instance!;
        Assert.False(remote.isReady);
        // Still the default of 40: the 99 in the file was not taken over.
        Assert.Equal(40, remote.interAdsShowInterval);
    }

    [Fact]
    public void The_ad_revenue_events_go_out_unprefixed_even_before_analytics_is_ready()
    {
        using var game = GameWorld.Start();
        AnalyticManager.LogEventDirect("ad_impression_brimlow", new AnalyticManager.Parameter("value", 0.03), new AnalyticManager.Parameter("currency", "USD"));

        var sent = Assert.Single(game.analytics.events);
        Assert.Equal("ad_impression_brimlow", sent.name);
        // A number keeps its kind and is not turned into text.
        Assert.Equal(AnalyticManager.ParameterKind.Double, sent.parameters[0].kind);
        Assert.Equal(0.03, sent.parameters[0].doubleValue);
    }

    // kind | impression event and key | click event and key (null: nothing is sent)
    public static readonly TheoryData<AdsType, string?, string?, string?, string?> Attribution = new()
    {
        { AdsType.Rewarded, "event_video_reward_impression", "impression_video", "event_video_reward_clicked", "clicked_video" },
        { AdsType.Interstitial, "event_interstitial_ad_impression", "event_interstitial_ad_impression", "event_interstitial_ad_clicked", "interstitial_ad_clicked" },
        { AdsType.Banner, null, null, null, null },
        { AdsType.Aoa, null, null, null, null },
    };

    /// <summary>
    /// A row with null names expects an empty list, which is how the banner and app-open types show
    /// that nothing is sent. For rewarded advertisements the key differs from the event name; for
    /// an interstitial impression the two are the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(Attribution))]
    public void Attribution_events_are_unprefixed_and_carry_the_placement(AdsType type, string? impression, string? impressionKey, string? click, string? clickKey)
    {
        using var game = GameWorld.Start();
        AnalyticManager.LogAttributionAdImpression(type, "ClaimMoneyCase");
        AnalyticManager.LogAttributionAdClick(type, "ClaimMoneyCase");

        var expected = new List<(string, string, string)>();
        if (impression != null) expected.Add((impression, impressionKey!, "ClaimMoneyCase"));
        if (click != null) expected.Add((click, clickKey!, "ClaimMoneyCase"));
        Assert.Equal(expected, game.analytics.attributionEvents);
    }

    [Fact]
    public void What_the_game_reports_reaches_the_file_on_the_flush_timer_and_at_quit()
    {
        using var game = GameWorld.StartLoaded();
        string path = Path.Combine(game.dataDir, LocalAnalyticsSink.FileName);
        // Waits past one flush first, so the event is logged with the timer already running; the
        // second wait then covers a whole interval. The file is read while the game still runs, so
        // only the timer can have written it.
        game.RunFor(GameServices.FlushIntervalSeconds + 0.5);
        AnalyticManager.LogEvent("OnTheTimer");
        game.RunFor(GameServices.FlushIntervalSeconds + 0.5);
        Assert.Contains("qvPrototype_OnTheTimer", File.ReadAllText(path));

        AnalyticManager.LogEvent("JustBeforeQuitting");
        // No flush interval passes between the event and this call, so quitting itself must write
        // what is pending.
        game.Quit();
        // Lines without a name become null instead of being skipped, so the last entry really is
        // the last line of the file.
        var names = JsonLines(path).Select(l => l.TryGetProperty("name", out var n) ? n.GetString() : null).ToList();
        Assert.Contains("qvPrototype_AppVersion", names);
        Assert.Equal("qvPrototype_JustBeforeQuitting", names[^1]);
    }

    [Fact]
    public void Analytics_is_off_when_something_that_is_not_a_file_stands_under_its_name()
    {
        // A folder under the sink's file name makes the file impossible to open; the check then
        // answers UnavailableInvalid, and events are dropped as after any failed check.
        using var game = GameWorld.Start(beforeStart: g => Directory.CreateDirectory(Path.Combine(g.dataDir, LocalAnalyticsSink.FileName)));
        game.RunUntilLoaded();
        AnalyticManager.LogEvent("Anything");
        Assert.Empty(game.analytics.events);
        Assert.Contains(game.log.lines, l => l.level == LogLevel.Error && l.message.Contains("UnavailableInvalid") && l.message.Contains(LocalAnalyticsSink.FileName));
    }

    internal static List<JsonElement> JsonLines(string path)
    {
        var lines = new List<JsonElement>();
        // Each line is a JSON document of its own. The element is cloned because it would become
        // unusable once its document is disposed at the end of the using.
        foreach (var line in File.ReadAllLines(path))
            using (var doc = JsonDocument.Parse(line)) lines.Add(doc.RootElement.Clone());
        return lines;
    }
}
