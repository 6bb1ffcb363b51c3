using Toyworks.Game.Platform;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Services;

/// <summary>An event as the analytics service received it.</summary>
public sealed record LoggedEvent(string name, AnalyticManager.Parameter[] parameters);

/// <summary>
/// Remembers what reaches the analytics and attribution services, and passes it on to the real ones (the local
/// file sink of the test's data folder), so every game test also drives the file writer.
/// </summary>
public sealed class RecordingAnalyticsSink(LocalAnalyticsSink inner) : IAnalyticsSink, IAttributionSink
{
    public readonly LocalAnalyticsSink inner = inner;
    public readonly List<LoggedEvent> events = new();
    public readonly List<(string name, string value)> userProperties = new();
    public readonly List<(string name, string valueKey, string value)> attributionEvents = new();

    /// <summary>What the dependency check answers; the real sink's answer when unset.</summary>
    public AnalyticsDependencyCheck? dependencyAnswer;

    public AnalyticsDependencyCheck CheckDependencies() => dependencyAnswer ?? inner.CheckDependencies();

    public void LogEvent(string name, ReadOnlySpan<AnalyticManager.Parameter> parameters)
    {
        events.Add(new LoggedEvent(name, parameters.ToArray()));
        inner.LogEvent(name, parameters);
    }

    public void SetUserProperty(string name, string value)
    {
        userProperties.Add((name, value));
        inner.SetUserProperty(name, value);
    }

    public void SetSessionTimeout(TimeSpan timeout) => inner.SetSessionTimeout(timeout);

    public bool hasPending => inner.hasPending;

    public string? Flush() => inner.Flush();

    public void StartAttribution(string appId) => inner.StartAttribution(appId);

    public void SendAttributionEvent(string name, string valueKey, string value)
    {
        attributionEvents.Add((name, valueKey, value));
        inner.SendAttributionEvent(name, valueKey, value);
    }

    /// <summary>The events sent under <see cref="AnalyticManager.GetCorrectEventName"/>(<paramref name="name"/>).</summary>
    public List<LoggedEvent> Events(string name)
    {
        string full = AnalyticManager.GetCorrectEventName(name);
        var found = new List<LoggedEvent>();
        foreach (var e in events)
            if (e.name == full) found.Add(e);
        return found;
    }
}
