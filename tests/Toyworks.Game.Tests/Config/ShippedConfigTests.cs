using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Tests.Config;

public class ShippedConfigTests
{
    private static readonly Lazy<GameConfig> Shipped = new(ConfigLoader.LoadDefault);

    // Nodes that open a room or a hire pad rather than a bought site; they have no price of their own.
    private static bool IsRoomNode(AccessibleConfig node) => node.uniqueID.id.Contains("_room_", StringComparison.Ordinal);

    private static readonly Dictionary<string, Func<GameConfig, IEnumerable<string>>> Rules = new()
    {
        ["every curve has level 1"] = config =>
        {
            var p = config.playerConfig;
            var curves = new List<(string name, bool hasLevel1)>
            {
                ("player speed", p.speedMap.ContainsKey(1)),
                ("player hand size", p.handSizeMap.ContainsKey(1)),
                ("player product price", p.productPriceMap.ContainsKey(1)),
            };
            foreach (var line in config.staffConfig.workerUpgradeConfigs)
            {
                curves.Add(($"{line.waitressID} speed", line.speedMap.ContainsKey(1)));
                curves.Add(($"{line.waitressID} hand size", line.handSizeMap.ContainsKey(1)));
                curves.Add(($"{line.waitressID} hire", line.hireMap.ContainsKey(1)));
            }
            return curves.Where(c => !c.hasLevel1).Select(c => c.name);
        },
        ["level 1 of every curve is free"] = config =>
        {
            var p = config.playerConfig;
            var firstPrices = new List<(string, int)>
            {
                ("player speed", p.speedMap[1].price), ("player hand size", p.handSizeMap[1].price),
                ("player product price", p.productPriceMap[1].price),
            };
            foreach (var line in config.staffConfig.workerUpgradeConfigs)
                firstPrices.Add(($"{line.waitressID} hire", line.hireMap[1].price));
            return firstPrices.Where(c => c.Item2 != 0).Select(c => c.Item1);
        },
        ["every condition is a node of the graph"] = config =>
            from node in config.accessibleConfigGroup.AllConfigs
            from condition in node.conditions
            where config.accessibleConfigGroup.GetAccessibleConfig(condition.uniqueID) != condition
            select $"{node} needs {condition}",
        ["every site node of the graph has a site config"] = config =>
            from node in config.accessibleConfigGroup.AllConfigs
            where !IsRoomNode(node) && !config.siteConfigGroup.siteConfigMap.ContainsKey(node.uniqueID)
            select node.uniqueID.id,
        ["every site config is a node of its own factory's graph"] = config =>
            from site in config.siteConfigGroup.siteConfigs
            let owner = config.accessibleConfigGroup.factoryAccessibleGroups
                .FirstOrDefault(g => g.accessibleConfigs.Any(n => n.uniqueID == site.uniqueID))
            where owner is null || !site.uniqueID.id.StartsWith(owner.name + "_", StringComparison.Ordinal)
            select site.uniqueID.id,
        ["every staff line has its room"] = config =>
            from line in config.staffConfig.workerUpgradeConfigs
            let factory = line.waitressID.id.Split('_')[1]
            let lineNumber = line.waitressID.id.Split('_')[2]["line".Length..]
            let room = lineNumber == "1" ? $"{factory}_room_staff" : $"{factory}_room_staff_{lineNumber}"
            where !config.TryGetUniqueID(room, out _)
            select line.waitressID.id,
        ["each factory opens with one running machine"] = config =>
            from g in config.accessibleConfigGroup.factoryAccessibleGroups
            let roots = g.accessibleConfigs.Where(n => n.conditions.Count == 0).ToList()
            where roots.Count != 1 || config.siteConfigGroup.siteConfigMap[roots[0].uniqueID].initUnlockPrice != 0
            select g.name,
        ["every factory, pet and skin is configured"] = config =>
            Enum.GetValues<SceneIndex>().Where(s => s > SceneIndex.Splash && !config.factoryConfigGroup.factoryConfigMap.ContainsKey(s)).Select(s => s.ToString())
                .Concat(Enum.GetValues<PetType>().Where(p => p != PetType.None && config.petConfigGroup.GetPetConfig(p) is null).Select(p => p.ToString()))
                .Concat(Enum.GetValues<Skin>().Where(s => s != Skin.None && config.skinConfigGroup.GetSkinConfig(s) is null).Select(s => s.ToString())),
        ["a boxed toy sells for about two and a half loose toys"] = config =>
            from pair in new[] { (ItemType.GrabboToy, ItemType.GrabboToyBox), (ItemType.LankaToy, ItemType.LankaToyBox), (ItemType.HopselToy, ItemType.HopselToyBox) }
            let ratio = config.itemConfigGroup.GetItemPrice(pair.Item2) / (float)config.itemConfigGroup.GetItemPrice(pair.Item1)
            where ratio < 2f || ratio > 3f
            select pair.Item2.ToString(),
    };

    public static TheoryData<string> RuleNames => new(Rules.Keys);

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void The_shipped_configuration_loads_and_holds(string rule)
    {
        var config = Shipped.Value;

        Assert.Empty(Rules[rule](config));
    }
}
