using System.Diagnostics;
using System.Globalization;
using Toyworks.Engine.Raylib;

namespace Toyworks.Bench;

/// <summary>
/// Whole frames of the same scene as <c>frame</c> in the real window at 1280×720 (input, update, drawing, the swap),
/// uncapped unless asked otherwise, on the fixed 1/60 s step. Reports frame times, the draw calls and triangles of
/// the last frame, and the process's CPU time over the wall time of the measured frames (a software rasteriser's
/// threads count). Needs a display: run it under xvfb-run on a machine without one.
/// </summary>
public static class RenderHarness
{
    static bool TryMultisampling(string value, ref bool? msaa)
    {
        if (value is not ("on" or "off" or "auto")) return false;
        msaa = value == "auto" ? null : value == "on";
        return true;
    }

    public static int Run(string[] args)
    {
        var rest = new List<string>();
        var scenario = BenchScenario.Parse("render", args, rest, defaultFrames: 1200, defaultWarmup: 600);
        if (scenario == null) return 2;
        int fpsCap = 0;
        float renderScale = 1f;
        bool? msaa = null;
        for (int i = 0; i + 1 < rest.Count; i += 2)
        {
            string value = rest[i + 1];
            bool ok = rest[i] switch
            {
                "--fps-cap" => int.TryParse(value, CultureInfo.InvariantCulture, out fpsCap) && fpsCap >= 0,
                "--render-scale" => float.TryParse(value, CultureInfo.InvariantCulture, out renderScale) && renderScale > 0f && renderScale <= 1f,
                "--msaa" => TryMultisampling(value, ref msaa),
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"render: '{rest[i]} {value}' is not understood; use --fps-cap N, --render-scale 0.25..1, --msaa on|off|auto.");
                return 2;
            }
        }

        var log = new CountingLogSink();
        using var window = RaylibWindow.Open(1280, 720, "Toyworks bench", new EngineLog(log), out string? error, msaa);
        if (window == null)
        {
            Console.Error.WriteLine($"render: no window: {error}");
            return 3;
        }
        window.OverrideFrameRateCap(fpsCap);
        using var game = BenchGame.Start(scenario, window);
        if (game == null) return 1;
        var world = game.world;
        // The game's graphics setting chose a scale at load; the bench's choice is set after it.
        window.renderScale = renderScale;
        void Frame()
        {
            window.PollInput(world.input);
            game.Tick();
            window.Render(world);
        }
        for (int i = 0; i < scenario.warmup; i++) Frame();

        var millis = new double[scenario.frames];
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        long wallBefore = Stopwatch.GetTimestamp();
        for (int i = 0; i < scenario.frames; i++)
        {
            long started = Stopwatch.GetTimestamp();
            Frame();
            millis[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        double wall = Stopwatch.GetElapsedTime(wallBefore).TotalSeconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        var stats = window.stats;
        Array.Sort(millis);
        double median = FrameHarness.Percentile(millis, 0.5), p95 = FrameHarness.Percentile(millis, 0.95);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"scenario     {game.description}, {window.screenWidth}x{window.screenHeight}, render scale {window.renderScale:0.##}, msaa {(window.multisampling ? "4x" : "off")}, fps cap {(fpsCap == 0 ? "none" : fpsCap)}"));
        Console.WriteLine(string.Create(inv, $"scene        {SceneCensus.Take(world)}"));
        Console.WriteLine(string.Create(inv, $"frames       {scenario.frames} measured after {scenario.warmup} warm-up: {scenario.frames / wall:F1} fps"));
        Console.WriteLine(string.Create(inv, $"last frame   {stats.meshDrawCalls} mesh draw calls ({stats.instancedBatches} instanced), {stats.meshInstances} instances ({stats.culledInstances} out of view left out), {stats.triangles} triangles"));
        Console.WriteLine(string.Create(inv,
            $"render: median_ms={median:F2} p95_ms={p95:F2} draw_calls={stats.meshDrawCalls} triangles={stats.triangles} cpu_cores={cpu / wall:F2}"));
        return 0;
    }
}
