using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Scenes;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Player;
using Toyworks.Game.Player.Cameras;
using Toyworks.Game.Player.Input;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Content;

/// <summary>What can be made of a factory before its scene exists: the checked layout and its static meshes.</summary>
public sealed class FactoryScenePlan
{
    public required FactoryLayout layout;
    public required Mesh floor;
    public required Mesh walls;
    public required Mesh obstacles;
    /// <summary>The hall's props along its walls, all in one mesh.</summary>
    public required Mesh decorations;
    /// <summary>The painted spots of the customers' waiting line; null when the hall has no customers.</summary>
    public Mesh? queueSpots;
    public required Color background;

    /// <summary>The solid boxes of walls and obstacles: foot point and size, for colliders and the walkable area.</summary>
    public required List<BoxPlacement> solids;
}

/// <summary>
/// Makes a factory scene from its layout. <see cref="Plan"/> does the heavy part (mesh building) and may run on a
/// worker thread; <see cref="Build"/> creates the objects on the main thread, the factory's event hub first because
/// everything after it may subscribe to it.
/// </summary>
public static class FactorySceneBuilder
{
    /// <summary>The view from above: pitch down and turn of the camera, in degrees.</summary>
    public const float CameraPitch = 52f;
    public const float CameraYaw = 45f;
    public const float CameraDistance = 40f;

    const float TileSize = 2f;
    const float FloorThickness = 0.2f;

    /// <summary>Builds the factory's static meshes; may run on a worker thread. Each finished mesh is reported to <paramref name="progress"/>.</summary>
    public static FactoryScenePlan Plan(FactoryLayout layout, ScenePrepareProgress? progress = null)
    {
        const float Steps = 4f;
        var solids = new List<BoxPlacement>();
        var obstacleMesh = new MeshBuilder();
        foreach (var o in layout.obstacles)
        {
            obstacleMesh.AddBox(o.center + new Vector3(0f, o.size.Y / 2f, 0f), o.size, Color.FromHex(o.color));
            solids.Add(o);
        }
        var decorationMesh = new MeshBuilder();
        DecorationBuilder.Add(decorationMesh, solids, layout.decorations);
        var floor = BuildFloor(layout);
        progress?.Report(1f / Steps);
        var walls = BuildWalls(layout, solids);
        progress?.Report(2f / Steps);
        var obstacles = obstacleMesh.Build("Obstacles");
        progress?.Report(3f / Steps);
        var queueSpots = layout.customers == null ? null : BuildQueueSpots(layout.customers);
        progress?.Report(1f);
        return new FactoryScenePlan
        {
            layout = layout,
            floor = floor,
            walls = walls,
            obstacles = obstacles,
            decorations = decorationMesh.Build("Decorations"),
            background = Color.Lerp(Color.FromHex(layout.wallColor), Color.white, 0.65f),
            solids = solids,
            queueSpots = queueSpots,
        };
    }

    static readonly Color QueueSpotRim = Color.FromHex("#FFFFFF");
    static readonly Color QueueSpotCore = Color.FromHex("#9DB7D6");

    /// <summary>One painted ring per place of the line, so an empty line still shows where customers will stand.</summary>
    static Mesh BuildQueueSpots(CustomerLayout customers)
    {
        var b = new MeshBuilder();
        foreach (var place in customers.queue)
        {
            b.AddCylinder(place + new Vector3(0f, 0.01f, 0f), 0.42f, 0.02f, 18, QueueSpotRim);
            b.AddCylinder(place + new Vector3(0f, 0.015f, 0f), 0.32f, 0.02f, 18, QueueSpotCore);
        }
        return b.Build("QueueSpots");
    }

    public static void Build(Scene scene, FactoryScenePlan plan)
    {
        var layout = plan.layout;
        scene.CreateObject("GameEventManager").AddComponent<GameEventManager>();
        // The site registry comes before any site: bought sites register in their creation step.
        scene.CreateObject("SiteManager").AddComponent<Sites.SiteManager>();
        var controller = scene.CreateObject("GameController").AddComponent<GameController>();
        scene.CreateObject("TutorialManager").AddComponent<Progression.TutorialManager>();

        var floor = scene.CreateObject("Floor");
        floor.AddComponent(new MeshRenderer { mesh = plan.floor });
        // The floor as a surface for downward ray casts (the tutorial's ground marker stands on it). Its top is the
        // floor plane, which walkers stand on anyway and which pads touch without overlapping.
        floor.AddComponent(new BoxCollider
        {
            size = new Vector3(layout.width, FloorThickness, layout.depth),
            center = new Vector3(0f, -FloorThickness / 2f, 0f),
        });
        var walls = scene.CreateObject("Walls");
        walls.AddComponent(new MeshRenderer { mesh = plan.walls });
        walls.AddComponent(new MeshRenderer { mesh = plan.obstacles });
        walls.AddComponent(new MeshRenderer { mesh = plan.decorations });
        foreach (var solid in plan.solids)
        {
            var box = walls.CreateChild("Solid", solid.center);
            box.AddComponent(new BoxCollider { size = solid.size, center = new Vector3(0f, solid.size.Y / 2f, 0f) });
        }
        if (layout.sites.Count > 0)
        {
            var config = ConfigManager.Existing?.gameCfg
                ?? throw new InvalidOperationException("A factory with sites is built after the start scene's ConfigManager; load the start scene first.");
            SitePlacer.Place(scene, layout, config);
        }
        if (layout.customers != null) BuildCustomerPath(scene, layout.customers, plan.queueSpots);
        if (layout.moneyCaseSpots.Count > 0) Items.MoneyCaseBuilder.Build(scene, layout.moneyCaseSpots);

        var light = scene.CreateObject("Sun");
        light.transform.rotation = MathX.LookRotation(DirectionalLight.defaultDirection, Vector3.UnitY);
        light.AddComponent<DirectionalLight>();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent(new Camera
        {
            orthographic = true,
            orthographicSize = layout.cameraSize,
            backgroundColor = plan.background,
            nearClipPlane = 0.5f,
            farClipPlane = 200f,
            // The shop's turntable has a camera of its own.
            cullingMask = ~(1 << UI.ShopPreview.Layer),
        });
        camera.LookAtFrom(layout.playerSpawn, CameraPitch, CameraYaw, CameraDistance);

        // The rig's player camera holds the spawn view until the player plugs itself in with
        // VirtualCameraManager.Instance.SetPlayerTarget(its transform).
        CameraRig.Create(scene, camera, layout.playerSpawn, new CameraRigSettings
        {
            pitchDegrees = CameraPitch,
            yawDegrees = CameraYaw,
            distance = CameraDistance,
            orthographicSize = layout.cameraSize,
        });
        controller.joystick = scene.CreateObject("VirtualJoystick").AddComponent<VirtualJoystick>();
        PlayerBuilder.Create(scene, layout.playerSpawn, CameraYaw);
        Characters.Pets.Pet.Create(scene, layout.playerSpawn);

        // Last: the walkable area is baked from every solid collider made above.
        scene.world.navigation.Bake(Bounds.FromCenterSize(new Vector3(0f, 1f, 0f), new Vector3(layout.width, 2f, layout.depth)),
            agentRadius: 0.35f, cellSize: 0.25f);
    }

    /// <summary>
    /// The spawner at the entrance with its line and its exit. The places face along the line towards its head, so a
    /// waiting customer looks where it is going next.
    /// </summary>
    static void BuildCustomerPath(Scene scene, CustomerLayout customers, Mesh? spots)
    {
        var path = scene.CreateObject("CustomerPath");
        if (spots != null) path.AddComponent(new MeshRenderer { mesh = spots });
        var queue = new List<Transform>(customers.queue.Count);
        for (int i = 0; i < customers.queue.Count; i++)
        {
            var place = path.CreateChild("QueuePlace" + i, customers.queue[i]);
            var ahead = i > 0 ? customers.queue[i - 1] - customers.queue[i]
                : customers.queue.Count > 1 ? customers.queue[0] - customers.queue[1] : Vector3.UnitZ;
            ahead.Y = 0f;
            if (ahead.LengthSquared() > 1e-6f) place.transform.rotation = MathX.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
            queue.Add(place.transform);
        }
        var exit = path.CreateChild("CustomerExit", customers.exit);
        var entrance = path.CreateChild("CustomerSpawner", customers.spawn);
        var inward = customers.queue[^1] - customers.spawn;
        inward.Y = 0f;
        if (inward.LengthSquared() > 1e-6f) entrance.transform.rotation = MathX.LookRotation(Vector3.Normalize(inward), Vector3.UnitY);
        entrance.AddComponent(new CustomerSpawner
        {
            queue = queue,
            spawnTrans = entrance.transform,
            despawnTrans = exit.transform,
        });
    }

    /// <summary>Tiles in two tones so that movement over the floor can be seen, with a border where the walls stand.</summary>
    static Mesh BuildFloor(FactoryLayout layout)
    {
        var b = new MeshBuilder();
        var main = Color.FromHex(layout.floorColor);
        var stripe = Color.FromHex(layout.floorStripeColor);
        int cols = Math.Max(1, (int)MathF.Ceiling(layout.width / TileSize));
        int rows = Math.Max(1, (int)MathF.Ceiling(layout.depth / TileSize));
        float w = layout.width / cols, d = layout.depth / rows;
        for (int x = 0; x < cols; x++)
        for (int z = 0; z < rows; z++)
        {
            var center = new Vector3(-layout.width / 2f + (x + 0.5f) * w, 0f, -layout.depth / 2f + (z + 0.5f) * d);
            b.AddPlane(center, new Vector2(w, d), ((x + z) & 1) == 0 ? main : stripe);
        }
        // A darker apron outside the walls keeps the hall from floating in the clear colour.
        var apron = Color.Lerp(main, Color.black, 0.25f);
        float margin = 6f;
        b.AddBox(new Vector3(0f, -0.06f, 0f), new Vector3(layout.width + margin * 2f, 0.1f, layout.depth + margin * 2f), apron);
        return b.Build("Floor");
    }

    /// <summary>The four walls as boxes, split around their openings, with a lighter cap along the top.</summary>
    static Mesh BuildWalls(FactoryLayout layout, List<BoxPlacement> solids)
    {
        var b = new MeshBuilder();
        var color = Color.FromHex(layout.wallColor);
        var cap = Color.Lerp(color, Color.white, 0.35f);
        float t = layout.wallThickness, h = layout.wallHeight;
        float hw = layout.width / 2f, hd = layout.depth / 2f;
        AddWall(b, solids, layout, WallSide.North, new Vector3(0f, 0f, hd + t / 2f), layout.width + 2f * t, alongX: true, t, h, color, cap);
        AddWall(b, solids, layout, WallSide.South, new Vector3(0f, 0f, -hd - t / 2f), layout.width + 2f * t, alongX: true, t, h, color, cap);
        AddWall(b, solids, layout, WallSide.East, new Vector3(hw + t / 2f, 0f, 0f), layout.depth, alongX: false, t, h, color, cap);
        AddWall(b, solids, layout, WallSide.West, new Vector3(-hw - t / 2f, 0f, 0f), layout.depth, alongX: false, t, h, color, cap);
        return b.Build("Walls");
    }

    static void AddWall(MeshBuilder b, List<BoxPlacement> solids, FactoryLayout layout, WallSide side, Vector3 middle, float length, bool alongX,
        float thickness, float height, Color color, Color cap)
    {
        // Collect the openings of this side as [start, end] spans along the wall, then lay wall between them.
        var spans = new List<(float start, float end)>();
        foreach (var o in layout.openings)
            if (o.side == side) spans.Add((o.center - o.width / 2f, o.center + o.width / 2f));
        spans.Sort(static (a, c) => a.start.CompareTo(c.start));
        float cursor = -length / 2f;
        foreach (var (start, end) in spans)
        {
            AddSegment(b, solids, middle, cursor, start, alongX, thickness, height, color, cap);
            cursor = MathF.Max(cursor, end);
        }
        AddSegment(b, solids, middle, cursor, length / 2f, alongX, thickness, height, color, cap);
    }

    static void AddSegment(MeshBuilder b, List<BoxPlacement> solids, Vector3 middle, float from, float to, bool alongX, float thickness, float height, Color color, Color cap)
    {
        float len = to - from;
        if (len <= 0.01f) return;
        float mid = (from + to) / 2f;
        var center = alongX ? middle + new Vector3(mid, height / 2f, 0f) : middle + new Vector3(0f, height / 2f, mid);
        var size = alongX ? new Vector3(len, height, thickness) : new Vector3(thickness, height, len);
        b.AddBox(center, size, color);
        solids.Add(new BoxPlacement { center = center - new Vector3(0f, height / 2f, 0f), size = size });
        var capSize = alongX ? new Vector3(len, 0.12f, thickness + 0.1f) : new Vector3(thickness + 0.1f, 0.12f, len);
        b.AddBox(center + new Vector3(0f, height / 2f + 0.06f, 0f), capSize, cap);
    }
}
