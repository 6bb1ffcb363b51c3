using System.Collections.Concurrent;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// The pets: one low-poly animal per <see cref="PetType"/>, each one mesh with its colours baked in, about knee-high
/// to the player (0.6 to 1.1 units), facing +Z and standing on its origin. Each is told apart from the others at the
/// factory camera's distance by its outline first (a cat's pointed ears, a rabbit's long ones, a turtle's domed
/// shell, a sheep's woolly puffs, a cow's horns and patches, a sea lion's upright neck, a flamingo's stilt legs, a
/// deer's antlers, an alpaca's long neck and saddle blanket, a bat's spread wings) and by its colour second. The
/// meshes are immutable and built once per process.
/// </summary>
public static class PetModels
{
    static readonly ConcurrentDictionary<PetType, Mesh> s_meshes = new();
    static readonly Color Eye = Color.FromHex("#2B2233");
    static readonly Color EyeShine = Color.FromHex("#FFFFFF");
    static readonly Color Nose = Color.FromHex("#3A2A2A");

    /// <summary>The pet's mesh; <see cref="PetType.None"/> has none.</summary>
    public static Mesh? Mesh(PetType pet) => pet == PetType.None || !Enum.IsDefined(pet) ? null : s_meshes.GetOrAdd(pet, Build);

    static Mesh Build(PetType pet)
    {
        var b = new MeshBuilder();
        switch (pet)
        {
            case PetType.Cat:
                // Orange tabby: stripes across the back, pointed ears, a tail raised high.
                Quadruped(b, "#F39C4A", "#FFE3C2", bodyY: 0.33f, bodySize: new Vector3(0.4f, 0.32f, 0.6f), legH: 0.2f);
                for (int i = 0; i < 3; i++)
                    b.AddSphere(Matrix4x4.CreateScale(1f, 0.3f, 0.35f) * Matrix4x4.CreateTranslation(0f, 0.43f, -0.17f + i * 0.13f), 0.17f, C("#C8691E"), 10, 4);
                Head(b, "#F39C4A", 0.2f, new Vector3(0f, 0.58f, 0.3f));
                b.AddBox(new Vector3(0f, 0.52f, 0.47f), new Vector3(0.14f, 0.08f, 0.05f), C("#FFE3C2"));
                Ear(b, new Vector3(-0.11f, 0.74f, 0.3f), 0.07f, 0.15f, "#F39C4A");
                Ear(b, new Vector3(0.11f, 0.74f, 0.3f), 0.07f, 0.15f, "#F39C4A");
                // The tail curls up from the rump: a leg back, then a tip up.
                b.AddBox(Matrix4x4.CreateRotationX(-1.0f) * Matrix4x4.CreateTranslation(0f, 0.4f, -0.4f), new Vector3(0.07f, 0.22f, 0.07f), C("#F39C4A"));
                b.AddBox(Matrix4x4.CreateRotationX(-0.2f) * Matrix4x4.CreateTranslation(0f, 0.56f, -0.5f), new Vector3(0.07f, 0.2f, 0.07f), C("#C8691E"));
                break;
            case PetType.Dog:
                // Brown pup with a cream muzzle, floppy dark ears, a red collar and a wagging tail.
                Quadruped(b, "#A0693C", "#F2E0C8", bodyY: 0.36f, bodySize: new Vector3(0.42f, 0.34f, 0.66f), legH: 0.22f);
                Head(b, "#A0693C", 0.22f, new Vector3(0f, 0.62f, 0.32f));
                b.AddBox(new Vector3(0f, 0.56f, 0.52f), new Vector3(0.16f, 0.12f, 0.14f), C("#F2E0C8"));
                b.AddBox(new Vector3(0f, 0.6f, 0.6f), new Vector3(0.07f, 0.05f, 0.03f), Nose);
                b.AddBox(Matrix4x4.CreateRotationZ(0.2f) * Matrix4x4.CreateTranslation(-0.21f, 0.6f, 0.28f), new Vector3(0.07f, 0.22f, 0.14f), C("#5C3A1E"));
                b.AddBox(Matrix4x4.CreateRotationZ(-0.2f) * Matrix4x4.CreateTranslation(0.21f, 0.6f, 0.28f), new Vector3(0.07f, 0.22f, 0.14f), C("#5C3A1E"));
                b.AddCylinder(Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, 0.47f, 0.24f), 0.14f, 0.05f, 10, C("#E5533D"));
                b.AddBox(Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0f, 0.46f, -0.4f), new Vector3(0.08f, 0.22f, 0.08f), C("#A0693C"));
                break;
            case PetType.Rabbit:
                // White bunny, sitting up, with tall pink-lined ears and a round tail.
                b.AddSphere(Matrix4x4.CreateScale(0.9f, 0.9f, 1.1f) * Matrix4x4.CreateTranslation(0f, 0.26f, -0.02f), 0.24f, C("#F7F7F7"), 12, 7);
                Head(b, "#F7F7F7", 0.18f, new Vector3(0f, 0.5f, 0.16f));
                b.AddBox(new Vector3(0f, 0.46f, 0.33f), new Vector3(0.05f, 0.04f, 0.03f), C("#F48FB1"));
                for (int s = -1; s <= 1; s += 2)
                {
                    var ear = Matrix4x4.CreateRotationZ(-0.15f * s) * Matrix4x4.CreateTranslation(0.07f * s, 0.8f, 0.12f);
                    b.AddBox(ear, new Vector3(0.08f, 0.36f, 0.05f), C("#F7F7F7"));
                    b.AddBox(Matrix4x4.CreateTranslation(0f, 0f, 0.02f) * ear, new Vector3(0.045f, 0.28f, 0.02f), C("#F8B8D0"));
                    b.AddBox(new Vector3(0.1f * s, 0.05f, 0.12f), new Vector3(0.09f, 0.1f, 0.18f), C("#F7F7F7"));
                }
                b.AddSphere(new Vector3(0f, 0.24f, -0.28f), 0.08f, C("#FFFFFF"), 8, 5);
                break;
            case PetType.Turtle:
                // Low and wide: a domed green shell with darker plates over a yellow rim, a little head poking out.
                b.AddSphere(Matrix4x4.CreateScale(1f, 0.6f, 1.15f) * Matrix4x4.CreateTranslation(0f, 0.16f, 0f), 0.36f, C("#3E8E41"), 12, 7);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    b.AddSphere(Matrix4x4.CreateScale(1f, 0.35f, 1f) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.2f, 0.31f, MathF.Cos(a) * 0.23f), 0.09f, C("#2E6B31"), 8, 4);
                }
                b.AddSphere(Matrix4x4.CreateScale(1f, 0.4f, 1f) * Matrix4x4.CreateTranslation(0f, 0.38f, 0f), 0.1f, C("#2E6B31"), 8, 4);
                b.AddCylinder(Matrix4x4.CreateScale(1f, 1f, 1.15f) * Matrix4x4.CreateTranslation(0f, 0.12f, 0f), 0.37f, 0.05f, 14, C("#D9C75A"));
                Head(b, "#9CCC65", 0.13f, new Vector3(0f, 0.2f, 0.5f));
                for (int i = 0; i < 4; i++)
                    b.AddBox(new Vector3(i % 2 == 0 ? -0.27f : 0.27f, 0.05f, i < 2 ? 0.24f : -0.24f), new Vector3(0.13f, 0.1f, 0.15f), C("#9CCC65"));
                break;
            case PetType.Sheep:
                // A cloud of white wool on black legs, with a black face and ears.
                for (int i = 0; i < 3; i++)
                for (int s = -1; s <= 1; s += 2)
                    b.AddSphere(new Vector3(0.11f * s, 0.46f + (i == 1 ? 0.06f : 0f), -0.2f + i * 0.2f), 0.19f, C("#FFFFFF"), 10, 6);
                b.AddSphere(new Vector3(0f, 0.58f, 0f), 0.18f, C("#F4F4EC"), 10, 6);
                Legs(b, "#2E2E2E", 0.3f, 0.14f, 0.22f);
                Head(b, "#2E2E2E", 0.15f, new Vector3(0f, 0.6f, 0.38f), eyeColor: EyeShine);
                b.AddSphere(new Vector3(0f, 0.75f, 0.34f), 0.1f, C("#FFFFFF"), 8, 5);
                b.AddBox(new Vector3(-0.17f, 0.62f, 0.36f), new Vector3(0.12f, 0.05f, 0.07f), C("#2E2E2E"));
                b.AddBox(new Vector3(0.17f, 0.62f, 0.36f), new Vector3(0.12f, 0.05f, 0.07f), C("#2E2E2E"));
                break;
            case PetType.Cow:
                // Black-and-white calf with a pink muzzle, little horns and a bell.
                Quadruped(b, "#FFFFFF", "#FFFFFF", bodyY: 0.42f, bodySize: new Vector3(0.4f, 0.32f, 0.64f), legH: 0.28f);
                // Patches hug the body: flattened spheres set half into its surface.
                b.AddSphere(Matrix4x4.CreateScale(0.45f, 1f, 1.3f) * Matrix4x4.CreateTranslation(0.16f, 0.45f, 0.06f), 0.1f, C("#2B2B2B"), 10, 6);
                b.AddSphere(Matrix4x4.CreateScale(0.45f, 1f, 1.2f) * Matrix4x4.CreateTranslation(-0.16f, 0.44f, -0.14f), 0.1f, C("#2B2B2B"), 10, 6);
                b.AddSphere(Matrix4x4.CreateScale(1.2f, 0.35f, 1.3f) * Matrix4x4.CreateTranslation(0.02f, 0.565f, -0.02f), 0.09f, C("#2B2B2B"), 10, 6);
                Head(b, "#FFFFFF", 0.22f, new Vector3(0f, 0.7f, 0.38f));
                b.AddBox(new Vector3(0f, 0.62f, 0.56f), new Vector3(0.24f, 0.14f, 0.1f), C("#F8B8C8"));
                b.AddCone(new Vector3(-0.13f, 0.9f, 0.36f), 0.04f, 0.12f, 6, C("#E8DCC0"));
                b.AddCone(new Vector3(0.13f, 0.9f, 0.36f), 0.04f, 0.12f, 6, C("#E8DCC0"));
                b.AddBox(new Vector3(-0.24f, 0.78f, 0.34f), new Vector3(0.12f, 0.05f, 0.08f), C("#2B2B2B"));
                b.AddBox(new Vector3(0.24f, 0.78f, 0.34f), new Vector3(0.12f, 0.05f, 0.08f), C("#2B2B2B"));
                b.AddSphere(new Vector3(0f, 0.46f, 0.4f), 0.06f, C("#FFC83D"), 8, 5);
                break;
            case PetType.SeaLion:
                // Grey-blue and sleek, propped up on its front flippers with its nose in the air and a ball on it.
                b.AddSphere(Matrix4x4.CreateScale(0.8f, 0.6f, 1.4f) * Matrix4x4.CreateTranslation(0f, 0.16f, -0.1f), 0.3f, C("#5D7286"), 12, 7);
                b.AddCylinder(Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0f, 0.42f, 0.16f), 0.15f, 0.42f, 10, C("#5D7286"));
                b.AddBox(new Vector3(0f, 0.36f, 0.28f), new Vector3(0.16f, 0.3f, 0.04f), C("#8EA3B5"));
                Head(b, "#5D7286", 0.15f, new Vector3(0f, 0.68f, 0.26f));
                b.AddBox(new Vector3(0f, 0.65f, 0.42f), new Vector3(0.1f, 0.07f, 0.08f), C("#3F4F5E"));
                b.AddBox(Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(-0.22f, 0.04f, 0.22f), new Vector3(0.22f, 0.05f, 0.13f), C("#3F4F5E"));
                b.AddBox(Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateTranslation(0.22f, 0.04f, 0.22f), new Vector3(0.22f, 0.05f, 0.13f), C("#3F4F5E"));
                b.AddBox(new Vector3(0f, 0.05f, -0.5f), new Vector3(0.3f, 0.04f, 0.12f), C("#3F4F5E"));
                b.AddSphere(new Vector3(0f, 0.92f, 0.28f), 0.1f, C("#E5533D"), 10, 6);
                b.AddCylinder(new Vector3(0f, 0.92f, 0.28f), 0.102f, 0.05f, 10, C("#FFD23F"));
                break;
            case PetType.Flamingo:
                // Pink on stilts: thin legs with knees, a round body, an S-bent neck and a black-tipped beak.
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(new Vector3(0.06f * s, 0.2f, 0f), new Vector3(0.035f, 0.4f, 0.035f), C("#E8739A"));
                    b.AddBox(new Vector3(0.06f * s, 0.01f, 0.05f), new Vector3(0.08f, 0.02f, 0.12f), C("#E8739A"));
                }
                b.AddSphere(Matrix4x4.CreateScale(0.8f, 0.7f, 1.25f) * Matrix4x4.CreateTranslation(0f, 0.52f, -0.05f), 0.22f, C("#FF8FB1"), 12, 7);
                b.AddBox(Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, 0.58f, -0.27f), new Vector3(0.14f, 0.04f, 0.16f), C("#E8739A"));
                b.AddCylinder(Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0f, 0.72f, 0.12f), 0.045f, 0.26f, 8, C("#FF8FB1"));
                b.AddCylinder(Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0f, 0.92f, 0.1f), 0.045f, 0.22f, 8, C("#FF8FB1"));
                Head(b, "#FF8FB1", 0.1f, new Vector3(0f, 1.04f, 0.13f));
                b.AddBox(Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, 1.0f, 0.26f), new Vector3(0.05f, 0.05f, 0.12f), C("#F6E7D8"));
                b.AddBox(Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0f, 0.96f, 0.32f), new Vector3(0.05f, 0.05f, 0.06f), C("#2B2B2B"));
                break;
            case PetType.Deer:
                // A fawn with white spots on its back, a white tail patch and branched antlers.
                Quadruped(b, "#B07A4A", "#F2E0C8", bodyY: 0.46f, bodySize: new Vector3(0.3f, 0.26f, 0.56f), legH: 0.36f, legWidth: 0.075f);
                for (int i = 0; i < 4; i++)
                    b.AddSphere(new Vector3(i % 2 == 0 ? -0.08f : 0.09f, 0.59f, -0.15f + i * 0.1f), 0.035f, C("#FFF4E0"), 6, 4);
                b.AddBox(new Vector3(0f, 0.55f, 0.24f), new Vector3(0.14f, 0.26f, 0.14f), C("#B07A4A"));
                Head(b, "#B07A4A", 0.17f, new Vector3(0f, 0.76f, 0.32f));
                b.AddBox(new Vector3(0f, 0.71f, 0.47f), new Vector3(0.1f, 0.08f, 0.08f), C("#7A5230"));
                b.AddBox(new Vector3(0f, 0.52f, -0.3f), new Vector3(0.1f, 0.1f, 0.05f), C("#FFFFFF"));
                for (int s = -1; s <= 1; s += 2)
                {
                    b.AddBox(Matrix4x4.CreateRotationZ(-0.25f * s) * Matrix4x4.CreateTranslation(0.1f * s, 1.0f, 0.3f), new Vector3(0.035f, 0.3f, 0.035f), C("#6B4A2A"));
                    b.AddBox(Matrix4x4.CreateRotationZ(-0.9f * s) * Matrix4x4.CreateTranslation(0.18f * s, 1.04f, 0.3f), new Vector3(0.03f, 0.14f, 0.03f), C("#6B4A2A"));
                    b.AddBox(Matrix4x4.CreateRotationZ(0.5f * s) * Matrix4x4.CreateTranslation(0.1f * s, 1.1f, 0.3f), new Vector3(0.03f, 0.12f, 0.03f), C("#6B4A2A"));
                    b.AddBox(new Vector3(0.18f * s, 0.84f, 0.3f), new Vector3(0.1f, 0.05f, 0.05f), C("#B07A4A"));
                }
                break;
            case PetType.Alpaca:
                // Cream and fluffy with a long upright neck, a woolly top-knot and a bright striped blanket.
                Quadruped(b, "#F1E3C6", "#F1E3C6", bodyY: 0.5f, bodySize: new Vector3(0.42f, 0.36f, 0.6f), legH: 0.34f);
                b.AddBox(new Vector3(0f, 0.66f, -0.02f), new Vector3(0.36f, 0.05f, 0.3f), C("#E5533D"));
                b.AddBox(new Vector3(0f, 0.68f, -0.02f), new Vector3(0.365f, 0.03f, 0.09f), C("#FFD23F"));
                b.AddBox(new Vector3(0f, 0.665f, -0.02f), new Vector3(0.37f, 0.02f, 0.18f), C("#3CB4E6"));
                for (int s = -1; s <= 1; s += 2)
                    b.AddBox(new Vector3(0.185f * s, 0.58f, -0.02f), new Vector3(0.03f, 0.16f, 0.3f), C("#E5533D"));
                b.AddBox(new Vector3(0f, 0.82f, 0.22f), new Vector3(0.17f, 0.46f, 0.17f), C("#F1E3C6"));
                Head(b, "#F1E3C6", 0.14f, new Vector3(0f, 1.06f, 0.27f));
                b.AddSphere(new Vector3(0f, 1.18f, 0.24f), 0.1f, C("#FFFFFF"), 8, 5);
                b.AddBox(new Vector3(0f, 1.02f, 0.4f), new Vector3(0.1f, 0.08f, 0.06f), C("#D8C5A0"));
                Ear(b, new Vector3(-0.08f, 1.2f, 0.27f), 0.035f, 0.12f, "#F1E3C6");
                Ear(b, new Vector3(0.08f, 1.2f, 0.27f), 0.035f, 0.12f, "#F1E3C6");
                break;
            case PetType.Bat:
                // Purple, hovering over its shadow, with wide bat wings spread and pointed ears.
                b.AddSphere(Matrix4x4.CreateScale(0.85f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f), 0.17f, C("#5E3A8C"), 10, 6);
                Head(b, "#5E3A8C", 0.14f, new Vector3(0f, 0.84f, 0.04f), eyeColor: C("#FFD23F"));
                Ear(b, new Vector3(-0.08f, 0.96f, 0.04f), 0.045f, 0.14f, "#5E3A8C");
                Ear(b, new Vector3(0.08f, 0.96f, 0.04f), 0.045f, 0.14f, "#5E3A8C");
                for (int s = -1; s <= 1; s += 2)
                {
                    var wing = Matrix4x4.CreateRotationZ(-0.3f * s) * Matrix4x4.CreateTranslation(0.3f * s, 0.66f, -0.02f);
                    b.AddBox(wing, new Vector3(0.4f, 0.2f, 0.025f), C("#3B2459"));
                    b.AddBox(Matrix4x4.CreateRotationZ(0.3f * s) * Matrix4x4.CreateTranslation(0.42f * s, 0.6f, -0.02f), new Vector3(0.22f, 0.2f, 0.025f), C("#3B2459"));
                    b.AddCone(new Vector3(0.5f * s, 0.48f, -0.02f), 0.05f, 0.1f, 4, C("#3B2459"));
                }
                b.AddCylinder(new Vector3(0f, 0.005f, 0f), 0.2f, 0.01f, 12, C("#3B2459"));
                break;
        }
        return b.Build("Pet." + pet);
    }

    static Color C(string hex) => Color.FromHex(hex);

    /// <summary>An oval body over four legs of <paramref name="legH"/>, with the belly in its own colour.</summary>
    static void Quadruped(MeshBuilder b, string body, string belly, float bodyY, Vector3 bodySize, float legH, float legWidth = 0.11f)
    {
        b.AddSphere(Matrix4x4.CreateScale(bodySize.X, bodySize.Y, bodySize.Z) * Matrix4x4.CreateTranslation(0f, bodyY, 0f), 0.5f, C(body), 12, 7);
        b.AddSphere(Matrix4x4.CreateScale(bodySize.X * 0.8f, bodySize.Y * 0.6f, bodySize.Z * 0.8f) * Matrix4x4.CreateTranslation(0f, bodyY - bodySize.Y * 0.22f, 0f), 0.5f, C(belly), 10, 6);
        Legs(b, body, legH, bodySize.X * 0.3f, bodySize.Z * 0.32f, legWidth);
    }

    static void Legs(MeshBuilder b, string color, float height, float side, float along, float width = 0.11f)
    {
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(i % 2 == 0 ? -side : side, height * 0.5f, i < 2 ? along : -along), new Vector3(width, height, width), C(color));
    }

    static void Ear(MeshBuilder b, Vector3 at, float radius, float height, string color) => b.AddCone(at, radius, height, 4, C(color));

    static void Head(MeshBuilder b, string color, float radius, Vector3 at, Color? eyeColor = null)
    {
        b.AddSphere(at, radius, C(color), 12, 7);
        var eye = eyeColor ?? Eye;
        // Big eyes set high and proud of the face: the camera looks down, and they are what makes it a pet.
        b.AddBox(at + new Vector3(-radius * 0.42f, radius * 0.22f, radius * 0.9f), new Vector3(radius * 0.26f, radius * 0.34f, 0.04f), eye);
        b.AddBox(at + new Vector3(radius * 0.42f, radius * 0.22f, radius * 0.9f), new Vector3(radius * 0.26f, radius * 0.34f, 0.04f), eye);
        b.AddBox(at + new Vector3(0f, -radius * 0.15f, radius * 0.98f), new Vector3(radius * 0.25f, radius * 0.18f, 0.03f), Nose);
    }
}

/// <summary>
/// Moves a pet's model from its animator's float "Walk" (the pet's speed): standing, it breathes with a slow bob;
/// walking, it hops along with a quicker, higher bounce and a little waddle, faster the faster it goes. The model is
/// one mesh, so only the model's own transform moves.
/// </summary>
public sealed class PetPose : Component, IPoseDriver
{
    public static readonly int Walk = AnimatorHash.StringToHash("Walk");

    public Animator? animator;

    /// <summary>Hops lift the pet this high at full speed; a bat flies, so its bob is larger and never touches down.</summary>
    public float hopHeight = 0.12f;
    public float idleBobHeight = 0.025f;
    public bool flies;

    float _time;
    float _walk;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => animator?.AddDriver(this);

    protected override void OnDisable() => animator?.RemoveDriver(this);

    public void ApplyPose(Animator anim, float deltaSeconds)
    {
        _time += deltaSeconds;
        float speed = anim.GetFloat(Walk);
        float target = Math.Clamp(speed / 4f, 0f, 1f);
        // Eased, so starting and stopping blend instead of snapping.
        _walk += (target - _walk) * MathX.Clamp01(deltaSeconds * 8f);

        float idle = (MathF.Sin(_time * 2.4f) * 0.5f + 0.5f) * idleBobHeight;
        float hopPhase = _time * (7f + 5f * _walk);
        float hop = MathF.Abs(MathF.Sin(hopPhase)) * hopHeight * _walk;
        float lift = flies ? 0.08f + MathF.Sin(_time * 5f) * 0.05f + hop * 0.5f : idle * (1f - _walk) + hop;
        float roll = MathF.Sin(hopPhase) * 0.12f * _walk;
        float pitch = -0.08f * _walk;
        transform.localPosition = new Vector3(0f, lift, 0f);
        transform.localRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
    }
}
