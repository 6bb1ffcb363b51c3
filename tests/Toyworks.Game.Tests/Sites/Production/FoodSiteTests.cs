/*
 * Runs the coffee machine and the carrot bed through filling, taking and serving, on sites built
 * by ProductionRig. Time moves only through RunFor, so counts are checked just before and just
 * after a spawn is due, with intervals read from the config. The last test joins the whole chain:
 * site to player's tray, tray to needy worker, worker back to a running machine.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Player;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Tests.Sites.Production;

public sealed class FoodSiteTests
{
    [Fact]
    public void A_fresh_coffee_machine_shows_one_cup_at_once_and_one_more_per_interval_until_the_tray_is_full()
    {
        using var rig = new ProductionRig();
        int interval = rig.Config.foodSiteConfig.coffeeSpawnInterval;
        var site = rig.FoodSite<CoffeeSite>(3);

        Assert.Equal(1, site.Output.count);
        // Stops at interval + 0.1 s, where the second cup is still missing; the next 0.4 s passes
        // the moment it appears.
        rig.RunFor(0.3 + interval - 0.2);
        Assert.Equal(1, site.Output.count);
        rig.RunFor(0.4);
        Assert.Equal(2, site.Output.count);
        rig.RunFor(interval + 0.3);
        Assert.Equal(3, site.Output.count);
        // Three more intervals would bring the count to 6 if the tray's limit of 3 did not hold.
        rig.RunFor(interval * 3);
        Assert.Equal(3, site.Output.count);
        Assert.Contains(site, rig.Sites.foodSites);
    }

    [Fact]
    public void Taking_two_carrots_from_a_full_bed_refills_both_after_one_interval()
    {
        using var rig = new ProductionRig();
        int interval = rig.Config.foodSiteConfig.carrotSpawnInterval;
        var site = rig.FoodSite<CarrotSite>(3);
        rig.RunFor(interval * 3 + 1);
        Assert.Equal(3, site.Output.count);
        Assert.False(site.greenCarrot!.activeSelf);

        // RemoveItem only takes the carrot out of the bed, so each one is despawned separately.
        // The green carrot must show again straight away, with no time run in between.
        site.Output.RemoveItem(out var a);
        site.Output.RemoveItem(out var b);
        a!.Despawn();
        b!.Despawn();
        Assert.True(site.greenCarrot.activeSelf);

        // Both slots fill within the same interval, from 1 to 3, whereas the coffee machine adds
        // one cup per interval.
        rig.RunFor(interval + 0.3);
        Assert.Equal(3, site.Output.count);
        rig.RunFor(interval * 2);
        Assert.Equal(3, site.Output.count);
    }

    [Fact]
    public void The_player_takes_food_onto_the_tray_but_not_a_second_kind_during_the_visit()
    {
        using var rig = new ProductionRig();
        var carrots = rig.FoodSite<CarrotSite>(3);
        var coffee = rig.FoodSite<CoffeeSite>(3);
        rig.RunFor(0.3);

        rig.player.EnterRegion(coffee.region);
        rig.RunFor(0.5);
        rig.player.ExitRegion(coffee.region);
        Assert.Equal(ItemType.Coffee, rig.player.foodContainer.currentItemType);
        int onTray = rig.player.foodContainer.count;
        Assert.True(onTray > 0);
        Assert.Equal(0, rig.player.itemContainer.count);

        // The coffee still on the tray blocks the carrots. The bed's count of 1 also relies on no
        // second carrot growing in the 1.8 s run so far.
        rig.player.EnterRegion(carrots.region);
        rig.RunFor(1);
        Assert.Equal(onTray, rig.player.foodContainer.count);
        Assert.Equal(1, carrots.Output.count);
    }

    // food site, worker line, the line's toy, how long the worker has its item
    public static readonly TheoryData<string, ItemType, float> ThirstyAndHungry = new()
    {
        { nameof(CoffeeSite), ItemType.LankaToy, LankaProduceWorker.DrinkSeconds },
        { nameof(CarrotSite), ItemType.HopselToy, HopselProduceWorker.EatSeconds },
    };

    [Theory]
    [MemberData(nameof(ThirstyAndHungry))]
    public void The_factorys_own_player_carries_food_from_the_site_to_a_needy_worker_who_works_again(string food, ItemType toy, float consumeSeconds)
    {
        using var rig = new ProductionRig(scenePlayer: true);
        FoodSite site = food == nameof(CoffeeSite) ? rig.FoodSite<CoffeeSite>(3) : rig.FoodSite<CarrotSite>(3);
        var line = toy == ItemType.LankaToy
            ? rig.ProduceSite<LankaProduceWorker>(1, 10, toy)
            : rig.ProduceSite<HopselProduceWorker>(1, 10, toy);
        var worker = (FoodNeedProduceWorker)line.produceWorkers[0];
        // Waits out the longer of the two intervals, so one wait suits both rows and the site has
        // food ready.
        rig.RunFor(Math.Max(rig.Config.foodSiteConfig.coffeeSpawnInterval, rig.Config.foodSiteConfig.carrotSpawnInterval) + 0.5);
        var tray = rig.player.foodContainer;
        Assert.Equal(PlayerBuilder.TraySlots, tray.itemSlots.Count);

        rig.player.EnterRegion(site.region);
        rig.RunFor(0.5);
        rig.player.ExitRegion(site.region);
        Assert.True(tray.count > 0, "the tray of the built player took nothing");
        int carried = tray.count;

        // Stops the worker by hand, so the test does not depend on its randomly drawn delay.
        worker.ForceStopWorking();
        Assert.True(worker.isNeedy);
        Assert.False(line.produceMachine.isRunning);
        worker.PlayerInteract();
        Assert.True(worker.isConsuming);
        Assert.Equal(carried - 1, tray.count);

        // The hand-over takes 0.25 s before eating or drinking begins; the last 0.1 s is margin.
        rig.RunFor(0.25 + consumeSeconds + 0.1);
        Assert.True(worker.isWorking);
        Assert.True(line.produceMachine.isRunning);
    }
}
