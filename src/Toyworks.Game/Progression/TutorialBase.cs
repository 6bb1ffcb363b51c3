using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;

namespace Toyworks.Game.Progression;

/// <summary>
/// One guidance step with an id, run by <see cref="TutorialManager"/> one at a time in the order steps were queued.
/// A step is queued, then executing, then done: <see cref="OnExecute"/> fires when it starts (owners prepare there,
/// for example subscribe to whatever will end an indicator step), <see cref="OnExecuted"/> when it is done or
/// aborted, which frees the queue for the next step.
/// <para>
/// The id goes into the save's <c>tutorialExecutedList</c> as the step starts, not as it ends: a game quit halfway
/// through a step does not show it again. Several steps may share one id (a lesson of three steps), and the list
/// holds it once.
/// </para>
/// </summary>
public class TutorialBase
{
    public readonly Relay OnExecute = new();
    public readonly Relay OnExecuted = new();
    public readonly string tutorialID;
    protected bool _abort;

    /// <summary>The queue the step was handed to; null before that.</summary>
    internal TutorialManager? manager;

    // The queue's own listener, added when the step leaves the queue to run; cached so it can be added once.
    internal readonly Action queueDone;
    RoutineHandle? _routine;
    bool _executing;
    bool _done;

    public TutorialBase(string tutorialID)
    {
        this.tutorialID = tutorialID;
        queueDone = OnQueueDone;
        // Whatever ends the step also takes it out of the queue, so a step aborted while waiting never runs.
        OnExecuted.AddListener(RemoveFromQueue);
    }

    /// <summary>True once the step was aborted.</summary>
    public bool isAborted => _abort;

    /// <summary>True from the start of the step until it is done or aborted.</summary>
    public bool isExecuting => _executing;

    /// <summary>True once <see cref="OnExecuted"/> has been dispatched.</summary>
    public bool isDone => _done;

    /// <summary>
    /// Starts the step; called by the queue only. The owners hear <see cref="OnExecute"/> first and may abort the step
    /// there (a target that turned out to be gone), in which case nothing more happens.
    /// </summary>
    internal void Execute(TutorialManager tutorialManager)
    {
        manager = tutorialManager;
        _executing = true;
        OnExecute.Dispatch();
        if (_abort) return;
        var executed = tutorialManager.executedList;
        if (executed != null && !executed.Contains(tutorialID)) executed.Add(tutorialID);
        var routine = ExecuteRoutine();
        _routine = routine == null ? null : tutorialManager.StartRoutine(routine, "Tutorial");
    }

    /// <summary>The step's timed part, run as a routine of the manager; none by default.</summary>
    protected virtual IEnumerator? ExecuteRoutine() => null;

    /// <summary>
    /// Ends the step from outside: it is done (the queue moves on, or drops it while still queued) and nobody hears
    /// of it again. A routine the step was running stops with it.
    /// </summary>
    public virtual void Abort()
    {
        StopRoutine();
        // A step that is done already has told everyone; telling them again would end whatever they moved on to.
        if (!_done) OnExecuted.Dispatch();
        OnExecuted.RemoveAll();
        _abort = true;
    }

    protected void StopRoutine()
    {
        _routine?.Stop();
        _routine = null;
    }

    void RemoveFromQueue()
    {
        _executing = false;
        _done = true;
        manager?.RemoveTutorial(this);
    }

    void OnQueueDone() => manager?.OnTutorialDone(this);

    public override string ToString() => $"{GetType().Name} '{tutorialID}'";
}
