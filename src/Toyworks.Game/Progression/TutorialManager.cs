using Toyworks.Engine.Physics;
using Toyworks.Game.Core;
using Toyworks.Game.Sites.Workers;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Progression;

/// <summary>
/// The factory's tutorial queue: steps run one at a time, in the order they were queued. The manager is idle or busy
/// with exactly one step; a step queued while it is busy waits. A focus step frees the queue by itself after its
/// timed routine; an indicator step holds it until its owner ends it, and ending it hides the player's arrow and the
/// ground marker and starts the next step at once.
/// <para>
/// The ground marker (<see cref="pointer"/>) lives under the manager while hidden. Shown, it stands where a ray
/// straight down from above the target meets the first solid surface (the floor, a counter top) and becomes a child
/// of the target, so it follows a target that walks; a target with nothing below shows only the arrow.
/// </para>
/// <para>
/// The manager is also what produce workers hand their one-off lessons to (<see cref="IWorkerTutorialRunner"/>).
/// </para>
/// </summary>
public sealed class TutorialManager : QVBehaviour, IWorldService, IWorkerTutorialRunner
{
    /// <summary>The marker's ray starts this far above the target and reaches this far down.</summary>
    public const float PointerRayHeight = 10f;
    public const float PointerRayLength = 15f;

    /// <summary>The ground marker's transform.</summary>
    public Transform pointer = null!;

    readonly List<TutorialBase> _tutorialQueue = new();
    bool _isExecuting;
    TutorialBase? _current;

    /// <summary>The running world's TutorialManager, or null when it has none (no factory loaded).</summary>
    public static TutorialManager? Instance => World.Current?.services.Get<TutorialManager>();

    /// <summary>The steps waiting, in the order they will run; the executing step is not among them.</summary>
    public IReadOnlyList<TutorialBase> tutorialQueue => _tutorialQueue;

    public bool isExecuting => _isExecuting;

    /// <summary>The executing step, or null when the queue is idle.</summary>
    public TutorialBase? currentTutorial => _current;

    /// <summary>The save's list of steps and hints that have run; null before a save is loaded.</summary>
    internal List<string>? executedList => GameManager.Existing?.data?.gameplay.tutorialExecutedList;

    protected override void Awake()
    {
        if (pointer == null || pointer.sceneObject.isDestroyed) pointer = TutorialModels.BuildPointer(transform);
        pointer.sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // The factory goes; its steps go with it. Those waiting never started, so they are not recorded.
        _tutorialQueue.Clear();
        _current = null;
        _isExecuting = false;
    }

    /// <summary>Queues <paramref name="tutorial"/> and starts it at once when nothing else runs.</summary>
    public void EnqueueTutorial(TutorialBase tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        if (tutorial.isAborted || tutorial.isDone || tutorial.isExecuting || _tutorialQueue.Contains(tutorial)) return;
        tutorial.manager = this;
        _tutorialQueue.Add(tutorial);
        TryDequeueTutorial();
    }

    /// <summary>Starts the first waiting step, unless one is executing or none waits.</summary>
    public void TryDequeueTutorial()
    {
        if (_isExecuting || _tutorialQueue.Count == 0 || isDestroyed) return;
        _isExecuting = true;
        var tutorial = _tutorialQueue[0];
        _tutorialQueue.RemoveAt(0);
        _current = tutorial;
        tutorial.OnExecuted.AddOnce(tutorial.queueDone);
        tutorial.Execute(this);
    }

    /// <summary>Takes a waiting step out of the queue; a step that runs already is ended by its owner instead.</summary>
    public void RemoveTutorial(TutorialBase tutorial) => _tutorialQueue.Remove(tutorial);

    /// <summary>True when a waiting step has <paramref name="tutorialID"/>.</summary>
    public bool HasTutorial(string tutorialID)
    {
        for (int i = 0; i < _tutorialQueue.Count; i++)
            if (_tutorialQueue[i].tutorialID == tutorialID) return true;
        return false;
    }

    /// <summary>True when a step with <paramref name="tutorialID"/> is waiting or executing.</summary>
    public bool IsUnderway(string tutorialID) => HasTutorial(tutorialID) || _current?.tutorialID == tutorialID;

    /// <summary>The executing step is done: its arrow goes if it was an indicator step, and the next step starts.</summary>
    internal void OnTutorialDone(TutorialBase tutorial)
    {
        if (_current != tutorial) return;
        if (tutorial is IndicatorTutorial)
        {
            var indicator = PlayerController.Instance?.indicator;
            if (indicator != null && !indicator.isDestroyed) indicator.HideIndicator();
            else HideIndicator();
        }
        _current = null;
        _isExecuting = false;
        TryDequeueTutorial();
    }

    /// <summary>Points the player's arrow at <paramref name="target"/> and stands the marker on the ground below it.</summary>
    public void SetIndicator(Transform target)
    {
        var indicator = PlayerController.Instance?.indicator;
        if (indicator != null && !indicator.isDestroyed) indicator.SetTarget(target);
        EnsurePointer();
        var origin = target.position + new Vector3(0f, PointerRayHeight, 0f);
        if (!world.physics.Raycast(origin, -Vector3.UnitY, PointerRayLength, PhysicsWorld.AllLayers, out var hit)) return;
        pointer.sceneObject.SetActive(true);
        pointer.position = hit.point;
        pointer.rotation = Quaternion.Identity;
        pointer.SetParent(target, worldPositionStays: true);
    }

    /// <summary>Takes the ground marker back under the manager and hides it.</summary>
    public void HideIndicator()
    {
        EnsurePointer();
        pointer.SetParent(transform, worldPositionStays: false);
        pointer.localPosition = Vector3.Zero;
        pointer.sceneObject.SetActive(false);
    }

    // A target destroyed while the marker stood on it took the marker with it; a fresh one takes its place.
    void EnsurePointer()
    {
        if (pointer != null && !pointer.sceneObject.isDestroyed) return;
        pointer = TutorialModels.BuildPointer(transform);
        pointer.sceneObject.SetActive(false);
    }

    bool IWorkerTutorialRunner.EnqueueWorkerTutorial(ProduceWorker worker, string tutorialId, Action onFocused) =>
        WorkerLessons.Enqueue(this, worker, tutorialId, onFocused);
}
