/*
 * Checks the queue that carries work from other threads to the thread that ticks the world.
 * Posting only stores an action; the next Tick runs what was waiting when it began draining, in
 * posting order, and logs an action's exception instead of letting it escape.
 */
using Toyworks.Engine.Core;

namespace Toyworks.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public async Task Work_posted_from_a_background_task_runs_on_the_next_tick_on_the_ticking_thread()
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink() });
        int ranOn = -1;
        await Task.Run(() => world.mainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // Read after the await, since the test may resume on another thread than it started on;
        // the Tick below runs on this one.
        int tickThread = Environment.CurrentManagedThreadId;

        Assert.Equal(-1, ranOn);
        world.Tick(1f / 60f);
        Assert.Equal(tickThread, ranOn);
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_following_tick_and_a_failure_does_not_stop_the_rest()
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { logSink = log });
        var order = new List<string>();
        world.mainThread.Post(() =>
        {
            order.Add("first");
            world.mainThread.Post(() => order.Add("posted while draining"));
        });
        world.mainThread.Post(() => throw new InvalidOperationException("boom"));
        world.mainThread.Post(() => order.Add("after the failure"));

        world.Tick(1f / 60f);
        Assert.Equal(["first", "after the failure"], order);
        Assert.True(log.Contains("boom"));
        world.Tick(1f / 60f);
        // Posted during the first drain, it is missing from that tick's list and comes last after
        // the second.
        Assert.Equal("posted while draining", order[^1]);
    }
}
