using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Sites;

/// <summary>
/// The delivery dock: goods are sold in bulk without customers. Whoever carries goods onto <see cref="region"/> loads
/// them onto the vehicle (the one hand-over mechanism, from the carrier); two give intervals after the last item has
/// landed the vehicle drives off with the whole load, pays every item's price into the dock's pile, and comes back
/// empty. While it is away the dock takes nothing, and a carrier who stood on the pad meanwhile loads again only after
/// leaving and coming back.
/// <para>
/// Loading → delivery timer pending (restarted by each landed item) → delivering (vehicle away, loading refused) →
/// returning (loading allowed again, the vehicle still driving back) → loading. The dock is in no list of the site
/// registry: staff are never sent here.
/// </para>
/// </summary>
public sealed class DeliverySite : Site
{
    /// <summary>Seconds of real time between two payments of one delivery.</summary>
    public const float PaymentIntervalSeconds = 0.02f;

    /// <summary>Seconds the vehicle takes each way.</summary>
    public const float DriveSeconds = 1.5f;

    public Transform shipper = null!;
    public Transform fromTrans = null!;
    public Transform idleTrans = null!;
    public Transform toTrans = null!;
    public DynamicItemContainer itemContainer = null!;
    public Region region = null!;
    public MoneyContainer moneyContainer = null!;

    /// <summary>Raised when the vehicle leaves and when it is back at the dock, for the dock's status lamp.</summary>
    public readonly Relay OnStateChange = new();

    HandOver? _getItemFromPlayer;
    bool _delivering;
    bool _returning;
    int _landed;
    Tween _deliverTimer;

    readonly Func<bool> _acceptsLoad;
    readonly Action _onLoadChange;
    readonly Action _deliver;
    readonly Action _onArrived;
    readonly Action _onBack;

    public DeliverySite()
    {
        _acceptsLoad = AcceptsLoad;
        _onLoadChange = OnLoadChange;
        _deliver = Deliver;
        _onArrived = OnArrived;
        _onBack = OnBack;
    }

    /// <summary>True from the vehicle's departure until it starts back.</summary>
    public bool isDelivering => _delivering;

    /// <summary>True while the vehicle is not standing at the dock (away, or driving back).</summary>
    public bool isAway => _delivering || _returning;

    /// <summary>True while a delivery waits to start after the last loaded item.</summary>
    public bool isDeliveryPending => _deliverTimer.IsActive();

    /// <summary>The one kind of goods on the vehicle now (a load holds one kind), or None when it is empty.</summary>
    public ItemType loadType => itemContainer.count == 0 ? ItemType.None : itemContainer.currentItemType;

    protected override void Init()
    {
        _getItemFromPlayer = new HandOver(this, itemContainer, HandOverDirection.FromCarrier) { gate = _acceptsLoad };
        _getItemFromPlayer.Listen(region);
        itemContainer.OnQuantityChange.AddListener(_onLoadChange);
    }

    bool AcceptsLoad() => !_delivering;

    /// <summary>Each item that lands on the vehicle restarts the countdown to the departure.</summary>
    void OnLoadChange()
    {
        int landed = itemContainer.items.Count;
        bool arrived = landed > _landed;
        _landed = landed;
        if (!arrived || _delivering) return;
        _deliverTimer.Kill();
        float interval = Cfg.gameCfg.playerConfig.giveItemToContainerInterval;
        _deliverTimer = world.tweens.DelayedCall(2f * interval, _deliver, unscaled: true).SetTarget(this);
    }

    void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        _getItemFromPlayer?.StopAll();
        // Items still flying to the vehicle are part of the load: they land on it before it has gone.
        int n = itemContainer.count;
        var kind = itemContainer.currentItemType;
        int price = Cfg.gameCfg.itemConfigGroup.GetItemPrice(kind);
        if (n > 0 && price > 0) StartRoutine(Pay(n, price));
        world.tweens.Move(shipper, toTrans.position, DriveSeconds).SetEase(EasingType.InSine).SetTarget(this).OnComplete(_onArrived);
        OnStateChange.Dispatch();
    }

    IEnumerator Pay(int n, int price)
    {
        var wait = Yielders.GetRealtime(PaymentIntervalSeconds);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) yield return wait;
            moneyContainer.AddMoney(price, shipper.position);
        }
    }

    void OnArrived()
    {
        while (itemContainer.RemoveItem(out var item)) item.Despawn();
        _landed = 0;
        shipper.position = fromTrans.position;
        _delivering = false;
        _returning = true;
        world.tweens.Move(shipper, idleTrans.position, DriveSeconds).SetEase(EasingType.OutSine).SetTarget(this).OnComplete(_onBack);
        OnStateChange.Dispatch();
    }

    void OnBack()
    {
        _returning = false;
        OnStateChange.Dispatch();
    }

    protected override void OnDestroy()
    {
        _getItemFromPlayer?.Unlisten();
        if (!itemContainer.isDestroyed) itemContainer.OnQuantityChange.RemoveListener(_onLoadChange);
        base.OnDestroy();
    }
}
