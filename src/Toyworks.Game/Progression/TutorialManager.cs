using Toyworks.Engine.Relays;
using Toyworks.Game.Core;

namespace Toyworks.Game.Progression;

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
