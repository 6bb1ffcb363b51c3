/*
 * Supplies tests with a throwaway configuration folder on disk and loads it through ConfigLoader.
 * The constructor walks ValidFiles, swaps in or drops the entries a test has replaced, and writes
 * the rest under a fresh temporary root. Load then reads that folder as the game's loader would,
 * so a test sees real parsing and validation. Files must be written before Load runs, which the
 * constructor guarantees, and Dispose removes the tree, so callers hold the fixture in a using
 * declaration.
 */
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests.Config;

/// <summary>
/// A small, valid configuration written to a temporary <c>content/config</c> folder, so that a test can break one
/// file and see what the loader says about it, independently of the shipped values.
/// </summary>
internal sealed class ConfigFixture : IDisposable
{
    /// <summary>
    /// The entries refer to one another by id, so a rename has to be made throughout:
    /// accessible.json names the sites of sites.json and the staff line staff_map1_line1 of
    /// staff.json. Tests also assert values written here, such as the GrabboToy price of 5,
    /// map1_stall_small_2 being the third site, and the game version 2.3. The dictionary is shared
    /// by all fixtures, so a test passes its changes to the constructor rather than altering this
    /// one.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> ValidFiles = new Dictionary<string, string>
    {
        ["game.json"] = """{ "maxOfflineRemindMinute": 720 }""",
        ["items.json"] = """
            { "itemConfigs": [
              { "type": "Money", "price": 1 }, { "type": "GrabboToy", "itemTemplate": "GrabboToy", "price": 5 },
              { "type": "GrabboToyBox", "price": 12 }, { "type": "Carrot", "price": 0 }, { "type": "Coffee", "price": 0 },
              { "type": "LankaToy", "price": 8 }, { "type": "LankaToyBox", "price": 20 },
              { "type": "HopselToy", "price": 12 }, { "type": "HopselToyBox", "price": 30 } ] }
            """,
        ["player.json"] = """
            { "speedConfigs": [ { "level": 1, "speed": 4, "price": 0 }, { "level": 2, "speed": 5, "price": 100 } ],
              "handSizeConfigs": [ { "level": 1, "capacity": 4, "price": 0 } ],
              "productPriceConfigs": [ { "level": 1, "multiplier": 1, "price": 0 } ],
              "getItemFromContainerInterval": 0.12, "giveItemToContainerInterval": 0.12, "collectMoneyInterval": 0.05 }
            """,
        ["staff.json"] = """
            { "workingTimeMap": { "ProduceToStall": 120, "ProduceToPacking": 120, "ServeFood": 90 },
              "workerStopWorkingTimeMap": { "Grabbo": { "min": 20, "max": 40 }, "Lanka": { "min": 20, "max": 40 }, "Hopsel": { "min": 20, "max": 40 } },
              "workerUpgradeConfigs": [ { "waitressID": "staff_map1_line1",
                "speedConfigs": [ { "level": 1, "speed": 3, "price": 0 } ],
                "handSizeConfigs": [ { "level": 1, "capacity": 3, "price": 0 } ],
                "hireConfigs": [ { "level": 1, "count": 0, "price": 0 }, { "level": 2, "count": 1, "price": 1500 } ] } ],
              "getItemInterval": 0.2, "fillItemInterval": 0.2 }
            """,
        ["sites.json"] = """
            { "siteConfigs": [ { "uniqueID": "map1_produce_1", "initUnlockPrice": 0 },
                               { "uniqueID": "map1_stall_small_1", "initUnlockPrice": 50 },
                               { "uniqueID": "map1_stall_small_2", "initUnlockPrice": 150 } ] }
            """,
        ["accessible.json"] = """
            { "accessibleTriggerRate": "map1_stall_small_2",
              "factoryAccessibleGroups": [ { "name": "map1", "accessibleConfigs": [
                { "uniqueID": "map1_produce_1" },
                { "uniqueID": "map1_stall_small_1", "conditions": ["map1_produce_1"], "tutorialType": "Focus, Indicator" },
                { "uniqueID": "map1_stall_small_2", "conditions": ["map1_stall_small_1"],
                  "extraConditions": [ { "type": "HasFullTimeWorker", "workerID": "staff_map1_line1", "workerRequire": 1 },
                                       { "type": "MoveProductToPackingSite", "scene": "Map1", "require": 3 } ] } ] } ] }
            """,
        ["skins.json"] = """{ "skinConfigs": [ { "skin": "Skin1", "exclusive": false, "price": 1000, "adsUnlock": false } ] }""",
        ["pets.json"] = """
            { "petConfigs": [ { "petType": "Cat", "exclusive": false, "price": 3, "adsUnlock": true,
                                "buffType": "IncomeIncrease", "factor": 1.1, "description": "more money" } ] }
            """,
        ["factories.json"] = """
            { "factoryConfigs": [ { "sceneIndex": "Map1", "unlockPrice": 0 }, { "sceneIndex": "Map2", "unlockPrice": 15000 },
                                  { "sceneIndex": "Map3", "unlockPrice": 80000 } ] }
            """,
        ["food.json"] = """{ "coffeeSpawnInterval": 5, "carrotSpawnInterval": 6 }""",
        ["produce.json"] = """{ "baseSpeed": 0.5, "upgradedSpeed": 0.8 }""",
        ["vip.json"] = """{ "maxProduct": 20 }""",
        ["packing.json"] = """{ "packingTime": 1.5 }""",
        ["buffs.json"] = """{ "doubleIncomeBuffTime": 120, "productivityBuffTime": 120, "freePatinBuffTime": 60, "patinBuffTime": 120 }""",
        ["extraIncome.json"] = """
            { "offerInterval": { "min": 60, "max": 120 }, "offerTime": 30, "rewardFactor": 0.5, "maxFreeValue": 0,
              "onlineRewardInterval": 300, "onlineRewardRange": { "min": 100, "max": 500 }, "onlineRewardIncrease": 0,
              "idleIncomeMultiplier": 0.05, "maxIdleIncomeOfflineTime": 7200 }
            """,
        ["ui.json"] = """{ "panelInstances": ["PlayScreen"] }""",
        ["gameSetting.json"] = """{ "gameName": "Toyworks", "gameVersion": "2.3", "bundleVersion": 4, "analyticsEventPrefix": "tw" }""",
        ["adNetwork.json"] = """{ "fillRate": 0.9, "loadLatencySeconds": { "min": 0.5, "max": 1 }, "rewardedSeconds": 10 }""",
        ["strings.json"] = """{ "settings.title": { "zh": "设置", "en": "Settings" } }""",
    };

    /// <summary>
    /// Top of the temporary tree, two levels above ConfigDir; kept so that Dispose can delete the
    /// content folder along with config.
    /// </summary>
    private readonly string _root;

    /// <summary>The folder to load, ending in <c>content/config</c> like the real one.</summary>
    public string ConfigDir { get; }

    /// <param name="replace">files to write instead of the valid ones; a null text leaves the file out.</param>
    public ConfigFixture(IReadOnlyDictionary<string, string?>? replace = null)
    {
        // A new GUID per fixture keeps tests that run at the same time from writing into one
        // another's folders.
        _root = Path.Combine(Path.GetTempPath(), "toyworks-config-" + Guid.NewGuid().ToString("N"));
        // The tail content/config matters, because the messages expected in ConfigValidationTests
        // begin with that path.
        ConfigDir = Path.Combine(_root, "content", "config");
        Directory.CreateDirectory(ConfigDir);
        // The loop runs over ValidFiles, not over the replacements, so a replacement whose name is
        // not a key there is ignored and nothing is written for it.
        foreach (var (file, text) in ValidFiles)
        {
            // TryGetValue tells a file that was not replaced from one replaced by null. With
            // vip.json mapped to null it returns true and content becomes null, so the file is
            // skipped; without an entry for vip.json the valid text is used.
            string? content = replace is not null && replace.TryGetValue(file, out var other) ? other : text;
            if (content is not null) File.WriteAllText(Path.Combine(ConfigDir, file), content);
        }
    }

    /// <summary>
    /// Reads the folder afresh on every call and lets a ConfigException through, so a test can hand
    /// this method straight to Assert.Throws.
    /// </summary>
    public GameConfig Load() => ConfigLoader.Load(ConfigDir);

    public void Dispose()
    {
        // Cleaning up is best effort: an IOException, for instance from a file still held open,
        // leaves the folder behind instead of failing a test whose assertions have passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
