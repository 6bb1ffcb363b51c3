using Toyworks.Engine.Relays;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// One upgrade row of the staff-manager and player-upgrade popups, as data: the texts it shows, which of its parts are
/// visible, the price, and its two buttons. A popup view draws it and calls <see cref="Buy"/> or <see cref="WatchAd"/>
/// from its buttons; <see cref="OnChanged"/> tells the view to redraw after every <see cref="SetStatus"/>.
/// </summary>
public sealed class UpgradeComponent
{
    public const string FreeText = "FREE";

    public string currentText = "";
    public string nextText = "";
    public string priceText = "";

    /// <summary>The price of the next level as shown; 0 for a free level.</summary>
    public int unlockPrice;

    public bool isMax;
    public bool arrowTextShown;
    public bool nextTextShown;
    public bool maxTextShown;
    public bool upgradeButtonShown;
    public bool upgradeButtonAdsShown;
    public bool moneyIconShown;

    /// <summary>Pays the row's price (the money button).</summary>
    public System.Action? onBuy;

    /// <summary>Watches a rewarded advertisement for the level (the advertisement button).</summary>
    public System.Action? onWatchAd;

    public readonly Relay OnChanged = new();

    public void Buy() => onBuy?.Invoke();

    public void WatchAd() => onWatchAd?.Invoke();

    /// <summary>
    /// The row as a level with a successor (price and buttons) or as the top level (the maxed label). A free next
    /// level shows "FREE" and has neither money icon nor advertisement button.
    /// </summary>
    public void SetStatus(bool isMax, string current, string next, int price)
    {
        this.isMax = isMax;
        arrowTextShown = nextTextShown = upgradeButtonShown = upgradeButtonAdsShown = !isMax;
        maxTextShown = isMax;
        currentText = current;
        if (isMax)
        {
            nextText = "";
            moneyIconShown = false;
            OnChanged.Dispatch();
            return;
        }
        unlockPrice = price;
        priceText = price <= 0 ? FreeText : Utils.ToFormatString(price);
        nextText = next;
        moneyIconShown = price > 0;
        upgradeButtonAdsShown = price > 0;
        OnChanged.Dispatch();
    }
}
