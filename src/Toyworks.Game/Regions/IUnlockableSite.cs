namespace Toyworks.Game.Regions;

/// <summary>
/// What an unlock region sells: a site with a remaining price. The region lowers the price as the player pays; the
/// site saves it and unlocks when the region reports the purchase.
/// </summary>
public interface IUnlockableSite
{
    /// <summary>Money still to pay; 0 or less means bought.</summary>
    int UnlockPrice { get; set; }
}
