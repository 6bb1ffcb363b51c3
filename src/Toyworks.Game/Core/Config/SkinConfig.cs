using Toyworks.Game.Progression;

namespace Toyworks.Game.Core.Config;

[Serializable]
public class SkinConfig
{
    public Skin skin;
    public string? icon;
    /// <summary>Not for sale in the shop; only granted from elsewhere.</summary>
    public bool exclusive;
    /// <summary>Money, or the number of rewarded ads to watch when <see cref="adsUnlock"/> is set.</summary>
    public int price;
    public bool adsUnlock;
}

[Serializable]
public class SkinConfigGroup
{
    public List<SkinConfig> skinConfigs = new();
    public string path = "Assets/Configs/Skins";

    private Dictionary<Skin, SkinConfig> _skinConfigMap = new();

    public void Init()
    {
        _skinConfigMap = ConfigMaps.Build(skinConfigs, c => c.skin, nameof(skinConfigs));
    }

    public SkinConfig? GetSkinConfig(Skin skin) => _skinConfigMap.GetValueOrDefault(skin);
}
