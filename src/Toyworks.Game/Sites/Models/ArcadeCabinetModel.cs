using Toyworks.Engine.Rendering;

namespace Toyworks.Game.Sites.Models;

/// <summary>The parts of the arcade's look that its logic needs.</summary>
public readonly record struct ArcadeLook(SceneObject root, Transform playingTrans, List<Transform> idleTrans, SceneObject lockCover);

/// <summary>
/// The arcade cabinet: a tall purple cabinet with a glowing screen, a marquee, a control deck with a stick and
/// buttons, the play spot in front of it and a row of waiting spots to its right. The lock cover is a steel cage with
/// a golden padlock that drops over the cabinet once the arcade is locked. Faces +Z from its origin.
/// </summary>
public static class ArcadeCabinetModel
{
    public const float IdleSpacing = 1.1f;

    static readonly Color Cabinet = Color.FromHex("#6A3FB5");
    static readonly Color CabinetDark = Color.FromHex("#3E2473");
    static readonly Color Screen = Color.FromHex("#62F2D8");
    static readonly Color Marquee = Color.FromHex("#FF6FA8");
    static readonly Lazy<Mesh> s_cabinet = new(BuildCabinet);
    static readonly Lazy<Mesh> s_cover = new(BuildCover);

    public static ArcadeLook Build(Transform parent, Vector3 localPosition, int idlePlaces)
    {
        var root = parent.sceneObject.CreateChild("ArcadeCabinet", localPosition);
        var t = root.transform;
        SiteMeshes.Part(t, "Cabinet", s_cabinet.Value);
        // Characters face -Z to look at the screen.
        var playing = SiteMeshes.Node(t, "PlayingTrans", new Vector3(0f, 0f, 1.0f), 180f);
        var idle = new List<Transform>(idlePlaces);
        for (int i = 0; i < idlePlaces; i++)
            idle.Add(SiteMeshes.Node(t, "IdleTrans" + i, new Vector3(1.3f + IdleSpacing * i, 0f, 1.2f), 200f));
        var cover = SiteMeshes.Part(t, "Locked", s_cover.Value);
        cover.SetActive(false);
        return new ArcadeLook(root, playing, idle, cover);
    }

    static Mesh BuildCabinet()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 1.0f, 0.8f), Cabinet); // base
        b.AddBox(SiteMeshes.Turned(-20f, 0f, 0f, 1.05f, 0.22f), new Vector3(0.92f, 0.12f, 0.45f), CabinetDark); // control deck
        b.AddCylinder(new Vector3(-0.2f, 1.17f, 0.25f), 0.025f, 0.12f, 6, SiteMeshes.SteelDark); // stick
        b.AddSphere(new Vector3(-0.2f, 1.25f, 0.25f), 0.05f, Color.FromHex("#E5533D"), 8, 4);
        b.AddCylinder(new Vector3(0.1f, 1.14f, 0.25f), 0.045f, 0.03f, 8, SiteMeshes.Gold); // buttons
        b.AddCylinder(new Vector3(0.25f, 1.14f, 0.22f), 0.045f, 0.03f, 8, Color.FromHex("#3C9BE0"));
        b.AddBox(new Vector3(0f, 1.6f, -0.1f), new Vector3(0.9f, 1.0f, 0.6f), Cabinet); // head
        b.AddBox(new Vector3(0f, 1.6f, 0.21f), new Vector3(0.68f, 0.55f, 0.02f), Screen); // screen
        b.AddBox(new Vector3(0f, 2.22f, 0f), new Vector3(0.94f, 0.26f, 0.72f), Marquee); // marquee
        b.AddBox(new Vector3(-0.47f, 1.2f, 0f), new Vector3(0.04f, 2.3f, 0.82f), CabinetDark); // side panels
        b.AddBox(new Vector3(0.47f, 1.2f, 0f), new Vector3(0.04f, 2.3f, 0.82f), CabinetDark);
        b.AddBox(new Vector3(0f, 0.05f, 1.0f), new Vector3(0.7f, 0.02f, 0.5f), Marquee); // play mat
        // Seen from behind or from the side (the floor plan may turn the screen away from the camera) a cabinet is a
        // purple box; the giant joystick on top, the bulbs round the marquee and the neon bolt on each side make it
        // read as an arcade machine from any side.
        b.AddBox(new Vector3(0f, 2.39f, 0f), new Vector3(0.5f, 0.08f, 0.4f), CabinetDark); // topper base
        b.AddCylinder(new Vector3(0f, 2.62f, 0f), 0.05f, 0.42f, 8, SiteMeshes.Steel); // topper stick
        b.AddSphere(new Vector3(0f, 2.88f, 0f), 0.17f, Color.FromHex("#E5533D"), 10, 6); // topper ball
        for (int i = 0; i < 5; i++)
        {
            float x = -0.36f + 0.18f * i;
            b.AddSphere(new Vector3(x, 2.22f, 0.37f), 0.035f, SiteMeshes.Gold, 6, 3);
            b.AddSphere(new Vector3(x, 2.22f, -0.37f), 0.035f, SiteMeshes.Gold, 6, 3);
        }
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.495f;
            b.AddBox(SiteMeshes.Turned(35f, 0f, x, 1.55f, 0.08f), new Vector3(0.015f, 0.42f, 0.1f), Screen); // neon bolt
            b.AddBox(SiteMeshes.Turned(-35f, 0f, x, 1.22f, -0.02f), new Vector3(0.015f, 0.42f, 0.1f), Screen);
            b.AddBox(SiteMeshes.Turned(35f, 0f, x, 0.89f, -0.12f), new Vector3(0.015f, 0.42f, 0.1f), Screen);
            b.AddBox(new Vector3(x, 0.35f, 0f), new Vector3(0.015f, 0.14f, 0.7f), Marquee); // kick stripe
        }
        b.AddBox(new Vector3(0f, 1.6f, -0.41f), new Vector3(0.5f, 0.3f, 0.02f), CabinetDark); // back vent
        return b.Build("ArcadeCabinet");
    }

    static Mesh BuildCover()
    {
        var b = new MeshBuilder();
        const float w = 1.2f, d = 1.1f, h = 2.6f;
        for (int sx = -1; sx <= 1; sx += 2)
        for (int sz = -1; sz <= 1; sz += 2)
            b.AddBox(new Vector3(sx * w * 0.5f, h * 0.5f, sz * d * 0.5f), new Vector3(0.08f, h, 0.08f), SiteMeshes.SteelDark); // posts
        for (int i = -2; i <= 2; i++)
            b.AddBox(new Vector3(i * w * 0.2f, h * 0.5f, d * 0.5f), new Vector3(0.04f, h, 0.04f), SiteMeshes.Steel); // front bars
        b.AddBox(new Vector3(0f, h, 0f), new Vector3(w + 0.1f, 0.08f, d + 0.1f), SiteMeshes.SteelDark); // roof
        b.AddBox(new Vector3(0f, 1.2f, d * 0.5f + 0.06f), new Vector3(0.3f, 0.26f, 0.08f), SiteMeshes.Gold); // padlock
        b.AddCylinder(SiteMeshes.Turned(90f, 0f, 0f, 1.38f, d * 0.5f + 0.06f), 0.1f, 0.04f, 10, SiteMeshes.Steel); // shackle
        return b.Build("ArcadeLockCover");
    }
}
