using BenchmarkDotNet.Running;

namespace Toyworks.Bench;

/// <summary>
/// <c>micro</c> runs the BenchmarkDotNet suites of the engine's hot paths; <c>frame</c> measures whole frames of a
/// headless factory. Everything after the command goes to that command, so BenchmarkDotNet's own options
/// (<c>--filter</c>, <c>--job short</c>) work unchanged.
/// </summary>
public static class Program
{
    const string Usage = """
        usage: Toyworks.Bench micro [BenchmarkDotNet options, e.g. --filter '*Relay*' --job short]
               Toyworks.Bench frame  [--scenario new|busiest] [--factory N] [--save DIR] [--frames N] [--warmup N]
               Toyworks.Bench render [same as frame] [--fps-cap N] [--render-scale X] [--msaa on|off|auto]   (needs a display)
               Toyworks.Bench crowd  [--agents N]... [--frames N] [--warmup N]
        """;

    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 0 ? args[1..] : args;
        switch (command)
        {
            case "micro":
            {
                var options = new List<string>(rest);
                // Without a filter BenchmarkDotNet would ask on the console which suite to run; "micro" means all of them.
                if (!options.Contains("--filter")) options.AddRange(["--filter", "*"]);
                // In process: the benchmarks run in this program, so no project file has to be found and rebuilt,
                // and the bench works from wherever it is started.
                if (!options.Contains("--inProcess") && !options.Contains("--runtimes") && !options.Contains("-r")) options.Add("--inProcess");
                var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(options.ToArray());
                foreach (var summary in summaries)
                    if (summary.HasCriticalValidationErrors) return 1;
                return 0;
            }
            case "frame":
                return FrameHarness.Run(rest);
            case "render":
                return RenderHarness.Run(rest);
            case "crowd":
                return CrowdHarness.Run(rest);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
