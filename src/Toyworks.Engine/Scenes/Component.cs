using Toyworks.Engine.Core;

namespace Toyworks.Engine.Scenes;

/// <summary>
/// A behaviour attached to a scene object. The world calls its hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component is added to an active object (or when its object first becomes active).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object (right after Awake the first time).</item>
/// <item><see cref="Start"/>: once, at the start of the first frame's update phase in which the component is active and enabled.</item>
/// <item><see cref="Update"/>: every frame while active and enabled, in creation order.</item>
/// <item><see cref="LateUpdate"/>: every frame after routines, tweens, navigation and behaviour trees have run.</item>
/// <item><see cref="OnDisable"/>: when the component is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: once, at the frame's safe point after <c>Destroy</c> was asked for, or when its scene unloads.</item>
/// </list>
/// <see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/> and <see cref="OnApplicationQuit"/> reach every active component.
/// A component that is an <see cref="IWorldService"/> joins its world's service table just before its Awake and leaves it
/// just after its OnDestroy.
/// </summary>
public abstract partial class Component
{
    bool _enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledHookCalled;
    internal bool destroyRequested;
    internal long creationOrder;

    public SceneObject sceneObject { get; internal set; } = null!;

    public Transform transform => sceneObject.transform;

    public World world => sceneObject.world;

    public GameTime Time => sceneObject.world.time;

    public string name => sceneObject.name;

    /// <summary>True once the component has been destroyed (or its object has); a destroyed component is never called again.</summary>
    public bool isDestroyed { get; internal set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (sceneObject != null && !isDestroyed)
                world.RefreshEnabledState(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && sceneObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    public override string ToString() => $"{GetType().Name} on '{(sceneObject == null ? "?" : sceneObject.name)}'";
}
