using System.Globalization;
using Toyworks.Engine.Particles;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;

namespace Toyworks.Game.Sites;

/// <summary>Where a site is in its life; it only ever moves down this list.</summary>
public enum SiteState
{
    /// <summary>A free site, or a paid one, whose unlock-graph node has not opened yet.</summary>
    Waiting = 0,
    /// <summary>A bought site with money still to pay.</summary>
    Locked = 1,
    /// <summary>Paid for; the unlock animation runs and <c>Init</c> follows.</summary>
    Unlocking = 2,
    /// <summary><c>Init</c> has run.</summary>
    Running = 3,
}

/// <summary>
/// One working place of a factory floor: the part of its life every kind shares — identity, the remaining price, the
/// locked look, the moment of purchase — and the hand-over to the kind's own start-up, <see cref="Init"/>.
/// <para>
/// The order of the creation step (<see cref="Awake"/>): load the remaining price; <see cref="RegisterUnlockableEvent"/>;
/// find the <see cref="Accessible"/> node on the same object; then a free site (<see cref="unlockable"/> clear) runs
/// at once or waits for its node, while a bought one either runs (found paid: no animation, no analytics, no
/// advertisement) or shows its locked look and its pay region, and registers with <see cref="SiteManager"/>. A site
/// found paid whose node the graph knows runs only once that node is open: a save from before the graph changed may
/// hold a paid site whose node is closed now, and such a site is hidden, so it must not sell, make or serve anything
/// (nor join the registry's working lists, where customers and staff would wait at it for ever).
/// Everything a site writes into the unlock map happens here, because the unlock-graph nodes read that map in their
/// start step, which the engine runs only after every creation step. So a builder adds the <see cref="Accessible"/>
/// component before the site (the site looks for it once) and the <see cref="SiteManager"/> before any site.
/// </para>
/// <para>
/// Derived kinds end a replacement <see cref="UnlockAnimation"/> with <see cref="InitOnce"/>, never with
/// <see cref="Init"/> itself: the guard there is what keeps a site from starting twice.
/// </para>
/// </summary>
public abstract class Site : QVBehaviour, IUnlockableSite
{
    public const string SiteUnlockedEvent = "SiteUnlocked";
    public const string UnlockSitePlacement = "UnlockSite";

    const float LockedRootShrinkSeconds = 0.3f;
    const float RegionShrinkSeconds = 0.5f;
    const float RootGrowSeconds = 0.5f;
    const float InitDelaySeconds = 0.5f;

    /// <summary>The site's identity; its id keys the saved price and the unlock map. None only on a free site.</summary>
    public UniqueID? uniqueID;

    /// <summary>Set: the site has to be bought on its <see cref="unlockRegion"/>. Clear: a free site.</summary>
    public bool unlockable;

    /// <summary>Played once at the moment of purchase.</summary>
    public ParticleBurst? unlockFx;

    /// <summary>The working content, hidden while the site is locked.</summary>
    public List<SceneObject> roots = new();

    /// <summary>Decoration shown only while locked.</summary>
    public SceneObject? lockedRoot;

    /// <summary>The pay pad of a bought site; required when <see cref="unlockable"/> is set.</summary>
    public UnlockRegion? unlockRegion;

    /// <summary>Money still to pay. The value set by a builder is only a fallback for a site nothing saved or configured.</summary>
    public int unlockPrice;

    Accessible? _accessible;
    SiteState _state;

    readonly Action _unlock;
    readonly Action _saveData;
    readonly Action _initOnce;
    readonly Action _hideLockedRoot;
    readonly Action _onRegionShrunk;

    protected Site()
    {
        _unlock = Unlock;
        _saveData = SaveData;
        _initOnce = InitOnce;
        _hideLockedRoot = HideLockedRoot;
        _onRegionShrunk = OnRegionShrunk;
    }

    public SiteState state => _state;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool isRunning => _state == SiteState.Running;

    /// <summary>The unlock-graph node on the site's own object, found in the creation step.</summary>
    public Accessible? accessible => _accessible;

    /// <summary>
    /// The remaining price as the pay region sees it. It never rises and never drops below 0: a pad that overpays or
    /// a stale value written back cannot take the site back to a locked state or lose what was paid. Each change is
    /// stored at once, so money that left the balance is never lost by quitting while standing on the pad.
    /// </summary>
    public int UnlockPrice
    {
        get => unlockPrice;
        set
        {
            int next = Math.Max(0, Math.Min(value, unlockPrice));
            if (next == unlockPrice) return;
            unlockPrice = next;
            SaveData();
        }
    }

    protected override void Awake()
    {
        LoadData();
        RegisterUnlockableEvent();
        _accessible = GetComponent<Accessible>();

        if (!unlockable)
        {
            _state = SiteState.Waiting;
            if (_accessible == null) InitOnce();
            else _accessible.OnAccessible.AddListener(_initOnce);
            return;
        }

        var region = unlockRegion ?? throw new InvalidOperationException(
            $"The bought site '{name}' has no unlock region; give it one or clear 'unlockable'.");
        region.unlockableSite ??= this;

        if (unlockPrice <= 0)
        {
            unlockPrice = 0;
            SetRootsActive(true);
            lockedRoot?.SetActive(false);
            MarkUnlocked();
            region.sceneObject.SetActive(false);
            // The node's own creation step has run (a builder adds it first), so whether the graph knows it is
            // settled; whether it is open is decided in its start step, which opens it silently when it was open.
            if (_accessible != null && _accessible.accessibleConfig != null && !_accessible.isAccessible)
            {
                _state = SiteState.Waiting;
                _accessible.OnAccessible.AddListener(_initOnce);
            }
            else InitOnce();
        }
        else
        {
            _state = SiteState.Locked;
            SetRootsActive(false);
            region.sceneObject.SetActive(true);
            lockedRoot?.SetActive(true);
            region.OnPurchaseSuccess.AddListener(_unlock);
            region.OnPlayerExit.AddListener(_saveData);
        }

        var manager = SiteManager.Instance;
        if (manager != null && !manager.unlockableSites.Contains(this))
        {
            manager.unlockableSites.Add(this);
            manager.UpdateUnlockProgress();
        }
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        _accessible?.OnAccessible.RemoveListener(_initOnce);
        if (unlockRegion != null)
        {
            unlockRegion.OnPurchaseSuccess.RemoveListener(_unlock);
            unlockRegion.OnPlayerExit.RemoveListener(_saveData);
        }
    }

    /// <summary>The kind's own start-up; runs exactly once, when the site becomes usable.</summary>
    protected abstract void Init();

    /// <summary>
    /// Where a kind subscribes to unlock-graph events; runs in the creation step before the site decides its state.
    /// The <see cref="Accessible"/> node is not looked up yet: a kind that needs it calls <c>GetComponent</c>.
    /// </summary>
    protected virtual void RegisterUnlockableEvent() { }

    /// <summary>
    /// The look of the purchase: the locked decoration shrinks away, the pad shrinks, the content pops in, and half a
    /// second of real time later the site starts.
    /// </summary>
    protected virtual void UnlockAnimation()
    {
        if (lockedRoot != null)
            world.tweens.Scale(lockedRoot.transform, 0f, LockedRootShrinkSeconds).SetTarget(this).OnComplete(_hideLockedRoot);
        world.tweens.Scale(unlockRegion!.transform, 0f, RegionShrinkSeconds).SetEase(EasingType.InBack).SetTarget(this)
            .OnComplete(_onRegionShrunk);
    }

    /// <summary>Runs <see cref="Init"/> unless it has already run; the one way any path starts a site.</summary>
    protected void InitOnce()
    {
        if (_state == SiteState.Running) return;
        _state = SiteState.Running;
        Init();
    }

    /// <summary>
    /// The region reports the price paid (by money or by a rewarded advertisement). A second report — an
    /// advertisement reward racing the last coin — buys nothing twice.
    /// </summary>
    void Unlock()
    {
        if (_state != SiteState.Locked) return;
        _state = SiteState.Unlocking;
        unlockPrice = 0;
        var region = unlockRegion!;
        region.Disable();
        region.OnPurchaseSuccess.RemoveListener(_unlock);
        MarkUnlocked();
        // The price is stored before anyone hears of the purchase, so a listener that saves the document (or opens
        // the next site) never sees the site as still for sale.
        SaveData();
        if (uniqueID != null) GameEventManager.Instance?.OnAccessibleUnlocked.Dispatch(uniqueID);
        LogUnlocked();
        var config = uniqueID == null ? null : Cfg.gameCfg.siteConfigGroup.GetSiteConfig(uniqueID);
        if (config != null && config.showInterAds) AdManager.Instance?.TryShowInter(UnlockSitePlacement);
        UnlockAnimation();
        unlockFx?.Play();
        AudioAssistant.Shot(TypeSound.UnlockSite);
        QVVibrate.Haptic(HapticKind.SoftImpact);
    }

    void LogUnlocked()
    {
        double minutes = Math.Round(Gm.data.user.playTime / 60.0, MidpointRounding.ToEven);
        AnalyticManager.LogEvent(SiteUnlockedEvent,
            new AnalyticManager.Parameter("name", AnalyticManager.GetCorrectEventName(name)),
            new AnalyticManager.Parameter("time", minutes.ToString("0", CultureInfo.InvariantCulture)));
    }

    void MarkUnlocked()
    {
        if (uniqueID != null) Gm.data.gameplay.accessibleUnlockedMap[uniqueID.id] = true;
    }

    void SaveData()
    {
        if (uniqueID == null) return;
        Gm.data.gameplay.siteUnlockPriceMap[uniqueID.id] = unlockPrice;
    }

    void LoadData()
    {
        if (uniqueID == null) return;
        var prices = Gm.data.gameplay.siteUnlockPriceMap;
        if (prices.TryGetValue(uniqueID.id, out int saved))
        {
            unlockPrice = saved;
            return;
        }
        var config = Cfg.gameCfg.siteConfigGroup.GetSiteConfig(uniqueID);
        if (config == null) return;
        unlockPrice = config.initUnlockPrice;
        prices[uniqueID.id] = unlockPrice;
    }

    void SetRootsActive(bool active)
    {
        for (int i = 0; i < roots.Count; i++) roots[i].SetActive(active);
    }

    void HideLockedRoot() => lockedRoot?.SetActive(false);

    void OnRegionShrunk()
    {
        unlockRegion!.sceneObject.SetActive(false);
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            root.SetActive(true);
            root.transform.localScale = Vector3.Zero;
            world.tweens.Scale(root.transform, 1f, RootGrowSeconds).SetEase(EasingType.OutBack).SetTarget(this);
        }
        world.tweens.DelayedCall(InitDelaySeconds, _initOnce, unscaled: true).SetTarget(this);
    }
}
