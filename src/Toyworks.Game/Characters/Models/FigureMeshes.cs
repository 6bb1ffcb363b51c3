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

    public static Mesh? HatMesh(FigureHat hat) => hat switch
    {
        FigureHat.Cap => cap,
        FigureHat.HardHat => hardHat,
        FigureHat.TopHat => topHat,
        FigureHat.Beanie => beanie,
        _ => null,
    };
}
