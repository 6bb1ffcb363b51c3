/*
 * Plays the first factory without a screen, from its opening state to the first sales, and once
 * from a prepared save. Tests look sites up by id through Placed and move time on with RunFor or
 * through Bot, which steers the player by a FakeJoystick and ticks the world after each push. The
 * player, sites and managers are reached through static instances, so a GameWorld has to be
 * started before any of them is used.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Sites;
using Toyworks.Game.Tests.Player;
using PlayerController = Toyworks.Game.Player.Player;
using Toyworks.Game.Sites.Workers;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Tests.Content;

/// <summary>The shipped first factory, built from its layout file and played headless from a new save.</summary>
public class FactoryOneTests
{
    const string Machine = "map1_produce_grabbo_1";
    const string FirstStall = "map1_stall_small_1";

    /// <summary>A scripted player: pushes the stick along the baked walkable area's path to each target.</summary>
    sealed class Bot(GameWorld game, FakeJoystick stick)
    {
        /// <summary>
        /// Reused for each walk. The bot takes entry 0 to be the place it starts from and adds the
        /// target itself at the end.
        /// </summary>
        readonly List<Vector3> _corners = new();

        public PlayerController Player => PlayerController.Instance!;

        /// <summary>
        /// Walks until the player is within near of the target, measured along the floor, and
        /// throws when maxSeconds of the world's own clock have passed. The path is worked out once
        /// at the start, so floor that gets blocked on the way is not walked around.
        /// </summary>
        public void WalkTo(Vector3 target, float near = 0.35f, double maxSeconds = 30)
        {
            var world = game.world;
            double end = world.time.realtimeSinceStartup + maxSeconds;
            world.navigation.CalculatePath(Player.transform.position, target, _corners);
            // The last corner may stop short of a target inside a pad next to a counter: the final leg goes straight.
            _corners.Add(target);
            // Skips the starting corner. With a start, two corners and the added target the list
            // has 4 entries: 1 and 2 are passed, 3 is the last. Should the list hold the target
            // alone, index 1 lies past its end and the walk goes straight to the target.
            int next = 1;
            while (true)
            {
                var root = Player.transform;
                var waypoint = next < _corners.Count ? _corners[next] : target;
                var toWaypoint = waypoint - root.position;
                // Height is dropped, or a target above or below the player's feet could stay out
                // of reach for good.
                toWaypoint.Y = 0f;
                bool last = next >= _corners.Count - 1;
                // Corners on the way count as reached within 0.3, the target only within near.
                if (toWaypoint.Length() <= (last ? near : 0.3f))
                {
                    if (last) break;
                    next++;
                    // Goes on without a tick, so several corners lying close together are passed
                    // in the same step.
                    continue;
                }
                // Tested after the arrival check, so a player who arrives on the last step is not
                // reported as stuck.
                if (world.time.realtimeSinceStartup > end)
                    throw new TimeoutException($"The player got stuck at {root.position} on the way to {target}.");
                // The player reads the stick in its own axes, which the view has turned.
                var local = Vector3.Transform(Vector3.Normalize(toWaypoint), Quaternion.Inverse(root.rotation));
                // The direction has length 1, so the stick is pushed fully however near the
                // waypoint is. Normalising is possible because the check above has ruled out a
                // distance of about zero.
                stick.Push(local.X, local.Z);
                world.Tick(GameWorld.Step);
            }
            stick.Release();
            // One more step lets the game see the released stick before the caller goes on.
            world.Tick(GameWorld.Step);
        }

        /// <summary>
        /// Tests the condition before each tick, so one that already holds costs no game time, and
        /// one that comes true on the last step still counts.
        /// </summary>
        public void WaitUntil(Func<bool> condition, double maxSeconds, string what)
        {
            double end = game.world.time.realtimeSinceStartup + maxSeconds;
            while (!condition())
            {
                if (game.world.time.realtimeSinceStartup > end) throw new TimeoutException($"Waited {maxSeconds} s for {what}.");
                game.world.Tick(GameWorld.Step);
            }
        }
    }

    /// <summary>
    /// Throws with the id, so a renamed site shows up by name and not as a null reference later in
    /// a test.
    /// </summary>
    static Site Placed(string id) => PlacedSites.Instance!.Find(id) ?? throw new InvalidOperationException($"'{id}' is not placed in factory 1.");

    static bool IsOpen(Site site) => site.accessible!.isAccessible;

    [Fact]
    public void A_new_game_opens_on_the_running_first_machine_with_its_worker_and_the_first_stall_for_50_and_nothing_else()
    {
        using var game = GameWorld.StartLoaded();
        // The first stall's node introduces itself after a short pause, through the camera's look at it.
        game.RunFor(4);
        var layout = game.Layout(SceneIndex.Map1);
        var placed = PlacedSites.Instance!.sites;
        var manager = SiteManager.Instance!;
        var config = ConfigManager.Instance!.gameCfg;

        // Rooms and hire pads are opened by their nodes, never bought: they are placed apart from the sites.
        var sold = layout.sites.FindAll(s => !s.IsRoom);
        // Sites are compared by index below, so the counts must agree first, and the placed list
        // must keep the layout's order.
        Assert.Equal(sold.Count, placed.Count);
        Assert.Equal(2, PlacedSites.Instance.rooms.Count);
        Assert.Equal(2, PlacedSites.Instance.hirePads.Count);
        for (int i = 0; i < sold.Count; i++)
        {
            var site = placed[i];
            Assert.Equal(sold[i].id, site.uniqueID!.id);
            Assert.NotNull(site.accessible);
            bool forSale = config.siteConfigGroup.GetSiteConfig(site.uniqueID)!.initUnlockPrice > 0;
            // A bought site joins the registry as it is made, locked or not; a free one when it starts.
            Assert.Equal(forSale, manager.unlockableSites.Contains(site));
            Assert.Equal(forSale, site.unlockRegion != null);
        }

        var machine = Assert.IsType<ProduceSite>(Placed(Machine));
        Assert.Same(machine, Assert.Single(manager.produceSites));
        Assert.True(machine.isRunning);
        var worker = Assert.IsType<GrabboProduceWorker>(Assert.Single(machine.produceWorkers));
        Assert.True(worker.isWorking);
        // A machine whose output is full may stand still, so either state counts as working.
        Assert.True(machine.produceMachine.isRunning || machine.output.IsFull);
        Assert.True(machine.output.count > 0);

        var stall = Assert.IsType<StallSite>(Placed(FirstStall));
        Assert.True(IsOpen(stall));
        Assert.Equal(SiteState.Locked, stall.state);
        Assert.True(stall.unlockRegion!.sceneObject.activeInHierarchy);
        Assert.Equal(50, stall.unlockRegion.displayedPrice);
        Assert.Equal("50", stall.unlockRegion.priceText!.text);

        foreach (var site in placed)
        {
            if (site == machine || site == stall) continue;
            Assert.False(IsOpen(site), site.uniqueID!.id + " should wait for its prerequisites");
            Assert.False(site.sceneObject.activeInHierarchy, site.uniqueID.id + " should not show yet");
            Assert.False(site.isRunning);
        }
        // The first stall is for sale but not yet bought, and stallSites doesn't list it until it
        // is.
        Assert.Empty(manager.stallSites);
        Assert.Empty(manager.arcadeSites);
    }

    [Fact]
    public void The_player_carries_toys_to_the_first_stall_buys_it_customers_pay_and_the_next_sites_open()
    {
        using var game = GameWorld.StartLoaded();
        var stick = new FakeJoystick();
        // The fake stick must be in place before the first walk, or the bot's pushes would not
        // reach the player.
        GameController.Instance!.joystick = stick;
        var bot = new Bot(game, stick);
        var hands = bot.Player.itemContainer;
        var machine = (ProduceSite)Placed(Machine);
        var stall = (StallSite)Placed(FirstStall);
        int startMoney = game.Gm.data.user.money;

        // Waiting for a full load first means that one visit to the machine fills the hands.
        bot.WaitUntil(() => machine.output.count >= hands.Capacity, 30, "a handful of toys at the machine");
        bot.WalkTo(machine.region.transform.position);
        bot.WaitUntil(() => hands.count == hands.Capacity, 15, "full hands");

        bot.WaitUntil(() => IsOpen(stall), 5, "the first stall's pad to appear");
        bot.WalkTo(stall.unlockRegion!.transform.position, near: 0.3f);
        bot.WaitUntil(() => stall.isRunning, 15, "the first stall to be bought and opened");
        // Read before any toy is on the shelf, so the difference is the stall's price of 50 alone
        // and no sale can blur it.
        int afterPad = game.Gm.data.user.money;
        Assert.Equal(startMoney - 50, afterPad);

        bot.WalkTo(stall.region.transform.position, near: 0.3f);
        bot.WaitUntil(() => hands.count == 0, 15, "the toys on the shelf");

        // Both parts are needed: bills lie there from the first sale on, while the empty shelf
        // shows that the whole load was sold.
        bot.WaitUntil(() => stall.moneyContainer.count > 0 && stall.ItemContainer.count == 0, 60, "customers to buy the shelf empty");
        bot.WalkTo(stall.moneyContainer.collectMoneyRegion!.transform.position, near: 0.3f);
        bot.WaitUntil(() => stall.moneyContainer.count == 0, 15, "the bills to be collected");
        Assert.True(game.Gm.data.user.money > afterPad, $"money stayed at {game.Gm.data.user.money} after the sales");

        // Buying the first stall opened its dependants: the second small stall to buy, the free arcade to use.
        bot.WaitUntil(() => IsOpen(Placed("map1_stall_small_2")) && IsOpen(Placed("map1_arcade_1")), 5, "the next sites");
        // The free arcade runs as soon as its node opens, while the second stall opens as Locked
        // and waits for its price.
        Assert.True(Placed("map1_arcade_1").isRunning);
        Assert.Equal(SiteState.Locked, Placed("map1_stall_small_2").state);
        Assert.False(IsOpen(Placed("map1_stall_big_1")));
    }

    [Fact]
    public void A_paid_stall_whose_node_is_closed_stays_out_of_the_registry_and_no_customer_is_sent_to_it()
    {
        // A save from before the graph changed: the second big stall is paid for, but its node waits for sites that
        // are not bought.
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first world before the second one starts on the same
            // folder, so the second finds the changed data as its save.
            using (var before = GameWorld.StartLoaded(dataDir: dir))
            {
                var prices = before.Gm.data.gameplay.siteUnlockPriceMap;
                // The map holds what is still to pay, so 0 marks a stall as bought.
                prices[FirstStall] = 0;
                prices["map1_stall_big_2"] = 0;
                // The first stall was bought after its lesson, as in play.
                before.Gm.data.gameplay.tutorialExecutedList.Add(FirstStall);
            }
            using var game = GameWorld.StartLoaded(dataDir: dir);
            var closed = (StallSite)Placed("map1_stall_big_2");
            var open = (StallSite)Placed(FirstStall);
            var stalls = SiteManager.Instance!.stallSites;
            Assert.False(IsOpen(closed));
            Assert.False(closed.isRunning);
            Assert.DoesNotContain(closed, stalls);
            Assert.Contains(open, stalls);

            var customers = new List<CustomerData>();
            bool openServed = false;
            // Looks once a second for 90 seconds, because a customer sent to the closed stall
            // could turn up at any point and be gone by the end.
            for (int second = 0; second < 90; second++)
            {
                game.RunFor(1);
                // Remembers a customer seen in any one second, since the stall may be empty again
                // at the next look.
                openServed |= open.customerCount > 0;
                Assert.Equal(0, closed.customerCount);
                customers.Clear();
                game.world.FindObjectsOfType(customers);
                foreach (var customer in customers) Assert.NotSame(closed, customer.currentStallSite);
            }
            Assert.True(openServed, "no customer came to the open stall either, so the check proves nothing");
            Assert.DoesNotContain(closed, stalls);
        }
        finally
        {
            // Delete throws on a missing folder, which would hide the real error if the first
            // world failed before creating it.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
