using System.Collections;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites;

/// <summary>
/// Where toys come from: a machine run by the workers of one toy line, an output pile where the toys land, and a
/// floor region where the player picks them up. The machine runs while at least one worker works and the output
/// has room; one working worker gives <c>ProduceConfig.baseSpeed</c>, two or more <c>upgradedSpeed</c>. Every start
/// or stop of a worker and every change of the output re-decides.
/// <para>
/// The VIP site can make the machine fill another container in one burst (<see cref="CrazyProduce"/>), which needs
/// no worker and leaves the output alone.
/// </para>
/// </summary>
public sealed class ProduceSite : Site
{
    /// <summary>Flight time of a toy thrown out during a burst.</summary>
    public const float BurstMoveSeconds = 0.5f;

    /// <summary>Seconds of real time between two toys of a burst.</summary>
    public const float BurstIntervalSeconds = 0.15f;

    public Region region = null!;
    public ProduceMachine produceMachine = null!;
    public List<ProduceWorker> produceWorkers = new();
    public ItemContainer output = null!;

    /// <summary>The pick-up trigger; off until the site runs, so a locked site hands nothing out.</summary>
    public Collider? interactRegionCol;

    HandOver? _pickUp;
    Prefab? _itemTemplate;
    int _workingWorker;
    bool _subscribed;
    readonly List<BurstRun> _bursts = new(1);

    readonly Action _spawnItem;
    readonly Action _checkOutputStatus;
    readonly Action _updateProduceSpeed;

    public ProduceSite()
    {
        _spawnItem = SpawnItem;
        _checkOutputStatus = CheckOutputStatus;
        _updateProduceSpeed = UpdateProduceSpeed;
    }

    /// <summary>Workers counted as working at the last re-decision.</summary>
    public int workingWorkerCount => _workingWorker;

    /// <summary>Workers not working now, eating or drinking ones included.</summary>
    public int IdleWorkerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < produceWorkers.Count; i++)
                if (!produceWorkers[i].isWorking) n++;
            return n;
        }
    }

    /// <summary>A new list of the workers that neither work nor eat or drink, in list order.</summary>
    public List<ProduceWorker> GetIdleWorkers()
    {
        var result = new List<ProduceWorker>(produceWorkers.Count);
        GetIdleWorkers(result);
        return result;
    }

    /// <summary>As <see cref="GetIdleWorkers()"/>, appending to <paramref name="results"/>: for callers that ask often.</summary>
    public void GetIdleWorkers(List<ProduceWorker> results)
    {
        for (int i = 0; i < produceWorkers.Count; i++)
        {
            var w = produceWorkers[i];
            if (!w.isWorking && !w.isConsuming) results.Add(w);
        }
    }

    protected override void Awake()
    {
        if (interactRegionCol != null) interactRegionCol.enabled = false;
        base.Awake();
    }

    protected override void Init()
    {
        _pickUp = new HandOver(this, output, HandOverDirection.ToCarrier);
        _pickUp.Listen(region);
        if (interactRegionCol != null) interactRegionCol.enabled = true;
        _itemTemplate = ItemUtils.GetTemplate(output.itemType);
        produceMachine.OnProduceFinish.AddListener(_spawnItem);
        output.OnQuantityChange.AddListener(_checkOutputStatus);
        _subscribed = true;
        var manager = SiteManager.Instance;
        if (manager != null && !manager.produceSites.Contains(this)) manager.produceSites.Add(this);
        // Counted, not assumed: a Grabbo worker is still walking to its place when it is initialised, and a machine
        // started on the strength of a worker who is not there would run with nobody at it.
        _workingWorker = CountWorking();
        for (int i = 0; i < produceWorkers.Count; i++) Subscribe(produceWorkers[i]);
        for (int i = 0; i < produceWorkers.Count; i++)
            if (!produceWorkers[i].isInited) produceWorkers[i].Init();
    }

    /// <summary>
    /// A worker joins at run time (the extra-worker bench). Listed workers are ignored. A worker that joins before
    /// the site runs is only listed: the site's start-up subscribes and initialises every listed worker, and a
    /// worker must never be initialised twice.
    /// </summary>
    public void AddWorker(ProduceWorker worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        if (produceWorkers.Contains(worker)) return;
        produceWorkers.Add(worker);
        if (!isRunning) return;
        Subscribe(worker);
        if (!worker.isInited) worker.Init();
    }

    /// <summary>Makes the machine throw toys into <paramref name="targetItemContainer"/> until it is full.</summary>
    public void CrazyProduce(ItemContainer targetItemContainer, Action? onItemMoved = null, Action? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(targetItemContainer);
        var run = FreeBurst();
        run.Setup(targetItemContainer, onItemMoved, onCompleted);
        run.handle = StartRoutine(run, run.handle);
    }

    BurstRun FreeBurst() => Reusables.Take(_bursts, this, static site => new BurstRun(site), world);

    void Subscribe(ProduceWorker worker)
    {
        worker.OnStopWorking.AddListener(_updateProduceSpeed);
        worker.OnStartWorking.AddListener(_updateProduceSpeed);
    }

    int CountWorking()
    {
        int n = 0;
        for (int i = 0; i < produceWorkers.Count; i++)
            if (produceWorkers[i].isWorking) n++;
        return n;
    }

    void UpdateProduceSpeed()
    {
        _workingWorker = CountWorking();
        if (_workingWorker < 1)
        {
            PauseMachine();
            return;
        }
        // A third worker never slows the machine down again: more hands are at least as fast as two.
        var produce = Cfg.gameCfg.produceConfig;
        produceMachine.SetSpeed(_workingWorker >= 2 ? produce.upgradedSpeed : produce.baseSpeed);
        CheckOutputStatus();
    }

    void CheckOutputStatus()
    {
        if (_workingWorker == 0) return;
        if (output.HasSlot) StartMachine();
        else PauseMachine();
    }

    void StartMachine()
    {
        if (produceMachine.isRunning) return;
        produceMachine.isRunning = true;
        produceMachine.StartProduce();
        for (int i = 0; i < produceWorkers.Count; i++)
            if (produceWorkers[i].isWorking) produceWorkers[i].WorkingAnim();
    }

    void PauseMachine()
    {
        if (!produceMachine.isRunning) return;
        produceMachine.isRunning = false;
        produceMachine.PauseProduce();
        for (int i = 0; i < produceWorkers.Count; i++)
            if (produceWorkers[i].isWorking) produceWorkers[i].IdleAnim();
    }

    /// <summary>A finished toy lands in the output; with no slot free it is simply not made.</summary>
    void SpawnItem()
    {
        if (!output.HasSlot || _itemTemplate == null) return;
        var at = produceMachine.SpawnTrans;
        var item = ItemUtils.SpawnItem(_itemTemplate, output.itemType, at.position, at.rotation, null);
        output.AddItem(item, MoveOption.@default);
    }

    void BeginBurst()
    {
        produceMachine.SetCrazyProduce(true);
        for (int i = 0; i < produceWorkers.Count; i++)
            if (produceWorkers[i].isWorking) produceWorkers[i].WorkingAnim();
    }

    /// <summary>One toy of a burst into <paramref name="target"/>; false when the burst is over (the target is full).</summary>
    bool ThrowToy(ItemContainer target, Action? onItemMoved)
    {
        if (!target.HasSlot || _itemTemplate == null) return false;
        var option = MoveOption.@default;
        option.duration = BurstMoveSeconds;
        var at = produceMachine.SpawnTrans;
        var item = ItemUtils.SpawnItem(_itemTemplate, output.itemType, at.position, at.rotation, null);
        target.AddItem(item, option, onItemMoved);
        return true;
    }

    void EndBurst(Action? onCompleted)
    {
        produceMachine.SetCrazyProduce(false);
        // The burst played the running look over whatever the machine was doing; its workers follow the machine again.
        if (!produceMachine.isRunning)
        {
            for (int i = 0; i < produceWorkers.Count; i++)
                if (produceWorkers[i].isWorking) produceWorkers[i].IdleAnim();
        }
        CheckOutputStatus();
        onCompleted?.Invoke();
    }

    /// <summary>
    /// A burst as a reusable routine, kept with its handle for the next one: a toy now, then one per interval of real
    /// time until the target is full. Taken again only once the scheduler has disposed of it.
    /// </summary>
    sealed class BurstRun : IEnumerator, IDisposable, IReusable
    {
        readonly ProduceSite _site;
        ItemContainer? _target;
        Action? _onItemMoved;
        Action? _onCompleted;
        bool _started;

        public bool busy;

        bool IReusable.busy => busy;
        public RoutineHandle? handle;

        public BurstRun(ProduceSite site) => _site = site;

        public void Setup(ItemContainer target, Action? onItemMoved, Action? onCompleted)
        {
            busy = true;
            _target = target;
            _onItemMoved = onItemMoved;
            _onCompleted = onCompleted;
            _started = false;
        }

        public object? Current => Yielders.GetRealtime(BurstIntervalSeconds);

        public bool MoveNext()
        {
            var target = _target;
            if (target == null) return false;
            if (!_started)
            {
                _started = true;
                _site.BeginBurst();
            }
            if (_site.ThrowToy(target, _onItemMoved)) return true;
            var onCompleted = _onCompleted;
            Clear();
            _site.EndBurst(onCompleted);
            return false;
        }

        void Clear()
        {
            _target = null;
            _onItemMoved = null;
            _onCompleted = null;
        }

        public void Reset() => throw new NotSupportedException("A burst is restarted through Setup.");

        public void Dispose()
        {
            Clear();
            busy = false;
        }
    }

    protected override void OnDestroy()
    {
        _pickUp?.Unlisten();
        if (_subscribed)
        {
            if (!produceMachine.isDestroyed) produceMachine.OnProduceFinish.RemoveListener(_spawnItem);
            if (!output.isDestroyed) output.OnQuantityChange.RemoveListener(_checkOutputStatus);
        }
        for (int i = 0; i < produceWorkers.Count; i++)
        {
            var w = produceWorkers[i];
            if (w == null || w.isDestroyed) continue;
            w.OnStopWorking.RemoveListener(_updateProduceSpeed);
            w.OnStartWorking.RemoveListener(_updateProduceSpeed);
        }
        base.OnDestroy();
    }
}
