using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;

namespace Toyworks.Game.Tests.Content;

/// <summary>A headless game that starts in one factory with every node of its graph open and every site paid.</summary>
public static class FullyBoughtFactory
{
    public static GameWorld Start(SceneIndex scene, Dictionary<SceneIndex, Toyworks.Game.Content.FactoryLayout>? layouts = null, string? dataDir = null) => GameWorld.StartLoaded(dataDir: dataDir, layouts: layouts, seedStore: store =>
    {
        var config = GameWorld.ShippedConfig.gameCfg;
        var data = new GameData(GameWorld.StartTime);
        string graph = Toyworks.Game.Content.FactoryLayout.GraphName(scene);
        foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
        {
            if (group.name != graph) continue;
            foreach (var node in group.accessibleConfigs)
            {
                data.gameplay.accessibleUnlockedMap[node.uniqueID.id] = true;
                data.gameplay.siteUnlockPriceMap[node.uniqueID.id] = 0;
                // Every lesson already given, so no node waits for its focus to open.
                data.gameplay.tutorialExecutedList.Add(node.uniqueID.id);
                // The gates as passed: the staff hired and the walks through the packing input made.
                foreach (var extra in node.extraConditions)
                {
                    if (extra is HasFullTimeWorker hire && hire.workerID != null)
                        data.gameplay.fullTimeWorkerCountMap[hire.workerID.id] = Math.Max(hire.workerRequire,
                            data.gameplay.fullTimeWorkerCountMap.GetValueOrDefault(hire.workerID.id));
                    if (extra is MoveProductToPackingSite walks)
                        data.gameplay.moveProductToPackingSiteMap[walks.scene] = Math.Max(walks.require,
                            data.gameplay.moveProductToPackingSiteMap.GetValueOrDefault(walks.scene));
                }
            }
        }
        foreach (var factory in GameplayData.Factories)
            data.gameplay.factoryUnlockMap[factory] = factory <= scene;
        data.gameplay.currentFactory = scene;
        store.SetString("GameData", SaveJson.Serialize(data));
        store.Save();
    });
}
