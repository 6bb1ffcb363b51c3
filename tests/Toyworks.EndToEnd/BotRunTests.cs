using System.Text.RegularExpressions;

namespace Toyworks.EndToEnd;

/// <summary>
/// The bot plays the whole game headless from a new save: it hires, upgrades and buys every site of factory 1,
/// unlocks factory 2 in the factory list and travels there, and so on to factory 3, each purchase printed with its
/// game time and factory. A second run on the same folder picks up from the save: it walks through every factory,
/// finds everything bought and buys nothing twice. A whole game is about three hours of game time, half a minute on
/// the fixed clock.
/// </summary>
public class BotRunTests
{
    /// <summary>The sites factory 1 builds and sells, in the order the unlock graph opens them.</summary>
    static readonly string[] FactoryOneSites =
    {
        "map1_stall_small_1", "map1_stall_small_2", "map1_stall_big_1", "map1_packing_1", "map1_extra_worker_1",
        "map1_produce_lanka_1", "map1_coffee_1", "map1_stall_big_2", "map1_packing_2", "map1_vip_1", "map1_delivery_1",
    };

    static readonly Regex Unlocked = new(@"^\[bot\] (\d{2,}):(\d{2}) (Map\d) unlocked (\S+) \(\d+\)$", RegexOptions.Multiline);
    static readonly Regex AlreadyBought = new(@"^\[bot\] already bought (\S+) \(\d+\)$", RegexOptions.Multiline);
    static readonly Regex Complete = new(@"^\[bot\] \d{2,}:\d{2} (Map\d) complete: (\d+) of (\d+) sites bought, (\d{2,}):(\d{2}) of play there", RegexOptions.Multiline);
    static readonly Regex Done = new(@"^\[bot\] done: (\d+) of (\d+) sites bought in (\d{2,}):(\d{2}) of game time", RegexOptions.Multiline);

    // As the pacing is measured: with the simulated advertisements, whose offers the bot leaves alone unless free
    // (without them every money case and VIP visit would be free, and the game much quicker).
    static AppResult RunBot(string dataDir) =>
        AppProcess.Run(["--headless", "--bot", "--data-dir", dataDir], timeout: TimeSpan.FromMinutes(5));

    [Fact]
    public void The_bot_plays_every_factory_to_its_end_and_a_second_run_finds_it_all_bought()
    {
        using var dir = new TempDataDir();

        var first = RunBot(dir.path);
        Assert.True(first.exitCode == 0, first.Describe());
        var unlocked = Unlocked.Matches(first.stdout);
        var factoryOne = unlocked.Where(m => m.Groups[3].Value == "Map1").Select(m => m.Groups[4].Value).ToList();
        Assert.Equal(FactoryOneSites.Order(), factoryOne.Order());
        Assert.Equal("map1_stall_small_1", factoryOne[0]);
        Assert.Contains("Map1 bought StaffHire", first.stdout);

        // Each factory is done in turn, reached through the factory list.
        var complete = Complete.Matches(first.stdout).ToList();
        Assert.Equal(["Map1", "Map2", "Map3"], complete.Select(m => m.Groups[1].Value));
        foreach (var m in complete) Assert.Equal(m.Groups[3].Value, m.Groups[2].Value);
        Assert.InRange(int.Parse(complete[0].Groups[4].Value), 30, 49);
        Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map1 unlocked factory Map2 \(\d+\)$", first.stdout);
        Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map1 travels to Map2 through the factory list", first.stdout);
        Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map2 travels to Map3 through the factory list", first.stdout);
        // What factory 1 holds when it is left is collected from the list in factory 2.
        Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map2 collected \d+ from Map1 in the factory list$", first.stdout);
        var done = Done.Match(first.stdout);
        Assert.True(done.Success, first.Describe());
        Assert.Equal(unlocked.Count(m => !m.Groups[4].Value.StartsWith("factory", StringComparison.Ordinal)).ToString(), done.Groups[1].Value);
        Assert.Equal(done.Groups[2].Value, done.Groups[1].Value);

        var second = RunBot(dir.path);
        Assert.True(second.exitCode == 0, second.Describe());
        var already = AlreadyBought.Matches(second.stdout).Select(m => m.Groups[1].Value).ToList();
        foreach (var id in unlocked.Select(m => m.Groups[4].Value))
            Assert.True(already.Contains(id), $"{id} was bought in the first run but not found bought in the second.\n" + second.Describe());
        Assert.Empty(Unlocked.Matches(second.stdout));
        Assert.Equal(["Map1", "Map2", "Map3"], Complete.Matches(second.stdout).Select(m => m.Groups[1].Value).Order());
        Assert.Matches(@"(?m)^\[bot\] done: ", second.stdout);
    }

    [Fact]
    public void The_bot_options_are_checked()
    {
        using var dir = new TempDataDir();
        var noBot = AppProcess.Run(["--headless", "--data-dir", dir.path, "--bot-max-minutes", "3"]);
        Assert.True(noBot.exitCode == 2, noBot.Describe());
        Assert.Contains("--bot-max-minutes only applies with --bot.", noBot.stderr);

        var badCap = AppProcess.Run(["--headless", "--bot", "--data-dir", dir.path, "--bot-max-minutes", "0"]);
        Assert.True(badCap.exitCode == 2, badCap.Describe());
        Assert.Contains("--bot-max-minutes needs a number of minutes above 0, not '0'.", badCap.stderr);
    }
}
