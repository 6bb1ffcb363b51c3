using System.Collections;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Characters.Staff;

using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// A staff worker: it carries goods from the machines to the stalls or packing tables, or food to thirsty and hungry
/// production workers, so the player does not have to. Its tree decides where it goes; this component holds its
/// stack, its upgrades (speed and hand size of its kind, read from the save whenever they may have changed) and the
/// two carrying routines the tasks start. A part-time worker works a shift (<see cref="hireTime"/>); a full-time
/// worker, made by the <see cref="WorkerSpawner"/>, works for good.
/// <para>
/// Staff are carriers like the player: the sites' hand-overs serve them through <see cref="IItemCarrier"/> with the
/// same kind test, and the carrying routines move items one per interval through the same container operations.
/// </para>
/// </summary>
public sealed class StaffData : QVBehaviour, IItemCarrier
{
    /// <summary>Closer than this (squared) to the resting place counts as standing there.</summary>
    public const float AtIdleSquaredDistance = 0.05f;

    /// <summary>How long an empty-handed worker waits at an empty source before it looks again.</summary>
    public const float EmptySourceWaitSeconds = 2f;

    /// <summary>A quantity of −1 asks for everything the stack can hold.</summary>
    public const int AllItems = -1;
    const int AllItemsQuantity = 99;

    const float PoseSeconds = 0.2f;
    const int CarryLayer = 1;

    /// <summary>The kind of staff: key of the upgrade curves and the saved levels. Full-time staff get it from their spawner.</summary>
    public UniqueID? workerID;

    /// <summary>The aura shown while the productivity boost lends the top levels.</summary>
    public SceneObject? productivityBuffFx;

    public Animator? animator;
    public QVNavAgent qvAgent = null!;

    /// <summary>The carried stack; its capacity follows the hand-size level.</summary>
    public DynamicItemContainer itemContainer = null!;

    public TaskType taskType;

    /// <summary>Set with the worker in the scene; nothing reads it.</summary>
    public ItemType foodType;

    public StaffType staffType;
    public StaffWorkingTimeReporter? workingTimeReporter;

    /// <summary>Where the worker rests between shifts, or when there is nothing to do.</summary>
    public Transform idleTrans = null!;

    public BehaviorTree behaviorTree = null!;

    /// <summary>What the worker is doing, over its head; full-time workers only.</summary>
    public StaffActivitySign? activitySign;

    /// <summary>Seconds left of a part-time shift; 0 while off duty.</summary>
    public float hireTime;

    public readonly Relay OnStartShift = new();

    /// <summary>The worker has walked back to its resting place.</summary>
    public readonly Relay OnEndOfShift = new();

    Tween _poseTween;
    GameEventManager? _hub;
    EventGlobalManager? _globalHub;
    bool _subscribed;
    bool _maximumMode;
    CarryRun? _carry;
    readonly List<CarryRun> _carryRuns = new(2);

    readonly System.Action _onQuantityChange;
    readonly Action<UniqueID> _onWorkerStatsUpgrade;
    readonly System.Action _updateOwnData;
    readonly System.Action _maxOutUpdate;
    readonly Func<float> _getCarryWeight;
    readonly Action<float> _setCarryWeight;

    public StaffData()
    {
        _onQuantityChange = OnQuantityChange;
        _onWorkerStatsUpgrade = UpdateWorkerData;
        _updateOwnData = UpdateWorkerData;
        _maxOutUpdate = MaxOutUpdate;
        _getCarryWeight = GetCarryWeight;
        _setCarryWeight = SetCarryWeight;
    }

    /// <summary>Food carriers have no upgrades.</summary>
    public bool IsUpgradable => taskType is TaskType.ProduceToStall or TaskType.ProduceToPacking;

    /// <summary>True while the productivity boost lends this worker the top levels.</summary>
    public bool isMaximumMode => _maximumMode;

    /// <summary>The agent's walking speed now (upgrade level, boost and pet included).</summary>
    public float Speed => qvAgent.agent?.speed ?? 0f;

    protected override void Awake()
    {
        qvAgent ??= GetComponent<QVNavAgent>()!;
        behaviorTree ??= GetComponent<BehaviorTree>()!;
        if (behaviorTree.rootTask == null) behaviorTree.rootTask = StaffTree.Build(behaviorTree, this);
    }

    protected override void Start()
    {
        itemContainer.OnQuantityChange.AddListener(_onQuantityChange);
        var agent = qvAgent.agent;
        // Staff give way to nobody but each other (customers take 50 to 99).
        if (agent != null) agent.avoidancePriority = world.random.Next(0, 50);
        StartWorking();
        if (!IsUpgradable) return;

        UpdateWorkerData(workerID!);
        _hub = GameEventManager.Instance;
        _globalHub = EventGlobalManager.Existing;
        _hub?.OnWorkerStatsUpgrade.AddListener(_onWorkerStatsUpgrade);
        if (_globalHub != null)
        {
            _globalHub.OnProductivityBoostEnd.AddListener(_updateOwnData);
            _globalHub.OnProductivityBoostStart.AddListener(_maxOutUpdate);
        }
        _subscribed = true;
        var buffs = BuffManager.Existing;
        if (buffs != null && buffs.IsProductivityBoosted) MaxOutUpdate();
    }

    /// <summary>
    /// A full-time worker starts working once it is set up; the tree is built in the creation step, after the tree
    /// component was enabled, so it has to be told. A part-time worker's tree waits for <see cref="Hire"/>.
    /// </summary>
    void StartWorking()
    {
        if (staffType == StaffType.FullTime && !behaviorTree.isRunning) behaviorTree.EnableBehavior();
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        if (itemContainer != null && !itemContainer.isDestroyed) itemContainer.OnQuantityChange.RemoveListener(_onQuantityChange);
        if (!_subscribed) return;
        if (_hub != null && !_hub.isDestroyed) _hub.OnWorkerStatsUpgrade.RemoveListener(_onWorkerStatsUpgrade);
        if (_globalHub != null && !_globalHub.isDestroyed)
        {
            _globalHub.OnProductivityBoostEnd.RemoveListener(_updateOwnData);
            _globalHub.OnProductivityBoostStart.RemoveListener(_maxOutUpdate);
        }
    }

    protected override void Update()
    {
        animator?.SetFloat(AnimatorParam.Run, MathX.Clamp01(qvAgent.Speed));
    }

    // ---- upgrades ----------------------------------------------------------------------------------------------

    /// <summary>The bought levels of this worker's own kind; the boost's aura goes out.</summary>
    public void UpdateWorkerData()
    {
        _maximumMode = false;
        productivityBuffFx?.SetActive(false);
        if (workerID != null) UpdateWorkerData(workerID);
    }

    /// <summary>
    /// Re-reads the speed and hand size of <paramref name="uniqueID"/>'s saved levels, when that is this worker's
    /// kind; another kind's upgrade changes nothing here. While the boost lends the top levels, a bought level waits
    /// for the boost to end.
    /// </summary>
    public void UpdateWorkerData(UniqueID uniqueID)
    {
        if (workerID == null || uniqueID != workerID || !IsUpgradable || _maximumMode) return;
        var config = Cfg.gameCfg.staffConfig.GetWorkerUpgradeConfig(workerID);
        if (config == null || !Gm.data.gameplay.workerUpgradeDataMap.TryGetValue(workerID.id, out var levels)) return;
        var agent = qvAgent.agent;
        if (agent != null && config.speedMap.TryGetValue(levels.speedLevel, out var speed)) agent.speed = speed.speed;
        if (config.handSizeMap.TryGetValue(levels.handSizeLevel, out var hand)) itemContainer.Capacity = hand.capacity;
        if (agent != null) agent.speed *= PetFactor();
    }

    /// <summary>The productivity boost: the top speed and hand size of the kind's curves, and the aura.</summary>
    public void MaxOutUpdate()
    {
        if (workerID == null || !IsUpgradable) return;
        var config = Cfg.gameCfg.staffConfig.GetWorkerUpgradeConfig(workerID);
        if (config == null) return;
        _maximumMode = true;
        var agent = qvAgent.agent;
        var speed = config.GetMaxSpeedConfig();
        var hand = config.GetMaxHandSizeConfig();
        if (agent != null && speed != null) agent.speed = speed.speed * PetFactor();
        if (hand != null) itemContainer.Capacity = hand.capacity;
        productivityBuffFx?.SetActive(true);
    }

    static float PetFactor()
    {
        var buffs = BuffManager.Existing;
        return buffs == null ? 1f : buffs.workerSpeedPetBuffFactor;
    }

    // ---- shifts ------------------------------------------------------------------------------------------------

    /// <summary>
    /// Starts a part-time shift of <paramref name="time"/> seconds, or lengthens the running one. A new shift runs
    /// the tree from its root again.
    /// </summary>
    public void Hire(float time)
    {
        if (staffType == StaffType.FullTime) return;
        if (hireTime > 0f)
        {
            hireTime += time;
            return;
        }
        hireTime = time;
        behaviorTree.DisableBehavior();
        behaviorTree.EnableBehavior();
        workingTimeReporter?.ShowTimer();
        OnStartShift.Dispatch();
    }

    // ---- carrying ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes items from <paramref name="container"/> into the stack, one per interval until the stack is full or holds
    /// <paramref name="quantity"/>; leaves as soon as the source runs dry with something in hand. Empty-handed at an
    /// empty source it waits, looking again every 2 s, so a worker sent to a machine that has nothing yet takes the
    /// first toy that comes. A stack that holds another kind than the source's takes nothing and leaves at once.
    /// With <paramref name="at"/>, the site's region there, the worker is served by the site's own hand-over, as the
    /// player is; without it the routine moves the items itself, through the same one-item step.
    /// </summary>
    public void GetItem(ItemContainer container, int quantity, System.Action onComplete, Region? at = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(onComplete);
        StopCarrying();
        StartCarrying(CarryDirection.Load, container, quantity == AllItems ? AllItemsQuantity : quantity, onComplete, at);
    }

    /// <summary>
    /// Unloads the stack into <paramref name="container"/>, one item per interval while it has room, takes every kind
    /// the stack holds and the stack gives up its top item: a stack of toys at a stall of boxes stays in hand.
    /// <paramref name="at"/> as for <see cref="GetItem"/>.
    /// </summary>
    public void FillItem(ItemContainer container, System.Action onComplete, Region? at = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(onComplete);
        StopCarrying();
        StartCarrying(CarryDirection.Unload, container, 0, onComplete, at);
    }

    /// <summary>True while a carrying routine runs (the worker loads or unloads at a site).</summary>
    public bool isCarrying => _carry != null;

    /// <summary>Ends a carrying routine cut short (the tree stopped, the shift ended); a hand-over serving the worker ends with it.</summary>
    public void StopCarrying()
    {
        var run = _carry;
        _carry = null;
        run?.handle?.Stop();
    }

    void StartCarrying(CarryDirection direction, ItemContainer container, int quantity, System.Action onComplete, Region? at)
    {
        var run = FreeCarryRun();
        run.Setup(direction, container, quantity, onComplete, at);
        _carry = run;
        // A run that ends at once (nothing fits) finishes inside StartRoutine and has already cleared _carry.
        run.handle = StartRoutine(run, run.handle);
    }

    // The run that called back may still be on the scheduler's stack when its callback starts the next carry, so a
    // run is taken again only once the scheduler has disposed of it; two runs cover that.
    CarryRun FreeCarryRun() => Reusables.Take(_carryRuns, this, static staff => new CarryRun(staff), world);

    enum CarryDirection { Load, Unload }

    /// <summary>
    /// One load or unload at a site as a reusable routine, kept with its handle for the next one, so a worker's
    /// rounds allocate nothing once warm. Leaving the site's region happens however the run ends (finished, stopped,
    /// the worker deactivated); the completion callback runs only when it finished.
    /// </summary>
    sealed class CarryRun : IEnumerator, IDisposable, IReusable
    {
        readonly StaffData _staff;
        CarryDirection _direction;
        ItemContainer? _container;
        System.Action? _onComplete;
        Region? _at;
        int _quantity;
        bool _started;
        bool _served;
        bool _lookAgain;
        object? _current;

        public bool busy;

        bool IReusable.busy => busy;
        public RoutineHandle? handle;

        public CarryRun(StaffData staff) => _staff = staff;

        public void Setup(CarryDirection direction, ItemContainer container, int quantity, System.Action onComplete, Region? at)
        {
            busy = true;
            _direction = direction;
            _container = container;
            _quantity = quantity;
            _onComplete = onComplete;
            _at = at;
            _started = false;
            _served = false;
            _lookAgain = false;
            _current = null;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            var container = _container;
            if (container == null) return false;
            var staff = _staff;
            var stack = staff.itemContainer;
            if (!_started)
            {
                _started = true;
                _served = _at != null && (_direction == CarryDirection.Load ? stack.AcceptItem(container.itemType) : Fits(stack, container));
                if (_served) _at!.CarrierEnter(staff);
            }
            var config = staff.Cfg.gameCfg.staffConfig;
            if (_direction == CarryDirection.Unload)
            {
                if (Fits(stack, container))
                {
                    if (!_served) staff.Give(container);
                    _current = Yielders.Get(config.fillItemInterval);
                    return true;
                }
            }
            else if (_lookAgain)
            {
                // Back from the wait at an empty source: the first item that came is taken before the next interval.
                _lookAgain = false;
                if (!_served && container.HasItem) staff.Take(container, CarryPlace.Goods);
                _current = Yielders.Get(config.getItemInterval);
                return true;
            }
            else if (stack.AcceptItem(container.itemType) && stack.HasSlot && stack.count < _quantity)
            {
                if (container.HasItem)
                {
                    if (!_served) staff.Take(container, CarryPlace.Goods);
                    _current = Yielders.Get(config.getItemInterval);
                    return true;
                }
                if (!stack.HasItem)
                {
                    _lookAgain = true;
                    _current = Yielders.Get(EmptySourceWaitSeconds);
                    return true;
                }
            }
            var onComplete = _onComplete!;
            Leave();
            if (staff._carry == this) staff._carry = null;
            onComplete();
            return false;
        }

        void Leave()
        {
            var at = _at;
            bool served = _served;
            _served = false;
            _at = null;
            _container = null;
            _onComplete = null;
            _current = null;
            if (served && !at!.isDestroyed) at.CarrierExit(_staff);
        }

        public void Reset() => throw new NotSupportedException("A carrying run is restarted through Setup.");

        // The scheduler disposes a run when it ends or is stopped; only then may the next carry take it.
        public void Dispose()
        {
            Leave();
            if (_staff._carry == this) _staff._carry = null;
            busy = false;
        }
    }

    static bool Fits(DynamicItemContainer stack, ItemContainer target) =>
        target.HasSlot && stack.HasItem && (stack.currentItemType & ~target.itemType) == 0;

    // ---- as a carrier ------------------------------------------------------------------------------------------

    /// <summary>Staff carry one stack: goods, or food for a food carrier.</summary>
    public DynamicItemContainer? Carried(CarryPlace place) => itemContainer;

    public float HandOverInterval(HandOverDirection direction)
    {
        var config = Cfg.gameCfg.staffConfig;
        return direction == HandOverDirection.ToCarrier ? config.getItemInterval : config.fillItemInterval;
    }

    public void Take(ItemContainer source, CarryPlace place)
    {
        if (source == null || !itemContainer.HasSlot) return;
        if (source.RemoveItem(out var item)) itemContainer.AddItem(item, MoveOption.@default);
    }

    public void Give(ItemContainer target)
    {
        if (target == null || !target.HasSlot || !target.AcceptItem(itemContainer.currentItemType)) return;
        if (itemContainer.RemoveItem(out var item)) target.AddItem(item, MoveOption.@default);
    }

    // ---- pose and sign -----------------------------------------------------------------------------------------

    /// <summary>The carrying pose on or off over 0.2 s; a newer change replaces one still running.</summary>
    public void SetCarry(bool carry)
    {
        if (animator == null) return;
        _poseTween.Kill();
        _poseTween = world.tweens.To(_getCarryWeight, _setCarryWeight, carry ? 1f : 0f, PoseSeconds)
            .SetEase(EasingType.Linear).SetTarget(this);
    }

    /// <summary>Shows what the worker is busy with (full-time workers carry the sign).</summary>
    public void ShowActivity(StaffActivity activity) => activitySign?.Show(activity);

    void OnQuantityChange() => SetCarry(itemContainer.HasItem);

    float GetCarryWeight() => animator!.GetLayerWeight(CarryLayer);

    void SetCarryWeight(float weight) => animator!.SetLayerWeight(CarryLayer, weight);
}
