using System.Collections.Concurrent;

namespace Toyworks.Engine.Core;

/// <summary>
/// Continuations posted from background tasks (a config fetch, a scene's data load). They run on the main thread
/// at the start of the next tick, in the order they were posted, so game state is only ever touched by one thread.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next tick.</summary>
    internal void Drain(EngineLog log)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Error($"A main-thread continuation failed: {e}");
            }
        }
    }
}
