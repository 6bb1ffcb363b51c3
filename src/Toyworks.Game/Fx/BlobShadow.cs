using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Fx;

/// <summary>
/// The soft dark disc under a character or an item that sets it on the floor (or on the item below it in a stack).
/// Every shadow shares one mesh, so all of them draw as one instanced batch in the translucent pass; a shadow is a
/// child of its owner, so it moves, hides and goes with it at no cost per frame.
/// </summary>
public static class BlobShadow
{
    public const string ObjectName = "Shadow";

    /// <summary>Just above the surface the owner stands on, so the disc never fights it for depth.</summary>
    public const float Lift = 0.015f;

    const int Sides = 20;

    /// <summary>Opacity at the centre; the rim fades to nothing.</summary>
    const float CentreAlpha = 0.42f;

    /// <summary>Share of the radius that is fully dark before the fade starts.</summary>
    const float Core = 0.55f;

    static readonly Lazy<Mesh> s_mesh = new(BuildMesh);

    /// <summary>The shared disc, one unit in radius, lying in the XZ plane and facing up.</summary>
    public static Mesh Mesh => s_mesh.Value;

    /// <summary>Puts a shadow of <paramref name="radius"/> under <paramref name="owner"/>'s origin.</summary>
    public static MeshRenderer Attach(SceneObject owner, float radius)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var obj = owner.CreateChild(ObjectName, new Vector3(0f, Lift, 0f));
        obj.transform.localScale = new Vector3(radius, 1f, radius);
        return obj.AddComponent(new MeshRenderer { mesh = s_mesh.Value });
    }

    /// <summary>
    /// An inner disc of one opacity and an outer ring whose vertex colours fade to clear, so the edge is soft without
    /// a texture. Wound to face +Y.
    /// </summary>
    static Mesh BuildMesh()
    {
        var dark = new Color(0.05f, 0.04f, 0.08f, CentreAlpha);
        var clear = dark.WithAlpha(0f);
        var positions = new List<Vector3>(Sides * 9);
        var colors = new List<Color>(Sides * 9);
        for (int i = 0; i < Sides; i++)
        {
            var a = Around(i, 1f);
            var b = Around(i + 1, 1f);
            // Centre fan: counter-clockwise seen from above, as the mesh's winding wants for an up-facing face.
            Add(positions, colors, Vector3.Zero, dark, b * Core, dark, a * Core, dark);
            Add(positions, colors, a * Core, dark, b * Core, dark, b, clear);
            Add(positions, colors, a * Core, dark, b, clear, a, clear);
        }
        var normals = new Vector3[positions.Count];
        var indices = new ushort[positions.Count];
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Vector3.UnitY;
            indices[i] = (ushort)i;
        }
        return new Mesh("BlobShadow", positions.ToArray(), normals, colors.ToArray(), indices);
    }

    static void Add(List<Vector3> p, List<Color> c, Vector3 a, Color ca, Vector3 b, Color cb, Vector3 d, Color cd)
    {
        // Keep the face's normal up whatever order the corners came in.
        if (Vector3.Cross(d - a, b - a).Y < 0f) (b, cb, d, cd) = (d, cd, b, cb);
        p.Add(a); p.Add(b); p.Add(d);
        c.Add(ca); c.Add(cb); c.Add(cd);
    }

    static Vector3 Around(int i, float radius)
    {
        float angle = MathF.Tau * (i % Sides) / Sides;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
