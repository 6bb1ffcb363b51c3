using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Upgrades;

namespace Toyworks.Game.Progression;

/// <summary>
/// The looks of the tutorial's pointers, low-poly like the rest of the factory and in the same red as the rooms'
/// first-visit arrows: the ground marker that stands at a target, and the arrow that circles the player's feet.
/// </summary>
public static class TutorialModels
{
    public static readonly Color Red = Color.FromHex("#FF5A36");
    static readonly Color s_light = Color.FromHex("#FFF3E8");
    static readonly Color s_soft = Color.FromHex("#FF9B7E");

    /// <summary>Distance from the player's centre to the middle of the arrow on the floor.</summary>
    public const float ArrowRadius = 1.7f;

    /// <summary>How high above the ground the marker's arrow floats at the bottom of its bob.</summary>
    public const float MarkerArrowHeight = 0.75f;

    static readonly Lazy<Mesh> s_markerRing = new(() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0.02f, 0f), 0.62f, 0.03f, 20, Red)
        .AddCylinder(new Vector3(0f, 0.03f, 0f), 0.46f, 0.03f, 20, s_light)
        .AddCylinder(new Vector3(0f, 0.04f, 0f), 0.2f, 0.03f, 14, Red)
        .Build("TutorialMarkerRing"));

    static readonly Lazy<Mesh> s_markerArrow = new(() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, 0.72f, 0f), 0.15f, 0.7f, 10, Red)
        .AddCone(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0.15f, 0f), 0.42f, 0.6f, 12, Red)
        .Build("TutorialMarkerArrow"));

    // The arrow lies flat and points along +Z, its middle ArrowRadius out from the centre; the broken ring it
    // rides on marks the player's feet.
    static readonly Lazy<Mesh> s_floorArrow = new(() =>
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.05f, ArrowRadius - 0.2f), new Vector3(0.34f, 0.07f, 0.6f), Red);
        // A three-sided prism with one corner turned to +Z is the arrow's head.
        b.AddCylinder(Matrix4x4.CreateRotationY(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.05f, ArrowRadius + 0.25f), 0.52f, 0.07f, 3, Red);
        return b.Build("TutorialFloorArrow");
    });

    static readonly Lazy<Mesh> s_floorRing = new(() =>
    {
        var b = new MeshBuilder();
        const int Dashes = 20;
        const float Radius = 1.05f;
        for (int i = 0; i < Dashes; i++)
        {
            float angle = MathF.Tau * i / Dashes;
            var place = Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(MathF.Sin(angle) * Radius, 0.03f, MathF.Cos(angle) * Radius);
            b.AddBox(place, new Vector3(0.2f, 0.03f, 0.09f), s_soft);
        }
        return b.Build("TutorialFloorRing");
    });

    /// <summary>The ground marker: a ring on the floor and an arrow bobbing above it, pointing down.</summary>
    public static Transform BuildPointer(Transform parent)
    {
        var obj = parent.sceneObject.CreateChild("TutorialPointer");
        obj.AddComponent(new MeshRenderer { mesh = s_markerRing.Value });
        var arrow = obj.CreateChild("Arrow", new Vector3(0f, MarkerArrowHeight, 0f));
        var model = arrow.CreateChild("Model");
        model.AddComponent(new MeshRenderer { mesh = s_markerArrow.Value });
        arrow.AddComponent(new ArrowBob { target = model.transform });
        return obj.transform;
    }

    /// <summary>
    /// The player's arrow under <paramref name="pivot"/> (the indicator's own object, turned to face the target): the
    /// ring and the arrow on the floor. Returns the arrow's transform; it starts hidden.
    /// </summary>
    public static Transform BuildArrow(Transform pivot)
    {
        var arrow = pivot.sceneObject.CreateChild("Arrow");
        arrow.AddComponent(new MeshRenderer { mesh = s_floorRing.Value });
        var head = arrow.CreateChild("Head");
        head.AddComponent(new MeshRenderer { mesh = s_floorArrow.Value });
        arrow.SetActive(false);
        return arrow.transform;
    }
}
