using Toyworks.Engine.Storage;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Tests;

/// <summary>
/// A headless game on a fixed clock: the shipped content, a fake wall clock and a throw-away data folder. Dispose
/// quits the game the normal way (which saves) and removes the folder. Each game gets its own copy of the
/// configuration's top-level records, so a test that swaps one (a faster machine, its own unlock graph) changes only
/// its own world while other tests run beside it.
/// </summary>
public sealed class GameWorld : IDisposable
{
    static readonly Lazy<(LoadedConfig config, Dictionary<SceneIndex, FactoryLayout> factories)> s_content =
        new(() => GameStartOptions.LoadContent(ContentPaths.FindContentRoot()));

    public const float Step = 1f / 60f;

    public static readonly DateTimeOffset StartTime = new(2026, 12, 1, 10, 0, 0, TimeSpan.FromHours(7));

    public readonly World world;
    public readonly FakeClock clock;
    public readonly MemoryLogSink log = new();

    /// <summary>What the game sent to analytics and attribution (and, through it, to analytics.jsonl).</summary>
    public readonly Services.RecordingAnalyticsSink analytics;
    public readonly string dataDir;

    /// <summary>The web pages the game asked to open; tests never start a browser.</summary>
    public readonly Toyworks.Game.Platform.RecordingUrlOpener urls = new();
    readonly bool _ownsDir;
    bool _quit;

    static readonly Lazy<Dictionary<SceneIndex, FactoryLayout>> s_bareHalls = new(() =>
    {
        var bare = new Dictionary<SceneIndex, FactoryLayout>();
        foreach (var (scene, layout) in s_content.Value.factories) bare[scene] = Bare(layout);
        return bare;
    });

    /// <summary>The hall of a layout alone (walls, floor, obstacles, framing): no sites, no customers, no props.</summary>
    static FactoryLayout Bare(FactoryLayout layout) => new()
    {
        scene = layout.scene,
        name = layout.name,
        width = layout.width,
        depth = layout.depth,
        floorColor = layout.floorColor,
        floorStripeColor = layout.floorStripeColor,
        wallColor = layout.wallColor,
        wallHeight = layout.wallHeight,
        wallThickness = layout.wallThickness,
        openings = layout.openings,
        cameraSize = layout.cameraSize,
        playerSpawn = layout.playerSpawn,
        obstacles = layout.obstacles,
    };

    GameWorld(string? dataDir, bool noAds, Action<PreferenceStore>? seedStore, bool bareHalls = false, Action<GameWorld>? beforeStart = null,
        Dictionary<SceneIndex, FactoryLayout>? layouts = null)
    {
        _ownsDir = dataDir == null;
        this.dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(this.dataDir);
        clock = new FakeClock(StartTime);
        world = new World(new WorldOptions { clock = clock, logSink = log });
        var store = PreferenceStore.Open(this.dataDir, world.log);
        seedStore?.Invoke(store);
        analytics = new Services.RecordingAnalyticsSink(new Toyworks.Game.Platform.LocalAnalyticsSink(this.dataDir, clock));
        beforeStart?.Invoke(this);
        var (config, factories) = s_content.Value;
        GameBootstrap.Start(world, new GameStartOptions
        {
            config = Copy(config.gameCfg),
            uiConfig = config.uiConfig,
            preferences = store,
            factories = layouts ?? (bareHalls ? s_bareHalls.Value : factories),
            gameSetting = config.gameSetting,
            noAds = noAds,
            // Nobody watches a test: an advertisement closes itself as soon as it may, as in a headless run.
            autoCloseAds = true,
            analyticsSink = analytics,
            attributionSink = analytics,
            urlOpener = urls,
        });
    }

    /// <summary>The shipped configuration as loaded once for every test; copy a record before changing it.</summary>
    public static LoadedConfig ShippedConfig => s_content.Value.config;

    /// <summary>
    /// Adds a configuration service to a world built by hand: the shipped configuration (a copy of its top-level
    /// records) unless the test hands its own.
    /// </summary>
    public static ConfigManager AddConfig(World world, GameConfig? gameCfg = null) =>
        world.CreateObject("ConfigManager").AddComponent(new ConfigManager
        {
            gameCfg = gameCfg ?? Copy(ShippedConfig.gameCfg),
            uiConfig = ShippedConfig.uiConfig,
        });

    /// <summary>A copy of <paramref name="record"/> that shares its field values; replacing a field changes only the copy.</summary>
    public static T Copy<T>(T record) where T : class, new()
    {
        var copy = new T();
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance))
            field.SetValue(copy, field.GetValue(record));
        return copy;
    }

    /// <summary>
    /// Destroys the loaded factory's own <typeparamref name="T"/>, for a rig that stands its own in: a world holds one
    /// of each service, and the first one stays.
    /// </summary>
    public void RemoveService<T>() where T : Component
    {
        var held = world.services.Get<T>();
        if (held != null) world.DestroyImmediate(held.sceneObject);
    }

    /// <summary>
    /// Starts a game; <paramref name="seedStore"/> may put a stored document in place first, and
    /// <paramref name="beforeStart"/> may set up the game's outside world (its clock, its analytics answer).
    /// </summary>
    public static GameWorld Start(string? dataDir = null, bool noAds = true, Action<PreferenceStore>? seedStore = null, Action<GameWorld>? beforeStart = null) =>
        new(dataDir, noAds, seedStore, beforeStart: beforeStart);

    /// <summary>
    /// Starts a game and runs it until the saved factory has finished loading. With <paramref name="bareHalls"/> the
    /// factories are their halls alone, for rigs that place their own sites and must not meet the shipped ones;
    /// <paramref name="layouts"/> plays other layouts in place of the shipped ones (every factory needs one).
    /// </summary>
    public static GameWorld StartLoaded(string? dataDir = null, bool noAds = true, Action<PreferenceStore>? seedStore = null, bool bareHalls = false,
        Dictionary<SceneIndex, FactoryLayout>? layouts = null)
    {
        var game = new GameWorld(dataDir, noAds, seedStore, bareHalls, layouts: layouts);
        game.RunUntilLoaded();
        return game;
    }

    public GameManager Gm => world.services.Require<GameManager>();

    /// <summary>The shipped layout of a factory, as the game loaded it.</summary>
    public FactoryLayout Layout(SceneIndex scene) => s_content.Value.factories[scene];

    /// <summary>The shipped layouts as loaded once for every test; a test that changes one reads its own copy.</summary>
    public static IReadOnlyDictionary<SceneIndex, FactoryLayout> ShippedLayouts => s_content.Value.factories;
    public EventGlobalManager Evm => world.services.Require<EventGlobalManager>();
    public LoadingManager Loading => world.services.Require<LoadingManager>();

    public void RunFor(double seconds) => world.RunFor(seconds, Step);

    public void RunUntilLoaded(double maxSeconds = 30)
    {
        double end = world.time.realtimeSinceStartup + maxSeconds;
        world.Tick(Step);
        while (Loading.isLoading)
        {
            if (world.time.realtimeSinceStartup > end) throw new TimeoutException($"The factory did not load within {maxSeconds} s.");
            world.Tick(Step);
        }
    }

    /// <summary>The text stored under "GameData" in the data folder's prefs.json, as on disk.</summary>
    public string? StoredDocument(string file = "prefs.json")
    {
        string path = Path.Combine(dataDir, file);
        if (!File.Exists(path)) return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("GameData", out var v) ? v.GetString() : null;
    }

    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        world.Quit();
    }

    public void Dispose()
    {
        Quit();
        if (_ownsDir && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
