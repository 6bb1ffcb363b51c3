using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// Builds the two upgrade rooms: a low-walled booth 5 units wide and 4 deep (walls kept low so the view from above
/// sees inside) with a sliding door in the middle of its front (+Z), a pad inside that opens the room's popup, a
/// sign on the back wall and a bouncing arrow over the pad for the first visit. The staff room also holds the
/// staff spawner and the resting places of its workers.
/// <para>The two booths differ by what stands in them, not only by their walls' colour: the upgrade room is a gym
/// (a treadmill, a dumbbell rack and a big green arrow rising over its back wall), the staff room a locker room (tall
/// lockers along the back wall, above the low walls, and a water cooler). The props keep to the corners and the back
/// wall, clear of the pads, the doorway and the staff's resting places.</para>
/// </summary>
public static class RoomBuilder
{
    public const float Width = 5f, Depth = 4f;
    const float WallHeight = 1.1f, WallThickness = 0.2f, DoorWidth = 2.6f;

    public static readonly Vector3 PlayerPadAt = new(0f, 0f, -0.2f);
    public static readonly Vector3 StaffPadAt = new(-1.2f, 0f, -0.2f);

    static readonly Color s_floor = Color.FromHex("#F3E9D2");
    static readonly Color s_door = Color.FromHex("#6FB7D9");
    static readonly Color s_arrow = Color.FromHex("#FF5A36");
    static readonly Color s_signInk = Color.FromHex("#33333D");
    static readonly Color s_machineDark = Color.FromHex("#3A3F47");
    static readonly Color s_steel = Color.FromHex("#8E99A6");
    static readonly Color s_rise = Color.FromHex("#3DBE5A");
    static readonly Color s_locker = Color.FromHex("#1F8F85");
    static readonly Color s_lockerLight = Color.FromHex("#BFEDE8");
    static readonly Color s_white = Color.FromHex("#F7F4EE");
    static readonly Color s_water = Color.FromHex("#6EC6FF");

    static readonly Lazy<Mesh> s_gym = new(BuildGym);
    static readonly Lazy<Mesh> s_lockerRoom = new(BuildLockerRoom);

    public static PlayerUpgradeRoom BuildPlayerUpgradeRoom(Transform parent, string name, Vector3 position, Quaternion rotation, UniqueID id)
    {
        var obj = Shell(parent, name, position, rotation, id, Color.FromHex("#FFB347"), "room.upgrades", out var door);
        obj.CreateChild("Props").AddComponent(new MeshRenderer { mesh = s_gym.Value });
        var region = RegionPadBuilder.CreateRegion<Region>(obj.transform, "UpgradeRegion", PlayerPadAt, new Vector2(1.8f, 1.8f));
        return obj.AddComponent(new PlayerUpgradeRoom
        {
            region = region,
            autoDoor = door,
            accessible = obj.GetComponent<Accessible>(),
            arrowTutorial = Arrow(obj.transform, PlayerPadAt),
        });
    }

    public static StaffManagerRoom BuildStaffRoom(Transform parent, string name, Vector3 position, Quaternion rotation, UniqueID id,
        UniqueID staffLine, TaskType task, ItemType toy, int restPlaces)
    {
        var obj = Shell(parent, name, position, rotation, id, Color.FromHex("#2EC4B6"), "room.staff", out var door);
        obj.CreateChild("Props").AddComponent(new MeshRenderer { mesh = s_lockerRoom.Value });
        var region = RegionPadBuilder.CreateRegion<Region>(obj.transform, "StaffRegion", StaffPadAt, new Vector2(1.6f, 1.6f));

        // Resting places in rows of three on the room's right, a little over a character's width apart.
        var places = new List<Transform>(restPlaces);
        for (int i = 0; i < restPlaces; i++)
        {
            var spot = obj.CreateChild("RestPlace" + i, new Vector3(0.4f + (i % 3) * 0.9f, 0f, -1.2f + (i / 3) * 1.0f));
            spot.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            places.Add(spot.transform);
        }
        var spawn = obj.CreateChild("StaffSpawn", new Vector3(1.2f, 0f, 0.6f));
        var staffParent = obj.CreateChild("Staff");
        obj.AddComponent(new WorkerSpawner
        {
            workerTemplate = StaffPrefab.FullTimeTemplate(task, toy),
            workerID = staffLine,
            spawnTrans = spawn.transform,
            spawnParent = staffParent.transform,
            idleTrans = places,
        });
        return obj.AddComponent(new StaffManagerRoom
        {
            workerID = staffLine,
            region = region,
            autoDoor = door,
            accessible = obj.GetComponent<Accessible>(),
            arrowTutorial = Arrow(obj.transform, StaffPadAt),
        });
    }

    /// <summary>Floor, walls, sign and door; the room's unlock-graph node goes on first and hides all of it until it opens.</summary>
    static SceneObject Shell(Transform parent, string name, Vector3 position, Quaternion rotation, UniqueID id, Color wall, string signKey, out AutoDoor door)
    {
        var obj = parent.sceneObject.CreateChild(name, position);
        obj.transform.localRotation = rotation;
        obj.AddComponent(new Accessible { uniqueID = id, root = obj, unlockWhenAccessible = true });

        obj.CreateChild("Floor").AddComponent(new MeshRenderer { mesh = MeshBuilder.Plane(new Vector2(Width, Depth), s_floor, "RoomFloor") })
            .transform.localPosition = new Vector3(0f, 0.01f, 0f);
        float hw = Width / 2f, hd = Depth / 2f;
        Wall(obj, new Vector3(0f, 0f, -hd), new Vector3(Width, WallHeight, WallThickness), wall);
        Wall(obj, new Vector3(-hw, 0f, 0f), new Vector3(WallThickness, WallHeight, Depth), wall);
        Wall(obj, new Vector3(hw, 0f, 0f), new Vector3(WallThickness, WallHeight, Depth), wall);
        float side = (Width - DoorWidth) / 2f;
        Wall(obj, new Vector3(-hw + side / 2f, 0f, hd), new Vector3(side, WallHeight, WallThickness), wall);
        Wall(obj, new Vector3(hw - side / 2f, 0f, hd), new Vector3(side, WallHeight, WallThickness), wall);

        var canvas = UIBuilder.CreateWorldCanvas(obj.transform, "Sign", new Vector3(0f, WallHeight + 0.35f, -hd), new Vector2(300f, 70f));
        // Large enough to read at the game camera from across the floor.
        canvas.worldUnitsPerCanvasUnit = 3.8f / 300f;
        var label = UIBuilder.CreateText(canvas.transform, "Label", UI.Loc.T(signKey), 56f, s_signInk, UIBuilder.Center, Vector2.Zero, new Vector2(300f, 70f));
        UI.LocalizedWidgets.Localized(label, signKey);
        label.raycastTarget = false;

        door = Door(obj, new Vector3(0f, 0f, hd));
        return obj;
    }

    /// <summary>A treadmill in the back-left corner, a dumbbell rack in the back-right one, a green arrow over the back wall.</summary>
    static Mesh BuildGym()
    {
        var b = new MeshBuilder();
        float back = -Depth / 2f + WallThickness / 2f;
        // Treadmill, running along Z with its console towards the door.
        b.AddBox(new Vector3(-1.65f, 0.09f, -1.2f), new Vector3(0.7f, 0.18f, 1.3f), s_machineDark);
        b.AddBox(new Vector3(-1.65f, 0.19f, -1.25f), new Vector3(0.56f, 0.03f, 1.15f), Color.FromHex("#22252B"));
        b.AddBox(new Vector3(-1.95f, 0.62f, -0.62f), new Vector3(0.06f, 0.9f, 0.06f), s_steel);
        b.AddBox(new Vector3(-1.35f, 0.62f, -0.62f), new Vector3(0.06f, 0.9f, 0.06f), s_steel);
        b.AddBox(Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(-1.65f, 1.1f, -0.6f), new Vector3(0.68f, 0.08f, 0.26f), s_machineDark);
        b.AddBox(new Vector3(-1.65f, 1.16f, -0.58f), new Vector3(0.3f, 0.02f, 0.12f), s_water);
        // Dumbbell rack against the back wall.
        b.AddBox(new Vector3(1.55f, 0.28f, back + 0.3f), new Vector3(1.2f, 0.08f, 0.4f), s_steel);
        b.AddBox(new Vector3(1.0f, 0.15f, back + 0.3f), new Vector3(0.08f, 0.3f, 0.4f), s_machineDark);
        b.AddBox(new Vector3(2.1f, 0.15f, back + 0.3f), new Vector3(0.08f, 0.3f, 0.4f), s_machineDark);
        for (int i = 0; i < 3; i++)
        {
            float x = 1.2f + 0.35f * i;
            var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
            b.AddCylinder(along * Matrix4x4.CreateTranslation(x, 0.4f, back + 0.3f), 0.025f, 0.36f, 6, s_steel);
            b.AddCylinder(along * Matrix4x4.CreateTranslation(x, 0.4f, back + 0.14f), 0.09f, 0.07f, 8, s_machineDark);
            b.AddCylinder(along * Matrix4x4.CreateTranslation(x, 0.4f, back + 0.46f), 0.09f, 0.07f, 8, s_machineDark);
        }
        // The arrow that says "up": it stands over the back wall, so it shows above every other booth.
        b.AddBox(new Vector3(1.5f, WallHeight + 0.35f, -Depth / 2f), new Vector3(0.26f, 0.7f, 0.12f), s_rise);
        b.AddCone(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(1.5f, WallHeight + 0.9f, -Depth / 2f), 0.42f, 0.45f, 4, s_rise);
        return b.Build("RoomGym");
    }

    /// <summary>Four tall lockers along the back wall's right half and a water cooler in the back-left corner.</summary>
    static Mesh BuildLockerRoom()
    {
        var b = new MeshBuilder();
        float back = -Depth / 2f + WallThickness / 2f;
        const float lockerWidth = 0.46f, lockerHeight = 1.75f, lockerDepth = 0.34f;
        float z = back + lockerDepth / 2f + 0.01f;
        for (int i = 0; i < 4; i++)
        {
            float x = 0.35f + i * (lockerWidth + 0.03f);
            b.AddBox(new Vector3(x, lockerHeight / 2f, z), new Vector3(lockerWidth, lockerHeight, lockerDepth), s_locker);
            for (int v = 0; v < 3; v++) // vents
                b.AddBox(new Vector3(x, lockerHeight - 0.18f - v * 0.08f, z + lockerDepth / 2f + 0.005f), new Vector3(0.26f, 0.03f, 0.01f), s_lockerLight);
            b.AddBox(new Vector3(x + 0.15f, 0.95f, z + lockerDepth / 2f + 0.01f), new Vector3(0.04f, 0.16f, 0.02f), s_steel); // handle
            b.AddBox(new Vector3(x, lockerHeight + 0.02f, z), new Vector3(lockerWidth + 0.02f, 0.04f, lockerDepth + 0.02f), s_lockerLight); // top
        }
        // Water cooler.
        b.AddBox(new Vector3(-1.95f, 0.42f, back + 0.3f), new Vector3(0.38f, 0.84f, 0.38f), s_white);
        b.AddBox(new Vector3(-1.95f, 0.62f, back + 0.5f), new Vector3(0.12f, 0.06f, 0.04f), s_steel);
        b.AddCylinder(new Vector3(-1.95f, 1.1f, back + 0.3f), 0.15f, 0.5f, 10, s_water);
        return b.Build("RoomLockers");
    }

    static void Wall(SceneObject room, Vector3 foot, Vector3 size, Color color)
    {
        var w = room.CreateChild("Wall", foot);
        w.AddComponent(new MeshRenderer { mesh = new MeshBuilder().AddBox(new Vector3(0f, size.Y / 2f, 0f), size, color).Build("RoomWall") });
        w.AddComponent(new BoxCollider { size = size, center = new Vector3(0f, size.Y / 2f, 0f) });
    }

    /// <summary>
    /// A sliding leaf across the doorway. It stops the player while shut but is not baked as a wall: staff path
    /// through the doorway and the door opens as they reach it. It stays shut until the room opens.
    /// </summary>
    static AutoDoor Door(SceneObject room, Vector3 at)
    {
        var doorObj = room.CreateChild("AutoDoor", at);
        doorObj.tag = AutoDoor.AutoDoorTag;
        var volume = doorObj.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(DoorWidth + 0.4f, 2f, 3.2f), center = new Vector3(0f, 1f, 0f) });
        var closed = doorObj.CreateChild("Closed", Vector3.Zero);
        var open = doorObj.CreateChild("Open", new Vector3(-DoorWidth * 0.9f, 0f, 0.25f));
        var leaf = doorObj.CreateChild("Leaf", Vector3.Zero);
        var leafSize = new Vector3(DoorWidth, WallHeight, 0.12f);
        leaf.AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(leafSize, s_door, "RoomDoorLeaf") }).transform.localPosition = new Vector3(0f, WallHeight / 2f, 0f);
        var body = leaf.CreateChild("Body");
        body.AddComponent(new BoxCollider { size = leafSize, center = new Vector3(0f, WallHeight / 2f, 0f) });
        body.AddComponent(new NavObstacle { carve = false });
        var leafDoor = leaf.AddComponent(new Door { modelTrans = leaf.transform, closeTrans = closed.transform, openTrans = open.transform });
        var auto = doorObj.AddComponent(new AutoDoor { col = volume });
        auto.doors.Add(leafDoor);
        return auto;
    }

    /// <summary>A red arrow pointing down at <paramref name="pad"/>, bobbing so the eye catches it.</summary>
    public static SceneObject Arrow(Transform parent, Vector3 pad)
    {
        var arrow = parent.sceneObject.CreateChild("ArrowTutorial", pad + new Vector3(0f, 1.6f, 0f));
        var model = arrow.CreateChild("Model");
        model.AddComponent(new MeshRenderer
        {
            mesh = new MeshBuilder()
                .AddCylinder(new Vector3(0f, 0.35f, 0f), 0.12f, 0.6f, 10, s_arrow)
                .Build("ArrowShaft"),
        });
        var head = model.CreateChild("Head", Vector3.Zero);
        head.AddComponent(new MeshRenderer { mesh = MeshBuilder.Cone(0.3f, 0.45f, 12, s_arrow, "ArrowHead") });
        // A cone points up; the arrow points down at the pad.
        head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        arrow.AddComponent(new ArrowBob { target = model.transform });
        arrow.SetActive(false);
        return arrow;
    }
}

/// <summary>Bobs the tutorial arrow up and down.</summary>
public sealed class ArrowBob : Core.QVBehaviour
{
    public Transform target = null!;

    protected override void OnEnable()
    {
        target.localPosition = Vector3.Zero;
        world.tweens.Kill(target);
        world.tweens.MoveLocal(target, new Vector3(0f, 0.35f, 0f), 0.5f).SetEase(EasingType.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(target);
    }

    protected override void OnDisable() => world.tweens.Kill(target);
}
