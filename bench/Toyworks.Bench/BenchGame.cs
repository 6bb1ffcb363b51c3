using System.Globalization;
using Toyworks.Engine.Storage;
using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Bench;

/// <summary>Which game a measuring run starts: a new save, the busiest state of a factory, or a saved folder.</summary>
public sealed class BenchScenario
{
    public bool busiest;
    public SceneIndex? factory;
    public string? saveDir;
    public int frames = 10_000;
    public int warmup = 20_000;

    public const string Options = "[--scenario new|busiest] [--factory N] [--save DIR] [--frames N] [--warmup N]";

    /// <summary>Reads the shared options; anything else is left for the caller in <paramref name="rest"/>.</summary>
    public static BenchScenario? Parse(string command, string[] args, List<string> rest, int defaultFrames, int defaultWarmup)
    {
        var s = new BenchScenario { frames = defaultFrames, warmup = defaultWarmup };
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out s.frames) && s.frames > 0: i++; break;
                case "--warmup" when int.TryParse(value, CultureInfo.InvariantCulture, out s.warmup) && s.warmup >= 0: i++; break;
                case "--scenario" when value is "new" or "busiest": s.busiest = value == "busiest"; i++; break;
                case "--factory" when ParseFactory(value) is { } f: s.factory = f; i++; break;
                case "--save" when value.Length > 0 && Directory.Exists(value): s.saveDir = value; i++; break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) && rest.Count < 64 && IsCallerOption(args[i]))
                    {
                        rest.Add(args[i]);
                        if (i + 1 < args.Length) rest.Add(args[++i]);
                        break;
                    }
                    Console.Error.WriteLine($"{command}: '{args[i]} {value}' is not understood; use {Options}.");
                    return null;
            }
        }
        return s;
    }

    static bool IsCallerOption(string option) => option is "--fps-cap" or "--render-scale" or "--msaa" or "--agents";

    /// <summary>A factory by number (1, 2, 3) or by name (Map1).</summary>
    static SceneIndex? ParseFactory(string value)
    {
        if (int.TryParse(value, CultureInfo.InvariantCulture, out int n) && Enum.IsDefined((SceneIndex)n) && (SceneIndex)n >= SceneIndex.Map1)
            return (SceneIndex)n;
        if (Enum.TryParse(value, out SceneIndex f) && Enum.IsDefined(f) && f >= SceneIndex.Map1) return f;
        return null;
    }
}

/// <summary>
/// A real game for measuring: the shipped content, a throw-away data folder, no ads, a fake wall clock. For the
/// busiest scenario the folder gets a save with every site of the factory bought, the waiting line is lengthened
/// and a bot keeps carrying goods (it plays before each tick, like input, outside what is measured).
/// </summary>
public sealed class BenchGame : IDisposable
{
    public static readonly DateTimeOffset StartTime = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    public const float Step = 1f / 60f;

    /// <summary>A load that takes longer than this much game time is stuck, not slow.</summary>
    const int MaxLoadFrames = 60 * 60;

    public readonly World world;
    public readonly CountingLogSink log = new();
    readonly string _dataDir;
    readonly FactoryBot? _bot;
    bool _quit;

    public string description { get; private set; } = "";

    BenchGame(World world, string dataDir, FactoryBot? bot)
    {
        this.world = world;
        _dataDir = dataDir;
        _bot = bot;
    }

    /// <summary>Starts the game of <paramref name="scenario"/> and runs it until the factory is in; null (after saying why) when it never loads.</summary>
    public static BenchGame? Start(BenchScenario scenario, IDisplay? display = null, bool backgroundLoading = false)
    {
        var (config, layouts) = GameStartOptions.LoadContent(ContentPaths.FindContentRoot());
        string dataDir = Path.Combine(Path.GetTempPath(), "toyworks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        if (scenario.saveDir != null)
            foreach (var file in Directory.GetFiles(scenario.saveDir))
                File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));

        SceneIndex? wanted = scenario.factory;
        FactoryLayout? busiestLayout = null;
        if (scenario.busiest)
        {
            var factory = scenario.factory ?? BusiestFactory.DefaultFactory(layouts);
            if (!layouts.TryGetValue(factory, out busiestLayout))
            {
                Console.Error.WriteLine($"{factory} has no layout.");
                return null;
            }
            var seedLog = new EngineLog(new CountingLogSink());
            BusiestFactory.WriteSave(PreferenceStore.Open(dataDir, seedLog), config.gameCfg, busiestLayout, StartTime);
            wanted = factory;
        }

        var game = new BenchGame(null!, dataDir, null);
        // Caught failures, as the shipped game runs: a component that throws shows up in the log count, not as a crash.
        var world = new World(new WorldOptions
        {
            clock = new FakeClock(StartTime), logSink = game.log, catchComponentExceptions = true,
            backgroundSceneLoading = backgroundLoading, randomSeed = 1,
        });
        if (display != null) world.display = display;
        GameBootstrap.Start(world, new GameStartOptions
        {
            config = config.gameCfg,
            uiConfig = config.uiConfig,
            preferences = PreferenceStore.Open(dataDir, world.log),
            factories = layouts,
            gameSetting = config.gameSetting,
            noAds = true,
        });
        var bot = scenario.busiest
            ? new FactoryBot(world, TextWriter.Null, new FactoryBotOptions { keepWorking = true, collectMoney = false, takeFreeBoosts = false })
            : null;
        game = new BenchGame(world, dataDir, bot);
        if (!game.RunUntilLoaded())
        {
            game.Dispose();
            return null;
        }
        if (wanted is { } w && LoadingManager.Instance!.CurrentSceneIndex != w)
        {
            LoadingManager.Instance.LoadScene(w);
            if (!game.RunUntilLoaded())
            {
                game.Dispose();
                return null;
            }
        }
        if (busiestLayout != null) BusiestFactory.Crowd(world, busiestLayout);
        game.description = (scenario.busiest ? "busiest " : scenario.saveDir != null ? "saved " : "new save, ")
            + LoadingManager.Instance!.CurrentSceneIndex;
        return game;
    }

    /// <summary>The bot's move (when there is one), outside any measurement, then one fixed step.</summary>
    public void BeforeTick() => _bot?.Tick();

    public void Tick()
    {
        _bot?.Tick();
        world.Tick(Step);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Tick();
    }

    bool RunUntilLoaded()
    {
        Tick();
        for (int i = 0; LoadingManager.Instance!.isLoading; i++)
        {
            if (i >= MaxLoadFrames)
            {
                Console.Error.WriteLine($"The factory did not finish loading within {MaxLoadFrames} frames. {log.firstProblem}");
                return false;
            }
            Tick();
        }
        return true;
    }

    public void Dispose()
    {
        if (_quit) return;
        _quit = true;
        try
        {
            world?.Quit();
        }
        finally
        {
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Counts problems instead of printing them, so that console writes neither cost frame time nor hide the report.</summary>
public sealed class CountingLogSink : ILogSink
{
    public int warnings, errors;
    public string? firstProblem;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info) return;
        if (level == LogLevel.Warning) warnings++;
        else errors++;
        firstProblem ??= $"[{level}] {message}";
    }
}
