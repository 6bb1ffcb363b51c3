using System.Collections;
using BenchmarkDotNet.Attributes;
using Toyworks.Engine.Routines;

namespace Toyworks.Bench;

/// <summary>
/// One frame of 100 routines that alternate a per-frame null with a cached timed wait, the shape of the game's
/// production and spawn loops. The world holds nothing else, so the frame is the scheduler's step.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    const int RoutineCount = 100;
    const float Step = 1f / 60f;

    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { clock = new FakeClock(BenchGame.StartTime), logSink = new ConsoleLogSink() });
        var host = _world.CreateObject("routines").AddComponent<RoutineHost>();
        for (int i = 0; i < RoutineCount; i++)
            // Spread over ten wait lengths so that some routines resume on every frame, as in a busy factory.
            host.StartRoutine(WaitLoop(0.05f + 0.05f * (i % 10)));
        _world.Tick(Step);
    }

    [Benchmark]
    public void StepHundredRoutines() => _world.Tick(Step);

    static IEnumerator WaitLoop(float seconds)
    {
        while (true)
        {
            yield return null;
            // Looked up each time round on purpose: the game asks Yielders in its loops rather than keeping the wait.
            yield return Yielders.Get(seconds);
        }
    }

    sealed class RoutineHost : Component
    {
    }
}
