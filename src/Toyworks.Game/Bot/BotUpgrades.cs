using Toyworks.Game.Characters.Staff;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Content;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Bot;

/// <summary>A row of an upgrade popup the bot presses.</summary>
internal enum BotRoomRow
{
    StaffHire,
    StaffSpeed,
    StaffHandSize,
    PlayerHandSize,
    PlayerSpeed,
    PlayerProductPrice,
}

/// <summary>
/// Which hire or upgrade the bot buys, and where. A hire level is bought as soon as a node of the unlock graph waits
/// for it; otherwise a level (hire, staff or player upgrade) is bought when it costs at most a share of what the bot
/// is saving for, so that it pays off before the next site without holding that site back for long. Part-time staff
/// are hired while their hire is free. The bot presses the very rows the popups show, through the room's hook.
/// </summary>
internal sealed class BotUpgrades
{
    /// <summary>An upgrade is worth it when it costs at most this share of the next site's remaining price.</summary>
    public const float UpgradeShare = 0.35f;

    readonly StaffManagerMenu _staffPeek = new();
    readonly PlayerUpgradeMenu _playerPeek = new();

    public UpgradeRoom? room { get; private set; }
    public BotRoomRow row { get; private set; }
    public int price { get; private set; }

    /// <summary>A free hire pad whose worker is off duty, or null.</summary>
    public static HireStaffRegion? FreeHirePad()
    {
        var placed = PlacedSites.Instance;
        if (placed == null) return null;
        foreach (var pad in placed.hirePads)
            if (!pad.isDestroyed && pad.sceneObject.activeInHierarchy && !pad.isHired && pad.IsFree) return pad;
        return null;
    }

    /// <summary>Chooses a level to buy with <paramref name="money"/> while saving for <paramref name="goal"/>; false when none is worth it.</summary>
    public bool Choose(int money, int goal, BotTargets targets, bool playerOnly = false)
    {
        room = null;
        var placed = PlacedSites.Instance;
        if (placed == null) return false;
        int budget = (int)(goal * UpgradeShare);
        // A hire that a node of the unlock graph waits for comes first: it is bought as soon as it can be paid,
        // and until then it is what the bot saves for, so other levels may take only a share of its price.
        if (!playerOnly)
        {
            foreach (var r in placed.rooms)
            {
                if (r.isDestroyed || r is not StaffManagerRoom staffRoom || (r.accessible != null && !r.accessible.isAccessible)) continue;
                _staffPeek.Init(staffRoom.workerID);
                if (!_staffPeek.isFilled || _staffPeek.nextHire is not { } gateHire || !GateWaits(staffRoom.workerID, targets)) continue;
                if (money >= gateHire.price) return Pick(r, BotRoomRow.StaffHire, gateHire.price);
                budget = Math.Min(budget, (int)(gateHire.price * UpgradeShare));
            }
        }
        foreach (var r in placed.rooms)
        {
            if (r.isDestroyed || (r.accessible != null && !r.accessible.isAccessible)) continue;
            if (r is StaffManagerRoom staffRoom)
            {
                if (playerOnly) continue;
                _staffPeek.Init(staffRoom.workerID);
                if (!_staffPeek.isFilled) continue;
                var hire = _staffPeek.nextHire;
                if (hire != null && money >= hire.price && (GateWaits(staffRoom.workerID, targets) || hire.price <= budget))
                    return Pick(r, BotRoomRow.StaffHire, hire.price);
                var spawner = WorkerSpawner.For(staffRoom.workerID);
                if (spawner == null || spawner.workerCount == 0) continue;
                if (Worth(_staffPeek.handSizeUpgrade, money, budget)) return Pick(r, BotRoomRow.StaffHandSize, _staffPeek.handSizeUpgrade.unlockPrice);
                if (Worth(_staffPeek.speedUpgrade, money, budget)) return Pick(r, BotRoomRow.StaffSpeed, _staffPeek.speedUpgrade.unlockPrice);
            }
            else if (r is PlayerUpgradeRoom)
            {
                _playerPeek.Init();
                if (Worth(_playerPeek.handSizeUpgrade, money, budget)) return Pick(r, BotRoomRow.PlayerHandSize, _playerPeek.handSizeUpgrade.unlockPrice);
                if (Worth(_playerPeek.speedUpgrade, money, budget)) return Pick(r, BotRoomRow.PlayerSpeed, _playerPeek.speedUpgrade.unlockPrice);
                if (Worth(_playerPeek.productPriceUpgrade, money, budget)) return Pick(r, BotRoomRow.PlayerProductPrice, _playerPeek.productPriceUpgrade.unlockPrice);
            }
        }
        return false;
    }

    // The row as the popup shows it: one shown maxed (the top level, or any level while the productivity boost lends
    // the top ones) has no button to press, whatever level comes next on the curve; otherwise its price is the next
    // level's.
    static bool Worth(UpgradeComponent row, int money, int budget) =>
        !row.isMax && row.upgradeButtonShown && money >= row.unlockPrice && row.unlockPrice <= budget;

    bool Pick(UpgradeRoom r, BotRoomRow which, int cost)
    {
        room = r;
        row = which;
        price = cost;
        return true;
    }

    /// <summary>Whether a site still to buy waits on a full-time hire (of any line when <paramref name="line"/> is null) that has not happened.</summary>
    public static bool GateWaits(UniqueID? line, BotTargets targets)
    {
        var gameplay = GameManager.Existing!.data.gameplay;
        // Indexed: this runs at every decision, and an enumerator of the read-only list would be garbage each time.
        var all = targets.all;
        for (int i = 0; i < all.Count; i++)
        {
            var t = all[i];
            if (t.bought) continue;
            var config = t.site.accessible?.accessibleConfig;
            if (config == null) continue;
            foreach (var extra in config.extraConditions)
                if (extra is HasFullTimeWorker hire && (line == null || hire.workerID == line) && !hire.CheckCondition(gameplay)) return true;
        }
        return false;
    }

    /// <summary>Presses <paramref name="which"/> on the popup the room opened; false while it is not open or when the press bought nothing.</summary>
    public static bool Press(BotRoomRow which)
    {
        var popups = UpgradePopups.Instance;
        if (popups == null) return false;
        UpgradeComponent? pressed = which switch
        {
            BotRoomRow.StaffHire => popups.staffManager?.hireUpgrade,
            BotRoomRow.StaffSpeed => popups.staffManager?.speedUpgrade,
            BotRoomRow.StaffHandSize => popups.staffManager?.handSizeUpgrade,
            BotRoomRow.PlayerHandSize => popups.playerUpgrade?.handSizeUpgrade,
            BotRoomRow.PlayerSpeed => popups.playerUpgrade?.speedUpgrade,
            _ => popups.playerUpgrade?.productPriceUpgrade,
        };
        // Only a button the row shows can be pressed, and only a press that took the money (or a free level) is a purchase.
        if (pressed == null || pressed.isMax || !pressed.upgradeButtonShown) return false;
        var user = GameManager.Existing?.data.user;
        int before = user?.money ?? 0, price = pressed.unlockPrice;
        pressed.Buy();
        return price <= 0 || (user?.money ?? 0) < before;
    }
}
