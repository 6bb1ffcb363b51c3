using Toyworks.Engine.Relays;

namespace Toyworks.Game.Progression;

/// <summary>A step that points at a target until its owner dispatches <see cref="TutorialBase.OnExecuted"/>.</summary>
public class IndicatorTutorial : TutorialBase
{
    public readonly Transform target;

    public IndicatorTutorial(Transform target, string tutorialID) : base(tutorialID) => this.target = target;
}
