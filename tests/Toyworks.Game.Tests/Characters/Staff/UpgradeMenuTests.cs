/*
 * Checks what the upgrade popups show and what a purchase in them changes. Rows are tried first on
 * their own through SetStatus, then inside the player and staff menus that UpgradePopups opens. A
 * test sets configuration, money or boost before it opens a menu, since the rows are filled from
 * that state, and then calls Buy on a row. Afterwards it looks at the saved level, the money, the
 * events sent and the analytics log.
 */
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Characters.Staff;

public sealed class UpgradeMenuTests
{
    // multiplier, shown text
    public static readonly TheoryData<float, string> Percentages = new()
    {
        { 1.25f, "+25%" },
        { 1f, "+0%" },
        { 1.5f, "+50%" },
        { 1.1f, "+10%" },
        { 2.2f, "+120%" },
    };

    /// <summary>
    /// The text is the increase over 1, not the multiplier itself: 2.2 gives +120%, and 1 gives +0%
    /// rather than an empty text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Percentages))]
    public void A_product_price_multiplier_shows_its_increase_in_whole_percent(float multiplier, string text) =>
        Assert.Equal(text, PlayerUpgradeMenu.PercentText(multiplier));

    [Fact]
    public void A_row_shows_FREE_without_money_icon_or_ad_button_a_priced_row_shows_both_and_a_maxed_row_shows_neither()
    {
        var row = new UpgradeComponent();
        // The arguments are the maxed flag, the current value, the next value and the price. A
        // price of 0 on a row that is not maxed means free.
        row.SetStatus(false, "4", "6", 0);
        Assert.Equal(UpgradeComponent.FreeText, row.priceText);
        Assert.True(row.upgradeButtonShown && row.nextTextShown && row.arrowTextShown);
        Assert.False(row.moneyIconShown || row.upgradeButtonAdsShown || row.maxTextShown);

        row.SetStatus(false, "4", "6", 1500);
        // The text groups thousands with a comma, while unlockPrice keeps the plain number.
        Assert.Equal("1,500", row.priceText);
        Assert.Equal(1500, row.unlockPrice);
        Assert.True(row.moneyIconShown && row.upgradeButtonAdsShown);

        // The price is 0 here too, but the maxed flag comes first, so the row offers no free
        // purchase.
        row.SetStatus(true, "22", "", 0);
        Assert.True(row.maxTextShown && row.isMax);
        Assert.False(row.upgradeButtonShown || row.upgradeButtonAdsShown || row.nextTextShown || row.arrowTextShown);
        Assert.Equal("22", row.currentText);
    }

    static List<Services.LoggedEvent> Events(GameWorld game, string name) => game.analytics.Events(name);

    [Fact]
    public void Buying_the_last_player_speed_level_maxes_the_row_and_logs_an_empty_speed_then_the_level()
    {
        using var game = GameWorld.StartLoaded(bareHalls: true);
        // Each curve has just two levels, so one purchase reaches the top, and speed level 2 costs
        // nothing, so it can be bought whatever the money.
        var curves = new PlayerConfig
        {
            speedConfigs = { new() { level = 1, speed = 4f, price = 0 }, new() { level = 2, speed = 5f, price = 0 } },
            handSizeConfigs = { new() { level = 1, capacity = 4, price = 0 }, new() { level = 2, capacity = 6, price = 200 } },
            productPriceConfigs = { new() { level = 1, multiplier = 1f, price = 0 }, new() { level = 2, multiplier = 1.25f, price = 300 } },
        };
        curves.Init();
        // Has to be in place before the menu opens, since the rows take their texts and prices
        // from it.
        ConfigManager.Instance!.gameCfg.playerConfig = curves;
        int updates = 0;
        EventGlobalManager.Instance!.OnUpdatePlayerData.AddListener(() => updates++);
        game.Gm.data.user.money = 100;

        var menu = UpgradePopups.Instance!.ShowPlayerUpgrade();
        Assert.Same(menu, UpgradePopups.Instance.playerUpgrade);
        Assert.Equal("FREE", menu.speedUpgrade.priceText);
        Assert.Equal("+0%", menu.productPriceUpgrade.currentText);
        Assert.Equal("+25%", menu.productPriceUpgrade.nextText);
        // Opening the menu logs nothing, so the events counted below come from the purchase.
        Assert.Empty(Events(game, PlayerUpgradeMenu.SpeedEvent));

        menu.speedUpgrade.Buy();
        Assert.Equal(2, game.Gm.data.gameplay.playerSpeedLevel);
        // The upgrade is free, so the money stays at 100 although the level rises.
        Assert.Equal(100, game.Gm.data.user.money);
        Assert.Equal(1, updates);
        Assert.True(menu.speedUpgrade.isMax);
        Assert.Equal("5", menu.speedUpgrade.currentText);
        var logged = Events(game, PlayerUpgradeMenu.SpeedEvent);
        // One purchase logs two events under the same name: first "speed" with an empty value,
        // then "level" with the level just reached.
        Assert.Equal(2, logged.Count);
        Assert.Equal(new AnalyticManager.Parameter("speed", ""), logged[0].parameters[0]);
        Assert.Equal(new AnalyticManager.Parameter("level", "2"), logged[1].parameters[0]);

        // Too little money: the notice, and nothing else changes.
        string? notice = null;
        // Message and seconds are joined into one text, so a single comparison covers both.
        UpgradePopups.Instance.OnNotice.AddListener((message, seconds) => notice = message + "|" + seconds);
        // The price is 300 against 100 in hand.
        menu.productPriceUpgrade.Buy();
        Assert.Equal("你的钱不够!|1", notice);
        Assert.Equal(1, game.Gm.data.gameplay.productPriceLevel);
        Assert.Equal(100, game.Gm.data.user.money);
    }

    [Fact]
    public void During_the_boost_both_popups_show_speed_and_hand_size_maxed_at_the_top_while_hiring_still_works()
    {
        using var rig = new StaffRig();
        // The flag is set directly, without the start event, so the popups opened next have to
        // read it for themselves.
        BuffManager.Instance!.isProductivityBoosted = true;
        var player = UpgradePopups.Instance!.ShowPlayerUpgrade();
        var top = ConfigManager.Instance!.gameCfg.playerConfig;
        Assert.True(player.speedUpgrade.isMax && player.handSizeUpgrade.isMax);
        Assert.Equal(top.GetMaxHandSizeConfig()!.capacity.ToString(), player.handSizeUpgrade.currentText);

        var staff = UpgradePopups.Instance.ShowStaffManager(rig.kindA);
        Assert.True(staff.speedUpgrade.isMax && staff.handSizeUpgrade.isMax);
        // These are the level 3 values from StaffRig, shown although nothing has been bought for
        // this kind.
        Assert.Equal("4", staff.speedUpgrade.currentText);
        Assert.Equal("8", staff.handSizeUpgrade.currentText);
        Assert.False(staff.hireUpgrade.isMax);
        // Hire level 2 has a price of 0, and the boost does not touch hiring, so the row still
        // offers it.
        Assert.Equal("FREE", staff.hireUpgrade.priceText);
    }

    [Fact]
    public void A_hire_level_counts_for_the_graph_and_opens_the_node_that_waits_for_a_full_time_worker()
    {
        using var rig = new StaffRig();
        var node = rig.sites.Node("lounge");
        // The node now also waits for a worker of kindA; at the start there is none, so the lounge
        // is still closed after the first frame.
        node.extraConditions.Add(new HasFullTimeWorker { workerID = rig.kindA, workerRequire = 1 });
        var lounge = rig.sites.Accessible<Toyworks.Game.Regions.Accessible>("lounge");
        var hires = new List<UniqueID>();
        rig.sites.hub.OnWorkerHireUpgrade.AddListener(hires.Add);
        rig.sites.Frame();
        Assert.False(lounge.isAccessible);

        var menu = UpgradePopups.Instance!.ShowStaffManager(rig.kindA);
        // The row shows numbers of workers, not levels: 0 at level 1 and 3 at level 2.
        Assert.Equal("0", menu.hireUpgrade.currentText);
        Assert.Equal("3", menu.hireUpgrade.nextText);
        menu.hireUpgrade.Buy();

        Assert.Equal(2, rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].hireLevel);
        Assert.Equal([rig.kindA], hires);
        // Reads 1 although level 2 stands for 3 workers, and that is enough for the condition,
        // which asks for 1. The lounge opens without another frame being run.
        Assert.Equal(1, rig.Gameplay.fullTimeWorkerCountMap[rig.kindA.id]);
        Assert.True(lounge.isAccessible);
        var levelEvents = Events(rig.game, StaffManagerMenu.HireEvent);
        // The "count" is 5, the number of workers at level 3, the one after the level just bought,
        // whereas "level" in the second event is the bought level 2.
        Assert.Equal(new AnalyticManager.Parameter("count", "5"), levelEvents[0].parameters[0]);
        Assert.Equal(new AnalyticManager.Parameter("level", "2"), levelEvents[1].parameters[0]);

        // The next level costs 500, which the player does not have.
        rig.game.Gm.data.user.money = 10;
        // With 10 in hand against a price of 500 the purchase is refused, and the level stays at
        // 2.
        menu.hireUpgrade.Buy();
        Assert.Equal(2, rig.Gameplay.workerUpgradeDataMap[rig.kindA.id].hireLevel);
    }
}
