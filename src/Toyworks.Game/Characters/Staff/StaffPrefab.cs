using Toyworks.Game.UI;
using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Characters.Navigation;
using Toyworks.Game.Items;
using Toyworks.Game.Player.Cameras;

namespace Toyworks.Game.Characters.Staff;

/// <summary>What a staff template is: its job, how it is engaged, and where it rests.</summary>
public sealed class StaffOptions
{
    public TaskType taskType = TaskType.ProduceToStall;
    public StaffType staffType = StaffType.PartTime;
    /// <summary>The toy of the line the worker serves, for its activity sign.</summary>
    public ItemType toy = ItemType.GrabboToy;
    /// <summary>The key (content/config/strings.json) of the description shown over an off-duty part-time worker; none when empty.</summary>
    public string description = "";
}

/// <summary>
/// The staff figure (violet for full-time staff, orange for part-time staff), a navigation agent, a stack carried in front at
/// hand height that the top-down camera sees grow, the shift clock over its head and, for full-time staff, the sign
/// of what it is doing. The tree waits for a hire on part-time staff and starts at once on full-time staff.
/// </summary>
public static class StaffPrefab
{
    public const float BaseSpeed = 2.5f;
    public const int StackSlots = 12;
    const float StackStep = 0.3f;
    const float CanvasUnits = 100f;

    public const ItemType Goods = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox |
        ItemType.HopselToy | ItemType.HopselToyBox;
    public const ItemType Food = ItemType.Coffee | ItemType.Carrot;

    static readonly Color s_timerBack = new(0.12f, 0.14f, 0.2f, 0.85f);
    static readonly Color s_shiftEnd = Color.FromHex("#FFD23F");
    static readonly Color s_signBack = new(1f, 1f, 1f, 0.95f);
    static readonly Color s_descBack = new(1f, 0.98f, 0.93f, 0.88f);
    static readonly Color s_ink = Color.FromHex("#33333D");

    /// <summary>
    /// Full-time staff wear violet with a white cap, part-time staff orange with a brown cap: apart from the player
    /// (red-orange, yellow cap), the packing workers (teal) and the line workers (white with a hard hat or beanie).
    /// </summary>
    public static FigureLook LookOf(StaffType type) => type == StaffType.FullTime
        ? FigureLook.Staff with { shirt = Color.FromHex("#7B61FF"), pants = Color.FromHex("#2B2F4A"), hatColor = Color.FromHex("#FFFFFF") }
        : FigureLook.Staff with { shirt = Color.FromHex("#FF9F1C"), pants = Color.FromHex("#4A3B2A"), hatColor = Color.FromHex("#8A4B12") };

    /// <summary>A template of the full-time worker a spawner makes.</summary>
    public static Prefab FullTimeTemplate(TaskType taskType, ItemType toy) =>
        new("Staff_" + taskType, obj => Build(obj, new StaffOptions { taskType = taskType, staffType = StaffType.FullTime, toy = toy }));

    /// <summary>Adds the staff parts and the <see cref="StaffData"/> to <paramref name="obj"/>; its resting place and kind are set by the caller.</summary>
    public static StaffData Build(SceneObject obj, StaffOptions options)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(options);
        var agent = obj.AddComponent(new NavAgent { speed = BaseSpeed, acceleration = 12f, angularSpeed = 540f, stoppingDistance = 0.3f, radius = 0.35f });
        var nav = obj.AddComponent(new QVNavAgent { agent = agent });
        // A body the room doors notice, so that they open for staff walking in and out.
        obj.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.35f, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });
        obj.AddComponent<DoorDetector>();
        var figure = CharacterFigure.Build(obj.transform, LookOf(options.staffType));

        var stackObj = figure.sceneObject.CreateChild("Hands", new Vector3(0f, 0.95f, 0.5f));
        var slots = new List<Transform>(StackSlots);
        for (int i = 0; i < StackSlots; i++) slots.Add(stackObj.CreateChild("Slot" + i, new Vector3(0f, StackStep * i, 0f)).transform);
        var stack = stackObj.AddComponent(new DynamicItemContainer
        {
            itemSlots = slots,
            itemType = options.taskType == TaskType.ServeFood ? Food : Goods,
            capacity = 3,
        });

        bool fullTime = options.staffType == StaffType.FullTime;
        // A part-time worker's tree waits for its hire; a full-time worker starts working at once.
        var tree = obj.AddComponent(new Engine.BehaviourTrees.BehaviorTree { startWhenEnabled = fullTime, behaviorName = "Staff" });
        var staff = new StaffData
        {
            animator = figure.animator,
            qvAgent = nav,
            itemContainer = stack,
            taskType = options.taskType,
            staffType = options.staffType,
            foodType = options.taskType == TaskType.ServeFood ? ItemType.Coffee : ItemType.None,
            behaviorTree = tree,
            productivityBuffFx = BoostAura.Create(obj),
        };
        var head = obj.CreateChild("Head", new Vector3(0f, 2.35f, 0f));
        staff.workingTimeReporter = Reporter(head.transform, staff, options.description);
        if (fullTime) staff.activitySign = Sign(head.transform, options.toy);
        return obj.AddComponent(staff);
    }

    static StaffWorkingTimeReporter Reporter(Transform head, StaffData staff, string description)
    {
        var holder = head.sceneObject.CreateChild("WorkingTime");
        var canvas = FacingCanvas(holder.transform, new Vector2(CanvasUnits * 1.4f, CanvasUnits * 0.5f), 0.9f);
        var group = canvas.sceneObject.AddComponent(new CanvasGroup());
        var back = UIBuilder.CreateImage(canvas.transform, "Back", s_timerBack, UIBuilder.Center, Vector2.Zero, new Vector2(136f, 46f), 14f);
        back.raycastTarget = false;
        var timer = UIBuilder.CreateText(canvas.transform, "Timer", "", 34f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(136f, 46f));
        timer.raycastTarget = false;
        var end = UIBuilder.CreateText(canvas.transform, "ShiftEnd", Loc.T("staff.shiftOver"), 26f, s_shiftEnd, UIBuilder.Center, Vector2.Zero, new Vector2(136f, 46f)).Localized("staff.shiftOver");
        end.raycastTarget = false;
        end.sceneObject.SetActive(false);

        CanvasGroup? descGroup = null;
        bool hasDesc = description.Length > 0;
        if (hasDesc)
        {
            var descHolder = head.sceneObject.CreateChild("Description", new Vector3(0f, 0.1f, 0f));
            // On a pale pill and twice the old size: dark ink straight on the floor could not be read from the camera.
            var descCanvas = FacingCanvas(descHolder.transform, new Vector2(CanvasUnits * 2f, CanvasUnits * 0.48f), 2.2f);
            descGroup = descCanvas.sceneObject.AddComponent(new CanvasGroup());
            var pill = UIBuilder.CreateImage(descCanvas.transform, "Back", s_descBack, UIBuilder.Center, Vector2.Zero, new Vector2(196f, 44f), 20f);
            pill.raycastTarget = false;
            var text = UIBuilder.CreateText(descCanvas.transform, "Text", Loc.T(description), 30f, s_ink, UIBuilder.Center, Vector2.Zero, new Vector2(190f, 44f)).Localized(description);
            text.raycastTarget = false;
        }
        return holder.AddComponent(new StaffWorkingTimeReporter
        {
            staff = staff,
            workingTimerCanvasGroup = group,
            timer = timer,
            shiftEnd = end,
            hasDesc = hasDesc,
            descCanvasGroup = descGroup,
        });
    }

    static StaffActivitySign Sign(Transform head, ItemType toy)
    {
        var holder = head.sceneObject.CreateChild("Activity", new Vector3(0f, 0.1f, 0f));
        var canvas = FacingCanvas(holder.transform, new Vector2(CanvasUnits, CanvasUnits), 0.55f);
        var back = UIBuilder.CreateImage(canvas.transform, "Back", s_signBack, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits, CanvasUnits));
        back.ellipse = true;
        back.raycastTarget = false;
        var icon = UIBuilder.CreateImage(back.transform, "Icon", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(70f, 70f));
        icon.raycastTarget = false;
        var rest = UIBuilder.CreateText(back.transform, "Rest", "Zz", 44f, s_ink, UIBuilder.Center, Vector2.Zero, new Vector2(CanvasUnits, CanvasUnits));
        rest.raycastTarget = false;
        return holder.AddComponent(new StaffActivitySign { icon = icon, restMark = rest, toy = toy });
    }

    static Canvas FacingCanvas(Transform parent, Vector2 size, float worldWidth)
    {
        var canvas = UIBuilder.CreateWorldCanvas(parent, "Canvas", Vector3.Zero, size);
        canvas.worldUnitsPerCanvasUnit = worldWidth / size.X;
        canvas.sceneObject.AddComponent(new FacingCameraCanvas { useMainCamera = true });
        return canvas;
    }
}
