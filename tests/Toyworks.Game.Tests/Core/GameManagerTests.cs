/*
 * Checks the rules for money, idle income, saving and session events on a headless game. Tests
 * write straight into the live save data, move the wall clock by hand, then trigger a focus
 * change, a pause, a scene load or an event. Results are read from the live data or from the
 * stored document, which lags behind the live data until something saves. Services are reached
 * through static instances, so a test disposes its world before another one is started.
 */
using System.Text.Json;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Items;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void A_first_start_saves_a_default_document_at_once_then_the_verified_one()
    {
        var written = new List<string>();
        // The listener is attached while the store is being seeded, before the game runs; attached
        // after the start it would miss the first write.
        using var game = GameWorld.StartLoaded(seedStore: store => store.Saved += () => written.Add(store.GetString("GameData")));

        // The first write happened before verification.
        var first = SaveJson.Deserialize(written[0], GameWorld.StartTime);
        Assert.Equal(200, first.user.money);
        Assert.Equal(SceneIndex.Map1, first.gameplay.currentFactory);
        // The map is still empty in the first write. Verification then adds an entry for each
        // factory, which the stored document below shows.
        Assert.Empty(first.gameplay.factoryUnlockMap);

        using var doc = JsonDocument.Parse(game.StoredDocument()!);
        var root = doc.RootElement;
        Assert.Equal(["setting", "user", "gameplay"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(200, root.GetProperty("user").GetProperty("money").GetInt32());
        // The raw text is compared, so this also fixes the key names and their order in the save.
        Assert.Equal("""{"Map1":true,"Map2":false,"Map3":false}""", root.GetProperty("gameplay").GetProperty("factoryUnlockMap").GetRawText());

        // A desktop grants the notification request at once, and the granted request sets up the reminder.
        Assert.True(game.Gm.data.setting.requestedPn);
        Assert.True(game.Gm.data.setting.enablePn);
        Assert.Single(PushNotificationManager.Instance!.notifications!.scheduled);
    }

    [Fact]
    public void A_second_start_schedules_the_come_back_reminder_and_keeps_the_progress()
    {
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world is disposed at the end of this block, before the second opens the
            // same directory. Nothing here saves explicitly, so the added money must have reached
            // the directory by then: 200 + 1234 = 1434.
            using (var first = GameWorld.StartLoaded(dir))
            {
                first.Gm.AddMoney(1234);
            }
            using var second = GameWorld.StartLoaded(dir);
            Assert.Equal(1434, second.Gm.data.user.money);
            // The first run's reminder was cancelled and a new one set from this start.
            var reminder = Assert.Single(PushNotificationManager.Instance!.notifications!.scheduled);
            Assert.Equal(second.Gm.data.setting.androidPnIndexes[PushNotificationType.RemindComeback], reminder.id);
            Assert.Equal("You have received a surprise gift. Claim it now!", reminder.text);
            Assert.Equal(second.Gm.secondToRemindComeback, (int)(reminder.fireTime - second.clock.Now).TotalSeconds);
            // The delay comes to 43200 + 1800 = 45000 seconds.
            Assert.Equal(720 * 60 + 1800, second.Gm.secondToRemindComeback);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Spending_the_whole_balance_succeeds_and_one_more_fails_silently()
    {
        using var game = GameWorld.StartLoaded();
        int changes = 0;
        void Count() => changes++;
        game.Evm.OnMoneyChange.AddListener(Count);
        int money = game.Gm.data.user.money;

        // The refused spend comes first, while the balance is untouched: with 200 in hand, 201
        // must change neither the money nor the event count.
        Assert.False(game.Gm.SpendMoney(money + 1));
        Assert.Equal(0, changes);
        Assert.Equal(money, game.Gm.data.user.money);

        Assert.True(game.Gm.SpendMoney(money));
        Assert.Equal(0, game.Gm.data.user.money);
        Assert.Equal(1, changes);
    }

    // small stalls | big stalls | full-time staff | seconds away | expected, with 0.05 money per unit and second, capped at 7200 s
    public static TheoryData<int, int, int, double, int> IdleCases => new()
    {
        { 1, 1, 3, 100, 15 },        // capacity min(1 + 4, 3) = 3
        { 1, 1, 0, 100000, 0 },      // no staff, no income
        { 0, 2, 10, 100, 40 },       // capacity 8
        { 1, 0, 5, 100000, 360 },    // capped at the longest counted absence
        { 1, 0, 1, -200, 0 },        // a clock set back pays nothing rather than taking money away
        { 1, 0, 1, -86400, 0 },      // a whole day back
        { 1, 0, 1, 6.3e10, 360 },    // a date in year 1: capped, not overflowed
        { 1, 0, 1, 10.5, 0 },        // 10.5 s rounds to 10 (half to even); 0.05 × 10 = 0.5 rounds to 0
        { 1, 0, 1, 30, 2 },          // 1.5 rounds to 2
    };

    /// <summary>
    /// Capacity is the smaller of small + 4 × big and the staff count. Income is capacity × 0.05 ×
    /// seconds away, with the seconds held between 0 and 7200 and the result rounded half to even.
    /// For 0 small, 2 big, 10 staff and 100 s that is min(8, 10) × 0.05 × 100 = 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(IdleCases))]
    public void Idle_income_is_capacity_capped_by_staff_times_time_away(int small, int big, int staff, double secondsAway, int expected)
    {
        using var game = GameWorld.StartLoaded();
        var income = game.Gm.Cfg().gameCfg.extraIncomeConfig;
        // The expected column is worked out from these two settings, so a changed configuration
        // fails here first and explains the other failures.
        Assert.Equal(0.05f, income.idleIncomeMultiplier);
        Assert.Equal(7200, income.maxIdleIncomeOfflineTime);
        var g = game.Gm.data.gameplay;
        // Map2 is not the loaded factory; its income has to come from the saved counts alone.
        g.unlockedSmallStallSiteCountMap[SceneIndex.Map2] = small;
        g.unlockedBigStallSiteCountMap[SceneIndex.Map2] = big;
        g.fullTimeWorkerHiredCountMap[SceneIndex.Map2] = staff;
        // A negative time away puts this date in the future.
        g.lastTimeInFactoryMap[SceneIndex.Map2] = game.clock.Now.AddSeconds(-secondsAway);

        Assert.Equal(expected, game.Gm.GetIdleIncome(SceneIndex.Map2));
        // Splash is a scene but no factory, and must give 0 rather than fail on a missing map
        // entry.
        Assert.Equal(0, game.Gm.GetIdleIncome(SceneIndex.Splash));
    }

    /// <summary>
    /// Stands in for money lying in the factory with a fixed value, so the banked sum is known
    /// without running any stalls.
    /// </summary>
    sealed class Pile(int value) : IMoneyPile
    {
        public int GetValue() => value;
    }

    [Fact]
    public void Leaving_a_factory_banks_its_piles_and_idle_income_once()
    {
        using var game = GameWorld.StartLoaded();
        var g = game.Gm.data.gameplay;
        g.unlockedSmallStallSiteCountMap[SceneIndex.Map1] = 2;
        g.fullTimeWorkerHiredCountMap[SceneIndex.Map1] = 2;
        // Idle income owed at the change is min(2, 2) × 0.05 × 100 = 10.
        g.lastTimeInFactoryMap[SceneIndex.Map1] = game.clock.Now.AddSeconds(-100);
        GameController.Instance!.moneyContainers.Add(new Pile(40));
        GameController.Instance.moneyContainers.Add(new Pile(2));

        game.Loading.LoadScene(SceneIndex.Map2);
        game.RunUntilLoaded();
        Assert.Equal(40 + 2 + 10, g.factoryIncomeMap[SceneIndex.Map1]);
        // The stamp moves up to now together with the payment; left at the old date, the same 100
        // s would be paid again.
        Assert.Equal(game.clock.Now, g.lastTimeInFactoryMap[SceneIndex.Map1]);
        Assert.Equal(SceneIndex.Map2, g.currentFactory);

        // The banking listener belonged to the factory that was left; the next load banks Map2, not Map1 again.
        game.Loading.LoadScene(SceneIndex.Map1);
        game.RunUntilLoaded();
        Assert.Equal(52, g.factoryIncomeMap[SceneIndex.Map1]);
    }

    [Fact]
    public void A_focus_change_banks_the_loaded_factory_but_not_the_start_scene()
    {
        // The game is started but not run until loaded, so the first focus change below arrives
        // while the start scene is still active.
        using var game = GameWorld.Start();
        game.world.Tick(GameWorld.Step);
        var g = game.Gm.data.gameplay;
        // Each factory is owed 1 × 0.05 × 1000 = 50, so a wrong payment to any of them would show.
        foreach (var map in GameplayData.Factories)
        {
            g.unlockedSmallStallSiteCountMap[map] = 1;
            g.fullTimeWorkerHiredCountMap[map] = 1;
            g.lastTimeInFactoryMap[map] = game.clock.Now.AddSeconds(-1000);
        }
        game.world.Focus(false);
        Assert.All(GameplayData.Factories, map => Assert.Equal(0, g.factoryIncomeMap[map]));

        game.RunUntilLoaded();
        game.world.Focus(true);
        // The start scene's focus change must not have moved the date either, or less than 50
        // would be left to pay here.
        Assert.Equal(50, g.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Equal(0, g.factoryIncomeMap[SceneIndex.Map2]);
    }

    [Fact]
    public void Losing_focus_or_pausing_saves_with_the_log_out_time()
    {
        using var game = GameWorld.StartLoaded();
        game.Gm.AddMoney(5);
        // The clock moves on first, so the log-out time cannot be mistaken for the start time.
        game.clock.Advance(TimeSpan.FromMinutes(3));
        game.world.Focus(false);
        var stored = SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now);
        Assert.Equal(205, stored.user.money);
        Assert.Equal(game.clock.Now, stored.user.lastTimeLogOut);

        game.Gm.AddMoney(5);
        game.world.Focus(true);
        // Regaining focus does not save: the live balance is 210 while the store still holds 205,
        // until the pause writes it.
        Assert.Equal(205, SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now).user.money);
        game.world.Pause(true);
        Assert.Equal(210, SaveJson.Deserialize(game.StoredDocument()!, game.clock.Now).user.money);
    }

    [Fact]
    public void The_pet_offer_waits_for_ten_minutes_of_play_whatever_the_hand_overs()
    {
        using var game = GameWorld.StartLoaded();
        // Early requests are dropped, not queued: none of these fifty may open the offer later.
        for (int i = 0; i < 50; i++) game.Evm.OnTryShowPetOffer.Dispatch();
        game.RunFor(590);
        game.Evm.OnTryShowPetOffer.Dispatch();
        Assert.Null(UI.PopupPetOffer.Instance);
        // Play time is now 605 s, past the 600 s mark, but the offer still needs a request to
        // appear.
        game.RunFor(15);
        game.Evm.OnTryShowPetOffer.Dispatch();
        var offer = Assert.IsType<UI.PopupPetOffer>(UI.PopupPetOffer.Instance);
        offer.Close();
        // The clock started again at the offer.
        game.Evm.OnTryShowPetOffer.Dispatch();
        Assert.Null(UI.PopupPetOffer.Instance);
    }

    /// <summary>
    /// Mode 1 gives full rate and scale; 0 and 2 share the reduced pair.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 1f)]
    [InlineData(0, 30, 0.5f)]
    [InlineData(2, 30, 0.5f)]
    public void The_graphics_mode_sets_the_frame_rate_and_render_scale_without_taking_the_screen(int mode, int fps, float scale)
    {
        using var game = GameWorld.StartLoaded();
        game.Gm.data.setting.highPerformance = mode;
        // The field is plain data; this event makes the game apply it to the display.
        game.Evm.OnUpdateSetting.Dispatch();
        Assert.Equal(fps, game.world.display.targetFrameRate);
        Assert.Equal(scale, game.world.display.renderScale);
    }

    [Fact]
    public void The_version_text_joins_the_three_parts() 
    {
        using var game = GameWorld.Start();
        Assert.Equal("1.0.1.0", game.Gm.GameVersion);
    }
}

static class GameManagerTestExtensions
{
    /// <summary>
    /// The manager argument is ignored and serves the call syntax; the result is the configuration
    /// service of the running world.
    /// </summary>
    public static ConfigManager Cfg(this GameManager _) => ConfigManager.Instance!;
}
