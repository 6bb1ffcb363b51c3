using System.Collections;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites;

/// <summary>
/// The packing table: toys put on its input table are packed one per <see cref="PackingConfig.packingTime"/> into
/// fresh boxes that pile up on its output table. The player feeds the input by standing in <see cref="inputRegion"/>
/// and takes boxes in <see cref="outputRegion"/>; staff feed the input through the site registry.
/// <para>
/// A cycle is the timer, not the animation: the box flies in, gets its toy, closes and flies out alongside the timer,
/// and the next cycle may start while the previous box is still closing. A box on its way therefore holds its place
/// on the output table and its toy on the input table from the moment its cycle starts, so a short packing time can
/// never make a box that has nowhere to land, or send a box for a toy that is not there.
/// </para>
/// </summary>
public sealed class PackingSite : Site
{
    /// <summary>How far above the box's origin the toy is dropped in, so that it sinks into the open carton.</summary>
    const float DropInHeight = 0.15f;

    const float ToyDestroyDelaySeconds = 0.1f;
    const float RootStaggerSeconds = 0.3f;
    const float InitDelaySeconds = 1.5f;

    public StaticItemContainer input = null!;
    public Region inputRegion = null!;
    public StaticItemContainer output = null!;
    public Region outputRegion = null!;
    public Transform boxSpawnTrans = null!;
    public Transform boxPackingTrans = null!;

    /// <summary>The packing worker's animator; its bool "Pack" is set for the length of each cycle.</summary>
    public Animator? workerAnimator;

    /// <summary>The site's triggers; disabled in the scene until the site runs.</summary>
    public Collider[] interactCols = Array.Empty<Collider>();

    HandOver? _feed;
    HandOver? _pickUp;
    bool _inputVisited;
    Prefab? _itemBoxTemplate;
    ItemType _boxType;
    bool _isPacking;

    // Boxes whose cycle has started but which have not yet been sent to the output, and toys promised to them but
    // not yet taken off the input.
    int _pendingBoxes;
    int _claimedToys;

    int _walkAwayCount;

    readonly List<PackingCycle> _cycles = new(2);
    readonly Stack<BoxJob> _freeJobs = new(4);
    RoutineHandle? _cycleHandle;

    readonly Action _tryPacking;
    readonly Action _onInputEnter;
    readonly Action _onInputExit;
    readonly Action _offerPrice;
    readonly Action _initOnce;

    public PackingSite()
    {
        _offerPrice = OfferPrice;
        _initOnce = InitOnce;
        _tryPacking = TryPacking;
        _onInputEnter = OnInputEnter;
        _onInputExit = OnInputExit;
    }

    /// <summary>True for exactly one packing time per cycle.</summary>
    public bool isPacking => _isPacking;

    /// <summary>Boxes started but not yet sent to the output table.</summary>
    public int pendingBoxes => _pendingBoxes;

    /// <summary>How often the player has walked out of the input region in this factory visit (each counts towards the unlock graph).</summary>
    public int walkAwayCount => _walkAwayCount;

    /// <summary>The length of one cycle, read at the start of each so that a configuration change takes effect at once.</summary>
    public float PackingTime => Cfg.gameCfg.packingConfig.packingTime;

    /// <summary>Start-up, once the site is usable: regions, container events, triggers, the box template, the registry.</summary>
    protected override void Init()
    {
        _feed = new HandOver(this, input, HandOverDirection.FromCarrier);
        _feed.Listen(inputRegion);
        _pickUp = new HandOver(this, output, HandOverDirection.ToCarrier);
        _pickUp.Listen(outputRegion);
        inputRegion.OnPlayerEnter.AddListener(_onInputEnter);
        inputRegion.OnPlayerExit.AddListener(_onInputExit);

        input.OnQuantityChange.AddListener(_tryPacking);
        output.OnQuantityChange.AddListener(_tryPacking);

        for (int i = 0; i < interactCols.Length; i++)
            if (interactCols[i] != null) interactCols[i].enabled = true;

        _boxType = output.itemType;
        // An output that takes several kinds has no single box to make; such a table stays idle rather than guess.
        // A box model without the carton's animation is packed at once (see ItemBox.Pack).
        _itemBoxTemplate = ItemUtils.GetTemplate(_boxType);

        var manager = SiteManager.Instance;
        if (manager != null && !manager.packingSites.Contains(this)) manager.packingSites.Add(this);

        // Anything put on the table before the site ran is packed now rather than at the next change.
        TryPacking();
    }

    /// <summary>When the site's node opens, its configured price is a candidate for "the next site to buy".</summary>
    protected override void RegisterUnlockableEvent()
    {
        var node = GetComponent<Accessible>();
        node?.OnAccessible.AddListener(_offerPrice);
    }

    void OfferPrice()
    {
        var manager = SiteManager.Instance;
        if (manager == null || uniqueID == null) return;
        var config = Cfg.gameCfg.siteConfigGroup.GetSiteConfig(uniqueID);
        if (config != null) manager.NextUnlockableSitePrice = config.initUnlockPrice;
    }

    /// <summary>The table's parts drop in one after another, and the site starts once they have landed.</summary>
    protected override void UnlockAnimation() => SiteDropIn.Play(this, RootStaggerSeconds, InitDelaySeconds, _initOnce);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        GetComponent<Accessible>()?.OnAccessible.RemoveListener(_offerPrice);
        _feed?.Unlisten();
        _pickUp?.Unlisten();
        if (inputRegion != null && !inputRegion.isDestroyed)
        {
            inputRegion.OnPlayerEnter.RemoveListener(_onInputEnter);
            inputRegion.OnPlayerExit.RemoveListener(_onInputExit);
        }
        if (input != null && !input.isDestroyed) input.OnQuantityChange.RemoveListener(_tryPacking);
        if (output != null && !output.isDestroyed) output.OnQuantityChange.RemoveListener(_tryPacking);
    }

    // ---- the player at the tables ------------------------------------------------------------------------------

    void OnInputEnter() => _inputVisited = true;

    /// <summary>
    /// Every exit of the player after its first visit counts towards the unlock graph, whether or not a toy was
    /// handed over, which is how the game notices that the player has learnt to walk up to the table.
    /// </summary>
    void OnInputExit()
    {
        if (!_inputVisited) return;
        _walkAwayCount++;
        var loading = LoadingManager.Existing;
        var scene = loading != null ? loading.CurrentSceneIndex : SceneIndex.None;
        ExtraConditionManager.Instance?.MoveProductToPackingSite.OnExtraConditionTrigger.Dispatch(scene);
    }

    // ---- packing -----------------------------------------------------------------------------------------------

    /// <summary>Room on the output table once every box already on its way has landed.</summary>
    bool OutputHasRoom => output.HasSlot && (!output.limited || output.count + _pendingBoxes < output.capacity);

    /// <summary>Toys on the input table that no started box has claimed yet.</summary>
    int FreeToys => input.count - _claimedToys;

    /// <summary>Starts a cycle when the site is idle, a toy waits and a box has somewhere to go.</summary>
    void TryPacking()
    {
        if (!isRunning) return;
        // A cycle whose routine ended without finishing (the site was switched off mid-cycle) no longer holds the table.
        if (_isPacking && (_cycleHandle == null || !_cycleHandle.isRunning)) AbortCycle();
        if (_isPacking || !OutputHasRoom || FreeToys <= 0 || _itemBoxTemplate == null) return;
        if (!sceneObject.activeInHierarchy) return;
        _isPacking = true;
        StartCycle();
    }

    void StartCycle()
    {
        workerAnimator?.SetBool(AnimatorParam.Pack, true);

        var box = ItemUtils.SpawnItem(_itemBoxTemplate!, _boxType, boxSpawnTrans.position, boxSpawnTrans.rotation, transform);
        var job = _freeJobs.Count > 0 ? _freeJobs.Pop() : new BoxJob(this);
        job.Begin(box);
        _pendingBoxes++;
        _claimedToys++;
        job.itemBox?.Init();
        box.MoveToFixed(boxPackingTrans.position, boxPackingTrans.rotation, MoveOption.@default, job.onBoxArrived);

        var cycle = FreeCycle();
        cycle.Setup(Yielders.GetRealtime(PackingTime));
        _cycleHandle = cycle.handle = StartRoutine(cycle, cycle.handle);
    }

    PackingCycle FreeCycle() => Reusables.Take(_cycles, this, static site => new PackingCycle(site), world);

    void EndCycle()
    {
        _cycleHandle = null;
        _isPacking = false;
        workerAnimator?.SetBool(AnimatorParam.Pack, false);
        TryPacking();
    }

    void AbortCycle()
    {
        _cycleHandle = null;
        _isPacking = false;
        workerAnimator?.SetBool(AnimatorParam.Pack, false);
    }

    void OnBoxArrived(BoxJob job)
    {
        // Only packing takes toys off the input, and this box's toy was claimed when its cycle began.
        _claimedToys--;
        if (!input.RemoveItem(out var toy))
        {
            // Nothing to pack after all: the carton goes back rather than reaching the output empty.
            _pendingBoxes--;
            job.box!.Despawn(destroyAnimation: true);
            Release(job);
            TryPacking();
            return;
        }
        job.toy = toy;
        var drop = MoveOption.@default;
        drop.destroyAfterMove = true;
        drop.destroyDelay = ToyDestroyDelaySeconds;
        drop.destroyAnimation = true;
        // A fixed point in the open carton rather than the carton itself: the toy must not become the box's child,
        // or it would travel into the output pile with it while it shrinks away.
        var boxTrans = job.box!.transform;
        toy.MoveToFixed(boxTrans.position + boxTrans.up * DropInHeight, boxTrans.rotation, drop, job.onToyArrived);
    }

    void OnToyArrived(BoxJob job)
    {
        job.toy = null;
        var itemBox = job.itemBox;
        if (itemBox == null)
        {
            OnPackComplete(job);
            return;
        }
        // Listened to before closing: a carton without an animation reports the end of packing at once.
        itemBox.OnPackComplete.AddOnce(job.onPackComplete);
        itemBox.Pack();
    }

    void OnPackComplete(BoxJob job)
    {
        var box = job.box!;
        Release(job);
        _pendingBoxes--;
        output.AddItem(box, MoveOption.@default);
    }

    void Release(BoxJob job)
    {
        job.Clear();
        _freeJobs.Push(job);
    }

    /// <summary>One box from spawn to output; pooled so that packing allocates nothing once warm.</summary>
    sealed class BoxJob
    {
        public Item? box;
        public ItemBox? itemBox;
        public Item? toy;
        public readonly Action onBoxArrived;
        public readonly Action onToyArrived;
        public readonly Action onPackComplete;

        public BoxJob(PackingSite site)
        {
            onBoxArrived = () => site.OnBoxArrived(this);
            onToyArrived = () => site.OnToyArrived(this);
            onPackComplete = () => site.OnPackComplete(this);
        }

        public void Begin(Item spawned)
        {
            box = spawned;
            itemBox = spawned.GetComponent<ItemBox>();
        }

        public void Clear()
        {
            box = null;
            itemBox = null;
            toy = null;
        }
    }

    /// <summary>
    /// The timer of one cycle as a reusable routine: wait the packing time, then end the cycle. The cycle's end may
    /// start the next cycle while this one is still being disposed, so a second instance exists for that moment.
    /// </summary>
    sealed class PackingCycle : IEnumerator, IDisposable, IReusable
    {
        readonly PackingSite _site;
        WaitForSecondsRealtime? _wait;
        int _step;
        public bool busy;
        bool IReusable.busy => busy;

        /// <summary>The handle of this cycle's last run, bound again to the next one so that a cycle allocates nothing.</summary>
        public RoutineHandle? handle;

        public PackingCycle(PackingSite site) => _site = site;

        public void Setup(WaitForSecondsRealtime wait)
        {
            busy = true;
            _wait = wait;
            _step = 0;
        }

        public object? Current => _step == 1 ? _wait : null;

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }
            _step = 2;
            _site.EndCycle();
            return false;
        }

        public void Reset() => throw new NotSupportedException("A cycle is restarted through Setup.");

        public void Dispose()
        {
            busy = false;
            _wait = null;
        }
    }
}
