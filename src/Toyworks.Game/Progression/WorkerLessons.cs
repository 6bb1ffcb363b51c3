using Toyworks.Game.Content;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Progression;

/// <summary>
/// The produce workers' one-off lessons, as steps of the tutorial queue, all under the lesson's id:
/// <list type="bullet">
/// <item>a thirsty or hungry worker: the camera shows the worker, who stops for want of its item as it is shown; an
/// arrow leads to the food site, until the player takes the item there; an arrow leads back to the worker, until it
/// works again;</item>
/// <item>a Grabbo worker: the camera shows the worker, who leaves to play as it is shown; an arrow follows the
/// worker until the player walks into it and sends it back.</item>
/// </list>
/// Each arrow ends on the first such event after it shows, not on one before.
/// </summary>
public static class WorkerLessons
{
    public static bool Enqueue(TutorialManager manager, ProduceWorker worker, string tutorialId, Action onFocused)
    {
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(onFocused);
        if (manager.IsUnderway(tutorialId))
        {
            // A second worker of the line reached its lesson while the first one's is queued or running: the lesson
            // is given once. A Grabbo worker has nothing else planned and stops now; the others keep their own timer.
            if (worker is GrabboProduceWorker) onFocused();
            return true;
        }
        switch (worker)
        {
            case FoodNeedProduceWorker needy:
                return EnqueueFoodLesson(manager, needy, tutorialId, onFocused);
            case GrabboProduceWorker grabbo:
                return EnqueuePlayLesson(manager, grabbo, tutorialId, onFocused);
            default:
                manager.EnqueueTutorial(Focus(worker, tutorialId, onFocused));
                return true;
        }
    }

    static FocusTutorial Focus(ProduceWorker worker, string tutorialId, Action onFocused)
    {
        var focus = new FocusTutorial(worker.transform, tutorialId);
        focus.OnFocused.AddOnce(() =>
        {
            if (!worker.isDestroyed) onFocused();
        });
        return focus;
    }

    /// <summary>
    /// The lesson needs a food site the player can reach: one whose node is still closed would open only through
    /// its own focus step, queued behind this lesson's arrows, which wait for its food: neither would ever end. So
    /// the lesson waits for that node to open, and a factory without a food site for the item has no such lesson.
    /// </summary>
    static bool EnqueueFoodLesson(TutorialManager manager, FoodNeedProduceWorker worker, string tutorialId, Action onFocused)
    {
        var site = FindFoodSite(worker.neededItem);
        if (site == null) return true;
        var node = site.accessible;
        if (!site.isRunning && node != null && !node.isAccessible)
        {
            node.OnAccessible.AddOnce(() =>
            {
                if (manager.isDestroyed || worker.isDestroyed) return;
                var executed = manager.executedList;
                if (executed != null && executed.Contains(tutorialId)) return;
                Enqueue(manager, worker, tutorialId, onFocused);
            });
            return true;
        }

        var pad = site.unlockRegion;
        var fetchAt = site.isRunning ? site.output.transform
            : site.unlockable && site.UnlockPrice > 0 && pad != null && !pad.isDestroyed ? pad.transform : site.transform;
        var fetch = new IndicatorTutorial(fetchAt, tutorialId);
        fetch.OnExecute.AddOnce(() => EndOn(fetch, site.output.OnGiveItemToPlayer, site));
        var serve = new IndicatorTutorial(worker.transform, tutorialId);
        serve.OnExecute.AddOnce(() => EndOn(serve, worker.OnStartWorking, worker));
        manager.EnqueueTutorial(Focus(worker, tutorialId, onFocused));
        manager.EnqueueTutorial(fetch);
        manager.EnqueueTutorial(serve);
        return true;
    }

    /// <summary>
    /// The lesson shows the worker leaving for an arcade, so it needs one that can take it now; until then the worker
    /// stops as it would without a lesson (which, with no place to go, keeps it working and tries again later).
    /// </summary>
    static bool EnqueuePlayLesson(TutorialManager manager, GrabboProduceWorker worker, string tutorialId, Action onFocused)
    {
        var sites = SiteManager.Instance;
        bool canPlay = sites != null && !worker.Gm.data.gameplay.isArcadeLocked
            && (sites.GetPlayableArcadeSite(out _) || sites.GetAvailableArcadeSite(out _));
        if (!canPlay)
        {
            onFocused();
            return true;
        }
        var wake = new IndicatorTutorial(worker.transform, tutorialId);
        wake.OnExecute.AddOnce(() =>
        {
            // Nobody walks into a worker the arcade lock keeps at work: the arrow would wait for ever.
            if (worker.Gm.data.gameplay.isArcadeLocked) wake.Abort();
            else
            {
                EndOn(wake, worker.onPlayerInteract, worker);
                EndOn(wake, worker.Evm.OnArcadeLocked, worker);
            }
        });
        manager.EnqueueTutorial(Focus(worker, tutorialId, onFocused));
        manager.EnqueueTutorial(wake);
        return true;
    }

    /// <summary>
    /// The food site that serves <paramref name="item"/>: a running one, one with food on its tray first; else one
    /// still waiting to open or to be bought. An arrow to a running one points at its tray; to one still for sale, at
    /// its pay pad, since its tray is hidden until it is bought.
    /// </summary>
    static FoodSite? FindFoodSite(ItemType item)
    {
        FoodSite? running = null;
        var manager = SiteManager.Instance;
        if (manager != null)
        {
            foreach (var site in manager.foodSites)
            {
                if (site.isDestroyed || site.output.itemType != item) continue;
                if (site.output.count > 0) return site;
                running ??= site;
            }
        }
        if (running != null) return running;
        var placed = PlacedSites.Instance;
        if (placed == null) return null;
        foreach (var site in placed.sites)
            if (site is FoodSite food && !food.isDestroyed && food.output.itemType == item) return food;
        return null;
    }

    /// <summary>Ends <paramref name="step"/> on the next dispatch of <paramref name="relay"/>; a gone owner ends it now.</summary>
    static void EndOn(IndicatorTutorial step, Engine.Relays.Relay relay, Component owner)
    {
        if (owner.isDestroyed)
        {
            step.Abort();
            return;
        }
        relay.AddOnce(() =>
        {
            if (!step.isDone) step.OnExecuted.Dispatch();
        });
    }
}
