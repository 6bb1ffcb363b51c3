using Toyworks.Engine.Relays;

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
