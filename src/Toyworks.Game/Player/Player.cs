using Toyworks.Engine.Animation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;

namespace Toyworks.Game.Player;

/// <summary>
/// The character the user steers. It walks with the joystick, carries a stack of goods and a tray of food, and tells
/// the floor regions and production workers when it touches them. It never moves goods on its own: the sites'
/// hand-overs serve it while it stands in their regions and call its transfer operations once per interval. Its
/// hand size (which also sizes the tray) and speed are the upgrade levels of the save looked up in the player curves.
/// </summary>
public sealed class Player : QVBehaviour, IWorldService, ITriggerListener, IItemCarrier
{
    public const string ProduceWorkerTag = "ProduceWorker";

    const float RunThreshold = 0.001f;
    const float TurnRate = 15f;
    const float PoseSeconds = 0.2f;
    const int CarryLayer = 1;
    const float SideBySideOffset = 0.5f;

    static readonly int RunHash = AnimatorHash.StringToHash("Run");
    static readonly int PatinHash = AnimatorHash.StringToHash("Patin");

    /// <summary>The running world's Player, or null when it has none (no factory loaded).</summary>
    public static Player? Instance => World.Current?.services.Get<Player>();

    /// <summary>The visible model; it turns towards the walking direction while the root keeps the scene's axes.</summary>
    public Transform? modelTrans;

    /// <summary>Where collected bills fly to.</summary>
    public Transform? collectMoneyTrans;

    public Animator? animator;

    /// <summary>Base walking speed in units per second, from the speed curve.</summary>
    public float speed;

    public DynamicItemContainer itemContainer = null!;
    public DynamicItemContainer foodContainer = null!;

    CharacterMover? _characterController;

    /// <summary>The aura shown while the productivity boost runs.</summary>
    public SceneObject? productivityBuffFx;

    /// <summary>The skates models, shown while the skates boost runs.</summary>
    public SceneObject[] patins = Array.Empty<SceneObject>();

    public float patinSpeedMultiplier = 1.5f;

    /// <summary>The running trail, shown while not on skates.</summary>
    public SceneObject? runTrail;

    /// <summary>Pivot of the skin preview in the shop.</summary>
    public Transform? inspector;

    public Camera? previewCamera;

    /// <summary>The arrow that points to the current tutorial target.</summary>
    public Indicator? indicator;

    /// <summary>Touches that reached an initialised, interactable production worker; not saved.</summary>
    public int workerInteractCount;

    bool _hasPatinBuff;
    bool _running;
    bool _maximumMode;

    public readonly Relay OnPlayerStop = new();
    public readonly Relay OnPlayerStartRunning = new();

    Vector3 _itemContainerInitLocalPos;
    Vector3 _foodContainerInitLocalPos;

    Tween _poseTween;
    readonly Func<float> _getCarryWeight;
    readonly Action<float> _setCarryWeight;
    readonly Action _onQuantityChange;
    readonly Action _updateData;
    readonly Action _maximumModeOn;
    readonly Action _maximumModeOff;
    readonly Action _patinOn;
    readonly Action _patinOff;
    readonly List<HandOverLanding> _landings = new(4);

    // Stop regions whose volume the player is in; they count the player as inside only while it stands still.
    readonly List<Region> _stopRegions = new(2);

    public Player()
    {
        _getCarryWeight = GetCarryWeight;
        _setCarryWeight = SetCarryWeight;
        _onQuantityChange = OnQuantityChange;
        _updateData = UpdateData;
        _maximumModeOn = SetMaximumMode;
        _maximumModeOff = SetNormalMode;
        _patinOn = PatinOn;
        _patinOff = PatinOff;
    }

    /// <summary>Walking speed at full stick: the base speed, on skates times their factor, times the pet's factor.</summary>
    public float MovementSpeed
    {
        get
        {
            var buffs = BuffManager.Existing;
            float pet = buffs == null ? 1f : buffs.playerSpeedPetBuffFactor;
            return speed * (_hasPatinBuff ? patinSpeedMultiplier : 1f) * pet;
        }
    }

    public bool isRunning => _running;

    public bool hasPatinBuff => _hasPatinBuff;

    public bool isMaximumMode => _maximumMode;

    protected override void Awake()
    {
        _characterController = GetComponent<CharacterMover>();
        if (itemContainer != null) _itemContainerInitLocalPos = itemContainer.transform.localPosition;
        if (foodContainer != null) _foodContainerInitLocalPos = foodContainer.transform.localPosition;
        UpdateData();

        var evm = Evm;
        evm.OnUpdatePlayerData.AddListener(_updateData);
        evm.OnProductivityBoostStart.AddListener(_maximumModeOn);
        evm.OnProductivityBoostEnd.AddListener(_maximumModeOff);
        evm.OnPatinBuffStart.AddListener(_patinOn);
        evm.OnPatinBuffEnd.AddListener(_patinOff);

        var buffs = BuffManager.Existing;
        if (buffs != null && buffs.IsProductivityBoosted) SetMaximumMode();
        SetPatin(buffs != null && buffs.HasPatin);
    }

    protected override void Start()
    {
        itemContainer?.OnQuantityChange.AddListener(_onQuantityChange);
        foodContainer?.OnQuantityChange.AddListener(_onQuantityChange);
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnUpdatePlayerData.RemoveListener(_updateData);
            evm.OnProductivityBoostStart.RemoveListener(_maximumModeOn);
            evm.OnProductivityBoostEnd.RemoveListener(_maximumModeOff);
            evm.OnPatinBuffStart.RemoveListener(_patinOn);
            evm.OnPatinBuffEnd.RemoveListener(_patinOff);
        }
        if (itemContainer != null && !itemContainer.isDestroyed) itemContainer.OnQuantityChange.RemoveListener(_onQuantityChange);
        if (foodContainer != null && !foodContainer.isDestroyed) foodContainer.OnQuantityChange.RemoveListener(_onQuantityChange);
    }

    /// <summary>
    /// Reads the hand size and speed of the stored levels. While the productivity boost runs the top of both curves
    /// stays in force: an upgrade bought during the boost must not take the boost away before it ends. The tray
    /// follows the hand size, bounded by its own slots, so an upgrade that lets the player carry more goods lets it
    /// carry more food too.
    /// </summary>
    public void UpdateData()
    {
        if (_maximumMode)
        {
            ApplyMaximum();
            return;
        }
        var curves = Cfg.gameCfg.playerConfig;
        var levels = Gm.data.gameplay;
        if (curves.handSizeMap.TryGetValue(levels.playerHandSizeLevel, out var hand)) SetCapacity(hand.capacity);
        if (curves.speedMap.TryGetValue(levels.playerSpeedLevel, out var walk)) speed = walk.speed;
    }

    void SetMaximumMode()
    {
        _maximumMode = true;
        ApplyMaximum();
        productivityBuffFx?.SetActive(true);
    }

    void SetNormalMode()
    {
        _maximumMode = false;
        productivityBuffFx?.SetActive(false);
        UpdateData();
    }

    void ApplyMaximum()
    {
        var curves = Cfg.gameCfg.playerConfig;
        var hand = curves.GetMaxHandSizeConfig();
        var walk = curves.GetMaxSpeedConfig();
        if (hand != null) SetCapacity(hand.capacity);
        if (walk != null) speed = walk.speed;
    }

    void SetCapacity(int capacity)
    {
        if (itemContainer != null) itemContainer.Capacity = capacity;
        if (foodContainer != null) foodContainer.Capacity = capacity;
    }

    void PatinOn() => SetPatin(true);

    void PatinOff() => SetPatin(false);

    public void SetPatin(bool enable)
    {
        _hasPatinBuff = enable;
        for (int i = 0; i < patins.Length; i++) patins[i]?.SetActive(enable);
        runTrail?.SetActive(!enable);
        animator?.SetFloat(PatinHash, enable ? 1f : 0f);
    }

    /// <summary>Switches the shop's skin preview on (facing front again) or off.</summary>
    public void SetCameraEnable(bool enable)
    {
        if (previewCamera != null) previewCamera.enabled = enable;
        if (enable && inspector != null) inspector.localRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        var joystick = GameController.Instance?.joystick;
        float h = joystick?.Horizontal ?? 0f;
        float v = joystick?.Vertical ?? 0f;
        float deflection = MathF.Sqrt(v * v + h * h);
        animator?.SetFloat(RunHash, deflection);

        if (deflection > RunThreshold)
        {
            float walkSpeed = MovementSpeed;
            // The root keeps the axes the scene gave it, so the stick's directions are the player's own.
            var velocity = transform.TransformDirection(new Vector3(h * walkSpeed, 0f, v * walkSpeed));
            _characterController?.Move(velocity * Time.deltaTime);
            if (modelTrans != null)
            {
                var look = MathX.LookRotation(new Vector3(h, 0f, v), Vector3.UnitY);
                modelTrans.localRotation = Quaternion.Slerp(modelTrans.localRotation, look, MathX.Clamp01(Time.deltaTime * TurnRate));
            }
            if (!_running)
            {
                _running = true;
                StopRegionsChanged(entered: false);
                OnPlayerStartRunning.Dispatch();
            }
        }
        else if (_running)
        {
            _running = false;
            StopRegionsChanged(entered: true);
            OnPlayerStop.Dispatch();
        }
    }

    // ---- transfers ---------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the top item of <paramref name="container"/> into the hands. The kind is the caller's business (a
    /// hand-over asks <c>AcceptItem</c> on entry); a full hand, items in flight included, leaves the source untouched.
    /// </summary>
    public void GetItemFromContainer(ItemContainer container, Action? onComplete = null) => TakeInto(itemContainer, container, onComplete);

    /// <summary>As <see cref="GetItemFromContainer"/>, onto the food tray.</summary>
    public void GetFoodFromContainer(ItemContainer container, Action? onComplete = null) => TakeInto(foodContainer, container, onComplete);

    void TakeInto(DynamicItemContainer hands, ItemContainer source, Action? onComplete)
    {
        if (hands == null || source == null || !hands.HasSlot) return;
        if (!source.RemoveItem(out var item)) return;
        hands.AddItem(item, MoveOption.@default, onComplete);
        source.OnGiveItemToPlayer.Dispatch();
        AudioAssistant.Existing?.ShotPitch(TypeSound.Pickup);
        QVVibrate.Haptic(HapticKind.RigidImpact);
    }

    /// <summary>
    /// Hands the top of the stack to <paramref name="container"/>. Nothing happens, and nothing is announced, when
    /// the container has no room, does not take the stack's kind, or the stack has nothing that has landed.
    /// </summary>
    public void GiveItemToContainer(ItemContainer container, Action? onComplete = null)
    {
        if (container == null || itemContainer == null || !container.HasSlot) return;
        if (!container.AcceptItem(itemContainer.currentItemType)) return;
        if (!itemContainer.RemoveItem(out var item)) return;

        var landing = FreeLanding();
        landing.item = item;
        landing.onComplete = onComplete;
        container.AddItem(item, MoveOption.@default, landing.run);
        landing.flight = item.moveVersion;

        AudioAssistant.Shot(TypeSound.PutDown);
        container.OnGetItemFromPlayer.Dispatch();
        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnTryShowInterAds.Dispatch();
            evm.OnTryShowPetOffer.Dispatch();
        }
    }

    // ---- as a carrier -------------------------------------------------------------------------------------------

    public DynamicItemContainer? Carried(CarryPlace place) => place == CarryPlace.Food ? foodContainer : itemContainer;

    public float HandOverInterval(HandOverDirection direction)
    {
        var config = Cfg.gameCfg.playerConfig;
        return direction == HandOverDirection.ToCarrier ? config.getItemFromContainerInterval : config.giveItemToContainerInterval;
    }

    public void Take(ItemContainer source, CarryPlace place)
    {
        if (place == CarryPlace.Food) GetFoodFromContainer(source);
        else GetItemFromContainer(source);
    }

    public void Give(ItemContainer target) => GiveItemToContainer(target);

    /// <summary>
    /// A landing whose item has landed, or whose flight ended without landing (taken over by another move, returned
    /// to its pool): that flight will never call it, so waiting for its call would leak one landing per cancelled
    /// flight.
    /// </summary>
    HandOverLanding FreeLanding()
    {
        for (int i = 0; i < _landings.Count; i++)
            if (_landings[i].isFree) return _landings[i];
        var landing = new HandOverLanding();
        _landings.Add(landing);
        return landing;
    }

    /// <summary>Landings made so far; steady play reuses them.</summary>
    internal int landingCount => _landings.Count;

    /// <summary>What happens when a handed-over item lands; pooled so that a hand-over allocates nothing.</summary>
    sealed class HandOverLanding
    {
        public readonly Action run;
        public Item? item;
        public Action? onComplete;

        /// <summary>The item's move version for the flight this landing waits for.</summary>
        public int flight;

        public HandOverLanding() => run = Run;

        public bool isFree => item == null || item.moveVersion != flight || !item.isMoving || item.isDespawning;

        void Run()
        {
            var landed = item;
            var callback = onComplete;
            item = null;
            onComplete = null;
            callback?.Invoke();
            landed?.PlayPoofFx();
            QVVibrate.Haptic(HapticKind.RigidImpact);
        }
    }

    // ---- carrying pose and container places --------------------------------------------------------------------

    void OnQuantityChange()
    {
        bool itemsHeld = itemContainer != null && itemContainer.HasItem;
        bool foodHeld = foodContainer != null && foodContainer.HasItem;

        if (animator != null)
        {
            _poseTween.Kill();
            _poseTween = world.tweens.To(_getCarryWeight, _setCarryWeight, itemsHeld || foodHeld ? 1f : 0f, PoseSeconds)
                .SetEase(EasingType.Linear).SetTarget(this);
        }

        // Side by side while both are carried, so the stack and the tray do not overlap in the hands.
        bool both = itemsHeld && foodHeld;
        if (itemContainer != null)
            itemContainer.transform.localPosition = _itemContainerInitLocalPos + (both ? new Vector3(-SideBySideOffset, 0f, 0f) : Vector3.Zero);
        if (foodContainer != null)
            foodContainer.transform.localPosition = _foodContainerInitLocalPos + (both ? new Vector3(SideBySideOffset, 0f, 0f) : Vector3.Zero);
    }

    float GetCarryWeight() => animator!.GetLayerWeight(CarryLayer);

    void SetCarryWeight(float weight) => animator!.SetLayerWeight(CarryLayer, weight);

    // ---- triggers ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The player is in <paramref name="region"/>: its look and its player relays first, then the hand-overs, which
    /// therefore see the region already entered.
    /// </summary>
    public void EnterRegion(Region region)
    {
        region.PlayerEnter();
        region.CarrierEnter(this);
    }

    public void ExitRegion(Region region)
    {
        region.PlayerExit();
        region.CarrierExit(this);
    }

    /// <summary>Standing still enters every stop region the player is in, walking on leaves them.</summary>
    void StopRegionsChanged(bool entered)
    {
        for (int i = _stopRegions.Count - 1; i >= 0; i--)
        {
            var region = _stopRegions[i];
            if (region.isDestroyed)
            {
                _stopRegions.RemoveAt(i);
                continue;
            }
            if (entered) EnterRegion(region);
            else ExitRegion(region);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var obj = other.sceneObject;
        if (obj.CompareTag(Region.RegionTag))
        {
            var region = obj.GetComponent<Region>();
            if (region != null) EnterRegion(region);
        }
        else if (obj.CompareTag(Region.StopRegionTag))
        {
            var region = obj.GetComponent<Region>();
            if (region == null || _stopRegions.Contains(region)) return;
            // Such a region counts the player as inside only while the player stands still in it.
            _stopRegions.Add(region);
            if (!_running) EnterRegion(region);
        }
        else if (obj.CompareTag(ProduceWorkerTag))
        {
            var worker = obj.GetComponentInParent<IPlayerTouchable>();
            if (worker == null || !worker.AcceptsPlayerTouch) return;
            workerInteractCount++;
            worker.PlayerInteract();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        var obj = other.sceneObject;
        if (obj.CompareTag(Region.RegionTag))
        {
            var region = obj.GetComponent<Region>();
            if (region != null) ExitRegion(region);
        }
        else if (obj.CompareTag(Region.StopRegionTag))
        {
            var region = obj.GetComponent<Region>();
            if (region == null || !_stopRegions.Remove(region)) return;
            // A running player has already left it (or never entered it); one exit balances each entry.
            if (!_running) ExitRegion(region);
        }
    }
}
