using System.Collections;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Routines;
using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;

namespace Toyworks.Game.Sites;

/// <summary>
/// The VIP lounge: one special customer waits beside a confirm pad. A full ring and a rewarded advertisement start a
/// visit: the machine whose output is nearest to the VIP throws toys straight into the VIP's basket until it is full,
/// each toy paying its price into the lounge's own pile; the VIP then runs to the customers' exit, leaves the toys
/// there, walks back and waits again. The first visit after the purchase is free and starts by itself.
/// <para>
/// Waiting (pad shown) → visit started (pad hidden, burst running) → running to the exit → emptying (hidden) →
/// walking back → waiting. A confirmation during a visit finds the pad hidden and <see cref="_isActive"/> set.
/// </para>
/// </summary>
public sealed class VipSite : Site
{
    public const string VipActivePlacement = "VipActive";

    /// <summary>Real seconds between the purchase and the free first visit.</summary>
    public const float FreeVisitDelaySeconds = 1f;

    /// <summary>Items despawned between two short waits while the VIP empties the basket out of sight.</summary>
    public const int EmptyBatch = 5;
    public const float EmptyBatchSeconds = 0.05f;

    static readonly int RunHash = AnimatorParam.Run;

    public QVNavAgent agent = null!;
    public Animator? animator;
    public Transform idleTrans = null!;
    public DynamicItemContainer itemContainer = null!;
    public MoneyContainer moneyContainer = null!;
    public ConfirmRegion region = null!;

    bool _isActive;
    bool _burstDone;
    bool _burstWhenRunning;
    int _price;
    bool _subscribed;
    GameEventManager? _events;

    readonly Action<UniqueID> _onAccessibleUnlocked;
    readonly Action _confirm;
    readonly Action _onReward;
    readonly Action _startBurst;
    readonly Action _onToyLanded;
    readonly Action _onBurstDone;
    readonly Action _onExitReached;
    readonly Action _onBackHome;
    readonly EmptyBasket _emptying;

    public VipSite()
    {
        _onAccessibleUnlocked = OnAccessibleUnlocked;
        _confirm = Confirm;
        _onReward = OnReward;
        _startBurst = StartBurst;
        _onToyLanded = OnToyLanded;
        _onBurstDone = OnBurstDone;
        _onExitReached = OnExitReached;
        _onBackHome = OnBackHome;
        _emptying = new EmptyBasket(this);
    }

    /// <summary>True from the start of a visit until the VIP is back at its place.</summary>
    public bool isActive => _isActive;

    /// <summary>The price each toy of the current visit pays, read once when its burst started.</summary>
    public int visitPrice => _price;

    protected override void Awake()
    {
        // Before the base step: a site found unpaid may be bought later, and the hook must already listen then.
        _events = GameEventManager.Instance;
        if (_events != null)
        {
            _events.OnAccessibleUnlocked.AddListener(_onAccessibleUnlocked);
            _subscribed = true;
        }
        base.Awake();
    }

    protected override void Init()
    {
        itemContainer.Capacity = Cfg.gameCfg.vipConfig.maxProduct;
        region.onConfirmed.AddListener(_confirm);
        if (!_burstWhenRunning) return;
        _burstWhenRunning = false;
        StartBurst();
    }

    /// <summary>The confirm pad's full ring: a rewarded advertisement, whose reward starts a visit at once.</summary>
    public void Confirm()
    {
        if (_isActive) return;
        var ads = AdManager.Instance;
        if (ads == null) return;
        ads.ShowRewardedAds(VipActivePlacement, _onReward);
    }

    void OnReward() => Active(0f);

    void OnAccessibleUnlocked(UniqueID id)
    {
        if (uniqueID != null && id == uniqueID) Active(FreeVisitDelaySeconds);
    }

    void Active(float delaySeconds)
    {
        if (_isActive) return;
        _isActive = true;
        region.ResetRing();
        region.sceneObject.SetActive(false);
        world.tweens.DelayedCall(delaySeconds, _startBurst, unscaled: true).SetTarget(this);
    }

    void StartBurst()
    {
        // The free visit is timed in real time from the purchase, but its bills land in the lounge's pile, which
        // appears with the unlock animation; an advertisement shown on the purchase stops that animation while the
        // timer runs on. The VIP then buys the moment the lounge has started, so that no bill is laid in a hidden pile.
        if (!isRunning)
        {
            _burstWhenRunning = true;
            return;
        }
        var site = SiteManager.Instance?.GetNearestProduceSite(idleTrans.position);
        if (site == null)
        {
            // No machine runs in this factory yet: nothing to buy, so the VIP simply keeps waiting.
            FinishVisit();
            return;
        }
        _price = Cfg.gameCfg.itemConfigGroup.GetItemPrice(site.output.itemType);
        _burstDone = false;
        // The free visit is timed from the purchase, and the site's start-up (which sizes the basket) from the end
        // of the unlock animation: whichever comes first, the basket has its configured size when the burst starts.
        itemContainer.Capacity = Cfg.gameCfg.vipConfig.maxProduct;
        site.CrazyProduce(itemContainer, _onToyLanded, _onBurstDone);
    }

    void OnToyLanded()
    {
        moneyContainer.AddMoney(_price, agent.transform.position);
        LeaveWhenLoaded();
    }

    void OnBurstDone()
    {
        _burstDone = true;
        LeaveWhenLoaded();
    }

    /// <summary>
    /// The burst ends as the last toy is thrown; the VIP sets off once that toy is in the basket too, so that no toy
    /// is still on its way (and unpaid) when the VIP leaves with the basket.
    /// </summary>
    void LeaveWhenLoaded()
    {
        if (!_burstDone || itemContainer.items.Count < itemContainer.count) return;
        _burstDone = false;
        animator?.SetBool(RunHash, true);
        var exit = CustomerSpawner.Instance?.DespawnTrans;
        if (exit == null)
        {
            OnExitReached();
            return;
        }
        agent.GoTo(exit, _onExitReached);
    }

    void OnExitReached()
    {
        _emptying.handle?.Stop();
        _emptying.Setup();
        _emptying.handle = StartRoutine(_emptying, _emptying.handle);
    }

    /// <summary>Back from emptying the basket out of sight: the VIP shows again and walks home.</summary>
    void WalkHome()
    {
        agent.sceneObject.SetActive(true);
        animator?.SetBool(RunHash, true);
        agent.GoTo(idleTrans, _onBackHome, snapDestination: true);
    }

    /// <summary>
    /// The VIP out of sight at the exit, emptying the basket a few toys at a time, as a reusable routine kept with
    /// its handle: one visit at a time, and the visits make no garbage.
    /// </summary>
    sealed class EmptyBasket : IEnumerator
    {
        readonly VipSite _site;
        bool _started;
        int _taken;

        public RoutineHandle? handle;

        public EmptyBasket(VipSite site) => _site = site;

        public void Setup()
        {
            _started = false;
            _taken = 0;
        }

        public object? Current => Yielders.GetRealtime(EmptyBatchSeconds);

        public bool MoveNext()
        {
            var site = _site;
            if (!_started)
            {
                _started = true;
                site.agent.sceneObject.SetActive(false);
            }
            while (site.itemContainer.RemoveItem(out var item))
            {
                item.Despawn();
                if (++_taken % EmptyBatch == 0) return true;
            }
            site.WalkHome();
            return false;
        }

        public void Reset() => throw new NotSupportedException("Emptying the basket is restarted through Setup.");
    }

    void OnBackHome()
    {
        var t = agent.transform;
        if (agent.agent != null) agent.agent.Warp(idleTrans.position);
        else t.position = idleTrans.position;
        t.rotation = idleTrans.rotation;
        FinishVisit();
    }

    void FinishVisit()
    {
        _isActive = false;
        region.sceneObject.SetActive(true);
        animator?.SetBool(RunHash, false);
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _events != null && !_events.isDestroyed) _events.OnAccessibleUnlocked.RemoveListener(_onAccessibleUnlocked);
        if (!region.isDestroyed) region.onConfirmed.RemoveListener(_confirm);
        base.OnDestroy();
    }
}
