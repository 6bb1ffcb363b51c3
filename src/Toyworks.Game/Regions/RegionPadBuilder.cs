using System.Collections.Concurrent;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.UI;

namespace Toyworks.Game.Regions;

/// <summary>
/// Makes the floor pads: a trigger volume with the region component, a glowing rounded plate, and a world canvas
/// lying on the plate with the confirmation ring. A pad that sells a site also gets its price: a large label facing
/// the camera over the pad's far edge (<see cref="PadPriceTag"/>), so that it reads at a glance and stays in view
/// while the player stands on the pad paying. The region's look scales the whole pad, plate, ring and trigger together.
/// </summary>
public static class RegionPadBuilder
{
    /// <summary>How tall the trigger volume is; the player's own trigger stands inside it from the floor up.</summary>
    public const float TriggerHeight = 1f;

    const float PlateHeight = 0.04f;
    const float CanvasUnits = 200f;
    const float RingThickness = 16f;

    // A bright rim around a paler core reads as light on an unlit flat-shaded floor.
    static readonly Color s_glowRim = new(1f, 0.86f, 0.25f);
    static readonly Color s_glowCore = new(1f, 0.96f, 0.72f);
    static readonly Color s_ringBack = new(1f, 1f, 1f, 0.3f);
    static readonly Color s_ringFill = new(0.25f, 0.85f, 0.35f);
    static readonly Color s_tagBack = new(0.12f, 0.1f, 0.16f, 0.78f);

    /// <summary>Canvas units of the price label; at <see cref="TagWorldUnitsPerCanvasUnit"/> it is 3.6 × 1.3 world units.</summary>
    static readonly Vector2 s_tagSize = new(260f, 95f);
    const float TagWorldUnitsPerCanvasUnit = 0.014f;

    // Pads of one size share one mesh, so the renderer draws them as a batch; meshes are immutable data.
    static readonly ConcurrentDictionary<(float, float), Mesh> s_plates = new();

    /// <summary>A plain region of the given tag ("Region" or "StopRegion"), <paramref name="size"/> wide along x and z.</summary>
    public static T CreateRegion<T>(Transform parent, string name, Vector3 localPosition, Vector2 size, string tag = Region.RegionTag)
        where T : Region, new()
    {
        var obj = CreatePad(parent, name, localPosition, size, tag);
        return obj.AddComponent(new T());
    }

    /// <summary>A pad that fills a ring over <paramref name="confirmTime"/> seconds before it confirms.</summary>
    public static ConfirmRegion CreateConfirmRegion(Transform parent, string name, Vector3 localPosition, Vector2 size, float confirmTime)
    {
        var obj = CreatePad(parent, name, localPosition, size, Region.RegionTag);
        var canvas = CreateCanvas(obj, size);
        var ring = CreateRing(canvas.transform);
        // The ring is in place before the region is created, since the region empties it at creation.
        return obj.AddComponent(new ConfirmRegion { fill = ring, confirmTime = confirmTime });
    }

    /// <summary>The payment pad in front of a site that is for sale.</summary>
    public static UnlockRegion CreateUnlockRegion(Transform parent, string name, Vector3 localPosition, Vector2 size,
        IUnlockableSite site, float confirmTime, bool useAds = false)
    {
        var obj = CreatePad(parent, name, localPosition, size, Region.RegionTag);
        var canvas = CreateCanvas(obj, size);
        var ring = CreateRing(canvas.transform);
        var tag = CreatePriceTag(obj, size);
        var moneyIcon = CreateIcon(tag.transform, "Money", "$", new Color(0.3f, 0.75f, 0.3f));
        var adsIcon = CreateIcon(tag.transform, "Ads", Loc.T("common.adTag"), new Color(0.95f, 0.45f, 0.2f), "common.adTag");
        var price = UIBuilder.CreateText(tag.transform, "Price", "", 64f, Color.white, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(158f, 80f), TextAnchor.MiddleLeft);
        price.bestFit = true;
        price.minFontSize = 40f;
        price.maxFontSize = 70f;
        price.outline = true;
        price.outlineColor = new Color(0f, 0f, 0f, 0.6f);
        return obj.AddComponent(new UnlockRegion
        {
            unlockableSite = site,
            money = moneyIcon,
            ads = adsIcon,
            fill = ring,
            priceText = price,
            confirmTime = confirmTime,
            useAds = useAds,
        });
    }

    /// <summary>
    /// A pad with a confirmation ring and two labels ("FREE" and "AD"), of which the caller's region shows one; for a
    /// region kind that fills its own ring. <paramref name="make"/> gets the ring and the two labels and returns the
    /// region, which is added after them so it finds them in place.
    /// </summary>
    public static T CreateRingRegion<T>(Transform parent, string name, Vector3 localPosition, Vector2 size,
        Func<Image, SceneObject, SceneObject, T> make) where T : Region
    {
        ArgumentNullException.ThrowIfNull(make);
        var obj = CreatePad(parent, name, localPosition, size, Region.RegionTag);
        var canvas = CreateCanvas(obj, size);
        var ring = CreateRing(canvas.transform);
        var free = CreateIcon(canvas.transform, "Free", Loc.T("common.free"), new Color(0.3f, 0.75f, 0.3f), "common.free");
        free.transform.localScale = new Vector3(1.4f);
        var ads = CreateIcon(canvas.transform, "Ads", Loc.T("common.adTag"), new Color(0.95f, 0.45f, 0.2f), "common.adTag");
        return obj.AddComponent(make(ring, free, ads));
    }

    static SceneObject CreatePad(Transform parent, string name, Vector3 localPosition, Vector2 size, string tag)
    {
        var obj = parent.sceneObject.CreateChild(name, localPosition);
        obj.tag = tag;
        obj.AddComponent(new BoxCollider
        {
            isTrigger = true,
            size = new Vector3(size.X, TriggerHeight, size.Y),
            center = new Vector3(0f, TriggerHeight * 0.5f, 0f),
        });
        var plate = obj.CreateChild("Plate", new Vector3(0f, PlateHeight * 0.5f, 0f));
        plate.AddComponent(new MeshRenderer { mesh = PlateMesh(size) });
        return obj;
    }

    static Canvas CreateCanvas(SceneObject pad, Vector2 size)
    {
        var canvas = UIBuilder.CreateWorldCanvas(pad.transform, "Canvas", new Vector3(0f, PlateHeight + 0.01f, 0f), new Vector2(CanvasUnits, CanvasUnits));
        canvas.worldUnitsPerCanvasUnit = MathF.Min(size.X, size.Y) * 0.85f / CanvasUnits;
        canvas.faceCamera = false;
        // Face up, lying on the plate.
        canvas.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        return canvas;
    }

    /// <summary>The price label: a dark rounded tag facing the camera, placed each frame by its <see cref="PadPriceTag"/>.</summary>
    static Canvas CreatePriceTag(SceneObject pad, Vector2 size)
    {
        var canvas = UIBuilder.CreateWorldCanvas(pad.transform, "PriceTag", new Vector3(0f, PadPriceTag.Height, 0f), s_tagSize);
        canvas.worldUnitsPerCanvasUnit = TagWorldUnitsPerCanvasUnit;
        // The foot of the label stands over the pad's edge and it grows upwards from there.
        canvas.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0f);
        canvas.sceneObject.AddComponent(new Image { color = s_tagBack, cornerRadius = 36f, raycastTarget = false });
        var tag = canvas.sceneObject.AddComponent(new PadPriceTag { pad = pad.transform, padSize = size });
        tag.Place();
        return canvas;
    }

    static Image CreateRing(Transform canvas)
    {
        var back = UIBuilder.CreateStretched(canvas, "RingBack").sceneObject.AddComponent(new Image
        {
            color = s_ringBack,
            fillMethod = ImageFillMethod.Radial360,
            ringThickness = RingThickness,
            raycastTarget = false,
        });
        back.fillAmount = 1f;
        var ring = UIBuilder.CreateStretched(canvas, "Ring").sceneObject.AddComponent(new Image
        {
            color = s_ringFill,
            fillMethod = ImageFillMethod.Radial360,
            ringThickness = RingThickness,
            raycastTarget = false,
        });
        ring.fillAmount = 0f;
        return ring;
    }

    /// <summary>A round icon with a short label; a label from the text table names its key so that it follows a language switch.</summary>
    static SceneObject CreateIcon(Transform canvas, string name, string label, Color color, string? labelKey = null)
    {
        var icon = UIBuilder.CreateImage(canvas, name, color, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(70f, 70f));
        icon.ellipse = true;
        icon.raycastTarget = false;
        var text = UIBuilder.CreateText(icon.transform, "Label", label, label.Length > 1 ? 32f : 44f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(70f, 70f));
        if (labelKey != null) text.Localized(labelKey);
        return icon.sceneObject;
    }

    /// <summary>A flat plate with rounded corners: a bright rim and a paler inset core just above it.</summary>
    static Mesh PlateMesh(Vector2 size) => s_plates.GetOrAdd((size.X, size.Y), static key =>
    {
        var (w, d) = key;
        var b = new MeshBuilder();
        AddRounded(b, w, d, PlateHeight, 0f, MathF.Min(w, d) * 0.18f, s_glowRim);
        float inset = MathF.Min(w, d) * 0.08f;
        AddRounded(b, w - 2f * inset, d - 2f * inset, PlateHeight, 0.005f, MathF.Max(0.01f, MathF.Min(w, d) * 0.18f - inset), s_glowCore);
        return b.Build("RegionPlate");
    });

    static void AddRounded(MeshBuilder b, float w, float d, float h, float lift, float r, Color color)
    {
        r = MathF.Min(r, MathF.Min(w, d) * 0.5f);
        var y = new Vector3(0f, lift, 0f);
        b.AddBox(y, new Vector3(w - 2f * r, h, d), color);
        b.AddBox(y, new Vector3(w, h, d - 2f * r), color);
        float cx = w * 0.5f - r, cz = d * 0.5f - r;
        b.AddCylinder(y + new Vector3(cx, 0f, cz), r, h, 10, color);
        b.AddCylinder(y + new Vector3(-cx, 0f, cz), r, h, 10, color);
        b.AddCylinder(y + new Vector3(cx, 0f, -cz), r, h, 10, color);
        b.AddCylinder(y + new Vector3(-cx, 0f, -cz), r, h, 10, color);
    }
}
