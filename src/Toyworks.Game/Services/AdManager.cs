using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// The game's single door to advertisements. Until the simulated ad network arrives it shows nothing and grants
/// nothing; the handlers that other code keeps on it are already real.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>Handlers run when a full-screen advertisement starts (the factory releases its joystick here).</summary>
    public Action? onStartFullscreenAds;

    public bool IsWatchingFullscreenAds { get; private set; }

    public bool initialized { get; private set; }

    public void Init()
    {
        initialized = true;
        AppOpenAdManager.Instance?.Init();
    }

    /// <summary>
    /// Asks for a rewarded advertisement for <paramref name="placement"/>; <paramref name="onGetReward"/> runs only
    /// when one was watched to its end, which cannot happen until the simulated network arrives.
    /// </summary>
    public void ShowRewardedAds(string placement, Action? onGetReward, Action? onStart = null, Action? onFinish = null)
    {
    }

    /// <summary>Placements that asked for an occasion interstitial, oldest first; none is shown until the network arrives.</summary>
    public readonly List<string> interRequests = new();

    /// <summary>An occasion for an interstitial advertisement (a site bought, a rating refused).</summary>
    public void TryShowInter(string placement) => interRequests.Add(placement);
}
