using Toyworks.Engine.Storage;
using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Items;

namespace Toyworks.Game.Bot;

/// <summary>
/// The busiest state a factory can be in, for measuring: a save with every site of the factory bought (every node of
/// its unlock graph open, every price paid), a long waiting line so that the crowd outgrows the stalls' places, and a
/// bot that keeps carrying goods, and money piles grown tall and paid full. Nothing of the shipped content changes: the line is lengthened on the loaded
/// scene's spawner, and the save is an ordinary save document.
/// </summary>
public static class BusiestFactory
{
    /// <summary>Places added behind the layout's waiting line, so that the crowd holds this many more customers.</summary>
    public const int ExtraQueuePlaces = 30;

    /// <summary>Layers of bills every money pile shows, and is filled with, in the busiest state.</summary>
    public const int PileLayers = 40;

    /// <summary>Metres between two places of the lengthened line.</summary>
    const float QueueSpacing = 1.2f;

    /// <summary>The highest-numbered factory whose layout places sites: the richest one that can be built.</summary>
    public static SceneIndex DefaultFactory(IReadOnlyDictionary<SceneIndex, FactoryLayout> layouts)
    {
        var best = SceneIndex.None;
        foreach (var (scene, layout) in layouts)
            if (layout.sites.Count > 0 && scene > best) best = scene;
        return best == SceneIndex.None ? SceneIndex.Map1 : best;
    }

    /// <summary>
    /// Writes into <paramref name="store"/> a save whose current factory is <paramref name="factory"/> with every one
    /// of its sites bought and every node of its unlock graph open; money enough for any upgrade is on hand.
    /// </summary>
    public static void WriteSave(PreferenceStore store, GameConfig config, FactoryLayout layout, DateTimeOffset now)
    {
        var data = new GameData(now);
        var gameplay = data.gameplay;
        gameplay.currentFactory = layout.scene;
        gameplay.playerHandSizeLevel = int.MaxValue; // brought down to the top level when read
        gameplay.factoryUnlockMap[layout.scene] = true;
        data.user.money = 1_000_000;
        foreach (var site in layout.sites)
        {
            gameplay.siteUnlockPriceMap[site.id] = 0;
            gameplay.accessibleUnlockedMap[site.id] = true;
            gameplay.tutorialExecutedList.Add(site.id);
        }
        string graphName = "map" + (int)layout.scene;
        foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
        {
            if (!string.Equals(group.name, graphName, StringComparison.OrdinalIgnoreCase)) continue;
            foreach (var node in group.accessibleConfigs)
            {
                gameplay.accessibleUnlockedMap[node.uniqueID.id] = true;
                if (!gameplay.tutorialExecutedList.Contains(node.uniqueID.id)) gameplay.tutorialExecutedList.Add(node.uniqueID.id);
            }
        }
        // Every staff line of the factory hired and trained to its top level (the reader brings the levels down to
        // the top of each curve), so the staff rooms are full.
        string linePrefix = "staff_" + graphName + "_";
        foreach (var line in config.staffConfig.workerUpgradeConfigs)
        {
            if (!line.waitressID.id.StartsWith(linePrefix, StringComparison.OrdinalIgnoreCase)) continue;
            gameplay.workerUpgradeDataMap[line.waitressID.id] = new WorkerUpgradeData { speedLevel = int.MaxValue, handSizeLevel = int.MaxValue, hireLevel = int.MaxValue };
        }
        // A game played this far owns every pet, so no pet offer comes up in the run.
        foreach (var pet in Enum.GetValues<Progression.PetType>()) data.user.petStatusMap[pet] = true;
        // A factory played to its end has had every lesson: none stops a worker or brings up an arrow in the run.
        foreach (var lesson in new[] { Sites.Workers.WorkerTutorialHook.WorkerPlayArcade, Sites.Workers.WorkerTutorialHook.WorkerThirsty, Sites.Workers.WorkerTutorialHook.WorkerHungry, UI.MovementTut.TutorialId })
            if (!gameplay.tutorialExecutedList.Contains(lesson)) gameplay.tutorialExecutedList.Add(lesson);
        Database.Write(store, data);
    }

    /// <summary>
    /// Lengthens the loaded factory's waiting line by <paramref name="extraPlaces"/> places, continuing the line's own
    /// direction from its tail (folding back beside itself where the hall ends), so that more customers come in
    /// than the stalls can serve at once.
    /// </summary>
    public static int Crowd(World world, FactoryLayout layout, int extraPlaces = ExtraQueuePlaces)
    {
        var spawner = CustomerSpawner.Instance;
        if (spawner == null || spawner.queue.Count == 0) return 0;
        var queue = spawner.queue;
        var tail = queue[^1].position;
        var step = queue.Count > 1 ? tail - queue[^2].position : new Vector3(-QueueSpacing, 0f, 0f);
        if (step.LengthSquared() < 1e-6f) step = new Vector3(-QueueSpacing, 0f, 0f);
        step = Vector3.Normalize(step) * QueueSpacing;
        var across = Vector3.Normalize(new Vector3(-step.Z, 0f, step.X)) * QueueSpacing;
        // Keep the line inside the hall, a metre and a half off the walls.
        float limitX = layout.width / 2f - 1.5f, limitZ = layout.depth / 2f - 1.5f;
        var at = tail;
        for (int i = 0; i < extraPlaces; i++)
        {
            var next = at + step;
            if (MathF.Abs(next.X) > limitX || MathF.Abs(next.Z) > limitZ)
            {
                step = -step;
                next = at + across;
                if (MathF.Abs(next.X) > limitX || MathF.Abs(next.Z) > limitZ) next = at - across;
            }
            at = next;
            var place = spawner.sceneObject.CreateChild("queue place " + (queue.Count + 1));
            place.transform.position = at;
            queue.Add(place.transform);
        }
        FillPiles(world);
        return extraPlaces;
    }

    /// <summary>Raises every money pile of the scene to <see cref="PileLayers"/> layers and pays it full, one bill of 1 per place.</summary>
    static void FillPiles(World world)
    {
        var piles = new List<MoneyContainer>();
        world.FindObjectsOfType(piles);
        foreach (var pile in piles)
        {
            pile.SetVisibleLayers(PileLayers);
            var from = pile.transform.position + new Vector3(0f, 1f, 0f);
            for (int i = pile.count; i < pile.maxVisibleItem; i++) pile.AddMoneyItem(1, from, null);
        }
    }
}
