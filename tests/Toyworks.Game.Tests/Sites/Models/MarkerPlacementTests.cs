using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Items;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Tests.Sites.Sales;

namespace Toyworks.Game.Tests.Sites.Models;

public sealed class MarkerPlacementTests
{
    public static readonly TheoryData<string> Sites = new() { "small stall", "big stall", "packing table", "delivery dock" };

    static SceneObject Build(SalesRig rig, string kind) => kind switch
    {
        "small stall" => rig.Stall().sceneObject,
        "big stall" => rig.Stall(big: true).sceneObject,
        "packing table" => rig.Packing().sceneObject,
        _ => DeliverySiteBuilder.Build(rig.world.CreateObject("Floor").transform, "Dock", new Vector3(0f, 0f, 10f), Quaternion.Identity,
            new DeliverySiteOptions { goods = ItemType.GrabboToy | ItemType.GrabboToyBox }).sceneObject,
    };

    static bool Under(Transform t, string name)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.sceneObject.name == name) return true;
        return false;
    }

    /// <summary>
    /// The "needed" bubble of an empty site floats wholly above the site's model and its item plate, so at the game's
    /// camera it covers neither; it used to hang in front of the awning, the packing machine or the truck.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sites))]
    public void The_needed_bubble_floats_clear_above_its_sites_model(string kind)
    {
        using var rig = new SalesRig();
        var site = Build(rig, kind);
        rig.RunFor(0.2);

        var renderers = new List<MeshRenderer>();
        site.GetComponentsInChildren(renderers);
        float top = float.MinValue;
        foreach (var r in renderers)
        {
            if (r.mesh == null || !r.visible || Under(r.transform, "NeededMarker") || Under(r.transform, "MaxMarker")) continue;
            if (r.sceneObject.GetComponentInParent<Item>() != null) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var p in r.mesh.positions) top = MathF.Max(top, Vector3.Transform(p, m).Y);
        }

        var bubble = FindDeep(site.transform, "NeededMarker");
        Assert.NotNull(bubble);
        var canvas = bubble.sceneObject.GetComponentInChildren<Canvas>(includeInactive: true)!;
        float halfHeight = canvas.GetComponent<RectTransform>()!.sizeDelta.Y * canvas.worldUnitsPerCanvasUnit * 0.5f;
        float lowerEdge = bubble.position.Y - halfHeight;
        Assert.True(lowerEdge > top, $"the bubble's lower edge is at {lowerEdge:0.00}, the model reaches {top:0.00}");
    }

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.sceneObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
