using Toyworks.Game.Core;

namespace Toyworks.Game.Tests.Core;

/// <summary>
/// The wall clock is the player's to change: stored dates from the future or the far past, dates that cannot be
/// read, and a clock moved back and forth while playing never make idle income negative, overflowing or paid twice.
/// </summary>
public class ClockTests
{
    const int Max = int.MaxValue;

    // small stalls | big stalls | full-time staff | lastTimeInFactoryMap.Map2 as stored (JSON) | idle income right after the start
    // The game starts at 2026-12-01 10:00 +07:00; income is 0.05 a second per unit of capacity, for at most 7200 s.
    public static TheoryData<int, int, int, string, int> StoredDates => new()
    {
        { 1, 0, 1, "\"2026-12-01T09:00:00+07:00\"", 180 },           // an hour away
        { 1, 0, 1, "\"2026-12-01T02:30:00+00:00\"", 90 },            // half an hour, written in another offset
        { 1, 0, 1, "\"0001-01-01T00:00:00+00:00\"", 360 },           // the earliest date there is: the longest absence counted
        { 1, 0, 1, "\"2099-01-01T00:00:00+07:00\"", 0 },             // the future: the period starts now
        { 1, 0, 1, "\"9999-12-31T23:59:59.9999999+00:00\"", 0 },     // the latest date there is
        { 1, 0, 1, "\"the day before yesterday\"", 0 },              // unreadable: the period starts at the load
        { 1, 0, 1, "1733022000", 0 },                                // a number, not a date
        { 1, 0, 1, "\"2026-02-30T10:00:00+07:00\"", 0 },             // a day that does not exist
        { Max, Max, Max, "\"0001-01-01T00:00:00+00:00\"", Max },     // counts that overflow 32 bits when added: the top, never negative
        { Max, 0, 5, "\"2026-12-01T09:00:00+07:00\"", 900 },
    };

    [Theory]
    [MemberData(nameof(StoredDates))]
    public void Idle_income_from_a_stored_date_is_never_negative_overflowing_or_from_the_future(int small, int big, int staff, string storedDate, int expected)
    {
        string document =
            "{\"gameplay\":{\"unlockedSmallStallSiteCountMap\":{\"Map2\":" + small + "},\"unlockedBigStallSiteCountMap\":{\"Map2\":" + big
            + "},\"fullTimeWorkerHiredCountMap\":{\"Map2\":" + staff + "},\"lastTimeInFactoryMap\":{\"Map2\":" + storedDate + "}}}";
        using var game = GameWorld.StartLoaded(seedStore: store => store.SetString("GameData", document));
        Assert.Equal(expected, game.Gm.GetIdleIncome(SceneIndex.Map2));
    }

    [Fact]
    public void A_wall_clock_moved_back_and_forth_during_play_pays_each_real_stretch_once()
    {
        using var game = GameWorld.StartLoaded();
        var g = game.Gm.data.gameplay;
        // One unit of capacity from now on: 0.05 money a second of idle time.
        GameController.Instance!.UpdateIncomeFormula(1, 0, 1);
        var start = game.clock.Now;

        game.clock.Now = start.AddSeconds(1000);
        game.world.Focus(false);
        Assert.Equal(50, g.factoryIncomeMap[SceneIndex.Map1]);

        // A day back: nothing is paid and nothing is taken, and the period does not restart in the past.
        game.clock.Now = start.AddDays(-1);
        game.world.Focus(true);
        game.RunFor(5);
        game.world.Focus(false);
        Assert.Equal(50, g.factoryIncomeMap[SceneIndex.Map1]);

        // The clock is right again, 100 s after the first banking: those 100 s are paid, not the day in between.
        game.clock.Now = start.AddSeconds(1100);
        game.world.Focus(true);
        Assert.Equal(55, g.factoryIncomeMap[SceneIndex.Map1]);

        // The same back and forth around a factory change banks the same way.
        game.clock.Now = start.AddSeconds(500);
        game.Loading.LoadScene(SceneIndex.Map2);
        game.RunUntilLoaded();
        Assert.Equal(55, g.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Equal(start.AddSeconds(1100), g.lastTimeInFactoryMap[SceneIndex.Map1]);
    }

    [Fact]
    public void Money_and_banked_income_stop_at_the_top_of_the_range_instead_of_wrapping()
    {
        using var game = GameWorld.StartLoaded();
        game.Gm.data.user.money = int.MaxValue - 5;
        game.Gm.AddMoney(100);
        Assert.Equal(int.MaxValue, game.Gm.data.user.money);
        Assert.True(game.Gm.SpendMoney(int.MaxValue));
        Assert.Equal(0, game.Gm.data.user.money);

        var g = game.Gm.data.gameplay;
        g.factoryIncomeMap[SceneIndex.Map1] = int.MaxValue - 1;
        GameController.Instance!.UpdateIncomeFormula(1, 0, 1);
        game.clock.Advance(TimeSpan.FromHours(1));
        game.world.Focus(false);
        Assert.Equal(int.MaxValue, g.factoryIncomeMap[SceneIndex.Map1]);
    }
}
