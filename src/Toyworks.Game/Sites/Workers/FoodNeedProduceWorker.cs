using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Services;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Sites.Workers;

/// <summary>
/// A worker who stays at its place when it stops, wanting one item (a Lanka worker a coffee, a Hopsel worker a
/// carrot), and works again once it has been handed one and has had it. The player hands it over by touching the
/// worker with the item on the food tray; a staff worker through <see cref="TryGetFood"/>.
/// <para>
/// States: working (stop timer pending) → needy (touchable, bubble shown) → consuming (the item flies to the
/// worker's hand, the worker eats or drinks for a while of real time) → working. The consuming timer has a target
/// of its own, so that cancelling the worker's stop timer (a lesson that stops the worker) never swallows an item
/// halfway.
/// </para>
/// </summary>
public abstract class FoodNeedProduceWorker : ProduceWorker
{
    /// <summary>How long after <see cref="Init"/> the worker's one-off lesson begins.</summary>
    public const float TutorialDelaySeconds = 3f;

    public ProduceWorkerFoodRequire? foodRequire;

    readonly object _consumeTimer = new();
    readonly Action _startTutorial;
    readonly Action _forceStopWorking;
    readonly Action _onFoodArrived;
    readonly Action _finishConsuming;
    Item? _consumingItem;

    protected FoodNeedProduceWorker()
    {
        _startTutorial = StartLesson;
        _forceStopWorking = ForceStopWorking;
        _onFoodArrived = OnFoodArrived;
        _finishConsuming = FinishConsuming;
    }

    /// <summary>The item the worker wants.</summary>
    public abstract ItemType neededItem { get; }

    /// <summary>Where the item is held while it is had.</summary>
    protected abstract Transform? FoodRoot { get; }

    /// <summary>Seconds of real time from the item's arrival to working again.</summary>
    protected abstract float ConsumeSeconds { get; }

    protected abstract int NeedTrigger { get; }

    protected abstract int ConsumeTrigger { get; }

    protected abstract string TutorialId { get; }

    /// <summary>Waiting for the item: stopped and not yet eating or drinking.</summary>
    public bool isNeedy => isInited && !isWorking && !isConsuming;

    public override void Init()
    {
        Working();
        if (!IsTutorialExecuted(TutorialId))
            world.tweens.DelayedCall(TutorialDelaySeconds, _startTutorial, unscaled: true).SetTarget(this);
        base.Init();
    }

    public override void Working()
    {
        isWorking = true;
        interactable = false;
        SetTrigger(AnimatorParam.Work);
        OnStartWorking.Dispatch();
        IdleDelay();
    }

    public override void StopWorking()
    {
        // A stop reaches a worker that has already stopped only by a lesson racing the timer; one stop is enough.
        if (!isWorking) return;
        isWorking = false;
        interactable = true;
        ResetTrigger(AnimatorParam.Idle);
        ResetTrigger(AnimatorParam.Work);
        SetTrigger(NeedTrigger);
        foodRequire?.Show(neededItem);
        sfx3D?.PlaySound(TypeSound.WorkerIdle, false);
        OnStopWorking.Dispatch();
    }

    /// <summary>Cancels the pending stop and stops now.</summary>
    public void ForceStopWorking()
    {
        CancelTimers();
        StopWorking();
    }

    public override void PlayerInteract()
    {
        if (!interactable || isConsuming) return;
        var tray = PlayerController.Instance?.foodContainer;
        if (tray == null || tray.isDestroyed) return;
        if (tray.RemoveItem(neededItem, out var item)) Consume(item);
    }

    /// <summary>
    /// A staff worker hands over the item from <paramref name="staffContainer"/>. False, and the staff keeps its item,
    /// when this worker is having one already or is not waiting for one (a working worker takes nothing: the item
    /// would be spent for no stop at all).
    /// </summary>
    public bool TryGetFood(DynamicItemContainer staffContainer)
    {
        if (isConsuming || isWorking || staffContainer == null) return false;
        if (!staffContainer.RemoveItem(neededItem, out var item)) return false;
        Consume(item);
        return true;
    }

    public override void IdleAnim() => SwitchAnim(AnimatorParam.Idle);

    public override void WorkingAnim() => SwitchAnim(AnimatorParam.Work);

    void Consume(Item item)
    {
        isConsuming = true;
        _consumingItem = item;
        var root = FoodRoot ?? transform;
        item.MoveTo(root, MoveOption.@default, _onFoodArrived);
    }

    void OnFoodArrived()
    {
        SetTrigger(ConsumeTrigger);
        foodRequire?.Hide();
        QVVibrate.Haptic(HapticKind.SoftImpact);
        world.tweens.DelayedCall(ConsumeSeconds, _finishConsuming, unscaled: true).SetTarget(_consumeTimer);
    }

    void FinishConsuming()
    {
        var item = _consumingItem;
        _consumingItem = null;
        item?.Despawn();
        isConsuming = false;
        Working();
    }

    void StartLesson() => StartTutorial(TutorialId, _forceStopWorking);

    protected override void OnDestroy()
    {
        world.tweens.Kill(_consumeTimer);
        base.OnDestroy();
    }
}
