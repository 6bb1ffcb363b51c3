using Toyworks.Engine.Animation;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Player;

namespace Toyworks.Game.Sites.Workers;

/// <summary>
/// A worker at a production machine. It works for a random while (drawn from its line's range of
/// <c>StaffConfig.workerStopWorkingTimeMap</c>), then stops and wants something; while none of a site's workers
/// works, the machine stands still. What it wants, and how it is brought back, is the line's business.
/// <para>
/// The site subscribes to <see cref="OnStartWorking"/> and <see cref="OnStopWorking"/> before it calls
/// <see cref="Init"/>, so it hears the very first start. The stop timer is a delayed call on real time whose
/// target is the worker, so cancelling the worker's tweens cancels it; timers that must survive that (eating,
/// drinking) use a target of their own.
/// </para>
/// </summary>
public abstract class ProduceWorker : QVBehaviour, IPlayerTouchable
{
    /// <summary>A worker's toy line.</summary>
    public enum WorkerType
    {
        Grabbo = 0,
        Lanka = 1,
        Hopsel = 2,
    }

    public WorkerType workerType;

    /// <summary>The worker's place at the machine.</summary>
    public Transform workingTrans = null!;

    /// <summary>Working now; only working workers count for the machine's speed.</summary>
    public bool isWorking;

    /// <summary>Set by <see cref="Init"/>; the player ignores a worker before that.</summary>
    public bool isInited;

    /// <summary>The player's touch is taken now.</summary>
    public bool interactable;

    /// <summary>Eating or drinking now.</summary>
    public bool isConsuming;

    public readonly Relay OnStopWorking = new();
    public readonly Relay OnStartWorking = new();

    public Animator? animator;

    /// <summary>Plays the worker's stop and start sounds from where it stands.</summary>
    public Services.Sfx3D? sfx3D;

    readonly Action _resetWorkTrigger;
    readonly Action _stopWorking;
    float _lastStopDelaySeconds;

    protected ProduceWorker()
    {
        _resetWorkTrigger = ResetWorkTrigger;
        _stopWorking = StopWorking;
    }

    /// <summary>The delay most recently drawn for the next stop, in seconds of real time.</summary>
    public float lastStopDelaySeconds => _lastStopDelaySeconds;

    bool IPlayerTouchable.AcceptsPlayerTouch => isInited && interactable;

    /// <summary>Called once by the owning site after it has subscribed to the worker's relays.</summary>
    public virtual void Init()
    {
        isInited = true;
        OnStopWorking.AddListener(_resetWorkTrigger);
    }

    /// <summary>The worker stops and wants its line's thing.</summary>
    public abstract void StopWorking();

    /// <summary>Stands idle at a stopped machine without leaving the working state.</summary>
    public abstract void IdleAnim();

    /// <summary>Goes (back) to work.</summary>
    public abstract void Working();

    /// <summary>Works again at a machine that restarted.</summary>
    public abstract void WorkingAnim();

    /// <summary>The player walked into the worker while it was initialised and interactable.</summary>
    public abstract void PlayerInteract();

    /// <summary>Schedules the next stop after a fresh random delay, replacing any timer of the worker.</summary>
    protected virtual void IdleDelay() => ScheduleAfterStopDelay(_stopWorking);

    /// <summary>Cancels the worker's timers and calls <paramref name="callback"/> after a freshly drawn stop delay.</summary>
    protected void ScheduleAfterStopDelay(Action callback)
    {
        CancelTimers();
        if (!TryDrawStopDelay(out float seconds)) return;
        _lastStopDelaySeconds = seconds;
        world.tweens.DelayedCall(seconds, callback, unscaled: true).SetTarget(this);
    }

    /// <summary>Cancels every timer whose target is the worker (the pending stop, a pending lesson).</summary>
    protected void CancelTimers() => world.tweens.Kill(this);

    // A line without a configured range never stops: a data fault must not leave a machine standing for good.
    bool TryDrawStopDelay(out float seconds)
    {
        var map = ConfigManager.Existing?.gameCfg.staffConfig.workerStopWorkingTimeMap;
        if (map == null || !map.TryGetValue(workerType, out var range))
        {
            world.log.Warning($"No stop-working range for {workerType} workers; '{name}' keeps working.");
            seconds = 0f;
            return false;
        }
        seconds = range.GetRandom(world.random);
        return true;
    }

    /// <summary>
    /// Hands a one-off lesson to the tutorial system. When nothing takes it, the lesson counts as given and the
    /// worker does at once what the lesson's first step would have done, so the game plays the same without it.
    /// </summary>
    protected void StartTutorial(string tutorialId, Action onFocused)
    {
        if (WorkerTutorialHook.TryEnqueue(this, tutorialId, onFocused)) return;
        var list = Gm.data.gameplay.tutorialExecutedList;
        if (!list.Contains(tutorialId)) list.Add(tutorialId);
        onFocused();
    }

    protected bool IsTutorialExecuted(string tutorialId) => Gm.data.gameplay.tutorialExecutedList.Contains(tutorialId);

    protected void SetTrigger(int hash) => animator?.SetTrigger(hash);

    protected void ResetTrigger(int hash) => animator?.ResetTrigger(hash);

    /// <summary>Resets "Idle" and "Work" and sets <paramref name="hash"/>: the two animation-only switches.</summary>
    protected void SwitchAnim(int hash)
    {
        ResetTrigger(AnimatorParam.Idle);
        ResetTrigger(AnimatorParam.Work);
        SetTrigger(hash);
    }

    void ResetWorkTrigger() => ResetTrigger(AnimatorParam.Work);

    protected override void OnDestroy() => CancelTimers();
}
