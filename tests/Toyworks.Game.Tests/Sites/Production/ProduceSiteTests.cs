/*
 * Covers a production line from its workers to its output: what sets the machine's speed, when
 * toys land, and what pauses and resumes it. It also covers bursts through CrazyProduce, pick-up
 * by the player and the choice of a site for a collecting worker. Most timings rest on two
 * figures, a start every 1 / speed seconds and a belt ride of 1 s, so changing either one moves
 * the expected counts.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Tests.Sites.Production;

public sealed class ProduceSiteTests
{
    // Columns: workers at the machine, whether the machine runs at the upgraded speed.
    public static readonly TheoryData<int, bool> SpeedByWorkers = new()
    {
        { 1, false },
        { 2, true },
        { 3, true },
    };

    [Theory]
    [MemberData(nameof(SpeedByWorkers))]
    public void Working_workers_set_the_machine_speed_and_more_hands_are_never_slower(int workers, bool upgraded)
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(workers, outputCapacity: 10);
        rig.RunFor(0.1);

        Assert.True(site.produceMachine.isRunning);
        // Two and three workers give the same upgradedSpeed, so the speed has two steps and does
        // not grow with each worker.
        Assert.Equal(workers, site.workingWorkerCount);
        Assert.Equal(upgraded ? rig.Produce.upgradedSpeed : rig.Produce.baseSpeed, site.produceMachine.speed);
    }

    [Fact]
    public void A_toy_lands_one_second_after_each_ingredient_starts()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        // Speed is in toys per second, and the first ingredient starts at once. At a speed of 0.5
        // a toy would start at 0, 2 and 4 s and land at 1, 3 and 5 s, which makes 3 toys by the
        // last check at 5.1 s.
        float every = 1f / rig.Produce.baseSpeed;

        rig.RunFor(0.9);
        Assert.Equal(0, site.output.count);
        rig.RunFor(0.2);
        Assert.Equal(1, site.output.count);
        rig.RunFor(every * 2);
        Assert.Equal(3, site.output.count);
    }

    [Fact]
    public void A_full_output_pauses_the_machine_and_a_freed_slot_resumes_it_where_it_was()
    {
        using var rig = new ProductionRig();
        // The timings below are worked out for a machine that starts one toy every 2 s, whatever the shipped speed.
        var shipped = rig.Config.produceConfig;
        // Set before the site is built, so the machine never works with the shipped speed. The
        // finally block puts the shipped config back even when an assertion fails.
        rig.Config.produceConfig = new Toyworks.Game.Core.Config.ProduceConfig { baseSpeed = 0.5f, upgradedSpeed = 0.8f };
        try
        {
            var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 1);
            var machine = site.produceMachine;
            rig.RunFor(1.3);

            Assert.Equal(1, site.output.count);
            Assert.False(machine.isRunning);
            Assert.True(machine.isPaused);
            rig.RunFor(10);
            Assert.Equal(1, site.output.count);

            // Taking the toy out is itself what restarts the machine: it must be running again
            // before any time passes.
            Assert.True(site.output.RemoveItem(out var taken));
            taken.Despawn();
            Assert.True(machine.isRunning);
            // The loop was frozen with 0.7 s of its 2 s wait left; then the ride takes 1 s.
            rig.RunFor(1.6);
            Assert.Equal(0, site.output.count);
            // The 0.7 s wait and the 1 s ride add up to 1.7 s, between the empty check at 1.6 s
            // and this one at 1.8 s. A loop that began its 2 s wait afresh would deliver only
            // after 3 s.
            rig.RunFor(0.2);
            Assert.Equal(1, site.output.count);
        }
        finally
        {
            rig.Config.produceConfig = shipped;
        }
    }

    [Fact]
    public void Ingredients_on_the_belt_freeze_with_the_machine_and_finish_after_the_restart()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        var worker = (LankaProduceWorker)site.produceWorkers[0];
        // Leaves the first ingredient halfway along its 1 s ride.
        rig.RunFor(0.5);

        worker.ForceStopWorking();
        Assert.Equal(1, site.produceMachine.ingredientsInFlight);
        rig.RunFor(5);
        Assert.Equal(1, site.produceMachine.ingredientsInFlight);
        Assert.Equal(0, site.output.count);

        worker.Working();
        // Brings the ride to 0.95 s, not counting the 5 s standstill; the next 0.1 s takes it past
        // 1 s and the toy lands.
        rig.RunFor(0.45);
        Assert.Equal(0, site.output.count);
        rig.RunFor(0.1);
        Assert.Equal(1, site.output.count);
    }

    [Fact]
    public void The_machine_stands_still_when_every_worker_stops_even_with_room()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        rig.RunFor(0.5);
        var worker = (LankaProduceWorker)site.produceWorkers[0];

        worker.ForceStopWorking();
        // The first toy needs 1 s to land, so this is 0 after half a second, and the ingredient on
        // the belt must not land during the wait either.
        int made = site.output.count;
        rig.RunFor(6);

        Assert.False(site.produceMachine.isRunning);
        Assert.Equal(made, site.output.count);
        Assert.Equal(1, site.IdleWorkerCount);
        Assert.Single(site.GetIdleWorkers());
    }

    [Fact]
    public void Adding_a_listed_worker_changes_nothing_and_a_new_one_speeds_the_machine_up()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        rig.RunFor(0.1);

        // The same worker twice must not count as two, or a single pair of hands would reach the
        // upgraded speed.
        site.AddWorker(site.produceWorkers[0]);
        Assert.Single(site.produceWorkers);

        var extra = rig.Worker<LankaProduceWorker>(site.sceneObject, 1);
        site.AddWorker(extra);
        Assert.True(extra.isInited);
        // No time has passed since AddWorker, so the new speed must be set within that call.
        Assert.Equal(rig.Produce.upgradedSpeed, site.produceMachine.speed);
    }

    [Fact]
    public void A_burst_fills_the_target_without_workers_and_leaves_the_output_alone()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        // With its only worker stopped, the line makes nothing of its own, so toys reaching the
        // target can only come from the burst.
        site.produceWorkers[0].sceneObject.GetComponent<LankaProduceWorker>()!.ForceStopWorking();
        var target = rig.rig.Pile(new Vector3(-4f, 0f, 4f), ItemType.GrabboToy, capacity: 5);
        int moved = 0, completed = 0;

        // The first callback runs for each toy moved, the second once when the target is full.
        // With room for 5, that means 5 calls and 1 call, and the burst ends somewhere between 0.5
        // and 2 s.
        site.CrazyProduce(target, () => moved++, () => completed++);
        rig.RunFor(0.5);
        Assert.Equal(0, completed);
        rig.RunFor(1.5);

        Assert.Equal(5, target.count);
        Assert.Equal(5, moved);
        Assert.Equal(1, completed);
        Assert.Equal(0, site.output.count);
        Assert.False(site.produceMachine.isRunning);
    }

    [Fact]
    public void A_burst_into_a_full_container_ends_at_once()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        var target = rig.rig.Pile(new Vector3(-4f, 0f, 4f), ItemType.GrabboToy, capacity: 2, kind: ItemType.GrabboToy, items: 2);
        int completed = 0;

        // The per-toy callback may be null. The completion callback must come within the call
        // itself, since no time is run before the check.
        site.CrazyProduce(target, null, () => completed++);

        Assert.Equal(1, completed);
        Assert.Equal(2, target.count);
    }

    [Fact]
    public void The_player_carrying_another_toy_gets_nothing_for_the_whole_visit()
    {
        using var rig = new ProductionRig();
        var site = rig.ProduceSite<LankaProduceWorker>(1, outputCapacity: 10);
        rig.RunFor(3.2);
        // The line makes Grabbo toys, so a carried Lanka toy is of another kind.
        rig.rig.Carry(ItemType.LankaToy, 1);
        int before = site.output.count;

        rig.player.EnterRegion(site.region);
        // Empties the hands during the visit. Still nothing may be handed over, so the refusal
        // made on entering holds until the player leaves and enters again.
        rig.player.itemContainer.RemoveItem(out var other);
        other!.Despawn();
        rig.RunFor(2);
        Assert.Equal(0, rig.player.itemContainer.count);

        rig.player.ExitRegion(site.region);
        rig.player.EnterRegion(site.region);
        rig.RunFor(0.5);
        Assert.True(rig.player.itemContainer.count > 0);
        // Shows that toys were waiting all along, so the empty hands above came from the refusal
        // and not from an empty output.
        Assert.True(before > 0);
    }

    // Columns: the kind the worker wants (what it holds, or what its stalls or tables take); the line chosen of a
    // Grabbo machine with a full output and a Lanka machine with an empty one, the same distance away.
    public static readonly TheoryData<ItemType, ItemType> SitesForWhatIsWanted = new()
    {
        { ItemType.None, ItemType.GrabboToy },                              // no wish: the fuller one
        { ItemType.LankaToy, ItemType.LankaToy },                           // only Lanka can be delivered or held
        { ItemType.LankaToy | ItemType.HopselToy, ItemType.LankaToy },
        { ItemType.HopselToy, ItemType.GrabboToy },                         // no machine fits: the plain rule
    };

    [Theory]
    [MemberData(nameof(SitesForWhatIsWanted))]
    public void A_worker_collects_from_a_machine_whose_toys_it_can_deliver(ItemType wanted, ItemType expected)
    {
        using var rig = new ProductionRig();
        var grabbo = rig.ProduceSite<GrabboProduceWorker>(0, outputCapacity: 10, ItemType.GrabboToy);
        var lanka = rig.ProduceSite<LankaProduceWorker>(0, outputCapacity: 10, ItemType.LankaToy);
        rig.RunFor(0.1);
        for (int i = 0; i < 5; i++)
            grabbo.output.AddItem(ItemUtils.SpawnItem(ItemType.GrabboToy, Vector3.Zero, Quaternion.Identity), MoveOption.@default);
        // The midpoint makes both distances equal, leaving only the wanted kind and the fill of
        // the outputs to decide. With no workers on either line, the 5 to 0 fill stays as set.
        var between = (grabbo.transform.position + lanka.transform.position) / 2f;

        Assert.Equal(expected, rig.Sites.GetTopPriorityProduceSite(between, wanted)!.output.itemType);
    }
}
