using Toyworks.Engine.Storage;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Platform;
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

    /// <summary>Where analytics and attribution go; unset, to <c>analytics.jsonl</c> in the data folder.</summary>
    public IAnalyticsSink? analyticsSink;
    public IAttributionSink? attributionSink;

    /// <summary>Nobody can close an advertisement in this run (headless, the bot): each closes itself when it may.</summary>
    public bool autoCloseAds;

    /// <summary>Development option: the advertisement to ask for once the first factory has loaded; the start-up app-open advertisement is then left out.</summary>
    public DevAdKind openAd;

    /// <summary>Development switch (--grant-boosts): grant every boost and make the online gift ready once the first factory is in.</summary>
    public bool grantBoosts;

    /// <summary>Development switch (--dev): the play screen's add-money button.</summary>
    public bool devTools;

    /// <summary>Development switch (--open-panel): the panel opened once the first factory is in.</summary>
    public UiPanelType openPanel = UiPanelType.None;

    /// <summary>How web pages are opened (the store page); the system's browser when none is given.</summary>
    public Platform.IUrlOpener? urlOpener;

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
        UI.UpgradeIcons.Register(world.icons);
        ShopItemRelay.Of(world).actions = new PetAndSkinShop();
                var urlOpener = options.urlOpener ?? new Platform.SystemUrlOpener(world.log);
        world.scenes.Register(new SceneDefinition((int)SceneIndex.Splash, "Splash", (scene, _) => BuildStartScene(scene, options, urlOpener)));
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
    static void BuildStartScene(Scene scene, GameStartOptions options, Platform.IUrlOpener urlOpener)
    {
        var world = scene.world;
        string dataDir = options.preferences.dataDir;
        LocalAnalyticsSink? localAnalytics = options.analyticsSink == null || options.attributionSink == null
            ? new LocalAnalyticsSink(dataDir, world.clock)
            : null;
        Add(scene, new ConfigManager { gameCfg = options.config, uiConfig = options.uiConfig });
        Add(scene, new Localization());
        // The pointer reaches the buttons of every screen through this one event system, kept across factory loads.
        var events = Add(scene, new EventSystem());
        scene.world.DontDestroyOnLoad(events.sceneObject);
        Add(scene, new EventGlobalManager());
        Add(scene, new LoadingManager());
        Add(scene, new GUIManager());
        // The simulated network stands where the ad SDKs would; the ad manager reaches it through its adapter.
        var adNetwork = Add(scene, new SimulatedAdNetwork { settings = options.config.adNetworkConfig, autoCloseAds = options.autoCloseAds });
        var mediation = Add(scene, new MediationController { network = adNetwork });
        // Not a service of its own, but it lives as long as the ad manager that holds it.
        scene.world.DontDestroyOnLoad(mediation.sceneObject);
        var appOpen = Add(scene, new AppOpenAdManager { source = adNetwork, shouldShowOpenAds = options.openAd == DevAdKind.None });
        Add(scene, new AdManager { mediationAdapter = mediation, appOpenAdManager = appOpen });
        if (options.openAd != DevAdKind.None)
            scene.world.DontDestroyOnLoad(Add(scene, new DevOpenAd { kind = options.openAd }).sceneObject);
        Add(scene, new GameServices
        {
            analyticsSink = options.analyticsSink ?? localAnalytics,
            attributionSink = options.attributionSink ?? localAnalytics,
        });
        Add(scene, new AnalyticManager());
        Add(scene, new RemoteConfigManager { source = new LocalRemoteConfigSource(dataDir, world.clock) });
        Add(scene, new PushNotificationManager { notifications = new LocalNotificationCenter(options.preferences, world.log) });
        Add(scene, new BuffManager());
        Add(scene, new AudioAssistant());
        Add(scene, new Regions.ExtraConditionManager());
        Add(scene, new Characters.Upgrades.UpgradePopups());
        Add(scene, new Autosave());
        Add(scene, new IncomeMeter());
        Add(scene, new GameManager
        {
            preferences = options.preferences,
            gameSetting = options.gameSetting,
            debugRemoveAds = options.noAds,
            debugAddMoneyButton = options.devTools,
            debugGrantBoosts = options.grantBoosts,
            urlOpener = urlOpener,
            openPanelAfterLoad = options.openPanel,
        });
    }

    static T Add<T>(Scene scene, T service) where T : Component =>
        scene.CreateObject(typeof(T).Name).AddComponent(service);
}
