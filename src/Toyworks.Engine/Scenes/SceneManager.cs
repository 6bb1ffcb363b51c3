using Toyworks.Engine.Core;

namespace Toyworks.Engine.Scenes;

/// <summary>
/// How far a scene's <see cref="SceneDefinition.prepare"/> has come, 0..1, written by the preparing thread and read by
/// the loader on the main thread (the loading bar shows it).
/// </summary>
public sealed class ScenePrepareProgress
{
    volatile float _fraction;

    public float fraction => _fraction;

    /// <summary>Says that <paramref name="done"/> of the preparation is done (clamped to 0..1, never going back).</summary>
    public void Report(float done)
    {
        done = float.IsNaN(done) ? 0f : Math.Clamp(done, 0f, 1f);
        if (done > _fraction) _fraction = done;
    }
}

/// <summary>
/// How a scene is made. <see cref="prepare"/> reads and checks data (it may run on a worker thread and must not touch
/// the world: it runs with no world current, on whichever thread, so a lookup by type fails at once instead of
/// reaching whatever world last ran on that thread), reporting its steps as it goes; <see cref="build"/> creates the
/// scene's objects on the main thread, in the order their creation hooks must run.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(int buildIndex, string name, Action<Scene, object?> build, Func<ScenePrepareProgress, object?>? prepare = null)
    {
        this.buildIndex = buildIndex;
        this.name = name;
        this.build = build;
        this.prepare = prepare;
    }

    public readonly int buildIndex;
    public readonly string name;
    public readonly Func<ScenePrepareProgress, object?>? prepare;
    public readonly Action<Scene, object?> build;
}

/// <summary>
/// A scene load in progress. Progress follows the preparation from 0 to 0.9 and stops there until
/// <see cref="allowSceneActivation"/> is set; the scene is then swapped in at the next tick's safe point and
/// <see cref="isDone"/> becomes true.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneDefinition definition) => this.definition = definition;

    internal readonly SceneDefinition definition;
    internal Task<object?>? task;
    internal object? prepared;
    internal bool prepareDone;
    internal readonly ScenePrepareProgress prepareProgress = new();

    /// <summary>The share of <see cref="progress"/> that preparing the scene's data stands for.</summary>
    public const float PreparedProgress = 0.9f;

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation = true;

    /// <summary>The loaded scene, once done.</summary>
    public Scene? scene { get; internal set; }

    /// <summary>Set when the data of the scene could not be prepared; the load then never activates.</summary>
    public Exception? error { get; internal set; }
}

/// <summary>The loaded scenes: the scene of objects that survive loads, and the one active scene that a load replaces.</summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly bool _background;
    readonly Dictionary<int, SceneDefinition> _definitions = new();
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _operations = new();

    internal SceneManager(World world, bool backgroundLoading)
    {
        _world = world;
        _background = backgroundLoading;
        persistentScene = new Scene(world, "DontDestroyOnLoad", -1);
        activeScene = new Scene(world, "Untitled", -1);
        _loaded.Add(activeScene);
    }

    /// <summary>Objects moved here survive every load.</summary>
    public readonly Scene persistentScene;

    public Scene activeScene { get; private set; }

    public IReadOnlyList<Scene> loadedScenes => _loaded;

    public void Register(SceneDefinition definition)
    {
        if (!_definitions.TryAdd(definition.buildIndex, definition))
            throw new InvalidOperationException($"Two scenes claim build index {definition.buildIndex}: '{_definitions[definition.buildIndex].name}' and '{definition.name}'.");
    }

    public bool HasScene(int buildIndex) => _definitions.ContainsKey(buildIndex);

    SceneDefinition Definition(int buildIndex) =>
        _definitions.TryGetValue(buildIndex, out var d)
            ? d
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered at this build index.");

    /// <summary>Replaces the active scene now. For the start scene, before the first tick.</summary>
    public Scene LoadScene(int buildIndex)
    {
        var def = Definition(buildIndex);
        return Activate(def, def.prepare == null ? null : World.RunDetached(() => def.prepare(new ScenePrepareProgress())));
    }

    /// <summary>Starts loading a scene that will replace the active one.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(Definition(buildIndex));
        if (_background && op.definition.prepare is { } prepare)
            op.task = Task.Run(() => World.RunDetached(() => prepare(op.prepareProgress)));
        _operations.Add(op);
        return op;
    }

    /// <summary>Advances loads; called by the world at the start of each tick.</summary>
    internal void Step()
    {
        for (int i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (!op.prepareDone)
            {
                if (op.task != null)
                {
                    if (!op.task.IsCompleted)
                    {
                        op.progress = SceneLoadOperation.PreparedProgress * op.prepareProgress.fraction;
                        continue;
                    }
                    if (op.task.IsFaulted) op.error = op.task.Exception!.GetBaseException();
                    else op.prepared = op.task.Result;
                }
                else
                {
                    try { op.prepared = op.definition.prepare is { } prepare ? World.RunDetached(() => prepare(op.prepareProgress)) : null; }
                    catch (Exception e) { op.error = e; }
                }
                op.prepareDone = true;
                if (op.error != null)
                {
                    _world.log.Error($"Scene '{op.definition.name}' could not be loaded: {op.error.Message}");
                    _operations.RemoveAt(i--);
                    continue;
                }
                op.progress = SceneLoadOperation.PreparedProgress;
                continue; // activation, if allowed, waits for the next tick, as a real loader reports 0.9 first
            }
            if (!op.allowSceneActivation) continue;
            _operations.RemoveAt(i--);
            op.scene = Activate(op.definition, op.prepared);
            op.progress = 1f;
            op.isDone = true;
        }
    }

    Scene Activate(SceneDefinition def, object? prepared)
    {
        UnloadActive();
        var scene = new Scene(_world, def.name, def.buildIndex);
        _loaded.Add(scene);
        activeScene = scene;
        def.build(scene, prepared);
        return scene;
    }

    void UnloadActive()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var scene = _loaded[i];
            Unload(scene);
            _loaded.RemoveAt(i);
        }
    }

    void Unload(Scene scene)
    {
        var roots = scene.rootObjects;
        for (int i = roots.Count - 1; i >= 0; i--) _world.DestroyImmediate(roots[i]);
        scene.isLoaded = false;
    }

    internal void UnloadAll()
    {
        UnloadActive();
        Unload(persistentScene);
    }
}
