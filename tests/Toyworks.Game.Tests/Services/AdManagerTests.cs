/*
 * Checks when advertisements may show and what each one does to the timer, the reward and the log.
 * A rig boots and loads a game with a recording adapter; the tests then set the interstitial timer
 * by hand, raise an opportunity or call the manager, and read back the recorded placements. The
 * timer counts up with game time, in seconds. A rewarded advertisement stays on screen until the
 * test finishes it, so the state in between can be checked too.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class AdManagerTests
{
    /// <summary>A loaded game with ads on and the recording adapter in place of the network.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameWorld game;
        public readonly RecordingMediation mediation;
        public readonly AdManager ads;

        /// <summary>
        /// The order matters: the adapter goes in and the app-open source comes out before loading
        /// runs, and beforeInit edits the save data while loading has yet to act on it.
        /// </summary>
        public Rig(bool noAds = false, Action<Toyworks.Game.Core.Save.GameData>? beforeInit = null)
        {
            game = GameWorld.Start(noAds: noAds);
            mediation = RecordingMediation.InstallIn(game);
            // No app-open network: the first loading screen does not wait.
            AppOpenAdManager.Instance!.source = null;
            ads = AdManager.Instance!;
            beforeInit?.Invoke(game.Gm.data);
            game.RunUntilLoaded();
        }

        public List<LoggedEvent> Events(string name) => game.analytics.Events(name);

        /// <summary>
        /// The managers are reached through static instances, so each test ends its own game before
        /// another one starts.
        /// </summary>
        public void Dispose() => game.Dispose();
    }

    // timer before the opportunity, whether an interstitial is in stock, what is shown, the timer after
    public static TheoryData<float, bool, string[], float> IntervalRule => new()
    {
        { 40.0f, true, [], 40.0f },                        // strictly greater: 40 itself is not enough
        { 40.1f, true, ["RegularlyInter"], 0f },
        { 41f, false, [], 35f },                            // nothing loaded: try again 5 seconds later
    };

    [Theory]
    [MemberData(nameof(IntervalRule))]
    public void An_interstitial_opportunity_follows_the_interval_rule(float timer, bool loaded, string[] shown, float after)
    {
        using var rig = new Rig();
        rig.mediation.interstitialLoaded = loaded;
        // Set after loading, which has already moved the timer, so the row's value is exactly what
        // the rule sees.
        rig.ads._lastInterShowTime = timer;

        rig.game.Evm.OnTryShowInterAds.Dispatch();

        Assert.Equal(shown, rig.mediation.interstitials);
        Assert.Equal(after, rig.ads._lastInterShowTime, 4);
    }

    [Fact]
    public void A_failed_interval_attempt_is_tried_again_after_five_more_seconds()
    {
        using var rig = new Rig();
        rig.mediation.interstitialLoaded = false;
        rig.ads._lastInterShowTime = 41f;
        rig.game.Evm.OnTryShowInterAds.Dispatch();
        // The failed attempt puts the timer 5 below the interval of 40.
        Assert.Equal(35f, rig.ads._lastInterShowTime, 4);

        rig.mediation.interstitialLoaded = true;
        // 35 + 4.9 = 39.9 is still short of the interval; the further 0.2 below makes 40.1, just
        // past it.
        rig.game.RunFor(4.9);
        rig.game.Evm.OnTryShowInterAds.Dispatch();
        Assert.Empty(rig.mediation.interstitials);
        rig.game.RunFor(0.2);
        rig.game.Evm.OnTryShowInterAds.Dispatch();
        Assert.Equal(["RegularlyInter"], rig.mediation.interstitials);
    }

    // timer before the occasion, what is shown, the timer after
    public static TheoryData<float, string[], float> OccasionRule => new()
    {
        { 15f, [], 15f },
        { 15.5f, ["UnlockSite"], 25f },                    // interval 40 − 15: the interval rule may come 15 s later
    };

    [Theory]
    [MemberData(nameof(OccasionRule))]
    public void An_occasion_shows_an_interstitial_once_15_seconds_have_passed(float timer, string[] shown, float after)
    {
        using var rig = new Rig();
        rig.ads._lastInterShowTime = timer;

        // Called directly with a placement and not through the event, so the 15 second rule
        // applies and not the 40 second one.
        rig.ads.TryShowInter("UnlockSite");

        Assert.Equal(shown, rig.mediation.interstitials);
        Assert.Equal(after, rig.ads._lastInterShowTime, 4);
    }

    [Fact]
    public void A_first_session_waits_90_seconds_for_its_first_interval_interstitial_and_a_later_one_does_not()
    {
        // The block ends the first game before the second rig is built.
        using (var first = new Rig())
        {
            // The flag is already cleared once loading is over, although this run still gets the
            // longer wait of a first session.
            Assert.False(first.game.Gm.data.user.firstSession);
            // Subtracting the time already spent loading brings the world clock to 88 seconds; the
            // 2.5 added later make 90.5, just past the wait.
            first.game.RunFor(88.0 - first.game.world.time.timeAsDouble);
            first.game.Evm.OnTryShowInterAds.Dispatch();
            // The idle rule may show its own interstitial during 88 untouched seconds, so the
            // check looks for one placement and not for an empty list.
            Assert.DoesNotContain("RegularlyInter", first.mediation.interstitials);
            first.game.RunFor(2.5);
            first.game.Evm.OnTryShowInterAds.Dispatch();
            Assert.Contains("RegularlyInter", first.mediation.interstitials);
        }

        using var later = new Rig(beforeInit: data => data.user.firstSession = false);
        // Only the loading time has been counted, so a later session starts its interval close to
        // zero.
        Assert.InRange(later.ads._lastInterShowTime, 0f, 2f);
    }

    [Fact]
    public void Touching_the_screen_at_least_every_20_seconds_keeps_the_idle_interstitial_away()
    {
        using var rig = new Rig();
        var input = rig.game.world.input;
        for (int i = 0; i < 4; i++)
        {
            // Each round stops one second short of the idle limit. Four rounds of 19.1 seconds add
            // up to 76.4, so without the touches the idle rule would have fired.
            rig.game.RunFor(19.0);
            input.SetMouseButton(Engine.Input.MouseButton.Left, true);
            // The button is held while the world runs, so that the press is there for an update to
            // see.
            rig.game.RunFor(0.1);
            input.SetMouseButton(Engine.Input.MouseButton.Left, false);
        }
        Assert.DoesNotContain(AdManager.IdleInterPlacement, rig.mediation.interstitials);

        float timer = rig.ads._lastInterShowTime;
        // Nothing is touched for longer than 20 seconds, so exactly one idle interstitial is due.
        rig.game.RunFor(20.5);
        Assert.Equal([AdManager.IdleInterPlacement], rig.mediation.interstitials);
        // The idle rule leaves the interval timer alone.
        Assert.Equal(timer + 20.5f, rig.ads._lastInterShowTime, 1);
    }

    [Fact]
    public void A_rewarded_ad_runs_its_reward_only_when_earned_and_then_resets_the_timer_and_logs_the_placement()
    {
        using var rig = new Rig();
        int granted = 0, started = 0, finished = 0, standing = 0;
        // This handler stays subscribed for the whole test, unlike the start action, which is
        // handed to a single call.
        rig.ads.onStartFullscreenAds += () => standing++;

        // A value other than zero, so that a timer left alone can be told from one that was reset.
        rig.ads._lastInterShowTime = 30f;
        Assert.True(rig.ads.ShowRewardedAds("ClaimMoneyCase", () => granted++, () => started++, () => finished++));
        Assert.Equal(["ClaimMoneyCase"], rig.mediation.rewarded);
        Assert.True(rig.ads.IsWatchingFullscreenAds);
        Assert.Equal((1, 1), (standing, started));
        // Closing early still runs the finish action, but grants nothing, leaves the timer at 30
        // and logs no placement.
        rig.mediation.Finish(rewardEarned: false);
        Assert.Equal(0, granted);
        Assert.Equal(1, finished);
        Assert.False(rig.ads.IsWatchingFullscreenAds);
        Assert.Equal(30f, rig.ads._lastInterShowTime, 4);
        Assert.Empty(rig.Events("ClaimMoneyCase"));

        Assert.True(rig.ads.ShowRewardedAds("ClaimMoneyCase", () => granted++));
        rig.mediation.Finish(rewardEarned: true);
        Assert.Equal(1, granted);
        Assert.Equal(0f, rig.ads._lastInterShowTime);
        Assert.Single(rig.Events("ClaimMoneyCase"));
        // The start action belonged to the first advertisement; the standing handler hears every one.
        Assert.Equal((2, 1), (standing, started));

        // Nothing in stock: nothing is started and nothing is granted, and no interstitial comes in its place.
        rig.mediation.rewardedLoaded = false;
        // False tells the caller that no advertisement was started.
        Assert.False(rig.ads.ShowRewardedAds("VipActive", () => granted++));
        Assert.Equal(1, granted);
        Assert.Empty(rig.mediation.interstitials);
    }

    // development switch, remote shouldShowAds; then: rewarded played, rewarded granted at once, interstitial, banner
    public static TheoryData<bool, bool, bool, bool, bool, bool> Switches => new()
    {
        { false, true, true, false, true, true },
        { true, true, false, true, false, false },
        { false, false, true, false, false, false },
        { true, false, false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_development_switch_and_the_remote_switch_decide_what_may_show(
        bool debugRemoveAds, bool shouldShowAds, bool rewardedPlays, bool grantedAtOnce, bool interstitial, bool banner)
    {
        using var rig = new Rig();
        rig.game.Gm.debugRemoveAds = debugRemoveAds;
        RemoteConfigManager.Instance!.shouldShowAds = shouldShowAds;
        Assert.Equal(!debugRemoveAds && shouldShowAds, GameManager.EnableAds);
        rig.ads._lastInterShowTime = 30f;
        int granted = 0;

        // The result says whether an advertisement started, not whether the reward came: in the
        // rows with the development switch on it is false although granted becomes 1.
        Assert.Equal(rewardedPlays, rig.ads.ShowRewardedAds("GetPatinBuff", () => granted++));
        Assert.Equal(rewardedPlays ? 1 : 0, rig.mediation.rewarded.Count);
        Assert.Equal(grantedAtOnce ? 1 : 0, granted);
        if (grantedAtOnce)
        {
            // A reward granted without an advertisement is treated like an earned one: the timer
            // goes back to 0 and the placement is logged.
            Assert.Equal(0f, rig.ads._lastInterShowTime);
            Assert.Single(rig.Events("GetPatinBuff"));
        }
        else Assert.Empty(rig.Events("GetPatinBuff"));
        // Ends the rewarded advertisement, so that it is no longer on screen when the interstitial
        // is asked for.
        if (rewardedPlays) rig.mediation.Finish(rewardEarned: false);

        // This call does not go by the interval: in the first row it shows with the timer at 30,
        // below 40.
        Assert.Equal(interstitial, rig.ads.ShowInterstitialAd("Test"));
        Assert.Equal(interstitial ? 1 : 0, rig.mediation.interstitials.Count);
        // Cleared because loading may already have shown the banner; only the next call should
        // count.
        rig.mediation.bannerShown = false;
        Assert.Equal(banner, rig.ads.ShowBanner());
        Assert.Equal(banner, rig.mediation.bannerShown);
    }

    // input, interstitial name, rewarded name
    [Theory]
    [InlineData("UnlockSite", "Inter_UnlockSite", "Reward_UnlockSite")]
    [InlineData("ClaimIncomeAds", "Inter_ClaimIncomeAds", "Reward_ClaimIncomeAds")]
    [InlineData("Inter_Test", "Inter_Test", "Reward_Inter_Test")]
    public void The_network_receives_placements_with_their_format_prefix(string input, string inter, string reward)
    {
        // An interstitial name that already has its prefix is left as it is, so Inter_Test does
        // not become Inter_Inter_Test. The rewarded prefix goes in front of it all the same,
        // giving Reward_Inter_Test.
        Assert.Equal(inter, AdManager.VerifyInterAdPlacement(input));
        Assert.Equal(reward, AdManager.VerifyRewardAdPlacement(input));
    }

    [Fact]
    public void With_the_development_switch_the_network_is_never_asked_for_an_advertisement()
    {
        using var rig = new Rig(noAds: true);
        // Loading has run to its end by now, so the adapter was passed over and not merely waiting
        // for its turn.
        Assert.Equal(0, rig.mediation.inits);
        Assert.False(rig.mediation.bannerShown);
    }
}
