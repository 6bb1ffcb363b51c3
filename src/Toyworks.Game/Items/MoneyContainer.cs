using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Routines;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Items;

/// <summary>
/// A pile of bills beside a stall, a dock or a lounge. Payments land here as bills and are credited only when the
/// player stands in <see cref="collectMoneyRegion"/> and the bills fly over, up to three per collect interval.
/// <para>
/// The pile never refuses money and never grows past its grid: once every place holds a bill, each further bill
/// adds its value to an existing one (the places in turn, from index 0) and is put back in its pool after its flight.
/// Bills carry face value; the product-price level, double income and the pet are applied when a bill reaches the
/// player, so a boost that starts or ends while bills are in the air counts for the bills that land after it.
/// </para>
/// </summary>
public sealed class MoneyContainer : ItemContainer, IMoneyPile
{
    /// <summary>Bills taken per tick of the pay-out loop.</summary>
    public const int BillsPerCollect = 3;

    /// <summary>Flight time of a collected bill to the player.</summary>
    public const float CollectFlightSeconds = 0.25f;

    // Kept bills land at index ≥ 0 and folded ones at ~index (≥ -maxVisible); a bill flying to the player needs a
    // slot neither can produce.
    const int CollectSlot = int.MinValue;

    /// <summary>Bills per row along local x, rows along local z, in one layer.</summary>
    public GridSize gridSize = new(2, 2);

    /// <summary>Spacing in the pile's local axes: x between columns, y between layers, z between rows.</summary>
    public Vector3 offset = new(0.45f, 0.08f, 0.8f);

    /// <summary>Layers of bills shown.</summary>
    public int maxVisibleHeight = 10;

    /// <summary>The floor region in which the player collects; set before the pile is added, which subscribes to it.</summary>
    public Region? collectMoneyRegion;

    /// <summary>The largest value one newly spawned bill carries.</summary>
    public int maxInitValue = 10;

    int _maxVisibleItem;
    int _currentIndex;
    Vector3 _firstIndexPos;
    Prefab? _itemTemplate;
    RoutineHandle? _giveMoneyToPlayer;
    PayOut? _payOut;
    float _currentMultiplier = 1f;

    // Bills on their way to the player: taken from the pile (so no longer banked) but not yet credited. A pile
    // destroyed with its scene ends their flights without a landing, so it credits them itself rather than lose them.
    readonly List<Item> _collecting = new(BillsPerCollect * 4);

    // Set when the factory starts to unload: its banking has counted every bill lying here, so paying any of them
    // out afterwards would credit the same money twice, and a payment made afterwards would never be counted.
    bool _banked;
    SceneIndex _bankedScene;

    readonly Action _onPlayerEnter;
    readonly Action _onPlayerExit;
    readonly Action _updateCurrentMultiplier;
    readonly Action _onStartLoadScene;
    readonly Action _settleCollecting;
    GameManager? _quitSaver;

    public MoneyContainer()
    {
        itemType = ItemType.Money;
        _onPlayerEnter = OnPlayerEnter;
        _onPlayerExit = OnPlayerExit;
        _updateCurrentMultiplier = UpdateCurrentMultiplier;
        _onStartLoadScene = OnStartLoadScene;
        _settleCollecting = SettleOnQuit;
    }

    /// <summary>A pile always takes money.</summary>
    public override bool HasSlot => true;

    /// <summary>A pile is never full; past its grid it folds value into the bills it shows.</summary>
    public override bool IsFull => false;

    /// <summary>True while a newly paid bill still gets a place of its own.</summary>
    public bool HasVisualSlot => count < _maxVisibleItem;

    /// <summary>Places in the grid: columns × rows × layers.</summary>
    public int maxVisibleItem => _maxVisibleItem;

    /// <summary>
    /// Shows up to <paramref name="layers"/> layers of bills from now on. A pile lowered below what it holds keeps
    /// those bills and folds new ones into them until it is back within its grid.
    /// </summary>
    public void SetVisibleLayers(int layers)
    {
        maxVisibleHeight = Math.Max(1, layers);
        _maxVisibleItem = gridSize.x * gridSize.z * maxVisibleHeight;
    }

    /// <summary>The grid index the next bill lands at, before wrapping.</summary>
    public int currentIndex => _currentIndex;

    /// <summary>The product-price multiplier in force.</summary>
    public float currentMultiplier => _currentMultiplier;

    /// <summary>True while the pay-out loop runs.</summary>
    public bool isPayingOut => _giveMoneyToPlayer is { isRunning: true };

    /// <summary>The bill template, from the item configuration of <see cref="ItemContainer.itemType"/>; a builder may set another.</summary>
    public Prefab? itemTemplate
    {
        get => _itemTemplate;
        set => _itemTemplate = value;
    }

    protected override void Awake()
    {
        // A grid without a column, a row or a layer would divide by zero at the first bill, and a bill worth
        // nothing would divide every payment by zero; each is one instead.
        if (gridSize.x < 1) gridSize.x = 1;
        if (gridSize.z < 1) gridSize.z = 1;
        if (maxVisibleHeight < 1) maxVisibleHeight = 1;
        if (maxInitValue < 1) maxInitValue = 1;
        _maxVisibleItem = gridSize.x * gridSize.z * maxVisibleHeight;
        _firstIndexPos = transform.TransformPoint(FirstLocal());
        _itemTemplate ??= ItemUtils.GetTemplate(itemType);

        if (collectMoneyRegion != null)
        {
            collectMoneyRegion.OnPlayerEnter.AddListener(_onPlayerEnter);
            collectMoneyRegion.OnPlayerExit.AddListener(_onPlayerExit);
        }

        UpdateCurrentMultiplier();
        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnUpdatePlayerData.AddListener(_updateCurrentMultiplier);
            evm.OnStartLoadScene.AddListener(_onStartLoadScene);
        }
        _quitSaver = GameManager.Existing;
        _quitSaver?.OnQuitSaving.AddListener(_settleCollecting);
    }

    protected override void Start()
    {
        var controller = GameController.Instance;
        if (controller != null && !controller.isDestroyed) controller.moneyContainers.Add(this);
    }

    protected override void OnDestroy()
    {
        if (collectMoneyRegion != null && !collectMoneyRegion.isDestroyed)
        {
            collectMoneyRegion.OnPlayerEnter.RemoveListener(_onPlayerEnter);
            collectMoneyRegion.OnPlayerExit.RemoveListener(_onPlayerExit);
        }
        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnUpdatePlayerData.RemoveListener(_updateCurrentMultiplier);
            evm.OnStartLoadScene.RemoveListener(_onStartLoadScene);
        }
        if (_quitSaver != null && !_quitSaver.isDestroyed) _quitSaver.OnQuitSaving.RemoveListener(_settleCollecting);
        _quitSaver = null;
        SettleCollecting(announce: true);
    }

    /// <summary>
    /// Credits every bill still flying to the player, once: a pile destroyed with its scene ends their flights
    /// without a landing, and the quit save must hold them. A bill settled here that lands after all credits nothing.
    /// </summary>
    void SettleCollecting(bool announce)
    {
        for (int i = 0; i < _collecting.Count; i++)
        {
            if (announce)
            {
                Credit(_collecting[i].value);
                continue;
            }
            var gm = GameManager.Existing;
            if (gm?.data != null) gm.data.user.money += IncomeOf(_collecting[i].value);
        }
        _collecting.Clear();
    }

    // Heard just before the quit save. The balance's listeners are the screens, which are shutting down with the
    // services they would ask, so the money is added without announcing it.
    void SettleOnQuit() => SettleCollecting(announce: false);

    Vector3 FirstLocal() => new(-0.5f * offset.X * (gridSize.x - 1), 0f, -0.5f * offset.Z * (gridSize.z - 1));

    // ---- payments ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Pays <paramref name="value"/> money units into the pile as bills of at most <see cref="maxInitValue"/>, the
    /// last one carrying the remainder, each flying in from <paramref name="spawnPos"/>. Nothing for zero or less.
    /// </summary>
    public void AddMoney(int value, Vector3 spawnPos)
    {
        if (value <= 0) return;
        if (_banked)
        {
            // Customers keep paying while the factory fades out; bills laid now would vanish with the scene.
            var gm = GameManager.Existing;
            if (gm?.data != null && _bankedScene > 0) gm.data.gameplay.factoryIncomeMap[_bankedScene] = GameManager.AddClamped(gm.data.gameplay.factoryIncomeMap[_bankedScene], value);
            return;
        }
        int bills = value / maxInitValue;
        int rest = value % maxInitValue;
        for (int i = 0; i < bills; i++) AddMoneyItem(maxInitValue, spawnPos, null);
        if (rest > 0) AddMoneyItem(rest, spawnPos, null);
    }

    /// <summary>Spawns one bill of <paramref name="value"/> at <paramref name="spawnPos"/>, turned like the pile, and lays it in.</summary>
    public void AddMoneyItem(int value, Vector3 spawnPos, Transform? parent)
    {
        var template = _itemTemplate
            ?? throw new InvalidOperationException($"'{name}' has no bill template: add {itemType} to content/config/items.json and to ItemPrefabs.");
        var bill = ItemUtils.SpawnItem(template, itemType, spawnPos, transform.rotation, parent);
        bill.value = value;
        AddItem(bill, MoveOption.@default);
    }

    /// <summary>
    /// Lays a bill into the next place of the grid. On a full grid the bill adds its value to the bill at that
    /// place and goes back to its pool once it has flown there; <see cref="ItemContainer.count"/> stays as it is.
    /// <paramref name="onComplete"/> runs when the bill lands.
    /// </summary>
    public override void AddItem(Item item, MoveOption moveOption, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        int index = _currentIndex % _maxVisibleItem;
        bool kept = count < _maxVisibleItem;
        if (kept)
        {
            items.Add(item);
            count++;
        }
        else
        {
            // Folded at once, not on landing: the value belongs to the pile (and to its banking) from the moment
            // it is paid, whatever happens to the flight.
            items[index].value += item.value;
            moveOption.destroyAfterMove = true;
        }
        item.SetParent(transform, false);
        item.MoveToFixed(GetPositionAtIndex(index), LayingRotation(), moveOption, onComplete, this, kept ? index : ~index);
        _currentIndex++;
    }

    /// <summary>
    /// The pile's rotation with a slant about the up axis of 3 to 10 degrees either way, so that the bills look
    /// dropped rather than stacked by a machine.
    /// </summary>
    Quaternion LayingRotation()
    {
        var random = world.random;
        float left = -10f + 7f * random.NextSingle();
        float right = 3f + 7f * random.NextSingle();
        float yaw = random.Next(2) == 0 ? left : right;
        var euler = transform.eulerAngles;
        euler.Y += yaw;
        return MathX.FromEulerDegrees(euler);
    }

    /// <summary>
    /// World position of grid index <paramref name="index"/>: layers fill row by row from index 0, centred on the
    /// pile. Worked out from where the pile stands now, so a site that slides or scales in when bought carries
    /// its bills' places along.
    /// </summary>
    public Vector3 GetPositionAtIndex(int index)
    {
        int perLayer = gridSize.x * gridSize.z;
        int layer = index / perLayer;
        int rest = index % perLayer;
        int row = rest / gridSize.x;
        int column = rest % gridSize.x;
        _firstIndexPos = transform.TransformPoint(FirstLocal());
        var step = new Vector3(offset.X * column, offset.Y * layer, offset.Z * row);
        return _firstIndexPos + (transform.TransformPoint(step) - transform.position);
    }

    /// <summary>Takes the top bill off; the next bill paid lands in the place it leaves.</summary>
    public override bool RemoveItem([NotNullWhen(true)] out Item? item)
    {
        if (items.Count == 0)
        {
            item = null;
            return false;
        }
        int last = items.Count - 1;
        item = items[last];
        items.RemoveAt(last);
        count--;
        _currentIndex = count;
        OnQuantityChange.Dispatch();
        return true;
    }

    protected override void OnItemLanded(Item item, int slot, Action? onComplete)
    {
        if (slot == CollectSlot)
        {
            if (_collecting.Remove(item)) Credit(item.value);
            return;
        }
        // The flight puts the bill exactly in place only after the callbacks; whoever hears the landing should
        // already find it where it lies.
        item.transform.position = GetPositionAtIndex(slot >= 0 ? slot : ~slot);
        onComplete?.Invoke();
        if (slot >= 0) OnQuantityChange.Dispatch();
    }

    /// <summary>The face value of every bill lying in the pile, before any multiplier; what banking keeps of it.</summary>
    public int GetValue()
    {
        long sum = 0;
        for (int i = 0; i < items.Count; i++) sum += items[i].value;
        return sum > int.MaxValue ? int.MaxValue : (int)sum;
    }

    // ---- pay-out -----------------------------------------------------------------------------------------------

    /// <summary>Reads the product-price multiplier of the player's level; a level the configuration lacks keeps the one in force.</summary>
    public void UpdateCurrentMultiplier()
    {
        var gm = GameManager.Existing;
        var cfg = ConfigManager.Existing;
        if (gm?.data == null || cfg?.gameCfg == null) return;
        if (cfg.gameCfg.playerConfig.productPriceMap.TryGetValue(gm.data.gameplay.productPriceLevel, out var level))
            _currentMultiplier = level.multiplier;
    }

    void OnPlayerEnter()
    {
        // One loop per stay: an entry without an exit in between restarts it rather than running two.
        StopRoutine(_giveMoneyToPlayer);
        if (_banked)
        {
            _giveMoneyToPlayer = null;
            return;
        }
        // One loop object per pile, started again on each stay with its handle, so stepping in makes no garbage.
        var payOut = _payOut ??= new PayOut(this);
        payOut.Setup();
        _giveMoneyToPlayer = payOut.handle = StartRoutine(payOut, payOut.handle);
    }

    void OnPlayerExit()
    {
        StopRoutine(_giveMoneyToPlayer);
        _giveMoneyToPlayer = null;
    }

    void OnStartLoadScene()
    {
        _banked = true;
        // Heard before the loading manager moves on to the next scene, so this is still the factory being left.
        _bankedScene = LoadingManager.Existing?.CurrentSceneIndex ?? SceneIndex.None;
        OnPlayerExit();
    }

    /// <summary>
    /// The pay-out loop while the player stands in the region: every interval up to three bills fly to the player
    /// and each credits its value when it lands. Ticks are counted from the entry, empty ones included; the
    /// haptic pulse comes on the even ones that moved a bill.
    /// </summary>
    void PayOutTick(int tick, MoveOption option)
    {
        int taken = 0;
        while (taken < BillsPerCollect && RemoveItem(out var bill))
        {
            SendToPlayer(bill, option);
            taken++;
        }
        if (taken > 0)
        {
            AudioAssistant.Existing?.ShotPitch(TypeSound.CollectMoney);
            if (tick % 2 == 0) QVVibrate.Haptic(HapticKind.RigidImpact);
        }
    }

    sealed class PayOut : IEnumerator
    {
        readonly MoneyContainer _pile;
        MoveOption _option;
        object? _interval;
        int _tick;

        /// <summary>The handle of the last run, handed back to the scheduler for the next one.</summary>
        public RoutineHandle? handle;

        public PayOut(MoneyContainer pile) => _pile = pile;

        public void Setup()
        {
            _option = new MoveOption
            {
                duration = CollectFlightSeconds,
                delay = 0f,
                jump = true,
                rotate = false,
                destroyAfterMove = true,
                destroyDelay = 0f,
                destroyAnimation = false,
            };
            _interval = Yielders.Get(_pile.Cfg.gameCfg.playerConfig.collectMoneyInterval);
            _tick = 0;
        }

        public object? Current => _interval;

        public bool MoveNext()
        {
            _pile.PayOutTick(_tick++, _option);
            return true;
        }

        public void Reset() => throw new NotSupportedException("A pay-out loop is restarted through Setup.");
    }

    void SendToPlayer(Item bill, MoveOption option)
    {
        var player = PlayerController.Instance;
        var target = player == null || player.isDestroyed ? null : player.collectMoneyTrans ?? player.transform;
        if (target == null)
        {
            // Nobody to fly to: the money still belongs to the player.
            Credit(bill.value);
            bill.Despawn();
            return;
        }
        _collecting.Add(bill);
        bill.MoveTo(target, option, null, this, CollectSlot);
    }

    /// <summary>
    /// Credits a bill of <paramref name="billValue"/>: times the product-price multiplier, times 2 during double
    /// income, times the pet's income factor, in single precision in that order, rounded half to even.
    /// </summary>
    public int IncomeOf(int billValue)
    {
        var buffs = BuffManager.Existing;
        float doubled = buffs != null && buffs.IsIncomeDoubled ? 2f : 1f;
        float pet = buffs == null ? 1f : buffs.incomePetBuffFactor;
        float amount = billValue * _currentMultiplier * doubled * pet;
        return (int)MathF.Round(amount, MidpointRounding.ToEven);
    }

    void Credit(int billValue)
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.AddMoney(IncomeOf(billValue));
    }
}
