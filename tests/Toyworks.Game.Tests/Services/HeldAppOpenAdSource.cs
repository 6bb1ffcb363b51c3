/*
 * Stands in for an app-open ad network so that a test decides when a load is answered and when the
 * ad closes. Load stores the callback, Answer calls it, showing the resulting ad stores its
 * listener, and Dismiss reports the close.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

/// <summary>An app-open network whose answers the test gives when it likes (or, with <see cref="failAtOnce"/>, that has none).</summary>
public sealed class HeldAppOpenAdSource : IAppOpenAdSource
{
    public bool failAtOnce;
    /// <summary>
    /// Holds one callback only: a second Load before Answer replaces the first.
    /// </summary>
    public Action<IAppOpenAd?, string?>? pending;
    public readonly List<string> requests = new();
    public int shown;
    public IAppOpenAdListener? showing;

    sealed class Ad(HeldAppOpenAdSource source) : IAppOpenAd
    {
        public void Show(IAppOpenAdListener listener)
        {
            source.shown++;
            // Stored before the listener is told, so it may dismiss the ad from within
            // OnAdPresented.
            source.showing = listener;
            listener.OnAdPresented();
        }
    }

    public void Initialize(Action onInitialized) => onInitialized();

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onResponse)
    {
        requests.Add(adUnitId);
        if (failAtOnce) onResponse(null, "No fill");
        else pending = onResponse;
    }

    /// <summary>Answers the last request.</summary>
    public void Answer(bool loaded)
    {
        var respond = pending ?? throw new InvalidOperationException("No load is waiting for an answer.");
        // Cleared before responding, because the callback may call Load again and its new request
        // must survive.
        pending = null;
        if (loaded) respond(new Ad(this), null);
        else respond(null, "No fill");
    }

    /// <summary>The player closes the advertisement on screen.</summary>
    public void Dismiss()
    {
        var listener = showing ?? throw new InvalidOperationException("No app-open advertisement is on screen.");
        showing = null;
        listener.OnAdDismissed();
    }
}
