using System.Text.RegularExpressions;

namespace Toyworks.EndToEnd;

/// <summary>
/// The bot plays factory 1 headless from a new save to its end: it hires, upgrades and buys every site the game
/// builds (the skates stand is not built yet), each purchase printed with its
/// game time. A second run on the same folder picks up from the save: everything is found bought and nothing is
/// bought twice. A whole run is some forty minutes of game time, a few seconds on the fixed clock.
/// </summary>
public class BotRunTests
{
    /// <summary>The sites factory 1 builds and sells, in the order the unlock graph opens them.</summary>
    static readonly string[] FactoryOneSites =
    {
        "map1_stall_small_1", "map1_stall_small_2", "map1_stall_big_1", "map1_packing_1", "map1_extra_worker_1",
        "map1_produce_lanka_1", "map1_coffee_1", "map1_stall_big_2", "map1_packing_2", "map1_vip_1", "map1_delivery_1",
    };

    static readonly Regex Unlocked = new(@"^\[bot\] (\d{2,}):(\d{2}) unlocked (\S+) \(\d+\)$", RegexOptions.Multiline);
    static readonly Regex AlreadyBought = new(@"^\[bot\] already bought (\S+) \(\d+\)$", RegexOptions.Multiline);
    static readonly Regex Done = new(@"^\[bot\] done: (\d+) of (\d+) sites bought in (\d{2,}):(\d{2}) of game time", RegexOptions.Multiline);

    static AppResult RunBot(string dataDir) =>
        AppProcess.Run(["--headless", "--bot", "--no-ads", "--data-dir", dataDir]);

    [Fact]
    public void The_bot_buys_all_of_factory_one_and_a_second_run_finds_it_bought()
    {
        using var dir = new TempDataDir();

        var first = RunBot(dir.path);
        Assert.True(first.exitCode == 0, first.Describe());
        var bought = Unlocked.Matches(first.stdout).Select(m => m.Groups[3].Value).ToList();
        Assert.Equal(FactoryOneSites.Order(), bought.Order());
        Assert.Equal("map1_stall_small_1", bought[0]);
        Assert.Contains("bought StaffHire", first.stdout);
        var done = Done.Match(first.stdout);
        Assert.True(done.Success, first.Describe());
        Assert.Equal(FactoryOneSites.Length.ToString(), done.Groups[1].Value);
        int minutes = int.Parse(done.Groups[3].Value);
        Assert.InRange(minutes, 30, 50);

        var second = RunBot(dir.path);
        Assert.True(second.exitCode == 0, second.Describe());
        var already = AlreadyBought.Matches(second.stdout).Select(m => m.Groups[1].Value).ToList();
        foreach (var id in bought) Assert.True(already.Contains(id), $"{id} was bought in the first run but not found bought in the second.\n" + second.Describe());
        Assert.Empty(Unlocked.Matches(second.stdout));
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
