using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Services;

namespace Toyworks.Game.Platform;

/// <summary>
/// The desktop build's ad network: it stands where a mediation SDK and an app-open SDK would, and behaves like one
/// without leaving the machine. A load is answered after a random latency and comes back empty at the configured
/// fill rate; a full-screen advertisement is an overlay in the window (<see cref="AdOverlay"/>) that runs for its
/// configured length with game time stopped; a rewarded one pays out only if it ran to its end; every impression
/// pays a small random revenue. Draws come from the world's seeded random source, so a test run repeats exactly.
/// Clocks are real (unscaled) time: a full-screen advertisement stops game time, and the network must not stop with it.
/// </summary>
public sealed class SimulatedAdNetwork : Singleton<SimulatedAdNetwork>, IAppOpenAdSource
{
    /// <summary>The "no fill" answer of a load that came back empty.</summary>
    public const int NoFillErrorCode = 204;

    public const string NoFillMessage = "No fill";

    /// <summary>How soon a banner view that came back empty asks again.</summary>
    public const float BannerRetrySeconds = 5f;

    public AdNetworkConfig settings = new();

    /// <summary>Advertisements close themselves when they may (see <see cref="AdOverlay.autoClose"/>).</summary>
    public bool autoCloseAds;

    sealed class AdUnit
    {
        public SimulatedAdKind kind;
        public string id = "";
        public bool loading;
        public bool ready;
        public double answerAt;
        public int loadRequests;
        public double lastLoadRequestAt;
        public Action<IAppOpenAd?, string?>? appOpenResponse;
    }

    /// <summary>An app-open advertisement that was loaded; it can be shown once.</summary>
    sealed class AppOpenAd(SimulatedAdNetwork network, AdUnit unit) : IAppOpenAd
    {
        bool _used;

        public void Show(IAppOpenAdListener listener)
        {
            if (_used)
            {
                listener.OnAdFailedToPresent("this advertisement was already shown");
                return;
            }
            _used = true;
            network.ShowAppOpen(unit, listener);
        }
    }

    readonly List<AdUnit> _units = new(8);
    IAdUnitListener? _listener;
    IAppOpenAdListener? _appOpenListener;
    AdOverlay _overlay = null!;
    bool _initialized;
    bool _bannerVisible;
    double _nextBannerImpressionAt;
    float _timeScaleBeforeAd = 1f;

    /// <summary>True while a full-screen advertisement covers the window.</summary>
    public bool isShowingFullscreen => _overlay.isOpen;

    /// <summary>An Esc press belongs to the advertisement: one is on screen, or one took the press this frame.</summary>
    public bool holdsEscape => _overlay.isOpen || _overlay.tookEscapeThisFrame;

    /// <summary>The overlay that shows the advertisements.</summary>
    public AdOverlay overlay => _overlay;

    /// <summary>Whether the banner strip is on screen (shown and loaded).</summary>
    public bool isBannerOnScreen => _overlay.isBannerVisible;

    public bool initialized => _initialized;

    double Now => world.time.unscaledTimeAsDouble;

    protected override void Awake()
    {
        base.Awake();
        _overlay = sceneObject.CreateChild("AdOverlay").AddComponent(new AdOverlay { network = this, autoClose = autoCloseAds });
    }

    /// <summary>Starts the network for the interstitial, rewarded and banner ad units; <paramref name="onInitialized"/> runs at once.</summary>
    public void Initialize(string sdkKey, IAdUnitListener listener, Action onInitialized)
    {
        _listener = listener;
        _initialized = true;
        onInitialized();
    }

    void IAppOpenAdSource.Initialize(Action onInitialized) => onInitialized();

    // ---- loading ---------------------------------------------------------------------------------------------

    /// <summary>Asks for an interstitial, rewarded or banner advertisement; the listener hears the answer later.</summary>
    public void LoadAd(SimulatedAdKind kind, string adUnitId)
    {
        var unit = Unit(kind, adUnitId);
        if (unit.loading || unit.ready) return;
        StartLoad(unit);
    }

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onResponse)
    {
        var unit = Unit(SimulatedAdKind.AppOpen, adUnitId);
        // A second request for the same unit replaces the first one's answer, as the network serves one per unit.
        unit.appOpenResponse = onResponse;
        unit.ready = false;
        StartLoad(unit);
    }

    void StartLoad(AdUnit unit)
    {
        unit.loading = true;
        unit.loadRequests++;
        unit.lastLoadRequestAt = Now;
        unit.answerAt = Now + settings.loadLatencySeconds.GetRandom(world.random);
    }

    public bool IsAdReady(string adUnitId)
    {
        var unit = Find(adUnitId);
        return unit != null && unit.ready;
    }

    /// <summary>How often the unit was asked to load, and when last (unscaled seconds); for checks and the log.</summary>
    public int LoadRequests(string adUnitId) => Find(adUnitId)?.loadRequests ?? 0;

    public double LastLoadRequestTime(string adUnitId) => Find(adUnitId)?.lastLoadRequestAt ?? double.NaN;

    protected override void Update()
    {
        double now = Now;
        for (int i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (!unit.loading || now < unit.answerAt) continue;
            unit.loading = false;
            Answer(unit, world.random.NextDouble() < settings.fillRate);
        }
        if (_bannerVisible && IsAdReady(BannerUnitId) && now >= _nextBannerImpressionAt) BannerImpression(now);
    }

    void Answer(AdUnit unit, bool filled)
    {
        unit.ready = filled;
        if (unit.kind == SimulatedAdKind.AppOpen)
        {
            var respond = unit.appOpenResponse;
            unit.appOpenResponse = null;
            if (filled) respond?.Invoke(new AppOpenAd(this, unit), null);
            else respond?.Invoke(null, NoFillMessage);
            return;
        }
        if (filled)
        {
            if (unit.kind == SimulatedAdKind.Banner) OnBannerLoaded();
            _listener?.OnAdLoaded(unit.kind, unit.id);
        }
        else
        {
            _listener?.OnAdLoadFailed(unit.kind, unit.id, NoFillErrorCode);
            // A banner view asks again on its own; the full-screen formats wait for the adapter to ask.
            if (unit.kind == SimulatedAdKind.Banner)
                world.tweens.DelayedCall(MathF.Min(BannerRetrySeconds, settings.bannerRefreshSeconds), RetryBanner, unscaled: true).SetTarget(this);
        }
    }

    // ---- full-screen advertisements --------------------------------------------------------------------------

    /// <summary>
    /// Shows the loaded interstitial or rewarded advertisement of <paramref name="adUnitId"/>. The listener hears
    /// it displayed (and paid) at once, the reward when it ran to its end, and its hiding when the player closes it.
    /// </summary>
    public void ShowAd(SimulatedAdKind kind, string adUnitId, string placement)
    {
        var unit = Find(adUnitId);
        if (unit == null || !unit.ready)
        {
            _listener?.OnAdDisplayFailed(kind, adUnitId, "no advertisement is loaded");
            return;
        }
        if (_overlay.isOpen)
        {
            _listener?.OnAdDisplayFailed(kind, adUnitId, "another advertisement is on screen");
            return;
        }
        unit.ready = false;
        bool rewarded = kind == SimulatedAdKind.Rewarded;
        float length = rewarded ? settings.rewardedSeconds : settings.interstitialSeconds;
        float closeDelay = rewarded ? length : settings.interstitialCloseDelaySeconds;
        OpenOverlay(kind, adUnitId, placement, length, closeDelay);
        _listener?.OnAdDisplayed(kind, adUnitId, placement);
        var revenue = rewarded ? settings.rewardedRevenueUsd : settings.interstitialRevenueUsd;
        _listener?.OnAdRevenuePaid(kind, Impression(adUnitId, placement, revenue));
    }

    void ShowAppOpen(AdUnit unit, IAppOpenAdListener listener)
    {
        if (_overlay.isOpen)
        {
            listener.OnAdFailedToPresent("another advertisement is on screen");
            return;
        }
        unit.ready = false;
        _appOpenListener = listener;
        OpenOverlay(SimulatedAdKind.AppOpen, unit.id, "AppOpen", settings.appOpenSeconds, settings.appOpenCloseDelaySeconds);
        listener.OnAdPresented();
        listener.OnAdImpressionRecorded();
        double usd = settings.appOpenRevenueUsd.GetRandom(world.random);
        listener.OnAdPaid("USD", (long)Math.Round(usd * 1_000_000.0));
    }

    void OpenOverlay(SimulatedAdKind kind, string adUnitId, string placement, float length, float closeDelay)
    {
        _timeScaleBeforeAd = world.time.timeScale;
        world.time.timeScale = 0f;
        _overlay.Open(kind, adUnitId, placement, length, closeDelay);
    }

    /// <summary>The overlay ran a rewarded advertisement to its end.</summary>
    internal void OnOverlayRewardEarned(string adUnitId, string placement) => _listener?.OnRewardReceived(adUnitId, placement);

    internal void OnOverlayClicked(SimulatedAdKind kind, string adUnitId, string placement)
    {
        if (kind != SimulatedAdKind.AppOpen) _listener?.OnAdClicked(kind, adUnitId, placement);
    }

    /// <summary>The player closed the overlay: game time runs again before anyone hears of it.</summary>
    internal void OnOverlayClosed(SimulatedAdKind kind, string adUnitId, string placement)
    {
        world.time.timeScale = _timeScaleBeforeAd;
        if (kind == SimulatedAdKind.AppOpen)
        {
            var listener = _appOpenListener;
            _appOpenListener = null;
            listener?.OnAdDismissed();
            return;
        }
        _listener?.OnAdHidden(kind, adUnitId, placement);
    }

    // ---- banner ----------------------------------------------------------------------------------------------

    string BannerUnitId { get; set; } = "";

    /// <summary>Creates the banner view of <paramref name="adUnitId"/> at the bottom of the screen and starts loading it.</summary>
    public void CreateBanner(string adUnitId)
    {
        BannerUnitId = adUnitId;
        LoadAd(SimulatedAdKind.Banner, adUnitId);
    }

    public void ShowBanner()
    {
        if (_bannerVisible) return;
        _bannerVisible = true;
        _nextBannerImpressionAt = Now;
        _overlay.SetBannerVisible(IsAdReady(BannerUnitId));
    }

    public void HideBanner()
    {
        _bannerVisible = false;
        _overlay.SetBannerVisible(false);
    }

    void OnBannerLoaded()
    {
        if (!_bannerVisible) return;
        _nextBannerImpressionAt = Now;
        _overlay.SetBannerVisible(true);
    }

    void RetryBanner()
    {
        if (BannerUnitId.Length > 0) LoadAd(SimulatedAdKind.Banner, BannerUnitId);
    }

    void BannerImpression(double now)
    {
        _nextBannerImpressionAt = now + settings.bannerRefreshSeconds;
        _listener?.OnAdDisplayed(SimulatedAdKind.Banner, BannerUnitId, "Banner");
        _listener?.OnAdRevenuePaid(SimulatedAdKind.Banner, Impression(BannerUnitId, "Banner", settings.bannerRevenueUsd));
    }

    internal void OnBannerClicked() => _listener?.OnAdClicked(SimulatedAdKind.Banner, BannerUnitId, "Banner");

    // ---- helpers ---------------------------------------------------------------------------------------------

    SimulatedAdInfo Impression(string adUnitId, string placement, MinMaxFloat revenueUsd) =>
        new(adUnitId, settings.networkName, placement, settings.countryCode, revenueUsd.GetRandom(world.random));

    AdUnit? Find(string adUnitId)
    {
        for (int i = 0; i < _units.Count; i++)
            if (string.Equals(_units[i].id, adUnitId, StringComparison.Ordinal)) return _units[i];
        return null;
    }

    AdUnit Unit(SimulatedAdKind kind, string adUnitId)
    {
        var unit = Find(adUnitId);
        if (unit != null) return unit;
        unit = new AdUnit { kind = kind, id = adUnitId };
        _units.Add(unit);
        return unit;
    }
}
