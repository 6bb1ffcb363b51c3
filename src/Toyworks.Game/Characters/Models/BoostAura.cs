using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Characters.Models;

/// <summary>
/// The productivity boost's mark on a character: a ring of golden studs on the floor round its feet, and three
/// sparks over its head. Shown while the boost lends the character its top levels.
/// </summary>
public static class BoostAura
{
    static readonly Color s_gold = Color.FromHex("#FFC83D");
    static readonly Color s_spark = Color.FromHex("#FFF1A8");

    static readonly Lazy<Mesh> s_mesh = new(() =>
    {
        var b = new MeshBuilder();
        const int studs = 14;
        for (int i = 0; i < studs; i++)
        {
            float a = i * MathF.Tau / studs;
            var at = new Vector3(MathF.Cos(a) * 0.62f, 0.03f, MathF.Sin(a) * 0.62f);
            b.AddBox(Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(at), new Vector3(0.08f, 0.04f, 0.2f), s_gold);
        }
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            b.AddBox(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateRotationX(MathF.PI / 4f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.35f, 2.05f, MathF.Sin(a) * 0.35f),
                new Vector3(0.1f, 0.1f, 0.1f), s_spark);
        }
        return b.Build("BoostAura");
    });

    /// <summary>The aura under <paramref name="character"/>'s object, hidden.</summary>
    public static SceneObject Create(SceneObject character)
    {
        var aura = character.CreateChild("ProductivityBuffFx");
        aura.AddComponent(new MeshRenderer { mesh = s_mesh.Value });
        aura.SetActive(false);
        return aura;
    }
}
