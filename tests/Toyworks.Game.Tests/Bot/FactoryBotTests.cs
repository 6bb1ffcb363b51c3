using Toyworks.Game.Core;
using Toyworks.Game.Bot;
using Toyworks.Game.Regions;
using Toyworks.Game.Tests.Sites;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Bot;

/// <summary>The bot in a loaded factory whose only site for sale is the test's own.</summary>
public class FactoryBotTests
{
    /// <summary>
    /// A walkable spot a few steps from the player with no other pad near it, so that only the test's pad takes
    /// money wherever the factory's own sites happen to stand.
    /// </summary>
    static Vector3 QuietSpot(SiteRig rig)
    {
        var world = rig.game.world;
        var regions = new List<Region>();
        world.FindObjectsOfType(regions);
        var from = PlayerController.Instance!.transform.position;
        for (float r = 3f; r < 12f; r += 1f)
        for (int k = 0; k < 16; k++)
        {
            float a = k * MathF.PI / 8f;
            var p = from + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var grid = world.navigation.surface!;
            if (!grid.IsWalkable(p) || !grid.HasLineOfSight(from, p)) continue;
            bool clear = true;
            foreach (var region in regions)
                if (new Vector2(region.transform.position.X - p.X, region.transform.position.Z - p.Z).Length() < 3.5f) clear = false;
            if (clear) return new Vector3(p.X, 0f, p.Z);
        }
        throw new InvalidOperationException("No free floor near the player for the test's pad.");
    }

    static (SiteRig rig, CountingSite site) RigWithPad(int price, int money)
    {
        var rig = new SiteRig();
        rig.ConfigureSite("bot_test_site", price);
        var spot = QuietSpot(rig);
        var site = rig.Site("bot_test_site");
        site.unlockRegion!.transform.position = spot;
        rig.Frame();
        rig.game.Gm.data.user.money = money;
        return (rig, site);
    }

    static void Run(SiteRig rig, FactoryBot bot, double maxSeconds)
    {
        for (int frame = 0; frame < maxSeconds * 60 && !bot.isDone; frame++)
        {
            bot.Tick();
            rig.game.world.Tick(GameWorld.Step);
        }
    }

    /// <summary>
    /// While the productivity boost lends the top levels, the player-upgrade popup shows speed and hand size maxed,
    /// with no button. The bot's press of such a row is no purchase (nothing paid, no level gained), so it is neither
    /// reported nor made again and again; a row with its button buys and reports as before.
    /// </summary>
    [Fact]
    public void A_press_on_a_row_the_popup_shows_maxed_buys_nothing_and_is_no_purchase()
    {
        using var game = GameWorld.StartLoaded();
        var gameplay = game.Gm.data.gameplay;
        game.Gm.data.user.money = 10_000;
        var popups = Toyworks.Game.Characters.Upgrades.UpgradePopups.Instance!;

        Toyworks.Game.Progression.BuffManager.Instance!.ProductivityBoost(5);
        popups.ShowPlayerUpgrade();
        Assert.False(BotUpgrades.Press(BotRoomRow.PlayerSpeed));
        Assert.False(BotUpgrades.Press(BotRoomRow.PlayerHandSize));
        Assert.Equal((10_000, 1, 1), (game.Gm.data.user.money, gameplay.playerSpeedLevel, gameplay.playerHandSizeLevel));
        popups.ClosePlayerUpgrade();

        game.RunFor(6.0);
        Assert.False(Toyworks.Game.Progression.BuffManager.Instance!.IsProductivityBoosted);
        popups.ShowPlayerUpgrade();
        Assert.True(BotUpgrades.Press(BotRoomRow.PlayerSpeed));
        Assert.Equal(2, gameplay.playerSpeedLevel);
        Assert.True(game.Gm.data.user.money < 10_000);
    }

    [Fact]
    public void The_bot_claims_a_ready_online_gift_and_takes_the_free_skates()
    {
        // A pad far too dear keeps the run going without buying anything.
        var (rig, _) = RigWithPad(price: 100_000, money: 0);
        using var _r = rig;
        var spot = QuietSpot(rig);
        var stand = Toyworks.Game.Sites.Models.PatinSiteBuilder.Build(rig.game.world.CreateObject("Stands").transform, "bot_skates",
            spot - Toyworks.Game.Sites.Models.PatinSiteBuilder.PadAt, Quaternion.Identity, new Toyworks.Game.Sites.Models.PatinSiteOptions());
        var gm = rig.game.Gm;
        gm.lastClaimOnlineGiftTime = rig.game.world.time.timeAsDouble - 1000;
        rig.Frame();

        var bot = new FactoryBot(rig.game.world, new StringWriter());
        Run(rig, bot, 25);

        var free = gm.data.gameplay.freeFirstTimeRewardMap;
        Assert.True(free[Toyworks.Game.UI.PopupOnlineReward.FreeKey]);
        Assert.True(free[Toyworks.Game.UI.PopupPatinBuff.FreeKey]);
        Assert.True(Toyworks.Game.Progression.BuffManager.Instance!.HasPatin);
        Assert.True(stand.isHidden);
        Assert.True(gm.data.user.money >= 100);
    }

    [Fact]
    public void With_the_money_in_hand_the_bot_walks_to_the_pad_pays_it_and_reports_the_purchase()
    {
        var (rig, site) = RigWithPad(price: 120, money: 300);
        using var _ = rig;
        var output = new StringWriter();
        var bot = new FactoryBot(rig.game.world, output, new FactoryBotOptions { stayInFactory = true });

        Run(rig, bot, 30);

        Assert.True(bot.outcome == BotOutcome.Finished, output.ToString());
        Assert.Equal(0, site.UnlockPrice);
        Assert.Equal(180, rig.game.Gm.data.user.money);
        Assert.Contains("unlocked bot_test_site (120)", output.ToString());
        Assert.Contains("done: 1 of 1 sites bought", output.ToString());
        Assert.Equal(0, bot.exitCode);
    }

    [Fact]
    public void A_done_factory_is_left_through_the_factory_list_and_the_income_left_behind_is_collected_in_the_next()
    {
        // Bare halls: nothing to buy anywhere, so each factory is done as soon as it is played.
        using var game = GameWorld.StartLoaded(bareHalls: true);
        var gm = game.Gm;
        var prices = gm.world.services.Get<ConfigManager>()!.gameCfg.factoryConfigGroup.factoryConfigMap;
        int map2 = prices[SceneIndex.Map2].unlockPrice, map3 = prices[SceneIndex.Map3].unlockPrice;
        gm.data.user.money = map2 + map3;
        gm.data.gameplay.factoryIncomeMap[SceneIndex.Map1] = 250;
        var output = new StringWriter();
        var bot = new FactoryBot(game.world, output);

        for (int frame = 0; frame < 180 * 60 && !bot.isDone; frame++)
        {
            bot.Tick();
            game.world.Tick(GameWorld.Step);
        }

        string text = output.ToString();
        Assert.True(bot.outcome == BotOutcome.Finished, text);
        Assert.Equal(SceneIndex.Map3, LoadingManager.Instance!.CurrentSceneIndex);
        Assert.True(gm.data.gameplay.factoryUnlockMap[SceneIndex.Map2] && gm.data.gameplay.factoryUnlockMap[SceneIndex.Map3]);
        Assert.Contains($"Map1 unlocked factory Map2 ({map2})", text);
        Assert.Contains("Map1 travels to Map2 through the factory list", text);
        Assert.Contains($"Map2 unlocked factory Map3 ({map3})", text);
        Assert.Contains("Map2 collected 250 from Map1 in the factory list", text);
        Assert.Matches(@"done: 0 of 0 sites bought in \d{2}:\d{2} of game time, money \d+; Map1 done at .*, Map2 done at .*, Map3 done at ", text);
        // The income comes in as the list pays it (its notes fly to the counter), and every factory's price went out.
        game.RunFor(3.0);
        Assert.Equal(0, gm.data.gameplay.factoryIncomeMap[SceneIndex.Map1]);
        Assert.True(gm.data.user.money == 250, text);
        Assert.Equal(2, bot.ledger.purchases.Count);
    }

    [Fact]
    public void The_welcome_back_popup_leads_the_bot_to_the_factory_list_where_it_collects_what_was_earned_idle()
    {
        using var game = GameWorld.StartLoaded(bareHalls: true);
        var gameplay = game.Gm.data.gameplay;
        // Factory 2 is bought, has a stall and a hired worker, and was left an hour ago with 300 in its piles.
        gameplay.factoryUnlockMap[SceneIndex.Map2] = true;
        gameplay.unlockedSmallStallSiteCountMap[SceneIndex.Map2] = 1;
        gameplay.fullTimeWorkerHiredCountMap[SceneIndex.Map2] = 1;
        gameplay.factoryIncomeMap[SceneIndex.Map2] = 300;
        gameplay.lastTimeInFactoryMap[SceneIndex.Map2] = game.clock.Now - TimeSpan.FromHours(1);
        int idle = game.Gm.GetIdleIncome(SceneIndex.Map2);
        Assert.Equal(180, idle);
        Toyworks.Game.UI.PopupWelcomeBack.ShowIfAway(3600);
        game.RunFor(0.5);
        Assert.NotNull(Toyworks.Game.UI.PopupWelcomeBack.Instance);
        var output = new StringWriter();
        var bot = new FactoryBot(game.world, output);

        for (int frame = 0; frame < 10 * 60 && Toyworks.Game.UI.PopupSelectFactory.Instance == null; frame++)
        {
            bot.Tick();
            game.world.Tick(GameWorld.Step);
        }
        for (int frame = 0; frame < 60; frame++)
        {
            bot.Tick();
            game.world.Tick(GameWorld.Step);
        }

        Assert.Null(Toyworks.Game.UI.PopupWelcomeBack.Instance);
        Assert.Contains($"Map1 collected {300 + idle} from Map2 in the factory list", output.ToString());
        Assert.Equal(0, gameplay.factoryIncomeMap[SceneIndex.Map2]);
    }

    [Fact]
    public void A_bot_that_can_earn_nothing_gives_up_as_stuck_after_the_stretch_without_progress()
    {
        // The test's registry has no machine and no stall: there is nothing to carry and nobody to pay.
        var (rig, site) = RigWithPad(price: 5000, money: 0);
        using var _ = rig;
        var output = new StringWriter();
        var bot = new FactoryBot(rig.game.world, output, new FactoryBotOptions { stuckGameMinutes = 0.25 });

        Run(rig, bot, 40);

        Assert.True(bot.outcome == BotOutcome.Stuck, output.ToString());
        Assert.Equal(4, bot.exitCode);
        Assert.Equal(5000, site.UnlockPrice);
        Assert.Contains("stuck: no progress for 00:15 of game time", output.ToString());
        Assert.Contains("next bot_test_site (5000 to pay)", output.ToString());
    }

    [Fact]
    public void The_game_time_cap_ends_a_run_that_is_not_done()
    {
        var (rig, _) = RigWithPad(price: 5000, money: 0);
        using var __ = rig;
        var output = new StringWriter();
        var bot = new FactoryBot(rig.game.world, output, new FactoryBotOptions { maxGameMinutes = 0.1 });

        Run(rig, bot, 20);

        Assert.True(bot.outcome == BotOutcome.CapReached, output.ToString());
        Assert.Equal(0, bot.exitCode);
        Assert.Contains("stopped at the 0.1-minute cap: 0 of 1 sites bought in 00:06 of game time", output.ToString());
    }

    [Fact]
    public void A_bot_whose_factory_never_loads_ends_at_the_cap_counted_from_launch()
    {
        // A world with no game in it: nothing ever loads a factory.
        var world = new World(new WorldOptions { clock = new FakeClock(GameWorld.StartTime), logSink = new MemoryLogSink() });
        var output = new StringWriter();
        var bot = new FactoryBot(world, output, new FactoryBotOptions { maxGameMinutes = 0.05, stuckGameMinutes = 1 });

        for (int frame = 0; frame < 10 * 60 && !bot.isDone; frame++)
        {
            bot.Tick();
            world.Tick(GameWorld.Step);
        }

        Assert.True(bot.outcome == BotOutcome.CapReached, output.ToString());
        Assert.Equal(0, bot.exitCode);
        Assert.Equal("[bot] stopped at the 0.05-minute cap with no factory loaded after 00:03 of game time", output.ToString().Trim());
    }

    // cap minutes | stuck minutes | last progress (s) | now (s) | outcome
    public static TheoryData<double, double, double, double, BotOutcome> Limits => new()
    {
        { 90, 5, 0, 299.9, BotOutcome.Running },
        { 90, 5, 0, 300, BotOutcome.Stuck },
        { 90, 5, 200, 499, BotOutcome.Running },
        { 90, 5, 5200, 5399.5, BotOutcome.Running },
        // Counted from launch, not from the last progress or a factory start; the cap wins over a stall.
        { 90, 5, 5399, 5400, BotOutcome.CapReached },
        { 1, 1, 0, 60, BotOutcome.CapReached },
        // Ten hours in: a tenth of a second still tells running from stuck.
        { 900, 5, 35700, 35999.9, BotOutcome.Running },
        { 900, 5, 35700, 36000, BotOutcome.Stuck },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_run_ends_at_the_cap_from_launch_or_after_the_stretch_without_progress(double cap, double stuck, double progressAt, double now, BotOutcome expected)
    {
        var limits = new BotLimits(cap, stuck, launchSeconds: 0);
        limits.Progress(progressAt);
        Assert.Equal(expected, limits.Check(now));
    }
}
