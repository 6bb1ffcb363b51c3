using Toyworks.Engine.Pools;
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;
using Toyworks.Game.Characters.Customers;

namespace Toyworks.Game.Tests.Characters.Customers;

/// <summary>
/// A factory floor with an entrance and nothing else: the event hub, the site registry, a baked empty floor and a
/// customer spawner whose line runs from the head at z = -4 back towards the entrance at z = -10. Stalls stand at
/// z = 4 and are made by the test. The configuration is the shipped one (a loose Grabbo toy sells for 5).
/// </summary>
public sealed class CustomerRig
{
    public const float Frame = 1f / 60f;
    public const int GrabboToyPrice = 5;

    public readonly World world = new(new WorldOptions
    {
        clock = new FakeClock(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero)),
        logSink = new MemoryLogSink(),
    });

    public readonly GameEventManager hub;
    public readonly SiteManager sites;
    public readonly CustomerSpawner spawner;
    public readonly List<StallSite> announced = new();

    public CustomerRig(int places = 3)
    {
        GameWorld.AddConfig(world);
        world.navigation.Bake(new Engine.Physics.Bounds(new Vector3(-15f, 0f, -15f), new Vector3(15f, 2f, 15f)));
        hub = world.CreateObject("GameEventManager").AddComponent<GameEventManager>();
        sites = world.CreateObject("SiteManager").AddComponent<SiteManager>();
        hub.OnStallSiteAvailable.AddListener(announced.Add);

        var entrance = world.CreateObject("CustomerSpawner");
        entrance.transform.position = new Vector3(0f, 0f, -10f);
        var queue = new List<Transform>();
        for (int i = 0; i < places; i++) queue.Add(Marker("Place" + i, new Vector3(0f, 0f, -4f - 1.2f * i)));
        spawner = entrance.AddComponent(new CustomerSpawner
        {
            queue = queue,
            spawnTrans = entrance.transform,
            despawnTrans = Marker("Exit", new Vector3(8f, 0f, -10f)),
        });
    }

    public ObjectPool? Pool => world.pools.GetPool(CustomerPrefab.PoolName);

    /// <summary>Customers out of the pool: in the line, at stalls or walking out.</summary>
    public int SpawnedCustomers => Pool?.spawnedCount ?? 0;

    public Transform Marker(string name, Vector3 at)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = at;
        return obj.transform;
    }

    /// <summary>
    /// A running stall at x = <paramref name="x"/> with <paramref name="slots"/> places side by side in front of it,
    /// a shelf of 10 places for <paramref name="sells"/> stocked with <paramref name="stock"/> items, and a pile.
    /// It opens (and announces itself) as it is made.
    /// </summary>
    public StallSite Stall(int slots = 1, int stock = 0, float buyInterval = 0.5f, ItemType sells = ItemType.GrabboToy, float x = 0f)
    {
        var obj = world.CreateObject("Stall");
        obj.SetActive(false);
        obj.transform.position = new Vector3(x, 0f, 4f);
        var shelf = obj.CreateChild("Shelf").AddComponent(new StaticItemContainer
        {
            itemType = sells,
            gridSize = new GridSize(5, 1),
            height = 2,
        });
        var pile = obj.CreateChild("Money", new Vector3(2f, 0f, 0f)).AddComponent(new MoneyContainer());
        var region = obj.CreateChild("Region", new Vector3(0f, 0f, 1.5f)).AddComponent(new Region());
        var stall = obj.AddComponent(new StallSite
        {
            itemContainer = shelf,
            moneyContainer = pile,
            region = region,
            buyInterval = buyInterval,
        });
        for (int i = 0; i < slots; i++)
        {
            var place = obj.CreateChild("Slot" + i, new Vector3(-1.5f * (slots - 1) / 2f + 1.5f * i, 0f, -2f));
            stall.customerSlots.Add(new StallSite.CustomerSlot { slot = place.transform });
        }
        obj.SetActive(true);
        Stock(stall, stock);
        return stall;
    }

    public void Stock(StallSite stall, int count)
    {
        var shelf = stall.ItemContainer;
        for (int i = 0; i < count; i++)
            shelf.AddItem(ItemUtils.SpawnItem(shelf.itemType, shelf.transform.position, Quaternion.Identity), new MoveOption { duration = 0f });
    }

    public void RunFor(double seconds) => world.RunFor(seconds, Frame);

    /// <summary>Steps until <paramref name="done"/> holds; returns the seconds it took, or fails after <paramref name="limit"/>.</summary>
    public double RunUntil(Func<bool> done, double limit = 30)
    {
        double start = world.time.realtimeSinceStartup;
        while (!done())
        {
            if (world.time.realtimeSinceStartup - start > limit) throw new TimeoutException($"Not done within {limit} s.");
            world.Tick(Frame);
        }
        return world.time.realtimeSinceStartup - start;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public bool IsAt(CustomerData customer, Transform place, float within = 0.35f) =>
        !customer.qvAgent.isWalking && FlatDistance(customer.transform.position, place.position) <= within;
}
