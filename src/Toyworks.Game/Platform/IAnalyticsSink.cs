using Toyworks.Game.Services;

namespace Toyworks.Game.Platform;

/// <summary>What the analytics service answers when asked whether it can run on this machine.</summary>
public enum AnalyticsDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableOther = 5,
}

/// <summary>The answer of <see cref="IAnalyticsSink.CheckDependencies"/>, with what is wrong when it cannot run.</summary>
public readonly record struct AnalyticsDependencyCheck(AnalyticsDependencyStatus status, string? problem = null);

/// <summary>
/// Where analytics events and user properties go. The game reaches it through <see cref="AnalyticManager"/>, which
/// prefixes names and drops events until the service is ready; only the ad-revenue events come here unprefixed.
/// Events and properties are handed over on the main thread; <see cref="Flush"/> may run on a background task.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>Whether the service can run here; slow (it may touch the disk), so called off the main thread.</summary>
    AnalyticsDependencyCheck CheckDependencies();

    void LogEvent(string name, ReadOnlySpan<AnalyticManager.Parameter> parameters);

    void SetUserProperty(string name, string value);

    void SetSessionTimeout(TimeSpan timeout);

    /// <summary>Whether events are waiting for <see cref="Flush"/>; cheap enough for every frame.</summary>
    bool hasPending { get; }

    /// <summary>
    /// Hands what is waiting to its destination. Returns a line for the log the first time this fails (the events
    /// of a failed flush are dropped), null otherwise; it never throws for a disk that refuses.
    /// </summary>
    string? Flush();
}

/// <summary>The attribution service: ad impressions and clicks, each an event with a map of texts.</summary>
public interface IAttributionSink
{
    void StartAttribution(string appId);

    void SendAttributionEvent(string name, string valueKey, string value);
}
