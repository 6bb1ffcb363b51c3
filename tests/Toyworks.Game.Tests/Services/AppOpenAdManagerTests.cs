/*
 * Checks the life of app-open advertisements: the start-up cycle, the one held for later and its
 * expiry. The first tick sends the start-up request, so the tests put their own source in before
 * it. They then answer and dismiss by hand, and use Pause(false) as the return to the game.
 */
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

public class AppOpenAdManagerTests
{
    /// <summary>
    /// With failAtOnce each request fails immediately; otherwise it stays open until the test
    /// answers it.
    /// </summary>
    static (GameWorld game, HeldAppOpenAdSource source, AppOpenAdManager manager) Start(bool failAtOnce = false)
    {
        var game = GameWorld.Start(noAds: false);
        RecordingMediation.InstallIn(game);
        var source = new HeldAppOpenAdSource { failAtOnce = failAtOnce };
        var manager = AppOpenAdManager.Instance!;
        manager.source = source;
        return (game, source, manager);
    }

    [Fact]
    public void A_start_up_cycle_that_fails_tries_each_tier_once_then_again_half_a_second_later_and_gives_up_after_six()
    {
        var (game, source, _) = Start(failAtOnce: true);
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var _game = game;
        string[] tiers = ["sim-app-open-high", "sim-app-open-medium", "sim-app-open-all"];

        game.world.Tick(GameWorld.Step);
        // Every tier fails at once, so the whole cycle fits in a single tick.
        Assert.Equal(tiers, source.requests);
        game.RunFor(0.45);
        Assert.Equal(3, source.requests.Count);
        game.RunFor(0.1);
        Assert.Equal([.. tiers, .. tiers], source.requests);

        game.RunFor(5.0);
        // Six cycles of three tiers make 18 requests. The cycles are half a second apart, so the
        // last one comes about 2.5 seconds after the first.
        Assert.Equal(18, source.requests.Count);
        // The flag is set although nothing was shown: it marks the start-up attempt as over.
        Assert.True(AppOpenAdManager.showedFirstOpenAd);
        // No timed retry once the start-up advertisement is given up.
        game.RunFor(30.0);
        Assert.Equal(18, source.requests.Count);
    }

    [Fact]
    public void The_start_up_ad_shows_once_per_run_and_later_ones_come_only_from_returning_to_the_game()
    {
        var (game, source, manager) = Start();
        using var _game = game;
        game.world.Tick(GameWorld.Step);
        source.Answer(loaded: true);
        Assert.Equal(1, source.shown);
        Assert.True(manager.isShowingAoa);
        source.Dismiss();
        Assert.False(manager.isShowingAoa);

        // The dismissal asked for the next one; it is held, not shown.
        source.Answer(loaded: true);
        Assert.Equal(1, source.shown);
        Assert.True(manager.IsAdAvailable);

        // Leaving shows nothing; only the return does.
        game.world.Pause(true);
        Assert.Equal(1, source.shown);
        game.world.Pause(false);
        Assert.Equal(2, source.shown);
    }

    // hours since the load, whether coming back shows it
    [Theory]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    public void A_held_ad_expires_after_four_hours_and_the_attempt_loads_a_new_one(double hours, bool shown)
    {
        var (game, source, manager) = Start();
        using var _game = game;
        game.world.Tick(GameWorld.Step);
        source.Answer(loaded: true);
        source.Dismiss();
        // The first advertisement was used up at start-up; this second one is held, and its age
        // counts from here.
        source.Answer(loaded: true);
        int requests = source.requests.Count;

        game.clock.Advance(TimeSpan.FromHours(hours));
        game.world.Pause(false);

        Assert.Equal(shown ? 2 : 1, source.shown);
        // Showing sends no request by itself, as the next one follows the dismissal. An expired
        // advertisement is replaced at once by one new request, still unanswered here, so nothing
        // appears. Exactly 4.0 hours already counts as expired.
        Assert.Equal(shown ? requests : requests + 1, source.requests.Count);
        Assert.Equal(shown, manager.isShowingAoa);
    }

    [Fact]
    public void Returning_while_a_full_screen_ad_is_on_screen_or_with_ads_off_shows_no_app_open_ad()
    {
        var (game, source, _) = Start();
        using var _game = game;
        game.world.Tick(GameWorld.Step);
        source.Answer(loaded: true);
        source.Dismiss();
        source.Answer(loaded: true);

        // An advertisement is held and ready, so only this flag, and the switch further down, can
        // keep it away.
        AdManager.Instance!.IsWatchingFullscreenAds = true;
        game.world.Pause(false);
        Assert.Equal(1, source.shown);

        AdManager.Instance.IsWatchingFullscreenAds = false;
        game.Gm.debugRemoveAds = true;
        game.world.Pause(false);
        Assert.Equal(1, source.shown);
    }
}
