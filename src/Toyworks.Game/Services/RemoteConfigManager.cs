using System.Collections;
using System.Globalization;
using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Platform;

namespace Toyworks.Game.Services;

/// <summary>
/// Remote switches and timings of advertising, with the defaults that hold before (or without) a fetch. It starts
/// once analytics is ready (<see cref="GameServices.SetupAnalytics"/>): the defaults are registered with the remote
/// source, a routine waits for that, the fetch runs off the main thread and <see cref="FetchComplete"/> copies the
/// values into the fields below on the main thread, at the start of a later frame. Whatever goes wrong (no source,
/// analytics off, a broken file) only logs, and the defaults stay.
/// </summary>
public sealed class RemoteConfigManager : Singleton<RemoteConfigManager>
{
    public const string AdsEnabledKey = "AdsEnabled";
    public const string ConfigMaxDaySendRevenueKey = "config_max_day_send_revenue";
    public const string MinValueRevenueKey = "min_value_revenue";
    public const string InterAdsShowIntervalKey = "InterAdsShowInterval";
    public const string IdleInterAdsShowIntervalKey = "IdleInterAdsShowInterval";
    public const string DelayFirstInterKey = "DelayFirstInter";
    public const string AppOpenAdsKey = "AppOpenAds";
    public const string AppResumeAdsKey = "AppResumeAds";
    public const string WaterfallTierCountKey = "WaterfallTierCount";
    public const string TryGetAoaTimeKey = "TryGetAOATime";
    public const string TestFillAoaKey = "TestFillAOA";

    /// <summary>Set once the defaults are registered; the waiting routine then fetches.</summary>
    public bool _fetcheCompleted;

    /// <summary>Set once a fetch has finished, whatever its outcome: the values below are this run's from then on.</summary>
    public bool isReady;

    public bool shouldShowAds = true;
    public int configMaxDaySendRevenue = 1;
    public float minValueRevenue = 0.1f;
    public int interAdsShowInterval = 40;
    public int idleInterAdsShowInterval = 20;
    public int delayFirstInter = 70;

    // The app-open advertisement's settings: the app-open manager reads them from here.
    public bool shouldShowOpenAds = true;
    public bool shouldShowResumeAds = true;
    public int waterfallTierCount = 3;
    public int tryGetAoaTime = -1;

    /// <summary>Registered with the service like the others, and read by nothing.</summary>
    public bool testFillAoa;

    /// <summary>Dispatched on the main thread once a fetch has finished and its values (if any) are in the fields.</summary>
    public readonly Relay OnFetchComplete = new();

    /// <summary>The remote-configuration service of this machine; set by the start scene.</summary>
    public IRemoteConfigSource? source;

    /// <summary>The fetch, while its result is on its way to the main thread; for a test that waits for it.</summary>
    public Task? fetchTask { get; private set; }

    bool _started;

    /// <summary>Every remote key with the value in use now, in the order the service is told them.</summary>
    public Dictionary<string, RemoteValue> DefaultMap() => new(StringComparer.Ordinal)
    {
        [AdsEnabledKey] = RemoteValue.Of(shouldShowAds),
        [ConfigMaxDaySendRevenueKey] = RemoteValue.Of(configMaxDaySendRevenue),
        [MinValueRevenueKey] = RemoteValue.Of(minValueRevenue),
        [InterAdsShowIntervalKey] = RemoteValue.Of(interAdsShowInterval),
        [IdleInterAdsShowIntervalKey] = RemoteValue.Of(idleInterAdsShowInterval),
        [DelayFirstInterKey] = RemoteValue.Of(delayFirstInter),
        [AppOpenAdsKey] = RemoteValue.Of(shouldShowOpenAds),
        [AppResumeAdsKey] = RemoteValue.Of(shouldShowResumeAds),
        [WaterfallTierCountKey] = RemoteValue.Of(waterfallTierCount),
        [TryGetAoaTimeKey] = RemoteValue.Of(tryGetAoaTime),
        [TestFillAoaKey] = RemoteValue.Of(testFillAoa),
    };

    public void StartAsync()
    {
        if (_started) return;
        _started = true;
        if (source == null)
        {
            world.log.Warning("This build has no remote configuration; the remote settings keep their defaults.");
            return;
        }
        // Registering the defaults with the local source is immediate, so its completion is this very call.
        source.SetDefaults(DefaultMap());
        StartRoutine(WaitForAsync());
        _fetcheCompleted = true;
    }

    IEnumerator WaitForAsync()
    {
        while (!_fetcheCompleted) yield return null;
        FetchDataAsync();
    }

    public void FetchDataAsync()
    {
        if (source == null) return;
        fetchTask = world.background.Run(source.Fetch, FetchComplete);
    }

    public void FetchComplete(Task<RemoteFetchResult> task)
    {
        fetchTask = null;
        if (isDestroyed) return;
        var log = world.log;
        if (task.IsCanceled) log.Info("Fetch canceled.");
        else if (task.IsFaulted) log.Info("Fetch encountered an error.");
        else log.Info("Fetch completed successfully!");

        if (task.IsCompletedSuccessfully)
        {
            var result = task.Result;
            if (result.note != null) log.Info(result.note);
            foreach (var problem in result.problems) log.Warning(problem);
            var values = result.values;
            shouldShowOpenAds = Read(values, AppOpenAdsKey, shouldShowOpenAds);
            shouldShowResumeAds = Read(values, AppResumeAdsKey, shouldShowResumeAds);
            configMaxDaySendRevenue = Read(values, ConfigMaxDaySendRevenueKey, configMaxDaySendRevenue, 0);
            minValueRevenue = Read(values, MinValueRevenueKey, minValueRevenue);
            waterfallTierCount = Read(values, WaterfallTierCountKey, waterfallTierCount, 0);
            shouldShowAds = Read(values, AdsEnabledKey, shouldShowAds);
            tryGetAoaTime = Read(values, TryGetAoaTimeKey, tryGetAoaTime, int.MinValue);
            interAdsShowInterval = Read(values, InterAdsShowIntervalKey, interAdsShowInterval, 0);
            idleInterAdsShowInterval = Read(values, IdleInterAdsShowIntervalKey, idleInterAdsShowInterval, 0);
            delayFirstInter = Read(values, DelayFirstInterKey, delayFirstInter, 0);
            // The app-open settings live on the app-open manager, which reads them when it next loads or shows; only
            // what the remote source actually holds replaces what the manager was started with.
            if (AppOpenAdManager.Existing is { } appOpen)
            {
                if (values.ContainsKey(AppOpenAdsKey)) appOpen.shouldShowOpenAds = shouldShowOpenAds;
                if (values.ContainsKey(AppResumeAdsKey)) appOpen.shouldShowResumeAds = shouldShowResumeAds;
                if (values.ContainsKey(WaterfallTierCountKey)) appOpen.waterfallTierCount = waterfallTierCount;
                if (values.ContainsKey(TryGetAoaTimeKey)) appOpen.tryGetAoaTime = tryGetAoaTime;
            }
            log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
                result.fetchTime.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)));
        }
        else if (task.IsFaulted)
        {
            var error = task.Exception!.GetBaseException();
            log.Warning(error is RemoteConfigException ? error.Message : "Fetch failed for unknown reason");
        }
        else log.Warning("Fetch failed for unknown reason");

        isReady = true;
        OnFetchComplete.Dispatch();
    }

    bool Read(Dictionary<string, RemoteValue> values, string key, bool current)
    {
        if (values.TryGetValue(key, out var v)) current = v.boolValue;
        world.log.Info(key + " " + (current ? "True" : "False"));
        return current;
    }

    int Read(Dictionary<string, RemoteValue> values, string key, int current, int min)
    {
        if (values.TryGetValue(key, out var v))
        {
            // An interval or count below zero means nothing; the value in use stays rather than turning ads loose.
            if (v.intValue >= min) current = v.intValue;
            else world.log.Warning($"{key} {v.intValue.ToString(CultureInfo.InvariantCulture)} is below {min.ToString(CultureInfo.InvariantCulture)}; it keeps {current.ToString(CultureInfo.InvariantCulture)}.");
        }
        world.log.Info(key + " " + current.ToString(CultureInfo.InvariantCulture));
        return current;
    }

    float Read(Dictionary<string, RemoteValue> values, string key, float current)
    {
        if (values.TryGetValue(key, out var v))
        {
            if (v.floatValue >= 0f) current = v.floatValue;
            else world.log.Warning($"{key} {v.floatValue.ToString(CultureInfo.InvariantCulture)} is below 0; it keeps {current.ToString(CultureInfo.InvariantCulture)}.");
        }
        world.log.Info(key + " " + current.ToString(CultureInfo.InvariantCulture));
        return current;
    }
}
