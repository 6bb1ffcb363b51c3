/*
 * Plays a puff effect, runs the world past its duration and checks that it goes back to its pool
 * and is used again.
 */
using Toyworks.Game.Fx;

namespace Toyworks.Game.Tests.Characters.Models;

public sealed class PoofFxTests
{
    readonly World _world = new(new WorldOptions
    {
        clock = new FakeClock(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero)),
        logSink = new MemoryLogSink(),
    });

    [Fact]
    public void A_puff_plays_where_asked_and_returns_to_the_poof_pool_when_done()
    {
        var puff = Effects.PlayPoofFx(_world, new Vector3(2f, 0.5f, -1f));
        var pool = _world.pools.GetPool("PoofFx")!;
        Assert.Equal(new Vector3(2f, 0.5f, -1f), puff.transform.position);
        Assert.True(puff.isPlaying);
        Assert.Equal(1, pool.spawnedCount);

        // The extra 0.05 s is three frames, so rounding cannot end the run too early.
        _world.RunFor(puff.durationSeconds + 0.05, 1f / 60f);
        Assert.False(puff.isPlaying);
        Assert.Equal(0, pool.spawnedCount);
        // Getting the same object proves reuse.
        Assert.Same(puff, Effects.PlayPoofFx(_world, Vector3.Zero));
    }
}
