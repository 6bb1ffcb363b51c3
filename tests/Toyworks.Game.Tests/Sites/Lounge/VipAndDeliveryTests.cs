/*
 * Tests two sites that turn goods into money: the VIP lounge, where a visitor fills a basket and
 * pays, and the delivery dock, where a truck takes away what the player loads. VipSiteTests uses
 * LoungeRig, which sets up a machine and a locked lounge; Buy unlocks it, and RunUntilBack waits
 * for the visit to end. DeliverySiteTests builds a dock in a SalesRig, moves the player on and off
 * its region, and waits for the truck's states with RunUntil. Payments are compared with item
 * prices from the configuration.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Sites.Workers;
using Toyworks.Game.Tests.Sites.Production;

namespace Toyworks.Game.Tests.Sites.Lounge;

public class VipSiteTests
{
    const int Basket = 12;

    /// <summary>A running Grabbo machine (no worker at it) and a VIP lounge for sale at 10 beside it.</summary>
    sealed class LoungeRig : IDisposable
    {
        public readonly ProductionRig rig = new();
        public readonly ProduceSite machine;
        public readonly VipSite vip;
        public readonly Tests.Services.RecordingMediation ads;

        public LoungeRig()
        {
            // Set before the lounge is built. A basket of 12 is also larger than the machine's
            // output capacity of 10, and the first test checks that a visit leaves that output at
            // 0.
            rig.Config.vipConfig = new VipConfig { maxProduct = Basket };
            machine = rig.ProduceSite<GrabboProduceWorker>(0, outputCapacity: 10);
            // Replaces the ad service with one that records the placements asked for and lets the
            // test decide how each ad ends.
            ads = Tests.Services.RecordingMediation.InstallIn(rig.rig.game);
            // Confirmed visits must really ask for an advertisement here, so the debug switch that
            // removes ads is turned off.
            rig.Gm.debugRemoveAds = false;
            var floor = rig.world.CreateObject("Floor").transform;
            // An id nothing configures, so the lounge sells at the builder's price.
            vip = VipSiteBuilder.Build(floor, "test_vip_1", new Vector3(2f, 0f, 2f), Quaternion.Identity, new VipSiteOptions
            {
                uniqueID = new UniqueID("test_vip_1"),
                unlockable = true,
                unlockPrice = 10,
            });
            rig.RunFor(0.1);
        }

        public int Price => rig.Config.itemConfigGroup.GetItemPrice(ItemType.GrabboToy);

        public void Buy()
        {
            // Exactly the lounge's price of 10, so the purchase can go through with nothing left
            // over.
            rig.Gm.data.user.money = 10;
            vip.unlockRegion!.PlayerEnter();
            // Paying takes some time, so this runs in steps of 0.05 s for at most 5 s. It stops as
            // soon as the lounge leaves Locked, which may be before it is Running.
            for (int i = 0; i < 100 && vip.state == SiteState.Locked; i++) rig.RunFor(0.05);
            Assert.NotEqual(SiteState.Locked, vip.state);
            vip.unlockRegion.PlayerExit();
        }

        /// <summary>Runs until the VIP is back and waiting again, or the time runs out.</summary>
        public void RunUntilBack(double maxSeconds = 30)
        {
            // Running out of time raises no error here, so callers check isActive afterwards.
            for (double t = 0; t < maxSeconds && vip.isActive; t += 0.1) rig.RunFor(0.1);
        }

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void Buying_the_lounge_starts_a_free_visit_after_a_second_that_pays_the_full_basket_at_the_machines_price()
    {
        using var r = new LoungeRig();
        r.Buy();
        Assert.True(r.vip.isActive);
        Assert.False(r.vip.region.sceneObject.activeSelf);

        // Just before the delay is over the basket must be empty; the next 0.3 s carry the clock
        // about 0.2 s past it, when the first items must be there.
        r.rig.RunFor(VipSite.FreeVisitDelaySeconds - 0.1);
        Assert.Equal(0, r.vip.itemContainer.count);
        r.rig.RunFor(0.3);
        Assert.True(r.vip.itemContainer.count > 0);

        r.RunUntilBack();
        Assert.False(r.vip.isActive);
        Assert.Equal(Basket * r.Price, r.vip.moneyContainer.GetValue());
        // The free visit was paid in full without any rewarded ad being requested.
        Assert.Empty(r.ads.rewarded);
        // Back and waiting: the basket is empty, the pad shown, the machine's own output untouched.
        Assert.Equal(0, r.vip.itemContainer.count);
        Assert.True(r.vip.region.sceneObject.activeSelf);
        Assert.Equal(0, r.machine.output.count);
        Assert.Equal(r.vip.idleTrans.position, r.vip.agent.transform.position);
    }

    [Fact]
    public void A_free_visit_due_while_an_advertisement_holds_the_unlock_animation_waits_for_the_lounge_and_pays_in_full()
    {
        using var r = new LoungeRig();
        r.Buy();
        // An advertisement on the purchase stops the game's clock; the free visit's timer runs in real time.
        r.rig.world.time.timeScale = 0f;
        // Real time passes the delay by a full second while the unlock animation stands still, so
        // the visit falls due before the lounge is Running.
        r.rig.RunFor(VipSite.FreeVisitDelaySeconds + 1.0);
        Assert.NotEqual(SiteState.Running, r.vip.state);
        Assert.Equal(0, r.vip.itemContainer.count);

        r.rig.world.time.timeScale = 1f;
        r.rig.RunFor(2.0);
        Assert.Equal(SiteState.Running, r.vip.state);
        r.RunUntilBack();
        Assert.False(r.vip.isActive);
        Assert.Equal(Basket * r.Price, r.vip.moneyContainer.GetValue());
        // Starting the visit on a lounge that isn't active yet would leave this line in the log;
        // the visit has to wait instead.
        Assert.False(r.rig.rig.game.log.Contains("Start a routine on an active object"));
    }

    [Fact]
    public void A_confirmed_visit_needs_a_watched_advertisement_and_a_refused_one_leaves_the_vip_waiting()
    {
        using var r = new LoungeRig();
        r.Buy();
        r.RunUntilBack();
        // The free visit has already paid, so the money is remembered and the second visit is
        // measured on top of it.
        int paid = r.vip.moneyContainer.GetValue();

        r.vip.region.onConfirmed.Dispatch();
        Assert.Equal(new[] { VipSite.VipActivePlacement }, r.ads.rewarded);
        // The ad ends without a reward: no visit starts and the pad stays visible, so the player
        // can confirm again.
        r.ads.Finish(rewardEarned: false);
        r.rig.RunFor(1.0);
        Assert.False(r.vip.isActive);
        Assert.True(r.vip.region.sceneObject.activeSelf);

        r.vip.region.onConfirmed.Dispatch();
        r.ads.Finish(rewardEarned: true);
        Assert.True(r.vip.isActive);
        // A confirmation during the visit asks for nothing.
        r.vip.Confirm();
        // Two requests in all, the refused one and the watched one. The confirmation made during
        // the visit added none.
        Assert.Equal(2, r.ads.rewarded.Count);
        r.RunUntilBack();
        Assert.Equal(paid + Basket * r.Price, r.vip.moneyContainer.GetValue());
    }
}

public class DeliverySiteTests
{
    static DeliverySite Dock(Sales.SalesRig s) =>
        DeliverySiteBuilder.Build(s.world.CreateObject("Floor").transform, "Dock", new Vector3(0f, 0f, 10f), Quaternion.Identity,
            new DeliverySiteOptions { goods = ItemType.GrabboToy | ItemType.GrabboToyBox });

    /// <summary>
    /// Ticks until the condition holds and returns the time at which it was first seen, which is at
    /// most one tick late. Unlike RunUntilBack, it fails the test when the time runs out.
    /// </summary>
    static double RunUntil(Sales.SalesRig s, Func<bool> done, double maxSeconds = 20)
    {
        double start = s.Now;
        while (!done() && s.Now - start < maxSeconds) s.world.Tick(GameWorld.Step);
        Assert.True(done(), "the awaited state never came");
        return s.Now;
    }

    [Fact]
    public void A_single_item_left_on_the_truck_goes_two_intervals_after_it_landed_and_the_truck_comes_back_empty()
    {
        using var s = new Sales.SalesRig();
        var dock = Dock(s);
        var idle = dock.shipper.position;
        s.Carry(ItemType.GrabboToy, 1);

        s.player.EnterRegion(dock.region);
        // One tick on the pad is enough to start handing over the single toy. The player then
        // steps off, and the item still has to land.
        s.world.Tick(GameWorld.Step);
        s.player.ExitRegion(dock.region);
        double landed = RunUntil(s, () => dock.itemContainer.items.Count == 1);

        // Until just before two intervals have passed since landing, the truck must wait, as more
        // goods could still come.
        s.RunUntil(landed + 2 * s.GiveInterval - 0.05);
        Assert.False(dock.isDelivering);
        double left = RunUntil(s, () => dock.isDelivering);
        // The small margins on both sides allow for times being seen only at whole ticks.
        Assert.InRange(left - landed, 2 * s.GiveInterval - 0.02, 2 * s.GiveInterval + 0.05);
        s.RunFor(0.5);
        Assert.NotEqual(idle, dock.shipper.position);

        RunUntil(s, () => !dock.isAway);
        Assert.Equal(idle, dock.shipper.position);
        Assert.Equal(0, dock.itemContainer.count);
        Assert.Equal(s.Config.itemConfigGroup.GetItemPrice(ItemType.GrabboToy), dock.moneyContainer.GetValue());
    }

    [Fact]
    public void Ten_items_pay_ten_prices_and_nobody_loads_while_the_truck_is_away_until_they_come_back()
    {
        using var s = new Sales.SalesRig();
        var dock = Dock(s);
        int price = s.Config.itemConfigGroup.GetItemPrice(ItemType.GrabboToyBox);
        // Raised so that the player can hold all ten boxes at once.
        s.player.itemContainer.Capacity = 10;
        s.Carry(ItemType.GrabboToyBox, 10);

        s.player.EnterRegion(dock.region);
        RunUntil(s, () => dock.isDelivering);
        // The truck leaves only after the last box has been handed over, although the player never
        // stepped off the pad.
        Assert.Equal(0, s.player.itemContainer.count);
        // Ten payments a few frames apart, all made while the truck is on its way.
        double paidBy = s.Now + DeliverySite.DriveSeconds;
        s.RunUntil(paidBy);
        Assert.Equal(10 * price, dock.moneyContainer.GetValue());
        Assert.True(dock.isAway);

        // Still standing on the pad: goods brought now stay in the hands, even once the truck is back.
        s.Carry(ItemType.GrabboToy, 3);
        RunUntil(s, () => !dock.isAway);
        s.RunFor(1.0);
        Assert.Equal(3, s.player.itemContainer.count);
        Assert.Equal(0, dock.itemContainer.count);

        // Loading begins on entering the region, so after a trip the player has to step off and on
        // again before the three toys are taken.
        s.player.ExitRegion(dock.region);
        s.player.EnterRegion(dock.region);
        RunUntil(s, () => dock.isDelivering);
        Assert.Equal(0, s.player.itemContainer.count);
        RunUntil(s, () => !dock.isAway);
        // Both trips add up in the same container: ten boxes from the first and three loose toys
        // from the second, each at its own price.
        Assert.Equal(10 * price + 3 * s.Config.itemConfigGroup.GetItemPrice(ItemType.GrabboToy), dock.moneyContainer.GetValue());
    }
}
