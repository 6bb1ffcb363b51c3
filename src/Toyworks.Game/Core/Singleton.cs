namespace Toyworks.Game.Core;

/// <summary>
/// The long-lived services of the start scene. <see cref="Instance"/> finds the one in the running world, or makes it
/// when none exists, and keeps it across scene loads. The static state belongs to the running world: a new world (a
/// test, a restart) starts with no instance and no quitting flag, so nothing leaks from one run into the next.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static T? _instance;
    static readonly object _lock;
    static World? _quittingWorld;

    static Singleton() => _lock = new object();

    /// <summary>True once the running world has begun to quit; no instance is made after that.</summary>
    public static bool applicationIsQuitting => _quittingWorld != null && _quittingWorld == World.Current;

    public static T? Instance => SingletonLookup.Find(ref _instance, _lock, applicationIsQuitting);

    /// <summary>The instance if it exists now, without creating one; for handlers that run while things shut down.</summary>
    public static T? Existing => SingletonLookup.Live(_instance);

    protected override void Awake()
    {
        _instance = this as T;
        if (_instance != null) world.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnApplicationQuit() => _quittingWorld = world;
}

/// <summary>A singleton that is also a game component with the cached service accessors.</summary>
public abstract class QVSingleton<T> : QVBehaviour where T : Component, new()
{
    static T? _instance;
    static readonly object _lock;
    static World? _quittingWorld;

    static QVSingleton() => _lock = new object();

    public static bool applicationIsQuitting => _quittingWorld != null && _quittingWorld == World.Current;

    public static T? Instance => SingletonLookup.Find(ref _instance, _lock, applicationIsQuitting);

    public static T? Existing => SingletonLookup.Live(_instance);

    protected override void Awake()
    {
        _instance = this as T;
        if (_instance != null) world.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnApplicationQuit() => _quittingWorld = world;
}

static class SingletonLookup
{
    public static T? Live<T>(T? instance) where T : Component =>
        instance != null && !instance.isDestroyed && instance.sceneObject.world == World.Current ? instance : null;

    public static T? Find<T>(ref T? instance, object gate, bool quitting) where T : Component, new()
    {
        var world = World.Current;
        if (quitting || world == null)
        {
            world?.log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        lock (gate)
        {
            instance = Live(instance);
            if (instance == null)
            {
                instance = world.FindObjectOfType<T>(includeInactive: true);
                if (instance != null) world.DontDestroyOnLoad(instance.sceneObject);
                var all = new List<T>();
                world.FindObjectsOfType(all, includeInactive: true);
                if (all.Count > 1)
                {
                    world.log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                }
                else if (instance == null)
                {
                    var obj = world.CreateObject("(singleton) " + typeof(T).Name);
                    world.DontDestroyOnLoad(obj);
                    instance = obj.AddComponent<T>();
                }
            }
            return instance;
        }
    }
}
