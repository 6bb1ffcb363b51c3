using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Core;

/// <summary>
/// Writes the save document while the game runs, so that a process killed outright (no pause, no quit) loses at
/// most <see cref="IntervalSeconds"/> of play: at the end of every frame in which something was bought (a site or
/// an unlock-graph node opened, a hire, a staff or player upgrade), and every <see cref="IntervalSeconds"/> of
/// unscaled play time when money or progress changed since the last save. Every save goes through
/// <see cref="Database.SaveData"/>, the same atomic write as the quit's, and any save (a quit, a settings change)
/// clears what was pending.
/// <para>
/// The frames in between only compare a flag and a time: nothing is built or allocated until a save is due.
/// </para>
/// </summary>
public sealed class Autosave : Singleton<Autosave>
{
    /// <summary>Longest stretch of play whose changes exist only in memory.</summary>
    public const double IntervalSeconds = 30.0;

    bool _dirty;
    bool _purchased;
    double _lastSave;
    GameEventManager? _hub;

    readonly Action _markDirty;
    readonly Action _markPurchased;
    readonly Action<UniqueID> _onPurchase;
    readonly Action _hookFactory;

    public Autosave()
    {
        _markDirty = MarkDirty;
        _markPurchased = MarkPurchased;
        _onPurchase = _ => MarkPurchased();
        _hookFactory = HookFactory;
    }

    /// <summary>Number of saves written this run, by this component or any other save point.</summary>
    public int savesWritten { get; private set; }

    /// <summary>True while changes wait for the next save.</summary>
    public bool hasUnsavedChanges => _dirty || _purchased;

    protected override void Awake()
    {
        base.Awake();
        _lastSave = world.time.unscaledTimeAsDouble;
    }

    protected override void OnEnable()
    {
        var evm = EventGlobalManager.Instance;
        if (evm == null) return;
        evm.OnMoneyChange.AddListener(_markDirty);
        evm.OnUpdatePlayerData.AddListener(_markPurchased);
        evm.OnFinishLoadScene.AddListener(_hookFactory);
        HookFactory();
    }

    protected override void OnDisable()
    {
        var evm = EventGlobalManager.Existing;
        if (evm != null)
        {
            evm.OnMoneyChange.RemoveListener(_markDirty);
            evm.OnUpdatePlayerData.RemoveListener(_markPurchased);
            evm.OnFinishLoadScene.RemoveListener(_hookFactory);
        }
        UnhookFactory();
    }

    /// <summary>Something worth keeping changed; it is written within <see cref="IntervalSeconds"/>.</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>Something was bought; it is written at the end of this frame.</summary>
    public void MarkPurchased() => _purchased = true;

    /// <summary>Called by <see cref="Database.SaveData"/> after every write, whoever asked for it.</summary>
    internal void Saved()
    {
        _dirty = false;
        _purchased = false;
        _lastSave = world.time.unscaledTimeAsDouble;
        savesWritten++;
    }

    protected override void LateUpdate()
    {
        if (_purchased || (_dirty && world.time.unscaledTimeAsDouble - _lastSave >= IntervalSeconds)) Save();
    }

    void Save()
    {
        // Database.SaveData calls Saved(), which clears the flags even when the disk refused: the store reports that
        // itself and keeps its own failure flag, and retrying every frame would only flood the log.
        Database.SaveData();
        if (!hasUnsavedChanges) return;
        // No document to write yet (start-up did not get that far): wait a whole interval rather than try each frame.
        _dirty = _purchased = false;
        _lastSave = world.time.unscaledTimeAsDouble;
    }

    /// <summary>The factory's purchase events come from its own hub, made anew with every factory scene.</summary>
    void HookFactory()
    {
        var hub = GameEventManager.Instance;
        if (ReferenceEquals(hub, _hub)) return;
        UnhookFactory();
        _hub = hub;
        if (hub == null) return;
        hub.OnAccessibleUnlocked.AddListener(_onPurchase);
        hub.OnWorkerHireUpgrade.AddListener(_onPurchase);
        hub.OnWorkerStatsUpgrade.AddListener(_onPurchase);
    }

    void UnhookFactory()
    {
        var hub = _hub;
        _hub = null;
        if (hub == null || hub.isDestroyed) return;
        hub.OnAccessibleUnlocked.RemoveListener(_onPurchase);
        hub.OnWorkerHireUpgrade.RemoveListener(_onPurchase);
        hub.OnWorkerStatsUpgrade.RemoveListener(_onPurchase);
    }
}
