using System.Collections;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Particles;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Sites;

/// <summary>
/// The machine of a production site. While it runs, an ingredient starts along the belt every 1 ÷ speed seconds and
/// rides for one second into the machine; its arrival is one finished toy (<see cref="OnProduceFinish"/>), which the
/// site turns into an item. Pausing keeps everything where it is: the loop keeps its place in its wait and every
/// ingredient on the belt freezes, because each ride is a tween whose target is this machine.
/// <para>
/// The loop and the rides run on real time, like every delay of a site, so that the belt and the wait never drift
/// apart when the game's time scale changes.
/// </para>
/// </summary>
public sealed class ProduceMachine : QVBehaviour
{
    /// <summary>How long an ingredient rides from the start of the belt into the machine.</summary>
    public const float RideSeconds = 1f;

    /// <summary>The speed a machine has before its site first sets one.</summary>
    public const float DefaultSpeed = 2f;

    /// <summary>"Running" of the machine's animator while it runs normally.</summary>
    public const float RunningLook = 1f;

    /// <summary>"Running" during a burst: the machine shakes harder.</summary>
    public const float BurstLook = 2f;

    public const string ProduceRoutineTag = "Produce";

    public Animator? machineAnimator;
    public ParticleBurst? smokeFx;
    public Prefab? ingredientTemplate;
    public Transform ingredientStart = null!;
    public Transform ingredientStop = null!;
    public Transform spawnTrans = null!;
    public bool isRunning;

    /// <summary>One toy is finished; raised once per ingredient that reaches the machine.</summary>
    public readonly Relay OnProduceFinish = new();

    RoutineHandle? _produceRoutine;
    internal float _speed = DefaultSpeed;
    bool _smoking;

    // Rides are recycled so that a running machine makes no delegate or closure per ingredient.
    readonly Stack<IngredientRide> _freeRides = new(4);

    public Transform SpawnTrans => spawnTrans;

    public float speed => _speed;

    /// <summary>Ingredients on the belt now, frozen ones included.</summary>
    public int ingredientsInFlight { get; private set; }

    /// <summary>Whether the loop exists and is paused: a stopped machine that will pick up where it left off.</summary>
    public bool isPaused => _produceRoutine != null && _produceRoutine.isRunning && _produceRoutine.isPaused;

    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>Starts the machine unless it already runs.</summary>
    public void Produce()
    {
        if (isRunning) return;
        isRunning = true;
        StartProduce();
    }

    /// <summary>Stops the machine where it is unless it already stands.</summary>
    public void Pause()
    {
        if (!isRunning) return;
        isRunning = false;
        PauseProduce();
    }

    // The site sets isRunning itself around these two, so that it can tell its workers in the same step.
    internal void StartProduce()
    {
        if (_produceRoutine != null && _produceRoutine.isRunning)
        {
            if (_produceRoutine.isPaused) _produceRoutine.Resume();
        }
        else
        {
            _produceRoutine = StartRoutine(ProduceLoop(), ProduceRoutineTag);
        }
        world.tweens.Play(this);
        SetLook(RunningLook, true);
    }

    internal void PauseProduce()
    {
        _produceRoutine?.Pause();
        world.tweens.Pause(this);
        SetLook(0f, false);
    }

    /// <summary>The burst look on or off; off, the look follows whether the machine runs.</summary>
    public void SetCrazyProduce(bool active)
    {
        if (active) SetLook(BurstLook, true);
        else SetLook(isRunning ? RunningLook : 0f, isRunning);
    }

    void SetLook(float running, bool smoke)
    {
        machineAnimator?.SetFloat(AnimatorParam.Running, running);
        _smoking = smoke;
        if (smoke) smokeFx?.Play();
    }

    // A burst effect plays once; the machine keeps puffing for as long as it should smoke.
    protected override void Update()
    {
        if (_smoking && smokeFx != null && !smokeFx.isPlaying) smokeFx.Play();
    }

    IEnumerator ProduceLoop()
    {
        while (true)
        {
            LaunchIngredient();
            // Read when the wait begins: a change of speed shows from the next ingredient on.
            yield return Yielders.GetRealtime(1f / _speed);
        }
    }

    void LaunchIngredient()
    {
        var ride = _freeRides.Count > 0 ? _freeRides.Pop() : new IngredientRide(this);
        SceneObject? ingredient = null;
        if (ingredientTemplate != null)
        {
            ingredient = PoolHelper.Spawn(ingredientTemplate, ingredientStart.position, ingredientStart.rotation, Pool.Ingredient);
        }
        ride.ingredient = ingredient;
        ingredientsInFlight++;
        // Without a model the ride is still timed, so a machine built without its look produces all the same.
        var tween = ingredient != null
            ? world.tweens.Move(ingredient.transform, ingredientStop.position, RideSeconds)
            : world.tweens.DelayedCall(RideSeconds, ride.arrived);
        tween.SetEase(EasingType.Linear).SetUpdate(true).SetTarget(this).OnComplete(ride.arrived);
    }

    void OnIngredientArrived(IngredientRide ride)
    {
        var ingredient = ride.ingredient;
        ride.ingredient = null;
        _freeRides.Push(ride);
        ingredientsInFlight--;
        if (ingredient != null && !ingredient.isDestroyed) PoolHelper.Despawn(ingredient, Pool.Ingredient);
        OnProduceFinish.Dispatch();
    }

    protected override void OnDestroy() => world.tweens.Kill(this);

    sealed class IngredientRide
    {
        readonly ProduceMachine _machine;
        public readonly Action arrived;
        public SceneObject? ingredient;

        public IngredientRide(ProduceMachine machine)
        {
            _machine = machine;
            arrived = Arrived;
        }

        void Arrived() => _machine.OnIngredientArrived(this);
    }
}
