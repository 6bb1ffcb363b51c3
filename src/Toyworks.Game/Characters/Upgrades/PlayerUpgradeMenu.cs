/*
 * Runs the three rows of the player's upgrade popup against the saved levels and the configured
 * level curves. Init comes first: outside a productivity boost it looks up the current and next
 * configuration of each row and fills the rows from them. A press on a row's button reaches an
 * Upgrade method, which hands the matching Free method to UpgradeMenuServices as a callback, for
 * payment or an advertisement. That callback stores the new level, announces it, then looks up and
 * refills its own row, so the next press aims one level higher.
 */
using System.Globalization;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// What the player-upgrade popup shows and does: walking speed, hand size and product price (a percentage on the
/// money the piles pay), each level bought with money (free at price 0) or a rewarded advertisement. Every level
/// bought is announced with <c>OnUpdatePlayerData</c>, on which the player and the money piles re-read the levels.
/// </summary>
public sealed class PlayerUpgradeMenu
{
    public const string SpeedEvent = "UpgradePlayerSpeed";
    public const string HandSizeEvent = "UpgradePlayerHandSize";
    /// <summary>
    /// Names the event Fill sends with the multiplier text, while ProductPriceEvent carries the
    /// level number; speed and hand size use one name for both and differ only in the parameter.
    /// </summary>
    public const string ProductPriceRowEvent = "UpgradePlayerProductPrice";
    /// <summary>The product price's advertisement placement and level event.</summary>
    public const string ProductPriceEvent = "UpgradeProductPrice";
    const string LevelParam = "level";

    public readonly UpgradeComponent speedUpgrade = new();
    public readonly UpgradeComponent handSizeUpgrade = new();
    public readonly UpgradeComponent productPriceUpgrade = new();

    /// <summary>
    /// A null next config means there is no level left to buy: the Free methods then apply nothing
    /// and Fill shows the row as maxed. The Fetch methods set each pair together.
    /// </summary>
    SpeedConfig? _currentSpeedConfig, _nextSpeedConfig;
    HandSizeConfig? _currentHandSizeConfig, _nextHandSizeConfig;
    ProductPriceConfig? _currentProductPriceConfig, _nextProductPriceConfig;

    public PlayerUpgradeMenu()
    {
        speedUpgrade.onBuy = UpgradeSpeed;
        speedUpgrade.onWatchAd = UpgradeSpeedAds;
        handSizeUpgrade.onBuy = UpgradeHandSize;
        handSizeUpgrade.onWatchAd = UpgradeHandSizeAds;
        productPriceUpgrade.onBuy = UpgradeProductPrice;
        productPriceUpgrade.onWatchAd = UpgradeProductPriceAds;
    }

    static PlayerConfig Curves => ConfigManager.Existing!.gameCfg.playerConfig;

    /// <summary>Set up afresh on every appearance. While the boost runs, speed and hand size show the top levels, maxed.</summary>
    public void Init()
    {
        // Curves and the Fetch methods use both managers without a check, so this test has to come
        // first; with either missing the rows keep what they last showed.
        if (ConfigManager.Existing == null || GameManager.Existing == null) return;
        if (BuffManager.Existing is { IsProductivityBoosted: true })
        {
            // Only the display changes here: the saved levels are not written. An absent top
            // config gives an empty text.
            var topSpeed = Curves.GetMaxSpeedConfig();
            var topHand = Curves.GetMaxHandSizeConfig();
            speedUpgrade.SetStatus(true, topSpeed == null ? "" : StaffManagerMenu.SpeedText(topSpeed.speed), "", 0);
            handSizeUpgrade.SetStatus(true, topHand == null ? "" : Int(topHand.capacity), "", 0);
            return;
        }
        // Fetching comes before filling because the Fill methods read only the cached configs, not
        // the save.
        FetchSpeed();
        FetchHandSize();
        FetchProductPrice();
        // With setUp true no analytics are sent, so opening the popup does not count as an
        // upgrade.
        FillSpeed(setUp: true);
        FillHandSize(setUp: true);
        FillProductPrice(setUp: true);
    }

    /// <summary>"+25%" for 1.25: the increase in whole percent, ties to even, worked out in single precision.</summary>
    public static string PercentText(float multiplier)
    {
        // For 1.125 this gives 12.5, which rounds to the even 12 and shows "+12%"; 1.375 gives
        // 37.5 and shows "+38%".
        float p = (multiplier - 1f) * 100f;
        return string.Format(CultureInfo.InvariantCulture, "+{0}%", (int)MathF.Round(p, MidpointRounding.ToEven));
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    public void UpgradeSpeed()
    {
        if (_nextSpeedConfig == null) return;
        // The price charged is the one the row holds, put there by SetStatus when FillSpeed last
        // ran with a next level.
        UpgradeMenuServices.Pay(speedUpgrade.unlockPrice, UpgradeSpeedFree);
    }

    public void UpgradeHandSize()
    {
        if (_nextHandSizeConfig == null) return;
        UpgradeMenuServices.Pay(handSizeUpgrade.unlockPrice, UpgradeHandSizeFree);
    }

    public void UpgradeProductPrice()
    {
        if (_nextProductPriceConfig == null) return;
        UpgradeMenuServices.Pay(productPriceUpgrade.unlockPrice, UpgradeProductPriceFree);
    }

    public void UpgradeSpeedAds() => UpgradeMenuServices.WatchAd(SpeedEvent, UpgradeSpeedFree);

    public void UpgradeHandSizeAds() => UpgradeMenuServices.WatchAd(HandSizeEvent, UpgradeHandSizeFree);

    public void UpgradeProductPriceAds() => UpgradeMenuServices.WatchAd(ProductPriceEvent, UpgradeProductPriceFree);

    // ---- applying a level --------------------------------------------------------------------------------------

    public void UpgradeSpeedFree()
    {
        // Repeated from UpgradeSpeed because the advertisement route arrives here without that
        // check.
        if (_nextSpeedConfig == null) return;
        var gameplay = GameManager.Existing!.data.gameplay;
        // The level is stored before the dispatch because listeners re-read it; dispatching first
        // would give them the old one.
        gameplay.playerSpeedLevel = _nextSpeedConfig.level;
        EventGlobalManager.Existing?.OnUpdatePlayerData.Dispatch();
        // Moves the pair one level on. Without it the cached next config would still be the level
        // just bought, and a second purchase would store the same level again.
        FetchSpeed();
        FillSpeed(setUp: false);
        Applied(SpeedEvent, gameplay.playerSpeedLevel);
    }

    public void UpgradeHandSizeFree()
    {
        if (_nextHandSizeConfig == null) return;
        var gameplay = GameManager.Existing!.data.gameplay;
        gameplay.playerHandSizeLevel = _nextHandSizeConfig.level;
        EventGlobalManager.Existing?.OnUpdatePlayerData.Dispatch();
        FetchHandSize();
        FillHandSize(setUp: false);
        Applied(HandSizeEvent, gameplay.playerHandSizeLevel);
    }

    public void UpgradeProductPriceFree()
    {
        if (_nextProductPriceConfig == null) return;
        var gameplay = GameManager.Existing!.data.gameplay;
        gameplay.productPriceLevel = _nextProductPriceConfig.level;
        EventGlobalManager.Existing?.OnUpdatePlayerData.Dispatch();
        FetchProductPrice();
        FillProductPrice(setUp: false);
        Applied(ProductPriceEvent, gameplay.productPriceLevel);
    }

    static void Applied(string eventName, int level)
    {
        AnalyticManager.LogEvent(eventName, LevelParam, Int(level));
        UpgradeMenuServices.Purchased();
    }

    // ---- rows --------------------------------------------------------------------------------------------------

    void FetchSpeed()
    {
        int level = GameManager.Existing!.data.gameplay.playerSpeedLevel;
        _currentSpeedConfig = Curves.speedMap.GetValueOrDefault(level);
        // Level 3 looks up keys 3 and 4; if 4 is not in the map the result is null and the row is
        // maxed. The guard keeps level + 1 from overflowing at int.MaxValue.
        _nextSpeedConfig = level < int.MaxValue ? Curves.speedMap.GetValueOrDefault(level + 1) : null;
    }

    void FetchHandSize()
    {
        int level = GameManager.Existing!.data.gameplay.playerHandSizeLevel;
        _currentHandSizeConfig = Curves.handSizeMap.GetValueOrDefault(level);
        _nextHandSizeConfig = level < int.MaxValue ? Curves.handSizeMap.GetValueOrDefault(level + 1) : null;
    }

    void FetchProductPrice()
    {
        int level = GameManager.Existing!.data.gameplay.productPriceLevel;
        _currentProductPriceConfig = Curves.productPriceMap.GetValueOrDefault(level);
        _nextProductPriceConfig = level < int.MaxValue ? Curves.productPriceMap.GetValueOrDefault(level + 1) : null;
    }

    /// <summary>
    /// The fallback price of 0 applies only when there is no next config, where Fill ignores it; a
    /// next level that is itself priced 0 shows as free.
    /// </summary>
    void FillSpeed(bool setUp) => Fill(speedUpgrade, setUp, SpeedEvent, "speed",
        _currentSpeedConfig == null ? "" : StaffManagerMenu.SpeedText(_currentSpeedConfig.speed),
        _nextSpeedConfig == null ? null : StaffManagerMenu.SpeedText(_nextSpeedConfig.speed), _nextSpeedConfig?.price ?? 0);

    void FillHandSize(bool setUp) => Fill(handSizeUpgrade, setUp, HandSizeEvent, "capacity",
        _currentHandSizeConfig == null ? "" : Int(_currentHandSizeConfig.capacity),
        _nextHandSizeConfig == null ? null : Int(_nextHandSizeConfig.capacity), _nextHandSizeConfig?.price ?? 0);

    void FillProductPrice(bool setUp) => Fill(productPriceUpgrade, setUp, ProductPriceRowEvent, "multiplier",
        _currentProductPriceConfig == null ? "" : PercentText(_currentProductPriceConfig.multiplier),
        _nextProductPriceConfig == null ? null : PercentText(_nextProductPriceConfig.multiplier), _nextProductPriceConfig?.price ?? 0);

    /// <summary>A row with a next level, or maxed; outside set-up its analytics event, with an empty value at the top.</summary>
    static void Fill(UpgradeComponent row, bool setUp, string eventName, string param, string current, string? next, int price)
    {
        if (next != null) row.SetStatus(false, current, next, price);
        else row.SetStatus(true, current, "", 0);
        // Sends the value of the level now on offer, not of the one just bought.
        if (!setUp) AnalyticManager.LogEvent(eventName, param, next ?? "");
    }

    static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
