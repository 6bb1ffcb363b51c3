using System.Diagnostics;
using System.Globalization;
using Toyworks.Game.Core;

namespace Toyworks.Bench;

/// <summary>
/// Frame cost of a real factory (see <see cref="BenchGame"/>) on the fixed 1/60 s step, after a warm-up long enough
/// for the JIT to have settled on optimised code. It reports and never judges; the last line is one line of numbers
/// for a person or a trend line to read. Bytes are counted over every measured frame, not sampled.
/// </summary>
public static class FrameHarness
{
    /// <summary>A frame's budget at 60 frames a second, in microseconds.</summary>
    public const double BudgetMicros = 1_000_000.0 / 60.0;

    /// <summary>Frames of the by-phase pass that runs only when the measured frames allocated.</summary>
    const int PhaseFrames = 6000;

    public static int Run(string[] args)
    {
        var rest = new List<string>();
        var scenario = BenchScenario.Parse("frame", args, rest, defaultFrames: 10_000, defaultWarmup: 20_000);
        if (scenario == null || rest.Count > 0)
        {
            if (rest.Count > 0) Console.Error.WriteLine($"frame: '{rest[0]}' is not understood; use {BenchScenario.Options}.");
            return 2;
        }
        using var game = BenchGame.Start(scenario);
        if (game == null) return 1;
        var world = game.world;
        int frames = scenario.frames, warmup = scenario.warmup;
        game.Run(warmup);

        var micros = new double[frames];
        var bytes = new long[frames];
        // Frames that write to the disk (a save, the analytics lines) or grow the scene past its largest yet (a pool
        // building one more copy, which it keeps) are told apart from plain play, read before and after each tick.
        var steady = new bool[frames];
        int saves = 0;
        var preferences = Toyworks.Game.Core.GameManager.Existing?.preferences;
        Action countSave = () => saves++;
        if (preferences != null) preferences.Saved += countSave;
        var services = Toyworks.Game.Services.GameServices.Existing;
        int mostComponents = world.componentCount;
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            game.BeforeTick();
            int savesBefore = saves, flushesBefore = services?.analyticsFlushCount ?? 0;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            world.Tick(BenchGame.Step);
            micros[i] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            bool grew = world.componentCount > mostComponents;
            if (grew) mostComponents = world.componentCount;
            steady[i] = !grew && saves == savesBefore && (services?.analyticsFlushCount ?? 0) == flushesBefore;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        if (preferences != null) preferences.Saved -= countSave;

        Array.Sort(micros);
        long totalBytes = 0, maxBytes = 0, steadyBytes = 0;
        int allocatingFrames = 0, steadyFrames = 0, steadyAllocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long b = bytes[i];
            totalBytes += b;
            maxBytes = Math.Max(maxBytes, b);
            if (b > 0) allocatingFrames++;
            if (!steady[i]) continue;
            steadyFrames++;
            steadyBytes += b;
            if (b > 0) steadyAllocating++;
        }
        var inv = CultureInfo.InvariantCulture;
        var census = SceneCensus.Take(world);
        double median = Percentile(micros, 0.50), p95 = Percentile(micros, 0.95), p99 = Percentile(micros, 0.99);
        Console.WriteLine(string.Create(inv, $"scenario     {game.description}"));
        Console.WriteLine(string.Create(inv, $"scene        {census}"));
        Console.WriteLine(string.Create(inv, $"frames       {frames} measured after {warmup} warm-up, step 1/60 s"));
        Console.WriteLine(string.Create(inv, $"update       median {median:F1} us, p95 {p95:F1} us, p99 {p99:F1} us, max {micros[^1]:F1} us"));
        Console.WriteLine(string.Create(inv, $"allocated    {totalBytes} B in all, max {maxBytes} B, {allocatingFrames} of {frames} frames allocated, {gen0} gen-0 collections"));
        Console.WriteLine(string.Create(inv, $"plain play   {steadyBytes} B in the {steadyFrames} frames that neither saved, wrote analytics nor grew the scene ({steadyAllocating} of them allocated; {frames - steadyFrames} frames left out)"));
        Console.WriteLine(string.Create(inv, $"components   {world.componentCount}"));
        Console.WriteLine(string.Create(inv, $"log          {game.log.warnings} warnings, {game.log.errors} errors{(game.log.firstProblem is null ? "" : ": first: " + game.log.firstProblem)}"));
        if (allocatingFrames > 0) ReportPhases(game);
        ReportSaveCost(world);
        Console.WriteLine(string.Create(inv,
            $"frame: median_us={median:F1} p95_us={p95:F1} p99_us={p99:F1} bytes_per_frame={(double)totalBytes / frames:F1} gen0={gen0} budget_share={100.0 * median / BudgetMicros:F2}%"));
        return 0;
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

    // Nearest rank: an observed frame time, not an interpolation between two.
    internal static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Says which part of the tick allocates. A probe appended to every phase reads the thread's allocation counter,
    /// so the bytes between two probes belong to what ran in between (component Updates sit between the input and
    /// routine probes, LateUpdates between the behaviour-tree and trigger probes). Added only after the measured
    /// run so that its own cost is not in the timings.
    /// </summary>
    static void ReportPhases(BenchGame game)
    {
        var world = game.world;
        var phases = Enum.GetValues<TickPhase>();
        var probes = new PhaseProbe[phases.Length];
        for (int i = 0; i < phases.Length; i++) world.AddSystem(phases[i], probes[i] = new PhaseProbe());
        long[] before = new long[phases.Length + 1];
        int shown = 0;
        for (int f = 0; f < PhaseFrames; f++)
        {
            game.BeforeTick();
            long start = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(BenchGame.Step);
            long end = GC.GetAllocatedBytesForCurrentThread();
            long previous = start;
            for (int i = 0; i < phases.Length; i++)
            {
                before[i] += probes[i].seen - previous;
                previous = probes[i].seen;
            }
            before[phases.Length] += end - previous;
            if (end - start > 0 && shown < 8)
            {
                shown++;
                Console.WriteLine($"  frame +{f} allocated {end - start} B");
            }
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
}
