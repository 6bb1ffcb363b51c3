using Toyworks.Engine.Core;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests;

/// <summary>A headless world on a fake clock with a captured log: what every engine test starts from.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(bool catchExceptions = false)
    {
        clock = new FakeClock(new DateTimeOffset(2024, 3, 1, 9, 30, 0, TimeSpan.Zero));
        log = new MemoryLogSink();
        world = new World(new WorldOptions { clock = clock, logSink = log, catchComponentExceptions = catchExceptions });
    }

    public readonly World world;
    public readonly FakeClock clock;
    public readonly MemoryLogSink log;

    public GameTime time => world.time;

    public SceneObject Object(string name = "Object") => world.CreateObject(name);

    /// <summary>A new active object named <paramref name="name"/> carrying one <typeparamref name="T"/>.</summary>
    public T Add<T>(string name = "Object") where T : Component, new() => world.CreateObject(name).AddComponent<T>();

    public void Frames(int count) => world.Run(count, Frame);

    public void Tick(float seconds = Frame) => world.Tick(seconds);

    public void RunFor(double seconds) => world.RunFor(seconds, Frame);

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long AllocatedBy(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>A component with no behaviour of its own: an owner for routines and a target for tweens.</summary>
public sealed class Host : Component
{
}
