/*
 * Checks the geometry that MeshBuilder produces: triangle counts, closed surfaces, winding,
 * normals, colours, bounds and ids. One table of solids feeds three theories, so a solid added
 * there is tested for its count, its edges and its normals together. The edge test matches corners
 * by rounded position through Key, because triangles do not share vertices. The remaining tests
 * cover the plane, which is not closed, and what happens when parts are combined.
 */
using System.Numerics;
using Toyworks.Engine.Rendering;

namespace Toyworks.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    // Columns: mesh, expected triangles.
    public static TheoryData<string, Mesh, int> Solids => new()
    {
        { "box", MeshBuilder.Box(new Vector3(1f, 2f, 3f), Color.white), 12 },
        { "cylinder, 8 sides", MeshBuilder.Cylinder(0.5f, 1f, 8, Color.white), 4 * 8 - 4 },
        { "cylinder, 3 sides", MeshBuilder.Cylinder(0.5f, 1f, 3, Color.white), 4 * 3 - 4 },
        { "cone, 10 sides", MeshBuilder.Cone(0.5f, 1f, 10, Color.white), 2 * 10 - 2 },
        { "sphere, 10 × 6", MeshBuilder.Sphere(0.5f, Color.white, 10, 6), 2 * 10 * 5 },
        { "scaled and mirrored box", new MeshBuilder().AddBox(Matrix4x4.CreateScale(-2f, 1f, 0.5f), Vector3.One, Color.white).Build("m"), 12 },
        {
            "machine of two parts",
            new MeshBuilder()
                .AddBox(new Vector3(0f, 0.5f, 0f), Vector3.One, Color.white)
                .AddCylinder(Matrix4x4.CreateRotationZ(0.3f) * Matrix4x4.CreateTranslation(3f, 1f, 0f), 0.4f, 1f, 6, Color.red)
                .Build("machine"),
            12 + 4 * 6 - 4
        },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_have_the_expected_triangle_count(string what, Mesh mesh, int triangles)
    {
        // A cylinder of n sides has 2n side triangles and n - 2 in each cap, so 4n - 4, or 28 for
        // 8 sides. A cone has n plus n - 2 in its base, or 18 for 10. A 10 × 6 sphere has two
        // polar rows of 10 and four rows of 20, which makes 100.
        Assert.True(mesh.triangleCount == triangles, $"{what}: {mesh.triangleCount} triangles, expected {triangles}");
        // Every triangle owns its three vertices, which lets neighbouring faces keep different
        // normals at the same corner.
        Assert.Equal(triangles * 3, mesh.vertexCount);
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_and_consistently_wound(string what, Mesh mesh, int triangles)
    {
        // The shared table has three columns, so the parameter must exist although this test has
        // no use for it.
        _ = triangles;
        // Every directed edge must appear once, and its reverse once: no holes, no flipped face.
        var edges = new Dictionary<(Key, Key), int>();
        var p = mesh.positions;
        var idx = mesh.indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle, giving the edges 0-1, 1-2 and 2-0. Positions
                // stand in for indices, since adjoining triangles refer to different vertices at
                // the same place.
                var edge = (Key.Of(p[idx[t + e]]), Key.Of(p[idx[t + (e + 1) % 3]]));
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        foreach (var (edge, count) in edges)
        {
            Assert.True(count == 1, $"{what}: edge {edge} is used {count} times in one direction");
            // Two neighbours with the same winding run along their common edge in opposite
            // directions. A missing reverse therefore means a hole, or a face turned the wrong
            // way.
            Assert.True(edges.ContainsKey((edge.Item2, edge.Item1)), $"{what}: edge {edge} has no neighbour face");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Normals_are_unit_face_normals_pointing_outward(string what, Mesh mesh, int triangles)
    {
        _ = triangles;
        var p = mesh.positions;
        var n = mesh.normals;
        var idx = mesh.indices;
        var centre = (mesh.boundsMin + mesh.boundsMax) * 0.5f;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = p[idx[t]], b = p[idx[t + 1]], c = p[idx[t + 2]];
            // The operands are in this order because of the winding: a at the origin, b along +X
            // and c along +Z give a face pointing to +Y. Swapping them would turn every expected
            // normal around.
            var face = Vector3.Normalize(Vector3.Cross(c - a, b - a));
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[idx[t + k]].Length(), 4);
                // Both vectors have length 1, so a dot product of 1 means the same direction.
                Assert.Equal(1f, Vector3.Dot(face, n[idx[t + k]]), 4);
            }
            // Facing away from the centre means outward only for a single convex solid. In the
            // machine the centre of the bounds lies between its two parts, so some correct faces
            // point towards it.
            if (what != "machine of two parts")
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{what}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_plane_faces_up_with_two_triangles()
    {
        var plane = MeshBuilder.Plane(new Vector2(4f, 2f), Color.white);
        Assert.Equal(2, plane.triangleCount);
        foreach (var normal in plane.normals) Assert.Equal(Vector3.UnitY, normal);
        // The two components of the size go to X and Z, and the height stays exactly 0.
        Assert.Equal(new Vector3(4f, 0f, 2f), plane.boundsSize);
    }

    [Fact]
    public void Parts_keep_their_colours_and_appended_meshes_are_tinted()
    {
        var part = MeshBuilder.Box(Vector3.One, new Color(1f, 0.5f, 1f));
        var mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, Color.red)
            .Append(part, Matrix4x4.CreateTranslation(2f, 0f, 0f), new Color(0.5f, 1f, 1f))
            .Build("two");
        Assert.Equal(Color.red, mesh.colors[0]);
        // The tint multiplies channel by channel: (1, 0.5, 1) × (0.5, 1, 1) = (0.5, 0.5, 1). Parts
        // are stored in the order they were added, so the last vertex belongs to the appended box.
        Assert.Equal(new Color(0.5f, 0.5f, 1f), mesh.colors[mesh.vertexCount - 1]);
        // The appended unit box is moved by 2 along X and reaches 0.5 further, which gives 2.5.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f), mesh.boundsMax);
    }

    [Fact]
    public void Every_mesh_gets_its_own_id()
    {
        var a = MeshBuilder.Box(Vector3.One, Color.white);
        var b = MeshBuilder.Box(Vector3.One, Color.white);
        Assert.NotEqual(a.id, b.id);
    }

    [Fact]
    public void A_mesh_with_any_see_through_vertex_colour_is_drawn_in_the_translucent_pass()
    {
        Assert.False(MeshBuilder.Box(Vector3.One, Color.white).isTranslucent);
        // Only the plane is see-through, at alpha 0.4, so its few vertices have to decide for the
        // whole mesh.
        var mixed = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, Color.white)
            .AddPlane(new Vector3(0f, 0.6f, 0f), Vector2.One, new Color(0f, 0f, 0f, 0.4f))
            .Build("Mixed");
        Assert.True(mixed.isTranslucent);
    }

    readonly record struct Key(int x, int y, int z)
    {
        /// <summary>
        /// Rounds to steps of 0.0001, so corners that differ only by floating-point error compare
        /// equal: 0.50001 and 0.5 both become 5000.
        /// </summary>
        public static Key Of(Vector3 v) => new((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
    }
}
