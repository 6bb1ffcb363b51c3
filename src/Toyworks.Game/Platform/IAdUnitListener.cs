namespace Toyworks.Game.Platform;

/// <summary>
/// The callbacks of the simulated network's interstitial, rewarded and banner ad units, delivered on the main thread
/// during the frame, as a mediation SDK delivers its own.
/// </summary>
public interface IAdUnitListener
{
    void OnAdLoaded(SimulatedAdKind kind, string adUnitId);

    /// <summary>The load came back empty; <paramref name="errorCode"/> is the network's own code (204: no fill).</summary>
    void OnAdLoadFailed(SimulatedAdKind kind, string adUnitId, int errorCode);

    void OnAdDisplayed(SimulatedAdKind kind, string adUnitId, string placement);

    void OnAdDisplayFailed(SimulatedAdKind kind, string adUnitId, string message);

    void OnAdClicked(SimulatedAdKind kind, string adUnitId, string placement);

    /// <summary>The player closed the advertisement.</summary>
    void OnAdHidden(SimulatedAdKind kind, string adUnitId, string placement);

    /// <summary>A rewarded advertisement ran to its end; comes before <see cref="OnAdHidden"/>.</summary>
    void OnRewardReceived(string adUnitId, string placement);

    void OnAdRevenuePaid(SimulatedAdKind kind, SimulatedAdInfo info);
}
