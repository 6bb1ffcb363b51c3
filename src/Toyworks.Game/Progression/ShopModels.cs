using System.Collections.Concurrent;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Models;

namespace Toyworks.Game.Progression;

/// <summary>
/// What the shop shows for each pet and skin: the mesh its icon is pictured from and the model its preview stands on
/// the plinth. Until the pets and skins have models of their own, every pet is a little low-poly animal in its own
/// colours and every skin is the player's figure in its own outfit; the pets feature replaces
/// <see cref="petMesh"/> and <see cref="skinLook"/> (before <see cref="ShopIcons.Register"/> runs at start) and the
/// shop's icons and previews follow.
/// </summary>
public sealed class ShopModels
{
    /// <summary>The models of a running world; made with the placeholders on first use.</summary>
    public static ShopModels Of(World world) => world.Local<ShopModels>();

    /// <summary>The mesh of a pet, facing +Z and standing on its origin; <see cref="PetType.None"/> has none.</summary>
    public Func<PetType, Mesh?> petMesh = PlaceholderPets.Mesh;

    /// <summary>The player's look wearing a skin; <see cref="Skin.None"/> is the player's own look.</summary>
    public Func<Skin, FigureLook> skinLook = PlaceholderSkins.Look;
}

/// <summary>The stand-in outfits: the player's figure with each skin's own shirt, trousers and headwear.</summary>
public static class PlaceholderSkins
{
    // Columns: shirt, trousers, hat, hat colour, backpack colour. One row per skin, Skin1 first.
    static readonly (string shirt, string pants, FigureHat hat, string hatColor, string pack)[] s_outfits =
    {
        ("#3CB4E6", "#24456E", FigureHat.Cap, "#FFFFFF", "#F5A623"),
        ("#8BD346", "#3E5C2B", FigureHat.Beanie, "#2F7D32", "#FFFFFF"),
        ("#FFD23F", "#5B3A29", FigureHat.Cap, "#E74C3C", "#2D4F8B"),
        ("#B39DDB", "#3A2D5C", FigureHat.Beanie, "#FF8FB1", "#FFD23F"),
        ("#FFFFFF", "#1E1E28", FigureHat.TopHat, "#1E1E28", "#C0392B"),
        ("#FF8FB1", "#7A2E4A", FigureHat.Cap, "#FFFFFF", "#7FD1AE"),
        ("#2E2E3A", "#2E2E3A", FigureHat.Beanie, "#E5533D", "#E5533D"),
        ("#F4C542", "#F4C542", FigureHat.TopHat, "#B8860B", "#FFFFFF"),
        ("#4DB6AC", "#1D4E49", FigureHat.None, "#000000", "#FF7A7A"),
        ("#E5533D", "#FFFFFF", FigureHat.Cap, "#FFD23F", "#3CB4E6"),
    };

    public static FigureLook Look(Skin skin)
    {
        var player = FigureLook.Player;
        int i = (int)skin - 1;
        if (i < 0 || i >= s_outfits.Length) return player;
        var o = s_outfits[i];
        return player with
        {
            shirt = Color.FromHex(o.shirt),
            pants = Color.FromHex(o.pants),
            hat = o.hat,
            hatColor = Color.FromHex(o.hatColor),
            backpackColor = Color.FromHex(o.pack),
        };
    }
}

/// <summary>
/// The stand-in pets: each a few coloured boxes, spheres and cones on four (or two) legs, in its animal's colours and
/// with the one feature that tells it apart (a cat's pointed ears, a rabbit's long ones, a turtle's shell, a deer's
/// antlers, a flamingo's long neck, a bat's wings). About 0.8 units tall, facing +Z. Built once per process.
/// </summary>
public static class PlaceholderPets
{
    static readonly ConcurrentDictionary<PetType, Mesh> s_meshes = new();
    static readonly Color Eye = Color.FromHex("#2B2233");
    static readonly Color Nose = Color.FromHex("#3A2A2A");

    public static Mesh? Mesh(PetType pet) => pet == PetType.None ? null : s_meshes.GetOrAdd(pet, Build);

    static Mesh Build(PetType pet)
    {
        var b = new MeshBuilder();
        switch (pet)
        {
            case PetType.Cat:
                FourLegs(b, "#F39C4A", "#F39C4A", 0.5f, 0.30f, 0.30f);
                Head(b, "#F39C4A", 0.24f, new Vector3(0f, 0.58f, 0.30f));
                b.AddCone(new Vector3(-0.12f, 0.76f, 0.30f), 0.07f, 0.16f, 4, C("#F39C4A"));
                b.AddCone(new Vector3(0.12f, 0.76f, 0.30f), 0.07f, 0.16f, 4, C("#F39C4A"));
                Tail(b, "#D9822B", 0.45f);
                break;
            case PetType.Dog:
                FourLegs(b, "#A0693C", "#F2E0C8", 0.55f, 0.32f, 0.32f);
                Head(b, "#A0693C", 0.25f, new Vector3(0f, 0.6f, 0.32f));
                b.AddBox(new Vector3(-0.2f, 0.58f, 0.28f), new Vector3(0.07f, 0.2f, 0.12f), C("#5C3A1E"));
                b.AddBox(new Vector3(0.2f, 0.58f, 0.28f), new Vector3(0.07f, 0.2f, 0.12f), C("#5C3A1E"));
                b.AddBox(new Vector3(0f, 0.55f, 0.46f), new Vector3(0.14f, 0.1f, 0.1f), C("#F2E0C8"));
                Tail(b, "#A0693C", 0.5f);
                break;
            case PetType.Rabbit:
                FourLegs(b, "#F4F4F4", "#F4F4F4", 0.4f, 0.28f, 0.26f);
                Head(b, "#F4F4F4", 0.22f, new Vector3(0f, 0.52f, 0.22f));
                b.AddBox(new Vector3(-0.07f, 0.8f, 0.2f), new Vector3(0.07f, 0.32f, 0.05f), C("#F8C8D8"));
                b.AddBox(new Vector3(0.07f, 0.8f, 0.2f), new Vector3(0.07f, 0.32f, 0.05f), C("#F8C8D8"));
                b.AddSphere(new Vector3(0f, 0.32f, -0.24f), 0.08f, C("#FFFFFF"), 8, 5);
                break;
            case PetType.Turtle:
                b.AddSphere(Matrix4x4.CreateScale(1f, 0.55f, 1.15f) * Matrix4x4.CreateTranslation(0f, 0.18f, 0f), 0.34f, C("#3E8E41"), 10, 6);
                b.AddCylinder(new Vector3(0f, 0.12f, 0f), 0.36f, 0.05f, 10, C("#C9B458"));
                Head(b, "#9CCC65", 0.14f, new Vector3(0f, 0.2f, 0.44f));
                for (int i = 0; i < 4; i++)
                    b.AddBox(new Vector3(i % 2 == 0 ? -0.25f : 0.25f, 0.05f, i < 2 ? 0.22f : -0.22f), new Vector3(0.12f, 0.1f, 0.14f), C("#9CCC65"));
                break;
            case PetType.Sheep:
                FourLegs(b, "#FAFAF2", "#2E2E2E", 0.55f, 0.42f, 0.34f);
                for (int i = 0; i < 4; i++)
                    b.AddSphere(new Vector3(i % 2 == 0 ? -0.14f : 0.14f, 0.58f, i < 2 ? 0.12f : -0.12f), 0.17f, C("#FFFFFF"), 8, 5);
                Head(b, "#2E2E2E", 0.18f, new Vector3(0f, 0.58f, 0.36f));
                break;
            case PetType.Cow:
                FourLegs(b, "#FFFFFF", "#FFFFFF", 0.62f, 0.40f, 0.36f);
                b.AddBox(new Vector3(0.1f, 0.5f, 0.05f), new Vector3(0.42f, 0.2f, 0.25f), C("#2B2B2B"));
                b.AddBox(new Vector3(-0.12f, 0.42f, -0.18f), new Vector3(0.2f, 0.16f, 0.2f), C("#2B2B2B"));
                Head(b, "#FFFFFF", 0.25f, new Vector3(0f, 0.62f, 0.38f));
                b.AddBox(new Vector3(0f, 0.55f, 0.52f), new Vector3(0.2f, 0.12f, 0.08f), C("#F8B8C8"));
                b.AddCone(new Vector3(-0.14f, 0.8f, 0.36f), 0.04f, 0.12f, 5, C("#E8DCC0"));
                b.AddCone(new Vector3(0.14f, 0.8f, 0.36f), 0.04f, 0.12f, 5, C("#E8DCC0"));
                break;
            case PetType.SeaLion:
                b.AddSphere(Matrix4x4.CreateScale(0.8f, 0.7f, 1.4f) * Matrix4x4.CreateTranslation(0f, 0.2f, -0.05f), 0.3f, C("#5D6D7E"), 10, 6);
                b.AddCylinder(Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0f, 0.4f, 0.2f), 0.14f, 0.4f, 8, C("#5D6D7E"));
                Head(b, "#5D6D7E", 0.16f, new Vector3(0f, 0.66f, 0.32f));
                b.AddBox(new Vector3(-0.26f, 0.06f, 0.1f), new Vector3(0.22f, 0.04f, 0.12f), C("#46535F"));
                b.AddBox(new Vector3(0.26f, 0.06f, 0.1f), new Vector3(0.22f, 0.04f, 0.12f), C("#46535F"));
                b.AddSphere(new Vector3(0f, 0.86f, 0.32f), 0.09f, C("#E5533D"), 8, 5);
                break;
            case PetType.Flamingo:
                b.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.03f, 0.5f, 0.03f), C("#E8739A"));
                b.AddSphere(Matrix4x4.CreateScale(0.8f, 0.7f, 1.2f) * Matrix4x4.CreateTranslation(0f, 0.6f, -0.04f), 0.2f, C("#FF8FB1"), 10, 6);
                b.AddCylinder(new Vector3(0f, 0.82f, 0.12f), 0.04f, 0.4f, 6, C("#FF8FB1"));
                Head(b, "#FF8FB1", 0.1f, new Vector3(0f, 1.02f, 0.14f));
                b.AddCone(SiteTurn(90f, new Vector3(0f, 1.0f, 0.3f)), 0.04f, 0.12f, 5, C("#2B2B2B"));
                break;
            case PetType.Deer:
                FourLegs(b, "#B07A4A", "#F2E0C8", 0.62f, 0.28f, 0.30f);
                Head(b, "#B07A4A", 0.2f, new Vector3(0f, 0.74f, 0.3f));
                b.AddBox(new Vector3(-0.12f, 0.98f, 0.28f), new Vector3(0.04f, 0.26f, 0.04f), C("#6B4A2A"));
                b.AddBox(new Vector3(0.12f, 0.98f, 0.28f), new Vector3(0.04f, 0.26f, 0.04f), C("#6B4A2A"));
                b.AddBox(new Vector3(-0.18f, 1.05f, 0.28f), new Vector3(0.14f, 0.04f, 0.04f), C("#6B4A2A"));
                b.AddBox(new Vector3(0.18f, 1.05f, 0.28f), new Vector3(0.14f, 0.04f, 0.04f), C("#6B4A2A"));
                break;
            case PetType.Alpaca:
                FourLegs(b, "#F1E3C6", "#F1E3C6", 0.55f, 0.3f, 0.3f);
                b.AddBox(new Vector3(0f, 0.78f, 0.2f), new Vector3(0.16f, 0.4f, 0.16f), C("#F1E3C6"));
                Head(b, "#F1E3C6", 0.15f, new Vector3(0f, 1.02f, 0.24f));
                b.AddBox(new Vector3(0f, 0.6f, 0.0f), new Vector3(0.36f, 0.08f, 0.5f), C("#E5533D"));
                b.AddCone(new Vector3(-0.08f, 1.16f, 0.22f), 0.04f, 0.1f, 4, C("#F1E3C6"));
                b.AddCone(new Vector3(0.08f, 1.16f, 0.22f), 0.04f, 0.1f, 4, C("#F1E3C6"));
                break;
            case PetType.Bat:
                b.AddSphere(Matrix4x4.CreateScale(0.8f, 1f, 0.8f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0f), 0.18f, C("#5E3A8C"), 10, 6);
                Head(b, "#5E3A8C", 0.14f, new Vector3(0f, 0.8f, 0.04f));
                b.AddCone(new Vector3(-0.08f, 0.92f, 0.04f), 0.04f, 0.12f, 4, C("#5E3A8C"));
                b.AddCone(new Vector3(0.08f, 0.92f, 0.04f), 0.04f, 0.12f, 4, C("#5E3A8C"));
                b.AddBox(Matrix4x4.CreateRotationZ(0.35f) * Matrix4x4.CreateTranslation(-0.34f, 0.62f, 0f), new Vector3(0.42f, 0.22f, 0.03f), C("#3B2459"));
                b.AddBox(Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.34f, 0.62f, 0f), new Vector3(0.42f, 0.22f, 0.03f), C("#3B2459"));
                b.AddBox(new Vector3(0f, 0.18f, 0f), new Vector3(0.03f, 0.3f, 0.03f), C("#3B2459"));
                break;
        }
        return b.Build("PlaceholderPet." + pet);
    }

    static Color C(string hex) => Color.FromHex(hex);

    static Matrix4x4 SiteTurn(float pitchDegrees, Vector3 at) =>
        Matrix4x4.CreateRotationX(pitchDegrees * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(at);

    /// <summary>A body of <paramref name="length"/> on four legs; the belly in its own colour.</summary>
    static void FourLegs(MeshBuilder b, string body, string belly, float height, float length, float width)
    {
        float legH = height * 0.45f;
        b.AddBox(new Vector3(0f, legH + (height - legH) * 0.4f, 0f), new Vector3(width, (height - legH) * 0.8f, length + 0.2f), C(body));
        b.AddBox(new Vector3(0f, legH + 0.02f, 0f), new Vector3(width * 0.8f, 0.05f, length), C(belly));
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(i % 2 == 0 ? -width * 0.32f : width * 0.32f, legH * 0.5f, i < 2 ? length * 0.4f : -length * 0.4f),
                new Vector3(0.08f, legH, 0.08f), C(body));
    }

    static void Head(MeshBuilder b, string color, float radius, Vector3 at)
    {
        b.AddSphere(at, radius, C(color), 10, 6);
        b.AddBox(at + new Vector3(-radius * 0.4f, radius * 0.2f, radius * 0.9f), new Vector3(radius * 0.22f, radius * 0.3f, 0.03f), Eye);
        b.AddBox(at + new Vector3(radius * 0.4f, radius * 0.2f, radius * 0.9f), new Vector3(radius * 0.22f, radius * 0.3f, 0.03f), Eye);
        b.AddBox(at + new Vector3(0f, -radius * 0.15f, radius * 0.98f), new Vector3(radius * 0.25f, radius * 0.18f, 0.03f), Nose);
    }

    static void Tail(MeshBuilder b, string color, float height) =>
        b.AddBox(Matrix4x4.CreateRotationX(-0.7f) * Matrix4x4.CreateTranslation(0f, height, -0.34f), new Vector3(0.06f, 0.28f, 0.06f), C(color));
}
