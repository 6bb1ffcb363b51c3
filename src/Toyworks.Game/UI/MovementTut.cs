using Toyworks.Engine.Input;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// The movement hint at the bottom of the play screen, shown until the player first walks: a press on the game view
/// (not on a button of the interface), or on the desktop a movement key. It then fades out in half a second and
/// records "Movement" in the tutorial list, so it never shows again.
/// </summary>
public sealed class MovementTut : QVBehaviour
{
    public const string TutorialId = "Movement";
    public static string Message => Loc.T("movement.hint");
    public const float FadeSeconds = 0.5f;

    public CanvasGroup canvasGroup = null!;
    bool _done;

    public static MovementTut Create(Transform parent)
    {
        var box = UIBuilder.CreateImage(parent, "MovementTut", UIColors.PanelDark, UIBuilder.BottomCenter, new Vector2(0f, 150f), new Vector2(1000f, 84f), 42f);
        box.raycastTarget = false;
        var label = GameUI.FitText(box.transform, "Text", Message, 42f, UIColors.TextLight, UIBuilder.Center, Vector2.Zero, new Vector2(960f, 76f)).Localized("movement.hint");
        label.outline = true;
        var group = box.sceneObject.AddComponent(new CanvasGroup { blocksRaycasts = false });
        return box.sceneObject.AddComponent(new MovementTut { canvasGroup = group });
    }

    protected override void OnEnable()
    {
        _done = false;
        canvasGroup.alpha = 1f;
    }

    protected override void Update()
    {
        if (_done) return;
        var input = world.input;
        bool walked = (input.GetMouseButtonDown(MouseButton.Left) && !GUIManager.HasElementAtMousePos())
            || input.GetKeyDown(Key.W) || input.GetKeyDown(Key.A) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.D)
            || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right)
            || input.gamepadLeftStick.LengthSquared() > 0.25f
            // Whatever steers the player goes through the factory's stick (a drag, a bot): a push on it is a step.
            || (GameController.Instance?.joystick is { } stick && stick.Horizontal * stick.Horizontal + stick.Vertical * stick.Vertical > 0.25f);
        if (walked) Dismiss();
    }

    // Apart from Update: the fade's closure would otherwise be allocated on every frame's call.
    void Dismiss()
    {
        _done = true;
        var obj = sceneObject;
        world.tweens.To(() => canvasGroup.alpha, a => canvasGroup.alpha = a, 0f, FadeSeconds)
            .SetTarget(canvasGroup)
            .OnComplete(() => obj.SetActive(false));
        var list = Gm.data.gameplay.tutorialExecutedList;
        if (!list.Contains(TutorialId)) list.Add(TutorialId);
    }
}
