using System.Diagnostics;
using System.Globalization;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;

namespace Toyworks.Bench;

/// <summary>
/// Update cost per walking agent as the crowd grows: N agents with capsule colliders walk back and forth across a
/// floor whose area grows with N (one agent per <see cref="SquareMetresPerAgent"/> m², with a machine-like box per
/// two agents and a trigger pad per four), each between two points 8 m apart, so that the crowd's density and the
/// length of a trip, and hence the work one agent should cost, stay the same. A cost per agent that stays flat from
/// 20 to 200 agents means nothing compares every pair.
/// <para>
/// The one difference left is the walls: 20 agents walk a floor about 22 m across, not much wider than the stretch
/// an agent looks ahead over for others (its reach, plus a second's walk of its own and of the fastest other), so
/// those near a wall have fewer agents about them: about 5 looked at per agent against 8 from 50 agents up.
/// </para>
/// </summary>
public static class CrowdHarness
{
    const float Step = 1f / 60f;
    const float SquareMetresPerAgent = 16f;
    const float TripMetres = 8f;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        int frames = 3000, warmup = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            string value = i + 1 < args.Length ? args[i + 1] : "";
            switch (args[i])
            {
                case "--agents" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0: counts.Add(n); i++; break;
                case "--frames" when int.TryParse(value, CultureInfo.InvariantCulture, out frames) && frames > 0: i++; break;
                case "--warmup" when int.TryParse(value, CultureInfo.InvariantCulture, out warmup) && warmup >= 0: i++; break;
                default:
                    Console.Error.WriteLine($"crowd: '{args[i]} {value}' is not understood; use [--agents N]... [--frames N] [--warmup N].");
                    return 2;
            }
        }
        if (counts.Count == 0) counts.AddRange([20, 50, 100, 200]);
        // One unmeasured crowd first: without it the first size measured runs partly on code the JIT has not
        // optimised yet (its warm-up alone is too short for every method to reach the optimised tier), which made
        // 20 agents look five times dearer per agent than they are.
        Measure(100, 1000, 6000, report: false);
        foreach (int n in counts) Measure(n, frames, warmup);
        return 0;
    }

    static void Measure(int n, int frames, int warmup, bool report = true)
    {
        var world = new World(new WorldOptions { clock = new FakeClock(BenchGame.StartTime), randomSeed = 1 });
        // Agents, machines and pads are placed on a square of exactly SquareMetresPerAgent per agent, the floor having
        // a border beyond it: a square one metre wider gave 20 agents 8 % more room each than 200.
        float spread = MathF.Sqrt(n * SquareMetresPerAgent) / 2f;
        float half = spread + 2f;
        var random = new Random(n);
        Vector3 Anywhere() => new((float)(random.NextDouble() * 2 - 1) * spread, 0f, (float)(random.NextDouble() * 2 - 1) * spread);
        var floor = world.CreateObject("floor");
        floor.transform.position = new Vector3(0f, -0.05f, 0f);
        floor.AddComponent(new BoxCollider { size = new Vector3(half * 2, 0.1f, half * 2) });
        for (int i = 0; i < n / 2; i++)
        {
            var box = world.CreateObject("machine");
            box.transform.position = Anywhere() + new Vector3(0f, 0.5f, 0f);
            box.AddComponent(new BoxCollider { size = new Vector3(0.8f, 1f, 0.8f) });
        }
        for (int i = 0; i < n / 4; i++)
        {
            var pad = world.CreateObject("pad");
            pad.transform.position = Anywhere() + new Vector3(0f, 0.05f, 0f);
            pad.AddComponent(new BoxCollider { size = new Vector3(1f, 0.1f, 1f), isTrigger = true });
        }
        world.navigation.Bake(new NavBakeSettings(new Bounds(new Vector3(-half, 0f, -half), new Vector3(half, 2f, half))));
        var agents = new NavAgent[n];
        var ends = new Vector3[n, 2];
        for (int i = 0; i < n; i++)
        {
            // Trips of the same length whatever the floor's size, so that a path search costs the same too.
            ends[i, 0] = Anywhere();
            float angle = (float)(random.NextDouble() * MathF.Tau);
            var other = ends[i, 0] + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * TripMetres;
            ends[i, 1] = new Vector3(Math.Clamp(other.X, -spread, spread), 0f, Math.Clamp(other.Z, -spread, spread));
            var obj = world.CreateObject("customer");
            obj.transform.position = ends[i, 0];
            obj.AddComponent(new CapsuleCollider { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
            agents[i] = obj.AddComponent(new NavAgent { stoppingDistance = 0.3f, avoidancePriority = 50 + i % 40 });
            agents[i].SetDestination(ends[i, 1]);
        }
        var heading = new int[n];
        Array.Fill(heading, 1);
        void Turn()
        {
            for (int i = 0; i < n; i++)
            {
                var a = agents[i];
                if (a.pathPending || a.remainingDistance > a.stoppingDistance + 0.1f) continue;
                heading[i] = 1 - heading[i];
                a.SetDestination(ends[i, heading[i]]);
            }
        }
        for (int f = 0; f < warmup; f++)
        {
            world.Tick(Step);
            Turn();
        }
        // Time stamps at the end of the tweens (where navigation starts), navigation and trigger phases split the
        // tick into its Update part, the agents' step and the physics step (LateUpdate has nothing to do here).
        var afterTweens = new StampProbe();
        var afterNavigation = new StampProbe();
        var afterTriggers = new StampProbe();
        world.AddSystem(TickPhase.Tweens, afterTweens);
        world.AddSystem(TickPhase.Navigation, afterNavigation);
        world.AddSystem(TickPhase.Triggers, afterTriggers);
        var micros = new double[frames];
        var navMicros = new double[frames];
        var physicsMicros = new double[frames];
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            world.Tick(Step);
            micros[f] = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            navMicros[f] = Stopwatch.GetElapsedTime(afterTweens.stamp, afterNavigation.stamp).TotalMicroseconds;
            physicsMicros[f] = Stopwatch.GetElapsedTime(afterNavigation.stamp, afterTriggers.stamp).TotalMicroseconds;
            Turn();
        }
        world.Quit();
        if (!report) return;
        Array.Sort(micros);
        Array.Sort(navMicros);
        Array.Sort(physicsMicros);
        double median = FrameHarness.Percentile(micros, 0.5), p95 = FrameHarness.Percentile(micros, 0.95);
        double p99 = FrameHarness.Percentile(micros, 0.99);
        double nav = FrameHarness.Percentile(navMicros, 0.5), physics = FrameHarness.Percentile(physicsMicros, 0.5);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"crowd: agents={n} median_us={median:F1} p95_us={p95:F1} p99_us={p99:F1} us_per_agent={median / n:F3} nav_us={nav:F1} physics_us={physics:F1} bytes_per_frame={(double)bytes / frames:F1}"));
    }

    sealed class StampProbe : ITickSystem
    {
        public long stamp;
        public void Tick(World world) => stamp = Stopwatch.GetTimestamp();
    }
}
