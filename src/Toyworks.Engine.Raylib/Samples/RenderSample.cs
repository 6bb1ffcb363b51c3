/*
 * Fills a world once with fixed content and returns, keeping no references except the one captured
 * by a button handler. Objects are made parent first, because each child is attached to a
 * transform that must already exist: the label hangs from the machine, the HUD widgets from one
 * canvas, and their texts from the widgets. The 3D part shares one mesh among all tiles and
 * another among all toys, while the machine carries its colours in its own mesh.
 */
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Raylib.Samples;

/// <summary>
/// A small scene that exercises every path of the renderer: a checkered floor and a hundred toys (instanced, one
/// colour per copy), a machine merged from several primitives (a single draw), the game's camera angle, screen UI
/// with Latin and Chinese text, a bar and a ring, and a world label. Used to check the look under Xvfb.
/// </summary>
public static class RenderSample
{
    /// <summary>
    /// Only adds to the world it is given, so a second call on the same world would create a second
    /// copy of everything.
    /// </summary>
    public static void BuildSampleScene(World world)
    {
        var camObj = world.CreateObject("Main Camera");
        camObj.tag = Camera.MainCameraTag;
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 9f;
        cam.backgroundColor = Color.FromHex("#9AD0EC");
        cam.LookAtFrom(new Vector3(0f, 0f, 0f), 52f, 45f, 40f);

        var sun = world.CreateObject("Sun");
        // The direction is normalized first; its y of -1 against a horizontal length of about 0.65
        // points it roughly 57 degrees below the horizon.
        sun.transform.rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.55f)), Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();

        var tile = MeshBuilder.Box(new Vector3(2f, 0.2f, 2f), Color.white, "FloorTile");
        var light = Color.FromHex("#E9E4D8");
        var dark = Color.FromHex("#D6CFBF");
        for (int x = 0; x < 10; x++)
        for (int z = 0; z < 10; z++)
        {
            var obj = world.CreateObject("Tile");
            // Centres run from -9 to 9 in steps of 2, the tile width, so the floor covers -10 to
            // 10 without gaps. At y -0.1 the 0.2 thick tile has its top at exactly 0, where toys
            // and machine stand.
            obj.transform.localPosition = new Vector3(x * 2f - 9f, -0.1f, z * 2f - 9f);
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = tile;
            // The parity of x + z alternates between neighbours: tile (0,0) is light, (0,1) dark,
            // (1,1) light again.
            r.color = ((x + z) & 1) == 0 ? light : dark;
        }

        // The box spans y 0 to 0.5 and the sphere starts at 0.44, so they overlap slightly and no
        // gap shows.
        var toy = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f), Color.white)
            .AddSphere(new Vector3(0f, 0.62f, 0f), 0.18f, Color.white, 8, 5)
            .Build("Toy");
        Color[] palette = { Color.FromHex("#FF6B6B"), Color.FromHex("#4ECDC4"), Color.FromHex("#FFD93D"), Color.FromHex("#6C5CE7"), Color.FromHex("#FF9F43") };
        for (int i = 0; i < 100; i++)
        {
            var obj = world.CreateObject("Toy");
            // Integer division gives the row and the remainder the column: toy 37 is column 7, row
            // 3, at x -2.2, z 3.2. The block ends at x -0.4 and starts at z 0.5, clear of the
            // machine.
            obj.transform.localPosition = new Vector3((i % 10) * 0.9f - 8.5f, 0f, (i / 10) * 0.9f + 0.5f);
            obj.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.35f);
            var r = obj.AddComponent<MeshRenderer>();
            r.mesh = toy;
            // Five colours divide the ten columns evenly, so each column has a single colour.
            r.color = palette[i % palette.Length];
        }

        // Heights are stacked by hand: the body fills y 0 to 1.2, the slab 1.2 to 1.5, and the
        // turned box rests on it from 1.5. Its matrix rotates before translating; the reverse
        // order would swing its position around the Y axis too.
        var machineMesh = new MeshBuilder()
            .AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(3f, 1.2f, 2f), Color.FromHex("#5D7CA6"))
            .AddBox(new Vector3(0f, 1.35f, 0f), new Vector3(2.6f, 0.3f, 1.6f), Color.FromHex("#F4F1EA"))
            .AddCylinder(new Vector3(-0.8f, 2.0f, 0f), 0.35f, 1.0f, 10, Color.FromHex("#E05A47"))
            .AddCone(new Vector3(-0.8f, 2.75f, 0f), 0.45f, 0.5f, 10, Color.FromHex("#F2C14E"))
            .AddBox(Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(0.8f, 1.8f, 0f), new Vector3(0.6f, 0.6f, 0.6f), Color.FromHex("#7BC67E"))
            .Build("Machine");
        var machine = world.CreateObject("Machine");
        machine.transform.localPosition = new Vector3(3f, 0f, -3f);
        machine.AddComponent<MeshRenderer>().mesh = machineMesh;

        var label = UIBuilder.CreateWorldCanvas(machine.transform, "Label", new Vector3(0f, 3.6f, 0f), new Vector2(260f, 90f));
        var labelBg = UIBuilder.CreateImage(label.transform, "Bg", new Color(0f, 0f, 0f, 0.55f), UIBuilder.Center, Vector2.Zero, new Vector2(260f, 90f), 30f);
        UIBuilder.CreateText(labelBg.transform, "Text", "收集 ×3", 54f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(260f, 90f));

        world.CreateObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UIBuilder.CreateCanvas(world, "HUD");
        // Offsets are signed to point inward from the anchor, here right and down from the top
        // left corner.
        var money = UIBuilder.CreateImage(canvas.transform, "MoneyPanel", new Color(0.1f, 0.1f, 0.15f, 0.7f), UIBuilder.TopLeft, new Vector2(30f, -30f), new Vector2(620f, 110f), 24f);
        var title = UIBuilder.CreateText(money.transform, "Title", "Toyworks 玩具工厂 $1,234", 64f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(600f, 110f));
        title.outline = true;
        UIBuilder.CreateText(canvas.transform, "Notice", "你的钱不够! • 双倍收入 × 2 … ¥", 44f, Color.FromHex("#FFE066"), UIBuilder.TopCenter, new Vector2(0f, -170f), new Vector2(900f, 60f)).outline = true;

        var bar = UIBuilder.CreateSlider(canvas.transform, "Progress", new Color(0f, 0f, 0f, 0.5f), Color.FromHex("#5CDB5C"), UIBuilder.BottomCenter, new Vector2(0f, 80f), new Vector2(900f, 56f));
        // The percentage text below is a literal, so a different starting value means editing
        // both.
        bar.value = 0.65f;
        UIBuilder.CreateText(bar.transform, "Pct", "65% 解锁", 38f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(900f, 56f)).outline = true;

        var ringBg = UIBuilder.CreateImage(canvas.transform, "RingBg", new Color(1f, 1f, 1f, 0.25f), UIBuilder.TopRight, new Vector2(-40f, -40f), new Vector2(150f, 150f));
        ringBg.ellipse = true;
        var ring = UIBuilder.CreateImage(ringBg.transform, "Ring", Color.FromHex("#FF9F43"), UIBuilder.Center, Vector2.Zero, new Vector2(150f, 150f));
        ring.fillMethod = ImageFillMethod.Radial360;
        ring.fillAmount = 0.7f;
        ring.ringThickness = 18f;
        UIBuilder.CreateText(ringBg.transform, "Time", "42s", 44f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(150f, 150f));

        var upgrade = UIBuilder.CreateButton(canvas.transform, "Upgrade", "升级 UPGRADE", Color.FromHex("#3FA7F5"), UIBuilder.BottomRight, new Vector2(-40f, 40f), new Vector2(360f, 120f));
        // The clamp keeps the value within 0..1: from 0.65, the fourth click would reach 1.05 and
        // stops at 1.
        upgrade.onClick += () => bar.value = MathX.Clamp01(bar.value + 0.1f);
        var disabled = UIBuilder.CreateButton(canvas.transform, "Locked", "免费 FREE", Color.FromHex("#3FA7F5"), UIBuilder.BottomLeft, new Vector2(40f, 40f), new Vector2(300f, 120f));
        // Shares its colour with the Upgrade button, so the two can be compared by their
        // interactable state.
        disabled.interactable = false;
    }
}
