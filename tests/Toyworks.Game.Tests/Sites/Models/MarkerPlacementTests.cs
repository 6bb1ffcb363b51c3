using Toyworks.Engine.Cameras;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Items;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Tests.Sites.Sales;

namespace Toyworks.Game.Tests.Sites.Models;

public sealed class MarkerPlacementTests
{
    public static readonly TheoryData<string> Sites = new() { "small stall", "big stall", "packing table", "delivery dock" };

    // The layouts turn these sites to face the camera's side of the floor (a yaw of 180°); so does the check.
    static readonly Quaternion Facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    static SceneObject Build(SalesRig rig, string kind)
    {
        var floor = rig.world.CreateObject("Floor").transform;
        var at = new Vector3(0f, 0f, 10f);
        return kind switch
        {
            "small stall" => StallSiteBuilder.Build(floor, "Stall", at, Facing, new StallSiteOptions()).sceneObject,
            "big stall" => StallSiteBuilder.Build(floor, "Stall", at, Facing, new StallSiteOptions { big = true }).sceneObject,
            "packing table" => PackingSiteBuilder.Build(floor, "Packing", at, Facing, new PackingSiteOptions()).sceneObject,
            _ => DeliverySiteBuilder.Build(floor, "Dock", at, Facing, new DeliverySiteOptions { goods = ItemType.GrabboToy | ItemType.GrabboToyBox }).sceneObject,
        };
    }

    const float FloorMarkingHeight = 0.3f;

    static bool Under(Transform t, string name)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.sceneObject.name == name) return true;
        return false;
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

    /// <summary>
    /// Seen through the factory camera (the fixed pitch and yaw of every virtual camera), the "needed" bubble of an
    /// empty site covers no part of the site's own model that stands above the floor, its item plate included: no
    /// corner, edge middle or face centre of any of the site's triangles falls inside the bubble. The bubble used to hang in front of the awning,
    /// the packing table or the truck.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sites))]
    public void The_needed_bubble_covers_nothing_of_its_site_at_the_game_camera(string kind)
    {
        using var rig = new SalesRig();
        var site = Build(rig, kind);
        rig.RunFor(0.2);

        var view = new VirtualCamera();
        var rotation = view.fixedRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var bubble = FindDeep(site.transform, "NeededMarker");
        Assert.NotNull(bubble);
        var canvas = bubble.sceneObject.GetComponentInChildren<Canvas>(includeInactive: true)!;
        var size = canvas.GetComponent<RectTransform>()!.sizeDelta * canvas.worldUnitsPerCanvasUnit;
        var centre = new Vector2(Vector3.Dot(bubble.position, right), Vector3.Dot(bubble.position, up));
        var min = centre - size * 0.5f;
        var max = centre + size * 0.5f;

        var renderers = new List<MeshRenderer>();
        site.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            if (r.mesh == null || !r.visible || Under(r.transform, "NeededMarker") || Under(r.transform, "MaxMarker")) continue;
            if (r.sceneObject.GetComponentInParent<Item>() != null) continue;
            var m = r.transform.localToWorldMatrix;
            var p = r.mesh.positions;
            for (int i = 0; i + 2 < p.Length; i += 3)
            {
                var a = Vector3.Transform(p[i], m);
                var b = Vector3.Transform(p[i + 1], m);
                var c = Vector3.Transform(p[i + 2], m);
                foreach (var q in new[] { a, b, c, (a + b) / 2f, (b + c) / 2f, (a + c) / 2f, (a + b + c) / 3f })
                {
                    // Markings on the floor (the pads, the truck's bay) lie under everything; a sign always has some
                    // floor behind it.
                    if (q.Y < FloorMarkingHeight) continue;
                    var s = new Vector2(Vector3.Dot(q, right), Vector3.Dot(q, up));
                    bool inside = s.X > min.X && s.X < max.X && s.Y > min.Y && s.Y < max.Y;
                    Assert.False(inside, $"the bubble covers {r.sceneObject.name} ({r.mesh.name}) at {q}");
                }
            }
        }
    }
}
