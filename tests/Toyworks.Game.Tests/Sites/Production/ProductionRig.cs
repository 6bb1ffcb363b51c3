/*
 * Builds the small factory that the production tests run in, on top of PlayerRig, which owns the
 * game, the world and the player. The constructor first brings the saved state to a known start:
 * which lessons are done, and the arcade unlocked. The builders then place sites, workers and
 * staff hands in that world, and RunFor moves time for everything at once. One counter numbers the
 * sites and spaces them out, so the order in which a test builds them decides where they stand.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;
using Toyworks.Game.Regions;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Models;
using Toyworks.Game.Tests.Player;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Tests.Sites.Production;

/// <summary>Stands in for the popup that offers to lock the arcade; counts how often it was opened.</summary>
public sealed class FakeArcadeLockOffer : Component, IArcadeLockOffer
{
    public int shown;
    public bool isOpen { get; set; }

    /// <summary>
    /// Opening sets isOpen and nothing here clears it, so the offer stays open until a test sets it
    /// to false.
    /// </summary>
    public void Show()
    {
        shown++;
        isOpen = true;
    }
}

/// <summary>
/// A loaded factory with the test player far from everything, and builders for production and food sites made the
/// way a factory builder would: parts first, the site component last (a free site starts in its creation step).
/// Workers have no navigation agent, so their walks end at once.
/// </summary>
public sealed class ProductionRig : IDisposable
{
    /// <summary>
    /// The sites stand at z = -6 or z = 6, so a player here at z = 12 is off their pads until a
    /// test calls EnterRegion.
    /// </summary>
    public static readonly Vector3 Away = new(12f, 0f, 12f);

    public readonly PlayerRig rig;
    /// <summary>
    /// Shared by production sites, food sites and arcades, so building any of them moves the next
    /// production or food site along.
    /// </summary>
    int _sites;

    /// <param name="tutorials">Keep the factory's tutorial queue, which runs the workers' lessons; without it a
    /// lesson counts as given at once.</param>
    public ProductionRig(bool lessonsDone = true, bool scenePlayer = false, bool tutorials = false)
    {
        // Must come first: Gm, Config and the services below are reached through the game that
        // PlayerRig starts.
        rig = new PlayerRig(Away, scenePlayer);
        if (!tutorials) rig.game.RemoveService<Toyworks.Game.Progression.TutorialManager>();
        // Cleared before it is filled, so the lessons done depend on lessonsDone alone and not on
        // what the loaded game held.
        var lessons = Gm.data.gameplay.tutorialExecutedList;
        lessons.Clear();
        if (lessonsDone)
        {
            lessons.Add(WorkerTutorialHook.WorkerThirsty);
            lessons.Add(WorkerTutorialHook.WorkerHungry);
            lessons.Add(WorkerTutorialHook.WorkerPlayArcade);
        }
        Gm.data.gameplay.isArcadeLocked = false;
    }

    public World world => rig.world;
    public GameManager Gm => rig.game.Gm;
    public Toyworks.Game.Player.Player player => rig.player;
    public SiteManager Sites => SiteManager.Instance!;
    public ProduceConfig Produce => Config.produceConfig;
    /// <summary>
    /// Read anew on each access, so a test that replaces produceConfig sees its own values through
    /// Produce as well.
    /// </summary>
    public GameConfig Config => ConfigManager.Instance!.gameCfg;

    public void RunFor(double seconds) => rig.RunFor(seconds);

    public ProduceSite ProduceSite<TWorker>(int workers, int outputCapacity, ItemType toy = ItemType.GrabboToy)
        where TWorker : ProduceWorker, new()
    {
        var root = world.CreateObject("ProduceSite" + _sites++);
        // The counter has already gone up in the line above, so the first site stands at x = -8 +
        // 6 = -2 and a second at x = 4.
        root.transform.position = new Vector3(-8f + 6f * _sites, 0f, -6f);
        var machine = ProduceMachineModel.Build(root.transform, ToyLine.LineOf(toy), Vector3.Zero);
        var outputObj = root.CreateChild("Output", new Vector3(0f, 0f, 1.6f));
        // A grid of one cell makes the output a single stack, so the height alone is its capacity.
        var output = outputObj.AddComponent(new StaticItemContainer { itemType = toy, gridSize = new GridSize(1, 1), limited = true, height = outputCapacity });
        var region = RegionPadBuilder.CreateRegion<Region>(root.transform, "PickUp", new Vector3(0f, 0f, 2.8f), new Vector2(1.6f, 1.6f));
        var list = new List<ProduceWorker>();
        for (int i = 0; i < workers; i++) list.Add(Worker<TWorker>(root, i));
        // The site gets its region, machine, output and workers before it is added, because adding
        // it may start it at once. With zero workers the list is empty, not null.
        return root.AddComponent(new ProduceSite { region = region, produceMachine = machine, output = output, produceWorkers = list });
    }

    public TWorker Worker<TWorker>(SceneObject siteRoot, int index) where TWorker : ProduceWorker, new()
    {
        // Places are 0.8 apart and start left of the machine: index 0 is at x = -0.8, index 1 at 0
        // and index 2 at 0.8. Indexes must differ within a site, or two workers share a spot.
        var place = siteRoot.CreateChild("WorkingTrans" + index, new Vector3(-0.8f + 0.8f * index, 0f, -1.2f));
        var obj = siteRoot.CreateChild("Worker" + index, place.transform.localPosition);
        var worker = new TWorker { workingTrans = place.transform, animator = obj.AddComponent(new Toyworks.Engine.Animation.Animator()) };
        // Each family of workers shows its break with its own marker, which the tests read back
        // through foodRequire or produceWorkerNotif.
        switch (worker)
        {
            case FoodNeedProduceWorker needy:
                needy.foodRequire = SiteMarkers.AddFoodRequire(obj.transform);
                break;
            case GrabboProduceWorker grabbo:
                grabbo.produceWorkerNotif = SiteMarkers.AddNotif(obj.transform);
                break;
        }
        if (worker is LankaProduceWorker lanka) lanka.coffeeRoot = obj.CreateChild("CoffeeRoot", new Vector3(0.3f, 1.2f, 0.3f)).transform;
        if (worker is HopselProduceWorker hopsel) hopsel.carrotRoot = obj.CreateChild("CarrotRoot", new Vector3(0.3f, 1.2f, 0.3f)).transform;
        // As the factory's builder does: every worker calls out from where it stands.
        worker.sfx3D = obj.AddComponent<Toyworks.Game.Services.Sfx3D>();
        // Added last, so the worker's place, animator, marker and sound are set by the time it
        // becomes a component.
        return obj.AddComponent(worker);
    }

    public ArcadeSite Arcade(int idlePlaces)
    {
        var root = world.CreateObject("Arcade" + _sites++);
        // The position is fixed, so a second arcade in the same test would stand inside the first.
        root.transform.position = new Vector3(6f, 0f, 6f);
        var look = ArcadeCabinetModel.Build(root.transform, Vector3.Zero, idlePlaces);
        return root.AddComponent(new ArcadeSite { playingTrans = look.playingTrans, idleTrans = look.idleTrans, locked = look.lockCover });
    }

    public T FoodSite<T>(int trayCapacity) where T : FoodSite, new()
    {
        var root = world.CreateObject("FoodSite" + _sites++);
        root.transform.position = new Vector3(-6f + 4f * _sites, 0f, 6f);
        // Only CoffeeSite itself counts as coffee; any other type gets the carrot bed and a tray
        // for carrots.
        bool coffee = typeof(T) == typeof(CoffeeSite);
        var look = coffee ? FoodSiteModels.BuildCoffeeMachine(root.transform, Vector3.Zero) : FoodSiteModels.BuildCarrotBed(root.transform, Vector3.Zero);
        var trayObj = root.CreateChild("Tray", new Vector3(0f, 0.9f, 0.9f));
        // One row of trayCapacity cells, each one item high, so the tray holds exactly
        // trayCapacity items.
        var tray = trayObj.AddComponent(new StaticItemContainer
        {
            itemType = coffee ? ItemType.Coffee : ItemType.Carrot,
            gridSize = new GridSize(trayCapacity, 1),
            offset = new Vector3(0.3f, 0.3f, 0.3f),
            limited = true,
            height = 1,
        });
        var region = RegionPadBuilder.CreateRegion<Region>(root.transform, "PickUp", new Vector3(0f, 0f, 2f), new Vector2(1.6f, 1.6f));
        var site = new T { output = tray, region = region };
        if (site is CoffeeSite c) c.spawnTrans = look.spawnTrans;
        if (site is CarrotSite carrot)
        {
            // The bed also needs its green carrot, which the site shows or hides as slots empty
            // and fill.
            carrot.spawnTrans = look.spawnTrans;
            carrot.greenCarrot = look.greenCarrot;
        }
        return root.AddComponent(site);
    }

    /// <summary>A staff worker's hands holding <paramref name="count"/> items of <paramref name="kind"/>.</summary>
    public DynamicItemContainer StaffHands(ItemType kind, int count)
    {
        var owner = world.CreateObject("Staff");
        owner.transform.position = new Vector3(-12f, 0f, 12f);
        var slots = new List<Transform>();
        for (int i = 0; i < 4; i++) slots.Add(owner.CreateChild("Slot" + i, new Vector3(0f, 1f + 0.3f * i, 0.4f)).transform);
        // Accepts both foods, so the same hands serve either line; there are 4 slots to match the
        // capacity of 4.
        var hands = owner.AddComponent(new DynamicItemContainer { itemType = ItemType.Coffee | ItemType.Carrot, itemSlots = slots, capacity = 4 });
        for (int i = 0; i < count; i++) hands.AddItem(ItemUtils.SpawnItem(kind, owner.transform.position, Quaternion.Identity), MoveOption.@default);
        // This time passes for the whole world, so workers already on site come 0.3 s closer to
        // their next break.
        RunFor(0.3);
        return hands;
    }

    /// <summary>
    /// PlayerRig owns the game and world, so disposing it ends everything built here; a rig should
    /// be held with using.
    /// </summary>
    public void Dispose() => rig.Dispose();
}
