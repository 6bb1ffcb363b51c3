using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.UI;

/// <summary>
/// Shorthands that make UI objects with their rect transform and widget in one call, for the screens the game
/// builds in code. Positions and sizes are canvas units (+Y up); anchors and pivots are fractions of the parent.
/// </summary>
public static class UIBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopCenter = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomCenter = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A screen canvas in the active scene of <paramref name="world"/>.</summary>
    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0)
    {
        var obj = world.CreateObject(name);
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A world canvas of <paramref name="size"/> canvas units, a child of <paramref name="parent"/> at <paramref name="localPosition"/>.</summary>
    public static Canvas CreateWorldCanvas(Transform parent, string name, Vector3 localPosition, Vector2 size)
    {
        var obj = parent.sceneObject.CreateChild(name, localPosition);
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var canvas = new Canvas { renderMode = CanvasRenderMode.WorldSpace };
        obj.AddComponent(canvas);
        return canvas;
    }

    /// <summary>An empty box pinned at <paramref name="anchor"/> (its pivot too, unless given).</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = CreateChildObject(parent, name);
        return obj.AddComponent<RectTransform>().SetAnchored(anchor, position, size, pivot);
    }

    /// <summary>A box stretched over its parent with insets from each edge.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var obj = CreateChildObject(parent, name);
        return obj.AddComponent<RectTransform>().SetStretch(left, bottom, right, top);
    }

    public static Image CreateImage(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float cornerRadius = 0f)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var image = new Image { color = color, cornerRadius = cornerRadius };
        return rt.sceneObject.AddComponent(image);
    }

    public static Text CreateText(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var label = new Text { fontSize = fontSize, color = color, alignment = alignment };
        label.text = text;
        return rt.sceneObject.AddComponent(label);
    }

    /// <summary>A rounded button with a centred label stretched over it.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 40f, float cornerRadius = 16f)
    {
        var image = CreateImage(parent, name, color, anchor, position, size, cornerRadius);
        var button = image.sceneObject.AddComponent<Button>();
        var text = new Text { fontSize = fontSize, color = Color.white, outline = true, outlineColor = new Color(0f, 0f, 0f, 0.5f) };
        text.text = label;
        var textRt = CreateStretched(image.transform, "Label");
        textRt.sceneObject.AddComponent(text);
        return button;
    }

    /// <summary>A horizontal bar: a rounded background, a fill inset by <paramref name="padding"/>, no handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Color background, Color fill, Vector2 anchor, Vector2 position, Vector2 size,
        float padding = 6f)
    {
        var bg = CreateImage(parent, name, background, anchor, position, size, size.Y * 0.5f);
        var fillRt = CreateStretched(bg.transform, "Fill", padding, padding, padding, padding);
        var fillImage = fillRt.sceneObject.AddComponent(new Image { color = fill, cornerRadius = MathF.Max(0f, size.Y * 0.5f - padding) });
        fillImage.raycastTarget = false;
        var slider = new Slider { background = bg, fillImage = fillImage };
        bg.sceneObject.AddComponent(slider);
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    static SceneObject CreateChildObject(Transform parent, string name) => parent.sceneObject.CreateChild(name);
}
