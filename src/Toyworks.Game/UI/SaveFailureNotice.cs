using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// A line at the top of the play screen, shown while the preference store cannot write the save: the player learns
/// at once that quitting now would lose what they earn, instead of finding out on the next start. It checks one
/// flag a frame and only toggles its line when the flag changes.
/// </summary>
public sealed class SaveFailureNotice : QVBehaviour
{
    public static string Message => Loc.T("save.failed");

    public SceneObject line = null!;

    public static SaveFailureNotice Create(Transform parent)
    {
        var background = UIBuilder.CreateImage(parent, "SaveFailureNotice", UIColors.NoticeBackground, UIBuilder.TopCenter,
            new Vector2(0f, -40f), new Vector2(760f, 64f), 24f);
        var label = UIBuilder.CreateText(background.transform, "Text", Message, 32f, UIColors.TextLight, UIBuilder.Center,
            Vector2.Zero, new Vector2(740f, 60f)).Localized("save.failed");
        label.outline = true;
        // The component sits on the parent so that it keeps checking while its line is hidden.
        var notice = parent.sceneObject.AddComponent(new SaveFailureNotice { line = background.sceneObject });
        background.sceneObject.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        var store = GameManager.Existing?.preferences;
        bool failing = store != null && store.lastWriteFailed;
        if (line.activeSelf != failing) line.SetActive(failing);
    }
}
