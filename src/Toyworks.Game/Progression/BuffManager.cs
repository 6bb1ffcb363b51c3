using Toyworks.Game.Core;
using Toyworks.Game.UI;

namespace Toyworks.Game.Progression;

/// <summary>
/// The three timed boosts, the pet's factors and the permanent arcade lock. A boost's flag follows its own start and
/// end events (set by the start, cleared by the end), so every listener of an event sees the flag already changed.
/// Granting dispatches the start and hands the seconds to the play screen's <see cref="BuffReporter"/>, which holds
/// the remaining seconds, counts them down once per second of game time, mirrors them into the save and dispatches
/// the end when they run out. The game manager grants the saved seconds once the first factory and the play screen
/// are in, so time spent with the game closed does not count.
/// </summary>
public sealed class BuffManager : QVSingleton<BuffManager>
{
    /// <summary>Double income: every bill collected from a money pile is worth twice as much.</summary>
    public bool isIncomeDoubled;

    /// <summary>The productivity boost: the player and upgradable staff at their top upgrade levels.</summary>
    public bool isProductivityBoosted;

    /// <summary>Skates: the player runs faster.</summary>
    public bool isPatinBuff;

    /// <summary>The pet's factor on the player's walking speed; 1 without a speed pet.</summary>
    public float playerSpeedPetBuffFactor = 1f;

    /// <summary>The pet's factor on collected income; 1 without an income pet. Money piles read it as each bill lands.</summary>
    public float incomePetBuffFactor = 1f;

    /// <summary>The pet's factor on the walking speed of upgradable staff.</summary>
    public float workerSpeedPetBuffFactor = 1f;

    public bool IsIncomeDoubled => isIncomeDoubled;
    public bool IsProductivityBoosted => isProductivityBoosted;
    public bool HasPatin => isPatinBuff;

    readonly Action _doubleIncomeOn, _doubleIncomeOff, _productivityOn, _productivityOff, _patinOn, _patinOff;
    EventGlobalManager? _hub;

    public BuffManager()
    {
        _doubleIncomeOn = () => isIncomeDoubled = true;
        _doubleIncomeOff = () => isIncomeDoubled = false;
        _productivityOn = () => isProductivityBoosted = true;
        _productivityOff = () => isProductivityBoosted = false;
        _patinOn = () => isPatinBuff = true;
        _patinOff = () => isPatinBuff = false;
    }

    protected override void Awake()
    {
        base.Awake();
        _hub = EventGlobalManager.Instance;
        if (_hub == null) return;
        _hub.OnDoubleIncomeStart.AddListener(_doubleIncomeOn);
        _hub.OnDoubleIncomeEnd.AddListener(_doubleIncomeOff);
        _hub.OnProductivityBoostStart.AddListener(_productivityOn);
        _hub.OnProductivityBoostEnd.AddListener(_productivityOff);
        _hub.OnPatinBuffStart.AddListener(_patinOn);
        _hub.OnPatinBuffEnd.AddListener(_patinOff);
    }

    protected override void OnDestroy()
    {
        if (_hub != null && !_hub.isDestroyed)
        {
            _hub.OnDoubleIncomeStart.RemoveListener(_doubleIncomeOn);
            _hub.OnDoubleIncomeEnd.RemoveListener(_doubleIncomeOff);
            _hub.OnProductivityBoostStart.RemoveListener(_productivityOn);
            _hub.OnProductivityBoostEnd.RemoveListener(_productivityOff);
            _hub.OnPatinBuffStart.RemoveListener(_patinOn);
            _hub.OnPatinBuffEnd.RemoveListener(_patinOff);
        }
        base.OnDestroy();
    }

    /// <summary>Grants <paramref name="time"/> seconds of double income, added to what is left of a running one.</summary>
    public void DoubleIncome(int time)
    {
        Evm.OnDoubleIncomeStart.Dispatch();
        var reporter = Reporter();
        if (reporter != null) reporter.DoubleIncome(time);
        else Evm.OnDoubleIncomeEnd.Dispatch();
    }

    /// <summary>Grants <paramref name="time"/> seconds of the productivity boost, added to what is left of a running one.</summary>
    public void ProductivityBoost(int time)
    {
        Evm.OnProductivityBoostStart.Dispatch();
        var reporter = Reporter();
        if (reporter != null) reporter.ProductivityBoost(time);
        else Evm.OnProductivityBoostEnd.Dispatch();
    }

    /// <summary>Grants <paramref name="time"/> seconds of skates, added to what is left of a running one.</summary>
    public void PatinBuff(int time)
    {
        Evm.OnPatinBuffStart.Dispatch();
        var reporter = Reporter();
        if (reporter != null) reporter.PatinBuff(time);
        else Evm.OnPatinBuffEnd.Dispatch();
    }

    /// <summary>
    /// The play screen's reporter counts the boosts down. The game opens the play screen before it restores the saved
    /// boosts; should a grant still come without one, the boost is ended at once rather than left on for good.
    /// </summary>
    BuffReporter? Reporter()
    {
        var reporter = PlayScreen.Instance?.BuffReporter;
        if (reporter == null) world.log.Warning("A boost was granted without the play screen's boost display; it ends at once.");
        return reporter;
    }

    /// <summary>Locks the arcade for good (saved), and tells the arcades and their workers.</summary>
    public void LockArcade()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.gameplay.isArcadeLocked = true;
        Database.SaveData();
        EventGlobalManager.Existing?.OnArcadeLocked.Dispatch();
    }

    /// <summary>The pet is gone: its three factors are 1 again.</summary>
    public void ResetPetBuff()
    {
        playerSpeedPetBuffFactor = 1f;
        incomePetBuffFactor = 1f;
        workerSpeedPetBuffFactor = 1f;
    }
}
