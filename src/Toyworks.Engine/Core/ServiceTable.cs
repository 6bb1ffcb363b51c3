namespace Toyworks.Engine.Core;

/// <summary>
/// A component that is reachable by its type through the world's <see cref="ServiceTable"/>. The world registers it
/// when it wakes (its first activation, just before its Awake, so that its own creation step can already reach it)
/// and removes it once its destroy hook has run. Disabling or deactivating it leaves it registered: a hidden panel or
/// a paused service is still the one the game talks to.
/// </summary>
public interface IWorldService
{
    /// <summary>Logged when a second component of the same type wakes in the same world; the first one stays.</summary>
    string duplicateServiceError => $"A second {GetType().Name} woke in this world; the first one stays the service and this one is not reachable as it.";
}

/// <summary>
/// The services of one world, one per type. Lookups never create anything: a missing service is null from
/// <see cref="Get{T}"/> and a clear error from <see cref="Require{T}"/>. Everything here belongs to its world, so two
/// worlds (two tests running at once, a restart) never see each other's services.
/// </summary>
public sealed class ServiceTable
{
    readonly Dictionary<Type, object> _services = new();
    readonly EngineLog _log;

    internal ServiceTable(EngineLog log) => _log = log;

    public int count => _services.Count;

    /// <summary>The service registered under exactly <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service registered under <typeparamref name="T"/>; throws naming it when there is none.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered in this world. The game's start scene makes it; a test that needs it adds one.");

    /// <summary>
    /// Registers <paramref name="service"/> under its own type. A second one of a type keeps the first, logs the
    /// service's duplicate error and returns false.
    /// </summary>
    public bool Add(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var type = service.GetType();
        if (_services.TryGetValue(type, out var held))
        {
            if (ReferenceEquals(held, service)) return true;
            _log.Error(service is IWorldService ws ? ws.duplicateServiceError : $"A second {type.Name} was registered in this world; the first one stays.");
            return false;
        }
        _services.Add(type, service);
        return true;
    }

    /// <summary>Removes <paramref name="service"/> if it is the one registered under its type.</summary>
    public bool Remove(object service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var type = service.GetType();
        if (!_services.TryGetValue(type, out var held) || !ReferenceEquals(held, service)) return false;
        _services.Remove(type);
        return true;
    }
}
