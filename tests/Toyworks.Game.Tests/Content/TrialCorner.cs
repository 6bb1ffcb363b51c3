using Toyworks.Engine.Navigation;
using Toyworks.Engine.Physics;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Characters;
using Toyworks.Game.Content;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Tests.Content;

/// <summary>
/// A trial corner: a pile that refills itself, a table that takes goods back, a pad to pay into, and a small room
/// behind a door that a walking character visits. The carrying, paying and door tests play it in a bare hall, apart
/// from any real site.
/// </summary>
public sealed class TestLayout
{
    public Vector3 pile;
    public Vector3 table;
    public Vector3 pad;
    /// <summary>Below the money of a new game, so the pad can be paid with what the player starts with.</summary>
    public int padPrice = 150;

    /// <summary>The doorway of the small room (on its south wall).</summary>
    public Vector3 door;
    public Vector3 walkerFrom;
    public Vector3 walkerTo;
}

/// <summary>A trial station: a container served through a region by the same hand-over as a factory's sites.</summary>
public abstract class TrialHandOver : QVBehaviour
{
    public Region region = null!;
    public StaticItemContainer container = null!;
    HandOver? _handOver;

    protected abstract HandOverDirection Direction { get; }

    protected override void Start()
    {
        _handOver = new HandOver(this, container, Direction);
        _handOver.Listen(region);
    }

    protected override void OnDestroy() => _handOver?.Unlisten();
}

/// <summary>A pile of first-line toys that tops itself up, and gives them to the player.</summary>
public sealed class TrialPile : TrialHandOver
{
    public float refillSeconds = 0.35f;
    public ItemType kind = ItemType.GrabboToy;
    float _untilRefill;

    protected override HandOverDirection Direction => HandOverDirection.ToCarrier;

    protected override void Update()
    {
        _untilRefill -= Time.deltaTime;
        if (_untilRefill > 0f || container.IsFull) return;
        _untilRefill = refillSeconds;
        var item = ItemUtils.SpawnItem(kind, transform.position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        container.AddItem(item, MoveOption.@default);
    }
}

/// <summary>A table that takes goods from the player and clears them away one by one.</summary>
public sealed class TrialTable : TrialHandOver
{
    public float clearSeconds = 0.6f;
    float _untilClear;

    protected override HandOverDirection Direction => HandOverDirection.FromCarrier;

    protected override void Update()
    {
        _untilClear -= Time.deltaTime;
        if (_untilClear > 0f) return;
        _untilClear = clearSeconds;
        if (container.RemoveItem(out var item)) item.Despawn(destroyAnimation: true);
    }
}

/// <summary>What the trial pad sells: a crate. Its remaining price is kept with the factory's site prices.</summary>
public sealed class TrialSite : QVBehaviour, IUnlockableSite
{
    public const string SiteId = "map3_trial_pad";

    public int initPrice = 150;
    public SceneObject reward = null!;
    public UnlockRegion pad = null!;

    public int UnlockPrice
    {
        get => Gm.data.gameplay.siteUnlockPriceMap.TryGetValue(SiteId, out int price) ? price : initPrice;
        set => Gm.data.gameplay.siteUnlockPriceMap[SiteId] = value;
    }

    public bool isBought => UnlockPrice <= 0;

    protected override void Start()
    {
        if (isBought)
        {
            pad.sceneObject.SetActive(false);
            reward.SetActive(true);
            return;
        }
        reward.SetActive(false);
        pad.OnPurchaseSuccess.AddListener(OnBought);
    }

    protected override void OnDestroy() => pad.OnPurchaseSuccess.RemoveListener(OnBought);

    void OnBought()
    {
        pad.Disable();
        world.tweens.Scale(pad.transform, 0f, 0.5f).SetEase(EasingType.InBack).SetTarget(pad)
            .OnComplete(() => pad.sceneObject.SetActive(false));
        reward.SetActive(true);
        reward.transform.localScale = Vector3.Zero;
        world.tweens.Scale(reward.transform, 1f, 0.5f).SetEase(EasingType.OutBack).SetTarget(reward);
        Fx.Effects.PlayPoofFx(world, reward.transform.position + new Vector3(0f, 0.6f, 0f));
    }
}

/// <summary>A staff member who walks between two spots, through the door of the small room, and back.</summary>
public sealed class TrialWalker : QVBehaviour
{
    public QVNavAgent nav = null!;
    public Transform pointA = null!;
    public Transform pointB = null!;
    public CharacterFigure figure = null!;
    public float pauseSeconds = 1.5f;
    bool _towardB = true;
    float _pause;
    readonly Action _arrived;

    public TrialWalker() => _arrived = Arrived;

    /// <summary>Trips finished so far; the tests watch it.</summary>
    public int trips { get; private set; }

    protected override void Start() => nav.GoTo(pointB, _arrived);

    void Arrived()
    {
        trips++;
        _towardB = !_towardB;
        _pause = pauseSeconds;
    }

    protected override void Update()
    {
        figure.animator.SetFloat(Toyworks.Game.Core.Utilities.AnimatorParam.Run, MathX.Clamp01(nav.Speed / 3f));
        if (_pause <= 0f) return;
        _pause -= Time.deltaTime;
        if (_pause <= 0f) nav.GoTo(_towardB ? pointB : pointA, _arrived);
    }
}

/// <summary>Builds a trial corner into the loaded (bare) hall and bakes the walkable area again around it.</summary>
public static class TrialCornerBuilder
{
    /// <summary>The corner the tests play, inside factory 3's hall: the small room lies behind its door at (17, 17).</summary>
    public static readonly TestLayout Standard = new()
    {
        pile = new Vector3(1f, 0f, 3f),
        table = new Vector3(13f, 0f, 3f),
        pad = new Vector3(7f, 0f, 8f),
        padPrice = 150,
        door = new Vector3(17f, 0f, 17f),
        walkerFrom = new Vector3(-2f, 0f, 17f),
        walkerTo = new Vector3(19f, 0f, 22f),
    };

    /// <summary>A crate row between the pile and the pad, and the small room's walls round the door.</summary>
    static readonly BoxPlacement[] StandardWalls =
    {
        new() { center = new Vector3(7f, 0f, 13f), size = new Vector3(6f, 1.2f, 1.2f), color = "#b08d5a" },
        new() { center = new Vector3(13f, 0f, 21f), size = new Vector3(0.4f, 2.6f, 8f), color = "#8c7bc4" },
        new() { center = new Vector3(22f, 0f, 21f), size = new Vector3(0.4f, 2.6f, 8f), color = "#8c7bc4" },
        new() { center = new Vector3(17.5f, 0f, 25f), size = new Vector3(9.4f, 2.6f, 0.4f), color = "#8c7bc4" },
        new() { center = new Vector3(14.25f, 0f, 17f), size = new Vector3(2.5f, 2.6f, 0.4f), color = "#8c7bc4" },
        new() { center = new Vector3(20.25f, 0f, 17f), size = new Vector3(3.5f, 2.6f, 0.4f), color = "#8c7bc4" },
    };

    /// <summary>Builds <see cref="Standard"/> with its walls into the active scene of <paramref name="world"/> and bakes its floor again.</summary>
    public static void BuildStandard(World world, FactoryLayout hall)
    {
        var scene = world.scenes.activeScene;
        foreach (var wall in StandardWalls)
        {
            var obj = scene.CreateObject("TrialWall");
            obj.transform.position = wall.center;
            obj.AddComponent(new BoxCollider { size = wall.size, center = new Vector3(0f, wall.size.Y / 2f, 0f) });
            obj.CreateChild("Body", new Vector3(0f, wall.size.Y / 2f, 0f))
                .AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(wall.size, Color.FromHex(wall.color), "TrialWall") });
        }
        Build(scene, Standard);
        world.navigation.Bake(Bounds.FromCenterSize(new Vector3(0f, 1f, 0f), new Vector3(hall.width, 2f, hall.depth)), agentRadius: 0.35f, cellSize: 0.25f);
    }

    static readonly Color PalletColor = Color.FromHex("#c9a46a");
    static readonly Color TableColor = Color.FromHex("#8a6f55");
    static readonly Color CrateColor = Color.FromHex("#d9a441");
    static readonly Color DoorColor = Color.FromHex("#6fb7d9");

    public static void Build(Scene scene, TestLayout trial)
    {
        var root = scene.CreateObject("TrialCorner");

        var pile = Station(root, "Pile", trial.pile, PalletColor, new Vector3(1.4f, 0.3f, 1.4f));
        var pileContainer = pile.AddComponent(new StaticItemContainer
        {
            itemType = ItemType.GrabboToy,
            gridSize = new GridSize(2, 2),
            offset = new Vector3(0.5f, 0.3f, 0.5f),
            limited = true,
            height = 4,
            maxVisibleHeight = 4,
        });
        pileContainer.transform.localPosition = trial.pile + new Vector3(0f, 0.3f, 0f);
        var pileRegion = RegionPadBuilder.CreateRegion<Region>(root.transform, "PileRegion", trial.pile + new Vector3(0f, 0f, -2.2f), new Vector2(2.4f, 2f));
        pile.AddComponent(new TrialPile { region = pileRegion, container = pileContainer });

        var table = Station(root, "Table", trial.table, TableColor, new Vector3(1.6f, 0.8f, 1.2f));
        var tableContainer = table.AddComponent(new StaticItemContainer
        {
            itemType = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox,
            gridSize = new GridSize(3, 2),
            offset = new Vector3(0.45f, 0.3f, 0.45f),
            limited = false,
            height = 3,
            maxVisibleHeight = 3,
        });
        tableContainer.transform.localPosition = trial.table + new Vector3(0f, 0.8f, 0f);
        var tableRegion = RegionPadBuilder.CreateRegion<Region>(root.transform, "TableRegion", trial.table + new Vector3(0f, 0f, -2.2f), new Vector2(2.4f, 2f));
        table.AddComponent(new TrialTable { region = tableRegion, container = tableContainer });

        var crate = root.CreateChild("Crate", trial.pad + new Vector3(0f, 0f, 2.4f));
        crate.CreateChild("Body", new Vector3(0f, 0.6f, 0f))
            .AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), CrateColor, "TrialCrate") });
        var site = root.AddComponent(new TrialSite { initPrice = trial.padPrice, reward = crate });
        site.pad = RegionPadBuilder.CreateUnlockRegion(root.transform, "TrialPad", trial.pad, new Vector2(2.2f, 2.2f), site, confirmTime: 0.5f);

        BuildDoor(root, trial.door);
        BuildWalker(root, trial.walkerFrom, trial.walkerTo);
    }

    static SceneObject Station(SceneObject root, string name, Vector3 at, Color color, Vector3 size)
    {
        var obj = root.CreateChild(name, at);
        var body = obj.CreateChild("Body");
        body.AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(size, color, name) }).transform.localPosition = new Vector3(0f, size.Y / 2f, 0f);
        body.AddComponent(new BoxCollider { size = size, center = Vector3.Zero });
        // The container sits on top of the body; it is a child of the root so that its grid is not scaled by the body.
        var container = root.CreateChild(name + "Stack");
        return container;
    }

    /// <summary>A sliding door in the doorway at <paramref name="at"/>: a trigger volume that opens it for anyone carrying a detector.</summary>
    static void BuildDoor(SceneObject root, Vector3 at)
    {
        var doorObj = root.CreateChild("AutoDoor", at);
        doorObj.tag = AutoDoor.AutoDoorTag;
        var volume = doorObj.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(3.4f, 2f, 3.6f), center = new Vector3(0f, 1f, 0f) });

        var closed = doorObj.CreateChild("Closed", Vector3.Zero);
        var open = doorObj.CreateChild("Open", new Vector3(-2.7f, 0f, 0f));
        var leaf = doorObj.CreateChild("Leaf", Vector3.Zero);
        leaf.AddComponent(new MeshRenderer { mesh = MeshBuilder.Box(new Vector3(3f, 2.2f, 0.15f), DoorColor, "DoorLeaf") }).transform.localPosition = new Vector3(0f, 1.1f, 0f);
        var leafBody = leaf.CreateChild("Body");
        leafBody.AddComponent(new BoxCollider { size = new Vector3(3f, 2.2f, 0.15f), center = new Vector3(0f, 1.1f, 0f) });
        // The leaf stops the player while shut but is not baked as a wall: walkers path through the doorway and the
        // door opens as they reach it.
        leafBody.AddComponent(new NavObstacle { carve = false });

        var door = leaf.AddComponent(new Door { modelTrans = leaf.transform, closeTrans = closed.transform, openTrans = open.transform });
        var auto = doorObj.AddComponent(new AutoDoor { col = volume });
        auto.doors.Add(door);
        auto.SetDoorInteractable(true);
    }

    static void BuildWalker(SceneObject root, Vector3 from, Vector3 to)
    {
        var a = root.CreateChild("WalkerA", from);
        var b = root.CreateChild("WalkerB", to);
        var obj = root.CreateChild("Walker", from);
        obj.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.35f, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });
        obj.AddComponent<DoorDetector>();
        var agent = obj.AddComponent(new NavAgent { speed = 3f, acceleration = 12f, angularSpeed = 540f, stoppingDistance = 0.3f, radius = 0.35f });
        var nav = obj.AddComponent(new QVNavAgent { agent = agent });
        var figure = CharacterFigure.Build(obj.transform, FigureLook.Staff);
        obj.AddComponent(new TrialWalker { nav = nav, pointA = a.transform, pointB = b.transform, figure = figure });
    }
}
