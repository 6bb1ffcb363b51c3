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

    public static PlayerUpgradeRoom BuildPlayerUpgradeRoom(Transform parent, string name, Vector3 position, Quaternion rotation, UniqueID id)
    {
        var obj = Shell(parent, name, position, rotation, id, Color.FromHex("#FFB347"), "room.upgrades", out var door);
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
        canvas.worldUnitsPerCanvasUnit = 2.4f / 300f;
        var label = UIBuilder.CreateText(canvas.transform, "Label", UI.Loc.T(signKey), 56f, s_signInk, UIBuilder.Center, Vector2.Zero, new Vector2(300f, 70f));
        UI.LocalizedWidgets.Localized(label, signKey);
        label.raycastTarget = false;

        door = Door(obj, new Vector3(0f, 0f, hd));
        return obj;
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
