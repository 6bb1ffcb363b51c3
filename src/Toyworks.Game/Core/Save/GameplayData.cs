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
    /// nodes locked, new staff lines at level 1, and every factory's entries. Nothing stored is removed, so a document
    /// from an older configuration keeps its progress.
    /// <para>
    /// Then every stored value is brought into the range play can use, each change noted in
    /// <paramref name="corrections"/>: upgrade levels into 1..the top level of their configured curve, counts,
    /// income and boost seconds to 0 or more, unlock progress into 0..1, a time in a factory that lies after
    /// <paramref name="now"/> (a clock that was set back) to now, and a start factory that is not a factory to Map1.
    /// </para>
    /// </summary>
    public void VerifyData(GameConfig config, DateTimeOffset now, List<string>? corrections = null)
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

        ClampToRanges(config, now, corrections);
    }

    void ClampToRanges(GameConfig config, DateTimeOffset now, List<string>? corrections)
    {
        var player = config.playerConfig;
        playerHandSizeLevel = SaveRanges.Clamp(playerHandSizeLevel, 1, SaveRanges.MaxLevel(player.handSizeMap), "gameplay.playerHandSizeLevel", corrections);
        playerSpeedLevel = SaveRanges.Clamp(playerSpeedLevel, 1, SaveRanges.MaxLevel(player.speedMap), "gameplay.playerSpeedLevel", corrections);
        productPriceLevel = SaveRanges.Clamp(productPriceLevel, 1, SaveRanges.MaxLevel(player.productPriceMap), "gameplay.productPriceLevel", corrections);

        foreach (var (id, levels) in workerUpgradeDataMap)
        {
            string name = "gameplay.workerUpgradeDataMap." + id;
            // A staff line the configuration no longer has keeps its levels (nothing reads them), only never below 1.
            var line = config.TryGetUniqueID(id, out var uniqueID) ? config.staffConfig.GetWorkerUpgradeConfig(uniqueID) : null;
            levels.speedLevel = SaveRanges.Clamp(levels.speedLevel, 1, line == null ? int.MaxValue : SaveRanges.MaxLevel(line.speedMap), name + ".speedLevel", corrections);
            levels.handSizeLevel = SaveRanges.Clamp(levels.handSizeLevel, 1, line == null ? int.MaxValue : SaveRanges.MaxLevel(line.handSizeMap), name + ".handSizeLevel", corrections);
            levels.hireLevel = SaveRanges.Clamp(levels.hireLevel, 1, line == null ? int.MaxValue : SaveRanges.MaxLevel(line.hireMap), name + ".hireLevel", corrections);
        }

        // A remaining price above the site's full price, or below nothing, was never paid that way.
        foreach (var site in config.siteConfigGroup.siteConfigs)
        {
            string id = site.uniqueID.id;
            if (siteUnlockPriceMap.TryGetValue(id, out int left))
                siteUnlockPriceMap[id] = SaveRanges.Clamp(left, 0, Math.Max(0, site.initUnlockPrice), "gameplay.siteUnlockPriceMap." + id, corrections);
        }
        SaveRanges.AtLeast(fullTimeWorkerCountMap, 0, "gameplay.fullTimeWorkerCountMap", corrections);

        // Only factories have per-factory entries; a key for the start scene or none is nobody's and goes.
        SaveRanges.OnlyFactories(moveProductToPackingSiteMap, "gameplay.moveProductToPackingSiteMap", corrections);
        SaveRanges.OnlyFactories(factoryUnlockProgressMap, "gameplay.factoryUnlockProgressMap", corrections);
        SaveRanges.OnlyFactories(factoryIncomeMap, "gameplay.factoryIncomeMap", corrections);
        SaveRanges.OnlyFactories(factoryUnlockMap, "gameplay.factoryUnlockMap", corrections);
        SaveRanges.OnlyFactories(unlockedSmallStallSiteCountMap, "gameplay.unlockedSmallStallSiteCountMap", corrections);
        SaveRanges.OnlyFactories(unlockedBigStallSiteCountMap, "gameplay.unlockedBigStallSiteCountMap", corrections);
        SaveRanges.OnlyFactories(fullTimeWorkerHiredCountMap, "gameplay.fullTimeWorkerHiredCountMap", corrections);
        SaveRanges.OnlyFactories(lastTimeInFactoryMap, "gameplay.lastTimeInFactoryMap", corrections);
        SaveRanges.OnlyFactories(extraProduceWorkerCountMap, "gameplay.extraProduceWorkerCountMap", corrections);

        SaveRanges.AtLeast(moveProductToPackingSiteMap, 0, "gameplay.moveProductToPackingSiteMap", corrections);
        SaveRanges.AtLeast(factoryIncomeMap, 0, "gameplay.factoryIncomeMap", corrections);
        SaveRanges.AtLeast(unlockedSmallStallSiteCountMap, 0, "gameplay.unlockedSmallStallSiteCountMap", corrections);
        SaveRanges.AtLeast(unlockedBigStallSiteCountMap, 0, "gameplay.unlockedBigStallSiteCountMap", corrections);
        SaveRanges.AtLeast(fullTimeWorkerHiredCountMap, 0, "gameplay.fullTimeWorkerHiredCountMap", corrections);
        SaveRanges.AtLeast(extraProduceWorkerCountMap, 0, "gameplay.extraProduceWorkerCountMap", corrections);
        for (int i = 0; i < factoryUnlockProgressMap.Count; i++)
        {
            var (factory, progress) = factoryUnlockProgressMap.GetAt(i);
            factoryUnlockProgressMap.SetAt(i, SaveRanges.Clamp(progress, 0f, 1f, 0f, "gameplay.factoryUnlockProgressMap." + factory, corrections));
        }
        for (int i = 0; i < lastTimeInFactoryMap.Count; i++)
        {
            var (factory, since) = lastTimeInFactoryMap.GetAt(i);
            if (since <= now) continue;
            corrections?.Add($"gameplay.lastTimeInFactoryMap.{factory}: {since:O} lies in the future; it becomes now");
            lastTimeInFactoryMap.SetAt(i, now);
        }

        remainDoubleIncomeBuffTime = SaveRanges.AtLeast(remainDoubleIncomeBuffTime, 0, "gameplay.remainDoubleIncomeBuffTime", corrections);
        remainProductivityBoostTime = SaveRanges.AtLeast(remainProductivityBoostTime, 0, "gameplay.remainProductivityBoostTime", corrections);
        remainPatinBuffTime = SaveRanges.AtLeast(remainPatinBuffTime, 0, "gameplay.remainPatinBuffTime", corrections);

        if (currentFactory <= SceneIndex.Splash)
        {
            corrections?.Add($"gameplay.currentFactory: {currentFactory} is not a factory; it becomes {SceneIndex.Map1}");
            currentFactory = SceneIndex.Map1;
        }
    }
}
