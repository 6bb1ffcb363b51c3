using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// One roller skate, low-poly: a boot shell a little larger than the figure's shoe, a white cuff, a dark frame and
/// three wheels. It is modelled in a leg's frame (the leg's pivot at the hip, the shoe 0.64 units below), so worn on
/// a figure it is a child of the leg and encloses the shoe; the stand shows the same mesh scaled up.
/// </summary>
public static class SkatesModel
{
    /// <summary>The lowest point of the skate below the leg's pivot: the floor under a standing figure.</summary>
    public const float Bottom = 0.72f;

    static readonly Color s_boot = Color.FromHex("#E5533D");
    static readonly Color s_cuff = Color.FromHex("#F4F4F4");
    static readonly Color s_frame = Color.FromHex("#3A3F4A");
    static readonly Color s_wheel = Color.FromHex("#FFD84A");

    public static readonly Mesh skate = Build();

    static Mesh Build()
    {
        var b = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.6f, 0.04f), new Vector3(0.24f, 0.17f, 0.34f), s_boot)
            .AddBox(new Vector3(0f, -0.5f, -0.03f), new Vector3(0.25f, 0.05f, 0.22f), s_cuff)
            .AddBox(new Vector3(0f, -0.675f, 0.04f), new Vector3(0.09f, 0.03f, 0.34f), s_frame);
        // Wheels turn about X: a cylinder's axis is Y, laid over by a quarter turn about Z.
        var lay = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f);
        for (int i = 0; i < 3; i++)
            b.AddCylinder(lay * Matrix4x4.CreateTranslation(0f, -Bottom + 0.035f, -0.08f + 0.12f * i), 0.035f, 0.07f, 8, s_wheel);
        return b.Build("Skate");
    }
}
