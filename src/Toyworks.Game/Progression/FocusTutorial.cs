using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Game.Core;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.UI;

namespace Toyworks.Game.Progression;

/// <summary>
/// A step that shows the player something: popups close, the camera blends to the target, and after
/// <see cref="FocusSeconds"/> (the blend is shorter) <see cref="OnFocused"/> fires — owners reveal what the camera
/// looks at then — and after <see cref="HoldSeconds"/> more the camera returns to the player and the step is done.
/// The player keeps walking meanwhile; only the view is taken.
/// </summary>
public class FocusTutorial : TutorialBase
{
    public const float FocusSeconds = 1.5f;
    public const float HoldSeconds = 1f;

    readonly Transform _target;
    public readonly Relay OnFocused = new();
    bool _focusing;

    public FocusTutorial(Transform target, string tutorialID) : base(tutorialID) => _target = target;

    public Transform target => _target;

    protected override IEnumerator ExecuteRoutine()
    {
        if (GameManager.Existing is not { devPanelOpened: true }) GUIManager.Existing?.CloseAllPopup();
        SetFocus(_target);
        yield return Yielders.Get(FocusSeconds);
        OnFocused.Dispatch();
        yield return Yielders.Get(HoldSeconds);
        SetFocus(null);
        OnExecuted.Dispatch();
    }

    /// <summary>
    /// Ends the step: the camera goes back to the player if this step had it, and nobody hears it focus. A step
    /// aborted while queued leaves the view alone, which belongs to whatever step runs now.
    /// </summary>
    public override void Abort()
    {
        if (_focusing) SetFocus(null);
        OnFocused.RemoveAll();
        base.Abort();
    }

    void SetFocus(Transform? target)
    {
        _focusing = target != null;
        VirtualCameraManager.Instance?.SetFocusTarget(target, false);
    }
}
