using System.Reflection;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Core;

public sealed class WorldOptions
{
    public IClock? clock;
    public ILogSink? logSink;

    /// <summary>Seed of <see cref="World.random"/>; the same seed gives the same game.</summary>
    public int randomSeed = 12345;

    /// <summary>
    /// When true an exception thrown by a component hook is logged and the frame goes on, as a shipped game wants.
    /// Tests leave it false so that a failure surfaces where it happened.
    /// </summary>
    public bool catchComponentExceptions;

    /// <summary>Scene data is prepared on a worker thread (the window); headless runs prepare inline so every run takes the same frames.</summary>
    public bool backgroundSceneLoading;

    /// <summary>
    /// Background work (<see cref="World.background"/>) runs on the thread pool (the window); headless runs do it
    /// inline, for the same reason as scene data.
    /// </summary>
    public bool backgroundWork;
}

/// <summary>
/// One running game: its scenes, components, clock and facilities. <see cref="Tick"/> runs one frame in a fixed order:
/// main-thread continuations → safe point → input → Start and Update of every enabled component (creation order) →
/// routines → tweens and delayed calls → navigation → behaviour trees → LateUpdate → triggers → end-of-frame routines →
/// safe point. Drawing belongs to the window backend and happens after the tick.
/// Structural changes asked for during a frame (new components joining the update list, destruction) take effect at
/// a safe point, so no list is changed while it is being walked.
/// </summary>
public sealed partial class World
{
    static readonly Dictionary<Type, (bool update, bool lateUpdate)> s_hookCache = new();

    readonly List<Component> _components = new(1024);
    readonly List<Component> _updaters = new(512);
    readonly List<Component> _lateUpdaters = new(128);
    readonly List<Component> _pendingAdd = new(128);
    readonly List<Component> _startQueue = new(128);
    readonly List<Component> _startScratch = new(128);
    readonly List<SceneObject> _pendingDestroyObjects = new(64);
    readonly List<Component> _pendingDestroyComponents = new(16);
    readonly List<ITickSystem>[] _systems;
    readonly List<IComponentStopListener> _stopListeners = new();
    readonly bool _catch;
    long _nextCreationOrder;
    bool _quitting;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        clock = options.clock ?? SystemClock.Instance;
        log = new EngineLog(options.logSink ?? new ConsoleLogSink());
        random = new Random(options.randomSeed);
        _catch = options.catchComponentExceptions;
        _systems = new List<ITickSystem>[Enum.GetValues<TickPhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<ITickSystem>();
        services = new ServiceTable(log);
        scenes = new SceneManager(this, options.backgroundSceneLoading);
        background = new BackgroundWork(mainThread, options.backgroundWork);
        s_current = this;
        CreateFacilities();
    }

    [ThreadStatic] static World? s_current;

    /// <summary>
    /// The world running on this thread: the last one built here or made current by <see cref="MakeCurrent"/>, which
    /// every entry point that runs game code (tick, pause, focus, quit) does first. Game code that reaches services by
    /// type (<c>X.Instance</c>) looks in its <see cref="services"/>. It is per thread so that worlds on different
    /// threads (tests running side by side) never see each other; work that runs off the main thread (a scene's
    /// prepare step) sees none and must be handed what it needs.
    /// </summary>
    public static World? Current => s_current;

    /// <summary>Makes this the world of the calling thread; for code that picks up a world built on another thread.</summary>
    public void MakeCurrent() => s_current = this;

    /// <summary>Runs <paramref name="work"/> with no world current on this thread, then puts the current one back.</summary>
    internal static T RunDetached<T>(Func<T> work)
    {
        var held = s_current;
        s_current = null;
        try
        {
            return work();
        }
        finally
        {
            s_current = held;
        }
    }

    /// <summary>This world's services by type; see <see cref="IWorldService"/>.</summary>
    public readonly ServiceTable services;

    readonly Dictionary<Type, object> _locals = new();

    /// <summary>
    /// State that a static helper keeps for this world (a counter, a record): made empty on its first use here, so it
    /// never carries over from another world. Not a service: it is state of the helper, and nothing looks it up.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        if (_locals.TryGetValue(typeof(T), out var held)) return (T)held;
        var made = new T();
        _locals.Add(typeof(T), made);
        return made;
    }

    public readonly GameTime time = new();
    public readonly IClock clock;
    public readonly EngineLog log;
    public readonly MainThreadQueue mainThread = new();

    /// <summary>Work done off the frame whose continuation comes back through <see cref="mainThread"/>.</summary>
    public readonly BackgroundWork background;
    public readonly Input.InputState input = new();

    /// <summary>The one random source of the game, seeded so that a run can be repeated.</summary>
    public readonly Random random;

    public readonly SceneManager scenes;

    /// <summary>The window, or a stand-in that remembers settings when there is none.</summary>
    public IDisplay display = new HeadlessDisplay();

    public bool isQuitting => _quitting;

    /// <summary>Number of live components; a cheap check that a scene unload left nothing behind.</summary>
    public int componentCount => _components.Count + _pendingAdd.Count;

    /// <summary>
    /// How many objects kept for reuse (a visit of a hand-over, a worker's carrying run) were made because every kept
    /// one was busy. Such an object stays for the next use, so the frame that made it grew the scene rather than
    /// made garbage, as a new component does.
    /// </summary>
    public int reusablesMade { get; private set; }

    /// <summary>Counts one object made for <see cref="reusablesMade"/>, through <see cref="Reusables.Take"/>.</summary>
    internal void NoteReusableMade() => reusablesMade++;

    partial void CreateFacilities();

    public void AddSystem(TickPhase phase, ITickSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(TickPhase phase, ITickSystem system) => _systems[(int)phase].Remove(system);

    public void AddStopListener(IComponentStopListener listener) => _stopListeners.Add(listener);

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/>.</summary>
    public void Tick(float unscaledSeconds)
    {
        if (unscaledSeconds < 0f || float.IsNaN(unscaledSeconds))
            throw new ArgumentOutOfRangeException(nameof(unscaledSeconds), unscaledSeconds, "A frame cannot last less than zero seconds.");
        MakeCurrent();
        time.Advance(unscaledSeconds);
        mainThread.Drain(log);
        ApplyStructuralChanges();
        scenes.Step();
        input.BeginFrame();
        RunSystems(TickPhase.Input);

        RunStarts();
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.started && c.isActiveAndEnabled) Invoke(c, Hook.Update);
        }

        RunSystems(TickPhase.Routines);
        RunSystems(TickPhase.Tweens);
        RunSystems(TickPhase.Navigation);
        RunSystems(TickPhase.BehaviourTrees);
        for (int i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.started && c.isActiveAndEnabled) Invoke(c, Hook.LateUpdate);
        }
        RunSystems(TickPhase.Triggers);
        RunSystems(TickPhase.EndOfFrame);
        ApplyStructuralChanges();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="step"/> seconds.</summary>
    public void Run(int frames, float step = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(step);
    }

    /// <summary>Runs fixed steps until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(double seconds, float step = 1f / 60f)
    {
        double end = time.realtimeSinceStartup + seconds - 1e-9;
        while (time.realtimeSinceStartup < end) Tick(step);
    }

    void RunSystems(TickPhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            if (_catch)
            {
                try { list[i].Tick(this); }
                catch (Exception e) { log.Error($"{list[i].GetType().Name} failed: {e}"); }
            }
            else list[i].Tick(this);
        }
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startScratch.Count; i++)
        {
            var c = _startScratch[i];
            if (c.started || c.isDestroyed) continue;
            if (!c.isActiveAndEnabled) continue; // queued again when it is next enabled
            c.started = true;
            Invoke(c, Hook.Start);
        }
        _startScratch.Clear();
    }

    /// <summary>Sends the application-pause hook to every active component (pause and resume).</summary>
    public void Pause(bool paused)
    {
        MakeCurrent();
        Broadcast(paused ? Hook.PauseOn : Hook.PauseOff);
    }

    /// <summary>Sends the focus hook to every active component.</summary>
    public void Focus(bool focused)
    {
        MakeCurrent();
        Broadcast(focused ? Hook.FocusOn : Hook.FocusOff);
    }

    /// <summary>
    /// The application is quitting: every active component hears the quit hook, then every scene is unloaded
    /// (disable and destroy hooks). The world is finished afterwards.
    /// </summary>
    public void Quit()
    {
        if (_quitting) return;
        MakeCurrent();
        Broadcast(Hook.Quit);
        _quitting = true;
        scenes.UnloadAll();
        ApplyStructuralChanges();
    }

    void Broadcast(Hook hook)
    {
        ApplyPendingAdds();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.isActiveAndEnabled && c.awoken) Invoke(c, hook);
        }
    }

    public SceneObject CreateObject(string name) => scenes.activeScene.CreateObject(name);

    /// <summary>Moves a root object (or the root of the given object) to the scene that survives scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => obj.transform.root.sceneObject.MoveToScene(scenes.persistentScene);

    /// <summary>Destroys an object and its children at the frame's next safe point.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.isDestroyed || obj.destroyRequested) return;
        obj.destroyRequested = true;
        _pendingDestroyObjects.Add(obj);
    }

    /// <summary>Destroys one component at the frame's next safe point.</summary>
    public void Destroy(Component component)
    {
        if (component.isDestroyed || component.destroyRequested) return;
        component.destroyRequested = true;
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Destroys an object and its children now. Meant for unloading, not for use inside a frame's update.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.isDestroyed) return;
        var kids = obj.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) DestroyImmediate(kids[i].sceneObject);
        var comps = obj.components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i], false);
        obj.isDestroyed = true;
        if (obj.transform.parent != null) obj.transform.SetParent(null, false);
        obj.DetachFromRoots();
    }

    /// <summary>First live component of type <typeparamref name="T"/> in any loaded scene, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && Matches(_components[i], includeInactive)) return t;
        for (int i = 0; i < _pendingAdd.Count; i++)
            if (_pendingAdd[i] is T t && Matches(_pendingAdd[i], includeInactive)) return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && Matches(_components[i], includeInactive)) results.Add(t);
        for (int i = 0; i < _pendingAdd.Count; i++)
            if (_pendingAdd[i] is T t && Matches(_pendingAdd[i], includeInactive)) results.Add(t);
    }

    static bool Matches(Component c, bool includeInactive) =>
        !c.isDestroyed && !c.destroyRequested && (includeInactive || c.sceneObject.activeInHierarchy);

    internal void Register(Component c)
    {
        c.creationOrder = _nextCreationOrder++;
        _pendingAdd.Add(c);
        if (c.sceneObject.activeInHierarchy)
        {
            Wake(c);
            if (c.enabled && !c.isDestroyed) Enable(c);
        }
    }

    void Wake(Component c)
    {
        c.awoken = true;
        if (c is IWorldService) services.Add(c);
        Invoke(c, Hook.Awake);
    }

    void Enable(Component c)
    {
        c.enabledHookCalled = true;
        if (!c.started) _startQueue.Add(c);
        Invoke(c, Hook.OnEnable);
    }

    void Disable(Component c, bool destroyed)
    {
        c.enabledHookCalled = false;
        Invoke(c, Hook.OnDisable);
        NotifyStopped(c, destroyed);
    }

    void NotifyStopped(Component c, bool destroyed)
    {
        for (int i = 0; i < _stopListeners.Count; i++) _stopListeners[i].OnComponentStopped(c, destroyed);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed) continue;
            if (active)
            {
                if (!c.awoken) Wake(c);
                if (c.enabled && !c.enabledHookCalled && obj.activeInHierarchy) Enable(c);
            }
            else if (c.enabledHookCalled)
            {
                Disable(c, false);
            }
            else
            {
                NotifyStopped(c, false);
            }
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (!c.sceneObject.activeInHierarchy || !c.awoken) return;
        if (c.enabled && !c.enabledHookCalled) Enable(c);
        else if (!c.enabled && c.enabledHookCalled)
        {
            // Disabling a component stops its hooks but, as with deactivation of a whole object being the owner's
            // business, leaves its routines running.
            c.enabledHookCalled = false;
            Invoke(c, Hook.OnDisable);
        }
    }

    void ApplyPendingAdds()
    {
        if (_pendingAdd.Count == 0) return;
        for (int i = 0; i < _pendingAdd.Count; i++)
        {
            var c = _pendingAdd[i];
            if (c.isDestroyed) continue;
            _components.Add(c);
            var (update, late) = HooksOf(c.GetType());
            if (update) _updaters.Add(c);
            if (late) _lateUpdaters.Add(c);
        }
        _pendingAdd.Clear();
    }

    void ApplyStructuralChanges()
    {
        // Destruction can request more destruction from OnDestroy hooks; keep going until quiet.
        int guard = 0;
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            if (++guard > 64) throw new InvalidOperationException("Destroy hooks keep destroying objects; giving up after 64 rounds.");
            for (int i = 0; i < _pendingDestroyComponents.Count; i++) DestroyComponentNow(_pendingDestroyComponents[i], true);
            _pendingDestroyComponents.Clear();
            int n = _pendingDestroyObjects.Count;
            for (int i = 0; i < n; i++) DestroyImmediate(_pendingDestroyObjects[i]);
            _pendingDestroyObjects.RemoveRange(0, n);
        }
        ApplyPendingAdds();
        if (_removedSinceCompact > 0)
        {
            _components.RemoveAll(static c => c.isDestroyed);
            _updaters.RemoveAll(static c => c.isDestroyed);
            _lateUpdaters.RemoveAll(static c => c.isDestroyed);
            _removedSinceCompact = 0;
        }
    }

    int _removedSinceCompact;

    void DestroyComponentNow(Component c, bool removeFromObject)
    {
        if (c.isDestroyed) return;
        if (c.enabledHookCalled) Disable(c, true);
        else NotifyStopped(c, true);
        if (c.awoken) Invoke(c, Hook.OnDestroy);
        c.isDestroyed = true;
        if (c is IWorldService) services.Remove(c);
        _removedSinceCompact++;
        if (removeFromObject) c.sceneObject.RemoveComponent(c);
    }

    enum Hook { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy, PauseOn, PauseOff, FocusOn, FocusOff, Quit }

    void Invoke(Component c, Hook hook)
    {
        if (!_catch)
        {
            Call(c, hook);
            return;
        }
        try
        {
            Call(c, hook);
        }
        catch (Exception e)
        {
            log.Error($"{hook} of {c} failed: {e}");
        }
    }

    static void Call(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: c.Awake(); break;
            case Hook.OnEnable: c.OnEnable(); break;
            case Hook.Start: c.Start(); break;
            case Hook.Update: c.Update(); break;
            case Hook.LateUpdate: c.LateUpdate(); break;
            case Hook.OnDisable: c.OnDisable(); break;
            case Hook.OnDestroy: c.OnDestroy(); break;
            case Hook.PauseOn: c.OnApplicationPause(true); break;
            case Hook.PauseOff: c.OnApplicationPause(false); break;
            case Hook.FocusOn: c.OnApplicationFocus(true); break;
            case Hook.FocusOff: c.OnApplicationFocus(false); break;
            case Hook.Quit: c.OnApplicationQuit(); break;
        }
    }

    /// <summary>Only components that override Update or LateUpdate join those per-frame lists.</summary>
    static (bool, bool) HooksOf(Type type)
    {
        lock (s_hookCache)
        {
            if (s_hookCache.TryGetValue(type, out var hooks)) return hooks;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool update = type.GetMethod("Update", flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            bool late = type.GetMethod("LateUpdate", flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            hooks = (update, late);
            s_hookCache[type] = hooks;
            return hooks;
        }
    }
}
