/*
 * Checks the camera's projection both ways, its depth ordering, and the registry that tracks
 * cameras and mesh renderers. The projection tests aim a camera with LookAtFrom, turn world points
 * into pixels with WorldToScreenPoint, and compare them with positions worked out by hand or with
 * the ray cast back through the same pixel. The registry tests never register anything themselves:
 * they create components, change tag, depth or active state, and read the world's render registry.
 */
using System.Numerics;
using Toyworks.Engine.Core;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(World world, bool orthographic)
    {
        var cam = world.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographic = orthographic;
        return cam;
    }

    // Columns: orthographic, viewport width, viewport height.
    public static TheoryData<bool, float, float> Views => new()
    {
        { true, 1280f, 720f },
        { true, 1920f, 1080f },
        { false, 1280f, 720f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_look_at_point_lands_in_the_middle_of_the_viewport(bool orthographic, float width, float height)
    {
        var world = new TestWorld().world;
        var cam = MakeCamera(world, orthographic);
        var target = new Vector3(3f, 0f, -2f);
        cam.LookAtFrom(target, 52f, 45f, 30f);

        var p = cam.WorldToScreenPoint(target, new Vector2(width, height));

        Assert.Equal(width / 2f, p.X, 2);
        Assert.Equal(height / 2f, p.Y, 2);
        // The third component is depth in world units, not a normalised value: it equals the
        // distance of 30 given to LookAtFrom, in both projections.
        Assert.Equal(30f, p.Z, 3);
    }

    [Fact]
    public void The_game_angle_looks_down_and_diagonally_across_the_floor()
    {
        var world = new TestWorld().world;
        var cam = MakeCamera(world, true);
        cam.LookAtFrom(Vector3.Zero, 52f, 45f, 30f);
        var forward = cam.transform.forward;
        // A pitch of 52 degrees tips the view down by sin 52°, so forward.Y is about -0.788. The
        // yaw of 45 degrees shares the rest equally between X and Z, about 0.435 each.
        Assert.Equal(-MathF.Sin(52f * MathX.Deg2Rad), forward.Y, 4);
        Assert.Equal(forward.X, forward.Z, 4);
        Assert.True(forward.X > 0f);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var world = new TestWorld().world;
        var cam = MakeCamera(world, true);
        cam.orthographicSize = 5f;
        // Places the camera 10 units behind the plane z = 0, so both test points lie in front of
        // it.
        cam.transform.localPosition = new Vector3(0f, 0f, -10f);
        var viewport = new Vector2(1280f, 720f);

        var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, 0f), viewport);
        var right = cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f), viewport);

        // With a half height of 5, the point 5 units up lies on the upper edge. That edge is pixel
        // row 0, so screen Y grows downwards.
        Assert.Equal(0f, top.Y, 3);
        Assert.Equal(640f + 5f * 72f, right.X, 2); // 720 px / 10 units
        Assert.Equal(72f, cam.PixelsPerWorldUnit(10f, 720f), 4);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_ray_through_a_projected_point_passes_through_it(bool orthographic, float width, float height)
    {
        var world = new TestWorld().world;
        var cam = MakeCamera(world, orthographic);
        cam.LookAtFrom(Vector3.Zero, 52f, 45f, 30f);
        var viewport = new Vector2(width, height);
        var floorPoint = new Vector3(4f, 0f, 1.5f);

        var screen = cam.WorldToScreenPoint(floorPoint, viewport);
        // Only X and Y go back in, so the depth is lost. Meeting the floor at height 0, where the
        // point was chosen, restores it.
        var ray = cam.ScreenToWorldRay(new Vector2(screen.X, screen.Y), viewport);

        Assert.True(ray.IntersectHorizontalPlane(0f, out var hit));
        Assert.Equal(floorPoint.X, hit.X, 3);
        Assert.Equal(floorPoint.Z, hit.Z, 3);
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_and_cameras_sort_by_depth()
    {
        var world = new TestWorld().world;
        var overlay = MakeCamera(world, true);
        // The overlay is created first but has the higher depth, so the expected order cannot come
        // from creation order.
        overlay.depth = 5;
        var main = MakeCamera(world, true);
        main.sceneObject.tag = Camera.MainCameraTag;
        main.depth = -1;

        var sorted = new List<Camera>();
        world.renderRegistry.GetCamerasByDepth(sorted);

        Assert.Same(main, world.renderRegistry.mainCamera);
        Assert.Equal(new[] { main, overlay }, sorted);
    }

    [Fact]
    public void Mesh_renderers_are_registered_only_while_enabled_on_active_objects()
    {
        var world = new TestWorld().world;
        var a = world.CreateObject("A").AddComponent<MeshRenderer>();
        var b = world.CreateObject("B").AddComponent<MeshRenderer>();
        Assert.Equal(2, world.renderRegistry.renderers.Count);

        a.sceneObject.SetActive(false);
        Assert.Equal(new[] { b }, world.renderRegistry.renderers);

        // The two renderers leave by different routes, one through its object and one through its
        // own flag. Reactivating A in the same step shows that it is registered again while B
        // stays out.
        b.enabled = false;
        a.sceneObject.SetActive(true);
        Assert.Equal(new[] { a }, world.renderRegistry.renderers);
    }
}
