/*
 * Drives the advertisement code against SimulatedAdNetwork: rewarded and interstitial ads, retries
 * after failed loads, the banner, revenue events and repeatable randomness. Each test creates a
 * Rig, which starts a game with ads on, gives the network private settings with a fixed latency,
 * and normally runs until the first loads are in. Tests then ask AdManager to show an ad, let time
 * pass with RunFor, and close the overlay by key, by tap or directly. The managers are reached
 * through static instances, so a Rig must be disposed before the next one starts.
 */
using Toyworks.Engine.Input;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class SimulatedAdNetworkTests
{
    /// <summary>A loaded game with ads on over the simulated network, with loads that take exactly half a second.</summary>
    sealed class Rig : IDisposable
    {
        public const float Latency = 0.5f;

        public readonly GameWorld game;
        public readonly SimulatedAdNetwork network;
        public readonly MediationController mediation;
        public readonly AdManager ads;

        public Rig(float fillRate = 1f, bool load = true)
        {
            game = GameWorld.Start(noAds: false);
            network = SimulatedAdNetwork.Instance!;
            // The shipped settings are shared by every test: this rig gets its own.
            network.settings = new AdNetworkConfig { fillRate = fillRate, loadLatencySeconds = new MinMaxFloat(Latency, Latency) };
            // Keeps app-open advertisements out of these tests, which look at the overlay for the
            // ad they asked for themselves.
            AppOpenAdManager.Instance!.shouldShowOpenAds = false;
            // These tests close the advertisements themselves, as a player would.
            game.world.FindObjectOfType<AdOverlay>(includeInactive: true)!.autoClose = false;
            mediation = game.world.FindObjectOfType<MediationController>()!;
            ads = AdManager.Instance!;
            // Leaving here means no tick has been run by the rig since the settings were replaced,
            // so a test can watch the first load request itself.
            if (!load) return;
            game.RunUntilLoaded();
            // Loads take 0.5 s, so 0.6 s is enough for requests made by the end of loading to come
            // back.
            game.RunFor(Latency + 0.1);
        }

        public AdOverlay overlay => network.overlay;

        public void Press(Key key)
        {
            game.world.input.PressKey(key);
            game.world.Tick(GameWorld.Step);
        }

        /// <summary>Moves the pointer onto <paramref name="button"/> and taps it, through the event system.</summary>
        public void Tap(Engine.UI.Button button)
        {
            var input = game.world.input;
            var graphic = button.GetComponent<Engine.UI.Graphic>()!;
            var box = graphic.screenRect;
            // Aims at the centre of the graphic's screen rectangle, so the tap depends on the
            // button's real layout and on nothing else catching the pointer there.
            input.SetMousePosition(new Vector2(box.x + box.width / 2f, box.y + box.height / 2f));
            input.SetMouseButton(MouseButton.Left, true);
            // Press and release get a tick each, so the event system sees the button go down and
            // then up; both set before one tick would leave only the released state.
            game.world.Tick(GameWorld.Step);
            input.SetMouseButton(MouseButton.Left, false);
            game.world.Tick(GameWorld.Step);
        }

        public int Events(string name) => game.analytics.Events(name).Count;

        public void Dispose() => game.Dispose();
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_and_game_time_runs_again()
    {
        using var rig = new Rig();
        // A scale other than 1 shows that closing the ad restores the earlier value, 0.5, rather
        // than simply setting normal speed.
        rig.game.world.time.timeScale = 0.5f;
        // A marker value: a rewarded ad closed early must leave the interstitial timer where it
        // was, checked below to one decimal place.
        rig.ads._lastInterShowTime = 12f;
        int granted = 0;

        Assert.True(rig.ads.ShowRewardedAds("ClaimMoneyCase", () => granted++));
        Assert.True(rig.overlay.isOpen);
        Assert.Equal(0f, rig.game.world.time.timeScale);
        Assert.True(rig.ads.IsWatchingFullscreenAds);
        // Game time stands still at scale 0 while the ad is open, but RunFor still advances real
        // time, which the ad runs on.
        rig.game.RunFor(5.0);
        Assert.False(rig.overlay.isCloseButtonShown);

        rig.Press(Key.Escape);

        Assert.False(rig.overlay.isOpen);
        // The network still claims Escape after the tick that closed the ad, so other code that
        // asks about the same key press finds it taken.
        Assert.True(rig.network.holdsEscape);
        Assert.Equal(0, granted);
        Assert.Equal(0.5f, rig.game.world.time.timeScale);
        Assert.False(rig.ads.IsWatchingFullscreenAds);
        Assert.Equal(12f, rig.ads._lastInterShowTime, 1);
        // The event named after the placement is counted once when the reward is earned, as the
        // next test shows, so an early close must leave it at 0.
        Assert.Equal(0, rig.Events("ClaimMoneyCase"));
        // Used up and reloaded: another one is in stock after the network's latency.
        Assert.False(rig.ads.IsRewardAdReady());
        rig.game.RunFor(Rig.Latency + 0.1);
        Assert.True(rig.ads.IsRewardAdReady());
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_grants_once_and_closes_with_the_button()
    {
        using var rig = new Rig();
        int granted = 0, finished = 0;

        Assert.True(rig.ads.ShowRewardedAds("ClaimOnlineGiftAds", () => granted++, onFinish: () => finished++));
        Assert.Equal("Reward_ClaimOnlineGiftAds", rig.overlay.placement);
        // Stops half a second before the end, where nothing may be granted yet. The next run of
        // 0.6 s passes the end by about 0.1 s.
        rig.game.RunFor(rig.network.settings.rewardedSeconds - 0.5);
        Assert.Equal(0, granted);
        Assert.False(rig.overlay.isCloseButtonShown);
        rig.game.RunFor(0.6);
        Assert.Equal(1, granted);
        Assert.True(rig.overlay.isCloseButtonShown);

        rig.Tap(rig.overlay.closeButton);

        Assert.False(rig.overlay.isOpen);
        // The reward came when the ad reached its end, before the tap. Closing must not pay it a
        // second time.
        Assert.Equal(1, granted);
        Assert.Equal(1, finished);
        Assert.Equal(1f, rig.game.world.time.timeScale);
        Assert.Equal(1, rig.Events("ClaimOnlineGiftAds"));
    }

    [Fact]
    public void An_interstitial_can_be_closed_after_its_short_delay_and_Esc_before_that_does_nothing()
    {
        using var rig = new Rig();
        Assert.True(rig.ads.ShowInterstitialAd("Test"));
        rig.Press(Key.Escape);
        Assert.True(rig.overlay.isOpen);
        Assert.True(rig.network.holdsEscape);

        rig.game.RunFor(rig.network.settings.interstitialCloseDelaySeconds);
        Assert.True(rig.overlay.isCloseButtonShown);
        rig.Press(Key.Escape);
        Assert.False(rig.overlay.isOpen);
        Assert.Equal(1f, rig.game.world.time.timeScale);
    }

    [Fact]
    public void Every_full_screen_impression_reports_its_revenue_in_real_time()
    {
        using var rig = new Rig();
        rig.ads.ShowInterstitialAd("Test");
        rig.game.RunFor(rig.network.settings.interstitialSeconds);
        rig.overlay.Close();

        var realtime = rig.game.analytics.events.FindAll(e => e.name == AnalyticsRevenueAds.RealtimeEvent);
        // Other formats may report under the same event name, so the search is narrowed by
        // ad_format; Assert.Single also fails if the impression were reported twice.
        var interstitial = Assert.Single(realtime, e => Array.Exists(e.parameters, p => p == new AnalyticManager.Parameter("ad_format", "interstitial")));
        Assert.Contains(new AnalyticManager.Parameter("placement", "Inter_Test"), interstitial.parameters);
        Assert.Contains(new AnalyticManager.Parameter("ad_unit_name", "sim-interstitial"), interstitial.parameters);
        double value = Array.Find(interstitial.parameters, p => p.name == "value").doubleValue;
        Assert.InRange(value, 0.004, 0.02);
        // The attribution service hears of the impression too, under its own event name, with the placement.
        Assert.Contains(("event_interstitial_ad_impression", "event_interstitial_ad_impression", "Inter_Test"), rig.game.analytics.attributionEvents);
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_6_8_10_12_and_12_seconds_and_a_fill_resets_the_count()
    {
        // Watched from the very first request, which the adapter makes before the first frame ends.
        using var rig = new Rig(fillRate: 0f, load: false);
        rig.game.world.Tick(GameWorld.Step);
        string unit = rig.mediation.interstitialAdUnitId;
        Assert.Equal(1, rig.network.LoadRequests(unit));
        var requestTimes = new List<double> { rig.network.LastLoadRequestTime(unit) };
        int seen = 1;
        // Eight request times give seven waits. They take about 54 s of waiting plus 7 * 0.5 s of
        // latency, 57.5 s in all, well under the limit of 120 s that stops an endless loop.
        while (requestTimes.Count < 8)
        {
            Assert.True(rig.game.world.time.realtimeSinceStartup < 120, "the adapter stopped asking for interstitials");
            rig.game.world.Tick(GameWorld.Step);
            // The counter is compared after every tick, and the time comes from the network's own
            // record of the request.
            if (rig.network.LoadRequests(unit) == seen) continue;
            seen = rig.network.LoadRequests(unit);
            requestTimes.Add(rig.network.LastLoadRequestTime(unit));
        }
        var waits = new List<double>();
        // A retry wait starts when the load fails, one latency after its request, so the latency
        // is taken off: requests 2.5 s apart mean a wait of 2. Rounding to one decimal absorbs the
        // length of a tick.
        for (int i = 1; i < requestTimes.Count; i++) waits.Add(Math.Round(requestTimes[i] - requestTimes[i - 1] - Rig.Latency, 1));
        Assert.Equal([2, 4, 6, 8, 10, 12, 12], waits);
        // The count goes on to 7 although the wait stopped growing at 12 s after the sixth
        // failure. The eighth request has only just gone out, so its result isn't counted yet.
        Assert.Equal(7, rig.mediation.interstitialRetryAttempt);

        rig.network.settings = new AdNetworkConfig { fillRate = 1f, loadLatencySeconds = new MinMaxFloat(Rig.Latency, Rig.Latency) };
        // The idle rule would show the interstitial as soon as it is in.
        RemoteConfigManager.Instance!.idleInterAdsShowInterval = 100_000;
        // Covers the longest wait of 12 s plus one load of 0.5 s, with 0.1 s to spare.
        rig.game.RunFor(12.0 + Rig.Latency + 0.1);
        Assert.True(rig.ads.IsInterstitialAdReady());
        Assert.Equal(0, rig.mediation.interstitialRetryAttempt);
    }

    [Fact]
    public void The_banner_strip_shows_at_start_with_ads_on_and_hides_on_request()
    {
        using var rig = new Rig();
        Assert.True(rig.network.isBannerOnScreen);
        rig.ads.HideBanner();
        Assert.False(rig.network.isBannerOnScreen);
        Assert.True(rig.ads.ShowBanner());
        Assert.True(rig.network.isBannerOnScreen);
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_latencies()
    {
        static List<double> Requests()
        {
            using var rig = new Rig(fillRate: 0.5f);
            rig.network.settings = new AdNetworkConfig { fillRate = 0.5f, loadLatencySeconds = new MinMaxFloat(0.2f, 3f) };
            rig.game.RunFor(60.0);
            // These two numbers stand for the whole sequence: a different fill or latency along
            // the way would normally shift the later requests, and with them the count or the last
            // time.
            return [rig.network.LoadRequests(rig.mediation.interstitialAdUnitId), rig.network.LastLoadRequestTime(rig.mediation.interstitialAdUnitId)];
        }
        Assert.Equal(Requests(), Requests());
    }
}
