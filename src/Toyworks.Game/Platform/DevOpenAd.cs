using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Platform;

/// <summary>What the --open-ad development option asks for once the first factory is on screen.</summary>
public enum DevAdKind
{
    None,
    Rewarded,
    Interstitial,
}

/// <summary>
/// Development aid behind --open-ad: as soon as the first factory has loaded and the network has the advertisement
/// ready, it asks the ad manager for one, the way a feature would, so the overlay can be looked at (and screenshot)
/// without playing up to an occasion. Exists only when the option was given.
/// </summary>
public sealed class DevOpenAd : Component
{
    public const string Placement = "DevOpenAd";

    public DevAdKind kind;

    bool _asked;

    /// <summary>How often the reward of the requested advertisement was granted.</summary>
    public int rewardsGranted { get; private set; }

    protected override void Update()
    {
        if (_asked || kind == DevAdKind.None) return;
        var loading = LoadingManager.Existing;
        var ads = AdManager.Existing;
        if (loading == null || ads == null || loading.isLoading || loading.CurrentSceneIndex <= SceneIndex.Splash) return;
        if (kind == DevAdKind.Rewarded)
        {
            // With ads off the reward comes at once, which is what a player with --no-ads sees too.
            if (ads.IsRewardAdReady() || GameManager.Existing is { debugRemoveAds: true })
            {
                _asked = true;
                ads.ShowRewardedAds(Placement, OnReward);
            }
            return;
        }
        if (!GameManager.EnableAds)
        {
            _asked = true;
            world.log.Info("--open-ad: ads are off, no interstitial is shown.");
            return;
        }
        if (ads.IsInterstitialAdReady()) _asked = ads.ShowInterstitialAd(Placement);
    }

    void OnReward()
    {
        rewardsGranted++;
        world.log.Info("--open-ad: the reward was granted.");
    }
}
