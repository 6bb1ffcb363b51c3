using Toyworks.Engine.Input;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;

namespace Toyworks.Game.Services;

/// <summary>
/// The game's single door to advertisements. Features ask it for a rewarded advertisement
/// (<see cref="ShowRewardedAds"/>); it decides on its own when an interstitial may come: at the first opportunity
/// after an interval (<see cref="TryShowRegularInter"/>, on every <c>OnTryShowInterAds</c>), after the player has
/// been idle, and on a few occasions (<see cref="TryShowInter"/>). It keeps the timers that space interstitials
/// apart, hands the showing to the network adapter, and relays the adapter's start, finish and reward notifications
/// to whoever asked.
/// <para>Interstitials, the banner and app-open advertisements obey <see cref="GameManager.EnableAds"/>; rewarded
/// advertisements obey only the development switch, which grants their rewards at once.</para>
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    public const string RegularlyInterPlacement = "RegularlyInter";
    public const string IdleInterPlacement = "Idle_Inter";
    public const string InterPrefix = "Inter_";
    public const string RewardPrefix = "Reward_";

    /// <summary>Seconds the occasion rule wants since the last interstitial, and the headroom it leaves the interval rule.</summary>
    public const float OccasionGapSeconds = 15f;

    /// <summary>How soon a failed interstitial attempt may be tried again.</summary>
    public const float RetrySeconds = 5f;

    // Fallbacks when the remote configuration is not there (a world built by hand).
    const int DefaultInterval = 40;
    const int DefaultIdleInterval = 20;
    const int DefaultDelayFirstInter = 70;

    /// <summary>Which adapter to use; 0, the mediation adapter, is the only one.</summary>
    public int network;

    internal IMediationController? _mediationController;

    public MediationController? mediationAdapter;

    public AppOpenAdManager? appOpenAdManager;

    /// <summary>Handlers run when a full-screen advertisement starts (the factory releases its joystick here).</summary>
    public Action? onStartFullscreenAds;

    /// <summary>The finish action of the advertisement being shown.</summary>
    public Action? onFinishFullscreenAds;

    /// <summary>The reward action of the rewarded advertisement being shown.</summary>
    public Action? onGetRewardedAds;

    // The start action of the advertisement about to be shown; it runs once, after the standing start handlers.
    Action? _onStartThisAd;

    /// <summary>True from the start of a full-screen advertisement until the adapter reports it closed.</summary>
    public bool IsWatchingFullscreenAds { get; set; }

    /// <summary>Game seconds since the last interstitial, as the interval rule counts them.</summary>
    internal float _lastInterShowTime;

    /// <summary>Game seconds since the player last touched the screen (or, on a desktop, moved).</summary>
    internal float _idleTime;

    bool _initialized;

    public bool initialized => _initialized;

    int Interval => RemoteConfigManager.Existing?.interAdsShowInterval ?? DefaultInterval;

    int IdleInterval => RemoteConfigManager.Existing?.idleInterAdsShowInterval ?? DefaultIdleInterval;

    static bool DebugRemoveAds => GameManager.Existing is { debugRemoveAds: true };

    protected override void Awake()
    {
        base.Awake();
        if (network == 0 && _mediationController == null) _mediationController = mediationAdapter;
    }

    /// <summary>Starts the adapter and the app-open advertisements; the game manager calls it before its first frame.</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        // The game manager reads the save after this service wakes, so the first-session step waits until here.
        var user = GameManager.Existing?.data?.user;
        if (user is { firstSession: true })
        {
            // A first session gets its first interval interstitial only after delayFirstInter more seconds.
            user.firstSession = false;
            int delayFirst = RemoteConfigManager.Existing?.delayFirstInter ?? DefaultDelayFirstInter;
            _lastInterShowTime = IdleInterval - delayFirst;
        }
        // With the development switch nothing is ever shown (rewards are granted at once), so the network is not
        // even asked for advertisements.
        if (!DebugRemoveAds) _mediationController?.Init();
        (appOpenAdManager ?? AppOpenAdManager.Existing)?.Init();
        EventGlobalManager.Instance?.OnTryShowInterAds.AddListener(TryShowRegularInter);
    }

    protected override void OnDestroy() => EventGlobalManager.Existing?.OnTryShowInterAds.RemoveListener(TryShowRegularInter);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _lastInterShowTime += dt;
        _idleTime += dt;
        if (PlayerIsActive(world.input)) _idleTime = 0f;
        if (_idleTime > IdleInterval)
        {
            _idleTime = 0f;
            ShowInterstitialAd(IdleInterPlacement);
        }
    }

    /// <summary>
    /// The pointer held down counts as a touch. On a desktop the factory is also played with the movement keys and
    /// a gamepad, and a player walking with them is not idle.
    /// </summary>
    static bool PlayerIsActive(InputState input) =>
        input.GetMouseButton(MouseButton.Left)
        || input.GetKey(Key.W) || input.GetKey(Key.A) || input.GetKey(Key.S) || input.GetKey(Key.D)
        || input.GetKey(Key.Up) || input.GetKey(Key.Down) || input.GetKey(Key.Left) || input.GetKey(Key.Right)
        || input.gamepadLeftStick.LengthSquared() > 0.04f;

    /// <summary>
    /// The rewarded advertisement every feature asks for. <paramref name="onGetReward"/> runs when, and only when,
    /// the reward was earned; an advertisement closed early runs nothing. True when an advertisement was started.
    /// </summary>
    public bool ShowRewardedAds(string placement, Action? onGetReward, Action? onStart = null, Action? onFinish = null)
    {
        // Without ads the reward comes in the same frame, and that path makes no garbage: the callback that waits
        // for an advertisement's end is made only when one is shown.
        if (DebugRemoveAds)
        {
            GrantReward(placement, onGetReward);
            return false;
        }
        var adapter = _mediationController;
        if (adapter != null && adapter.IsRewardedAdLoaded())
        {
            ShowLoadedRewardedAd(adapter, placement, onGetReward, onStart, onFinish);
            return true;
        }
        if (!GameManager.NetworkAvailable) ShowNoInternet();
        return false;
    }

    void ShowLoadedRewardedAd(IMediationController adapter, string placement, Action? onGetReward, Action? onStart, Action? onFinish)
    {
        RegisterCallback(onStart, onFinish, () => GrantReward(placement, onGetReward));
        adapter.OnStartWatchFullscreenAds();
        adapter.ShowRewardedAd(placement);
    }

    void GrantReward(string placement, Action? onGetReward)
    {
        onGetReward?.Invoke();
        // No interval interstitial right after a rewarded advertisement.
        _lastInterShowTime = 0f;
        AnalyticManager.LogEvent(placement);
    }

    /// <summary>An interstitial at once, if ads are allowed and one is loaded; the timers are not consulted.</summary>
    public bool ShowInterstitialAd(string placement, Action? onStart = null, Action? onFinish = null)
    {
        if (!GameManager.EnableAds) return false;
        var adapter = _mediationController;
        if (adapter != null && adapter.IsInterstitialLoaded())
        {
            RegisterCallback(onStart, onFinish, null);
            adapter.OnStartWatchFullscreenAds();
            adapter.ShowInterstitial(placement);
            return true;
        }
        if (!GameManager.NetworkAvailable) ShowNoInternet();
        return false;
    }

    /// <summary>The interval rule, heard on every <c>OnTryShowInterAds</c>.</summary>
    public void TryShowRegularInter()
    {
        if (_lastInterShowTime <= Interval) return;
        if (ShowInterstitialAd(RegularlyInterPlacement)) _lastInterShowTime = 0f;
        else ResetTimerTo5s();
    }

    /// <summary>The occasion rule (a site bought, a rating refused): the interval rule may come again 15 seconds after it.</summary>
    public void TryShowInter(string placement)
    {
        if (_lastInterShowTime <= OccasionGapSeconds) return;
        if (ShowInterstitialAd(placement)) _lastInterShowTime = Interval - OccasionGapSeconds;
        else ResetTimerTo5s();
    }

    public void ResetTimer() => _lastInterShowTime = 0f;

    /// <summary>Lets the interval rule try again five seconds from now.</summary>
    public void ResetTimerTo5s() => _lastInterShowTime = Interval - RetrySeconds;

    /// <summary>The actions of the advertisement about to be shown; an interstitial has no reward action.</summary>
    public void RegisterCallback(Action? onStartAds, Action? onFinishAds, Action? onGetReward)
    {
        _onStartThisAd = onStartAds;
        onFinishFullscreenAds = onFinishAds;
        onGetRewardedAds = onGetReward;
    }

    public bool IsInterstitialAdReady() => _mediationController?.IsInterstitialLoaded() ?? false;

    public bool IsRewardAdReady() => _mediationController?.IsRewardedAdLoaded() ?? false;

    public bool IsBannerAdReady() => _mediationController?.IsBannerAdLoaded() ?? false;

    public bool ShowBanner()
    {
        if (!GameManager.EnableAds) return false;
        var adapter = _mediationController;
        if (adapter != null && adapter.IsBannerAdLoaded())
        {
            adapter.ShowBanner();
            return true;
        }
        if (!GameManager.NetworkAvailable) ShowNoInternet();
        return false;
    }

    public void TryShowBanner() => ShowBanner();

    public void HideBanner() => _mediationController?.HideBanner();

    /// <summary>The placement the network receives for an interstitial; a name that already has the prefix keeps it once.</summary>
    public static string VerifyInterAdPlacement(string input) =>
        input.StartsWith(InterPrefix, StringComparison.Ordinal) ? input : InterPrefix + input;

    /// <summary>The placement the network receives for a rewarded advertisement; a name that already has the prefix keeps it once.</summary>
    public static string VerifyRewardAdPlacement(string input) =>
        input.StartsWith(RewardPrefix, StringComparison.Ordinal) ? input : RewardPrefix + input;

    // ---- adapter notifications -------------------------------------------------------------------------------

    internal void OnStartWatchFullscreenAds()
    {
        IsWatchingFullscreenAds = true;
        onStartFullscreenAds?.Invoke();
        var start = _onStartThisAd;
        _onStartThisAd = null;
        start?.Invoke();
    }

    internal void OnFinishWatchFullscreenAds()
    {
        IsWatchingFullscreenAds = false;
        onFinishFullscreenAds?.Invoke();
    }

    internal void OnGetReward() => onGetRewardedAds?.Invoke();

    void ShowNoInternet() => world.log.Warning("No internet connection: no advertisement can be loaded.");
}
