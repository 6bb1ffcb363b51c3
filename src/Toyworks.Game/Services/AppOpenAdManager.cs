using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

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
