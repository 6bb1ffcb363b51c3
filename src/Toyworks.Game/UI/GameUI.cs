using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The game's own widgets on top of <see cref="UIBuilder"/>: buttons that squeeze when pressed and click with the
/// button sound, labels that shrink to fit their box, and badges. One look for every screen and popup.
/// </summary>
public static class GameUI
{
    public static readonly Color ButtonGreen = Color.FromHex("#58c46c");
    public static readonly Color ButtonBlue = Color.FromHex("#4a90d9");
    public static readonly Color ButtonOrange = Color.FromHex("#f0a030");
    public static readonly Color ButtonGrey = Color.FromHex("#9a9a9a");
    public static readonly Color ButtonRed = Color.FromHex("#e0574a");
    public static readonly Color PopupBox = Color.FromHex("#fff6e0");
    public static readonly Color RowBox = Color.FromHex("#f3e2bd");
    public static readonly Color Badge = Color.FromHex("#e8384a");

    /// <summary>
    /// A rounded button with a label that fits itself into the button: a <see cref="QVButton"/> with its
    /// <see cref="ButtonAnim"/> (a squeeze on press, the button sound on release) running <paramref name="onClick"/>.
    /// </summary>
    public static QVButton CreateButton(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, float fontSize = 44f)
    {
        var image = UIBuilder.CreateImage(parent, name, color, anchor, position, size, MathF.Min(size.Y * 0.3f, 28f));
        var button = image.sceneObject.AddComponent<QVButton>();
        image.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button, unscaleTime = true });
        button.onClick = onClick;
        if (label.Length > 0)
        {
            var text = FitText(image.transform, "Label", label, fontSize, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(size.X - 24f, size.Y - 10f));
            text.outline = true;
            text.outlineColor = new Color(0f, 0f, 0f, 0.45f);
        }
        return button;
    }

    /// <summary>A one-line label that shrinks (down to 60 % of <paramref name="fontSize"/>) rather than run out of its box.</summary>
    public static Text FitText(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UIBuilder.CreateText(parent, name, text, fontSize, color, anchor, position, size, alignment);
        label.bestFit = true;
        label.maxFontSize = fontSize;
        label.minFontSize = MathF.Max(14f, fontSize * 0.6f);
        return label;
    }

    /// <summary>A red dot with "!" pinned at the top-right corner of <paramref name="parent"/>; it takes no pointer.</summary>
    public static SceneObject CreateBadge(Transform parent, string name, float size = 44f)
    {
        var dot = UIBuilder.CreateImage(parent, name, Badge, UIBuilder.TopRight, new Vector2(size * 0.25f, size * 0.25f), new Vector2(size, size));
        dot.ellipse = true;
        dot.raycastTarget = false;
        var mark = UIBuilder.CreateText(dot.transform, "Mark", "!", size * 0.75f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(size, size));
        mark.outline = false;
        return dot.sceneObject;
    }

    /// <summary>A title line across the top of a popup box.</summary>
    public static Text CreateTitle(Transform box, string text, float width) =>
        FitText(box, "Title", text, 60f, UIColors.TextDark, UIBuilder.TopCenter, new Vector2(0f, -30f), new Vector2(width - 160f, 80f));

    /// <summary>The round × in the box's top-right corner that closes <paramref name="panel"/> (Esc does the same).</summary>
    public static QVButton CreateCloseButton(Transform box, UIPanel panel) =>
        CreateButton(box, "CloseButton", "×", ButtonRed, UIBuilder.TopRight, new Vector2(-24f, -24f), new Vector2(84f, 84f), panel.Close, 60f);
}
