/*
 * Checks what the loader accepts, refuses and fills in when it reads a whole configuration folder.
 * Each test writes a ConfigFixture, loads it through ConfigLoader, and inspects either the
 * resulting objects or the ConfigException. The BrokenFiles table drives the refusal test,
 * replacing one file per row while the others keep their valid text, so the expected message can
 * be traced to that single change. The remaining tests cover the unbroken set, default values, the
 * sharing of id instances between files, and the rule for interstitials on cheap sites.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Config;

/// <summary>
/// In the BrokenFiles rows an index counts from 0 and the bracketed part is the record's level or
/// id. Speed levels 1, 2, 2 therefore give "speedConfigs[2] (level 2)", the third record. A row can
/// hold more than one fault, and the loader must then report the expected one first: the items.json
/// row also lacks the Lanka and Hopsel records, yet the message names GrabboToyBox. Some rows are
/// well formed alone and fail against another file, such as the condition naming staff_nobody,
/// which is no line in staff.json.
/// </summary>
public class ConfigValidationTests
{
    // file to break, its broken text (null: the file is missing), the start of the one message the loader must give
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        {
            "player.json",
            """
            { "speedConfigs": [ { "level": 1, "speed": 4, "price": 0 }, { "level": 2, "speed": 5, "price": 1 }, { "level": 2, "speed": 6, "price": 2 } ],
              "handSizeConfigs": [ { "level": 1, "capacity": 4, "price": 0 } ], "productPriceConfigs": [ { "level": 1, "multiplier": 1, "price": 0 } ],
              "getItemFromContainerInterval": 0.1, "giveItemToContainerInterval": 0.1, "collectMoneyInterval": 0.1 }
            """,
            "content/config/player.json: speedConfigs[2] (level 2): duplicate level 2"
        },
        {
            "staff.json",
            """
            { "workingTimeMap": { "ProduceToStall": 1, "ProduceToPacking": 1, "ServeFood": 1 },
              "workerStopWorkingTimeMap": { "Grabbo": { "min": 1, "max": 2 }, "Lanka": { "min": 1, "max": 2 }, "Hopsel": { "min": 1, "max": 2 } },
              "workerUpgradeConfigs": [ { "waitressID": "staff_map1_line1", "speedConfigs": [ { "level": 1, "speed": 3, "price": 0 } ],
                "handSizeConfigs": [ { "level": 1, "capacity": 3, "price": 0 } ], "hireConfigs": [ { "level": 2, "count": 1, "price": 10 } ] } ],
              "getItemInterval": 0.2, "fillItemInterval": 0.2 }
            """,
            "content/config/staff.json: staff_map1_line1/hireConfigs: no level 1"
        },
        {
            "accessible.json",
            """
            { "factoryAccessibleGroups": [ { "name": "map1", "accessibleConfigs": [
                { "uniqueID": "map1_produce_1" }, { "uniqueID": "map1_stall_small_1", "conditions": ["map1_foo"] } ] } ] }
            """,
            "content/config/accessible.json: map1/accessibleConfigs[1] (map1_stall_small_1): conditions[0]: unknown node 'map1_foo'"
        },
        {
            "accessible.json",
            """
            { "factoryAccessibleGroups": [ { "name": "map1", "accessibleConfigs": [ { "uniqueID": "map1_stall_small_1",
                "extraConditions": [ { "type": "HasFullTimeWorker", "workerID": "staff_nobody", "workerRequire": 1 } ] } ] } ] }
            """,
            "content/config/accessible.json: map1/accessibleConfigs[0] (map1_stall_small_1): extraConditions[0]: workerID: unknown staff line 'staff_nobody'"
        },
        {
            "accessible.json",
            """
            { "factoryAccessibleGroups": [ { "name": "map1", "accessibleConfigs": [
                { "uniqueID": "a", "conditions": ["b"] }, { "uniqueID": "b", "conditions": ["a"] } ] } ] }
            """,
            "content/config/accessible.json: map1/accessibleConfigs[0] (a): conditions: cycle a -> b -> a"
        },
        {
            "sites.json",
            """{ "siteConfigs": [ { "uniqueID": "map1_stall_small_1", "initUnlockPrice": 50 }, { "uniqueID": "map1_stall_small_1", "initUnlockPrice": 60 } ] }""",
            "content/config/sites.json: siteConfigs[1] (map1_stall_small_1): duplicate site map1_stall_small_1"
        },
        {
            "sites.json",
            """{ "siteConfigs": [ { "uniqueID": "map1_stall_small_1", "initUnlockPirce": 50 } ] }""",
            "content/config/sites.json: siteConfigs[0] (map1_stall_small_1): initUnlockPirce: unknown field"
        },
        {
            "sites.json",
            """{ "siteConfigs": [ { "uniqueID": "map1_stall_small_1", "initUnlockPrice": 50 }, """,
            "content/config/sites.json: line 1, position"
        },
        {
            "sites.json",
            """{ "siteConfigs": [ 50 ] }""",
            "content/config/sites.json: siteConfigs[0]: expected an object, got 50"
        },
        {
            "pets.json",
            """{ "petConfigs": [ { "petType": "Dragon", "price": 1, "buffType": "IncomeIncrease", "factor": 1.1 } ] }""",
            "content/config/pets.json: petConfigs[0]: petType: unknown PetType 'Dragon'"
        },
        {
            "produce.json",
            """{ "baseSpeed": "fast", "upgradedSpeed": 0.8 }""",
            "content/config/produce.json: baseSpeed: expected a number, got \"fast\""
        },
        {
            "staff.json",
            """
            { "workingTimeMap": { "ProduceToStall": 1, "ProduceToPacking": 1 },
              "workerStopWorkingTimeMap": { "Grabbo": { "min": 1, "max": 2 }, "Lanka": { "min": 1, "max": 2 }, "Hopsel": { "min": 1, "max": 2 } },
              "workerUpgradeConfigs": [], "getItemInterval": 0.2, "fillItemInterval": 0.2 }
            """,
            "content/config/staff.json: workingTimeMap: missing entry for TaskType ServeFood"
        },
        {
            "items.json",
            """{ "itemConfigs": [ { "type": "Money", "price": 1 }, { "type": "GrabboToy", "price": 5 } ] }""",
            "content/config/items.json: itemConfigs: no record for GrabboToyBox, which the factories produce"
        },
        {
            "vip.json",
            null,
            "content/config/vip.json: missing required file"
        },
        {
            "gameSetting.json",
            """{ "gameVersion": "1.0", "bundleVersion": -1 }""",
            "content/config/gameSetting.json: bundleVersion: must be from 0 to 2147483647, got -1"
        },
        {
            "gameSetting.json",
            """{ "analyticsEventPrefix": "qv proto" }""",
            "content/config/gameSetting.json: analyticsEventPrefix: 'qv proto' may hold only letters, digits and '_'"
        },
        {
            "gameSetting.json",
            """{ "orientation": "Sideways" }""",
            "content/config/gameSetting.json: orientation: unknown ScreenOrientation 'Sideways'"
        },
        {
            "adNetwork.json",
            """{ "fillRate": 1.5 }""",
            "content/config/adNetwork.json: fillRate: must be from 0 to 1, got 1.5"
        },
        {
            "adNetwork.json",
            """{ "interstitialSeconds": 3, "interstitialCloseDelaySeconds": 4 }""",
            "content/config/adNetwork.json: interstitialCloseDelaySeconds: must be from 0 to 3, got 4"
        },
        {
            "adNetwork.json",
            """{ "rewardedRevenueUsd": { "min": 0.01, "max": 2 } }""",
            "content/config/adNetwork.json: rewardedRevenueUsd: an impression pays less than 1 USD, got up to 2"
        },
        {
            "adNetwork.json",
            """{ "loadLatencySeconds": { "min": 3, "max": 1 } }""",
            "content/config/adNetwork.json: loadLatencySeconds: min 3 is above max 1"
        },
    };

    /// <summary>
    /// Runs once per row of BrokenFiles. The row's text must differ from the valid file in a way
    /// the loader reaches before any other complaint, since loading stops at the first message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_loading_with_one_message_naming_file_record_and_field(string file, string? text, string expected)
    {
        // A null text is passed on as null, which makes the fixture leave the file out; the
        // vip.json row tests a missing file this way.
        using var fixture = new ConfigFixture(new Dictionary<string, string?> { [file] = text });

        // Assert.Throws accepts exactly ConfigException, so a raw JSON or file exception escaping
        // from the loader fails the test. The truncated sites.json row depends on this, because
        // its parser error has to arrive wrapped with the file name.
        var error = Assert.Throws<ConfigException>(fixture.Load);

        Assert.StartsWith(expected, error.Message);
        // Parser messages and quoted input could bring in line breaks, but the report has to stay
        // on one line.
        Assert.DoesNotContain('\n', error.Message);
    }

    /// <summary>
    /// Control for the table above: if the valid files did not load, a row could fail for a reason
    /// other than its own change.
    /// </summary>
    [Fact]
    public void The_unbroken_fixture_loads()
    {
        using var fixture = new ConfigFixture();

        var config = fixture.Load();

        // The 5 is the GrabboToy price in the fixture's items.json, which shows that the values
        // come from the written files.
        Assert.Equal(5, config.itemConfigGroup.GetItemPrice(ItemType.GrabboToy));
    }

    [Fact]
    public void The_project_settings_are_read_with_their_defaults_where_left_out()
    {
        using var fixture = new ConfigFixture();

        // LoadAll is used because its result carries gameSetting next to the game configuration,
        // whereas Load returns the GameConfig.
        var setting = ConfigLoader.LoadAll(fixture.ConfigDir).gameSetting;

        // These four values are written in the fixture's gameSetting.json. Comparing tuples checks
        // them in one assertion and shows all of them if one differs.
        Assert.Equal(("Toyworks", "2.3", 4, "tw"), (setting.gameName, setting.gameVersion, setting.bundleVersion, setting.analyticsEventPrefix));
        // None of these three keys is in that file, so the values are the defaults for a project
        // that leaves them out. Changing a default means changing this line too.
        Assert.Equal(("com.quenvar.prototype", 0, ScreenOrientation.Portrait), (setting.packageName, setting.buildVersion, setting.orientation));
    }

    [Fact]
    public void A_site_and_its_unlock_node_share_one_identity_instance()
    {
        using var fixture = new ConfigFixture();

        var config = fixture.Load();

        // Turns the text into the instance the loaded configuration uses. A UniqueID created here
        // with the same text would find nothing in the maps below.
        var id = config.GetUniqueID("map1_stall_small_2");
        // Index 2 is the third entry of the fixture's sites.json, so reordering that list breaks
        // this line.
        Assert.Same(id, config.siteConfigGroup.siteConfigs[2].uniqueID);
        Assert.NotNull(config.accessibleConfigGroup.GetAccessibleConfig(id));
        // The JSON holds the id as text under accessibleTriggerRate; after loading, the property
        // refers to the node itself.
        Assert.Same(config.accessibleConfigGroup.GetAccessibleConfig(id), config.accessibleConfigGroup.accessibleTriggerRate);
        // The "type" text in the JSON selects the class of the condition. The node has two extra
        // conditions, and the worker one is listed first.
        var worker = Assert.IsType<HasFullTimeWorker>(config.accessibleConfigGroup.GetAccessibleConfig(id)!.extraConditions[0]);
        Assert.Same(config.GetUniqueID("staff_map1_line1"), worker.workerID);
        // The condition from accessible.json can be used directly as a key into the staff map,
        // which works because both files were given the same instance for staff_map1_line1.
        Assert.True(config.staffConfig.workerUpgradeConfigMap.ContainsKey(worker.workerID!));
    }

    [Fact]
    public void A_free_site_never_offers_an_interstitial()
    {
        // The ids are those of the valid sites.json, so what differs is the prices and flags. The
        // sites cover a flag set to true at price 1, no flag at price 2, and a flag set to false
        // at price 2.
        using var fixture = new ConfigFixture(new Dictionary<string, string?>
        {
            ["sites.json"] = """
                { "siteConfigs": [ { "uniqueID": "map1_produce_1", "initUnlockPrice": 1, "showInterAds": true },
                                   { "uniqueID": "map1_stall_small_1", "initUnlockPrice": 2 },
                                   { "uniqueID": "map1_stall_small_2", "initUnlockPrice": 2, "showInterAds": false } ] }
                """,
        });

        var sites = fixture.Load().siteConfigGroup.siteConfigs;

        // The first site reads false although its file says true, so a price of 1 still counts as
        // free here, not just 0. The second shows that a missing flag means true above that price,
        // and the third that an explicit false is kept.
        Assert.Equal(new[] { false, true, false }, sites.Select(s => s.showInterAds));
    }
}
