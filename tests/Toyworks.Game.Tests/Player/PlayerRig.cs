using Toyworks.Engine.Animation;
using Toyworks.Engine.Physics;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Player;

/// <summary>A stick that a test pushes by hand.</summary>
public sealed class FakeJoystick : IJoystick
{
    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public void Push(float h, float v)
    {
        Horizontal = h;
        Vertical = v;
    }

    public void Release() => Push(0f, 0f);
}

/// <summary>
/// A loaded factory with a player built as the factory builder would: a character mover, a trigger capsule, hands
/// with 22 slots (the top of the hand-size curve) and a tray, an animator, and a fake stick on the controller.
/// With <c>scenePlayer</c> the factory's own player (from the player builder) is kept instead and moved to the spawn.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public const int HandSlots = 22;
    public const int TraySlots = 4;
    public static readonly Vector3 HandsPlace = new(0f, 1f, 0.5f);
    public static readonly Vector3 TrayPlace = new(0f, 1f, 0.6f);

    public readonly GameWorld game;
    public readonly FakeJoystick stick = new();
    public readonly PlayerController player;
    public int stops, starts;

    public PlayerRig(Vector3? spawn = null, bool scenePlayer = false)
    {
        // These tests bring their own sites and piles: the halls come bare, and unless asked for the factory's own
        // player steps aside for one with known slots.
        game = GameWorld.StartLoaded(bareHalls: true);
        var built = PlayerController.Instance!;
        if (scenePlayer)
        {
            player = built;
            player.transform.position = spawn ?? Vector3.Zero;
            GameController.Instance!.joystick = stick;
            player.OnPlayerStop.AddListener(() => stops++);
            player.OnPlayerStartRunning.AddListener(() => starts++);
            game.world.Tick(GameWorld.Step);
            return;
        }
        game.world.Destroy(built.sceneObject);
        game.world.Tick(GameWorld.Step);
        GameController.Instance!.joystick = stick;
        var obj = game.world.CreateObject("Player");
        obj.transform.position = spawn ?? Vector3.Zero;
        obj.AddComponent(new CharacterMover { radius = 0.4f, height = 1.8f });
        obj.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.4f, height = 1.8f, center = new Vector3(0f, 0.9f, 0f) });
        var model = obj.CreateChild("Model");
        var animator = model.AddComponent<Animator>();
        var hands = Container(obj, "Hands", HandsPlace, HandSlots, ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox);
        var tray = Container(obj, "Tray", TrayPlace, TraySlots, ItemType.Carrot | ItemType.Coffee);
        player = obj.AddComponent(new PlayerController
        {
            modelTrans = model.transform,
            animator = animator,
            itemContainer = hands,
            foodContainer = tray,
            collectMoneyTrans = obj.CreateChild("MoneyPoint", new Vector3(0f, 1.5f, 0f)).transform,
        });
        player.OnPlayerStop.AddListener(() => stops++);
        player.OnPlayerStartRunning.AddListener(() => starts++);
        game.world.Tick(GameWorld.Step);
    }

    static DynamicItemContainer Container(SceneObject owner, string name, Vector3 place, int slots, ItemType accepts)
    {
        var obj = owner.CreateChild(name, place);
        var slotList = new List<Transform>();
        for (int i = 0; i < slots; i++) slotList.Add(obj.CreateChild("Slot" + i, new Vector3(0f, 0.35f * i, 0f)).transform);
        return obj.AddComponent(new DynamicItemContainer { itemSlots = slotList, itemType = accepts });
    }

    public World world => game.world;

    public Vector3 Position => player.transform.position;

    public void RunFor(double seconds) => game.RunFor(seconds);

    /// <summary>A limited floor pile of <paramref name="capacity"/> places that already holds <paramref name="items"/> items of <paramref name="kind"/>.</summary>
    public StaticItemContainer Pile(Vector3 at, ItemType accepts, int capacity, ItemType kind = ItemType.None, int items = 0)
    {
        var obj = world.CreateObject("Pile");
        obj.transform.position = at;
        var pile = obj.AddComponent(new StaticItemContainer { itemType = accepts, gridSize = new GridSize(1, 1), limited = true, height = capacity });
        for (int i = 0; i < items; i++) pile.AddItem(ItemUtils.SpawnItem(kind, at, Quaternion.Identity), MoveOption.@default);
        RunFor(0.3);
        return pile;
    }

    /// <summary>Puts <paramref name="count"/> items of <paramref name="kind"/> into the hands and lets them land.</summary>
    public void Carry(ItemType kind, int count, bool food = false)
    {
        var hands = food ? player.foodContainer : player.itemContainer;
        for (int i = 0; i < count; i++) hands.AddItem(ItemUtils.SpawnItem(kind, Position, Quaternion.Identity), MoveOption.@default);
        RunFor(0.3);
    }

    public T Pad<T>(Vector3 at, string tag, float size = 2f) where T : Region, new() =>
        RegionPadBuilder.CreateRegion<T>(world.CreateObject("Area").transform, tag, at, new Vector2(size, size), tag);

    public void Dispose() => game.Dispose();
}
