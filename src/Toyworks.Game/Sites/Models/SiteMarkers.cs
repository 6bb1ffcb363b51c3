using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites.Models;

/// <summary>
/// The world-space signs of sites and workers: the "needed" marker over an empty container, the "MAX" marker over a
/// full one, and the two bubbles above workers (the item a thirsty or hungry worker wants; the "!" of a Grabbo
/// worker that has gone to play). Each is a small canvas that turns to the camera.
/// </summary>
public static class SiteMarkers
{
    const float CanvasUnits = 100f;
    static readonly Color BubbleColor = new(1f, 1f, 1f, 0.95f);
    static readonly Color MaxColor = Color.FromHex("#E5533D");
    static readonly Color NotifColor = Color.FromHex("#F2C94C");
    static readonly Color InkColor = Color.FromHex("#33333D");

    /// <summary>A marker with the container's item icon, <paramref name="height"/> above it, shown while it is empty.</summary>
    public static ContainerEmptyStateReporter AddNeedMarker(ItemContainer container, float height = 1.2f)
    {
        var obj = container.sceneObject.CreateChild("NeedMarker", new Vector3(0f, height, 0f));
        var marker = Bubble(obj.transform, "Marker", 0.7f, BubbleColor, out var icon);
        var arrow = UIBuilder.CreateText(icon.transform.parent!, "Arrow", "▼", 30f, InkColor, UIBuilder.BottomCenter, new Vector2(0f, -22f), new Vector2(40f, 30f));
        arrow.raycastTarget = false;
        return obj.AddComponent(new ContainerEmptyStateReporter { itemContainer = container, requireItem = marker, requireItemImage = icon });
    }

    /// <summary>A red "MAX" sign that floats one unit above the top item while the container is full.</summary>
    public static ContainerMaxStateReporter AddMaxMarker(ItemContainer container)
    {
        var obj = container.sceneObject.CreateChild("MaxMarker");
        var canvas = UIBuilder.CreateWorldCanvas(obj.transform, "Max", Vector3.Zero, new Vector2(CanvasUnits * 1.4f, CanvasUnits * 0.6f));
        canvas.worldUnitsPerCanvasUnit = 0.8f / CanvasUnits;
        var plate = UIBuilder.CreateImage(canvas.transform, "Plate", MaxColor, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits * 1.4f, CanvasUnits * 0.6f), 18f);
        plate.raycastTarget = false;
        UIBuilder.CreateText(plate.transform, "Label", "MAX", 42f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits * 1.4f, CanvasUnits * 0.6f));
        canvas.sceneObject.SetActive(false);
        return obj.AddComponent(new ContainerMaxStateReporter { itemContainer = container, maxStatus = canvas.sceneObject });
    }

    /// <summary>The bubble of the item a worker wants, above its head.</summary>
    public static ProduceWorkerFoodRequire AddFoodRequire(Transform worker, float height = 2.3f)
    {
        var obj = worker.sceneObject.CreateChild("FoodRequire", new Vector3(0f, height, 0f));
        var bubble = Bubble(obj.transform, "Bubble", 0.6f, BubbleColor, out var icon);
        var group = bubble.AddComponent(new CanvasGroup());
        return obj.AddComponent(new ProduceWorkerFoodRequire { canvasGroup = group, itemIcon = icon });
    }

    /// <summary>The "!" bubble of a Grabbo worker that has left its place.</summary>
    public static ProduceWorkerNotif AddNotif(Transform worker, float height = 2.3f)
    {
        var obj = worker.sceneObject.CreateChild("Notif", new Vector3(0f, height, 0f));
        var bubble = Bubble(obj.transform, "Bubble", 0.5f, NotifColor, out var icon);
        icon.color = Color.clear;
        UIBuilder.CreateText(icon.transform, "Mark", "!", 64f, InkColor, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits, CanvasUnits));
        var group = bubble.AddComponent(new CanvasGroup());
        return obj.AddComponent(new ProduceWorkerNotif { canvasGroup = group });
    }

    /// <summary>A round bubble <paramref name="size"/> units across with an icon image in it; returns the canvas object.</summary>
    static SceneObject Bubble(Transform parent, string name, float size, Color color, out Image icon)
    {
        var canvas = UIBuilder.CreateWorldCanvas(parent, name, Vector3.Zero, new Vector2(CanvasUnits, CanvasUnits));
        canvas.worldUnitsPerCanvasUnit = size / CanvasUnits;
        var back = UIBuilder.CreateImage(canvas.transform, "Back", color, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits, CanvasUnits));
        back.ellipse = true;
        back.raycastTarget = false;
        icon = UIBuilder.CreateImage(back.transform, "Icon", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits * 0.7f, CanvasUnits * 0.7f));
        icon.raycastTarget = false;
        return canvas.sceneObject;
    }
}
