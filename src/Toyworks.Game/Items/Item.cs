using System.Collections;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.Routines;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Items;

/// <summary>
/// Something that is produced, carried, stacked, sold or collected: a toy, a boxed toy, a carrot, a coffee or a bill.
/// Items come from the pool of their kind and go back to it; while lent out they belong to at most one container,
/// which keeps the list (the item keeps no reference to its holder).
/// <para>
/// Moves: <see cref="MoveTo"/> and <see cref="MoveToFixed"/> fly along an arc as a per-frame routine bound to this
/// object (so deactivating or returning the item ends the flight); <see cref="InstantMoveTo(Vector3, Quaternion, Transform?, bool, Action?)"/>
/// shrinks, jumps and grows back with tweens. Starting any move abandons the one in progress without its callback.
/// Flights run on game time.
/// </para>
/// </summary>
public sealed class Item : QVBehaviour
{
    /// <summary>How far above the straight line a jumping flight passes at half-time.</summary>
    public const float JumpHeight = 1.25f;

    /// <summary>Length of each half of an animated instant move (shrink, then grow).</summary>
    public const float InstantMoveHalfSeconds = 0.2f;

    /// <summary>Length of the shrink before an animated return to the pool.</summary>
    public const float DespawnShrinkSeconds = 0.5f;

    /// <summary>How far below the item its puff appears.</summary>
    public const float PoofDrop = 0.3f;

    public ItemType type;

    /// <summary>Money carried by a bill; not read for other kinds.</summary>
    public int value;

    /// <summary>Whether the item has a simplified model to show while covered in a stack.</summary>
    public bool canOptimized;

    public SceneObject? normalModel;
    public SceneObject? optimizedModel;

    /// <summary>The puff played when the item lands in a container; copies come from the pool "PoofFx".</summary>
    public Prefab? fxTemplate;

    /// <summary>The prefab this item was built from; a pile that must hand out an item it does not show spawns another.</summary>
    public Prefab? template;

    // A flight's enumerator is reused rather than made per flight. Usually one suffices; a second is needed when a
    // landing callback starts the next flight of the same item while the first enumerator is still running its landing.
    readonly List<Flight> _flights = new(2);
    RoutineHandle? _flightHandle;

    // Bumped by every new move and every cancellation, so a landing that runs callbacks can tell afterwards whether
    // one of them moved or returned the item, and then leave it alone.
    int _moveVersion;

    Tween _instantTween;
    bool _instantMoving;
    Vector3 _instantPos;
    Quaternion _instantRot;
    Transform? _instantParent;
    Transform? _instantTarget;
    Action? _instantOnComplete;
    IItemLandingListener? _instantListener;
    int _instantSlot;

    Tween _despawnTween;
    bool _despawning;
    bool _inPool;
    bool _optimized;

    // Cached once so that moves and returns make no delegate each time.
    readonly Action _onInstantShrunk;
    readonly Action _onInstantGrown;
    readonly Action _returnToPool;

    public Item()
    {
        _onInstantShrunk = OnInstantShrunk;
        _onInstantGrown = OnInstantGrown;
        _returnToPool = ReturnToPool;
    }

    /// <summary>True while a flight (including its delay) or an animated instant move is under way.</summary>
    /// <summary>Goes up each time a move starts or is cancelled: a callback held from an older move will not be called.</summary>
    public int moveVersion => _moveVersion;

    public bool isMoving => (_flightHandle != null && _flightHandle.isRunning) || _instantMoving;

    /// <summary>True while the simplified model is shown.</summary>
    public bool isOptimized => _optimized;

    /// <summary>True from a call of <see cref="Despawn"/> until the item is taken from its pool again.</summary>
    public bool isDespawning => _despawning || _inPool;

    /// <summary>
    /// How many times the pool has handed this copy out. A pooled item comes back as the same object for a new
    /// life, so whoever follows an item over time (the soak's census) tells its lives apart by this number.
    /// </summary>
    public int lending => _lending;

    int _lending;

    public override void OnSpawned()
    {
        _lending++;
        _inPool = false;
        _despawning = false;
        value = 0;
        transform.localScale = Vector3.One;
    }

    public override void OnDespawned()
    {
        CancelMoves();
        _despawnTween.Kill();
        _despawnTween = default;
    }

    /// <summary>Re-parents the item; with <paramref name="resetTransform"/> it sits exactly on the parent's origin, unturned.</summary>
    public void SetParent(Transform? parent, bool resetTransform)
    {
        transform.SetParent(parent, true);
        if (!resetTransform) return;
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Flies to <paramref name="target"/>, following it if it moves, and becomes its child on landing.</summary>
    public void MoveTo(Transform target, MoveOption moveOption, Action? onComplete = null) =>
        MoveTo(target, moveOption, onComplete, null, 0);

    /// <summary>Flies to a fixed world position and rotation; the parent is left as it is.</summary>
    public void MoveToFixed(Vector3 targetPos, Quaternion targetRot, MoveOption moveOption, Action? onComplete = null) =>
        MoveToFixed(targetPos, targetRot, moveOption, onComplete, null, 0);

    internal void MoveTo(Transform target, MoveOption moveOption, Action? onComplete, IItemLandingListener? listener, int slot)
    {
        ArgumentNullException.ThrowIfNull(target);
        StartFlight(target, default, default, moveOption, onComplete, listener, slot);
    }

    internal void MoveToFixed(Vector3 targetPos, Quaternion targetRot, MoveOption moveOption, Action? onComplete, IItemLandingListener? listener, int slot) =>
        StartFlight(null, targetPos, targetRot, moveOption, onComplete, listener, slot);

    void StartFlight(Transform? target, Vector3 pos, Quaternion rot, MoveOption option, Action? onComplete, IItemLandingListener? listener, int slot)
    {
        CancelMoves();
        var flight = FreeFlight();
        flight.Setup(target, pos, rot, option, onComplete, listener, slot, _moveVersion);
        // Bound to this component, so a return to the pool (deactivation) ends it.
        var handle = flight.handle = StartRoutine(flight, flight.handle);
        // A zero-length flight lands inside StartRoutine; its landing may already have started the next one.
        if (flight.version == _moveVersion) _flightHandle = handle;
    }

    Flight FreeFlight() => Reusables.Take(_flights, this, static item => new Flight(item), world);

    /// <summary>Jumps to a place without flying; with <paramref name="useAnim"/> it shrinks away and grows back there first.</summary>
    public void InstantMoveTo(Vector3 targetPos, Quaternion targetRot, Transform? parent, bool useAnim, Action? onComplete = null) =>
        InstantMove(null, targetPos, targetRot, parent, useAnim, onComplete, null, 0);

    /// <summary>Jumps onto <paramref name="target"/> and becomes its child; where the target is is read at the moment of the jump.</summary>
    public void InstantMoveTo(Transform target, bool useAnim, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        InstantMove(target, default, default, target, useAnim, onComplete, null, 0);
    }

    internal void InstantMoveTo(Transform target, bool useAnim, Action? onComplete, IItemLandingListener? listener, int slot)
    {
        ArgumentNullException.ThrowIfNull(target);
        InstantMove(target, default, default, target, useAnim, onComplete, listener, slot);
    }

    void InstantMove(Transform? target, Vector3 pos, Quaternion rot, Transform? parent, bool useAnim, Action? onComplete,
        IItemLandingListener? listener, int slot)
    {
        CancelMoves();
        _instantTarget = target;
        _instantPos = pos;
        _instantRot = rot;
        _instantParent = parent;
        _instantOnComplete = onComplete;
        _instantListener = listener;
        _instantSlot = slot;
        if (!useAnim)
        {
            Jump();
            Arrive();
            return;
        }
        _instantMoving = true;
        _instantTween = world.tweens.Scale(transform, 0f, InstantMoveHalfSeconds).OnComplete(_onInstantShrunk);
    }

    void OnInstantShrunk()
    {
        Jump();
        _instantTween = world.tweens.Scale(transform, 1f, InstantMoveHalfSeconds).OnComplete(_onInstantGrown);
    }

    void OnInstantGrown()
    {
        _instantMoving = false;
        _instantTween = default;
        Arrive();
    }

    void Jump()
    {
        var t = transform;
        if (_instantTarget != null)
        {
            t.SetParent(_instantTarget, true);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            return;
        }
        t.SetPositionAndRotation(_instantPos, _instantRot);
        t.SetParent(_instantParent, true);
    }

    void Arrive()
    {
        var onComplete = _instantOnComplete;
        var listener = _instantListener;
        _instantOnComplete = null;
        _instantListener = null;
        _instantTarget = null;
        _instantParent = null;
        if (listener != null) listener.OnItemLanded(this, _instantSlot, onComplete);
        else onComplete?.Invoke();
    }

    /// <summary>Ends the flight or instant move in progress, without its callback.</summary>
    void CancelMoves()
    {
        _moveVersion++;
        if (_flightHandle != null)
        {
            _flightHandle.Stop();
            _flightHandle = null;
        }
        if (_instantMoving)
        {
            _instantTween.Kill();
            _instantTween = default;
            _instantMoving = false;
            // Left half-shrunk, the item would stay tiny wherever its next move takes it.
            transform.localScale = Vector3.One;
        }
        _instantOnComplete = null;
        _instantListener = null;
        _instantTarget = null;
        _instantParent = null;
    }

    /// <summary>Shows the simplified model instead of the full one (or the reverse); items without one ignore the call.</summary>
    public void SetOptimized(bool optimized)
    {
        if (!canOptimized) return;
        _optimized = optimized;
        Show(normalModel, ref _normalRenderers, !optimized);
        Show(optimizedModel, ref _optimizedRenderers, optimized);
    }

    MeshRenderer[]? _normalRenderers;
    MeshRenderer[]? _optimizedRenderers;

    // Hiding renderers keeps them in the draw list, which is cheaper than leaving and rejoining it for every change
    // in a stack. A model's renderers (a carton's flaps included) are collected once; a model without any is
    // switched as an object.
    static void Show(SceneObject? model, ref MeshRenderer[]? renderers, bool shown)
    {
        if (model == null) return;
        if (renderers == null)
        {
            var found = new List<MeshRenderer>(4);
            model.GetComponentsInChildren(found, includeInactive: true);
            renderers = found.ToArray();
        }
        if (renderers.Length == 0)
        {
            model.SetActive(shown);
            return;
        }
        for (int i = 0; i < renderers.Length; i++) renderers[i].visible = shown;
    }

    /// <summary>Plays the landing puff just below the item; the effect returns itself to the pool "PoofFx" when it has finished.</summary>
    public void PlayPoofFx()
    {
        if (fxTemplate == null || !sceneObject.activeInHierarchy) return;
        Fx.Effects.PlayPoofFx(world, transform.position - new Vector3(0f, PoofDrop, 0f), fxTemplate);
    }

    /// <summary>
    /// Returns the item to its kind's pool: at once, or with <paramref name="destroyAnimation"/> after
    /// <paramref name="delay"/> seconds of shrinking away. A second call while a return is pending does nothing.
    /// </summary>
    public void Despawn(bool destroyAnimation = false, float delay = 0f)
    {
        if (_despawning || _inPool) return;
        _despawning = true;
        if (!destroyAnimation)
        {
            ReturnToPool();
            return;
        }
        _despawnTween = world.tweens.Scale(transform, 0f, DespawnShrinkSeconds).SetDelay(Math.Max(0f, delay)).OnComplete(_returnToPool);
    }

    void ReturnToPool()
    {
        _despawnTween = default;
        CancelMoves();
        _inPool = true;
        _despawning = false;
        var pool = world.pools.GetPool(PoolHelper.PoolName(type));
        if (pool != null && pool.IsSpawned(sceneObject))
            PoolHelper.Despawn(sceneObject, type);
        else
            world.Destroy(sceneObject); // made outside a pool (a scene placed it): nothing to return it to
        // Re-parenting under the pool holder keeps the world scale; the next spawn must start from full size.
        transform.localScale = Vector3.One;
    }

    /// <summary>
    /// One flight as a reusable routine: wait the delay, then each frame place the item on the arc from where it
    /// started to where the target is now, and land when the time is up. Time is summed from the frames' game
    /// time in double, so 12 frames of 1/60 s make the full 0.2 s.
    /// </summary>
    sealed class Flight : IEnumerator, IDisposable, IReusable
    {
        // Float frame times summed towards a float duration can stop a hair short; this keeps "after 0.2 s" exact.
        const double Tolerance = 1e-5;

        readonly Item _item;
        public bool busy;
        bool IReusable.busy => busy;
        public int version;

        /// <summary>The handle of this flight's last run, handed back to the scheduler for the next one.</summary>
        public RoutineHandle? handle;

        Transform? _target;
        Vector3 _targetPos;
        Quaternion _targetRot;
        MoveOption _option;
        Action? _onComplete;
        IItemLandingListener? _listener;
        int _slot;

        Phase _phase;
        double _elapsed;
        Vector3 _start;
        Quaternion _startRot;

        enum Phase : byte { First, Delay, Flying }

        public Flight(Item item) => _item = item;

        public void Setup(Transform? target, Vector3 pos, Quaternion rot, MoveOption option, Action? onComplete,
            IItemLandingListener? listener, int slot, int moveVersion)
        {
            busy = true;
            version = moveVersion;
            _target = target;
            _targetPos = pos;
            _targetRot = rot;
            _option = option;
            _onComplete = onComplete;
            _listener = listener;
            _slot = slot;
            _phase = Phase.First;
            _elapsed = 0.0;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (version != _item._moveVersion) return false;
            if (_target != null && _target.sceneObject.isDestroyed) return false; // the flight cannot finish
            switch (_phase)
            {
                case Phase.First:
                    if (_option.delay > 0f)
                    {
                        _phase = Phase.Delay;
                        return true;
                    }
                    return Begin();
                case Phase.Delay:
                    _elapsed += _item.Time.deltaTime;
                    if (_elapsed + Tolerance < _option.delay) return true;
                    return Begin();
                default:
                    _elapsed += _item.Time.deltaTime;
                    if (_elapsed + Tolerance >= _option.duration)
                    {
                        Land();
                        return false;
                    }
                    Place((float)(_elapsed / _option.duration));
                    return true;
            }
        }

        bool Begin()
        {
            var t = _item.transform;
            _start = t.position;
            _startRot = t.rotation;
            _elapsed = 0.0;
            if (_option.duration <= 0f)
            {
                Land();
                return false;
            }
            _phase = Phase.Flying;
            Place(0f);
            return true;
        }

        void Place(float t)
        {
            var tr = _item.transform;
            var end = _target != null ? _target.position : _targetPos;
            var pos = _start + t * (end - _start);
            if (_option.jump) pos.Y += 4f * JumpHeight * (t - t * t);
            tr.position = pos;
            if (_option.rotate)
                tr.rotation = Quaternion.Normalize(Quaternion.Slerp(_startRot, _target != null ? _target.rotation : _targetRot, t));
        }

        void Land()
        {
            var item = _item;
            var tr = item.transform;
            var onComplete = _onComplete;
            var listener = _listener;
            var option = _option;
            bool toTarget = _target != null;
            _onComplete = null;
            _listener = null;
            item._flightHandle = null;
            if (toTarget)
            {
                tr.SetParent(_target, true);
                tr.localPosition = Vector3.Zero;
                tr.localRotation = Quaternion.Identity;
                _target = null;
            }
            if (listener != null) listener.OnItemLanded(item, _slot, onComplete);
            else onComplete?.Invoke();
            if (version != item._moveVersion || item.isDespawning) return; // a callback moved or returned the item
            if (option.destroyAfterMove) item.Despawn(option.destroyAnimation, option.destroyDelay);
            if (toTarget || item._inPool) return;
            // Set last, after the callbacks, so that nothing they did leaves the item off its exact place.
            tr.position = _targetPos;
            if (option.rotate) tr.rotation = _targetRot;
        }

        public void Reset() => throw new NotSupportedException("A flight is restarted through Setup.");

        // The scheduler disposes a routine's enumerator when it ends, finishes or is stopped; only then is it free again.
        public void Dispose()
        {
            busy = false;
            _onComplete = null;
            _listener = null;
            _target = null;
        }
    }
}
