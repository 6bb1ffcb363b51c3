/*
 * Exercises the pools of a test world from the outside: copies are spawned by prefab and pool
 * name, handed back under the same name, and checked for hook order, parenting, counts and reuse.
 * Bill logs its lifecycle as text so that order can be asserted, while Coin only counts, which
 * lets it serve where allocation is measured. A pool is looked up only after a Spawn or Preload
 * has used its name. Cart calls the pools from inside its own hooks, which covers re-entry.
 */
using System.Numerics;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Pools;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. RelayTests carries the
/// same collection name, and both classes assert on measured allocations.
/// </summary>
[Collection(AllocationCounting.Name)]
public sealed class PoolTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// world and exact counts such as (0, 1) can be asserted.
    /// </summary>
    readonly TestWorld _t = new();
    PoolManager Pools => _t.world.pools;

    sealed class Bill : Component, IPoolable
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Captured inside Awake, so a test can tell that the position was already set when Awake
        /// ran and not merely by the time Spawn returned.
        /// </summary>
        public Vector3 positionAtAwake;

        protected internal override void Awake()
        {
            calls.Add("Awake");
            positionAtAwake = transform.position;
        }

        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        /// <summary>
        /// The active flag goes into the logged text, so one comparison of the list checks both the
        /// order of the hooks and the state of the object during each.
        /// </summary>
        public void OnSpawned() => calls.Add($"OnSpawned active={sceneObject.activeInHierarchy}");
        public void OnDespawned() => calls.Add($"OnDespawned active={sceneObject.activeInHierarchy}");
    }

    static readonly Prefab BillPrefab = new("Money", o => o.AddComponent<Bill>());

    sealed class Coin : Component, IPoolable
    {
        public int spawned;
        public int despawned;
        public void OnSpawned() => spawned++;
        public void OnDespawned() => despawned++;
    }

    /// <summary>
    /// The component sits on a child, not on the root, so its counters move only if the pool's
    /// hooks reach below the spawned object itself.
    /// </summary>
    static readonly Prefab CoinPrefab = new("Coin", o => o.CreateChild("model").AddComponent<Coin>());

    [Fact]
    public void A_spawned_copy_is_named_after_its_prefab_placed_activated_and_told()
    {
        var at = new Vector3(1f, 2f, 3f);
        var obj = Pools.Spawn(BillPrefab, "Money", at, Quaternion.Identity, null);

        var bill = obj.GetComponent<Bill>()!;
        Assert.Equal("Money(Clone)", obj.name);
        Assert.True(obj.activeInHierarchy);
        Assert.Equal(at, bill.positionAtAwake);
        // The whole list is compared, so an extra or repeated hook fails too. OnSpawned must come
        // last, when the object is already active.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned active=True" }, bill.calls);
        Assert.Equal(1, Pools.GetPool("Money")!.spawnedCount);
    }

    [Fact]
    public void A_returned_copy_is_told_deactivated_parked_under_the_pool_and_reused()
    {
        var first = Pools.Spawn(BillPrefab, "Money", Vector3.Zero, Quaternion.Identity, null);
        var bill = first.GetComponent<Bill>()!;
        // Drops the entries made by spawning, so that the list below holds only what the return
        // causes.
        bill.calls.Clear();

        Pools.Despawn(first, "Money");

        var pool = Pools.GetPool("Money")!;
        // OnDespawned has to run while the copy is still active, before the deactivation that
        // raises OnDisable.
        Assert.Equal(new[] { "OnDespawned active=True", "OnDisable" }, bill.calls);
        Assert.False(first.activeSelf);
        Assert.Same(pool.holder, first.transform.parent);
        Assert.Equal((0, 1), (pool.spawnedCount, pool.availableCount));

        var parent = _t.Object("stack").transform;
        var again = Pools.Spawn(BillPrefab, "Money", new Vector3(0f, 5f, 0f), Quaternion.Identity, parent);

        // Identity shows that the parked copy was reused; the new parent and position must replace
        // those it had under the holder.
        Assert.Same(first, again);
        Assert.Same(parent, again.transform.parent);
        Assert.Equal(new Vector3(0f, 5f, 0f), again.transform.position);
        Assert.Equal((1, 0), (pool.spawnedCount, pool.availableCount));
    }

    [Fact]
    public void Handing_a_copy_back_twice_throws()
    {
        var obj = Pools.Spawn(BillPrefab, "Money", Vector3.Zero, Quaternion.Identity, null);
        Pools.Despawn(obj, "Money");

        var e = Assert.Throws<InvalidOperationException>(() => Pools.Despawn(obj, "Money"));

        Assert.Contains("handed back twice", e.Message);
    }

    [Fact]
    public void Handing_back_an_object_the_pool_did_not_give_out_throws()
    {
        // Creates the pool first, so the exception below concerns the object and not an unknown
        // pool name. The stranger bears the name a real copy would have, which must not be enough
        // for it to be accepted.
        Pools.Preload(BillPrefab, "Money", 1);
        var stranger = _t.Object("Money(Clone)");

        var e = Assert.Throws<InvalidOperationException>(() => Pools.Despawn(stranger, "Money"));

        Assert.Contains("was not spawned from pool 'Money'", e.Message);
    }

    [Fact]
    public void Preloaded_copies_wait_inactive_and_awake_only_when_first_spawned()
    {
        Pools.Preload(BillPrefab, "Money", 3);
        var pool = Pools.GetPool("Money")!;
        Assert.Equal(3, pool.availableCount);

        var obj = Pools.Spawn(BillPrefab, "Money", new Vector3(4f, 0f, 0f), Quaternion.Identity, null);

        // Preload built this copy before any position was known. Seeing (4, 0, 0) in Awake proves
        // that Awake waited for the first spawn.
        Assert.Equal(new Vector3(4f, 0f, 0f), obj.GetComponent<Bill>()!.positionAtAwake);
        Assert.Equal((1, 2), (pool.spawnedCount, pool.availableCount));
    }

    [Fact]
    public void A_scene_load_takes_the_pooled_copies_with_it_and_the_pool_carries_on()
    {
        _t.world.scenes.Register(new SceneDefinition(1, "Map1", static (_, _) => { }));
        var kept = Pools.Spawn(BillPrefab, "Money", Vector3.Zero, Quaternion.Identity, null);
        // Leaves one copy parked in the pool before the load, so the next Spawn would be handed a
        // destroyed object if the pool still counted on it.
        Pools.Despawn(kept, "Money");

        _t.world.scenes.LoadScene(1);
        var fresh = Pools.Spawn(BillPrefab, "Money", Vector3.Zero, Quaternion.Identity, null);

        Assert.True(kept.isDestroyed);
        Assert.NotSame(kept, fresh);
        Assert.Same(_t.world.scenes.activeScene, fresh.scene);
        Pools.Despawn(fresh, "Money");
        // Checked after a further return, so the pool must have a live holder to park the fresh
        // copy under.
        Assert.False(Pools.GetPool("Money")!.holder!.sceneObject.isDestroyed);
    }
    [Fact]
    public void A_copy_moved_under_its_holder_before_it_is_handed_back_still_hears_OnDespawned()
    {
        var obj = Pools.Spawn(BillPrefab, "Money", Vector3.Zero, Quaternion.Identity, null);
        var bill = obj.GetComponent<Bill>()!;
        // Under the holder the copy is no longer active in the hierarchy, as the expected text
        // shows, so the hook must not depend on the object being active.
        obj.transform.SetParent(Pools.GetHolder("Money"), false);

        Pools.Despawn(obj, "Money");

        Assert.Contains("OnDespawned active=False", bill.calls);
    }

    [Fact]
    public void Spawning_from_and_returning_to_a_warm_pool_allocates_nothing()
    {
        var parent = _t.Object("shelf").transform;
        Pools.Preload(CoinPrefab, "Coin", 4);
        Pools.Despawn(Pools.Spawn(CoinPrefab, "Coin", Vector3.One, Quaternion.Identity, parent), "Coin"); // warms the shelf's child list
        SceneObject last = null!;

        long bytes = TestWorld.AllocatedBy(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A different position on each round, so every spawn has a placement to apply
                // instead of repeating the last one.
                last = Pools.Spawn(CoinPrefab, "Coin", new Vector3(i, 0f, 0f), Quaternion.Identity, parent);
                Pools.Despawn(last, "Coin");
            }
        });

        Assert.Equal(0, bytes);
        // One warming spawn plus 100 in the loop gives 101, which also shows that the same one of
        // the four preloaded copies came back each time. The copy has been returned by now, hence
        // the search through inactive objects.
        Assert.Equal(101, last.GetComponentInChildren<Coin>(includeInactive: true)!.spawned);
    }

    // A cart that fills itself from the coin pool when spawned and hands its coin back when despawned, with a
    // counting component of its own on a child, told after the cart's hook has used the pool.
    sealed class Cart : Component, IPoolable
    {
        public SceneObject? held;
        public void OnSpawned() => held = world.pools.Spawn(CoinPrefab, "Coin", Vector3.Zero, Quaternion.Identity, null);

        public void OnDespawned()
        {
            // The field is cleared after the return, so a later OnDespawned without a new spawn
            // does not hand the same coin back twice, which would throw.
            if (held != null) world.pools.Despawn(held, "Coin");
            held = null;
        }
    }

    static readonly Prefab CartPrefab = new("Cart", o =>
    {
        o.AddComponent<Cart>();
        o.CreateChild("wheel").AddComponent<Coin>();
    });

    [Fact]
    public void A_hook_that_spawns_or_returns_other_copies_leaves_every_component_of_its_own_copy_told()
    {
        var cart = Pools.Spawn(CartPrefab, "Cart", Vector3.Zero, Quaternion.Identity, null);
        var wheel = cart.GetComponentInChildren<Coin>()!;
        // Fetched before the cart is returned, because the cart's OnDespawned sets its field to
        // null.
        var held = cart.GetComponent<Cart>()!.held!.GetComponentInChildren<Coin>()!;
        Assert.Equal(1, wheel.spawned);
        Assert.Equal(1, held.spawned);

        Pools.Despawn(cart, "Cart");

        Assert.Equal(1, wheel.despawned);
        Assert.Equal(1, held.despawned);
        // Only the held coin came from the Coin pool. The wheel's Coin component is part of the
        // cart's own copy and returns with it.
        Assert.Equal(1, Pools.GetPool("Coin")!.availableCount);
        Assert.Equal(1, Pools.GetPool("Cart")!.availableCount);
    }
}
