namespace Toyworks.Engine.Relays;

/// <summary>
/// The listener lists behind <see cref="Relay"/>, <see cref="Relay{T}"/> and <see cref="Relay{T1,T2}"/>.
/// <para>
/// A listener is a delegate, identified as C# compares delegates: the same target object and the same method. So a
/// fresh <c>OnMoneyChange</c> method group removes the one added earlier, and adding it twice keeps one.
/// Persistent and one-shot listeners are separate lists: a delegate may be in each once.
/// </para>
/// <para>
/// Dispatch calls the persistent listeners, the most recently added first, then the one-shot listeners, the most
/// recently added first; each one-shot listener is removed just before it is called. The listeners called are the
/// ones present when the dispatch began: one added meanwhile waits for the next dispatch, and one removed meanwhile
/// (and not yet called) is skipped. A listener may dispatch the same relay again; the inner dispatch sees the lists
/// as they are then, and a one-shot listener it consumes is not called again by the outer one. An exception from a
/// listener ends the dispatch and reaches the dispatcher.
/// </para>
/// Dispatching allocates nothing: each nesting depth reuses its own snapshot buffer.
/// </summary>
public abstract class RelayBase<TListener> where TListener : Delegate
{
    readonly List<TListener> _persistent = new();
    readonly List<TListener> _once = new();
    TListener?[][] _buffers = new TListener?[1][];
    int _depth;
    int _removals;

    /// <summary>Adds a persistent listener; false if it was already there.</summary>
    public bool AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_persistent.Contains(listener)) return false;
        _persistent.Add(listener);
        ReserveSnapshot();
        return true;
    }

    /// <summary>Adds a listener that is removed just before it is first called; false if it was already waiting.</summary>
    public bool AddOnce(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_once.Contains(listener)) return false;
        _once.Add(listener);
        ReserveSnapshot();
        return true;
    }

    // The outermost dispatch's buffer grows with the listeners, when they are added (an object's set-up, a walk
    // begun), so that the first dispatch of a relay, which may come in any later frame, allocates nothing.
    void ReserveSnapshot()
    {
        int total = _persistent.Count + _once.Count;
        var buffer = _buffers[0];
        if (buffer == null || buffer.Length < total)
            _buffers[0] = new TListener?[Math.Max(total, buffer == null ? 4 : buffer.Length * 2)];
    }

    /// <summary>Removes the persistent listener with the same target and method; false if there was none.</summary>
    public bool RemoveListener(TListener listener)
    {
        if (listener == null || !_persistent.Remove(listener)) return false;
        _removals++;
        return true;
    }

    /// <summary>Removes a one-shot listener that has not run yet; false if there was none.</summary>
    public bool RemoveOnce(TListener listener)
    {
        if (listener == null || !_once.Remove(listener)) return false;
        _removals++;
        return true;
    }

    public void RemoveAll()
    {
        if (_persistent.Count == 0 && _once.Count == 0) return;
        _persistent.Clear();
        _once.Clear();
        _removals++;
    }

    public int ListenerCount => _persistent.Count + _once.Count;

    /// <summary>Whether the listener is present, persistent or one-shot.</summary>
    public bool Contains(TListener listener) => listener != null && (_persistent.Contains(listener) || _once.Contains(listener));

    /// <summary>The listeners of one dispatch, newest persistent first, then newest one-shot first.</summary>
    protected ref struct Snapshot
    {
        internal TListener?[] buffer;
        internal int persistentCount;
        internal int count;
        internal int removals;
        internal int index;
    }

    protected Snapshot BeginDispatch()
    {
        int p = _persistent.Count;
        int total = p + _once.Count;
        var snapshot = new Snapshot { persistentCount = p, count = total, removals = _removals };
        if (total == 0)
        {
            snapshot.buffer = Array.Empty<TListener?>();
            return snapshot;
        }
        if (_depth == _buffers.Length) Array.Resize(ref _buffers, _buffers.Length * 2);
        var buffer = _buffers[_depth];
        if (buffer == null || buffer.Length < total)
            _buffers[_depth] = buffer = new TListener?[Math.Max(total, buffer == null ? 4 : buffer.Length * 2)];
        _depth++;
        for (int i = 0; i < p; i++) buffer[i] = _persistent[p - 1 - i];
        int o = _once.Count;
        for (int i = 0; i < o; i++) buffer[p + i] = _once[o - 1 - i];
        snapshot.buffer = buffer;
        return snapshot;
    }

    /// <summary>The next listener to call, or null when the dispatch is over.</summary>
    protected TListener? Next(ref Snapshot snapshot)
    {
        while (snapshot.index < snapshot.count)
        {
            int i = snapshot.index++;
            var listener = snapshot.buffer[i]!;
            if (i < snapshot.persistentCount)
            {
                // Only when something was removed since the snapshot is it worth checking that this one is still there.
                if (snapshot.removals == _removals || _persistent.Contains(listener)) return listener;
            }
            else if (_once.Remove(listener))
            {
                return listener;
            }
        }
        return null;
    }

    protected void EndDispatch(ref Snapshot snapshot)
    {
        if (snapshot.count == 0) return;
        // Drop the references so that a relay does not keep dead listeners' targets alive.
        Array.Clear(snapshot.buffer, 0, snapshot.count);
        _depth--;
    }
}

/// <summary>An event without arguments.</summary>
public sealed class Relay : RelayBase<Action>
{
    public void Dispatch()
    {
        var snapshot = BeginDispatch();
        if (snapshot.count == 0) return;
        try
        {
            for (var listener = Next(ref snapshot); listener != null; listener = Next(ref snapshot)) listener();
        }
        finally
        {
            EndDispatch(ref snapshot);
        }
    }
}

/// <summary>An event with one argument.</summary>
public sealed class Relay<T> : RelayBase<Action<T>>
{
    public void Dispatch(T arg)
    {
        var snapshot = BeginDispatch();
        if (snapshot.count == 0) return;
        try
        {
            for (var listener = Next(ref snapshot); listener != null; listener = Next(ref snapshot)) listener(arg);
        }
        finally
        {
            EndDispatch(ref snapshot);
        }
    }
}

/// <summary>An event with two arguments.</summary>
public sealed class Relay<T1, T2> : RelayBase<Action<T1, T2>>
{
    public void Dispatch(T1 arg1, T2 arg2)
    {
        var snapshot = BeginDispatch();
        if (snapshot.count == 0) return;
        try
        {
            for (var listener = Next(ref snapshot); listener != null; listener = Next(ref snapshot)) listener(arg1, arg2);
        }
        finally
        {
            EndDispatch(ref snapshot);
        }
    }
}
