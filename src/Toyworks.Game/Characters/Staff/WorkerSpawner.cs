using Toyworks.Engine.Pools;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// Hires the full-time staff of one kind: as many workers as the saved hire level allows, one per second of real time,
/// each copied from <see cref="workerTemplate"/> at <see cref="spawnTrans"/> and given the spawner's kind. A new hire
/// level brings the rest; nobody is ever sent away.
/// <para>
/// A factory has one spawner per staff line (each staff room has its own), so a spawner is no world service: the
/// world's spawners are listed in <see cref="StaffSpawners"/> and found by their line.
/// </para>
/// </summary>
public sealed class WorkerSpawner : QVBehaviour
{
    public const float SpawnIntervalSeconds = 1f;

    /// <summary>The running world's spawner of staff line <paramref name="line"/>, or null when the loaded factory has none.</summary>
    public static WorkerSpawner? For(UniqueID line)
    {
        var spawners = World.Current?.Local<StaffSpawners>().all;
        if (spawners == null) return null;
        for (int i = 0; i < spawners.Count; i++)
            if (spawners[i].workerID == line && !spawners[i].isDestroyed) return spawners[i];
        return null;
    }

    /// <summary>The full-time workers the hire levels of all the running world's staff lines allow.</summary>
    public static int HiredCount()
    {
        var spawners = World.Current?.Local<StaffSpawners>().all;
        int count = 0;
        if (spawners == null) return 0;
        for (int i = 0; i < spawners.Count; i++)
            if (!spawners[i].isDestroyed) count += spawners[i].workerCount;
        return count;
    }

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
        // Listed before the first hire, which counts the factory's staff through the list.
        world.Local<StaffSpawners>().all.Add(this);
        UpdateData(workerID);
        _hub = GameEventManager.Instance;
        _hub?.OnWorkerHireUpgrade.AddListener(_updateData);
    }

    protected override void OnDestroy()
    {
        world.Local<StaffSpawners>().all.Remove(this);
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

/// <summary>The staff spawners of one world, one per staff line of the loaded factory.</summary>
public sealed class StaffSpawners
{
    public readonly List<WorkerSpawner> all = new();
}
