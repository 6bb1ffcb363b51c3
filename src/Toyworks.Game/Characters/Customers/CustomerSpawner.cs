using System.Collections;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Game.Core;
using Toyworks.Game.Sites;

namespace Toyworks.Game.Characters.Customers;

/// <summary>
/// The factory entrance: makes one customer per second while the waiting line has room, walks each to the next
/// free place of the line, and sends the head of the line to a stall whenever one has a free place, either when a
/// customer reaches the line or when a stall announces itself.
/// <para>
/// Only arrivals after a spawn look for a stall: customers that move up the line walk without a callback. A stall
/// that opens or frees a place announces itself, which is what sends the head in the other cases.
/// </para>
/// </summary>
public sealed class CustomerSpawner : QVBehaviour, IWorldService
{
    /// <summary>The running world's CustomerSpawner, or null when it has none (no factory loaded).</summary>
    public static CustomerSpawner? Instance => World.Current?.services.Get<CustomerSpawner>();

    /// <summary>The places of the line, head first; their number is the line's capacity.</summary>
    public List<Transform> queue = new();

    /// <summary>What is spawned; the procedural customer when not set.</summary>
    public Prefab? customerTemplate;

    /// <summary>Where customers appear; the spawner itself when not set.</summary>
    public Transform? spawnTrans;

    public Transform? despawnTrans;

    public float spawnIntervalSeconds = 1f;

    readonly List<CustomerData> _customersQueue = new(8);
    readonly System.Action _checkAvailableSite;
    readonly Action<StallSite> _dequeueCustomer;
    GameEventManager? _events;

    public CustomerSpawner()
    {
        _checkAvailableSite = CheckAvailableSite;
        _dequeueCustomer = DequeueCustomer;
    }

    /// <summary>The exit leaving customers walk to; the VIP customer uses it too.</summary>
    public Transform DespawnTrans => despawnTrans ?? transform;

    /// <summary>True when every place of the line has its customer.</summary>
    public bool IsQueueFull => _customersQueue.Count >= queue.Count;

    /// <summary>The customers in the line, head first.</summary>
    public IReadOnlyList<CustomerData> customersQueue => _customersQueue;

    protected override void Start()
    {
        _events = GameEventManager.Instance;
        _events?.OnStallSiteAvailable.AddListener(_dequeueCustomer);
        StartRoutine(SpawnLoop());
    }

    protected override void OnDestroy()
    {
        if (_events != null && !_events.isDestroyed) _events.OnStallSiteAvailable.RemoveListener(_dequeueCustomer);
        _events = null;
    }

    IEnumerator SpawnLoop()
    {
        var wait = Yielders.Get(spawnIntervalSeconds);
        while (true)
        {
            TrySpawnCustomer();
            yield return wait;
        }
    }

    public void TrySpawnCustomer()
    {
        if (IsQueueFull) return;
        var at = spawnTrans ?? transform;
        var template = customerTemplate ?? CustomerPrefab.Template;
        var obj = world.pools.Spawn(template, CustomerPrefab.PoolName, at.position, at.rotation, transform);
        var customer = obj.GetComponent<CustomerData>()
            ?? throw new InvalidOperationException($"The customer template '{template.name}' has no {nameof(CustomerData)}.");
        customer.qvAgent.GoTo(queue[_customersQueue.Count], _checkAvailableSite, snapDestination: true);
        _customersQueue.Add(customer);
    }

    /// <summary>A customer reached its place in the line: the head goes to the first stall with a free place, if any.</summary>
    public void CheckAvailableSite()
    {
        var sites = SiteManager.Instance;
        if (sites == null) return;
        var stalls = sites.stallSites;
        for (int i = 0; i < stalls.Count; i++)
        {
            if (!stalls[i].Available) continue;
            DequeueCustomer(stalls[i]);
            return;
        }
    }

    /// <summary>
    /// Sends the head of the line to <paramref name="availableStallSite"/> and moves everyone up. A stall with no
    /// place left is not sent anybody: the announcement that reaches us may be older than the last customer sent.
    /// </summary>
    public void DequeueCustomer(StallSite availableStallSite)
    {
        if (_customersQueue.Count == 0 || availableStallSite == null || !availableStallSite.Available) return;
        var head = _customersQueue[0];
        _customersQueue.RemoveAt(0);
        head.GoIn(availableStallSite);
        UpdateQueue();
    }

    /// <summary>Everyone left in the line walks to its place, without a callback.</summary>
    public void UpdateQueue()
    {
        for (int i = 0; i < _customersQueue.Count; i++)
            _customersQueue[i].qvAgent.GoTo(queue[i], null, snapDestination: true);
    }

    /// <summary>
    /// A customer sent to a stall found no free place there: it goes back to the head of the line and looks for a
    /// stall again when it gets there. The line never holds more than its places: if it has filled up meanwhile, the
    /// newest customer in it walks out instead.
    /// </summary>
    public void ReturnToQueue(CustomerData customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        if (_customersQueue.Contains(customer)) return;
        if (queue.Count == 0)
        {
            customer.Leave(DespawnTrans);
            return;
        }
        _customersQueue.Insert(0, customer);
        if (_customersQueue.Count > queue.Count)
        {
            var newest = _customersQueue[^1];
            _customersQueue.RemoveAt(_customersQueue.Count - 1);
            newest.Leave(DespawnTrans);
        }
        UpdateQueue();
        customer.qvAgent.GoTo(queue[0], _checkAvailableSite, snapDestination: true);
    }
}
