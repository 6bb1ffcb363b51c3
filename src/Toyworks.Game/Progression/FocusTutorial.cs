using Toyworks.Engine.Relays;

namespace Toyworks.Game.Progression;

/// <summary>A step that brings the camera to a target; <see cref="OnFocused"/> fires when it has arrived.</summary>
public class FocusTutorial : TutorialBase
{
    public readonly Transform target;
    public readonly Relay OnFocused = new();

    public FocusTutorial(Transform target, string tutorialID) : base(tutorialID) => this.target = target;
}
