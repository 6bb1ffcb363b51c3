using System.Collections;

namespace Toyworks.Engine.Routines;

/// <summary>
/// What the starter of a routine keeps to stop, pause or resume it, or to wait for it (yield the handle). A handle
/// belongs to one run of one routine; once that run ends the handle stays inert and never reaches another routine.
/// </summary>
public sealed class RoutineHandle
{
    readonly RoutineScheduler _scheduler;

    internal RoutineScheduler scheduler => _scheduler;
    internal Routine? record;

    internal RoutineHandle(RoutineScheduler scheduler, Routine record, Component owner, string? tag)
    {
        _scheduler = scheduler;
        this.record = record;
        this.owner = owner;
        this.tag = tag;
    }

    /// <summary>The component the routine is bound to; the routine ends when its object is deactivated or destroyed.</summary>
    public Component owner { get; }

    /// <summary>Optional name of the routine, such as "Produce"; <see cref="Component.StopRoutines(string)"/> uses it.</summary>
    public string? tag { get; private set; }

    /// <summary>Binds an ended handle to a new run of the same owner, so a starter that repeats a routine allocates nothing.</summary>
    internal void Rebind(Routine newRecord, string? newTag)
    {
        record = newRecord;
        tag = newTag;
    }

    /// <summary>True until the routine has finished, failed or been stopped; a paused routine is still running.</summary>
    public bool isRunning => record != null;

    public bool isPaused => record is { paused: true };

    /// <summary>Ends the routine now; its enumerators are disposed, so its <c>finally</c> blocks run.</summary>
    public void Stop()
    {
        var r = record;
        if (r != null) _scheduler.Kill(r);
    }

    /// <summary>Holds the routine where it is: it is not resumed and its wait does not count down until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (record != null) record.paused = true;
    }

    public void Resume()
    {
        if (record != null) record.paused = false;
    }

    public override string ToString() => $"Routine '{tag ?? "untagged"}' of {owner} ({(isRunning ? isPaused ? "paused" : "running" : "ended")})";
}

/// <summary>What a routine is waiting for; kept by the scheduler so that wait objects can be shared.</summary>
enum RoutineWait : byte
{
    NextFrame,
    Seconds,
    SecondsRealtime,
    EndOfFrame,
    Until,
    While,
    OtherRoutine,
}

/// <summary>The scheduler's record of one running routine; recycled once the routine has ended.</summary>
sealed class Routine
{
    public Component owner = null!;
    public RoutineHandle? handle;

    /// <summary>The routine and the nested routines it yielded; the innermost is last and is the one resumed.</summary>
    public readonly List<IEnumerator> stack = new(4);

    public RoutineWait wait;
    public long waitFrame;
    public float waitSeconds;
    public double waitElapsed;
    public Func<bool>? condition;
    public RoutineHandle? waitFor;

    public bool paused;
    public bool dead;

    /// <summary>True while one of its enumerators runs, so that a stop from inside waits until it has returned.</summary>
    public bool executing;

    public void Reset()
    {
        owner = null!;
        handle = null;
        stack.Clear();
        wait = RoutineWait.NextFrame;
        waitFrame = 0;
        waitSeconds = 0f;
        waitElapsed = 0.0;
        condition = null;
        waitFor = null;
        paused = false;
        dead = false;
        executing = false;
    }
}
