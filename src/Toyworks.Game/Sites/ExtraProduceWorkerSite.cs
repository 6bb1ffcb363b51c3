using System.Globalization;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Services;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites;

/// <summary>
/// The extra-worker bench: a bought site whose worker joins a production machine, which runs faster with two
/// working workers. The purchase is counted once, when it happens; in every later run the worker simply joins at start.
/// </summary>
public sealed class ExtraProduceWorkerSite : Site
{
    public const string UnlockEventFormat = "UnlockExtraProduceWorker_{0}";

    /// <summary>The worker placed with the bench.</summary>
    public ProduceWorker worker = null!;

    /// <summary>The machine the worker joins.</summary>
    public ProduceSite produceSite = null!;

    Action<UniqueID>? _onUnlocked;
    GameEventManager? _hub;

    protected override void RegisterUnlockableEvent()
    {
        _onUnlocked = OnAccessibleUnlocked;
        _hub = GameEventManager.Instance;
        _hub?.OnAccessibleUnlocked.AddListener(_onUnlocked);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_hub != null && !_hub.isDestroyed && _onUnlocked != null) _hub.OnAccessibleUnlocked.RemoveListener(_onUnlocked);
    }

    void OnAccessibleUnlocked(UniqueID id)
    {
        if (uniqueID == null || id != uniqueID) return;
        var loading = LoadingManager.Existing;
        if (loading == null) return;
        var scene = loading.CurrentSceneIndex;
        var counts = Gm.data.gameplay.extraProduceWorkerCountMap;
        counts.TryGetValue(scene, out int count);
        counts[scene] = ++count;
        AnalyticManager.LogEvent(string.Format(CultureInfo.InvariantCulture, UnlockEventFormat, scene),
            "count", count.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Init() => produceSite.AddWorker(worker);
}
