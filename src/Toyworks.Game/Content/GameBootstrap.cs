using Toyworks.Engine.Storage;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;
using Toyworks.Game.UI;

namespace Toyworks.Game.Content;

/// <summary>What a run of the game starts from: checked content, the save's store and the development switches.</summary>
public sealed class GameStartOptions
{
    public required GameConfig config;
    public required UiConfig uiConfig;
    public required PreferenceStore preferences;
    public required IReadOnlyDictionary<SceneIndex, FactoryLayout> factories;
    public QVGameSetting gameSetting = new();

    /// <summary>Development switch: no advertisements.</summary>
    public bool noAds;

    /// <summary>
    /// Reads and checks every piece of content the game needs (<see cref="ContentValidator"/>); any finding throws
    /// one <see cref="ConfigException"/> that lists them all.
    /// </summary>
    public static (LoadedConfig config, Dictionary<SceneIndex, FactoryLayout> factories) LoadContent(string contentRoot)
    {
        var check = ContentValidator.Check(contentRoot);
        if (!check.ok) throw ConfigException.Of(check.findings);
        return (check.config!, check.factories);
    }
}

/// <summary>
/// Registers the game's scenes with a world and loads the start scene, whose services then start the game: the
/// game manager loads the save and asks for the saved factory.
/// </summary>
public static class GameBootstrap
{
    public static void Start(World world, GameStartOptions options)
    {
        // Before any scene: the first sign that asks for its picture must find it registered.
        ItemIcons.Register(world.icons, options.config.itemConfigGroup);
        ShopIcons.Register(world.icons, options.config, ShopModels.Of(world));
        FactoryIcons.Register(world.icons, options.config.factoryConfigGroup, options.factories);
        world.scenes.Register(new SceneDefinition((int)SceneIndex.Splash, "Splash", (scene, _) => BuildStartScene(scene, options)));
        foreach (var (index, layout) in options.factories)
        {
            var captured = layout;
            world.scenes.Register(new SceneDefinition((int)index, "Map" + (int)index,
                (scene, prepared) => FactorySceneBuilder.Build(scene, (FactoryScenePlan)prepared!),
                prepare: progress => FactorySceneBuilder.Plan(captured, progress)));
        }
        world.scenes.LoadScene((int)SceneIndex.Splash);
    }

    /// <summary>
    /// The services, in the order they are made. The configuration comes first because the game manager reads it
    /// while loading the save; the game manager comes last so that everything it calls during start-up exists.
    /// </summary>
    static void BuildStartScene(Scene scene, GameStartOptions options)
    {
        Add(scene, new ConfigManager { gameCfg = options.config, uiConfig = options.uiConfig });
        Add(scene, new EventGlobalManager());
        Add(scene, new LoadingManager());
        Add(scene, new GUIManager());
        Add(scene, new AdManager());
        Add(scene, new AppOpenAdManager());
        Add(scene, new GameServices());
        Add(scene, new AnalyticManager());
        Add(scene, new RemoteConfigManager());
        Add(scene, new PushNotificationManager());
        Add(scene, new BuffManager());
        Add(scene, new AudioAssistant());
        Add(scene, new Regions.ExtraConditionManager());
        Add(scene, new GameManager
        {
            preferences = options.preferences,
            gameSetting = options.gameSetting,
            debugRemoveAds = options.noAds,
        });
    }

    static void Add<T>(Scene scene, T service) where T : Component =>
        scene.CreateObject(typeof(T).Name).AddComponent(service);
}
