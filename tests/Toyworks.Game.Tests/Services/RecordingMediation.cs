using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

/// <summary>
/// An ad adapter whose stock the test sets, recording every advertisement it is asked to show. It reports the start
/// of a full-screen advertisement the way the real adapter does; the test plays the rest (reward, close) by hand.
/// </summary>
public sealed class RecordingMediation : IMediationController
{
    public bool interstitialLoaded = true;
    public bool rewardedLoaded = true;
    public bool bannerLoaded = true;
    public bool bannerShown;
    public int inits;
    public readonly List<string> interstitials = new();
    public readonly List<string> rewarded = new();

    public void Init() => inits++;

    public void OnStartWatchFullscreenAds() => AdManager.Instance!.OnStartWatchFullscreenAds();

    public void OnFinishWatchFullscreenAds() => AdManager.Instance!.OnFinishWatchFullscreenAds();

    public bool IsInterstitialLoaded() => interstitialLoaded;

    public void ShowInterstitial(string placement) => interstitials.Add(placement);

    public bool IsRewardedAdLoaded() => rewardedLoaded;

    public void ShowRewardedAd(string placement) => rewarded.Add(placement);

    public bool IsBannerAdLoaded() => bannerLoaded;

    public void ShowBanner() => bannerShown = true;

    public void HideBanner() => bannerShown = false;

    /// <summary>Plays the end of the advertisement on screen: the reward if earned, then the close.</summary>
    public void Finish(bool rewardEarned)
    {
        if (rewardEarned) AdManager.Instance!.OnGetReward();
        OnFinishWatchFullscreenAds();
    }

    /// <summary>Puts this adapter in place of the game's own.</summary>
    public static RecordingMediation InstallIn(GameWorld game)
    {
        var fake = new RecordingMediation();
        AdManager.Instance!._mediationController = fake;
        return fake;
    }
}
