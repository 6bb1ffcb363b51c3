/*
 * Puts staff, piles of items and known upgrade levels into a running game, so that tests can work
 * out speeds, capacities and worker counts by hand. The constructor starts a SiteRig first,
 * because the save data and the ConfigManager it writes to belong to that game, and then replaces
 * the staff configuration there. Staff, Pile and Fill create objects in the same world, and RunFor
 * lets them act. A test changes levels through Gameplay and then dispatches an event on the hub of
 * the SiteRig to have them applied.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Tests.Sites;

namespace Toyworks.Game.Tests.Characters.Staff;

/// <summary>
/// A loaded game on a bare hall with the test's own factory hub and site registry (from <see cref="SiteRig"/>), and
/// its own staff configuration: two staff kinds, "staff_a" and "staff_b", with three levels of speed and hand size
/// and hire levels of 0, 3 and 5 workers; shifts of 120 s; one item per 0.2 s either way.
/// </summary>
public sealed class StaffRig : IDisposable
{
    public readonly SiteRig sites;
    public readonly StaffConfig staffConfig;
    public readonly UniqueID kindA = new("staff_a");
    public readonly UniqueID kindB = new("staff_b");

    public StaffRig()
    {
        sites = new SiteRig();
        staffConfig = new StaffConfig
        {
            getItemInterval = 0.2f,
            fillItemInterval = 0.2f,
            workingTimeMap = new() { [TaskType.ProduceToStall] = 120, [TaskType.ProduceToPacking] = 120, [TaskType.ServeFood] = 90 },
        };
        // Both kinds get equal curves and a save entry of their own, so a difference between them
        // in a test comes from what the test changed.
        foreach (var kind in new[] { kindA, kindB })
        {
            staffConfig.workerUpgradeConfigs.Add(new WorkerUpgradeConfig
            {
                waitressID = kind,
                speedConfigs = { new() { level = 1, speed = 2f, price = 0 }, new() { level = 2, speed = 3f, price = 100 }, new() { level = 3, speed = 4f, price = 200 } },
                handSizeConfigs = { new() { level = 1, capacity = 3, price = 0 }, new() { level = 2, capacity = 5, price = 100 }, new() { level = 3, capacity = 8, price = 200 } },
                hireConfigs = { new() { level = 1, count = 0, price = 0 }, new() { level = 2, count = 3, price = 0 }, new() { level = 3, count = 5, price = 500 } },
            });
            Gameplay.workerUpgradeDataMap[kind.id] = new Toyworks.Game.Core.Save.WorkerUpgradeData();
        }
        // Init runs once the lists are filled, and before the configuration is handed to the game.
        staffConfig.Init();
        Toyworks.Game.Core.ConfigManager.Instance!.gameCfg.staffConfig = staffConfig;
    }

    public GameWorld game => sites.game;
    public World world => sites.game.world;
    public Toyworks.Game.Core.Save.GameplayData Gameplay => sites.Gameplay;

    /// <summary>A staff worker standing at <paramref name="at"/>, resting there too.</summary>
    public StaffData Staff(TaskType task = TaskType.ProduceToStall, StaffType type = StaffType.FullTime, UniqueID? kind = null, Vector3 at = default)
    {
        var obj = world.CreateObject("Staff");
        // The object stays inactive while it is put together, so whatever starts on activation
        // finds the position, workerID and idleTrans already set.
        obj.SetActive(false);
        obj.transform.position = at;
        var staff = StaffPrefab.Build(obj, new StaffOptions { taskType = task, staffType = type });
        // Without a kind the worker belongs to kindA, so upgrades saved under kindA.id apply to
        // it.
        staff.workerID = kind ?? kindA;
        var rest = world.CreateObject("Rest");
        rest.transform.position = at;
        staff.idleTrans = rest.transform;
        obj.SetActive(true);
        return staff;
    }

    /// <summary>
    /// The accepted type can combine several, as in GrabboToy | GrabboToyBox. The limit and the
    /// visible height are the same.
    /// </summary>
    public StaticItemContainer Pile(ItemType accepts, Vector3 at = default, int height = 4)
    {
        var obj = world.CreateObject("Pile");
        obj.transform.position = at;
        return obj.AddComponent(new StaticItemContainer
        {
            itemType = accepts,
            gridSize = new GridSize(2, 2),
            offset = new Vector3(0.45f, 0.3f, 0.45f),
            limited = true,
            height = height,
            maxVisibleHeight = height,
        });
    }

    public void Fill(ItemContainer container, ItemType type, int count)
    {
        // A move duration of 0 puts the items in place without a flight to wait for.
        for (int i = 0; i < count; i++) container.AddItem(ItemUtils.SpawnItem(type, container.transform.position, Quaternion.Identity), new MoveOption { duration = 0f });
    }

    public void RunFor(double seconds) => game.RunFor(seconds);

    /// <summary>
    /// The SiteRig owns the game, so ending it ends everything created here.
    /// </summary>
    public void Dispose() => sites.Dispose();
}
