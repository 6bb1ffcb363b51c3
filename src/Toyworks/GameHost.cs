using Toyworks.Engine.Audio;
using Toyworks.Engine.Core;
using Toyworks.Engine.Raylib;
using Toyworks.Engine.Storage;
using Toyworks.Game.Bot;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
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
    public const int ExitScreenshot = 5;
    public const int ExitSoakFailed = 6;

    /// <summary>Frames of the loaded factory a screenshot run takes when --frames is not given.</summary>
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
        if (cl.exportSoundsDir != null) return ExportSounds(cl.exportSoundsDir, output, errors);

        if (cl.openPanel != null && !Game.UI.DevPanels.TryParse(cl.openPanel, out _))
        {
            errors.WriteLine($"--open-panel: no panel is named '{cl.openPanel}'. Panels: {Game.UI.DevPanels.Names}.");
            return ExitUsage;
        }

        string contentRoot;
        try
        {
            if (!TryFindContent(cl, errors, out contentRoot)) return ExitContent;
            if (cl.checkContent) return CheckContent(contentRoot, output);
        }
        catch (ConfigException e)
        {
            errors.WriteLine(e.Message);
            return ExitContent;
        }
        // Start-up work that needs no window runs on other cores while the window opens: the game's sounds, which are
        // synthesized in code (a few hundred milliseconds, the music loop most of it), and the reading of the content.
        // A fault in the content is still reported before anything else that start-up finds wrong.
        Game.Services.GameSounds.StartMaking();
        var contentLoad = Task.Run(() => GameStartOptions.LoadContent(contentRoot));
        int ContentFault()
        {
            try
            {
                contentLoad.GetAwaiter().GetResult();
                return ExitOk;
            }
            catch (ConfigException e)
            {
                errors.WriteLine(e.Message);
                return ExitContent;
            }
        }
        int Refuse(string message, int code)
        {
            int fault = ContentFault();
            if (fault != ExitOk) return fault;
            errors.WriteLine(message);
            return code;
        }

        string dataDir = cl.dataDir ?? DataPaths.DefaultDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"The data folder {dataDir} cannot be created: {e.Message}", ExitUsage);
        }
        if (cl.reportDir != null && CheckReportDir(cl.reportDir) is { } reportError) return Refuse(reportError, ExitUsage);
        if (cl.screenshotPath != null && CheckScreenshotPath(cl.screenshotPath) is { } screenshotError)
            return Refuse(screenshotError, ExitUsage);

        // From here on a quit signal waits for the next frame boundary, where the game quits and saves.
        using var signals = new QuitSignals();
        var log = new ConsoleLogSink();
        // A headless bot run plays hours of game time in seconds: its dates (idle income, logout times) follow its
        // game time, so that a factory left behind earns idle for the game time spent elsewhere, the same in every
        // run. Its calendar goes on from the save's latest date, which an earlier fast run may have set ahead.
        var botClock = cl.headless && cl.bot ? new GameTimeClock(SystemClock.Instance.Now) : null;
        var world = new World(new WorldOptions
        {
            clock = botClock,
            logSink = log,
            catchComponentExceptions = true,
            backgroundSceneLoading = !cl.headless,
            backgroundWork = !cl.headless,
            // A bot run draws the same numbers every time, so that its timings can be compared between runs.
            randomSeed = cl.seed ?? (cl.bot ? BotRandomSeed : Environment.TickCount),
        });
        RaylibWindow? window = null;
        if (!cl.headless)
        {
            var (width, height) = cl.window ?? (1280, 720);
            window = RaylibWindow.Open(width, height, "Toyworks", world.log, out string? windowError, cl.multisampling);
            if (window == null) return Refuse($"No window can be opened: {windowError}", ExitNoDisplay);
            world.display = window;
            if (cl.fpsCap is { } cap) window.OverrideFrameRateCap(cap);
        }
        int contentFault = ContentFault();
        if (contentFault != ExitOk)
        {
            window?.Dispose();
            return contentFault;
        }
        var (config, factories) = contentLoad.Result;
        // A machine without a sound card still plays, silently.
        if (window != null) world.audio.device = AudioDevices.OpenOrSilent(RaylibAudioDevice.Open, world.log);
        // Made first, so that what start-up logs is counted too.
        var soak = cl.soakHours is { } soakHours ? new SoakRun(world, soakHours, output) : null;
        var preferences = PreferenceStore.Open(dataDir, world.log);
        if (botClock != null && Database.LatestDate(preferences, botClock.Now) is { } saved) botClock.StartNoEarlierThan(saved);

        GameBootstrap.Start(world, new GameStartOptions
        {
            config = config.gameCfg,
            uiConfig = config.uiConfig,
            preferences = preferences,
            factories = factories,
            gameSetting = config.gameSetting,
            noAds = cl.noAds,
            openAd = cl.openAd,
            // Nobody can press an advertisement's close button in these runs; an unattended screenshot must not wait
            // behind the start-up advertisement, but the one asked for with --open-ad stays for the shot.
            autoCloseAds = cl.headless || cl.bot || (cl.screenshotPath != null && cl.openAd == Game.Platform.DevAdKind.None),
            devTools = cl.dev,
            grantBoosts = cl.grantBoosts,
            openPanel = cl.openPanel != null && Game.UI.DevPanels.TryParse(cl.openPanel, out var panel) ? panel : Game.UI.UiPanelType.None,
        });

        // Set TOYWORKS_BOT_TRACE=1 to see every errand on standard error.
        var trace = Environment.GetEnvironmentVariable("TOYWORKS_BOT_TRACE") == "1" ? errors : null;
        var bot = cl.bot
            ? new FactoryBot(world, output, soak != null ? SoakRun.BotOptions(cl.soakHours!.Value, trace) : new FactoryBotOptions
            {
                maxGameMinutes = cl.botMaxMinutes ?? CommandLine.DefaultBotMaxMinutes,
                trace = trace,
            })
            : null;
        int exitCode = ExitOk;
        try
        {
            if (window == null) RunHeadless(world, cl, bot, signals, soak, botClock);
            else exitCode = RunWindow(world, window, cl, bot, signals, errors);
        }
        finally
        {
            // A run ended from outside (a frame limit, a signal, the window closed) still says how far the bot got.
            soak?.Stop(bot != null && bot.isDone ? $"the bot ended the run ({bot.outcome})" : "the run was ended from outside");
            bot?.Stop();
            world.Quit();
            world.audio.device.Dispose();
            window?.Dispose();
        }
        if (bot != null && cl.reportDir != null) WriteReport(cl.reportDir, bot, contentRoot, output, errors);
        if (soak != null && !soak.passed) return ExitSoakFailed;
        if (bot != null && bot.outcome == BotOutcome.Stuck)
        {
            errors.WriteLine("The bot made no progress for 5 minutes of game time and gave up; its last lines say where it stood.");
            return ExitBotStuck;
        }
        return exitCode;
    }

    /// <summary>The report folder is made before the run, so that a wrong path is reported at once rather than after it.</summary>
    static string? CheckReportDir(string dir)
    {
        try
        {
            Directory.CreateDirectory(Path.GetFullPath(dir));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The report folder '{dir}' cannot be made: {e.Message}";
        }
    }

    /// <summary>--report: the purchases as CSV and the progress plot; a failure to write is said, and the run's own exit code stays.</summary>
    static void WriteReport(string dir, FactoryBot bot, string contentRoot, TextWriter output, TextWriter errors)
    {
        string full = Path.GetFullPath(dir);
        try
        {
            Report.BalanceReport.Write(full, bot.ledger, Path.Combine(contentRoot, "fonts", "ToyworksSans.otf"));
            output.WriteLine($"{FactoryBot.Prefix}report: {Path.Combine(full, Report.BalanceReport.CsvFile)}, {Path.Combine(full, Report.BalanceReport.PlotFile)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The report could not be written to {full}: {e.Message}");
        }
    }

    /// <summary>--export-sounds: every sound as a WAV file, one line per file; a folder that cannot be written is a usage error.</summary>
    static int ExportSounds(string folder, TextWriter output, TextWriter errors)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            errors.WriteLine($"The sound folder '{folder}' cannot be used: {e.Message}");
            return ExitUsage;
        }
        try
        {
            foreach (var (path, clip) in Game.Services.SoundExport.Write(full))
                output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}  {clip.lengthSeconds:0.000} s"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"The sounds cannot be written to {full}: {e.Message}");
            return ExitUsage;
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

    static void RunHeadless(World world, CommandLine cl, FactoryBot? bot, QuitSignals signals, SoakRun? soak, GameTimeClock? clock)
    {
        // Without --frames the run lasts until a quit signal (Ctrl+C, SIGTERM, SIGHUP) or the bot is done, which
        // still quit (and save) normally.
        var frames = new FactoryFrameCounter(cl.frames);
        while (!signals.requested && !world.display.closeRequested)
        {
            if (bot != null)
            {
                // The bot's stick is set before the frame, where input is read.
                bot.Tick();
                if (bot.isDone) break;
            }
            world.Tick(FixedStep);
            clock?.Step(FixedStep);
            if (soak != null && soak.AfterFrame()) break;
            if (frames.CountFrame()) break;
        }
    }

    /// <summary>Runs the window's frame loop; returns the exit code of a run that ended normally.</summary>
    static int RunWindow(World world, RaylibWindow window, CommandLine cl, FactoryBot? bot, QuitSignals signals, TextWriter errors)
    {
        var frames = new FactoryFrameCounter(cl.frames ?? (cl.screenshotPath != null ? DefaultScreenshotFrame : null));
        bool focused = true, minimized = false, hadFocus = false;
        while (!window.shouldClose && !signals.requested)
        {
            // Escape and F11 belong to the game's interface (popups, settings, full screen).
            window.PollInput(world.input);

            bool nowFocused = window.isFocused;
            hadFocus |= nowFocused;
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

            // A screenshot run steps the fixed clock so that frame N shows the same moment on any machine. A game
            // played by hand stands still while its window, once focused, is in the background (it was saved when it
            // lost focus); a window that never had the focus (a virtual display without a window manager) runs on.
            float dt = cl.screenshotPath != null ? FixedStep : MathF.Min(window.frameTime, MaxFrameSeconds);
            if (hadFocus && !focused && cl.frames == null && cl.screenshotPath == null && bot == null) dt = 0f;
            if (bot != null)
            {
                bot.Tick();
                if (bot.isDone) break;
            }
            world.Tick(dt);
            window.Render(world);

            if (frames.CountFrame())
            {
                if (cl.screenshotPath != null && !window.SaveScreenshot(cl.screenshotPath))
                {
                    errors.WriteLine($"The screenshot could not be saved to {Path.GetFullPath(cl.screenshotPath)}.");
                    return ExitScreenshot;
                }
                break;
            }
        }
        return ExitOk;
    }

    /// <summary>
    /// Counts the frames of --frames and --screenshot from the first frame after the start-up load, when the
    /// factory is on screen, so that frame N is the same moment of play however long the load took on this machine.
    /// A load that failed (its message is in the log) also ends the wait, so such a run still ends.
    /// </summary>
    sealed class FactoryFrameCounter(int? limit)
    {
        long _counted;

        /// <summary>Call after each frame; true when the limit has been reached.</summary>
        public bool CountFrame()
        {
            if (limit == null) return false;
            var loading = LoadingManager.Existing;
            if (loading == null || loading.isLoading || loading.CurrentSceneIndex <= SceneIndex.Splash) return false;
            return ++_counted >= limit.Value;
        }
    }

    /// <summary>
    /// Checks before the run that the screenshot can be written where asked (not a folder, its folder can be made,
    /// a file can be created there), so a wrong path is reported at once rather than after the run.
    /// </summary>
    static string? CheckScreenshotPath(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The screenshot path '{path}' cannot be used: {e.Message}";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path))
            return $"The screenshot path {full} is a folder; give a file name, e.g. {Path.Combine(full, "shot.png")}.";
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The screenshot cannot be written to {full}: {e.Message}";
        }
        return null;
    }
}
