/*
 * Checks staff at work: carrying items between piles, taking on upgrades and boosts, serving a
 * paid shift, and being hired by a spawner. The tests build on StaffRig, whose level tables give
 * the expected numbers. Carrying starts with GetItem or FillItem and reports its end through a
 * callback, while upgrades and boosts are written to shared state and then announced by an event.
 * One test counts allocated bytes and drives the world tick by tick for that reason.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Tests.Characters.Staff;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which suits the
/// byte counting in this class.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class StaffWorkerTests
{
    [Fact]
    public void A_worker_at_an_empty_machine_waits_then_loads_what_comes_and_stops_at_its_capacity()
    {
        using var rig = new StaffRig();
        var staff = rig.Staff(type: StaffType.PartTime);
        var machine = rig.Pile(ItemType.GrabboToy);
        rig.RunFor(0.1);
        // Level 1 of the hand size table gives 3.
        Assert.Equal(3, staff.itemContainer.Capacity);
        bool done = false;
        staff.GetItem(machine, StaffData.AllItems, () => done = true);

        rig.RunFor(3.0);
        // With nothing to take, the order stays open instead of ending with empty hands.
        Assert.False(done);
        Assert.Equal(0, staff.itemContainer.count);

        // The first toy arrives: the next look (every 2 s) takes it, and then the worker takes one per interval.
        rig.Fill(machine, ItemType.GrabboToy, 5);
        rig.RunFor(2.0);
        // How many are in hand depends on when the look fell within these 2 s, so just the first
        // toy is required here.
        Assert.True(staff.itemContainer.count >= 1);
        rig.RunFor(2.0);
        Assert.True(done);
        // Loading ends at the capacity of 3 and leaves 5 - 3 = 2 in the machine.
        Assert.Equal(3, staff.itemContainer.count);
        Assert.Equal(2, machine.count);
    }

    [Fact]
    public void A_worker_leaves_a_machine_that_runs_dry_with_something_in_hand()
    {
        using var rig = new StaffRig();
        var staff = rig.Staff(type: StaffType.PartTime);
        var machine = rig.Pile(ItemType.GrabboToy);
        rig.Fill(machine, ItemType.GrabboToy, 1);
        rig.RunFor(0.1);
        bool done = false;
        staff.GetItem(machine, StaffData.AllItems, () => done = true);
        rig.RunFor(0.5);
        // One toy is below the capacity of 3, yet the order ends within half a second: an empty
        // machine holds back a worker with empty hands, not one that already carries something.
        Assert.True(done);
        Assert.Equal(1, staff.itemContainer.count);
    }

    [Fact]
    public void Toys_at_a_stall_that_sells_boxes_stay_in_hand_and_the_fill_ends_at_once()
    {
        using var rig = new StaffRig();
        var staff = rig.Staff(type: StaffType.PartTime);
        var machine = rig.Pile(ItemType.GrabboToy);
        var boxShelf = rig.Pile(ItemType.GrabboToyBox);
        var toyShelf = rig.Pile(ItemType.GrabboToy | ItemType.GrabboToyBox);
        rig.Fill(machine, ItemType.GrabboToy, 2);
        rig.RunFor(0.1);
        // The second argument limits the load to 2, below the capacity of 3.
        staff.GetItem(machine, 2, () => { });
        rig.RunFor(1.0);
        Assert.Equal(2, staff.itemContainer.count);

        bool done = false;
        staff.FillItem(boxShelf, () => done = true);
        // Shorter than the fill interval of 0.2 s, so the fill must end without waiting for even
        // one item.
        rig.RunFor(0.05);
        Assert.True(done);
        Assert.Equal(2, staff.itemContainer.count);
        Assert.Equal(0, boxShelf.count);

        // Reset, because the refused fill has already set it; otherwise the next check would pass
        // without a second callback.
        done = false;
        staff.FillItem(toyShelf, () => done = true);
        rig.RunFor(1.0);
        Assert.True(done);
        Assert.Equal(0, staff.itemContainer.count);
        Assert.Equal(2, toyShelf.count);
    }

    /// <summary>
    /// A worker loads and unloads all day: once it has done a round, the next rounds (starting each carry, the items
    /// moving, the carry ending and calling back) make no garbage. Items go back and forth between two piles so the
    /// rounds never run out. Counted in bytes, never timed.
    /// </summary>
    [Fact]
    public void Rounds_of_loading_and_unloading_allocate_nothing_once_warm()
    {
        using var rig = new StaffRig();
        var staff = rig.Staff(type: StaffType.PartTime);
        var a = rig.Pile(ItemType.GrabboToy);
        var b = rig.Pile(ItemType.GrabboToy);
        // Three toys equal the capacity, so one carry empties a pile and a round of four carries
        // brings all of them back to where they started.
        rig.Fill(a, ItemType.GrabboToy, 3);
        rig.RunFor(0.1);
        bool done = false;
        // Created once outside the rounds; a lambda written inside Carry could add an allocation
        // of its own to the count.
        System.Action onDone = () => done = true;
        void Carry(bool load, ItemContainer at)
        {
            done = false;
            if (load) staff.GetItem(at, StaffData.AllItems, onDone);
            else staff.FillItem(at, onDone);
            // Ticks until the callback comes, with 600 ticks as the limit, so a carry that gets
            // stuck fails at the check below instead of looping forever.
            for (int i = 0; i < 600 && !done; i++) rig.world.Tick(GameWorld.Step);
            Assert.True(done);
        }
        long Round()
        {
            // The counter covers the current thread alone, so allocations made by other threads do
            // not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Carry(true, a);
            Carry(false, b);
            Carry(true, b);
            Carry(false, a);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Two rounds go uncounted, so that first-time costs such as growing buffers are over
        // before measuring starts.
        Round();
        Round();
        // The array is allocated outside the measured span inside Round, so it does not show up in
        // the numbers.
        long[] rounds = [Round(), Round(), Round()];
        // All toys are back in the first pile, which shows that the rounds really moved them.
        Assert.Equal(3, a.count);
        // A new array holds three zeros, so every measured round must have allocated no bytes at
        // all.
        Assert.Equal(new long[3], rounds);
    }

    [Fact]
    public void Upgrading_one_kind_leaves_the_other_kind_alone_even_with_a_speed_pet()
    {
        using var rig = new StaffRig();
        BuffManager.Instance!.workerSpeedPetBuffFactor = 1.5f;
        var a = rig.Staff(kind: rig.kindA);
        var b = rig.Staff(kind: rig.kindB);
        var food = rig.Staff(TaskType.ServeFood, kind: rig.kindA);
        // Taken before the upgrade, so the last check can show that the upgrade event leaves it
        // alone.
        float foodSpeed = food.Speed;
        rig.RunFor(0.1);
        // Level 1 speed 2 times the pet factor 1.5 gives 3 for both kinds.
        Assert.Equal(3f, a.Speed, 3);
        Assert.Equal(3f, b.Speed, 3);

        rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].speedLevel = 3;
        rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].handSizeLevel = 2;
        // The levels are saved before the event goes out, since staff take their new values when
        // it arrives; no time runs before the checks.
        rig.sites.hub.OnWorkerStatsUpgrade.Dispatch(rig.kindA);

        // Level 3 speed 4 times 1.5 gives 6, and hand size level 2 gives 5, while the other kind
        // stays at 2 × 1.5 = 3 and 3.
        Assert.Equal(6f, a.Speed, 3);
        Assert.Equal(5, a.itemContainer.Capacity);
        Assert.Equal(3f, b.Speed, 3);
        Assert.Equal(3, b.itemContainer.Capacity);
        // A food carrier has no upgrades, whatever its kind.
        Assert.Equal(foodSpeed, food.Speed);
    }

    [Fact]
    public void The_productivity_boost_lends_the_top_levels_until_it_ends()
    {
        using var rig = new StaffRig();
        var a = rig.Staff();
        var food = rig.Staff(TaskType.ServeFood);
        rig.RunFor(0.1);
        var evm = EventGlobalManager.Instance!;

        evm.OnProductivityBoostStart.Dispatch();
        Assert.True(a.isMaximumMode);
        // The top level gives speed 4 and capacity 8, with no pet factor set in this test,
        // although the saved levels have not changed.
        Assert.Equal(4f, a.Speed, 3);
        Assert.Equal(8, a.itemContainer.Capacity);
        // A level bought meanwhile waits for the boost to end.
        rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].speedLevel = 2;
        rig.sites.hub.OnWorkerStatsUpgrade.Dispatch(rig.kindA);
        Assert.Equal(4f, a.Speed, 3);
        Assert.False(food.isMaximumMode);

        evm.OnProductivityBoostEnd.Dispatch();
        Assert.False(a.isMaximumMode);
        // The speed is now that of level 2, bought during the boost, while the capacity falls back
        // to 3 because no hand size was bought.
        Assert.Equal(3f, a.Speed, 3);
        Assert.Equal(3, a.itemContainer.Capacity);
    }

    [Fact]
    public void A_120_second_shift_shows_02_00_counts_down_and_ends_back_at_the_resting_place()
    {
        using var rig = new StaffRig();
        var pads = HirePadsBuilder.Build(rig.world.CreateObject("Row").transform, "Pads", new Vector3(0f, 0f, 4f), Quaternion.Identity,
            new Toyworks.Game.Core.Config.UniqueID("test_room_hire"), new[] { TaskType.ProduceToStall }, ItemType.GrabboToy);
        var pad = pads[0];
        var staff = pad.staff;
        var reporter = staff.workingTimeReporter!;
        int ends = 0;
        staff.OnEndOfShift.AddListener(() => ends++);
        rig.RunFor(0.5);
        Assert.True(pad.IsFree);

        pad.Hire();
        Assert.True(pad.isHired);
        // A hired pad disappears for the length of the shift and comes back when it ends.
        Assert.False(pad.sceneObject.activeSelf);
        rig.RunFor(0.05);
        // Slightly less than 120 s remain by now, so the text does not cut off the fraction, which
        // would give 01:59. In the same way, 118.95 s shows as 01:59 and 58.95 s as 00:59.
        Assert.Equal("02:00", reporter.TimerText);
        rig.RunFor(1.0);
        Assert.Equal("01:59", reporter.TimerText);
        rig.RunFor(60.0);
        Assert.Equal("00:59", reporter.TimerText);
        Assert.Equal(0, ends);

        // Brings the total to about 123 s: the shift ends at 120, and the rest is time to get back
        // to the resting place.
        rig.RunFor(62.0);
        Assert.Equal(1, ends);
        Assert.Equal(0f, staff.hireTime);
        Assert.False(pad.isHired);
        Assert.True(pad.sceneObject.activeSelf);
        // The distance is squared, so 0.1 allows for roughly 0.3 units.
        Assert.True(Vector3.DistanceSquared(staff.transform.position, staff.idleTrans.position) < 0.1f);
        // The free hire of the task type is used up: the pad now asks for an advertisement.
        Assert.False(pad.IsFree);
        Assert.True(rig.Gameplay.freeFirstTimeRewardMap["ProduceToStall"]);
    }

    [Fact]
    public void The_free_hire_is_once_per_task_type_also_for_pads_made_later()
    {
        using var rig = new StaffRig();
        var row = rig.world.CreateObject("Row").transform;
        var id = new Toyworks.Game.Core.Config.UniqueID("test_room_hire");
        var first = HirePadsBuilder.Build(row, "Pads", Vector3.Zero, Quaternion.Identity, id, new[] { TaskType.ProduceToStall, TaskType.ProduceToPacking }, ItemType.GrabboToy);
        rig.RunFor(0.1);
        Assert.True(first[0].IsFree && first[1].IsFree);

        first[0].Hire();
        Assert.True(first[0].isHired);
        // The free hire is used up when the shift starts, and the pad for the other task keeps its
        // own.
        Assert.False(first[0].IsFree);
        Assert.True(first[1].IsFree);

        // These pads are new objects, so they can know of the used hire just through what was
        // saved under the task type.
        var later = HirePadsBuilder.Build(row, "More", new Vector3(0f, 0f, 6f), Quaternion.Identity, id, new[] { TaskType.ProduceToStall, TaskType.ProduceToPacking }, ItemType.GrabboToy);
        Assert.False(later[0].IsFree);
        Assert.True(later[1].IsFree);
        // Without a free hire the pad asks for an advertisement, and the stand-in network grants none.
        later[0].Hire();
        Assert.False(later[0].isHired);
    }

    [Fact]
    public void The_spawner_hires_one_worker_a_second_up_to_the_hire_level_and_more_when_it_rises()
    {
        using var rig = new StaffRig();
        // Hire level 2 stands for 3 workers and level 3 for 5. It is set before the spawner is
        // added, which reads it right away.
        rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].hireLevel = 2;
        var spawnerObj = rig.world.CreateObject("Spawner");
        var spawner = spawnerObj.AddComponent(new WorkerSpawner
        {
            workerTemplate = StaffPrefab.FullTimeTemplate(TaskType.ProduceToStall, ItemType.GrabboToy),
            workerID = rig.kindA,
            spawnTrans = spawnerObj.transform,
        });
        // workerCount is the number to reach, and workers holds those hired so far. The first one
        // comes at once and the others follow a second apart: 1 after 0.5 s, 2 after 1.5 s, 3
        // after 4.5 s.
        Assert.Equal(3, spawner.workerCount);
        Assert.Single(spawner.workers);
        rig.RunFor(0.5);
        Assert.Single(spawner.workers);
        rig.RunFor(1.0);
        Assert.Equal(2, spawner.workers.Count);
        rig.RunFor(3.0);
        Assert.Equal(3, spawner.workers.Count);

        rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].hireLevel = 3;
        // The level of kindA has already risen, but the event names the other kind, so this
        // spawner must not react to it.
        rig.sites.hub.OnWorkerHireUpgrade.Dispatch(rig.kindB);
        Assert.Equal(3, spawner.workers.Count);
        rig.sites.hub.OnWorkerHireUpgrade.Dispatch(rig.kindA);
        // The target rises to 5 at once, while the two missing workers arrive during the next 3 s.
        Assert.Equal(5, spawner.workerCount);
        rig.RunFor(3.0);
        Assert.Equal(5, spawner.workers.Count);
        foreach (var w in spawner.workers)
        {
            Assert.Equal(rig.kindA, w.workerID);
            Assert.Equal(StaffType.FullTime, w.staffType);
        }
    }
}
