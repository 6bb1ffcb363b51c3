namespace Toyworks.Engine.Core;

/// <summary>
/// Work that must not hold up a frame (reading a file, a service's check): it runs on the thread pool, with no world
/// current there, and its continuation runs on the main thread at the start of a later tick, through
/// <see cref="World.mainThread"/>. A world made without <see cref="WorldOptions.backgroundWork"/> (headless runs,
/// tests) does the work at once on the calling thread instead, and still hands the result over at the next tick, so
/// every run of the same game takes the same frames.
/// </summary>
public sealed class BackgroundWork
{
    readonly MainThreadQueue _mainThread;
    readonly bool _threaded;

    internal BackgroundWork(MainThreadQueue mainThread, bool threaded)
    {
        _mainThread = mainThread;
        _threaded = threaded;
    }

    /// <summary>Whether the work runs on the thread pool (true) or inline (false).</summary>
    public bool threaded => _threaded;

    /// <summary>
    /// Runs <paramref name="work"/> off the frame, then <paramref name="then"/> on the main thread with the finished
    /// task: completed with its result, or faulted with what <paramref name="work"/> threw. The work must not touch
    /// game state; it is handed what it needs. The returned task ends once the continuation has been queued (not
    /// run), for a test or a quit that must wait for the work.
    /// </summary>
    public Task Run<T>(Func<T> work, Action<Task<T>> then)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(then);
        if (!_threaded)
        {
            Task<T> done;
            try
            {
                done = Task.FromResult(World.RunDetached(work));
            }
            catch (Exception e)
            {
                done = Task.FromException<T>(e);
            }
            _mainThread.Post(() => then(done));
            return Task.CompletedTask;
        }
        return Task.Run(() => World.RunDetached(work))
            .ContinueWith(finished => _mainThread.Post(() => then(finished)), TaskScheduler.Default);
    }
}
