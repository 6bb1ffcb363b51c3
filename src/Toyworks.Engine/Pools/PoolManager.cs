namespace Toyworks.Engine.Pools;

/// <summary>
/// Named pools of inactive copies: items, bills, ingredients, effects. A pool is created by its first use and may
/// hold copies of several prefabs.
/// <para>
/// Where pooled copies live: each pool keeps an inactive-copy holder object named "Pool: name" in the scene that was
/// active when the holder was made. A factory load unloads that scene and destroys the holder with every copy in it
/// (and every spawned copy left in the scene); the pool forgets those copies and makes a new holder in the new scene
/// on its next use. So pooled copies never outlive the factory they were made for, and a copy that game code moved to
/// the surviving scene can still come back to a pool after a load.
/// </para>
/// Misuse throws: handing back a copy twice, or a copy this manager did not hand out.
/// </summary>
public sealed class PoolManager
{
    readonly World _world;
    readonly Dictionary<string, ObjectPool> _pools = new(StringComparer.Ordinal);
    // One scratch list per nesting level: a spawn or despawn hook may itself spawn or hand back copies (a customer
    // going back to its pool hands back the goods in its cart), and a shared list would be emptied under the outer
    // loop, leaving the outer copy's remaining components without their hook.
    readonly List<List<IPoolable>> _poolableLists = new();
    int _poolableDepth;

    internal PoolManager(World world) => _world = world;

    List<IPoolable> RentPoolables(SceneObject obj)
    {
        if (_poolableDepth == _poolableLists.Count) _poolableLists.Add(new List<IPoolable>(8));
        var list = _poolableLists[_poolableDepth++];
        list.Clear();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    void ReturnPoolables(List<IPoolable> list)
    {
        list.Clear();
        _poolableDepth--;
    }

    /// <summary>Adds every pool made so far to <paramref name="into"/>.</summary>
    public void GetPools(List<ObjectPool> into)
    {
        foreach (var pool in _pools.Values) into.Add(pool);
    }

    /// <summary>The pool of that name, or null if it has never been used.</summary>
    public ObjectPool? GetPool(string name) => _pools.TryGetValue(name, out var pool) ? pool : null;

    /// <summary>The pool of that name, made if needed.</summary>
    public ObjectPool Pool(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_pools.TryGetValue(name, out var pool))
        {
            pool = new ObjectPool(name);
            _pools.Add(name, pool);
        }
        return pool;
    }

    /// <summary>
    /// Takes an inactive copy of <paramref name="prefab"/> from pool <paramref name="poolName"/> (or builds one),
    /// puts it under <paramref name="parent"/> at the world position and rotation given, activates it and calls
    /// <see cref="IPoolable.OnSpawned"/> on every component of it and its children that implements it.
    /// </summary>
    public SceneObject Spawn(Prefab prefab, string poolName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var pool = Pool(poolName);
        pool.ForgetDestroyed();
        SceneObject obj;
        if (pool.TryTake(prefab, out var reused))
        {
            obj = reused;
            obj.transform.SetParent(parent, false);
            obj.transform.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
        }
        else
        {
            obj = prefab.Instantiate(parent?.sceneObject.scene ?? _world.scenes.activeScene, position, rotation, parent);
            pool.ReserveFor(prefab, 1);
        }
        pool.MarkSpawned(obj, prefab);
        var poolables = RentPoolables(obj);
        try
        {
            for (int i = 0; i < poolables.Count; i++) poolables[i].OnSpawned();
        }
        finally
        {
            ReturnPoolables(poolables);
        }
        return obj;
    }

    /// <summary>
    /// Hands a spawned copy back: <see cref="IPoolable.OnDespawned"/> on every component of it and its children that
    /// implements it (inactive ones too, as the copy may already sit under the holder), then it is deactivated and
    /// moved under the pool's holder. A copy already destroyed (by a scene unload) is just forgotten.
    /// </summary>
    public void Despawn(SceneObject obj, string poolName)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!_pools.TryGetValue(poolName, out var pool))
            throw new InvalidOperationException($"'{obj.name}' cannot go back to pool '{poolName}': no such pool exists. Spawn it from that pool first.");
        if (obj.isDestroyed)
        {
            pool.Forget(obj);
            return;
        }
        if (pool.IsAvailable(obj))
            throw new InvalidOperationException($"'{obj.name}' is already back in pool '{poolName}'; it was handed back twice.");
        if (!pool.IsSpawned(obj))
            throw new InvalidOperationException($"'{obj.name}' was not spawned from pool '{poolName}'; hand copies back to the pool that gave them out.");

        var poolables = RentPoolables(obj);
        try
        {
            for (int i = 0; i < poolables.Count; i++) poolables[i].OnDespawned();
        }
        finally
        {
            ReturnPoolables(poolables);
        }

        obj.SetActive(false);
        obj.transform.SetParent(Holder(pool), false);
        pool.MarkAvailable(obj);
    }

    /// <summary>Builds inactive copies until pool <paramref name="poolName"/> holds <paramref name="count"/> copies of the prefab (handed out or not).</summary>
    public void Preload(Prefab prefab, string poolName, int count)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var pool = Pool(poolName);
        pool.ForgetDestroyed();
        var holder = Holder(pool);
        while (pool.CopiesOf(prefab) < count)
        {
            // Left inactive itself, like a returned copy, so that its creation hooks run on its first spawn, once placed.
            var obj = prefab.Instantiate(holder.sceneObject.scene, Vector3.Zero, Quaternion.Identity, holder, activate: false);
            pool.ReserveFor(prefab, 1);
            pool.AddAvailable(obj, prefab);
        }
    }

    /// <summary>The inactive object under which pool <paramref name="poolName"/> keeps its copies, made if needed.</summary>
    public Transform GetHolder(string poolName) => Holder(Pool(poolName));

    Transform Holder(ObjectPool pool)
    {
        if (pool.holder == null || pool.holder.sceneObject.isDestroyed)
        {
            var obj = _world.scenes.activeScene.CreateObject("Pool: " + pool.name);
            obj.SetActive(false);
            pool.holder = obj.transform;
        }
        return pool.holder;
    }
}

/// <summary>One named pool: the copies it has handed out and the inactive ones it holds, per prefab.</summary>
public sealed class ObjectPool
{
    readonly Dictionary<Prefab, Stack<SceneObject>> _available = new();
    readonly Dictionary<SceneObject, Prefab> _spawned = new();
    readonly Dictionary<SceneObject, Prefab> _inPool = new();
    readonly List<SceneObject> _scratch = new();

    internal ObjectPool(string name) => this.name = name;

    public readonly string name;

    /// <summary>The inactive object the pooled copies sit under; made on first use and again after a scene unload.</summary>
    public Transform? holder { get; internal set; }

    /// <summary>Copies handed out and not yet returned.</summary>
    public int spawnedCount => _spawned.Count;

    /// <summary>Inactive copies waiting to be spawned.</summary>
    public int availableCount => _inPool.Count;

    public int AvailableCount(Prefab prefab) => _available.TryGetValue(prefab, out var stack) ? stack.Count : 0;

    public bool IsSpawned(SceneObject obj) => _spawned.ContainsKey(obj);

    /// <summary>Adds every copy handed out and not yet returned to <paramref name="into"/>; for checks that take a census.</summary>
    public void GetSpawned(List<SceneObject> into)
    {
        foreach (var obj in _spawned.Keys) into.Add(obj);
    }

    public bool IsAvailable(SceneObject obj) => _inPool.ContainsKey(obj);

    internal int CopiesOf(Prefab prefab)
    {
        int n = AvailableCount(prefab);
        foreach (var pair in _spawned)
            if (pair.Value == prefab) n++;
        return n;
    }

    internal bool TryTake(Prefab prefab, out SceneObject obj)
    {
        if (_available.TryGetValue(prefab, out var stack))
        {
            while (stack.Count > 0)
            {
                obj = stack.Pop();
                _inPool.Remove(obj);
                if (!obj.isDestroyed) return true;
            }
        }
        obj = null!;
        return false;
    }

    internal void MarkSpawned(SceneObject obj, Prefab prefab) => _spawned[obj] = prefab;

    /// <summary>
    /// Grows the books to hold every copy, with <paramref name="added"/> more: done as a copy is made (a frame that
    /// builds an object allocates anyway), so that copies moving between handed out and waiting never grow them later,
    /// when the crowd first comes back all at once.
    /// </summary>
    internal void ReserveFor(Prefab prefab, int added)
    {
        int total = _spawned.Count + _inPool.Count + added;
        _spawned.EnsureCapacity(total);
        _inPool.EnsureCapacity(total);
        if (!_available.TryGetValue(prefab, out var stack))
        {
            stack = new Stack<SceneObject>();
            _available.Add(prefab, stack);
        }
        stack.EnsureCapacity(total);
        if (holder != null && !holder.sceneObject.isDestroyed) holder.EnsureChildCapacity(total);
    }

    internal void MarkAvailable(SceneObject obj)
    {
        var prefab = _spawned[obj];
        _spawned.Remove(obj);
        AddAvailable(obj, prefab);
    }

    internal void AddAvailable(SceneObject obj, Prefab prefab)
    {
        if (!_available.TryGetValue(prefab, out var stack))
        {
            stack = new Stack<SceneObject>();
            _available.Add(prefab, stack);
        }
        stack.Push(obj);
        _inPool.Add(obj, prefab);
    }

    internal void Forget(SceneObject obj) => _spawned.Remove(obj);

    /// <summary>After a scene unload: drops the copies it destroyed. Cheap when the holder is still alive.</summary>
    internal void ForgetDestroyed()
    {
        if (holder == null || !holder.sceneObject.isDestroyed) return;
        foreach (var stack in _available.Values) stack.Clear();
        _inPool.Clear();
        _scratch.Clear();
        foreach (var pair in _spawned)
            if (pair.Key.isDestroyed) _scratch.Add(pair.Key);
        for (int i = 0; i < _scratch.Count; i++) _spawned.Remove(_scratch[i]);
        _scratch.Clear();
        holder = null;
    }

    public override string ToString() => $"Pool '{name}': {spawnedCount} out, {availableCount} in";
}
