using System.Diagnostics;
using System.Globalization;
using Toyworks.Engine.Storage;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Bench;

/// <summary>
/// Frame cost of a real factory: the shipped content, a new save in a throw-away folder, no ads, the fixed 1/60 s
/// step. It reports and never judges; the numbers are for a person (or a trend line) to read.
/// </summary>
public static class FrameHarness
{
    public static readonly DateTimeOffset StartTime = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    const float Step = 1f / 60f;

    /// <summary>A load that takes longer than this much game time is stuck, not slow.</summary>
    const int MaxLoadFrames = 60 * 60;

    /// <summary>Frames of the by-phase pass that runs only when the measured frames allocated.</summary>
    const int PhaseFrames = 120;

    public static int Run(string[] args)
    {
        int frames = 3000, warmup = 300;
        SceneIndex? factory = null;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out frames) && frames > 0: i++; break;
                case "--warmup" when int.TryParse(value, CultureInfo.InvariantCulture, out warmup) && warmup >= 0: i++; break;
                case "--factory" when Enum.TryParse(value, out SceneIndex f) && Enum.IsDefined(f) && f >= SceneIndex.Map1: factory = f; i++; break;
                default:
                    Console.Error.WriteLine($"frame: '{args[i]} {value}' is not understood; use --frames N, --warmup N, --factory Map1|Map2|Map3.");
                    return 2;
            }
        }

        var (config, layouts) = GameStartOptions.LoadContent(ContentPaths.FindContentRoot());
        string dataDir = Path.Combine(Path.GetTempPath(), "toyworks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var log = new CountingLogSink();
        // Caught failures, as the shipped game runs: a component that throws shows up in the log count, not as a crash.
        var world = new World(new WorldOptions { clock = new FakeClock(StartTime), logSink = log, catchComponentExceptions = true });
        try
        {
            GameBootstrap.Start(world, new GameStartOptions
            {
                config = config.gameCfg,
                uiConfig = config.uiConfig,
                preferences = PreferenceStore.Open(dataDir, world.log),
                factories = layouts,
                gameSetting = config.gameSetting,
                noAds = true,
            });
            if (!RunUntilLoaded(world)) return Stuck(log);
            if (factory is { } wanted && LoadingManager.Instance!.CurrentSceneIndex != wanted)
            {
                LoadingManager.Instance.LoadScene(wanted);
                if (!RunUntilLoaded(world)) return Stuck(log);
            }
            world.Run(warmup, Step);

            var micros = new double[frames];
            var bytes = new long[frames];
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++)
            {
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                long started = Stopwatch.GetTimestamp();
                world.Tick(Step);
                micros[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            }
            gen0 = GC.CollectionCount(0) - gen0;

            Array.Sort(micros);
            long totalBytes = 0, maxBytes = 0;
            int allocatingFrames = 0;
            foreach (long b in bytes)
            {
                totalBytes += b;
                maxBytes = Math.Max(maxBytes, b);
                if (b > 0) allocatingFrames++;
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"factory      {LoadingManager.Instance!.CurrentSceneIndex}"));
            Console.WriteLine(string.Create(inv, $"frames       {frames} measured after {warmup} warm-up, step 1/60 s"));
            Console.WriteLine(string.Create(inv, $"update       median {Percentile(micros, 0.50):F1} us, p95 {Percentile(micros, 0.95):F1} us, max {micros[^1]:F1} us"));
            Console.WriteLine(string.Create(inv, $"allocated    mean {(double)totalBytes / frames:F1} B/frame, max {maxBytes} B, {allocatingFrames} of {frames} frames allocated, {gen0} gen-0 collections"));
            Console.WriteLine(string.Create(inv, $"components   {world.componentCount}"));
            Console.WriteLine(string.Create(inv, $"log          {log.warnings} warnings, {log.errors} errors{(log.firstProblem is null ? "" : ": first: " + log.firstProblem)}"));
            if (allocatingFrames > 0) ReportPhases(world);
            ReportSaveCost(world);
            return 0;
        }
        finally
        {
            world.Quit();
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>
    /// What one autosave costs the frame it lands in: the document written out and the store replaced on disk,
    /// flush included (the goal is at most 5 ms).
    /// </summary>
    static void ReportSaveCost(World world)
    {
        const int Saves = 50;
        var micros = new double[Saves];
        long allocated = 0;
        for (int i = 0; i < Saves; i++)
        {
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            Database.SaveData();
            micros[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
        Array.Sort(micros);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save         median {Percentile(micros, 0.50) / 1000:F2} ms, p95 {Percentile(micros, 0.95) / 1000:F2} ms, {allocated / Saves} B each ({Saves} saves)"));
    }

    static bool RunUntilLoaded(World world)
    {
        world.Tick(Step);
        for (int i = 0; LoadingManager.Instance!.isLoading; i++)
        {
            if (i >= MaxLoadFrames) return false;
            world.Tick(Step);
        }
        return true;
    }

    static int Stuck(CountingLogSink log)
    {
        Console.Error.WriteLine($"frame: the factory did not finish loading within {MaxLoadFrames} frames. {log.firstProblem}");
        return 1;
    }

    // Nearest rank: an observed frame time, not an interpolation between two.
    static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Says which part of the tick allocates. A probe appended to every phase reads the thread's allocation counter,
    /// so the bytes between two probes belong to what ran in between (component Updates sit between the input and
    /// routine probes, LateUpdates between the behaviour-tree and trigger probes). Added only after the measured
    /// run so that its own cost is not in the timings.
    /// </summary>
    static void ReportPhases(World world)
    {
        var phases = Enum.GetValues<TickPhase>();
        var probes = new PhaseProbe[phases.Length];
        for (int i = 0; i < phases.Length; i++) world.AddSystem(phases[i], probes[i] = new PhaseProbe());
        long[] before = new long[phases.Length + 1];
        for (int f = 0; f < PhaseFrames; f++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(Step);
            long end = GC.GetAllocatedBytesForCurrentThread();
            long previous = start;
            for (int i = 0; i < phases.Length; i++)
            {
                before[i] += probes[i].seen - previous;
                previous = probes[i].seen;
            }
            before[phases.Length] += end - previous;
        }
        Console.WriteLine($"allocated per stretch of the tick, mean of {PhaseFrames} more frames (bytes/frame):");
        for (int i = 0; i <= phases.Length; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(i < phases.Length ? StretchEndingAt(phases[i]) : "destruction and new components"),-34} {(double)before[i] / PhaseFrames,10:F1}"));
    }

    /// <summary>What runs between the previous probe and the one at <paramref name="phase"/>, in the tick's order.</summary>
    static string StretchEndingAt(TickPhase phase) => phase switch
    {
        TickPhase.Input => "main-thread queue, scenes, input",
        TickPhase.Routines => "Start, Update, routines",
        TickPhase.Tweens => "tweens, delayed calls",
        TickPhase.Navigation => "navigation",
        TickPhase.BehaviourTrees => "behaviour trees",
        TickPhase.Triggers => "LateUpdate, triggers",
        TickPhase.EndOfFrame => "end-of-frame routines",
        _ => phase.ToString(),
    };

    sealed class PhaseProbe : ITickSystem
    {
        public long seen;
        public void Tick(World world) => seen = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Counts problems instead of printing them, so that console writes neither cost frame time nor hide the report.</summary>
    sealed class CountingLogSink : ILogSink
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
}
