using Toyworks.Game.Items;

namespace Toyworks.Game.Tests.Items;

/// <summary>A bare world for item and container tests: no game services, the item prefabs, a fixed 1/60 s step.</summary>
sealed class ItemTestWorld
{
    public const float Step = 1f / 60f;

    public readonly World world = new(new WorldOptions { logSink = new MemoryLogSink() });

    public Item Spawn(ItemType type, Vector3 position = default) =>
        ItemUtils.SpawnItem(type, position, Quaternion.Identity);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) world.Tick(Step);
    }

    public void RunFor(double seconds) => world.RunFor(seconds, Step);

    public StaticItemContainer Pile(int x, int z, Vector3 offset, bool limited = true, int height = 1, int maxVisibleHeight = 1,
        ItemType accepts = ItemType.GrabboToy, Vector3 position = default, Quaternion? rotation = null)
    {
        var obj = world.CreateObject("Pile");
        obj.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return obj.AddComponent(new StaticItemContainer
        {
            itemType = accepts,
            gridSize = new GridSize(x, z),
            offset = offset,
            limited = limited,
            height = height,
            maxVisibleHeight = maxVisibleHeight,
        });
    }

    /// <summary>Hands with <paramref name="slots"/> slot transforms 0.4 apart upwards, under an owner object.</summary>
    public DynamicItemContainer Hands(int slots, int capacity, ItemType accepts = ItemType.GrabboToy | ItemType.LankaToy)
    {
        var owner = world.CreateObject("Owner");
        var list = new List<Transform>();
        for (int i = 0; i < slots; i++) list.Add(owner.CreateChild("Slot" + i, new Vector3(0f, 1f + 0.4f * i, 0.5f)).transform);
        return owner.AddComponent(new DynamicItemContainer { itemType = accepts, itemSlots = list, capacity = capacity });
    }

    /// <summary>An instant move: no flight, no arc.</summary>
    public static MoveOption Instant => new() { duration = 0f };
}

/// <summary>Walks its object at a constant velocity; a slot on a moving character.</summary>
sealed class Walker : Component
{
    public Vector3 velocity;

    protected override void Update() => transform.position += velocity * Time.deltaTime;
}
