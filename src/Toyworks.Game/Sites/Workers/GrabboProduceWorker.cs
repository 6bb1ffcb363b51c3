using Toyworks.Game.Characters;
using Toyworks.Engine.Particles;
using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Services;
using Toyworks.Game.Sites;
using PlayerController = Toyworks.Game.Player.Player;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Sites.Workers;

/// <summary>
/// A first-line worker: when it stops it walks to an arcade and plays there, or waits in line beside it, until the
/// player walks into it and sends it back to work. Once the arcade is locked it no longer leaves.
/// <para>
/// While walking back it is not yet working (<see cref="ProduceWorker.isWorking"/> clear): the machine speeds up
/// only when the worker stands at its place again.
/// </para>
/// </summary>
public sealed class GrabboProduceWorker : ProduceWorker
{
    /// <summary>Every this many touches of workers (all lines together) the player is offered to lock the arcade.</summary>
    public const int ArcadeLockOfferEvery = 5;

    public enum Status
    {
        Working = 0,
        Idle = 1,
        Playing = 2,
    }

    public ProduceWorkerNotif? produceWorkerNotif;
    public QVNavAgent? agent;
    public ParticleBurst? angryFx;

    ArcadeSite? _currentArcadeSite;
    Status _status;
    int _idlePlaceIndex = -1;
    Transform? _idleTarget;
    bool _subscribedToLock;
    bool _talking;

    readonly Relay _onPlayerInteract = new();
    readonly Action _onReachWork;
    readonly Action _onReachPlay;
    readonly Action _onReachIdle;
    readonly Action _onStopDelay;
    readonly Action _stopWorking;
    readonly Action _onArcadeLocked;
    readonly Action _randomTalkAnim;

    public GrabboProduceWorker()
    {
        workerType = WorkerType.Grabbo;
        _onReachWork = OnReachWork;
        _onReachPlay = OnReachPlay;
        _onReachIdle = OnReachIdle;
        _onStopDelay = OnStopDelay;
        _stopWorking = StopWorking;
        _onArcadeLocked = OnArcadeLocked;
        _randomTalkAnim = RandomTalkAnim;
    }

    public Status status => _status;

    /// <summary>Raised when a touch has sent the worker back to work; a lesson's last step waits for it.</summary>
    public Relay onPlayerInteract => _onPlayerInteract;

    /// <summary>The waiting place the worker holds; -1 unless it waits.</summary>
    public int idlePlaceIndex => _idlePlaceIndex;

    public override void Init()
    {
        agent?.SetAgentEnable(true);
        Working();
        Evm.OnArcadeLocked.AddListener(_onArcadeLocked);
        _subscribedToLock = true;
        base.Init();
    }

    public override void Working()
    {
        LeaveArcade();
        _status = Status.Working;
        StopTalking();
        // The very first call comes from Init, where the worker already stands at its place.
        if (isInited) SetTrigger(AnimatorParam.Walk);
        produceWorkerNotif?.Hide();
        WalkTo(workingTrans, _onReachWork);
    }

    void OnReachWork()
    {
        Snap(workingTrans);
        isWorking = true;
        interactable = false;
        OnStartWorking.Dispatch();
        SetTrigger(AnimatorParam.Work);
        IdleDelay();
    }

    protected override void IdleDelay() => ScheduleAfterStopDelay(_onStopDelay);

    void OnStopDelay()
    {
        if (IsTutorialExecuted(WorkerTutorialHook.WorkerPlayArcade)) StopWorking();
        else StartTutorial(WorkerTutorialHook.WorkerPlayArcade, _stopWorking);
    }

    public override void StopWorking()
    {
        // Locked: the worker keeps working, and no further stop is planned.
        if (Gm.data.gameplay.isArcadeLocked) return;
        // Only a working worker stops; a lesson's focus may come after the player already sent it somewhere.
        if (!isWorking) return;
        if (!TryGoToArcade())
        {
            // Every arcade is taken and full: keep working and try again later.
            IdleDelay();
            return;
        }
        interactable = true;
        produceWorkerNotif?.Show();
        sfx3D?.PlaySound(TypeSound.WorkerIdle, false);
    }

    bool TryGoToArcade()
    {
        var manager = SiteManager.Instance;
        if (manager == null) return false;
        if (manager.GetPlayableArcadeSite(out var playable) && playable != null)
        {
            Playing(playable);
            return true;
        }
        if (manager.GetAvailableArcadeSite(out var available) && available != null)
        {
            Idle(available);
            return true;
        }
        return false;
    }

    void Playing(ArcadeSite arcade)
    {
        _status = Status.Playing;
        isWorking = false;
        OnStopWorking.Dispatch();
        arcade.playingWorker = this;
        _currentArcadeSite = arcade;
        SetTrigger(AnimatorParam.Walk);
        WalkTo(arcade.playingTrans, _onReachPlay);
    }

    void OnReachPlay()
    {
        if (_currentArcadeSite != null) Snap(_currentArcadeSite.playingTrans);
        SetTrigger(AnimatorParam.Playing);
    }

    void Idle(ArcadeSite arcade)
    {
        _status = Status.Idle;
        isWorking = false;
        OnStopWorking.Dispatch();
        arcade.idleWorkers.Add(this);
        _currentArcadeSite = arcade;
        _idlePlaceIndex = arcade.FreeIdlePlace(this);
        _idleTarget = arcade.idleTrans.Count > 0 ? arcade.idleTrans[_idlePlaceIndex] : arcade.playingTrans;
        SetTrigger(AnimatorParam.Walk);
        WalkTo(_idleTarget, _onReachIdle);
    }

    void OnReachIdle()
    {
        if (_idleTarget != null) Snap(_idleTarget);
        SetTrigger(AnimatorParam.Idle);
        if (_talking) return;
        Evm.OnEverySecondTick.AddListener(_randomTalkAnim);
        _talking = true;
    }

    void RandomTalkAnim() => animator?.SetFloat(AnimatorParam.Talk, world.random.Next(0, 4));

    public override void PlayerInteract()
    {
        if (!interactable) return;
        interactable = false;
        QVVibrate.Haptic(HapticKind.SoftImpact);
        sfx3D?.PlaySound(TypeSound.WorkerWorking, false);
        angryFx?.Play();
        Working();
        _onPlayerInteract.Dispatch();
        var player = PlayerController.Instance;
        if (player != null && player.workerInteractCount > 0 && player.workerInteractCount % ArcadeLockOfferEvery == 0)
            ArcadeLockOfferHook.TryShow(world);
    }

    void OnArcadeLocked()
    {
        if (_status != Status.Working) Working();
    }

    public override void IdleAnim() => SwitchAnim(AnimatorParam.Idle);

    public override void WorkingAnim() => SwitchAnim(AnimatorParam.Work);

    void LeaveArcade()
    {
        var arcade = _currentArcadeSite;
        if (arcade != null)
        {
            if (_status == Status.Playing && arcade.playingWorker == this) arcade.playingWorker = null;
            else if (_status == Status.Idle) arcade.idleWorkers.Remove(this);
        }
        _currentArcadeSite = null;
        _idlePlaceIndex = -1;
        _idleTarget = null;
    }

    void StopTalking()
    {
        if (!_talking) return;
        _talking = false;
        EventGlobalManager.Existing?.OnEverySecondTick.RemoveListener(_randomTalkAnim);
    }

    // Without an agent (a worker placed with no navigation) the walk is instant.
    void WalkTo(Transform target, Action onArrived)
    {
        if (agent == null)
        {
            onArrived();
            return;
        }
        agent.GoTo(target, onArrived, snapDestination: true);
    }

    void Snap(Transform target) => transform.SetPositionAndRotation(target.position, target.rotation);

    protected override void OnDestroy()
    {
        StopTalking();
        if (_subscribedToLock) EventGlobalManager.Existing?.OnArcadeLocked.RemoveListener(_onArcadeLocked);
        base.OnDestroy();
    }
}
