using Toyworks.Game.Core;

namespace Toyworks.Game.Progression;

/// <summary>
/// The timed boosts. For now it only remembers what was resumed at start; the boosts themselves come with the
/// boost feature.
/// </summary>
public sealed class BuffManager : QVSingleton<BuffManager>
{
    public int resumedDoubleIncomeSeconds { get; private set; }
    public int resumedProductivitySeconds { get; private set; }
    public int resumedPatinSeconds { get; private set; }

    /// <summary>Double income: every bill collected from a money pile is worth twice as much.</summary>
    public bool isIncomeDoubled;
    public bool isProductivityBoosted;
    public bool isPatinBuff;

    /// <summary>The pet's factor on the player's walking speed; 1 without a speed pet.</summary>
    public float playerSpeedPetBuffFactor = 1f;

    /// <summary>The pet's factor on the walking speed of upgradable staff.</summary>
    public float workerSpeedPetBuffFactor = 1f;

    /// <summary>The pet's factor on collected income; 1 without an income pet. Money piles read it as each bill lands.</summary>
    public float incomePetBuffFactor = 1f;

    /// <summary>All three pet factors back to 1: no pet, or before the worn pet's bonus is applied.</summary>
    public void ResetPetBuff()
    {
        playerSpeedPetBuffFactor = 1f;
        workerSpeedPetBuffFactor = 1f;
        incomePetBuffFactor = 1f;
    }

    public bool IsIncomeDoubled => isIncomeDoubled;
    public bool IsProductivityBoosted => isProductivityBoosted;
    public bool HasPatin => isPatinBuff;

    /// <summary>Locks the arcade for good (saved), and tells the arcades and their workers.</summary>
    public void LockArcade()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        gm.data.gameplay.isArcadeLocked = true;
        Database.SaveData();
        EventGlobalManager.Existing?.OnArcadeLocked.Dispatch();
    }

    public void DoubleIncome(int seconds) => resumedDoubleIncomeSeconds = seconds;
    public void ProductivityBoost(int seconds) => resumedProductivitySeconds = seconds;
    public void PatinBuff(int seconds) => resumedPatinSeconds = seconds;
}
