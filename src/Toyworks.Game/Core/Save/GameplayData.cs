using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core.Save;

public sealed class GameplayData
{
    public OrderedDictionary<string, int> siteUnlockPriceMap = new();
    public OrderedDictionary<string, bool> accessibleUnlockedMap = new();
    public int playerHandSizeLevel = 1;
    public int playerSpeedLevel = 1;
    public int productPriceLevel = 1;
    public List<string> tutorialExecutedList = new();
    public OrderedDictionary<string, WorkerUpgradeData> workerUpgradeDataMap = new();
    public OrderedDictionary<string, int> fullTimeWorkerCountMap = new();
    public OrderedDictionary<SceneIndex, int> moveProductToPackingSiteMap = new();
    public OrderedDictionary<SceneIndex, float> factoryUnlockProgressMap = new();
    public OrderedDictionary<SceneIndex, int> factoryIncomeMap = new();
    public OrderedDictionary<SceneIndex, bool> factoryUnlockMap = new();
    public SceneIndex currentFactory = SceneIndex.Map1;
    public OrderedDictionary<SceneIndex, int> unlockedSmallStallSiteCountMap = new();
    public OrderedDictionary<SceneIndex, int> unlockedBigStallSiteCountMap = new();
    public OrderedDictionary<SceneIndex, int> fullTimeWorkerHiredCountMap = new();
    public OrderedDictionary<SceneIndex, DateTimeOffset> lastTimeInFactoryMap = new();
    public OrderedDictionary<SceneIndex, int> extraProduceWorkerCountMap = new();
    public int remainDoubleIncomeBuffTime;
    public int remainProductivityBoostTime;
    public int remainPatinBuffTime;
    public bool isArcadeLocked;
    public OrderedDictionary<string, bool> freeFirstTimeRewardMap = new();

    /// <summary>The factories, in the order every per-factory map lists them.</summary>
    public static readonly SceneIndex[] Factories = { SceneIndex.Map1, SceneIndex.Map2, SceneIndex.Map3 };

    /// <summary>
    /// Adds what the configuration expects and the document lacks: new sites at their first price, new unlock-graph
    /// nodes locked, new staff lines at level 1, and every factory's entries. Nothing stored is changed or removed,
    /// so a document from an older configuration keeps its progress.
    /// </summary>
    public void VerifyData(GameConfig config, DateTimeOffset now)
    {
        foreach (var site in config.siteConfigGroup.siteConfigs)
            siteUnlockPriceMap.TryAdd(site.uniqueID.id, site.initUnlockPrice);

        foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
        foreach (var node in group.accessibleConfigs)
            accessibleUnlockedMap.TryAdd(node.uniqueID.id, false);

        foreach (var staffLine in config.staffConfig.workerUpgradeConfigMap.Keys)
            workerUpgradeDataMap.TryAdd(staffLine.id, new WorkerUpgradeData());

        foreach (var factory in Factories)
        {
            factoryUnlockProgressMap.TryAdd(factory, 0f);
            factoryIncomeMap.TryAdd(factory, 0);
            factoryUnlockMap.TryAdd(factory, factory == SceneIndex.Map1);
            lastTimeInFactoryMap.TryAdd(factory, now);
            unlockedSmallStallSiteCountMap.TryAdd(factory, 0);
            unlockedBigStallSiteCountMap.TryAdd(factory, 0);
            fullTimeWorkerHiredCountMap.TryAdd(factory, 0);
            extraProduceWorkerCountMap.TryAdd(factory, 0);
        }
    }
}
