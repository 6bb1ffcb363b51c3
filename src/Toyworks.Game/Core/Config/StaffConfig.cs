using Toyworks.Game.Characters;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Core.Config;

[Serializable]
public class StaffHireConfig : ILevelRecord
{
    public int level;
    /// <summary>Full-time staff of the line at this level; level 1 has none so nobody works before the room is bought.</summary>
    public int count;
    public int price;

    int ILevelRecord.Level => level;
    int ILevelRecord.Price => price;
}

/// <summary>The upgrade curves of one staff line, bought in that line's staff-manager room.</summary>
[Serializable]
public class WorkerUpgradeConfig
{
    public UniqueID waitressID = null!;
    public List<SpeedConfig> speedConfigs = new();
    public List<HandSizeConfig> handSizeConfigs = new();
    public List<StaffHireConfig> hireConfigs = new();

    public Dictionary<int, SpeedConfig> speedMap = new();
    public Dictionary<int, HandSizeConfig> handSizeMap = new();
    public Dictionary<int, StaffHireConfig> hireMap = new();

    public void Init()
    {
        string owner = waitressID?.id ?? "?";
        speedMap = ConfigMaps.BuildLevels(speedConfigs, $"{owner}/{nameof(speedConfigs)}");
        handSizeMap = ConfigMaps.BuildLevels(handSizeConfigs, $"{owner}/{nameof(handSizeConfigs)}");
        hireMap = ConfigMaps.BuildLevels(hireConfigs, $"{owner}/{nameof(hireConfigs)}");
    }

    public SpeedConfig? GetMaxSpeedConfig() => ConfigMaps.LastOf(speedMap);
    public HandSizeConfig? GetMaxHandSizeConfig() => ConfigMaps.LastOf(handSizeMap);
    public StaffHireConfig? GetMaxHireConfig() => ConfigMaps.LastOf(hireMap);
}

[Serializable]
public class StaffConfig
{
    /// <summary>Shift length in seconds of a part-time worker hired at a hire pad, per job.</summary>
    public Dictionary<TaskType, int> workingTimeMap = new();
    /// <summary>Range of the random delay after which a produce worker of a line stops working.</summary>
    public Dictionary<ProduceWorker.WorkerType, MinMaxFloat> workerStopWorkingTimeMap = new();
    public List<WorkerUpgradeConfig> workerUpgradeConfigs = new();
    public float getItemInterval;
    public float fillItemInterval;

    public Dictionary<UniqueID, WorkerUpgradeConfig> workerUpgradeConfigMap = new();

    public void Init()
    {
        workerUpgradeConfigMap = ConfigMaps.Build(workerUpgradeConfigs, c => c.waitressID, nameof(workerUpgradeConfigs));
        foreach (var config in workerUpgradeConfigs) config.Init();
    }

    public WorkerUpgradeConfig? GetWorkerUpgradeConfig(UniqueID waitressID) => workerUpgradeConfigMap.GetValueOrDefault(waitressID);
}
