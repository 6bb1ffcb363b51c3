/*
 * Checks how background work returns to the world: Run executes it on another thread or inline,
 * depending on the backgroundWork option, and the next Tick passes the finished task to the
 * callback. Both tests cover both modes and await the queued task before ticking, so the result is
 * ready by then.
 */
using Toyworks.Engine.Core;

namespace Toyworks.Engine.Tests.Core;

public class BackgroundWorkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_result_comes_back_on_the_ticking_thread_at_the_next_tick_and_the_work_sees_no_world(bool threaded)
    {
        // The variable seenByWork starts as the world, so finding null later proves that the work
        // ran and overwrote it.
        var world = new World(new WorldOptions { logSink = new MemoryLogSink(), backgroundWork = threaded });
        World? seenByWork = world;
        bool ranInline = false;
        using var returned = new ManualResetEventSlim();
        Task<int>? received = null;
        int receivedOn = -1;

        var queued = world.background.Run(() =>
        {
            seenByWork = World.Current;
            // Off the frame, the work can wait for the caller to have gone on; inline, it is done before Run returns.
            if (threaded) returned.Wait(TimeSpan.FromSeconds(30));
            ranInline = !returned.IsSet;
            return 42;
        }, task =>
        {
            received = task;
            receivedOn = Environment.CurrentManagedThreadId;
        });
        returned.Set();
        await queued.WaitAsync(TimeSpan.FromSeconds(30));

        // The work is finished here, yet the callback must still wait for the tick.
        Assert.Null(received);
        Assert.Null(seenByWork);
        Assert.Equal(!threaded, ranInline);
        // The await may have resumed on another thread, so the callback's thread is compared with
        // the one that calls Tick.
        world.Tick(1f / 60f);
        Assert.Equal(Environment.CurrentManagedThreadId, receivedOn);
        Assert.Same(world, World.Current);
        Assert.Equal(42, await received!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Work_that_throws_hands_over_a_faulted_task_instead_of_failing_the_frame(bool threaded)
    {
        var world = new World(new WorldOptions { logSink = new MemoryLogSink(), backgroundWork = threaded });
        Task<int>? received = null;
        // The exception travels in the task given to the callback; awaiting queued must not
        // rethrow it.
        var queued = world.background.Run<int>(() => throw new IOException("disk gone"), task => received = task);
        await queued.WaitAsync(TimeSpan.FromSeconds(30));

        world.Tick(1f / 60f);
        Assert.True(received!.IsFaulted);
        Assert.Equal("disk gone", received.Exception!.GetBaseException().Message);
    }
}
