using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Sites.Models;

/// <summary>
/// The two bubbles above production workers: the item a thirsty or hungry worker wants, and the "!" of a Grabbo
/// worker that has gone to play. Each is a small canvas that turns to the camera. The container markers are
/// <see cref="ContainerMarkers"/>.
/// </summary>
public static class SiteMarkers
{
    const float CanvasUnits = 100f;
    static readonly Color BubbleColor = new(1f, 1f, 1f, 0.95f);
    static readonly Color NotifColor = Color.FromHex("#F2C94C");
    static readonly Color InkColor = Color.FromHex("#33333D");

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
