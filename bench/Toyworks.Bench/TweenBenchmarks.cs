using BenchmarkDotNet.Attributes;
using Toyworks.Engine.Tweens;

namespace Toyworks.Bench;

/// <summary>
/// One frame of 200 running tweens, half moving transforms and half driving a number, as when a factory is full of
/// items flying to stacks and counters rolling up. They loop for ever so that every frame steps all of them.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int PositionTweens = 100;
    const int ValueTweens = 100;
    const float Step = 1f / 60f;

    World _world = null!;
    float _lastValue;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { clock = new FakeClock(BenchGame.StartTime), logSink = new ConsoleLogSink() });
        Action<float> onValue = v => _lastValue = v;
        for (int i = 0; i < PositionTweens; i++)
        {
            var item = _world.CreateObject("item " + i).transform;
            _world.tweens.Move(item, new Vector3(i, 1f, 2f), 0.5f + 0.01f * i)
                .SetEase(EasingType.OutQuad)
                .SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < ValueTweens; i++)
            _world.tweens.Value(0f, 100f + i, 0.75f + 0.01f * i, onValue)
                .SetEase(EasingType.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        _world.Tick(Step);
    }

    [Benchmark]
    public float StepTwoHundredTweens()
    {
        _world.Tick(Step);
        return _lastValue;
    }
}
