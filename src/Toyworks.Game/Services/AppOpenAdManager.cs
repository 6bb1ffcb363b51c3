using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// App-open advertisements: one as soon as the first load succeeds after start-up (the first loading screen waits
/// for it, see <see cref="showedFirstOpenAd"/>), and one whenever the player comes back to the game. Loads try the
/// ad units of <see cref="QVGameSetting.aoaListIds"/> in turn (tiers); a held advertisement expires after 4 hours.
/// </summary>
public sealed class AppOpenAdManager : Singleton<AppOpenAdManager>, IAppOpenAdListener
{
    /// <summary>A loaded advertisement older than this is not shown.</summary>
    public static readonly TimeSpan AdExpiry = TimeSpan.FromHours(4);

    /// <summary>Retries of a failed load cycle at start-up; the cycle after the last one gives the start-up advertisement up.</summary>
    public const int FirstOpenAdMaxAttempts = 4;

    public const float FirstOpenAdRetrySeconds = 0.5f;

    public bool shouldShowOpenAds = true;
    public bool shouldShowResumeAds = true;
    public int waterfallTierCount = 3;

    /// <summary>Seconds before a new cycle once the start-up advertisement is settled; 0 or less: no timed retry.</summary>
    public int tryGetAoaTime = -1;

    /// <summary>The app-open advertisement network.</summary>
    public IAppOpenAdSource? source;

    IAppOpenAd? _ad;
    bool _isShowingAoa;
    DateTime _loadTime;
    int _firstOpenAdAttemp;
    int _tierIndex = 1;
    bool _showedFirstOpenAd;
    Action<IAppOpenAd?, string?>? _onLoadResponse;
    Action? _startRequestAoa;

    /// <summary>
    /// Set once the start-up advertisement has been shown, or once it is known that none will be (every load failed,
    /// ads are off, or there is no network), so the loading screen waits no longer than the answer takes. Kept by
    /// the running world's manager, so a new run (or test) starts without it.
    /// </summary>
    public static bool showedFirstOpenAd
    {
        get => Existing is { _showedFirstOpenAd: true };
        set
        {
            if (Existing is { } manager) manager._showedFirstOpenAd = value;
        }
    }

    public bool isShowingAoa => _isShowingAoa;

    public int tierIndex => _tierIndex;

    /// <summary>An advertisement is held and was loaded less than 4 hours ago.</summary>
    public bool IsAdAvailable => _ad != null && UtcNow - _loadTime < AdExpiry;

    DateTime UtcNow => world.clock.Now.UtcDateTime;

    IReadOnlyList<string> AdUnitIds => GameManager.Existing?.gameSetting.aoaListIds ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Tiers one cycle tries: no more than there are ad units, so a short list does not loop within a cycle.</summary>
    int TiersPerCycle => Math.Min(waterfallTierCount, AdUnitIds.Count);

    public void Init()
    {
        if (_showedFirstOpenAd) return;
        _onLoadResponse ??= OnLoadAoaResponse;
        _startRequestAoa ??= StartRequestAoa;
        // Without a network, with ads off or with no ad unit to ask, no start-up advertisement can come: say so at
        // once instead of letting the loading screen wait for it.
        if (source == null || !GameManager.EnableAds || TiersPerCycle == 0)
        {
            _showedFirstOpenAd = true;
            return;
        }
        source.Initialize(_startRequestAoa);
    }

    public void StartRequestAoa()
    {
        if (!GameManager.EnableAds || source == null || TiersPerCycle == 0) return;
        _tierIndex = 1;
        RequestLoadAoaByTier(_tierIndex);
    }

    /// <summary>Loads the tier in <see cref="tierIndex"/>; the argument is not used.</summary>
    public void RequestLoadAoaByTier(int index)
    {
        var ids = AdUnitIds;
        if (_tierIndex <= 0 || _tierIndex > ids.Count) _tierIndex = 1;
        string id = ids[_tierIndex - 1];
        world.log.Info($"Request AOA tier {_tierIndex} - Id: {id}");
        source!.Load(id, GameManager.Existing?.gameSetting.orientation ?? ScreenOrientation.Portrait, _onLoadResponse!);
    }

    void OnLoadAoaResponse(IAppOpenAd? ad, string? error)
    {
        if (ad != null)
        {
            _ad = ad;
            _tierIndex = 1;
            _loadTime = UtcNow;
            if (!_showedFirstOpenAd) ShowOpenAppAd();
            return;
        }
        world.log.Info($"Failed to load Aoa. (reason: {error}), tier {_tierIndex}");
        _tierIndex++;
        if (TiersPerCycle >= _tierIndex)
        {
            RequestLoadAoaByTier(_tierIndex);
            return;
        }
        _tierIndex = 1;
        if (!_showedFirstOpenAd && _firstOpenAdAttemp > FirstOpenAdMaxAttempts) _showedFirstOpenAd = true;
        if (_showedFirstOpenAd)
        {
            if (tryGetAoaTime > 0) world.tweens.DelayedCall(tryGetAoaTime, _startRequestAoa!, unscaled: true).SetTarget(this);
            return;
        }
        _firstOpenAdAttemp++;
        world.tweens.DelayedCall(FirstOpenAdRetrySeconds, _startRequestAoa!, unscaled: true).SetTarget(this);
    }

    /// <summary>The start-up advertisement: shown if allowed, and settled either way.</summary>
    public void ShowOpenAppAd()
    {
        if (shouldShowOpenAds) ShowAoa();
        _showedFirstOpenAd = true;
    }

    public void ShowResumeAppAd()
    {
        if (shouldShowResumeAds) ShowAoa();
    }

    public bool ShowAoa()
    {
        if (!GameManager.EnableAds || AdManager.Existing is { IsWatchingFullscreenAds: true } || _isShowingAoa) return false;
        if (!IsAdAvailable)
        {
            StartRequestAoa();
            return false;
        }
        _ad!.Show(this);
        return true;
    }

    /// <summary>Coming back from the background shows an advertisement; going there does nothing.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) ShowResumeAppAd();
    }

    void IAppOpenAdListener.OnAdPresented()
    {
        _isShowingAoa = true;
        world.log.Info("Displayed app open ad");
    }

    void IAppOpenAdListener.OnAdDismissed()
    {
        world.log.Info("Closed app open ad");
        _ad = null;
        _isShowingAoa = false;
        StartRequestAoa();
    }

    void IAppOpenAdListener.OnAdFailedToPresent(string reason)
    {
        world.log.Info($"Failed to present the ad (reason: {reason})");
        _ad = null;
        _isShowingAoa = false;
        StartRequestAoa();
    }

    void IAppOpenAdListener.OnAdImpressionRecorded() => world.log.Info("Recorded ad impression");

    void IAppOpenAdListener.OnAdPaid(string currencyCode, long valueMicros) =>
        world.log.Info($"Received paid event. (currency: {currencyCode}, value: {valueMicros}");
}
