using System.Collections;
using Toyworks.Engine.Relays;

namespace Toyworks.Engine.Tests.Core;

/// <summary>
/// What is used for the first time long after start-up (a pooled character's first arrival, the most tweens or
/// routines ever running at once) must not make garbage in that frame: the allocation belongs to set-up. Counted in
/// bytes, never timed.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class FirstUseAllocationTests
{
    sealed class Counter
    {
        public int heard;
        public void Hear() => heard++;
    }

    /// <summary>A routine that waits one frame, reused so that starting it allocates no enumerator.</summary>
    sealed class OneFrame : IEnumerator
    {
        int _step;
        public object? Current => null;
        public bool MoveNext() => _step++ == 0;
        public void Reset() => _step = 0;
    }

    [Fact]
    public void The_first_dispatch_of_a_relay_allocates_nothing()
    {
        var counter = new Counter();
        Action persistent = counter.Hear, once = () => counter.heard += 10;
        Relay Listened()
        {
            var relay = new Relay();
            relay.AddListener(persistent);
            relay.AddOnce(once);
            return relay;
        }
        // Another relay first, so that the code has run once and only the new relay's own first dispatch is counted.
        Listened().Dispatch();
        var relay = Listened();
        Action dispatch = relay.Dispatch;

        Assert.Equal(0, TestWorld.AllocatedBy(dispatch));
        Assert.Equal(22, counter.heard);
    }

    [Fact]
    public void A_new_world_runs_its_first_few_dozen_tweens_and_routines_without_making_records()
    {
        var t = new TestWorld();
        var host = t.Add<Host>();
        var runs = new OneFrame[40];
        for (int i = 0; i < runs.Length; i++) runs[i] = new OneFrame();
        Action nothing = static () => { };

        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 0; i < 40; i++) t.world.tweens.DelayedCall(1f, nothing).SetTarget(host);
            for (int i = 0; i < runs.Length; i++) t.world.routines.Start(host, runs[i]);
        });

        // A handle per started routine is the starter's own (it keeps it, or reuses an ended one); nothing else is made.
        Assert.True(bytes <= runs.Length * 64, $"{bytes} B for 40 tweens and 40 routines");
        Assert.Equal(40, t.world.tweens.activeCount);
        Assert.Equal(40, t.world.routines.runningCount);
    }
}
