using System.Collections;

namespace Toyworks.Engine.Routines;

/// <summary>
/// Runs <see cref="IEnumerator"/> routines bound to components. A routine runs at once, inside the call that starts
/// it, up to its first <c>yield</c>; after that it is resumed in the routines phase of the tick (after every Update)
/// or, for <see cref="WaitForEndOfFrame"/>, in the end-of-frame phase. A routine never resumes twice in one phase,
/// and a wait that begins in frame N counts time only from frame N + 1 on: a routine that yields null in an Update
/// resumes in the next frame, and <c>Get(1)</c> started at time t resumes in the first frame whose accumulated
/// delta times since then reach one second.
/// <para>
/// What a routine may yield: null (next frame), <see cref="WaitForSeconds"/> (game time),
/// <see cref="WaitForSecondsRealtime"/> (real time), <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, a nested <see cref="IEnumerator"/> (run at once as a sub-routine; the parent resumes
/// in the same step when it ends) or a <see cref="RoutineHandle"/> (wait until that routine has ended). Anything else
/// is a mistake (a boxed number is not a wait) and fails the routine.
/// </para>
/// A routine ends with its owner's object being deactivated or destroyed; disabling only the component leaves it
/// running. One that throws is stopped and, when the world catches game-code failures, logged; otherwise the
/// exception reaches whoever started or stepped it.
/// </summary>
public sealed class RoutineScheduler : ITickSystem, IComponentStopListener
{
    readonly World _world;
    readonly List<Routine> _active = new(256);
    readonly Stack<Routine> _free = new(ReservedRoutines);
    int _deadCount;
    int _stepDepth;
    int _iterating;

    /// <summary>
    /// Routine records made with the scheduler: a busy factory runs a few dozen routines at once, and a record made
    /// in the frame that first needs it would be garbage in that frame however long the game had run.
    /// </summary>
    const int ReservedRoutines = 64;

    internal RoutineScheduler(World world)
    {
        _world = world;
        for (int i = 0; i < ReservedRoutines; i++) _free.Push(new Routine());
        endOfFrame = new EndOfFramePhase(this);
    }

    /// <summary>The second phase of this scheduler, registered at <see cref="TickPhase.EndOfFrame"/>.</summary>
    internal readonly ITickSystem endOfFrame;

    /// <summary>Number of routines that have not ended, paused ones included.</summary>
    public int runningCount => _active.Count - _deadCount;

    /// <summary>
    /// Starts <paramref name="routine"/> bound to <paramref name="owner"/> and runs it up to its first yield. A
    /// <paramref name="reuse"/> handle of the same owner whose run has ended is bound to the new run instead of making
    /// a new handle: the starter vouches that nobody else still holds it for the old run.
    /// </summary>
    public RoutineHandle Start(Component owner, IEnumerator routine, string? tag = null, RoutineHandle? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.sceneObject == null)
            throw new InvalidOperationException($"Add {owner.GetType().Name} to an object before starting a routine on it.");
        if (owner.isDestroyed || owner.sceneObject.isDestroyed)
            throw new InvalidOperationException($"Start a routine on a live component; {owner} was destroyed.");
        if (!owner.sceneObject.activeInHierarchy)
            throw new InvalidOperationException($"Start a routine on an active object; '{owner.name}' is inactive.");

        var r = _free.Count > 0 ? _free.Pop() : new Routine();
        r.owner = owner;
        r.stack.Add(routine);
        r.waitFrame = _world.time.frameCount;
        RoutineHandle handle;
        if (reuse != null && reuse.record == null && reuse.owner == owner && reuse.scheduler == this)
        {
            reuse.Rebind(r, tag);
            handle = reuse;
        }
        else handle = new RoutineHandle(this, r, owner, tag);
        r.handle = handle;
        _active.Add(r);
        owner.routineCount++;
        Step(r);
        return handle;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        if (owner.routineCount == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.dead && r.owner == owner) Kill(r);
        }
    }

    /// <summary>Stops the routines of <paramref name="owner"/> started with <paramref name="tag"/>; returns how many.</summary>
    public int Stop(Component owner, string tag)
    {
        if (owner.routineCount == 0) return 0;
        int stopped = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (!r.dead && r.owner == owner && string.Equals(r.handle!.tag, tag, StringComparison.Ordinal))
            {
                Kill(r);
                stopped++;
            }
        }
        return stopped;
    }

    void IComponentStopListener.OnComponentStopped(Component component, bool destroyed) => StopAll(component);

    void ITickSystem.Tick(World world)
    {
        long frame = world.time.frameCount;
        float scaled = world.time.deltaTime;
        float real = world.time.unscaledDeltaTime;
        // Routines started during this pass have already run their first step; they wait for the next frame.
        int count = _active.Count;
        _iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _active[i];
                if (r.dead || r.paused || r.wait == RoutineWait.EndOfFrame || r.waitFrame == frame) continue;
                ResumeIfReady(r, scaled, real);
            }
        }
        finally
        {
            _iterating--;
        }
        Compact();
    }

    void TickEndOfFrame()
    {
        int count = _active.Count;
        _iterating++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = _active[i];
                if (r.dead || r.paused || r.wait != RoutineWait.EndOfFrame) continue;
                Step(r);
            }
        }
        finally
        {
            _iterating--;
        }
        Compact();
    }

    void ResumeIfReady(Routine r, float scaled, float real)
    {
        bool ready;
        try
        {
            switch (r.wait)
            {
                case RoutineWait.NextFrame:
                    ready = true;
                    break;
                case RoutineWait.Seconds:
                    // Accumulated in double so that sixty steps of 1/60 s make a full second rather than a hair less.
                    r.waitElapsed += scaled;
                    ready = r.waitElapsed >= r.waitSeconds;
                    break;
                case RoutineWait.SecondsRealtime:
                    r.waitElapsed += real;
                    ready = r.waitElapsed >= r.waitSeconds;
                    break;
                case RoutineWait.Until:
                    ready = r.condition!();
                    break;
                case RoutineWait.While:
                    ready = !r.condition!();
                    break;
                case RoutineWait.OtherRoutine:
                    ready = !r.waitFor!.isRunning;
                    break;
                default:
                    ready = false;
                    break;
            }
        }
        catch (Exception e)
        {
            Fail(r, e);
            return;
        }
        if (ready && !r.dead) Step(r);
    }

    /// <summary>Resumes the innermost enumerator until the routine waits or ends.</summary>
    void Step(Routine r)
    {
        _stepDepth++;
        r.executing = true;
        try
        {
            while (true)
            {
                var top = r.stack[^1];
                bool more = top.MoveNext();
                if (r.dead) break; // stopped from inside its own step (its owner deactivated, StopAllRoutines, ...)
                if (!more)
                {
                    r.stack.RemoveAt(r.stack.Count - 1);
                    Dispose(top);
                    if (r.stack.Count == 0)
                    {
                        r.executing = false;
                        Kill(r);
                        break;
                    }
                    continue; // the parent resumes in the same step
                }
                if (BeginWait(r, top.Current)) break;
            }
        }
        catch (Exception e)
        {
            r.executing = false;
            Fail(r, e);
            return;
        }
        finally
        {
            _stepDepth--;
        }
        if (r.executing)
        {
            r.executing = false;
            if (r.dead) DisposeStack(r);
        }
    }

    /// <summary>Records what the routine yielded; false when it should go on at once (a sub-routine, an ended routine).</summary>
    bool BeginWait(Routine r, object? yielded)
    {
        r.condition = null;
        r.waitFor = null;
        switch (yielded)
        {
            case null:
                r.wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds w:
                r.wait = RoutineWait.Seconds;
                r.waitSeconds = w.seconds;
                r.waitElapsed = 0.0;
                break;
            case WaitForSecondsRealtime w:
                r.wait = RoutineWait.SecondsRealtime;
                r.waitSeconds = w.seconds;
                r.waitElapsed = 0.0;
                break;
            case WaitForEndOfFrame:
                r.wait = RoutineWait.EndOfFrame;
                break;
            case WaitUntil u:
                r.wait = RoutineWait.Until;
                r.condition = u.condition;
                break;
            case WaitWhile w:
                r.wait = RoutineWait.While;
                r.condition = w.condition;
                break;
            case RoutineHandle other:
                if (!other.isRunning) return false;
                if (other.record == r) throw new InvalidOperationException($"{r.handle} waits for itself and would never resume.");
                r.wait = RoutineWait.OtherRoutine;
                r.waitFor = other;
                break;
            case IEnumerator nested:
                r.stack.Add(nested);
                return false;
            default:
                throw new InvalidOperationException(
                    $"{r.handle} yielded a {yielded.GetType().Name}; yield null for the next frame or a wait object (Yielders.Get(seconds), Yielders.EndOfFrame, WaitUntil, another routine).");
        }
        r.waitFrame = _world.time.frameCount;
        return true;
    }

    void Fail(Routine r, Exception e)
    {
        string what = r.handle?.ToString() ?? "A routine";
        Kill(r);
        if (!_world.catchesComponentExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        _world.log.Error($"{what} failed and was stopped: {e}");
    }

    /// <summary>Ends a routine. Its record stays in the list, marked dead, until the next pass removes it.</summary>
    internal void Kill(Routine r)
    {
        if (r.dead) return;
        r.dead = true;
        _deadCount++;
        r.owner.routineCount--;
        if (r.handle != null) r.handle.record = null;
        if (!r.executing) DisposeStack(r);
    }

    void DisposeStack(Routine r)
    {
        for (int i = r.stack.Count - 1; i >= 0; i--)
        {
            var e = r.stack[i];
            r.stack.RemoveAt(i);
            Dispose(e);
        }
    }

    static void Dispose(IEnumerator e)
    {
        if (e is IDisposable d) d.Dispose();
    }

    void Compact()
    {
        if (_deadCount == 0 || _stepDepth > 0 || _iterating > 0) return;
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            var r = _active[read];
            if (r.dead)
            {
                r.Reset();
                _free.Push(r);
            }
            else _active[write++] = r;
        }
        _active.RemoveRange(write, _active.Count - write);
        _deadCount = 0;
    }

    sealed class EndOfFramePhase : ITickSystem
    {
        readonly RoutineScheduler _owner;
        public EndOfFramePhase(RoutineScheduler owner) => _owner = owner;
        public void Tick(World world) => _owner.TickEndOfFrame();
    }
}
