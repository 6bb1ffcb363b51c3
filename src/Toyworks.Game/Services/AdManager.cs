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

/// <summary>
/// Where app-open advertisements come from. Each <see cref="Load"/> is answered once, on the main thread: true when an
/// advertisement is ready to show, false when none will come (after whatever retries the network makes).
/// </summary>
public interface IAppOpenAdSource
{
    void Load(Action<bool> onResponse);

    /// <summary>Shows the advertisement that the last load made ready.</summary>
    void Show();
}

/// <summary>
/// Shows the advertisement that may cover the first loading screen. The loading screen waits for
/// <see cref="showedFirstOpenAd"/>: set once that advertisement has been shown, or once it is known that none will
/// be (the source failed, or there is no source), so the wait ends as soon as the answer is known.
/// </summary>
public sealed class AppOpenAdManager : Singleton<AppOpenAdManager>
{
    bool _showedFirstOpenAd;

    /// <summary>Kept by the running world's manager, so a new run (or test) starts without it.</summary>
    public static bool showedFirstOpenAd
    {
        get => Existing is { _showedFirstOpenAd: true };
        set
        {
            if (Existing is { } manager) manager._showedFirstOpenAd = value;
        }
    }

    /// <summary>
    /// The app-open advertisement network; none until the simulated network arrives, and then no advertisement can
    /// come, which <see cref="Init"/> says at once instead of letting the loading screen wait for it.
    /// </summary>
    public IAppOpenAdSource? source;

    public void Init()
    {
        if (_showedFirstOpenAd) return;
        if (source == null || !GameManager.EnableAds)
        {
            _showedFirstOpenAd = true;
            return;
        }
        source.Load(OnLoadAoaResponse);
    }

    void OnLoadAoaResponse(bool loaded)
    {
        // An advertisement that arrives after the loading screen stopped waiting is still the first one of the run.
        if (_showedFirstOpenAd) return;
        if (loaded && GameManager.EnableAds) source!.Show();
        _showedFirstOpenAd = true;
    }
}

/// <summary>Remote switches and timings, with the defaults that hold before (or without) a fetch.</summary>
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    public bool shouldShowAds = true;
}

/// <summary>Starts analytics, remote configuration and attribution.</summary>
public sealed class GameServices : Singleton<GameServices>
{
    public bool initialized { get; private set; }

    public void Init() => initialized = true;
}
