using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.UI;

namespace Toyworks.Game.Sites.Models;

/// <summary>
/// The signs over a container that tell the player what it takes and how it stands: a small turning model of the
/// item on a white plate (always shown), a "needed" bubble with the item's icon while the container is empty, and a
/// red "MAX" tag over the top item while it is full. Stalls and packing tables both use them, so every running site
/// reads the same way. The signs only react to the container's changes; nothing here runs per frame except the
/// plate's slow turn.
/// </summary>
public static class ContainerMarkers
{
    const float CanvasUnits = 100f;

    /// <summary>
    /// Where the "needed" bubble floats from its container's item plate: higher, and further to the site's back (its
    /// −Z; the layouts turn every site's front to the camera). Hung in front of the site, as it used to be, it
    /// covered the awning, the table or the truck it belongs to; the camera looks down and towards the back, so a
    /// sign set further back also shows higher on the screen, and this one clears the awning leaning back over a big
    /// stall and the plate below it.
    /// </summary>
    public static readonly Vector3 NeededOverPlate = new(0f, 1.9f, -1.3f);
    const float IconSpinDegreesPerSecond = 45f;

    static readonly Color s_plate = Color.FromHex("#F7F4EE");
    static readonly Color s_plateRim = Color.FromHex("#33333D");
    static readonly Color s_needBubble = new(1f, 1f, 1f, 0.92f);
    static readonly Color s_needRing = Color.FromHex("#F28C28");
    static readonly Vector2 NeedUnits = new(120f, 140f);
    static readonly Color s_maxBack = Color.FromHex("#E5533D");

    static readonly Lazy<Mesh> s_plateMesh = new(() => new MeshBuilder()
        .AddCylinder(Vector3.Zero, 0.34f, 0.04f, 16, s_plateRim)
        .AddCylinder(new Vector3(0f, 0.012f, 0f), 0.3f, 0.04f, 16, s_plate)
        .Build("MarkerPlate"));

    /// <summary>
    /// The item sign at <paramref name="localPosition"/> under <paramref name="parent"/>: a plate with the model of
    /// <paramref name="shown"/> (a kind, not a mask: the stall shows its first kind) turning on it.
    /// </summary>
    public static SceneObject Icon(Transform parent, Vector3 localPosition, ItemType shown)
    {
        var sign = parent.sceneObject.CreateChild("ItemIcon", localPosition);
        sign.CreateChild("Plate").AddComponent(new MeshRenderer { mesh = s_plateMesh.Value });
        var spin = sign.CreateChild("Model", new Vector3(0f, 0.04f, 0f));
        spin.transform.localScale = new Vector3(0.9f);
        if (Array.IndexOf(ItemModels.Kinds, shown) >= 0) spin.AddComponent(new MeshRenderer { mesh = ItemModels.Full(shown) });
        spin.AddComponent(new AutoRotate { axis = RotateAxis.Y, speed = IconSpinDegreesPerSecond });
        return sign;
    }

    /// <summary>
    /// The "needed" bubble over <paramref name="container"/>, shown while it is empty: the item's icon in a white disc
    /// ringed in orange over an orange "NEED" tag. It is a flat call-out, unlike the site's own sign (a turning model
    /// on a plate), so "this is what the stall sells" and "this is what it is out of" never read alike.
    /// </summary>
    public static ContainerEmptyStateReporter Needed(Transform parent, Vector3 localPosition, ItemContainer container)
    {
        var holder = parent.sceneObject.CreateChild("NeededMarker", localPosition);
        var bubble = holder.CreateChild("Bubble");
        var canvas = FacingCanvas(bubble.transform, new Vector2(NeedUnits.X, NeedUnits.Y), 1.5f);
        var ring = UIBuilder.CreateImage(canvas.transform, "Ring", s_needRing, UIBuilder.Center, new Vector2(0f, 14f), new Vector2(104f, 104f));
        ring.ellipse = true;
        ring.raycastTarget = false;
        var back = UIBuilder.CreateImage(canvas.transform, "Back", s_needBubble, UIBuilder.Center, new Vector2(0f, 14f), new Vector2(86f, 86f));
        back.ellipse = true;
        back.raycastTarget = false;
        var icon = UIBuilder.CreateImage(canvas.transform, "Icon", Color.white, UIBuilder.Center, new Vector2(0f, 16f), new Vector2(66f, 66f));
        icon.raycastTarget = false;
        var pill = UIBuilder.CreateImage(canvas.transform, "Tag", s_needRing, UIBuilder.Center, new Vector2(0f, -50f), new Vector2(116f, 40f), 20f);
        pill.raycastTarget = false;
        var mark = UIBuilder.CreateText(pill.transform, "Mark", Loc.T("site.need"), 34f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(116f, 40f)).Localized("site.need");
        mark.outline = true;
        mark.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);
        mark.raycastTarget = false;
        // The marker holds its icon and pile; it is added last so it finds both in place when it starts.
        return holder.AddComponent(new ContainerEmptyStateReporter { itemContainer = container, requireItem = bubble, requireItemImage = icon });
    }

    /// <summary>The "MAX" tag over <paramref name="container"/>'s top item, shown while it is full.</summary>
    public static ContainerMaxStateReporter Max(Transform parent, ItemContainer container)
    {
        var holder = parent.sceneObject.CreateChild("MaxMarker", container.transform.localPosition);
        var tag = holder.CreateChild("Tag");
        var canvas = FacingCanvas(tag.transform, new Vector2(CanvasUnits, CanvasUnits * 0.5f), 0.9f);
        var back = UIBuilder.CreateImage(canvas.transform, "Back", s_maxBack, UIBuilder.Center, Vector2.Zero, new Vector2(96f, 44f), 14f);
        back.raycastTarget = false;
        var text = UIBuilder.CreateText(canvas.transform, "Label", Loc.T("site.full"), 34f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(96f, 44f)).Localized("site.full");
        text.raycastTarget = false;
        tag.SetActive(false);
        return holder.AddComponent(new ContainerMaxStateReporter { itemContainer = container, maxStatus = tag });
    }

    /// <summary>A small world canvas <paramref name="worldWidth"/> units wide that turns to the camera once it starts.</summary>
    static Canvas FacingCanvas(Transform parent, Vector2 size, float worldWidth)
    {
        var canvas = UIBuilder.CreateWorldCanvas(parent, "Canvas", Vector3.Zero, size);
        canvas.worldUnitsPerCanvasUnit = worldWidth / size.X;
        canvas.sceneObject.AddComponent(new FacingCameraCanvas { useMainCamera = true });
        return canvas;
    }
}
