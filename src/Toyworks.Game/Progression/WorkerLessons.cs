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

        var focus = new FocusTutorial(worker.transform, tutorialId);
        focus.OnFocused.AddOnce(() =>
        {
            if (!worker.isDestroyed) onFocused();
        });

        switch (worker)
        {
            case FoodNeedProduceWorker needy:
            {
                var fetch = FetchStep(needy, tutorialId);
                var serve = new IndicatorTutorial(worker.transform, tutorialId);
                serve.OnExecute.AddOnce(() => EndOn(serve, needy.OnStartWorking, needy));
                manager.EnqueueTutorial(focus);
                if (fetch != null) manager.EnqueueTutorial(fetch);
                manager.EnqueueTutorial(serve);
                return true;
            }
            case GrabboProduceWorker grabbo:
            {
                var wake = new IndicatorTutorial(worker.transform, tutorialId);
                wake.OnExecute.AddOnce(() =>
                {
                    // Kept at work for good (the arcade is locked): nobody will walk into it, so nothing to point at.
                    if (grabbo.status == GrabboProduceWorker.Status.Working && grabbo.Gm.data.gameplay.isArcadeLocked) wake.Abort();
                    else EndOn(wake, grabbo.onPlayerInteract, grabbo);
                });
                manager.EnqueueTutorial(focus);
                manager.EnqueueTutorial(wake);
                return true;
            }
            default:
                manager.EnqueueTutorial(focus);
                return true;
        }
    }

    /// <summary>
    /// The arrow to the food site that serves the worker's item: a running one (one with food on its tray first)
    /// points at its tray; one still for sale points at its own place, where its pad shows, since its tray is hidden
    /// until it is bought. None when the factory has no food site for the item.
    /// </summary>
    static IndicatorTutorial? FetchStep(FoodNeedProduceWorker worker, string tutorialId)
    {
        var site = FindFoodSite(worker.neededItem);
        if (site == null) return null;
        var target = site.isRunning ? site.output.transform : site.transform;
        var step = new IndicatorTutorial(target, tutorialId);
        step.OnExecute.AddOnce(() => EndOn(step, site.output.OnGiveItemToPlayer, site));
        return step;
    }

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
