/*
 * Checks how a walk given with GoTo ends: when the callback runs, where the walker stops and what
 * state the agent is left in. A test places a walker and a marker on a NavRig, calls GoTo, runs
 * the world for longer than the walk needs, and then compares positions and the number of
 * callbacks. Tests about interrupted walks run a shorter time first, so that the second order
 * arrives while the first walk is under way.
 */
namespace Toyworks.Game.Tests.Characters;

public class QVNavAgentTests
{
    [Fact]
    public void A_second_GoTo_drops_the_first_callback_and_fires_its_own_once_at_the_second_target()
    {
        var rig = new NavRig();
        var walker = rig.Walker("customer", new Vector3(-5f, 0f, 0f));
        var first = rig.Marker("first", new Vector3(5f, 0f, 0f));
        var second = rig.Marker("second", new Vector3(-5f, 0f, 6f));
        var calls = new List<string>();

        walker.GoTo(first, () => calls.Add("first"));
        // The first target is 10 units off and the speed is 4, so after half a second the walker
        // is still far from arriving.
        rig.RunFor(0.5);
        // The text records the distance at the moment of the call, so a callback that came too
        // early would show a larger number than the default stopping distance of 0.5.
        walker.GoTo(second, () => calls.Add("second:" + NavRig.FlatDistance(walker.transform.position, second.position).ToString("0.0")));
        rig.RunFor(8.0);

        // Comparing the whole list covers three things at once: no "first" entry, a single
        // "second" entry, and the distance in it.
        Assert.Equal(["second:0.5"], calls);
    }

    [Fact]
    public void Standing_at_the_target_after_arriving_does_not_call_back_again()
    {
        var rig = new NavRig();
        var walker = rig.Walker("staff", Vector3.Zero);
        int arrivals = 0;
        walker.GoTo(rig.Marker("stall", new Vector3(3f, 0f, 0f)), () => arrivals++);

        rig.RunFor(5.0);
        Assert.Equal(1, arrivals);
        Assert.False(walker.isWalking);
        // The walker stays within reach of the stall for these three seconds, which is where a
        // repeated arrival would show up.
        rig.RunFor(3.0);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void A_snapping_walk_ends_within_a_tenth_and_restores_the_stopping_distance_after_the_callback()
    {
        var rig = new NavRig();
        var walker = rig.Walker("vip", Vector3.Zero, stoppingDistance: 1.5f);
        var seat = rig.Marker("seat", new Vector3(4f, 0f, 3f));
        // Both start at -1, a value the checks below reject, so the test also fails if the
        // callback never runs.
        float stoppingSeenByCallback = -1f, distanceAtArrival = -1f;

        walker.GoTo(seat, () =>
        {
            // Read inside the callback because the snapping distance of 0.1 is still set at that
            // point; once the walk is over, the agent has its own 1.5 back.
            stoppingSeenByCallback = walker.agent!.stoppingDistance;
            distanceAtArrival = NavRig.FlatDistance(walker.transform.position, seat.position);
        }, snapDestination: true);
        rig.RunFor(6.0);

        Assert.Equal(0.1f, stoppingSeenByCallback);
        Assert.InRange(distanceAtArrival, 0f, 0.1f + 1e-3f);
        Assert.Equal(1.5f, walker.agent!.stoppingDistance);
    }

    [Fact]
    public void A_plain_walk_after_a_snapping_one_that_was_abandoned_stops_at_the_scene_distance()
    {
        var rig = new NavRig();
        var walker = rig.Walker("staff", Vector3.Zero, stoppingDistance: 1.5f);
        walker.GoTo(rig.Marker("a", new Vector3(6f, 0f, 0f)), null, snapDestination: true);
        // Six units at speed 4 take at least 1.5 s, so the snapping walk is cut off before it can
        // restore the distance by arriving.
        rig.RunFor(0.3);
        walker.GoTo(rig.Marker("b", new Vector3(0f, 0f, 6f)));

        // No time runs after the second GoTo, so that call itself has to put 1.5 back.
        Assert.Equal(1.5f, walker.agent!.stoppingDistance);
    }

    // whether the walk follows its target; which target position the walker ends next to
    public static readonly TheoryData<bool, bool> MovingTargets = new()
    {
        { false, false },
        { true, true },
    };

    [Theory]
    [MemberData(nameof(MovingTargets))]
    public void A_moving_target_is_followed_only_when_asked(bool movingTarget, bool endsAtNewPlace)
    {
        var rig = new NavRig();
        var walker = rig.Walker("worker", new Vector3(-6f, 0f, 0f), stoppingDistance: 0.3f, movingTarget: movingTarget);
        var target = rig.Marker("player", new Vector3(6f, 0f, 0f));
        // Keeps the old place, because target.position is overwritten during the walk.
        var start = target.position;
        int arrivals = 0;

        walker.GoTo(target, () => arrivals++);
        rig.RunFor(0.5);
        // Moved while the walker is still on its way. The old and the new place are 8 units apart,
        // so ending within 0.31 of one rules out the other.
        target.position = new Vector3(6f, 0f, 8f);
        rig.RunFor(10.0);

        var expected = endsAtNewPlace ? target.position : start;
        Assert.InRange(NavRig.FlatDistance(walker.transform.position, expected), 0f, 0.31f);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void An_agent_that_idles_switched_off_is_switched_on_again_by_the_next_walk()
    {
        var rig = new NavRig();
        var walker = rig.Walker("customer", Vector3.Zero);
        walker.disableAgentWhenIdle = true;
        walker.GoTo(rig.Marker("a", new Vector3(2f, 0f, 0f)));
        rig.RunFor(3.0);
        // The walk of 2 units is over within the 3 s, and the agent has been switched off after
        // it.
        Assert.False(walker.agent!.enabled);

        int arrivals = 0;
        walker.GoTo(rig.Marker("b", new Vector3(-3f, 0f, 0f)), () => arrivals++);
        rig.RunFor(4.0);
        Assert.Equal(1, arrivals);
        // Coming from the right, the walker stops about 0.5 short of -3, near -2.5; the upper
        // bound leaves 0.1 to spare.
        Assert.InRange(walker.transform.position.X, -3f, -2.4f);
    }

    /// <summary>
    /// Three workers sent to one pick-up point cannot all come within the stopping distance of it: their bodies keep
    /// them apart. Each arrives once it has stood in reach for a moment without getting closer, instead of all three
    /// pushing round the point for good.
    /// </summary>
    [Fact]
    public void Walkers_sent_to_one_point_all_arrive_close_to_it_instead_of_pushing_round_it_forever()
    {
        var rig = new NavRig();
        var pad = rig.Marker("pad", new Vector3(0f, 0f, 0f));
        var walkers = new[]
        {
            rig.Walker("a", new Vector3(-6f, 0f, 0f), stoppingDistance: 0.3f),
            rig.Walker("b", new Vector3(6f, 0f, 0.5f), stoppingDistance: 0.3f),
            rig.Walker("c", new Vector3(0f, 0f, 6f), stoppingDistance: 0.3f),
        };
        var arrivals = new int[walkers.Length];
        for (int i = 0; i < walkers.Length; i++)
        {
            // The callbacks run after the loop has ended. They would all see i at 3, outside the
            // array, if they captured it instead of a copy made in each pass.
            int k = i;
            walkers[i].GoTo(pad, () => arrivals[k]++);
        }
        rig.RunFor(12.0);

        Assert.Equal([1, 1, 1], arrivals);
        // The allowed distance is the stopping distance plus two body radii, the room taken up
        // when another walker stands between this one and the pad, plus a small margin.
        foreach (var w in walkers)
            Assert.InRange(NavRig.FlatDistance(w.transform.position, pad.position), 0f, 0.3f + 2f * w.agent!.radius + 0.05f);
    }
}
