namespace Toyworks.Game.Progression;

/// <summary>
/// A step that points at a target — the player's arrow turns towards it and a marker stands on the ground at it —
/// until its owner dispatches <see cref="TutorialBase.OnExecuted"/> or aborts it. Until then it holds the queue.
/// </summary>
public class IndicatorTutorial : TutorialBase
{
    readonly Transform _target;

    public IndicatorTutorial(Transform target, string tutorialID) : base(tutorialID) => _target = target;

    public Transform target => _target;

    protected override System.Collections.IEnumerator? ExecuteRoutine()
    {
        manager?.SetIndicator(_target);
        return null;
    }

    /// <summary>Ends the step; the arrow and the marker go only if they were this step's.</summary>
    public override void Abort()
    {
        if (isExecuting && manager != null && manager.currentTutorial == this) manager.HideIndicator();
        base.Abort();
    }
}
