/*
 * Checks when StartRoutine rebinds a handle passed in for reuse: only once its run has ended, and
 * only for the owner that started it.
 */
using System.Collections;
using Toyworks.Engine.Routines;

namespace Toyworks.Engine.Tests.Routines;

public class HandleReuseTests
{
    static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    [Fact]
    public void An_ended_handle_of_the_same_owner_is_bound_to_the_next_run_and_a_running_one_never_is()
    {
        var t = new TestWorld();
        var owner = t.Add<Host>();
        var other = t.Add<Host>("Other");

        var first = owner.StartRoutine(Frames(2), reuse: null);
        var whileRunning = owner.StartRoutine(Frames(2), first);
        Assert.NotSame(first, whileRunning);

        // The start runs to the first yield, tick 1 to the second, and tick 2 ends the loop, so
        // three frames leave the handle ended.
        t.Frames(3);
        Assert.False(first.isRunning);
        var again = owner.StartRoutine(Frames(2), first, "again");
        Assert.Same(first, again);
        Assert.True(again.isRunning);
        Assert.Equal("again", again.tag);

        t.Frames(3);
        Assert.NotSame(first, other.StartRoutine(Frames(1), first));
    }
}
