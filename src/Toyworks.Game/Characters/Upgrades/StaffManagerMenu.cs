/*
 * Drives the three rows for whichever kind of staff Init was last given, and changes that kind's
 * entry in the save. Init finds the kind's level tables and save entry and stops early if either
 * is missing, so it must run before a button is used. Each purchase goes from a button method,
 * through UpgradeMenuServices with a Free method as its callback, to the step that stores the
 * level, raises the event for this staff ID and refreshes that one row. The player's popup shares
 * the speed formatting through SpeedText.
 */
using System.Globalization;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// What the staff-manager popup shows and does for one kind of staff: the speed, hand-size and hire rows, each
/// bought with money (free at price 0) or with a rewarded advertisement. A bought speed or hand-size level tells the
/// workers of the kind to re-read their levels; a bought hire level tells the spawner to hire and counts for the
/// unlock graph's full-time-worker conditions.
/// </summary>
public sealed class StaffManagerMenu
{
    /// <summary>
    /// The same name serves as advertisement placement and as analytics event, so changing the
    /// constant alters both.
    /// </summary>
    public const string SpeedEvent = "UpgradeStaffSpeed";
    public const string HandSizeEvent = "UpgradeStaffHandSize";
    public const string HireEvent = "UpgradeStaffHire";
    const string LevelParam = "level";

    public readonly UpgradeComponent speedUpgrade = new();
    public readonly UpgradeComponent handSizeUpgrade = new();
    public readonly UpgradeComponent hireUpgrade = new();

    UniqueID? _workerID;
    WorkerUpgradeConfig? _workerUpgradeConfig;
    /// <summary>
    /// Refers to the object inside the save's map, so writing a level here changes the loaded save
    /// data itself, with no copying back.
    /// </summary>
    WorkerUpgradeData? _workerUpgradeData;
    SpeedConfig? _currentSpeedConfig, _nextSpeedConfig;
    HandSizeConfig? _currentHandSizeConfig, _nextHandSizeConfig;
    StaffHireConfig? _currentHireConfig, _nextHireConfig;

    public StaffManagerMenu()
    {
        speedUpgrade.onBuy = UpgradeSpeed;
        speedUpgrade.onWatchAd = UpgradeSpeedAds;
        handSizeUpgrade.onBuy = UpgradeHandSize;
        handSizeUpgrade.onWatchAd = UpgradeHandSizeAds;
        hireUpgrade.onBuy = UpgradeHire;
        hireUpgrade.onWatchAd = UpgradeHireAds;
    }

    public UniqueID? workerID => _workerID;

    /// <summary>False when the kind has no configuration or save entry: the popup opens unfilled.</summary>
    public bool isFilled => _workerUpgradeConfig != null && _workerUpgradeData != null;

    /// <summary>The next hire level's price, or null at the top; what a player weighing a hire looks at.</summary>
    public StaffHireConfig? nextHire => _nextHireConfig;

    public void Init(UniqueID staffID)
    {
        ArgumentNullException.ThrowIfNull(staffID);
        _workerID = staffID;
        _workerUpgradeConfig = ConfigManager.Existing?.gameCfg.staffConfig.GetWorkerUpgradeConfig(staffID);
        // Cleared first so that a kind without a save entry is not left writing to the entry of
        // the kind shown before.
        _workerUpgradeData = null;
        var gm = GameManager.Existing;
        if (gm != null && gm.data.gameplay.workerUpgradeDataMap.TryGetValue(staffID.id, out var data)) _workerUpgradeData = data;
        // Leaves the rows as they were; isFilled is then false, which is how a caller can tell.
        if (_workerUpgradeConfig == null || _workerUpgradeData == null) return;

        if (BuffManager.Existing is { IsProductivityBoosted: true })
        {
            // Shows the highest configured values without touching the saved levels.
            var topSpeed = _workerUpgradeConfig.GetMaxSpeedConfig();
            var topHand = _workerUpgradeConfig.GetMaxHandSizeConfig();
            speedUpgrade.SetStatus(true, topSpeed == null ? "" : SpeedText(topSpeed.speed), "", 0);
            handSizeUpgrade.SetStatus(true, topHand == null ? "" : Int(topHand.capacity), "", 0);
        }
        else
        {
            FetchSpeed();
            FetchHandSize();
            FillSpeed(setUp: true);
            FillHandSize(setUp: true);
        }
        // Stands outside the boost branch because the hire row shows the saved level whether or
        // not a boost runs.
        FetchHire();
        FillHire(setUp: true);
    }

    // ---- buttons -----------------------------------------------------------------------------------------------

    public void UpgradeSpeed()
    {
        if (_nextSpeedConfig == null) return;
        UpgradeMenuServices.Pay(speedUpgrade.unlockPrice, UpgradeSpeedFree);
    }

    public void UpgradeHandSize()
    {
        if (_nextHandSizeConfig == null) return;
        UpgradeMenuServices.Pay(handSizeUpgrade.unlockPrice, UpgradeHandSizeFree);
    }

    public void UpgradeHire()
    {
        if (_nextHireConfig == null) return;
        // Takes the price from the config; FillHire gave the row the same figure, so the charge
        // matches what is shown.
        UpgradeMenuServices.Pay(_nextHireConfig.price, UpgradeHireFree);
    }

    public void UpgradeSpeedAds() => UpgradeMenuServices.WatchAd(SpeedEvent, UpgradeSpeedFree);

    public void UpgradeHandSizeAds() => UpgradeMenuServices.WatchAd(HandSizeEvent, UpgradeHandSizeFree);

    public void UpgradeHireAds() => UpgradeMenuServices.WatchAd(HireEvent, UpgradeHireFree);

    // ---- applying a level --------------------------------------------------------------------------------------

    public void UpgradeSpeedFree()
    {
        // Checked again because an advertisement leads here without passing UpgradeSpeed, and the
        // save entry may be missing for this kind.
        if (_nextSpeedConfig == null || _workerUpgradeData == null || _workerID == null) return;
        // Stored before the dispatch, since workers re-read their level on the event. With no
        // GameEventManager the event is skipped but the level still counts.
        _workerUpgradeData.speedLevel = _nextSpeedConfig.level;
        GameEventManager.Instance?.OnWorkerStatsUpgrade.Dispatch(_workerID);
        // Looking up again after the write moves the row on: after buying level 2, current is 2
        // and next is 3, or null if the table ends there.
        FetchSpeed();
        FillSpeed(setUp: false);
        Applied(SpeedEvent, _workerUpgradeData.speedLevel);
    }

    public void UpgradeHandSizeFree()
    {
        if (_nextHandSizeConfig == null || _workerUpgradeData == null || _workerID == null) return;
        _workerUpgradeData.handSizeLevel = _nextHandSizeConfig.level;
        GameEventManager.Instance?.OnWorkerStatsUpgrade.Dispatch(_workerID);
        FetchHandSize();
        FillHandSize(setUp: false);
        Applied(HandSizeEvent, _workerUpgradeData.handSizeLevel);
    }

    public void UpgradeHireFree()
    {
        if (_nextHireConfig == null || _workerUpgradeData == null || _workerID == null) return;
        _workerUpgradeData.hireLevel = _nextHireConfig.level;
        GameEventManager.Instance?.OnWorkerHireUpgrade.Dispatch(_workerID);
        FetchHire();
        FillHire(setUp: false);
        // Raised after the new hire level is stored and the spawner's event has gone out, so a
        // condition that looks at the level sees the new one.
        ExtraConditionManager.Instance?.HasFullTimeWorker.OnExtraConditionTrigger.Dispatch(_workerID);
        Applied(HireEvent, _workerUpgradeData.hireLevel);
    }

    static void Applied(string eventName, int level)
    {
        AnalyticManager.LogEvent(eventName, LevelParam, Int(level));
        UpgradeMenuServices.Purchased();
    }

    // ---- rows --------------------------------------------------------------------------------------------------

    void FetchSpeed()
    {
        var map = _workerUpgradeConfig!.speedMap;
        int level = _workerUpgradeData!.speedLevel;
        _currentSpeedConfig = map.GetValueOrDefault(level);
        // GetValueOrDefault turns a missing key into null, which marks the top. At int.MaxValue
        // the addition would wrap round to a negative key, so it is skipped.
        _nextSpeedConfig = level < int.MaxValue ? map.GetValueOrDefault(level + 1) : null;
    }

    void FetchHandSize()
    {
        var map = _workerUpgradeConfig!.handSizeMap;
        int level = _workerUpgradeData!.handSizeLevel;
        _currentHandSizeConfig = map.GetValueOrDefault(level);
        _nextHandSizeConfig = level < int.MaxValue ? map.GetValueOrDefault(level + 1) : null;
    }

    void FetchHire()
    {
        // A hire level is a key into this table, not a head count: the number shown comes from the
        // config's count.
        var map = _workerUpgradeConfig!.hireMap;
        int level = _workerUpgradeData!.hireLevel;
        _currentHireConfig = map.GetValueOrDefault(level);
        _nextHireConfig = level < int.MaxValue ? map.GetValueOrDefault(level + 1) : null;
    }

    void FillSpeed(bool setUp) => Fill(speedUpgrade, setUp, SpeedEvent, "speed",
        _currentSpeedConfig == null ? "" : SpeedText(_currentSpeedConfig.speed),
        _nextSpeedConfig == null ? null : SpeedText(_nextSpeedConfig.speed), _nextSpeedConfig?.price ?? 0);

    void FillHandSize(bool setUp) => Fill(handSizeUpgrade, setUp, HandSizeEvent, "capacity",
        _currentHandSizeConfig == null ? "" : Int(_currentHandSizeConfig.capacity),
        _nextHandSizeConfig == null ? null : Int(_nextHandSizeConfig.capacity), _nextHandSizeConfig?.price ?? 0);

    void FillHire(bool setUp) => Fill(hireUpgrade, setUp, HireEvent, "count",
        _currentHireConfig == null ? "" : Int(_currentHireConfig.count),
        _nextHireConfig == null ? null : Int(_nextHireConfig.count), _nextHireConfig?.price ?? 0);

    /// <summary>A row with a next level, or maxed; outside set-up, and only with a next level, its analytics event.</summary>
    static void Fill(UpgradeComponent row, bool setUp, string eventName, string param, string current, string? next, int price)
    {
        if (next != null) row.SetStatus(false, current, next, price);
        else row.SetStatus(true, current, "", 0);
        // Buying the last level sends no row event, as there is no next value; Applied still logs
        // the level reached.
        if (!setUp && next != null) AnalyticManager.LogEvent(eventName, param, next);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in every locale: 2.5 shows as "2.5", never "2,5".
    /// </summary>
    public static string SpeedText(float speed) => speed.ToString(CultureInfo.InvariantCulture);

    static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
