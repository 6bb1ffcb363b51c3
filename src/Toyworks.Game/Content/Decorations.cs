using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Content;

/// <summary>The props a hall may stand along its walls; none of them does anything but look like a factory.</summary>
public enum DecorationKind
{
    /// <summary>A potted shrub.</summary>
    Plant,
    /// <summary>Two crates side by side with a third on top.</summary>
    CrateStack,
    /// <summary>A rack of shelves with boxes on them, standing against a wall.</summary>
    Shelf,
    /// <summary>A stretch of roller conveyor on legs.</summary>
    Conveyor,
    /// <summary>A standing lamp.</summary>
    Lamp,
    /// <summary>A poster hung on a wall; it stands on nothing.</summary>
    Sign,
    /// <summary>A flat rug on the floor, walked over.</summary>
    Rug,
}

/// <summary>
/// One prop of a hall: its kind, its foot point, its turn and an optional accent colour. A prop faces +Z before its
/// turn, its back to −Z: against the south wall it is turned 0, the north wall 180, the west wall 90, the east −90.
/// </summary>
public sealed class DecorationPlacement
{
    public DecorationKind kind;
    public Vector3 position;
    public float rotation;
    /// <summary>The accent (foliage, poster, rug, crate); null for the kind's own.</summary>
    public string? color;
    /// <summary>Where the prop is written in its layout, for messages.</summary>
    public string location = "";

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation * MathF.PI / 180f);
}

/// <summary>
/// Builds the props of a hall as low-poly meshes, all into one mesh, and gives the solid ones a box on the floor so
/// that the walkable area bakes around them. A prop's box is its turned footprint's extent along the hall's axes,
/// exact for the quarter turns props stand at along walls.
/// </summary>
public static class DecorationBuilder
{
    static readonly Color Wood = Color.FromHex("#b08d5a");
    static readonly Color WoodDark = Color.FromHex("#8a6a40");
    static readonly Color Metal = Color.FromHex("#8c96a3");
    static readonly Color MetalDark = Color.FromHex("#5d6672");
    static readonly Color Pot = Color.FromHex("#c96f4a");
    static readonly Color Leaves = Color.FromHex("#5aa85a");
    static readonly Color Belt = Color.FromHex("#3d434c");
    static readonly Color LampLight = Color.FromHex("#ffe9a8");
    static readonly Color Paper = Color.FromHex("#fdf6e3");
    static readonly Color Poster = Color.FromHex("#e86a5a");
    static readonly Color RugColor = Color.FromHex("#c25b5b");
    static readonly Color BoxColor = Color.FromHex("#d9a441");

    /// <summary>Footprint (across, deep) and height of a kind, before turning.</summary>
    public static Vector3 Size(DecorationKind kind) => kind switch
    {
        DecorationKind.Plant => new Vector3(0.8f, 1.4f, 0.8f),
        DecorationKind.CrateStack => new Vector3(2.3f, 2.1f, 1.1f),
        DecorationKind.Shelf => new Vector3(2.4f, 2f, 0.6f),
        DecorationKind.Conveyor => new Vector3(3f, 0.9f, 0.9f),
        DecorationKind.Lamp => new Vector3(0.5f, 2.3f, 0.5f),
        DecorationKind.Sign => new Vector3(1.6f, 1.9f, 0.1f),
        DecorationKind.Rug => new Vector3(3f, 0.02f, 2f),
        _ => Vector3.One,
    };

    /// <summary>Whether walkers go round the prop: a poster hangs above them and a rug lies under their feet.</summary>
    public static bool IsSolid(DecorationKind kind) => kind is not (DecorationKind.Sign or DecorationKind.Rug);

    /// <summary>Half the prop's extent along the hall's X and Z axes once turned.</summary>
    public static Vector2 HalfExtent(DecorationKind kind, float rotationDegrees)
    {
        var size = Size(kind);
        float a = rotationDegrees * MathF.PI / 180f;
        float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
        return new Vector2(c * size.X + s * size.Z, s * size.X + c * size.Z) / 2f;
    }

    /// <summary>Adds every prop's mesh to <paramref name="mesh"/> and each solid prop's floor box to <paramref name="solids"/>.</summary>
    public static void Add(MeshBuilder mesh, List<BoxPlacement> solids, List<DecorationPlacement> decorations)
    {
        foreach (var d in decorations)
        {
            var at = Matrix4x4.CreateFromQuaternion(d.Rotation) * Matrix4x4.CreateTranslation(d.position);
            Color? accent = d.color != null ? Color.FromHex(d.color) : null;
            AddKind(mesh, d.kind, at, accent);
            if (!IsSolid(d.kind)) continue;
            var half = HalfExtent(d.kind, d.rotation);
            solids.Add(new BoxPlacement { center = d.position, size = new Vector3(half.X * 2f, Size(d.kind).Y, half.Y * 2f) });
        }
    }

    static Matrix4x4 At(Matrix4x4 parent, float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z) * parent;

    static void AddKind(MeshBuilder b, DecorationKind kind, Matrix4x4 m, Color? accent)
    {
        switch (kind)
        {
            case DecorationKind.Plant:
                b.AddCylinder(At(m, 0f, 0.25f, 0f), 0.32f, 0.5f, 10, Pot);
                b.AddCylinder(At(m, 0f, 0.52f, 0f), 0.28f, 0.04f, 10, WoodDark);
                b.AddSphere(At(m, 0f, 0.9f, 0f), 0.38f, accent ?? Leaves, 8, 5);
                b.AddSphere(At(m, 0.12f, 1.15f, -0.05f), 0.24f, Color.Lerp(accent ?? Leaves, Color.white, 0.15f), 8, 5);
                break;
            case DecorationKind.CrateStack:
            {
                var crate = accent ?? Wood;
                var dark = Color.Lerp(crate, Color.black, 0.2f);
                b.AddBox(At(m, -0.58f, 0.5f, 0f), new Vector3(1f, 1f, 1f), crate);
                b.AddBox(At(m, 0.58f, 0.45f, 0.02f), new Vector3(0.95f, 0.9f, 0.95f), dark);
                b.AddBox(At(m, -0.3f, 1.45f, 0f), new Vector3(0.9f, 0.9f, 0.9f), Color.Lerp(crate, Color.white, 0.12f));
                // Slats across the faces, so the boxes read as crates.
                b.AddBox(At(m, -0.58f, 0.5f, 0.51f), new Vector3(1f, 0.12f, 0.02f), dark);
                b.AddBox(At(m, 0.58f, 0.45f, 0.5f), new Vector3(0.95f, 0.12f, 0.02f), crate);
                break;
            }
            case DecorationKind.Shelf:
                for (int side = -1; side <= 1; side += 2)
                    b.AddBox(At(m, side * 1.15f, 1f, 0f), new Vector3(0.08f, 2f, 0.6f), MetalDark);
                for (int level = 0; level < 4; level++)
                {
                    float y = 0.1f + level * 0.6f;
                    b.AddBox(At(m, 0f, y, 0f), new Vector3(2.3f, 0.06f, 0.58f), Metal);
                    if (level == 3) break;
                    // Goods on each board, set off the centre by level so the rows do not line up.
                    for (int i = 0; i < 3; i++)
                    {
                        float x = -0.7f + i * 0.7f + (level - 1) * 0.12f;
                        var color = (i + level) % 2 == 0 ? accent ?? BoxColor : Color.Lerp(accent ?? BoxColor, Color.white, 0.3f);
                        b.AddBox(At(m, x, y + 0.2f, 0f), new Vector3(0.5f, 0.34f, 0.45f), color);
                    }
                }
                break;
            case DecorationKind.Conveyor:
                for (int i = 0; i < 4; i++)
                {
                    float x = -1.3f + i * (2.6f / 3f);
                    b.AddBox(At(m, x, 0.35f, -0.35f), new Vector3(0.08f, 0.7f, 0.08f), MetalDark);
                    b.AddBox(At(m, x, 0.35f, 0.35f), new Vector3(0.08f, 0.7f, 0.08f), MetalDark);
                }
                b.AddBox(At(m, 0f, 0.72f, 0f), new Vector3(3f, 0.12f, 0.9f), Metal);
                b.AddBox(At(m, 0f, 0.8f, 0f), new Vector3(2.9f, 0.04f, 0.7f), Belt);
                b.AddBox(At(m, -0.6f, 1f, 0f), new Vector3(0.45f, 0.36f, 0.45f), accent ?? BoxColor);
                b.AddBox(At(m, 0.7f, 0.98f, 0.05f), new Vector3(0.4f, 0.32f, 0.4f), Color.Lerp(accent ?? BoxColor, Color.white, 0.25f));
                break;
            case DecorationKind.Lamp:
                b.AddCylinder(At(m, 0f, 0.04f, 0f), 0.24f, 0.08f, 10, MetalDark);
                b.AddCylinder(At(m, 0f, 1.1f, 0f), 0.05f, 2.1f, 6, MetalDark);
                b.AddCone(At(m, 0f, 2.05f, 0f), 0.26f, 0.3f, 10, accent ?? Metal);
                b.AddSphere(At(m, 0f, 2f, 0f), 0.13f, LampLight, 8, 4);
                break;
            case DecorationKind.Sign:
                b.AddBox(At(m, 0f, 1.4f, 0f), new Vector3(1.6f, 1f, 0.06f), Paper);
                b.AddBox(At(m, 0f, 1.4f, 0.04f), new Vector3(1.4f, 0.8f, 0.02f), accent ?? Poster);
                b.AddBox(At(m, -0.3f, 1.5f, 0.055f), new Vector3(0.5f, 0.4f, 0.01f), Paper);
                b.AddBox(At(m, 0.35f, 1.22f, 0.055f), new Vector3(0.45f, 0.12f, 0.01f), Paper);
                break;
            case DecorationKind.Rug:
            {
                var rug = accent ?? RugColor;
                b.AddBox(At(m, 0f, 0.008f, 0f), new Vector3(3f, 0.016f, 2f), Color.Lerp(rug, Color.white, 0.45f));
                b.AddBox(At(m, 0f, 0.012f, 0f), new Vector3(2.7f, 0.016f, 1.7f), rug);
                b.AddBox(At(m, 0f, 0.016f, 0f), new Vector3(1.8f, 0.016f, 0.9f), Color.Lerp(rug, Color.white, 0.25f));
                break;
            }
        }
    }
}
