using System.Globalization;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;

namespace Toyworks.Game.Services;

/// <summary>
/// Starts analytics, attribution and, once analytics is ready, the remote configuration. Analytics is off from
/// start-up until its dependency check (run off the main thread) answers "available"; any other answer is logged as
/// an error and analytics stays off for the run, the remote configuration keeping its defaults. Attribution starts
/// at once and on its own. The analytics sink's buffered lines are written every few seconds of real time, at pause,
/// when the window loses focus and at quit.
/// </summary>
public sealed class GameServices : Singleton<GameServices>
{
    /// <summary>How often buffered analytics lines are written, in seconds of real time.</summary>
    public const double FlushIntervalSeconds = 5.0;

    /// <summary>The analytics service of this machine; set by the start scene.</summary>
    public IAnalyticsSink? analyticsSink;

    /// <summary>The attribution service of this machine; set by the start scene.</summary>
    public IAttributionSink? attributionSink;

    /// <summary>The analytics service once its dependency check answered "available"; none before, or in a run where it did not.</summary>
    public IAnalyticsSink? analyticsApp;

    bool _analyticsInited;

    /// <summary>
    /// The push-messaging registration token. A desktop has no push service, so no token ever arrives and this stays
    /// empty; the reminder is a local notification and needs none.
    /// </summary>
    public string messagingToken = "";

    /// <summary>Whether analytics events are being sent.</summary>
    public bool AnalyticsInited => _analyticsInited && analyticsApp != null;

    /// <summary>The dependency check, while it runs; for a test that waits for it.</summary>
    public Task? dependencyCheck { get; private set; }

    /// <summary>
    /// Timed writes of the buffered lines started so far. A frame that starts one goes to the disk (a file opened and
    /// appended to), as an autosave does, and is no frame of plain play.
    /// </summary>
    public int analyticsFlushCount { get; private set; }

    // Event names as sent, by the name the game gave; the game names a small set of events over and over, so each
    // is cleaned and prefixed once and an event logged in play builds no string.
    readonly Dictionary<string, string> _eventNames = new(StringComparer.Ordinal);
    string? _eventNamePrefix;

    double _nextFlushTime;
    bool _flushRunning;
    Func<string?>? _flushWork;
    Action<Task<string?>>? _flushDone;

    /// <summary><see cref="AnalyticManager.GetCorrectEventName"/> of <paramref name="name"/>, kept for the next time.</summary>
    public string CorrectEventName(string name)
    {
        string prefix = GameManager.Existing?.gameSetting.analyticsEventPrefix ?? "";
        if (prefix != _eventNamePrefix)
        {
            _eventNames.Clear();
            _eventNamePrefix = prefix;
        }
        if (!_eventNames.TryGetValue(name, out var sent))
        {
            sent = AnalyticManager.GetCorrectEventName(name);
            _eventNames[name] = sent;
        }
        return sent;
    }

    public void Init()
    {
        InitAnalytics();
        InitAttribution();
    }

    public void InitAnalytics()
    {
        var sink = analyticsSink;
        if (sink == null)
        {
            world.log.Error("Analytics is off for this run: this build has no analytics service.");
            return;
        }
        dependencyCheck = world.background.Run(sink.CheckDependencies, task => OnDependencyCheck(sink, task));
    }

    void OnDependencyCheck(IAnalyticsSink sink, Task<AnalyticsDependencyCheck> task)
    {
        dependencyCheck = null;
        if (isDestroyed) return;
        var check = task.IsCompletedSuccessfully
            ? task.Result
            : new AnalyticsDependencyCheck(AnalyticsDependencyStatus.UnavailableOther, task.Exception?.GetBaseException().Message);
        if (check.status != AnalyticsDependencyStatus.Available)
        {
            world.log.Error($"Could not resolve all analytics dependencies: {check.status}"
                            + (check.problem == null ? "" : $" ({check.problem})") + "; analytics is off for this run.");
            return;
        }
        analyticsApp = sink;
        SetupAnalytics();
    }

    public void SetupAnalytics()
    {
        _analyticsInited = true;
        RemoteConfigManager.Existing?.StartAsync();
        AnalyticManager.SetUserProperty(UserProperties.lastTimeLogin, world.clock.Now.DayOfYear.ToString(CultureInfo.InvariantCulture));
        AnalyticManager.SetUserProperty(UserProperties.gameVersion, GameManager.Existing?.gameSetting.gameVersion ?? new QVGameSetting().gameVersion);
        analyticsApp?.SetSessionTimeout(TimeSpan.FromMinutes(30));
    }

    public void InitAttribution()
    {
        string appId = GameManager.Existing?.gameSetting.appstoreId ?? "";
        attributionSink?.StartAttribution(appId);
    }

    protected override void Update()
    {
        var sink = analyticsSink;
        if (sink == null || _flushRunning || !sink.hasPending) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < _nextFlushTime) return;
        _nextFlushTime = now + FlushIntervalSeconds;
        _flushRunning = true;
        analyticsFlushCount++;
        _flushWork ??= sink.Flush;
        _flushDone ??= OnBackgroundFlushed;
        world.background.Run(_flushWork, _flushDone);
    }

    void OnBackgroundFlushed(Task<string?> task)
    {
        _flushRunning = false;
        Report(task.IsCompletedSuccessfully ? task.Result : task.Exception?.GetBaseException().Message);
    }

    /// <summary>Writes what analytics holds now, on this thread; for leaving the game, when nothing may be lost.</summary>
    public void FlushAnalytics() => Report(analyticsSink?.Flush());

    void Report(string? problem)
    {
        if (problem != null) world.log.Error(problem);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) FlushAnalytics();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) FlushAnalytics();
    }

    protected override void OnApplicationQuit()
    {
        FlushAnalytics();
        base.OnApplicationQuit();
    }

    protected override void OnDestroy() => FlushAnalytics();
}
