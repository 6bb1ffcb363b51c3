/*
 * Exercises the three timed boosts (double income, productivity, skates) from grant to expiry. A
 * test grants through BuffManager, runs game time, and then reads the result in several places:
 * the manager's flags, the countdown and badges in BuffReporter, the saved gameplay data, and the
 * effects on player, staff or collected money. Run lengths usually go a fraction past a whole
 * second, so that the expected tick has surely happened when the value is read. The managers are
 * reached through static instances, so a world must be started before they are used.
 */
using Toyworks.Game.Characters;
using Toyworks.Game.Progression;
using Toyworks.Game.Tests.Characters.Staff;
using Toyworks.Game.Tests.Items.Money;
using Toyworks.Game.UI;
using PlayerController = Toyworks.Game.Player.Player;

namespace Toyworks.Game.Tests.Progression;

public class BuffTests
{
    /// <summary>Counts a boost's start and end events.</summary>
    sealed class Events
    {
        public readonly List<string> log = new();

        /// <summary>
        /// Subscribes to the start and end event of each boost; it must be built before the first
        /// grant, or that start is missing from the log. A plus marks a start and a minus an end,
        /// in the order they fired.
        /// </summary>
        public Events(GameWorld game)
        {
            var evm = game.Evm;
            evm.OnDoubleIncomeStart.AddListener(() => log.Add("income+"));
            evm.OnDoubleIncomeEnd.AddListener(() => log.Add("income-"));
            evm.OnProductivityBoostStart.AddListener(() => log.Add("max+"));
            evm.OnProductivityBoostEnd.AddListener(() => log.Add("max-"));
            evm.OnPatinBuffStart.AddListener(() => log.Add("patin+"));
            evm.OnPatinBuffEnd.AddListener(() => log.Add("patin-"));
        }
    }

    /// <summary>
    /// Looked up again on each use, so it follows the play screen of whichever world is running,
    /// which matters where a test starts two worlds in turn.
    /// </summary>
    static BuffReporter Reporter => PlayScreen.Instance!.BuffReporter;

    [Fact]
    public void A_second_grant_adds_to_the_running_countdown_which_ends_once()
    {
        using var game = GameWorld.StartLoaded();
        var events = new Events(game);
        var buffs = BuffManager.Instance!;

        buffs.DoubleIncome(100);
        buffs.DoubleIncome(300);
        Assert.Equal(400, Reporter.Remain(BuffKind.DoubleIncome));
        // Each grant raises its own start event, even when the boost is already running; only the
        // end is shared.
        Assert.Equal(["income+", "income+"], events.log);
        Assert.True(buffs.IsIncomeDoubled);

        game.RunFor(10.2);
        // The countdown goes in whole seconds: 10.2 seconds take ten off 400, and the saved field
        // holds the same 390.
        Assert.Equal(390, Reporter.Remain(BuffKind.DoubleIncome));
        Assert.Equal(390, game.Gm.data.gameplay.remainDoubleIncomeBuffTime);
        game.RunFor(389);
        // After 399.2 seconds in all, one second is left, so the boost must still hold; the next
        // 1.5 seconds carry it past 400.
        Assert.True(buffs.IsIncomeDoubled);
        game.RunFor(1.5);
        Assert.False(buffs.IsIncomeDoubled);
        Assert.Equal(["income+", "income+", "income-"], events.log);
        Assert.Equal(0, game.Gm.data.gameplay.remainDoubleIncomeBuffTime);
        Assert.False(Reporter.doubleIncome.activeSelf);
    }

    [Fact]
    public void A_grant_of_nothing_starts_and_ends_in_the_same_call_and_shows_no_badge()
    {
        using var game = GameWorld.StartLoaded();
        var events = new Events(game);
        var buffs = BuffManager.Instance!;

        buffs.ProductivityBoost(0);
        // Both events are already logged before any time has run, so the end does not wait for a
        // tick.
        Assert.Equal(["max+", "max-"], events.log);
        Assert.False(buffs.IsProductivityBoosted);
        // The player must be back to normal levels too, not left boosted by a start whose end came
        // at once.
        Assert.False(PlayerController.Instance!.isMaximumMode);
        game.RunFor(1.0);
        Assert.False(Reporter.productivityBoost.activeSelf);
        Assert.Equal(0, game.Gm.data.gameplay.remainProductivityBoostTime);
    }

    [Fact]
    public void Each_running_boost_has_a_badge_with_its_time_left_as_mm_ss_and_a_ring_that_empties()
    {
        using var game = GameWorld.StartLoaded();
        var buffs = BuffManager.Instance!;
        buffs.PatinBuff(120);
        Assert.Equal("02:00", Reporter.patinTimer.text);
        game.RunFor(1.1);
        Assert.Equal("01:59", Reporter.patinTimer.text);
        // The ring shows time left over time granted: one tick into 120 seconds gives 119/120.
        Assert.Equal(119f / 120f, Reporter.badges[(int)BuffKind.Patin].ring.fillAmount, 4);

        // One second short of an hour, the largest time that minutes below 60 can show.
        buffs.DoubleIncome(3599);
        buffs.ProductivityBoost(5);
        Assert.Equal("59:59", Reporter.doubleIncomeTimer.text);
        Assert.Equal("00:05", Reporter.productivityBoostTimer.text);
        // Gives the badges time to finish popping in, while the 5-second productivity boost is
        // still running.
        game.RunFor(0.5);
        // Side by side in their fixed order, each popped in to full size.
        float[] xs = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var badge = Reporter.badges[i].root;
            Assert.True(badge.activeSelf);
            Assert.Equal(1f, badge.transform.localScale.X, 3);
            xs[i] = badge.GetComponent<Toyworks.Engine.UI.RectTransform>()!.anchoredPosition.X;
        }
        // Positions follow the badge index, at 0, 1 and 2 spacings, not the order of granting: the
        // skates were granted first here.
        Assert.Equal([0f, BuffReporter.BadgeSpacing, 2 * BuffReporter.BadgeSpacing], xs);

        // The productivity badge goes; the skates badge closes up beside double income.
        game.RunFor(6.0);
        Assert.False(Reporter.productivityBoost.activeSelf);
        // With one badge hidden, the skates move from two spacings to one, so the positions count
        // visible badges only.
        Assert.Equal(BuffReporter.BadgeSpacing, Reporter.patin.GetComponent<Toyworks.Engine.UI.RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void The_countdown_runs_on_game_time_so_a_clock_set_back_neither_stops_it_nor_takes_it_below_zero()
    {
        using var game = GameWorld.StartLoaded();
        var events = new Events(game);
        BuffManager.Instance!.PatinBuff(4);
        game.RunFor(1.5);
        // The wall clock jumps two days back in the middle of the countdown; the game time that
        // RunFor adds keeps going forward.
        game.clock.Advance(TimeSpan.FromDays(-2));
        for (int i = 0; i < 8; i++)
        {
            game.RunFor(1.0);
            // Checked after each second, beyond the point where the 4 seconds run out, so a value
            // that grew or fell below zero at any step would show.
            Assert.InRange(Reporter.badges[(int)BuffKind.Patin].remain, 0, 4);
            Assert.InRange(game.Gm.data.gameplay.remainPatinBuffTime, 0, 4);
        }
        Assert.Equal(["patin+", "patin-"], events.log);
        Assert.False(BuffManager.Instance!.HasPatin);
    }

    [Fact]
    public void The_seconds_left_survive_a_restart_and_the_time_closed_does_not_count()
    {
        // A unique save folder keeps this test apart from other saves and lets both worlds below
        // share one.
        string dir = Path.Combine(Path.GetTempPath(), "toyworks-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes of the first world before the second loads, so the boosts
            // can only carry over through the save folder.
            using (var first = GameWorld.StartLoaded(dir))
            {
                BuffManager.Instance!.ProductivityBoost(250);
                BuffManager.Instance!.PatinBuff(30);
                first.RunFor(10.2);
                // Ten ticks off 250 leave 240, and off the 30 seconds of skates leave 20; the
                // second world must start from these numbers.
                Assert.Equal(240, first.Gm.data.gameplay.remainProductivityBoostTime);
            }
            using var second = GameWorld.StartLoaded(dir);
            second.clock.Advance(TimeSpan.FromHours(3));
            // The player switched to the top levels at once, as the factory came in.
            Assert.True(PlayerController.Instance!.isMaximumMode);
            Assert.True(BuffManager.Instance!.HasPatin);
            // The restored boost has to reach the player as well as the manager, or the skates
            // would count down without effect.
            Assert.True(PlayerController.Instance!.hasPatinBuff);
            Assert.Equal(240, Reporter.Remain(BuffKind.ProductivityBoost));
            Assert.Equal(20, Reporter.Remain(BuffKind.Patin));
            Assert.Equal(0, Reporter.Remain(BuffKind.DoubleIncome));
            Assert.False(BuffManager.Instance!.IsIncomeDoubled);
            second.RunFor(5.2);
            Assert.Equal(235, Reporter.Remain(BuffKind.ProductivityBoost));
        }
        finally
        {
            // The second world is disposed of when the try block ends, before this runs, so the
            // folder is deleted only after both worlds are closed.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Double_income_doubles_each_collected_bill_while_it_runs()
    {
        using var rig = new MoneyPileRig();
        // Granted before the bill is paid and collected, so the boost is running at the moment of
        // collection: a bill worth 10 is credited as 20.
        rig.Buffs.DoubleIncome(5);
        rig.PayBills(1);
        rig.Settle();
        rig.region.PlayerEnter();
        rig.Settle();
        // The player leaves before the next bill is paid, so that bill is collected by a fresh
        // entry after the boost has ended.
        rig.region.PlayerExit();
        Assert.Equal([20], rig.credits);

        // Time spent settling above already counts against the 5 seconds, so a further 5.0 surely
        // ends the boost.
        rig.game.RunFor(5.0);
        Assert.False(rig.Buffs.IsIncomeDoubled);
        rig.PayBills(1);
        rig.Settle();
        rig.region.PlayerEnter();
        rig.Settle();
        Assert.Equal([20, 10], rig.credits);
    }

    [Fact]
    public void The_productivity_boost_puts_the_player_and_upgradable_staff_at_the_top_levels_and_gives_them_back_after()
    {
        using var rig = new StaffRig();
        var worker = rig.Staff();
        // Staff with this task are not upgradable, so this one is the control: the boost must
        // leave its mode and speed alone.
        var carrier = rig.Staff(TaskType.ServeFood);
        rig.RunFor(0.1);
        var player = PlayerController.Instance!;
        // Normal values are recorded before the grant, since the end of the boost must bring back
        // exactly these.
        int hands = player.itemContainer.Capacity;
        float speed = player.speed;
        float carrierSpeed = carrier.Speed;
        var playerCurves = Toyworks.Game.Core.ConfigManager.Instance!.gameCfg.playerConfig;

        BuffManager.Instance!.ProductivityBoost(3);
        Assert.True(player.isMaximumMode);
        Assert.Equal(playerCurves.GetMaxSpeedConfig()!.speed, player.speed);
        Assert.True(worker.isMaximumMode);
        // The top level for this worker is speed 4 and 8 items to carry, against 2 and 3 before
        // and after the boost.
        Assert.Equal(4f, worker.Speed, 3);
        Assert.Equal(8, worker.itemContainer.Capacity);
        Assert.False(carrier.isMaximumMode);
        Assert.True(player.productivityBuffFx!.activeSelf);
        Assert.True(worker.productivityBuffFx!.activeSelf);

        rig.RunFor(3.5);
        Assert.False(player.productivityBuffFx.activeSelf);
        Assert.False(worker.productivityBuffFx.activeSelf);
        Assert.False(BuffManager.Instance!.IsProductivityBoosted);
        Assert.False(player.isMaximumMode);
        Assert.Equal(hands, player.itemContainer.Capacity);
        Assert.Equal(speed, player.speed);
        Assert.False(worker.isMaximumMode);
        Assert.Equal(2f, worker.Speed, 3);
        Assert.Equal(3, worker.itemContainer.Capacity);
        Assert.Equal(carrierSpeed, carrier.Speed);
    }

    [Fact]
    public void The_skates_put_visible_skates_on_the_players_feet_and_take_them_off_at_the_end()
    {
        using var game = GameWorld.StartLoaded();
        var player = PlayerController.Instance!;
        Assert.Equal(2, player.patins.Length);
        Assert.All(player.patins, s => Assert.False(s.activeSelf));
        // Walking speed without skates, the base for both comparisons: multiplied while they are
        // on, unchanged once they are off.
        float walk = player.MovementSpeed;

        BuffManager.Instance!.PatinBuff(2);
        Assert.All(player.patins, s => Assert.True(s.activeSelf));
        Assert.Equal(walk * player.patinSpeedMultiplier, player.MovementSpeed, 4);
        game.RunFor(2.5);
        Assert.All(player.patins, s => Assert.False(s.activeSelf));
        Assert.Equal(walk, player.MovementSpeed, 4);
    }
}
