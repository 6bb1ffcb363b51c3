using System.Globalization;
using System.Text;
using Toyworks.Engine.Pools;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Items;

/// <summary>
/// A debug count of where every item is, for checks that run while the game plays (the soak). Every item handed out
/// by its kind's pool must be in exactly one container, or flying, or on its way back to the pool; an item in two
/// containers, an item in a container that is already back in its pool, or an item in a container that no pool
/// handed out is a fault at once. An item that is nowhere (in no container and not moving) may be in a hand-over
/// that holds it for a moment (a worker drinking, a toy being boxed); it is a fault only when the same item is
/// still nowhere at the next census, a game minute later, in the same life (<see cref="Item.lending"/>). A pooled
/// copy that went round in between (boxed, sold, returned, handed out again) and is caught in a moment's hand-over
/// at both censuses was never lost; cartons show it, as the packing cycle and the census are both steady clocks
/// and the same carton can be on the bench a minute apart.
/// <para>
/// The lists and tables are kept between censuses, so after the first one a census allocates next to nothing.
/// </para>
/// </summary>
public sealed class ItemCensus
{
    static readonly ItemType[] Kinds = ItemKinds();

    readonly List<ItemContainer> _containers = new(256);
    readonly List<SceneObject> _spawned = new(1024);
    readonly List<ObjectPool> _pools = new(32);
    readonly Dictionary<Item, int> _holders = new(1024);
    // Items seen nowhere, with the life each was in then.
    Dictionary<Item, int> _nowhere = new(64);
    Dictionary<Item, int> _nowherePrevious = new(64);

    /// <summary>Items handed out by their pools at the last census.</summary>
    public int itemsOut { get; private set; }

    /// <summary>Items in containers at the last census.</summary>
    public int itemsHeld { get; private set; }

    /// <summary>Most copies (handed out and waiting) any one pool held at the last census.</summary>
    public int largestPool { get; private set; }

    /// <summary>The first fault the last census found; null when it found none.</summary>
    public string? fault { get; private set; }

    static ItemType[] ItemKinds()
    {
        var kinds = new List<ItemType>();
        foreach (var kind in Enum.GetValues<ItemType>())
            if (kind != ItemType.None && ((int)kind & ((int)kind - 1)) == 0) kinds.Add(kind);
        return kinds.ToArray();
    }

    /// <summary>Counts every item of <paramref name="world"/>; true when nothing is wrong.</summary>
    public bool Take(World world)
    {
        fault = null;
        _holders.Clear();
        _containers.Clear();
        world.FindObjectsOfType(_containers, includeInactive: true);
        int held = 0;
        for (int c = 0; c < _containers.Count; c++)
        {
            var container = _containers[c];
            if (container.isDestroyed) continue;
            var items = container.items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                held++;
                if (item == null || item.isDestroyed)
                {
                    Fault($"{container.name} holds an item that no longer exists");
                    continue;
                }
                _holders.TryGetValue(item, out int n);
                _holders[item] = n + 1;
                if (item.isDespawning) Fault($"{container.name} holds {item.name}, which is going back to its pool");
            }
        }
        itemsHeld = held;

        int outCount = 0;
        (_nowhere, _nowherePrevious) = (_nowherePrevious, _nowhere);
        _nowhere.Clear();
        for (int k = 0; k < Kinds.Length; k++)
        {
            var pool = world.pools.GetPool(PoolHelper.PoolName(Kinds[k]));
            if (pool == null) continue;
            _spawned.Clear();
            pool.GetSpawned(_spawned);
            for (int s = 0; s < _spawned.Count; s++)
            {
                var obj = _spawned[s];
                if (obj.isDestroyed) continue;
                var item = obj.GetComponent<Item>();
                if (item == null) continue;
                outCount++;
                int holders = _holders.TryGetValue(item, out int n) ? n : 0;
                // Seen: whatever is left in the table afterwards is held without having come from a pool.
                _holders.Remove(item);
                if (item.isDespawning) continue;
                if (holders > 1) Fault($"{item.name} ({item.type}) is in {holders} containers at once");
                else if (holders == 0 && !item.isMoving)
                {
                    _nowhere[item] = item.lending;
                    if (fault == null && _nowherePrevious.TryGetValue(item, out int life) && life == item.lending)
                        Fault($"{item.name} ({item.type}) has been in no container, and not moving, since the last census ({Whereabouts(item)})");
                }
            }
        }
        itemsOut = outCount;
        foreach (var (item, _) in _holders)
        {
            Fault($"{item.name} ({item.type}) is in a container but was not handed out by its kind's pool");
            break;
        }

        _pools.Clear();
        world.pools.GetPools(_pools);
        int largest = 0;
        for (int p = 0; p < _pools.Count; p++) largest = Math.Max(largest, _pools[p].spawnedCount + _pools[p].availableCount);
        largestPool = largest;
        return fault == null;
    }

    void Fault(string what) => fault ??= what;

    /// <summary>Where a stray item stands and under which objects, so that the fault names the place it was left.</summary>
    static string Whereabouts(Item item)
    {
        var t = item.transform;
        var p = t.position;
        var path = new StringBuilder(128);
        for (var parent = t.parent; parent != null; parent = parent.parent)
        {
            if (path.Length > 0) path.Append(" < ");
            path.Append(parent.sceneObject.name);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"at {p.X:0.##}, {p.Y:0.##}, {p.Z:0.##} under {(path.Length > 0 ? path.ToString() : "no parent")}{(item.sceneObject.activeInHierarchy ? "" : ", inactive")}");
    }
}
