using Toyworks.Engine.Pools;

namespace Toyworks.Game.Core;

/// <summary>
/// Base of the game's scene components: quick access to the game manager, the configuration and the global event
/// hub, and the pool hooks. The caches refill themselves when empty or when the service they held was destroyed
/// (a new world after a restart). The own transform needs no cache here: the engine hands it out directly.
/// </summary>
public abstract class QVBehaviour : Component, IPoolable
{
    ConfigManager? _cfg;
    EventGlobalManager? _evm;
    GameManager? _gameManager;

    public Transform Transform => transform;

    public GameManager Gm => Fresh(ref _gameManager) ?? throw Missing(nameof(GameManager));

    public ConfigManager Cfg => Fresh(ref _cfg) ?? throw Missing(nameof(ConfigManager));

    public EventGlobalManager Evm => Fresh(ref _evm) ?? throw Missing(nameof(EventGlobalManager));

    static T? Fresh<T>(ref T? cache) where T : Singleton<T>, new()
    {
        if (cache == null || cache.isDestroyed) cache = Singleton<T>.Instance;
        return cache;
    }

    static InvalidOperationException Missing(string service) =>
        new($"{service} is not available: the application is quitting or the start scene was not loaded.");

    /// <summary>Called when this object is taken from its pool.</summary>
    public virtual void OnSpawned() { }

    /// <summary>Called when this object goes back to its pool.</summary>
    public virtual void OnDespawned() { }
}
