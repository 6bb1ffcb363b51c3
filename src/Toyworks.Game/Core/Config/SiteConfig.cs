namespace Toyworks.Game.Core.Config;

[Serializable]
public class SiteConfig
{
    public UniqueID uniqueID = null!;
    public int initUnlockPrice;
    /// <summary>Cleared for sites that cost 1 or less: a free pad should never be followed by an interstitial.</summary>
    public bool showInterAds = true;
}

[Serializable]
public class SiteConfigGroup
{
    public List<SiteConfig> siteConfigs = new();
    public string path = "Assets/Configs/Sites";
    public string idPath = "Assets/Configs/ID";

    public Dictionary<UniqueID, SiteConfig> siteConfigMap = new();

    public void Init()
    {
        siteConfigMap = ConfigMaps.Build(siteConfigs, c => c.uniqueID, nameof(siteConfigs));
    }

    public SiteConfig? GetSiteConfig(UniqueID id) => siteConfigMap.GetValueOrDefault(id);
}
