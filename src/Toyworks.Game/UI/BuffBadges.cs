using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Progression;

namespace Toyworks.Game.UI;

/// <summary>
/// The look of the boost badges: a round badge with the boost's icon drawn from flat shapes, a ring around it that
/// empties as the time runs out, and the time left on a dark tag under it. Double income is a gold coin marked
/// "x2", the productivity boost an orange badge with a double arrow and "MAX", the skates a teal badge with a skate.
/// </summary>
public static class BuffBadges
{
    public const float BadgeSize = 120f;
    const float RingThickness = 10f;

    static readonly Color s_ringBack = new(0f, 0f, 0f, 0.35f);
    static readonly Color s_tag = new(0.12f, 0.1f, 0.16f, 0.8f);

    /// <summary>Builds the reporter and its three hidden badges in <paramref name="area"/> (anchored top left).</summary>
    public static BuffReporter Build(RectTransform area)
    {
        var reporter = area.sceneObject.AddComponent(new BuffReporter());
        Badge(reporter, area.transform, BuffKind.DoubleIncome, "DoubleIncome", Color.FromHex("#FFC83D"), Color.FromHex("#58C46C"), DrawDoubleIncome);
        Badge(reporter, area.transform, BuffKind.ProductivityBoost, "ProductivityBoost", Color.FromHex("#F28C28"), Color.FromHex("#FFD84A"), DrawProductivity);
        Badge(reporter, area.transform, BuffKind.Patin, "Patin", Color.FromHex("#2FB8B0"), Color.FromHex("#7FE3FF"), DrawSkate);
        return reporter;
    }

    static void Badge(BuffReporter reporter, Transform area, BuffKind kind, string name, Color face, Color ringColor, Action<Transform> drawIcon)
    {
        // Pivot at the top left, so the reporter's layout places badges by their left edges.
        var root = UIBuilder.CreateRect(area, name, UIBuilder.TopLeft, Vector2.Zero, new Vector2(BadgeSize, BadgeSize + 48f), new Vector2(0f, 1f));
        root.sceneObject.layer = Layers.IgnoreRaycast;
        var disc = UIBuilder.CreateImage(root.transform, "Disc", new Color(0.12f, 0.1f, 0.16f, 0.55f), UIBuilder.TopCenter, Vector2.Zero, new Vector2(BadgeSize, BadgeSize));
        disc.ellipse = true;
        disc.raycastTarget = false;
        var back = UIBuilder.CreateStretched(disc.transform, "RingBack").sceneObject.AddComponent(new Image
        {
            color = s_ringBack,
            fillMethod = ImageFillMethod.Radial360,
            ringThickness = RingThickness,
            raycastTarget = false,
        });
        back.fillAmount = 1f;
        var ring = UIBuilder.CreateStretched(disc.transform, "Ring").sceneObject.AddComponent(new Image
        {
            color = ringColor,
            fillMethod = ImageFillMethod.Radial360,
            ringThickness = RingThickness,
            raycastTarget = false,
        });
        ring.fillAmount = 1f;
        var icon = UIBuilder.CreateImage(disc.transform, "Icon", face, UIBuilder.Center, Vector2.Zero, new Vector2(BadgeSize - 30f, BadgeSize - 30f));
        icon.ellipse = true;
        icon.raycastTarget = false;
        drawIcon(icon.transform);

        var tag = UIBuilder.CreateImage(root.transform, "TimerTag", s_tag, UIBuilder.BottomCenter, Vector2.Zero, new Vector2(BadgeSize, 44f), 20f);
        tag.raycastTarget = false;
        var timer = UIBuilder.CreateText(tag.transform, "Timer", "", 34f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(BadgeSize - 8f, 44f));
        timer.outline = true;
        timer.outlineColor = new Color(0f, 0f, 0f, 0.5f);
        reporter.SetBadge(kind, root.sceneObject, timer, ring);
    }

    static void DrawDoubleIncome(Transform icon)
    {
        var sign = UIBuilder.CreateText(icon, "X2", "x2", 50f, Color.FromHex("#8A5A00"), UIBuilder.Center, new Vector2(0f, 2f), new Vector2(90f, 70f));
        sign.outline = true;
        sign.outlineColor = new Color(1f, 1f, 1f, 0.7f);
    }

    static void DrawProductivity(Transform icon)
    {
        UIBuilder.CreateText(icon, "Arrows", "↑↑", 46f, Color.white, UIBuilder.Center, new Vector2(0f, 12f), new Vector2(90f, 50f)).outline = true;
        UIBuilder.CreateText(icon, "Max", Loc.T("buff.max"), 24f, Color.white, UIBuilder.Center, new Vector2(0f, -22f), new Vector2(90f, 30f)).Localized("buff.max").outline = true;
    }

    /// <summary>A side view of a skate: the boot, its sole and three wheels.</summary>
    static void DrawSkate(Transform icon)
    {
        var boot = Color.FromHex("#E5533D");
        Flat(icon, "Shaft", boot, new Vector2(-10f, 12f), new Vector2(28f, 34f), 6f);
        Flat(icon, "Foot", boot, new Vector2(2f, -6f), new Vector2(52f, 20f), 8f);
        Flat(icon, "Sole", Color.FromHex("#3A3F4A"), new Vector2(2f, -19f), new Vector2(56f, 7f), 3f);
        for (int i = 0; i < 3; i++)
        {
            var wheel = Flat(icon, "Wheel", Color.FromHex("#FFD84A"), new Vector2(-18f + 20f * i, -28f), new Vector2(13f, 13f), 0f);
            wheel.ellipse = true;
        }
    }

    static Image Flat(Transform parent, string name, Color color, Vector2 at, Vector2 size, float corner)
    {
        var image = UIBuilder.CreateImage(parent, name, color, UIBuilder.Center, at, size, corner);
        image.raycastTarget = false;
        return image;
    }
}
