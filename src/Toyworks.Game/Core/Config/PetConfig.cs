using Toyworks.Game.Progression;

namespace Toyworks.Game.Core.Config;

[Serializable]
public class PetConfig
{
    public PetType petType;
    public string? petIcon;
    /// <summary>Neither sold in the shop nor offered by the pet offer.</summary>
    public bool exclusive;
    /// <summary>Money, or the number of rewarded ads to watch when <see cref="adsUnlock"/> is set.</summary>
    public int price;
    public bool adsUnlock;
    public PetBuffType buffType;
    public float factor = 1f;
    /// <summary>The text key of what the pet does for the player ("pet.Cat.desc" in content/config/strings.json).</summary>
    public string description = "";
}

[Serializable]
public class PetConfigGroup
{
    public List<PetConfig> petConfigs = new();
    public string path = "Assets/Configs/Pets";

    private Dictionary<PetType, PetConfig> _petConfigMap = new();

    public void Init()
    {
        _petConfigMap = ConfigMaps.Build(petConfigs, c => c.petType, nameof(petConfigs));
    }

    public PetConfig? GetPetConfig(PetType petType) => _petConfigMap.GetValueOrDefault(petType);
}
