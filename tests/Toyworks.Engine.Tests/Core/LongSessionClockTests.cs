using System.Collections;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Core;

/// <summary>A session that has run for days: the clock keeps counting and every scheduler keeps its timing.</summary>
public sealed class LongSessionClockTests
{
    // 2^19 s, where a float clock fed sixtieths of a second stops moving (about 145 hours at 60 frames a second).
    const double Start = 524_288.0;

    readonly TestWorld _t = new();

    sealed class Waiter : Component
    {
        public readonly List<long> resumedAt = new();

        public IEnumerator WaitTwice()
        {
            yield return Yielders.Get(1f);
            resumedAt.Add(world.time.frameCount);
            yield return new WaitForSecondsRealtime(2f);
            resumedAt.Add(world.time.frameCount);
        }
    }

    [Fact]
    public void Past_two_to_the_nineteen_seconds_the_clock_advances_by_every_frame_and_waits_fire_on_time()
    {
        _t.time.SetElapsed(Start, Start);
        var waiter = _t.Add<Waiter>();
        long first = _t.time.frameCount;
        waiter.StartRoutine(waiter.WaitTwice());
        int delayed = 0;
        _t.world.tweens.DelayedCall(0.5f, () => delayed++);
        var moved = _t.Object("Moved");
        _t.world.tweens.Move(moved.transform, new System.Numerics.Vector3(3f, 0f, 0f), 1f);

        _t.Frames(30);
        Assert.Equal(1, delayed);
        _t.Frames(30);
        Assert.Equal(new[] { first + 60 }, waiter.resumedAt);
        Assert.Equal(3f, moved.transform.position.X, 4);
        _t.Frames(120);
        Assert.Equal(new[] { first + 60, first + 180 }, waiter.resumedAt);

        // 180 frames of 1/60 s: three seconds, in the double values and (to float precision) in the float views.
        Assert.Equal(Start + 3.0, _t.time.timeAsDouble, 6);
        Assert.Equal(Start + 3.0, _t.time.unscaledTimeAsDouble, 6);
        Assert.Equal((float)(Start + 3.0), _t.time.time);
    }

    [Fact]
    public void A_day_and_a_half_of_frames_add_up_without_drift()
    {
        // 36 h at 60 frames a second, ticked for real: a float sum of the frames would be about 4 % short.
        for (int i = 0; i < 36 * 3600 * 60; i++) _t.time.Advance(TestWorld.Frame);
        Assert.Equal(36 * 3600.0, _t.time.timeAsDouble, 0);
    }
}
