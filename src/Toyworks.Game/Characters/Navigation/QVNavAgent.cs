using Toyworks.Engine.Navigation;
using Toyworks.Engine.Relays;
using Toyworks.Game.Core;

namespace Toyworks.Game.Characters.Navigation;

/// <summary>
/// The walking wrapper of every character the game steers: "walk to this transform and tell me when you are there".
/// A walk's arrival callback is one-shot, and a new walk drops the callbacks of the one before, so a caller that
/// changes its mind never hears about the abandoned walk.
/// </summary>
public sealed class QVNavAgent : QVBehaviour
{
    /// <summary>Stopping distance while a walk snaps onto its target.</summary>
    public const float SnapStoppingDistance = 0.1f;

    /// <summary>The engine agent on the same object; found at creation when not set.</summary>
    public NavAgent? agent;

    /// <summary>Switch the agent off on arrival, so an idle character does not hold its place against others.</summary>
    public bool disableAgentWhenIdle;

    /// <summary>Re-aim at the target every frame, for a target that moves.</summary>
    public bool movingTarget;

    public readonly Relay OnDestinationReach = new();

    /// <summary>
    /// Seconds a walker may stand within reach of its goal, another walker in the way, without getting closer
    /// before the walk counts as arrived.
    /// </summary>
    public const float BlockedArrivalSeconds = 1f;

    Transform? _currentTargetTrans;
    float _initStoppingDistance;
    float _closest = float.PositiveInfinity;
    float _blockedFor;
    Action _restoreStoppingDistance = null!;

    /// <summary>How fast the character walks now, in units per second; drives the run animation.</summary>
    public float Speed => agent == null ? 0f : agent.velocity.Length();

    /// <summary>True from a walk's start until its arrival.</summary>
    public bool isWalking => _currentTargetTrans != null;

    public float initStoppingDistance => _initStoppingDistance;

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        if (agent != null) _initStoppingDistance = agent.stoppingDistance;
        _restoreStoppingDistance = RestoreStoppingDistance;
    }

    protected override void OnDestroy() => world.tweens.Kill(this);

    /// <summary>
    /// Walks to <paramref name="target"/>. With <paramref name="snapDestination"/> the character comes to within
    /// 0.1 of it; its usual stopping distance returns after the arrival callback has run.
    /// </summary>
    public void GoTo(Transform target, Action? onDestinationReach = null, bool snapDestination = false)
    {
        SetDestination(target);
        OnDestinationReach.RemoveAll();
        if (agent != null) agent.stoppingDistance = _initStoppingDistance;
        if (snapDestination)
        {
            if (agent != null) agent.stoppingDistance = SnapStoppingDistance;
            // Attached first, so the relay (newest first) runs it after the caller's callback.
            OnDestinationReach.AddOnce(_restoreStoppingDistance);
        }
        if (onDestinationReach != null) OnDestinationReach.AddOnce(onDestinationReach);
    }

    public void SetDestination(Transform target)
    {
        _currentTargetTrans = target;
        _closest = float.PositiveInfinity;
        _blockedFor = 0f;
        if (agent == null) return;
        agent.enabled = true;
        agent.SetDestination(target.position);
    }

    public void SetAgentEnable(bool enable)
    {
        if (agent != null) agent.enabled = enable;
    }

    protected override void Update()
    {
        if (agent == null || !agent.isActiveAndEnabled) return;
        var target = _currentTargetTrans;
        if (target != null && movingTarget && !target.sceneObject.isDestroyed) agent.SetDestination(target.position);
        if (NavMeshHelper.IsDestinationReached(agent) || (target != null && !movingTarget && BlockedAtGoal(agent))) OnDestinationReached();
    }

    /// <summary>
    /// True once the walker has stood for <see cref="BlockedArrivalSeconds"/> within a body's width of its stopping
    /// distance without getting closer. Two walkers sent to one point cannot both come within the stopping distance
    /// (their bodies keep them apart), and without this they would push round it for good, each waiting to arrive.
    /// </summary>
    bool BlockedAtGoal(NavAgent agent)
    {
        if (agent.pathPending) return false;
        float remaining = agent.remainingDistance;
        if (remaining > agent.stoppingDistance + 2f * agent.radius)
        {
            _closest = float.PositiveInfinity;
            _blockedFor = 0f;
            return false;
        }
        if (remaining < _closest - 0.02f)
        {
            _closest = remaining;
            _blockedFor = 0f;
            return false;
        }
        _blockedFor += world.time.deltaTime;
        return _blockedFor >= BlockedArrivalSeconds;
    }

    /// <summary>Arrival: once per walk, however long the character then stands at the target.</summary>
    public void OnDestinationReached()
    {
        if (_currentTargetTrans == null) return;
        _currentTargetTrans = null;
        _closest = float.PositiveInfinity;
        _blockedFor = 0f;
        if (disableAgentWhenIdle && agent != null) agent.enabled = false;
        OnDestinationReach.Dispatch();
    }

    void RestoreStoppingDistance()
    {
        if (agent != null) agent.stoppingDistance = _initStoppingDistance;
    }
}
