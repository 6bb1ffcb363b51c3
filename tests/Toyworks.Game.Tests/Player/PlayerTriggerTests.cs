/*
 * Checks how regions and touchable workers react to the player's body as it moves. Each test
 * builds a PlayerRig, places a pad or worker along the x axis, pushes the stick and lets simulated
 * time run, then compares event counts. Listeners must be attached before time runs, because the
 * counts start from zero and miss anything raised earlier. The region tag picks the rule under
 * test: plain regions react to crossing, stop regions to standing still inside.
 */
using Toyworks.Game.Player;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Player;

public class PlayerTriggerTests
{
    sealed class Counter
    {
        public int enters, exits;

        public Counter(Region region)
        {
            region.OnPlayerEnter.AddListener(() => enters++);
            region.OnPlayerExit.AddListener(() => exits++);
        }
    }

    [Fact]
    public void Walking_across_a_region_enters_it_and_leaves_it_once_each()
    {
        using var rig = new PlayerRig();
        var pad = rig.Pad<Region>(new Vector3(3f, 0f, 0f), Region.RegionTag);
        var seen = new Counter(pad);

        rig.stick.Push(1f, 0f);
        rig.RunFor(0.6);
        // At 4 units per second the player is at about x = 2.4, within the pad but not yet past
        // it, so only the enter has fired.
        Assert.Equal((1, 0), (seen.enters, seen.exits));
        rig.RunFor(1.5);

        Assert.Equal((1, 1), (seen.enters, seen.exits));
    }

    [Fact]
    public void Walking_through_a_stop_region_without_stopping_never_enters_it()
    {
        using var rig = new PlayerRig();
        var pad = rig.Pad<Region>(new Vector3(3f, 0f, 0f), Region.StopRegionTag);
        var seen = new Counter(pad);

        rig.stick.Push(1f, 0f);
        rig.RunFor(2.5);

        // Proves the player really went past the pad at x = 3; without it, zero events could just
        // mean the walk fell short.
        Assert.True(rig.Position.X > 5f);
        Assert.Equal((0, 0), (seen.enters, seen.exits));
        Assert.Equal(Vector3.One, pad.transform.localScale);
    }

    [Fact]
    public void Stopping_inside_a_stop_region_enters_it_and_starting_to_walk_leaves_it()
    {
        using var rig = new PlayerRig();
        var pad = rig.Pad<Region>(new Vector3(3f, 0f, 0f), Region.StopRegionTag, size: 3f);
        var seen = new Counter(pad);

        rig.stick.Push(1f, 0f);
        rig.RunFor(0.75); // 3 units at 4 per second: the middle of the pad
        rig.stick.Release();
        rig.RunFor(0.5);
        Assert.Equal((1, 0), (seen.enters, seen.exits));

        // A light sideways push counts as walking, so the region is left although the player is
        // still within its volume.
        rig.stick.Push(0f, 0.2f);
        rig.RunFor(0.1);
        Assert.Equal((1, 1), (seen.enters, seen.exits));
        rig.stick.Release();
        rig.RunFor(0.1);
        Assert.Equal((2, 1), (seen.enters, seen.exits));

        // Walking off: the start of the walk is the exit; leaving the volume adds none, and later stops enter nothing.
        rig.stick.Push(1f, 0f);
        // Up to 6 units of walking from x = 3, well past the pad's edge at 4.5.
        rig.RunFor(1.5);
        rig.stick.Release();
        rig.RunFor(0.5);
        Assert.Equal((2, 2), (seen.enters, seen.exits));
    }

    [Fact]
    public void A_player_placed_standing_in_a_stop_region_is_inside_at_once()
    {
        using var rig = new PlayerRig();
        var pad = rig.Pad<Region>(Vector3.Zero, Region.StopRegionTag);
        var seen = new Counter(pad);
        rig.RunFor(0.1);

        Assert.Equal((1, 0), (seen.enters, seen.exits));
    }

    /// <summary>
    /// Stands in for a touchable worker: the test sets whether it takes touches, and it counts the
    /// interactions it receives.
    /// </summary>
    sealed class Worker : Component, IPlayerTouchable
    {
        public bool accepts;
        public int touches;

        public bool AcceptsPlayerTouch => accepts;

        public void PlayerInteract() => touches++;
    }

    // whether the worker takes touches; touches counted by the player and by the worker
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Touching_a_production_worker_counts_only_when_it_takes_the_touch(bool accepts, int touches)
    {
        using var rig = new PlayerRig();
        var obj = rig.world.CreateObject("Worker");
        obj.tag = Toyworks.Game.Player.Player.ProduceWorkerTag;
        obj.transform.position = new Vector3(2f, 0f, 0f);
        obj.AddComponent(new Toyworks.Engine.Physics.SphereCollider { isTrigger = true, radius = 0.5f, center = new Vector3(0f, 0.5f, 0f) });
        var worker = obj.AddComponent(new Worker { accepts = accepts });

        rig.stick.Push(1f, 0f);
        // About 4 units of travel carries the player right through the trigger sphere around x =
        // 2.
        rig.RunFor(1.0);

        Assert.Equal(touches, rig.player.workerInteractCount);
        Assert.Equal(touches, worker.touches);
    }
}
