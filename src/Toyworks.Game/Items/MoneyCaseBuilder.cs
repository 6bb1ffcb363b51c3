using Toyworks.Engine.Particles;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Items;

/// <summary>
/// Builds a factory's money case and its spawner: a low-poly briefcase with gold clasps standing on a glowing pad
/// (the pad is the region the player walks onto), with a slow sparkle over it, and one spawn place per spot.
/// </summary>
public static class MoneyCaseBuilder
{
    static readonly Color Leather = Color.FromHex("#8B5A2B");
    static readonly Color LeatherDark = Color.FromHex("#5A3A22");
    static readonly Color Gold = Color.FromHex("#F2C94C");
    static readonly Color Bill = Color.FromHex("#7BC96F");
    static readonly Color Glow = Color.FromHex("#FFF3A6");

    static readonly Lazy<Mesh> s_case = new(() =>
    {
        var b = new MeshBuilder();
        // A halo ring on the floor, then the case standing upright with its handle on top.
        b.AddCylinder(new Vector3(0f, 0.06f, 0f), 0.78f, 0.02f, 24, Gold);
        b.AddCylinder(new Vector3(0f, 0.065f, 0f), 0.66f, 0.02f, 24, Glow);
        b.AddBox(new Vector3(0f, 0.42f, 0f), new Vector3(0.9f, 0.62f, 0.3f), Leather);
        b.AddBox(new Vector3(0f, 0.58f, 0f), new Vector3(0.92f, 0.05f, 0.32f), LeatherDark);
        b.AddBox(new Vector3(0f, 0.77f, 0f), new Vector3(0.34f, 0.06f, 0.08f), LeatherDark);
        b.AddBox(new Vector3(-0.15f, 0.74f, 0f), new Vector3(0.06f, 0.1f, 0.08f), LeatherDark);
        b.AddBox(new Vector3(0.15f, 0.74f, 0f), new Vector3(0.06f, 0.1f, 0.08f), LeatherDark);
        b.AddBox(new Vector3(-0.25f, 0.58f, 0.16f), new Vector3(0.1f, 0.08f, 0.03f), Gold);
        b.AddBox(new Vector3(0.25f, 0.58f, 0.16f), new Vector3(0.1f, 0.08f, 0.03f), Gold);
        b.AddBox(new Vector3(0f, 0.4f, 0.155f), new Vector3(0.5f, 0.16f, 0.01f), Bill);
        return b.Build("MoneyCase");
    });

    public static MoneyCaseSpawner Build(Scene scene, IReadOnlyList<Vector3> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        if (spots.Count == 0) throw new ArgumentException("a money case needs at least one place to appear", nameof(spots));
        var root = scene.CreateObject("MoneyCases");
        var places = new List<Transform>(spots.Count);
        for (int i = 0; i < spots.Count; i++)
        {
            var place = root.CreateChild("MoneyCaseSpot" + i, spots[i]);
            // Its front (+Z) turned to the camera's corner of the hall (south-west), so the clasps and the bill show.
            place.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.75f);
            places.Add(place.transform);
        }
        var obj = root.CreateChild("MoneyCase", spots[0]);
        var region = RegionPadBuilder.CreateRegion<Region>(obj.transform, "Region", Vector3.Zero, new Vector2(1.6f, 1.6f));
        var model = obj.CreateChild("Model");
        model.transform.localScale = new Vector3(1.35f);
        model.AddComponent(new MeshRenderer { mesh = s_case.Value });
        var sparkle = obj.CreateChild("Sparkle", new Vector3(0f, 1.0f, 0f)).AddComponent(new ParticleBurst
        {
            count = 6,
            lifetimeMin = 0.6f,
            lifetimeMax = 1.0f,
            speedMin = 0.3f,
            speedMax = 0.8f,
            spreadDegrees = 80f,
            emitRadius = 0.4f,
            gravity = new Vector3(0f, -0.4f, 0f),
            startScale = 0.12f,
            endScale = 0.02f,
            startColor = Gold,
            endColor = Glow,
            spinMax = 180f,
        });
        var moneyCase = obj.AddComponent(new MoneyCase { region = region, sparkle = sparkle });
        return root.AddComponent(new MoneyCaseSpawner { moneyCase = moneyCase, spawnTransList = places });
    }
}
