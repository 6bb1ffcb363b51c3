/*
 * Pairs each factory scene with its unlock price and icons; the map stays empty until Init builds
 * it from the list.
 */
namespace Toyworks.Game.Core.Config;

[Serializable]
public class FactoryConfig
{
    public SceneIndex sceneIndex;
    public string? factoryIconBg;
    public string? factoryIcon;
    public int unlockPrice;
}

[Serializable]
public class FactoryConfigGroup
{
    public List<FactoryConfig> factoryConfigs = new();
    public string path = "Assets/Configs/Factories";

    public Dictionary<SceneIndex, FactoryConfig> factoryConfigMap = new();

    public void Init()
    {
        // A repeated sceneIndex throws ConfigException and leaves the previous map in place.
        factoryConfigMap = ConfigMaps.Build(factoryConfigs, c => c.sceneIndex, nameof(factoryConfigs));
    }
}
