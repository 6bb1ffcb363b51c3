namespace Toyworks.Game.Sites.Workers;

/// <summary>
/// What the tutorial system offers produce workers. A worker names its lesson and says what to do once the camera
/// has focused on it; the later steps (an indicator on the food site, one on the worker) watch the worker's relays
/// and the food container themselves, so the worker needs to know nothing about them.
/// </summary>
public interface IWorkerTutorialRunner
{
    /// <summary>Queues the lesson; false when it will not run, and the worker then acts as though it had.</summary>
    bool EnqueueWorkerTutorial(ProduceWorker worker, string tutorialId, Action onFocused);
}

/// <summary>
/// Where produce workers hand their lessons: the first component of the worker's world that runs them. A factory
/// without one simply has no lessons.
/// </summary>
public static class WorkerTutorialHook
{
    public const string WorkerThirsty = "WorkerThirsty";
    public const string WorkerHungry = "WorkerHungry";
    public const string WorkerPlayArcade = "WorkerPlayArcade";

    public static bool TryEnqueue(ProduceWorker worker, string tutorialId, Action onFocused)
    {
        var runner = worker.world.FindObjectOfType<IWorkerTutorialRunner>();
        return runner != null && runner.EnqueueWorkerTutorial(worker, tutorialId, onFocused);
    }
}

/// <summary>The popup that offers to lock the arcade for good; the panel system provides it.</summary>
public interface IArcadeLockOffer
{
    bool isOpen { get; }

    void Show();
}

/// <summary>Opens the arcade-lock offer, unless it is open already or nothing in the world provides it.</summary>
public static class ArcadeLockOfferHook
{
    /// <summary>True when the offer was opened now.</summary>
    public static bool TryShow(World world)
    {
        var offer = world.FindObjectOfType<IArcadeLockOffer>();
        if (offer == null || offer.isOpen) return false;
        offer.Show();
        return true;
    }
}
