/*
 * Follows a ParticleBurst from spawning out of a named pool, through playing, to its return to
 * that pool, and checks its particles, its reuse and its seeds. SpawnAndPlay is the common way in
 * for the pooled tests, which then advance the TestWorld by a chosen time and look at the burst
 * and the pool. The times are picked around the prefab's lifetimes of 0.4 to 0.6 seconds.
 */
using System.Numerics;
using Toyworks.Engine.Particles;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Particles;

[Collection(AllocationCounting.Name)]
public sealed class ParticleBurstTests
{
    /// <summary>
    /// Used both to spawn and as the burst's returnToPool, so the burst goes back to the very pool
    /// the tests inspect.
    /// </summary>
    const string PoolName = "PoofFx";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with a fresh world
    /// and fresh pools.
    /// </summary>
    readonly TestWorld _t = new();

    static readonly Prefab Puff = new("Puff", static o => o.AddComponent(new ParticleBurst
    {
        count = 8,
        lifetimeMin = 0.4f,
        lifetimeMax = 0.6f,
        returnToPool = PoolName,
        seed = 7,
    }));

    ParticleBurst SpawnAndPlay()
    {
        var burst = _t.world.pools.Spawn(Puff, PoolName, new Vector3(1f, 0f, 2f), Quaternion.Identity).GetComponent<ParticleBurst>()!;
        burst.Play();
        return burst;
    }

    [Fact]
    public void A_burst_plays_until_its_longest_lifetime_then_goes_back_to_its_pool()
    {
        var burst = SpawnAndPlay();
        int stops = 0;
        burst.stopped = _ => stops++;
        var pool = _t.world.pools.GetPool(PoolName)!;

        Assert.InRange(burst.durationSeconds, 0.4f, 0.6f);
        // Just short of the minimum lifetime of 0.4, so all 8 particles must still be alive.
        _t.RunFor(0.39);
        Assert.True(burst.isPlaying);
        Assert.Equal(8, burst.aliveCount);
        Assert.Equal(1, pool.spawnedCount);

        // Runs out the time that is left plus one frame, because time advances in whole frames and
        // could otherwise stop just short of the end.
        _t.RunFor(burst.durationSeconds - burst.elapsedSeconds + TestWorld.Frame);
        Assert.False(burst.isPlaying);
        Assert.Equal(1, stops);
        Assert.Equal(0, pool.spawnedCount);
        Assert.Equal(1, pool.availableCount);
        Assert.False(burst.sceneObject.activeSelf);
    }

    [Fact]
    public void Particles_spread_out_and_shrink_to_the_end_scale()
    {
        var burst = SpawnAndPlay();
        // Without gravity, the distance checked below can come only from the particles' own launch
        // speed.
        burst.gravity = Vector3.Zero;
        var renderers = new List<MeshRenderer>();
        burst.sceneObject.GetComponentsInChildren(renderers);
        Assert.Equal(8, renderers.Count);
        Assert.All(renderers, r => Assert.Same(ParticleBurst.defaultCube, r.mesh));

        // Still below the shortest lifetime, so no particle may have been hidden yet.
        _t.RunFor(0.35);
        foreach (var r in renderers)
        {
            Assert.True(r.visible);
            Assert.True(r.transform.localPosition.Length() > 0.2f, "every particle has left the origin");
            Assert.True(r.transform.localScale.X < burst.startScale, "every particle has shrunk toward the end scale of 0");
        }
    }

    [Fact]
    public void A_reused_burst_plays_again_and_its_frames_allocate_nothing()
    {
        var first = SpawnAndPlay();
        _t.RunFor(0.7);
        Assert.False(first.isPlaying);
        // 0.7 seconds outlasts the longest lifetime, so the first burst is back and the pool must
        // hand out that same instance. This second play also warms up the reuse path before it is
        // measured.
        Assert.Same(first, SpawnAndPlay());
        _t.RunFor(0.7);

        // The measured part spans a whole cycle of spawn, play and return; the spawned count of 0
        // afterwards shows that the burst finished within the 45 frames.
        long bytes = TestWorld.AllocatedBy(() =>
        {
            var again = SpawnAndPlay();
            Assert.Same(first, again);
            for (int i = 0; i < 45; i++) _t.Tick();
        });
        Assert.Equal(0, bytes);
        Assert.Equal(0, _t.world.pools.GetPool(PoolName)!.spawnedCount);
    }

    [Fact]
    public void Bursts_without_a_seed_are_numbered_per_world_so_every_world_gets_the_same_effects()
    {
        static uint[] SeedsOfANewWorld()
        {
            var t = new TestWorld();
            var seeds = new uint[3];
            for (int i = 0; i < seeds.Length; i++) seeds[i] = t.Add<ParticleBurst>().seed;
            return seeds;
        }

        var first = SeedsOfANewWorld();
        Assert.Equal(3, first.Distinct().Count());
        // A second world must repeat the first one's seeds in the same order, which a counter
        // shared by the whole process would not do.
        Assert.Equal(first, SeedsOfANewWorld());
    }
}
