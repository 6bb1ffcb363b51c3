namespace Toyworks.Game.Services;

/// <summary>
/// What the ad manager asks of an ad-network adapter. The adapter keeps one interstitial and one rewarded
/// advertisement loaded and reports back through <see cref="AdManager"/>: the start and end of a full-screen
/// advertisement and the reward earned.
/// </summary>
public interface IMediationController
{
    void Init();

    /// <summary>A full-screen advertisement is about to show: the ad manager records it and runs its start handlers.</summary>
    void OnStartWatchFullscreenAds();

    /// <summary>The full-screen advertisement was closed: the ad manager clears its record and runs the finish action.</summary>
    void OnFinishWatchFullscreenAds();

    bool IsInterstitialLoaded();

    void ShowInterstitial(string placement);

    bool IsRewardedAdLoaded();

    void ShowRewardedAd(string placement);

    bool IsBannerAdLoaded();

    void ShowBanner();

    void HideBanner();
}
