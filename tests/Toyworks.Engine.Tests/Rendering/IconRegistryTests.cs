/*
 * Checks the registry that maps names to icons and the framing that fits a mesh into an icon's
 * picture. The registry tests register meshes with an IconView and read them back by name, by
 * index and through the count and version, both on a registry of their own and on those of test
 * worlds. The framing test multiplies the matrices from IconView.Frame and measures where each
 * vertex of the mesh lands in clip space.
 */
using System.Numerics;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

public class IconRegistryTests
{
    static readonly IconView Front = new(yawDegrees: 180f, pitchDegrees: 20f);

    [Fact]
    public void A_registered_icon_is_found_by_its_name_with_its_mesh_and_view()
    {
        var icons = new TestWorld().world.icons;
        var mesh = MeshBuilder.Box(Vector3.One, Color.red);

        icons.Register("Crate", mesh, Front);

        Assert.True(icons.TryGet("Crate", out var icon));
        Assert.Same(mesh, icon.mesh);
        Assert.Equal(180f, icon.view.yawDegrees);
        // Front leaves zoom out, so this pins the default of 1.
        Assert.Equal(1f, icon.view.zoom);
        Assert.True(icons.Contains("Crate"));
        // Names are compared with case. A null name further down counts as not found and does not
        // throw.
        Assert.False(icons.Contains("crate"));
        Assert.False(icons.TryGet("Barrel", out _));
        Assert.False(icons.Contains(null));
    }

    [Fact]
    public void Registering_a_name_again_replaces_its_icon_in_place_and_counts_as_a_change()
    {
        var icons = new IconRegistry();
        var first = icons.Register("Crate", MeshBuilder.Box(Vector3.One, Color.red), Front);
        icons.Register("Barrel", MeshBuilder.Cylinder(0.5f, 1f, 8, Color.blue), Front);
        // Read after both first registrations, so only the replacement below can raise it.
        int version = icons.version;
        var other = MeshBuilder.Sphere(0.5f, Color.green, 8, 6);

        var second = icons.Register("Crate", other, new IconView(0f, 45f, zoom: 2f));

        Assert.NotSame(first, second);
        Assert.True(icons.TryGet("Crate", out var found));
        Assert.Same(second, found);
        Assert.Same(other, found.mesh);
        Assert.Equal(2f, found.view.zoom);
        Assert.Equal(2, icons.count);
        // The replacement keeps slot 0, ahead of Barrel, and the count stays at 2: it is neither
        // appended nor added as a second entry.
        Assert.Same(second, icons.icons[0]);
        Assert.True(icons.version > version);
    }

    [Fact]
    public void Each_world_has_its_own_icons_and_clearing_forgets_them()
    {
        var a = new TestWorld().world;
        var b = new TestWorld().world;
        a.icons.Register("Crate", MeshBuilder.Box(Vector3.One, Color.red), Front);

        // Repeated reads must give the same registry, or icons registered through one read would
        // be missing from the next.
        Assert.Same(a.icons, a.icons);
        Assert.False(b.icons.Contains("Crate"));

        a.icons.Clear();
        Assert.False(a.icons.Contains("Crate"));
        Assert.Equal(0, a.icons.count);
    }

    [Fact]
    public void A_view_without_a_positive_zoom_is_refused()
    {
        var icons = new IconRegistry();
        var mesh = MeshBuilder.Box(Vector3.One, Color.red);

        Assert.Throws<ArgumentOutOfRangeException>(() => new IconView(0f, 0f, zoom: 0f));
        // A default struct never runs the constructor, so its zoom is 0 and the range check above
        // does not see it. Register has to refuse it itself, and must do so before storing
        // anything.
        var error = Assert.Throws<ArgumentException>(() => icons.Register("Crate", mesh, default));
        Assert.Contains("Crate", error.Message);
        Assert.False(icons.Contains("Crate"));
    }

    // Columns: what, mesh, view.
    public static TheoryData<string, Mesh, IconView> Framings => new()
    {
        { "box off its origin, three-quarters", new MeshBuilder().AddBox(new Vector3(3f, 1f, -2f), new Vector3(2f, 0.5f, 1f), Color.red).Build("b"), new IconView(215f, 22f) },
        { "tall cylinder from the front", MeshBuilder.Cylinder(0.2f, 3f, 8, Color.blue), new IconView(180f, 0f) },
        { "flat plate from above", MeshBuilder.Box(new Vector3(2f, 0.05f, 1f), Color.green), new IconView(200f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void A_framed_mesh_fills_the_picture_inside_its_margin_without_touching_the_border(string what, Mesh mesh, IconView view)
    {
        // The meshes include one centred at (3, 1, -2), so framing has to follow where the mesh
        // really lies and not assume that it sits on its origin.
        view.Frame(mesh, out var worldToView, out var projection);
        var viewProjection = worldToView * projection;

        float largest = 0f;
        foreach (var p in mesh.positions)
        {
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
            // Keeps the furthest reach from the centre on either axis, since a wide mesh is
            // limited by X and a tall one by Y.
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(clip.X), MathF.Abs(clip.Y)));
        }
        Assert.True(mesh.vertexCount > 0, what);
        // The picture spans the mesh's extent plus a margin on both sides, so the mesh reaches 1 /
        // (1 + 2 × Margin) of the way to the border. A margin of 0.1, for example, would give
        // about 0.833. Equality also catches a mesh drawn too small, which the range checks let
        // through.
        Assert.Equal(1f / (1f + 2f * IconView.Margin), largest, 3);
    }
}
