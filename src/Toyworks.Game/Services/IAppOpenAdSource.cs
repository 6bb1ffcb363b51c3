using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// The app-open advertisement network. Every call is answered on the main thread, during a later frame or at once.
/// </summary>
public interface IAppOpenAdSource
{
    /// <summary>Starts the network; <paramref name="onInitialized"/> runs once it can take load requests.</summary>
    void Initialize(Action onInitialized);

    /// <summary>
    /// Asks for an advertisement of <paramref name="adUnitId"/>. The answer comes once: the advertisement and no
    /// error, or no advertisement and the network's reason.
    /// </summary>
    void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onResponse);
}

/// <summary>One loaded app-open advertisement; it can be shown once.</summary>
public interface IAppOpenAd
{
    void Show(IAppOpenAdListener listener);
}

/// <summary>What an app-open advertisement reports while it shows.</summary>
public interface IAppOpenAdListener
{
    void OnAdPresented();

    void OnAdDismissed();

    void OnAdFailedToPresent(string reason);

    void OnAdImpressionRecorded();

    /// <summary>Paid revenue in millionths of <paramref name="currencyCode"/>.</summary>
    void OnAdPaid(string currencyCode, long valueMicros);
}
