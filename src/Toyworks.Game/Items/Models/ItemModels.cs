using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Items.Models;

/// <summary>
/// The low-poly look of every item kind, built in code once per process and shared by every copy (renderers that
/// share a mesh draw as one instanced batch). Models stand on their origin, facing +Z, about half a unit across, so
/// that stacks with a spacing of about 0.4 look tidy. Each kind also has a simplified model, one box of the full
/// model's size in the kind's colour, drawn while the item is covered in a stack.
/// </summary>
public static class ItemModels
{
    static readonly Color Dark = Color.FromHex("#33333D");
    static readonly Color White = Color.FromHex("#F7F4EE");
    static readonly Color Yellow = Color.FromHex("#F2C94C");
    static readonly Color Pink = Color.FromHex("#F4A6B8");
    static readonly Color Navy = Color.FromHex("#1F3B66");
    static readonly Color Kraft = Color.FromHex("#C89B62");
    static readonly Color KraftDark = Color.FromHex("#A97C45");
    static readonly Color Leaf = Color.FromHex("#3FA34D");
    static readonly Color MoneyDark = Color.FromHex("#3E8E45");
    static readonly Color MoneyLight = Color.FromHex("#A8E0A0");

    /// <summary>Size of a boxed toy's carton, without its lid flaps.</summary>
    public static readonly Vector3 CartonSize = new(0.46f, 0.34f, 0.46f);

    /// <summary>One lid flap: half the carton's top, hinged on its outer edge (the mesh's origin).</summary>
    public static readonly Vector3 FlapSize = new(CartonSize.X * 0.5f, 0.02f, CartonSize.Z);

    static readonly Lazy<Dictionary<ItemType, Mesh>> s_full = new(BuildAll);
    static readonly Lazy<Dictionary<ItemType, Mesh>> s_simplified = new(BuildSimplified);
    static readonly Lazy<Mesh> s_flap = new(() => new MeshBuilder()
        .AddBox(new Vector3(FlapSize.X * 0.5f, 0f, 0f), FlapSize, KraftDark)
        .Build("CartonFlap"));

    /// <summary>The kinds that have a model: every single kind except <see cref="ItemType.None"/>.</summary>
    public static readonly ItemType[] Kinds =
    [
        ItemType.Money, ItemType.GrabboToy, ItemType.GrabboToyBox, ItemType.Carrot, ItemType.Coffee,
        ItemType.LankaToy, ItemType.LankaToyBox, ItemType.HopselToy, ItemType.HopselToyBox,
    ];

    /// <summary>The full model of a kind (for a boxed toy, the carton without its lid flaps).</summary>
    public static Mesh Full(ItemType type) =>
        s_full.Value.TryGetValue(type, out var mesh) ? mesh : throw new ArgumentException($"No model for item kind {type}.", nameof(type));

    /// <summary>The one-box stand-in of a kind, drawn while the item is covered.</summary>
    public static Mesh Simplified(ItemType type) =>
        s_simplified.Value.TryGetValue(type, out var mesh) ? mesh : throw new ArgumentException($"No model for item kind {type}.", nameof(type));

    /// <summary>A carton's lid flap, hinged at its origin and lying flat (closed) along +X.</summary>
    public static Mesh Flap => s_flap.Value;

    /// <summary>The built-in puff cloud.</summary>

    static Dictionary<ItemType, Mesh> BuildAll() => new()
    {
        [ItemType.Money] = Bill(),
        [ItemType.GrabboToy] = Grabbo(),
        [ItemType.GrabboToyBox] = Carton(ToyLine.Grabbo, "GrabboToyBox"),
        [ItemType.Carrot] = Carrot(),
        [ItemType.Coffee] = Coffee(),
        [ItemType.LankaToy] = Lanka(),
        [ItemType.LankaToyBox] = Carton(ToyLine.Lanka, "LankaToyBox"),
        [ItemType.HopselToy] = Hopsel(),
        [ItemType.HopselToyBox] = Carton(ToyLine.Hopsel, "HopselToyBox"),
    };

    static Dictionary<ItemType, Mesh> BuildSimplified()
    {
        var result = new Dictionary<ItemType, Mesh>();
        foreach (var kind in Kinds)
        {
            var full = Full(kind);
            var min = full.boundsMin;
            var max = full.boundsMax;
            // A covered carton is seen closed, so its stand-in includes the flaps' thickness.
            if (ToyLine.IsBox(kind)) max.Y += FlapSize.Y;
            var color = ToyLine.IsBox(kind) ? Kraft : ToyLine.ColorOf(kind);
            result[kind] = new MeshBuilder().AddBox((min + max) * 0.5f, max - min, color).Build(kind + ".Simplified");
        }
        return result;
    }

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    static Matrix4x4 Turned(float xDeg, float zDeg, float x, float y, float z) =>
        Matrix4x4.CreateRotationX(xDeg * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(zDeg * MathF.PI / 180f) * At(x, y, z);

    /// <summary>A stocky little robot with a square head, an antenna and two grabbing claws.</summary>
    static Mesh Grabbo()
    {
        var c = ToyLine.Grabbo;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(-0.08f, 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.14f), Dark); // feet
        b.AddBox(new Vector3(0.08f, 0.04f, 0f), new Vector3(0.1f, 0.08f, 0.14f), Dark);
        b.AddBox(new Vector3(0f, 0.19f, 0f), new Vector3(0.3f, 0.22f, 0.22f), c); // body
        b.AddBox(new Vector3(0f, 0.2f, 0.115f), new Vector3(0.14f, 0.08f, 0.02f), Yellow); // chest plate
        b.AddBox(new Vector3(0f, 0.39f, 0f), new Vector3(0.22f, 0.16f, 0.18f), c); // head
        b.AddBox(new Vector3(0f, 0.4f, 0.095f), new Vector3(0.16f, 0.07f, 0.02f), Dark); // visor
        b.AddBox(new Vector3(-0.04f, 0.4f, 0.107f), new Vector3(0.035f, 0.035f, 0.01f), Yellow); // eyes
        b.AddBox(new Vector3(0.04f, 0.4f, 0.107f), new Vector3(0.035f, 0.035f, 0.01f), Yellow);
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.012f, 0.07f, 6, Dark); // antenna
        b.AddSphere(new Vector3(0f, 0.545f, 0f), 0.028f, Yellow, 8, 4);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddCylinder(Turned(0f, 90f, side * 0.2f, 0.22f, 0f), 0.03f, 0.12f, 6, Dark); // arm
            b.AddBox(new Vector3(side * 0.27f, 0.22f, 0.03f), new Vector3(0.03f, 0.06f, 0.05f), c); // claw fingers
            b.AddBox(new Vector3(side * 0.27f, 0.22f, -0.03f), new Vector3(0.03f, 0.06f, 0.05f), c);
        }
        return b.Build("GrabboToy");
    }

    /// <summary>A long-necked, long-legged llama doll with white spots.</summary>
    static Mesh Lanka()
    {
        var c = ToyLine.Lanka;
        var b = new MeshBuilder();
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            b.AddCylinder(new Vector3(sx * 0.1f, 0.1f, sz * 0.09f), 0.025f, 0.2f, 6, Navy); // legs
        b.AddBox(new Vector3(0f, 0.25f, -0.01f), new Vector3(0.28f, 0.13f, 0.3f), c); // body
        b.AddBox(new Vector3(0.07f, 0.318f, -0.06f), new Vector3(0.07f, 0.01f, 0.07f), White); // spots
        b.AddBox(new Vector3(-0.06f, 0.318f, 0.04f), new Vector3(0.06f, 0.01f, 0.06f), White);
        b.AddBox(new Vector3(0f, 0.2f, -0.17f), new Vector3(0.05f, 0.08f, 0.04f), c); // tail
        b.AddCylinder(Turned(-15f, 0f, 0f, 0.4f, 0.11f), 0.045f, 0.22f, 6, c); // neck
        b.AddBox(new Vector3(0f, 0.53f, 0.15f), new Vector3(0.12f, 0.1f, 0.17f), c); // head
        b.AddBox(new Vector3(0f, 0.51f, 0.245f), new Vector3(0.09f, 0.06f, 0.03f), White); // snout
        b.AddBox(new Vector3(-0.035f, 0.555f, 0.232f), new Vector3(0.022f, 0.022f, 0.01f), Dark); // eyes
        b.AddBox(new Vector3(0.035f, 0.555f, 0.232f), new Vector3(0.022f, 0.022f, 0.01f), Dark);
        b.AddCone(new Vector3(-0.04f, 0.615f, 0.12f), 0.022f, 0.07f, 5, Navy); // ears
        b.AddCone(new Vector3(0.04f, 0.615f, 0.12f), 0.022f, 0.07f, 5, Navy);
        return b.Build("LankaToy");
    }

    /// <summary>A round bunny with tall pink-lined ears and a white tail.</summary>
    static Mesh Hopsel()
    {
        var c = ToyLine.Hopsel;
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0f, 0.15f, -0.01f), 0.15f, c, 10, 6); // body
        b.AddBox(new Vector3(-0.07f, 0.025f, 0.08f), new Vector3(0.07f, 0.05f, 0.11f), White); // feet
        b.AddBox(new Vector3(0.07f, 0.025f, 0.08f), new Vector3(0.07f, 0.05f, 0.11f), White);
        b.AddSphere(new Vector3(0f, 0.33f, 0.05f), 0.1f, c, 10, 6); // head
        b.AddSphere(new Vector3(0f, 0.14f, -0.165f), 0.045f, White, 8, 4); // tail
        b.AddBox(new Vector3(-0.035f, 0.35f, 0.14f), new Vector3(0.025f, 0.03f, 0.012f), Dark); // eyes
        b.AddBox(new Vector3(0.035f, 0.35f, 0.14f), new Vector3(0.025f, 0.03f, 0.012f), Dark);
        b.AddBox(new Vector3(0f, 0.31f, 0.148f), new Vector3(0.03f, 0.02f, 0.01f), Pink); // nose
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Matrix4x4.CreateRotationZ(side * -12f * MathF.PI / 180f) * At(side * 0.045f, 0.5f, 0.03f);
            b.AddBox(ear, new Vector3(0.045f, 0.18f, 0.03f), c);
            b.AddBox(At(0f, 0f, 0.016f) * ear, new Vector3(0.025f, 0.13f, 0.005f), Pink);
        }
        return b.Build("HopselToy");
    }

    /// <summary>A cardboard carton with a band and a front label in the line's colour; its lid flaps are separate (they animate).</summary>
    static Mesh Carton(Color line, string name)
    {
        var s = CartonSize;
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, s.Y * 0.5f, 0f), s, Kraft);
        b.AddBox(new Vector3(0f, s.Y * 0.55f, 0f), new Vector3(s.X + 0.01f, 0.07f, s.Z + 0.01f), line); // band
        b.AddBox(new Vector3(0f, s.Y * 0.3f, s.Z * 0.5f + 0.006f), new Vector3(0.2f, 0.09f, 0.01f), White); // label
        b.AddBox(new Vector3(0f, s.Y * 0.3f, s.Z * 0.5f + 0.011f), new Vector3(0.08f, 0.05f, 0.01f), line); // logo
        return b.Build(name);
    }

    /// <summary>A carrot lying on its side, tip along −X, leaves at +X.</summary>
    static Mesh Carrot()
    {
        var b = new MeshBuilder();
        b.AddCone(Turned(0f, 90f, -0.02f, 0.075f, 0f), 0.075f, 0.34f, 7, ToyLine.Carrot);
        for (int i = -1; i <= 1; i++)
            b.AddBox(Turned(i * 25f, 0f, 0.19f, 0.075f, 0f), new Vector3(0.09f, 0.025f, 0.025f), Leaf);
        return b.Build("Carrot");
    }

    /// <summary>A take-away coffee: white cup, brown sleeve and a dark lid.</summary>
    static Mesh Coffee()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0.11f, 0f), 0.09f, 0.22f, 10, White);
        b.AddCylinder(new Vector3(0f, 0.11f, 0f), 0.094f, 0.08f, 10, ToyLine.Coffee);
        b.AddCylinder(new Vector3(0f, 0.235f, 0f), 0.1f, 0.03f, 10, Dark);
        b.AddCylinder(new Vector3(0f, 0.258f, 0.04f), 0.02f, 0.015f, 6, Dark); // sip hole
        return b.Build("Coffee");
    }

    /// <summary>
    /// A flat green banknote with a darker band and a pale seal. Bills are by far the most numerous thing drawn (a
    /// full pile holds dozens), so the band and the seal are only the faces that show above the note's own faces:
    /// the band's top and its two ends, the seal's top; the hidden sides of raised boxes would cost triangles for
    /// nothing.
    /// </summary>
    static Mesh Bill()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.22f), ToyLine.Money);
        b.AddPlane(new Vector3(0f, 0.042f, 0f), new Vector2(0.12f, 0.222f), MoneyDark);
        var end = new Vector2(0.12f, 0.042f);
        b.AddPlane(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.021f, 0.111f), end, MoneyDark);
        b.AddPlane(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.021f, -0.111f), end, MoneyDark);
        const int SealSides = 8;
        const float SealRadius = 0.045f, SealTop = 0.044f;
        var centre = new Vector3(0f, SealTop, 0f);
        for (int i = 0; i < SealSides; i++)
        {
            float a0 = i * MathF.Tau / SealSides, a1 = (i + 1) * MathF.Tau / SealSides;
            b.AddTriangle(centre, new Vector3(MathF.Cos(a0) * SealRadius, SealTop, MathF.Sin(a0) * SealRadius),
                new Vector3(MathF.Cos(a1) * SealRadius, SealTop, MathF.Sin(a1) * SealRadius), MoneyLight);
        }
        return b.Build("Money");
    }

}
