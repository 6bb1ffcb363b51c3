using Toyworks.Engine.Relays;
using Toyworks.Game.Core;

namespace Toyworks.Game.Progression;

/// <summary>
/// One guidance step with an id. The relays are the ones the step's owners listen to: <see cref="OnExecute"/> when it
/// starts, <see cref="OnExecuted"/> when it is done.
/// </summary>
public class TutorialBase
{
    public readonly Relay OnExecute = new();
    public readonly Relay OnExecuted = new();
    public readonly string tutorialID;

    public TutorialBase(string tutorialID) => this.tutorialID = tutorialID;
}

/// <summary>A step that brings the camera to a target; <see cref="OnFocused"/> fires when it has arrived.</summary>
public class FocusTutorial : TutorialBase
{
    public readonly Transform target;
    public readonly Relay OnFocused = new();

    public FocusTutorial(Transform target, string tutorialID) : base(tutorialID) => this.target = target;
}

/// <summary>A step that points at a target until its owner dispatches <see cref="TutorialBase.OnExecuted"/>.</summary>
public class IndicatorTutorial : TutorialBase
{
    public readonly Transform target;

    public IndicatorTutorial(Transform target, string tutorialID) : base(tutorialID) => this.target = target;
}

/// <summary>
/// The tutorial queue, as far as it exists yet: no camera moves and no arrow shows. A step is recorded and run at
/// once — its start announced, its id stored as executed, and a focus step reported focused and done — so that
/// everything waiting on a step (an unlock-graph node opening when its focus arrives) goes on as it will with the
/// real queue. An indicator step stays current until its owner ends it, as the real one does.
/// </summary>
public static class TutorialManager
{
    /// <summary>Every step enqueued in the running world, oldest first.</summary>
    public static IReadOnlyList<TutorialBase> Enqueued => Record().steps;

    public static void EnqueueTutorial(TutorialBase tutorial)
    {
        Record().steps.Add(tutorial);
        tutorial.OnExecute.Dispatch();
        var executed = GameManager.Existing?.data?.gameplay.tutorialExecutedList;
        if (executed != null && !executed.Contains(tutorial.tutorialID)) executed.Add(tutorial.tutorialID);
        if (tutorial is FocusTutorial focus)
        {
            focus.OnFocused.Dispatch();
            focus.OnExecuted.Dispatch();
        }
    }

    // The record belongs to the running world, so a new world (a test, a restart) starts with an empty one.
    sealed class Steps
    {
        public readonly List<TutorialBase> steps = new();
    }

    static Steps Record() =>
        (World.Current ?? throw new InvalidOperationException("The tutorial queue belongs to a world; none runs on this thread.")).Local<Steps>();
}
