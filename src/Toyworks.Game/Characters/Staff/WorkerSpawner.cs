using Toyworks.Engine.Pools;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// Hires the full-time staff of one kind: as many workers as the saved hire level allows, one per second of real time,
/// each copied from <see cref="workerTemplate"/> at <see cref="spawnTrans"/> and given the spawner's kind. A new hire
/// level brings the rest; nobody is ever sent away.
/// </summary>
public sealed class WorkerSpawner : QVBehaviour, IWorldService
{
    public const float SpawnIntervalSeconds = 1f;

    /// <summary>The loaded factory's spawner, or null when it has none.</summary>
    public static WorkerSpawner? Instance => World.Current?.services.Get<WorkerSpawner>();

    public Prefab workerTemplate = null!;
    public UniqueID workerID = null!;
    public Transform spawnTrans = null!;
    public Transform? spawnParent;

    /// <summary>Where the workers rest, one place each, in hiring order; the spawn point for those beyond the list.</summary>
    public List<Transform> idleTrans = new();

    /// <summary>How many workers the hire level allows.</summary>
    public int workerCount;

    public readonly List<StaffData> workers = new();

    GameEventManager? _hub;
    readonly Action<UniqueID> _updateData;
    readonly System.Action _trySpawnWorker;
    bool _spawnScheduled;

    public WorkerSpawner()
    {
        _updateData = UpdateData;
        _trySpawnWorker = ScheduledSpawn;
    }

    protected override void Awake()
    {
        UpdateData(workerID);
        _hub = GameEventManager.Instance;
        _hub?.OnWorkerHireUpgrade.AddListener(_updateData);
    }

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        if (_hub != null && !_hub.isDestroyed) _hub.OnWorkerHireUpgrade.RemoveListener(_updateData);
    }

    /// <summary>Reads the hire level of <paramref name="id"/> when it is this spawner's kind, and hires up to it.</summary>
    public void UpdateData(UniqueID id)
    {
        if (id == null || id != workerID) return;
        var config = Cfg.gameCfg.staffConfig.GetWorkerUpgradeConfig(id);
        if (config == null || !Gm.data.gameplay.workerUpgradeDataMap.TryGetValue(id.id, out var levels)) return;
        if (!config.hireMap.TryGetValue(levels.hireLevel, out var hire)) return;
        workerCount = hire.count;
        TrySpawnWorker();
    }

    /// <summary>One more worker when fewer than allowed exist, and the next one a second later.</summary>
    public void TrySpawnWorker()
    {
        if (workers.Count >= workerCount || _spawnScheduled) return;
        var at = spawnTrans;
        var obj = workerTemplate.Instantiate(sceneObject.scene, at.position, at.rotation, spawnParent, activate: false);
        var staff = obj.GetComponent<StaffData>()
            ?? throw new InvalidOperationException($"The staff template '{workerTemplate.name}' has no {nameof(StaffData)}.");
        staff.workerID = workerID;
        staff.staffType = StaffType.FullTime;
        staff.idleTrans = workers.Count < idleTrans.Count ? idleTrans[workers.Count] : at;
        workers.Add(staff);
        obj.SetActive(true);
        GameController.Instance?.UpdateIncomeFormula();
        if (workers.Count >= workerCount) return;
        _spawnScheduled = true;
        world.tweens.DelayedCall(SpawnIntervalSeconds, _trySpawnWorker, unscaled: true).SetTarget(this);
    }

    void ScheduledSpawn()
    {
        _spawnScheduled = false;
        TrySpawnWorker();
    }
}
