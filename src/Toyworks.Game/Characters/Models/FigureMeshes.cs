using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// The body parts every figure is made of, built once per process in white and tinted by each renderer, so two
/// hundred customers share the same dozen meshes and draw as a dozen instanced batches. Each part is modelled
/// around the joint it turns about (a leg hangs down from its hip, an arm from its shoulder), which is what lets the
/// pose driver swing it by rotating its object alone.
/// </summary>
static class FigureMeshes
{
    // Heights in units with the feet at 0: hips at 0.70, waist 0.78, neck 1.30, top of the head about 1.75.
    public const float HipHeight = 0.70f;
    public const float WaistAboveHips = 0.08f;
    public const float NeckAboveWaist = 0.52f;
    public const float ShoulderAboveWaist = 0.47f;
    public const float ShoulderSide = 0.31f;
    public const float HipSide = 0.12f;

    static readonly Color White = Color.white;

    public static readonly Mesh pelvis = new MeshBuilder().AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.44f, 0.18f, 0.28f), White).Build("Figure.Pelvis");

    public static readonly Mesh torso = new MeshBuilder()
        .AddCylinder(Matrix4x4.CreateScale(1f, 1f, 0.68f) * Matrix4x4.CreateTranslation(0f, 0.26f, 0f), 0.25f, 0.52f, 8, White)
        .Build("Figure.Torso");

    public static readonly Mesh head = new MeshBuilder().AddSphere(new Vector3(0f, 0.2f, 0f), 0.25f, White, 12, 8).Build("Figure.Head");

    public static readonly Mesh hair = new MeshBuilder()
        .AddSphere(Matrix4x4.CreateScale(1f, 0.78f, 1f) * Matrix4x4.CreateTranslation(0f, 0.28f, -0.06f), 0.262f, White, 12, 8)
        .Build("Figure.Hair");

    /// <summary>Hair cut to sit inside every hat: a full head of hair would poke through the crown.</summary>
    public static readonly Mesh hairUnderHat = new MeshBuilder()
        .AddSphere(Matrix4x4.CreateScale(1f, 0.78f, 1f) * Matrix4x4.CreateTranslation(0f, 0.22f, -0.06f), 0.255f, White, 12, 8)
        .Build("Figure.HairUnderHat");

    // Eyes sit high on the face and stand slightly proud of it: the camera looks down at 52°, and anything lower
    // hides under a fringe or a brim.
    public static readonly Mesh eyes = new MeshBuilder()
        .AddBox(new Vector3(-0.085f, 0.20f, 0.238f), new Vector3(0.055f, 0.085f, 0.04f), White)
        .AddBox(new Vector3(0.085f, 0.20f, 0.238f), new Vector3(0.055f, 0.085f, 0.04f), White)
        .Build("Figure.Eyes");

    public static readonly Mesh sleeve = new MeshBuilder().AddBox(new Vector3(0f, -0.19f, 0f), new Vector3(0.13f, 0.42f, 0.15f), White).Build("Figure.Sleeve");

    public static readonly Mesh hand = new MeshBuilder().AddSphere(new Vector3(0f, -0.45f, 0f), 0.085f, White, 8, 5).Build("Figure.Hand");

    public static readonly Mesh leg = new MeshBuilder().AddBox(new Vector3(0f, -0.29f, 0f), new Vector3(0.19f, 0.58f, 0.21f), White).Build("Figure.Leg");

    public static readonly Mesh shoe = new MeshBuilder().AddBox(new Vector3(0f, -0.64f, 0.04f), new Vector3(0.21f, 0.12f, 0.30f), White).Build("Figure.Shoe");

    public static readonly Mesh apron = new MeshBuilder().AddBox(new Vector3(0f, 0.12f, 0.185f), new Vector3(0.40f, 0.62f, 0.03f), White).Build("Figure.Apron");

    /// <summary>On the torso's back, below the shoulders: a pack with a lighter flap, clear of the carried stack in front.</summary>
    public static readonly Mesh backpack = new MeshBuilder()
        .AddBox(new Vector3(0f, 0.26f, -0.235f), new Vector3(0.36f, 0.40f, 0.17f), White)
        .AddBox(new Vector3(0f, 0.42f, -0.245f), new Vector3(0.38f, 0.10f, 0.19f), new Color(1f, 1f, 0.85f))
        .AddBox(new Vector3(0f, 0.16f, -0.33f), new Vector3(0.24f, 0.14f, 0.04f), new Color(0.85f, 0.85f, 0.85f))
        .Build("Figure.Backpack");

    // Brims are short and high for the same reason: from above, a long brim covers the eyes.
    public static readonly Mesh cap = new MeshBuilder()
        .AddSphere(Matrix4x4.CreateScale(1f, 0.62f, 1f) * Matrix4x4.CreateTranslation(0f, 0.33f, -0.02f), 0.285f, White, 12, 6)
        .AddBox(new Vector3(0f, 0.37f, 0.285f), new Vector3(0.30f, 0.03f, 0.13f), White)
        .Build("Figure.Cap");

    public static readonly Mesh hardHat = new MeshBuilder()
        .AddSphere(Matrix4x4.CreateScale(1f, 0.65f, 1f) * Matrix4x4.CreateTranslation(0f, 0.33f, 0f), 0.295f, White, 12, 6)
        .AddCylinder(new Vector3(0f, 0.32f, 0f), 0.31f, 0.03f, 12, White)
        .AddBox(new Vector3(0f, 0.52f, 0f), new Vector3(0.06f, 0.05f, 0.42f), White)
        .Build("Figure.HardHat");

    public static readonly Mesh topHat = new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0.44f, 0f), 0.28f, 0.03f, 12, White)
        .AddCylinder(new Vector3(0f, 0.62f, 0f), 0.18f, 0.34f, 12, White)
        .Build("Figure.TopHat");

    public static readonly Mesh beanie = new MeshBuilder()
        .AddSphere(Matrix4x4.CreateScale(1f, 0.72f, 1f) * Matrix4x4.CreateTranslation(0f, 0.32f, -0.02f), 0.28f, White, 12, 6)
        .AddSphere(new Vector3(0f, 0.55f, -0.02f), 0.075f, White, 8, 5)
        .Build("Figure.Beanie");

    public static readonly Mesh cowboy = new MeshBuilder()
        .AddCylinder(Matrix4x4.CreateScale(1f, 1f, 0.85f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0f), 0.42f, 0.03f, 14, White)
        .AddCylinder(new Vector3(0f, 0.52f, 0f), 0.2f, 0.22f, 12, White)
        .AddCylinder(new Vector3(0f, 0.44f, 0f), 0.205f, 0.05f, 12, new Color(0.45f, 0.3f, 0.2f))
        .Build("Figure.Cowboy");

    public static readonly Mesh wizard = new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0.4f, 0f), 0.36f, 0.03f, 14, White)
        .AddCone(Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0f), 0.24f, 0.6f, 12, White)
        .AddSphere(new Vector3(0.05f, 0.62f, 0.15f), 0.04f, new Color(1f, 0.85f, 0.25f), 6, 4)
        .AddSphere(new Vector3(-0.1f, 0.5f, 0.2f), 0.035f, new Color(1f, 0.85f, 0.25f), 6, 4)
        .Build("Figure.Wizard");

    public static readonly Mesh crown = BuildCrown();

    public static readonly Mesh party = new MeshBuilder()
        .AddCone(Matrix4x4.CreateRotationZ(0.15f) * Matrix4x4.CreateTranslation(0.04f, 0.38f, 0f), 0.15f, 0.4f, 10, White)
        .AddSphere(new Vector3(0.1f, 0.8f, 0f), 0.06f, new Color(1f, 1f, 1f), 8, 5)
        .AddCylinder(Matrix4x4.CreateRotationZ(0.15f) * Matrix4x4.CreateTranslation(0.055f, 0.5f, 0f), 0.12f, 0.05f, 10, new Color(0.3f, 0.75f, 0.95f))
        .Build("Figure.Party");

    static Mesh BuildCrown()
    {
        var b = new MeshBuilder().AddCylinder(new Vector3(0f, 0.45f, 0f), 0.22f, 0.12f, 12, White);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Sin(a) * 0.19f, 0.51f, MathF.Cos(a) * 0.19f);
            b.AddCone(at, 0.06f, 0.14f, 4, White);
            b.AddSphere(at + new Vector3(0f, -0.03f, 0f) + Vector3.Normalize(at with { Y = 0f }) * 0.035f, 0.028f, new Color(0.9f, 0.2f, 0.3f), 6, 4);
        }
        return b.Build("Figure.Crown");
    }

    public static Mesh? HatMesh(FigureHat hat) => hat switch
    {
        FigureHat.Cap => cap,
        FigureHat.HardHat => hardHat,
        FigureHat.TopHat => topHat,
        FigureHat.Beanie => beanie,
        FigureHat.Cowboy => cowboy,
        FigureHat.Wizard => wizard,
        FigureHat.Crown => crown,
        FigureHat.Party => party,
        _ => null,
    };

    /// <summary>Round glasses in front of the eyes (on the head's joint), dark lenses in the tint's frame.</summary>
    public static readonly Mesh glasses = new MeshBuilder()
        .AddBox(new Vector3(-0.09f, 0.2f, 0.262f), new Vector3(0.13f, 0.11f, 0.025f), White)
        .AddBox(new Vector3(0.09f, 0.2f, 0.262f), new Vector3(0.13f, 0.11f, 0.025f), White)
        .AddBox(new Vector3(-0.09f, 0.2f, 0.27f), new Vector3(0.1f, 0.08f, 0.02f), new Color(0.1f, 0.1f, 0.15f))
        .AddBox(new Vector3(0.09f, 0.2f, 0.27f), new Vector3(0.1f, 0.08f, 0.02f), new Color(0.1f, 0.1f, 0.15f))
        .AddBox(new Vector3(0f, 0.21f, 0.262f), new Vector3(0.06f, 0.025f, 0.02f), White)
        .Build("Figure.Glasses");

    /// <summary>A scarf round the neck with its end hanging down the front (on the torso's joint).</summary>
    public static readonly Mesh scarf = new MeshBuilder()
        .AddCylinder(Matrix4x4.CreateScale(1f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.5f, 0f), 0.2f, 0.09f, 10, White)
        .AddBox(new Vector3(0.08f, 0.34f, 0.17f), new Vector3(0.09f, 0.26f, 0.03f), White)
        .Build("Figure.Scarf");

    /// <summary>A cape from the shoulders down the back, flaring a little (on the torso's joint).</summary>
    public static readonly Mesh cape = new MeshBuilder()
        .AddBox(Matrix4x4.CreateRotationX(0.12f) * Matrix4x4.CreateTranslation(0f, 0.14f, -0.22f), new Vector3(0.5f, 0.72f, 0.03f), White)
        .AddBox(new Vector3(0f, 0.5f, -0.12f), new Vector3(0.46f, 0.05f, 0.22f), White)
        .Build("Figure.Cape");

    public static readonly Mesh bowtie = new MeshBuilder()
        .AddBox(Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.05f, 0.46f, 0.175f), new Vector3(0.09f, 0.07f, 0.03f), White)
        .AddBox(Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.05f, 0.46f, 0.175f), new Vector3(0.09f, 0.07f, 0.03f), White)
        .AddBox(new Vector3(0f, 0.46f, 0.185f), new Vector3(0.035f, 0.04f, 0.03f), White)
        .Build("Figure.Bowtie");

    public static Mesh? AccessoryMesh(FigureAccessory accessory) => accessory switch
    {
        FigureAccessory.Glasses => glasses,
        FigureAccessory.Scarf => scarf,
        FigureAccessory.Cape => cape,
        FigureAccessory.Bowtie => bowtie,
        _ => null,
    };

    /// <summary>Glasses sit on the head's joint; everything else on the torso's.</summary>
    public static bool OnFace(FigureAccessory accessory) => accessory == FigureAccessory.Glasses;
}
