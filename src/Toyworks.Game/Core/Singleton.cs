namespace Toyworks.Game.Core;

/// <summary>
/// The long-lived services of the start scene. Each one is a service of its world (<see cref="IWorldService"/>):
/// registered when it wakes, kept across scene loads, gone when it is destroyed. <see cref="Instance"/> reads the
/// running world's table and never makes one: the start scene makes every service explicitly, and a test adds the
/// ones it needs. Nothing is static, so a new world (a test, a restart) starts with none of the old world's services.
/// </summary>
public abstract class Singleton<T> : Component, IWorldService, ISingletonService where T : Component, new()
{
    bool _heardQuit;

    bool ISingletonService.heardQuit => _heardQuit;

    string IWorldService.duplicateServiceError => SingletonLookup.DuplicateError;

    /// <summary>True once the running world has begun to quit; the service is no longer handed out after that.</summary>
    public static bool applicationIsQuitting => SingletonLookup.Quitting<T>(World.Current);

    /// <summary>
    /// The service of the running world; null (with a warning) once the world has begun to quit, and an error naming
    /// the service when the world has none.
    /// </summary>
    public static T? Instance => SingletonLookup.Find<T>();

    /// <summary>The service if the running world has it now, else null; for handlers that run while things shut down.</summary>
    public static T? Existing => World.Current?.services.Get<T>();

    protected override void Awake()
    {
        if (world.services.Get<T>() == this) world.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnApplicationQuit() => _heardQuit = true;
}

/// <summary>A singleton that is also a game component with the cached service accessors.</summary>
public abstract class QVSingleton<T> : QVBehaviour, IWorldService, ISingletonService where T : Component, new()
{
    bool _heardQuit;

    bool ISingletonService.heardQuit => _heardQuit;

    string IWorldService.duplicateServiceError => SingletonLookup.DuplicateError;

    public static bool applicationIsQuitting => SingletonLookup.Quitting<T>(World.Current);

    public static T? Instance => SingletonLookup.Find<T>();

    public static T? Existing => World.Current?.services.Get<T>();

    protected override void Awake()
    {
        if (world.services.Get<T>() == this) world.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnApplicationQuit() => _heardQuit = true;
}

interface ISingletonService
{
    bool heardQuit { get; }
}

static class SingletonLookup
{
    public const string DuplicateError =
        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    public static bool Quitting<T>(World? world) where T : Component =>
        world != null && (world.isQuitting || world.services.Get<T>() is ISingletonService { heardQuit: true });

    public static T? Find<T>() where T : Component
    {
        var world = World.Current ?? throw new InvalidOperationException(
            $"{typeof(T).Name}.Instance was read on a thread that runs no world; hand the world (or what it holds) to work done elsewhere.");
        if (Quitting<T>(world))
        {
            world.log.Warning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed on application quit. Won't create again - returning null.");
            return null;
        }
        return world.services.Get<T>() ?? throw new InvalidOperationException(
            $"{typeof(T).Name} is missing from this world: the start scene makes it, and a world built by hand (a test) must add one before anything reads {typeof(T).Name}.Instance.");
    }
}
