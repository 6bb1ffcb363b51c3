/*
 * Turns the player's speed, hand-size and product-price curves from lists into maps keyed by
 * level. Init fills the maps; until it runs they are empty and the GetMax methods return null.
 * SpeedConfig and HandSizeConfig also describe the staff lines' curves, so a change to either type
 * reaches both.
 */
namespace Toyworks.Game.Core.Config;

[Serializable]
public class SpeedConfig : ILevelRecord
{
    public int level;
    public float speed;
    /// <summary>What buying this level costs; level 1 is where everyone starts, so its price is never paid.</summary>
    public int price;

    int ILevelRecord.Level => level;
    int ILevelRecord.Price => price;
}

[Serializable]
public class HandSizeConfig : ILevelRecord
{
    public int level;
    public int capacity;
    public int price;

    int ILevelRecord.Level => level;
    int ILevelRecord.Price => price;
}

[Serializable]
public class ProductPriceConfig : ILevelRecord
{
    public int level;
    public float multiplier;
    public int price;

    int ILevelRecord.Level => level;
    int ILevelRecord.Price => price;
}

[Serializable]
public class PlayerConfig
{
    public List<SpeedConfig> speedConfigs = new();
    public List<HandSizeConfig> handSizeConfigs = new();
    public List<ProductPriceConfig> productPriceConfigs = new();
    public float getItemFromContainerInterval;
    public float giveItemToContainerInterval;
    public float collectMoneyInterval;

    public Dictionary<int, SpeedConfig> speedMap = new();
    public Dictionary<int, HandSizeConfig> handSizeMap = new();
    public Dictionary<int, ProductPriceConfig> productPriceMap = new();

    public void Init()
    {
        // A repeated level throws ConfigException, but a gap is accepted and ends the upgrades
        // there: with levels 1, 2 and 4, ConfigMaps.TryGetNext finds nothing after level 2.
        speedMap = ConfigMaps.BuildLevels(speedConfigs, nameof(speedConfigs));
        handSizeMap = ConfigMaps.BuildLevels(handSizeConfigs, nameof(handSizeConfigs));
        productPriceMap = ConfigMaps.BuildLevels(productPriceConfigs, nameof(productPriceConfigs));
    }

    // The productivity boost lends the top of each curve, which is the designers' last entry.
    public SpeedConfig? GetMaxSpeedConfig() => ConfigMaps.LastOf(speedMap);
    /// <summary>
    /// List order decides, not the level number: entries ordered 1, 3, 2 yield level 2.
    /// </summary>
    public HandSizeConfig? GetMaxHandSizeConfig() => ConfigMaps.LastOf(handSizeMap);
    public ProductPriceConfig? GetMaxProductPriceConfig() => ConfigMaps.LastOf(productPriceMap);
}
