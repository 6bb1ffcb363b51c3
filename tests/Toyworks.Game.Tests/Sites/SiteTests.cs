/*
 * Checks how a site goes from locked or waiting to running, and what a purchase saves, announces
 * and reports on the way. A test sets saved or configured prices on a SiteRig first, because the
 * site settles its price and state at creation, then drives the pay pad or the clock and reads
 * back the site, the gameplay data and the events the rig recorded. In the saved prices a number
 * is what remains to be paid, so 0 means bought. Tests of persistence open two rigs in turn on one
 * temporary directory; the first must be disposed before the second loads what it left.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Tests.Sites;

public class SiteTests
{
    [Fact]
    public void A_bought_site_saved_at_zero_runs_at_creation_without_animation_analytics_or_advertisement()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 500);
        // A saved remainder of 0 marks the site as bought and has to win over the configured 500.
        // It is set before the site is created, since the checks straight after creation expect it
        // to be running already.
        rig.Gameplay.siteUnlockPriceMap["stall_a"] = 0;

        var site = rig.Site("stall_a");

        Assert.Equal(SiteState.Running, site.state);
        Assert.Equal(1, site.initCount);
        Assert.True(site.roots[0].activeSelf);
        Assert.False(site.lockedRoot!.activeSelf);
        Assert.False(site.unlockRegion!.sceneObject.activeSelf);
        Assert.True(rig.Gameplay.accessibleUnlockedMap["stall_a"]);
        Assert.Contains(site, rig.manager.unlockableSites);
        // Two seconds outlast the whole unlock animation, so a wrongly started one would show up
        // as a second init or an event.
        rig.RunFor(2.0);
        Assert.Equal(1, site.initCount);
        Assert.Equal(Vector3.One, site.roots[0].transform.localScale);
        Assert.Empty(rig.Events(Site.SiteUnlockedEvent));
        Assert.Empty(rig.InterRequests);
        Assert.Empty(rig.unlockedEvents);
    }

    [Fact]
    public void A_site_with_no_saved_price_takes_the_configured_one_and_saves_it_at_its_first_creation()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 500);

        // Two prices compete here, the configured 500 and the builder's 7, with nothing saved. The
        // configured one must win and be written to the save.
        var site = rig.Site("stall_a", editorPrice: 7);
        rig.Frame();

        Assert.Equal(500, site.unlockPrice);
        Assert.Equal(500, rig.Gameplay.siteUnlockPriceMap["stall_a"]);
        Assert.Equal(SiteState.Locked, site.state);
        Assert.Equal(0, site.initCount);
        Assert.False(site.roots[0].activeSelf);
        Assert.True(site.lockedRoot!.activeSelf);
        Assert.True(site.unlockRegion!.sceneObject.activeSelf);
        Assert.Equal(500, site.unlockRegion.displayedPrice);
        Assert.Equal(["RegisterUnlockableEvent"], site.steps);
    }

    [Fact]
    public void A_site_nothing_saved_or_configured_keeps_the_builder_price_and_stores_nothing_until_paid()
    {
        using var rig = new SiteRig();

        // Without a ConfigureSite call only the builder's 40 is left, and it must not reach the
        // save merely because the site was created.
        var site = rig.Site("stall_x", editorPrice: 40);

        Assert.Equal(40, site.unlockPrice);
        Assert.False(rig.Gameplay.siteUnlockPriceMap.ContainsKey("stall_x"));
    }

    [Fact]
    public void A_partly_paid_price_is_stored_on_leaving_and_shown_again_at_the_next_start()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SiteRig(dir))
            {
                first.ConfigureSite("stall_a", 500);
                var site = first.Site("stall_a");
                first.Frame();
                first.Pay(site, 120);
                // The map holds what is still owed, not what was paid: 500 - 120 = 380.
                Assert.Equal(380, first.Gameplay.siteUnlockPriceMap["stall_a"]);
                Assert.Equal(0, first.game.Gm.data.user.money);
            }
            using var second = new SiteRig(dir);
            // The full 500 is configured again, so reading 380 below proves that the saved
            // remainder takes precedence over the configuration.
            second.ConfigureSite("stall_a", 500);
            var again = second.Site("stall_a");
            second.Frame();
            Assert.Equal(380, again.unlockPrice);
            Assert.Equal(380, again.unlockRegion!.displayedPrice);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Quitting_while_standing_on_the_pad_keeps_what_was_paid()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SiteRig(dir))
            {
                first.ConfigureSite("stall_a", 500);
                var site = first.Site("stall_a");
                first.Frame();
                first.game.Gm.data.user.money = 120;
                // The pad is entered directly, with no matching PlayerExit, so the remainder has
                // to reach the save without the leave.
                site.unlockRegion!.PlayerEnter();
                // Payment begins only after the confirm time; the two seconds after it are enough
                // to drain all 120 coins.
                first.RunFor(SiteRig.ConfirmSeconds + 2.0);
                Assert.Equal(0, first.game.Gm.data.user.money);
                // No leave: the game is closed with the player still on the pad.
            }
            using var second = new SiteRig(dir);
            second.ConfigureSite("stall_a", 500);
            var again = second.Site("stall_a");
            Assert.Equal(380, again.unlockPrice);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Paying_the_last_coin_unlocks_records_announces_once_and_starts_after_the_animation()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 50);
        var site = rig.Site("stall_a");
        rig.Frame();
        // 150 s is 2.5 minutes, and a half rounds to the even number, hence the "2" expected in
        // the event.
        rig.game.Gm.data.user.playTime = 150;

        rig.game.Gm.data.user.money = 50;
        site.unlockRegion!.PlayerEnter();
        // Stops just after the last coin, while the animation still runs. The save, the
        // announcement, the event and the interstitial request must all be done by now, yet the
        // site must not have started.
        rig.RunFor(SiteRig.ConfirmSeconds + 0.2);

        Assert.Equal(SiteState.Unlocking, site.state);
        Assert.Equal(0, rig.Gameplay.siteUnlockPriceMap["stall_a"]);
        Assert.True(rig.Gameplay.accessibleUnlockedMap["stall_a"]);
        Assert.Equal([rig.Id("stall_a")], rig.unlockedEvents);
        var logged = Assert.Single(rig.Events(Site.SiteUnlockedEvent));
        Assert.Equal([new("name", "qvPrototype_stall_a"), new("time", "2")], logged.parameters);
        Assert.Equal([Site.UnlockSitePlacement], rig.InterRequests);
        Assert.Equal(0, site.initCount);

        // The pad shrinks over 0.5 s, then the content grows and the site starts 0.5 s later.
        rig.RunFor(1.1);
        Assert.Equal(1, site.initCount);
        Assert.Equal(SiteState.Running, site.state);
        Assert.False(site.unlockRegion.sceneObject.activeSelf);
        Assert.False(site.lockedRoot!.activeSelf);
        Assert.True(site.roots[0].activeSelf);
        Assert.Equal(1f, site.roots[0].transform.localScale.X, 3);

        // A late second report of the purchase (an advertisement reward racing the last coin) buys nothing twice.
        site.unlockRegion.OnPurchaseSuccess.Dispatch();
        site.unlockRegion.PlayerExit();
        // This is longer than the 1.1 s the real unlock needed, so a second unlock would have
        // finished and raised initCount to 2.
        rig.RunFor(1.5);
        Assert.Equal(1, site.initCount);
        Assert.Single(rig.unlockedEvents);
        Assert.Single(rig.Events(Site.SiteUnlockedEvent));
        Assert.Equal(0, rig.Gameplay.siteUnlockPriceMap["stall_a"]);
    }

    [Fact]
    public void A_site_whose_config_asks_for_no_interstitial_never_asks_for_one()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 50, showInterAds: false);
        var site = rig.Site("stall_a");
        rig.Frame();

        rig.Pay(site, 50);
        // Runs past the animation and the start, so a request made at either point would be caught
        // too.
        rig.RunFor(1.5);

        Assert.Equal(1, site.initCount);
        Assert.Empty(rig.InterRequests);
    }

    // play time in seconds, the "time" parameter
    public static readonly TheoryData<double, string> PlayTimes = new()
    {
        { 0, "0" },
        { 90, "2" },
        { 150, "2" },
        { 210, "4" },
        { 749, "12" },
    };

    /// <summary>
    /// Minutes are the seconds divided by 60, with halves going to the even number: 90 s is 1.5 and
    /// gives 2, 150 s is 2.5 and also gives 2, 210 s is 3.5 and gives 4. 749 s is about 12.48 and
    /// gives 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayTimes))]
    public void The_unlock_event_reports_whole_minutes_of_play_rounded_half_to_even(double seconds, string minutes)
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 10);
        var site = rig.Site("stall_a");
        rig.Frame();
        rig.game.Gm.data.user.playTime = seconds;

        rig.Pay(site, 10);

        var logged = Assert.Single(rig.Events(Site.SiteUnlockedEvent));
        // Relies on the order of the parameters: the name comes first, the time second.
        Assert.Equal(minutes, logged.parameters[1].value);
    }

    [Fact]
    public void A_free_site_without_a_node_runs_from_its_creation_and_is_not_part_of_the_unlock_progress()
    {
        using var rig = new SiteRig();

        var site = rig.Site("arcade", unlockable: false);

        Assert.Equal(1, site.initCount);
        Assert.Empty(rig.manager.unlockableSites);
        Assert.False(rig.Gameplay.accessibleUnlockedMap.ContainsKey("arcade"));
    }

    [Fact]
    public void A_free_site_with_a_node_waits_for_the_node_to_open()
    {
        using var rig = new SiteRig();
        rig.Node("stall_a");
        // The second argument names the node that must be unlocked before this one opens, so the
        // arcade depends on the stall.
        rig.Node("arcade", "stall_a");
        rig.ConfigureSite("stall_a", 10);
        var stall = rig.Site("stall_a");
        var arcade = rig.Site("arcade", unlockable: false, withNode: true);
        rig.Frame();

        Assert.Equal(SiteState.Waiting, arcade.state);
        Assert.Equal(0, arcade.initCount);

        rig.Pay(stall, 10);

        // No time is run between the payment and this check, so the arcade does not need the
        // stall's animation to be played out first.
        Assert.Equal(1, arcade.initCount);
        Assert.True(arcade.accessible!.isAccessible);
    }

    [Fact]
    public void The_remaining_price_never_rises_and_never_drops_below_zero()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 100);
        var site = rig.Site("stall_a");

        site.UnlockPrice = 60;
        // The setter keeps the lower of the old and the new price: 60 is taken, 90 is ignored, and
        // -5 below is clamped to 0 before it is saved.
        site.UnlockPrice = 90;
        Assert.Equal(60, site.UnlockPrice);
        site.UnlockPrice = -5;
        Assert.Equal(0, site.UnlockPrice);
        Assert.Equal(0, rig.Gameplay.siteUnlockPriceMap["stall_a"]);
    }

    [Fact]
    public void A_bought_site_without_a_pay_pad_is_refused_by_name()
    {
        using var rig = new SiteRig();
        var obj = rig.game.world.CreateObject("Broken stall");
        // The missing pad is detected while the component is being added, and the message carries
        // the scene object's name so that the broken object can be found.
        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent(new CountingSite { unlockable = true, unlockPrice = 5 }));
        Assert.Contains("Broken stall", error.Message);
    }

    [Fact]
    public void A_destroyed_locked_site_hears_nothing_from_its_pad()
    {
        using var rig = new SiteRig();
        rig.ConfigureSite("stall_a", 10);
        var site = rig.Site("stall_a");
        // The pad is kept in a local because it is still used after its site has been destroyed.
        var pad = site.unlockRegion!;
        rig.Frame();

        rig.game.world.Destroy(site.sceneObject);
        rig.Frame();
        pad.OnPurchaseSuccess.Dispatch();
        pad.PlayerExit();

        // Zero listeners proves that the site unsubscribed, rather than merely ignoring the calls
        // above.
        Assert.Equal(0, pad.OnPurchaseSuccess.ListenerCount);
        Assert.Equal(0, pad.OnPlayerExit.ListenerCount);
        Assert.Empty(rig.unlockedEvents);
        Assert.Equal(0, site.initCount);
    }

    [Fact]
    public void A_paid_site_whose_node_is_closed_waits_for_the_node_and_starts_when_it_opens()
    {
        using var rig = new SiteRig();
        rig.Node("gate");
        rig.Node("paid", "gate");
        // Being paid is only half of what this site needs: its node also has to open, and that
        // waits for the gate.
        rig.game.Gm.data.gameplay.siteUnlockPriceMap["paid"] = 0;
        var site = rig.Site("paid", withNode: true);
        rig.Frame();

        Assert.Equal(0, site.initCount);
        Assert.Equal(SiteState.Waiting, site.state);
        Assert.False(site.accessible!.isAccessible);

        // The map is written before the event goes out, so a listener that looks the gate up
        // already finds it unlocked.
        rig.game.Gm.data.gameplay.accessibleUnlockedMap["gate"] = true;
        rig.hub.OnAccessibleUnlocked.Dispatch(rig.Id("gate"));

        Assert.Equal(1, site.initCount);
        Assert.True(site.isRunning);
    }
}
