namespace Toyworks.Game.Core.Config;

[Serializable]
public class FoodSiteConfig
{
    public int coffeeSpawnInterval;
    public int carrotSpawnInterval;
}

[Serializable]
public class ProduceConfig
{
    /// <summary>Machine speed (ingredients per second) with one working produce worker.</summary>
    public float baseSpeed;
    /// <summary>Machine speed with two working produce workers.</summary>
    public float upgradedSpeed;
}

[Serializable]
public class VipConfig
{
    public int maxProduct;
}

[Serializable]
public class PackingConfig
{
    /// <summary>Kept at 0.7 s or more: the box animation needs that long.</summary>
    public const float MinPackingTime = 0.7f;

    public float packingTime = MinPackingTime;
}

[Serializable]
public class BuffConfig
{
    public int doubleIncomeBuffTime;
    public int productivityBuffTime;
    /// <summary>The first, free skates boost.</summary>
    public int freePatinBuffTime;
    public int patinBuffTime;
}

[Serializable]
public class ExtraIncomeConfig
{
    public MinMaxFloat offerInterval = new();
    public int offerTime;
    public float rewardFactor;
    public int maxFreeValue;
    public int onlineRewardInterval;
    public MinMaxInt onlineRewardRange = new();
    public int onlineRewardIncrease;
    /// <summary>Money per second and per unit of stall capacity that a factory earns while the player is elsewhere.</summary>
    public float idleIncomeMultiplier;
    public int maxIdleIncomeOfflineTime;
}

/// <summary>
/// The panel templates from which the panel manager creates its screens and popups, by the name of the panel
/// builder; the three further templates are kept for the editor's benefit and read by nothing.
/// </summary>
[Serializable]
public class UiConfig
{
    public List<string> panelInstances = new();
    public string? screenTemplate;
    public string? popupTemplate;
    public string? buttonTemplate;
}
