using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Platform;

/// <summary>
/// The ad manager's adapter to the mediation network (here the simulated one). It keeps one interstitial and one
/// rewarded advertisement loaded, reloading after every use and retrying a failed load after 2, 4, 6 … 12 seconds
/// (the delay grows with each failure in a row and stays at 12), shows the banner, turns the network's callbacks
/// into the ad manager's start, finish and reward notifications, and reports every paid impression.
/// </summary>
public sealed class MediationController : Component, IMediationController, IAdUnitListener
{
    /// <summary>The mediation key the network is started with.</summary>
    public static readonly string sdkKey = "tw-sim-3nV8qL2xR7pK9sD4fH6jM1bC5gT0wZyA-uE8iO2aS4dF6gH8jK0lQ2wE4rT6yU8iO0pA2sD4fG6hJ8k";

    /// <summary>The longest wait before a failed load is tried again, reached after six failures in a row.</summary>
    public const int MaxRetryStep = 6;

    public const float RetryStepSeconds = 2f;

    public SimulatedAdNetwork network = null!;

    public AdTypeFlags typeAdsUse = AdTypeFlags.Inter | AdTypeFlags.Banner | AdTypeFlags.Reward;

    string _bannerAdUnitId = "";
    string _interstitialAdUnitId = "";
    string _rewardedAdUnitId = "";
    int _interstitialRetryAttempt;
    int _rewardedRetryAttempt;
    readonly bool _isBannerLoaded = true;
    Action? _loadInterstitial;
    Action? _loadRewardedAd;

    public int interstitialRetryAttempt => _interstitialRetryAttempt;

    public int rewardedRetryAttempt => _rewardedRetryAttempt;

    public string interstitialAdUnitId => _interstitialAdUnitId;

    public string rewardedAdUnitId => _rewardedAdUnitId;

    public string bannerAdUnitId => _bannerAdUnitId;

    /// <summary>The delay before the next load after <paramref name="failures"/> failed loads in a row: 2, 4, 6 … 12 seconds.</summary>
    public static float RetryDelaySeconds(int failures) => Math.Min(failures, MaxRetryStep) * RetryStepSeconds;

    public void Init()
    {
        var setting = GameManager.Existing?.gameSetting ?? new QVGameSetting();
        _bannerAdUnitId = setting.bannerAd;
        _interstitialAdUnitId = setting.interAd;
        _rewardedAdUnitId = setting.rewardedAd;
        _loadInterstitial ??= LoadInterstitial;
        _loadRewardedAd ??= LoadRewardedAd;
        network.Initialize(sdkKey, this, OnInitSuccess);
    }

    void OnInitSuccess()
    {
        if ((typeAdsUse & AdTypeFlags.Inter) != 0) InitInterstitialAds();
        if ((typeAdsUse & AdTypeFlags.Reward) != 0) InitRewardedAds();
        if ((typeAdsUse & AdTypeFlags.Banner) != 0) InitBannerAds();
    }

    void InitInterstitialAds() => LoadInterstitial();

    void InitRewardedAds() => LoadRewardedAd();

    void InitBannerAds()
    {
        network.CreateBanner(_bannerAdUnitId);
        AdManager.Existing?.ShowBanner();
    }

    public void LoadInterstitial() => network.LoadAd(SimulatedAdKind.Interstitial, _interstitialAdUnitId);

    public void LoadRewardedAd() => network.LoadAd(SimulatedAdKind.Rewarded, _rewardedAdUnitId);

    // One full-screen advertisement at a time: while one is on screen the next is not offered, so a request made
    // meanwhile cannot replace the actions (the reward) of the one the player is watching.
    public bool IsInterstitialLoaded() => !network.isShowingFullscreen && network.IsAdReady(_interstitialAdUnitId);

    public bool IsRewardedAdLoaded() => !network.isShowingFullscreen && network.IsAdReady(_rewardedAdUnitId);

    public void ShowInterstitial(string placement)
    {
        if (IsInterstitialLoaded())
            network.ShowAd(SimulatedAdKind.Interstitial, _interstitialAdUnitId, AdManager.VerifyInterAdPlacement(placement));
    }

    public void ShowRewardedAd(string placement)
    {
        if (IsRewardedAdLoaded())
            network.ShowAd(SimulatedAdKind.Rewarded, _rewardedAdUnitId, AdManager.VerifyRewardAdPlacement(placement));
    }

    public bool IsBannerAdLoaded() => _isBannerLoaded;

    public void ShowBanner() => network.ShowBanner();

    public void HideBanner() => network.HideBanner();

    public void OnStartWatchFullscreenAds() => AdManager.Existing?.OnStartWatchFullscreenAds();

    public void OnFinishWatchFullscreenAds() => AdManager.Existing?.OnFinishWatchFullscreenAds();

    void OnGetReward() => AdManager.Existing?.OnGetReward();

    /// <summary>What the network says of a paid impression, in the form the revenue report takes; the caller sets the format.</summary>
    public ImpressionData GetImpressionData(string adUnitId, SimulatedAdInfo adInfo) => new()
    {
        Revenue = adInfo.revenue,
        NetworkName = adInfo.networkName,
        AdUnitIdentifier = adUnitId,
        Placement = adInfo.placement,
        CountryCode = adInfo.countryCode,
    };

    // ---- network callbacks -----------------------------------------------------------------------------------

    void IAdUnitListener.OnAdLoaded(SimulatedAdKind kind, string adUnitId)
    {
        if (kind == SimulatedAdKind.Interstitial) _interstitialRetryAttempt = 0;
        else if (kind == SimulatedAdKind.Rewarded) _rewardedRetryAttempt = 0;
        else if (kind == SimulatedAdKind.Banner) world.log.Info("Banner ad loaded");
    }

    void IAdUnitListener.OnAdLoadFailed(SimulatedAdKind kind, string adUnitId, int errorCode)
    {
        switch (kind)
        {
            case SimulatedAdKind.Interstitial:
                _interstitialRetryAttempt++;
                world.log.Info($"Interstitial failed to load, error code {errorCode}; retrying in {RetryDelaySeconds(_interstitialRetryAttempt)} s");
                world.tweens.DelayedCall(RetryDelaySeconds(_interstitialRetryAttempt), _loadInterstitial!, unscaled: true).SetTarget(this);
                break;
            case SimulatedAdKind.Rewarded:
                _rewardedRetryAttempt++;
                world.log.Info($"Rewarded ad failed to load, error code {errorCode}; retrying in {RetryDelaySeconds(_rewardedRetryAttempt)} s");
                world.tweens.DelayedCall(RetryDelaySeconds(_rewardedRetryAttempt), _loadRewardedAd!, unscaled: true).SetTarget(this);
                break;
            case SimulatedAdKind.Banner:
                world.log.Info($"Banner failed to load, error code {errorCode}");
                break;
        }
    }

    void IAdUnitListener.OnAdDisplayFailed(SimulatedAdKind kind, string adUnitId, string message)
    {
        // The ad manager was told that an advertisement started; it is not told of an end that never came.
        world.log.Warning($"{kind} advertisement failed to display: {message}");
        Reload(kind);
    }

    void IAdUnitListener.OnAdHidden(SimulatedAdKind kind, string adUnitId, string placement)
    {
        Reload(kind);
        OnFinishWatchFullscreenAds();
    }

    void IAdUnitListener.OnAdDisplayed(SimulatedAdKind kind, string adUnitId, string placement) =>
        AnalyticManager.LogAttributionAdImpression(AttributionType(kind), placement);

    void IAdUnitListener.OnAdClicked(SimulatedAdKind kind, string adUnitId, string placement) =>
        AnalyticManager.LogAttributionAdClick(AttributionType(kind), placement);

    static AdsType AttributionType(SimulatedAdKind kind) => kind switch
    {
        SimulatedAdKind.Interstitial => AdsType.Interstitial,
        SimulatedAdKind.Rewarded => AdsType.Rewarded,
        SimulatedAdKind.Banner => AdsType.Banner,
        _ => AdsType.Aoa,
    };

    void IAdUnitListener.OnRewardReceived(string adUnitId, string placement) => OnGetReward();

    void IAdUnitListener.OnAdRevenuePaid(SimulatedAdKind kind, SimulatedAdInfo info)
    {
        var (formatText, format) = kind switch
        {
            SimulatedAdKind.Interstitial => (ImpressionData.InterstitialFormat, AdFormat.interstitial),
            SimulatedAdKind.Rewarded => (ImpressionData.RewardedFormat, AdFormat.video_rewarded),
            _ => (ImpressionData.BannerFormat, AdFormat.banner),
        };
        var data = GetImpressionData(info.adUnitId, info);
        data.AdFormat = formatText;
        AnalyticsRevenueAds.SendEventRealtime(data, format);
        AnalyticsRevenueAds.SendEventThreshold(data, format);
    }

    void Reload(SimulatedAdKind kind)
    {
        if (kind == SimulatedAdKind.Interstitial) LoadInterstitial();
        else if (kind == SimulatedAdKind.Rewarded) LoadRewardedAd();
    }
}
