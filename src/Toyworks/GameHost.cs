using Toyworks.Engine.Core;
using Toyworks.Engine.Raylib;
using Toyworks.Engine.Storage;
using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Core.Config;

namespace Toyworks;

/// <summary>
/// Starts the game: reads and checks the content, opens the save's store, builds the world, and runs the frame loop
/// in a window or headless. Every way out goes through the world's quit, which saves the game.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitContent = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitBotStuck = 4;

    /// <summary>Frames a screenshot run takes when --frames is not given.</summary>
    public const int DefaultScreenshotFrame = 120;

    const float FixedStep = 1f / 60f;

    const int BotRandomSeed = 1;

    /// <summary>A frame longer than this (a stall, a drag of the window) is cut short so the game never jumps.</summary>
    const float MaxFrameSeconds = 0.1f;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var cl = CommandLine.Parse(args, out string? usageError);
        if (cl == null)
        {
            errors.WriteLine(usageError);
            errors.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (cl.showHelp)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        LoadedConfig config;
        Dictionary<Game.Core.SceneIndex, FactoryLayout> factories;
        try
        {
            if (!TryFindContent(cl, errors, out string contentRoot)) return ExitContent;
            if (cl.checkContent) return CheckContent(contentRoot, output);
            (config, factories) = GameStartOptions.LoadContent(contentRoot);
        }
        catch (ConfigException e)
        {
            errors.WriteLine(e.Message);
            return ExitContent;
        }

        string dataDir = cl.dataDir ?? DataPaths.DefaultDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The data folder {dataDir} cannot be created: {e.Message}");
            return ExitUsage;
        }

        var log = new ConsoleLogSink();
        var world = new World(new WorldOptions
        {
            logSink = log,
            catchComponentExceptions = true,
            backgroundSceneLoading = !cl.headless,
            // A bot run draws the same numbers every time, so that its timings can be compared between runs.
            randomSeed = cl.bot ? BotRandomSeed : Environment.TickCount,
        });
        RaylibWindow? window = null;
        if (!cl.headless)
        {
            window = RaylibWindow.Open(1280, 720, "Toyworks", world.log, out string? windowError);
            if (window == null)
            {
                errors.WriteLine($"No window can be opened: {windowError}");
                return ExitNoDisplay;
            }
            world.display = window;
        }
        var preferences = PreferenceStore.Open(dataDir, world.log);

        GameBootstrap.Start(world, new GameStartOptions
        {
            config = config.gameCfg,
            uiConfig = config.uiConfig,
            preferences = preferences,
            factories = factories,
            gameSetting = config.gameSetting,
            noAds = cl.noAds,
        });

        var bot = cl.bot
            ? new FactoryBot(world, output, new FactoryBotOptions
            {
                maxGameMinutes = cl.botMaxMinutes ?? CommandLine.DefaultBotMaxMinutes,
                // Set TOYWORKS_BOT_TRACE=1 to see every errand on standard error.
                trace = Environment.GetEnvironmentVariable("TOYWORKS_BOT_TRACE") == "1" ? errors : null,
            })
            : null;
        try
        {
            if (window == null) RunHeadless(world, cl, bot);
            else RunWindow(world, window, cl, bot, errors);
        }
        finally
        {
            // A run ended from outside (a frame limit, a signal, the window closed) still says how far the bot got.
            bot?.Stop();
            world.Quit();
            window?.Dispose();
        }
        if (bot != null && bot.outcome == BotOutcome.Stuck)
        {
            errors.WriteLine("The bot made no progress for 5 minutes of game time and gave up; its last lines say where it stood.");
            return ExitBotStuck;
        }
        return ExitOk;
    }

    /// <summary>The content folder: --content-dir's, or the one shipped next to the program.</summary>
    static bool TryFindContent(CommandLine cl, TextWriter errors, out string contentRoot)
    {
        if (cl.contentDir == null)
        {
            if (ContentPaths.TryFindContentRoot(out contentRoot)) return true;
            errors.WriteLine("The game's content folder (content/ with config/ inside) was not found next to the program.");
            return false;
        }
        contentRoot = Path.GetFullPath(cl.contentDir);
        if (Directory.Exists(contentRoot)) return true;
        errors.WriteLine($"The content folder {contentRoot} does not exist.");
        return false;
    }

    /// <summary>--check-content: every finding on its own line, or "content ok".</summary>
    static int CheckContent(string contentRoot, TextWriter output)
    {
        var check = ContentValidator.Check(contentRoot);
        foreach (var finding in check.findings) output.WriteLine(finding.Message);
        if (!check.ok) return ExitContent;
        output.WriteLine("content ok");
        return ExitOk;
    }

    static void RunHeadless(World world, CommandLine cl, FactoryBot? bot)
    {
        // Without --frames the run lasts until Ctrl+C or a termination signal (or the bot is done), which still quit
        // (and save) normally.
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                stop.Cancel();
            });
        try
        {
            long frames = cl.frames ?? long.MaxValue;
            for (long i = 0; i < frames && !stop.IsCancellationRequested; i++)
            {
                if (bot != null)
                {
                    // The bot's stick is set before the frame, where input is read.
                    bot.Tick();
                    if (bot.isDone) break;
                }
                world.Tick(FixedStep);
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    static void RunWindow(World world, RaylibWindow window, CommandLine cl, FactoryBot? bot, TextWriter errors)
    {
        int? lastFrame = cl.frames ?? (cl.screenshotPath != null ? DefaultScreenshotFrame : null);
        bool focused = true, minimized = false;
        for (int frame = 1; !window.shouldClose; frame++)
        {
            window.PollInput(world.input);
            if (world.input.GetKeyDown(Engine.Input.Key.Escape)) break;
            if (world.input.GetKeyDown(Engine.Input.Key.F11)) window.ToggleFullscreen();

            bool nowFocused = window.isFocused;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                world.Focus(focused);
            }
            bool nowMinimized = window.isMinimized;
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                world.Pause(minimized);
            }

            // A screenshot run steps the fixed clock so that frame N shows the same moment on any machine.
            float dt = cl.screenshotPath != null ? FixedStep : MathF.Min(window.frameTime, MaxFrameSeconds);
            if (bot != null)
            {
                bot.Tick();
                if (bot.isDone) break;
            }
            world.Tick(dt);
            window.Render(world);

            if (lastFrame.HasValue && frame >= lastFrame.Value)
            {
                if (cl.screenshotPath != null && !window.SaveScreenshot(cl.screenshotPath))
                    errors.WriteLine($"The screenshot could not be saved to {cl.screenshotPath}.");
                break;
            }
        }
    }
}
