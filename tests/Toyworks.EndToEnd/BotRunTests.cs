using System.Text.RegularExpressions;

namespace Toyworks.EndToEnd;

/// <summary>
/// The bot plays factory 1 headless from a new save, then a second run on the same folder picks up from the save:
/// whatever the first run bought is reported as already bought, and nothing is bought twice.
/// </summary>
public class BotRunTests
{
    // Five minutes of game time take a few seconds on the fixed clock and cover the opening purchases of factory 1.
    const string GameMinutes = "5";

    static readonly Regex Unlocked = new(@"^\[bot\] \d{2,}:\d{2} unlocked (\S+) \(\d+\)$", RegexOptions.Multiline);
    static readonly Regex AlreadyBought = new(@"^\[bot\] already bought (\S+) \(\d+\)$", RegexOptions.Multiline);

    static AppResult RunBot(string dataDir) =>
        AppProcess.Run(["--headless", "--bot", "--no-ads", "--data-dir", dataDir, "--bot-max-minutes", GameMinutes]);

    static List<string> Ids(Regex pattern, string text) => pattern.Matches(text).Select(m => m.Groups[1].Value).ToList();

    [Fact]
    public void The_bot_buys_the_first_stall_and_more_and_a_second_run_finds_them_bought()
    {
        using var dir = new TempDataDir();

        var first = RunBot(dir.path);
        Assert.True(first.exitCode == 0, first.Describe());
        var bought = Ids(Unlocked, first.stdout);
        Assert.True(bought.Count >= 2, "The bot should buy at least two sites.\n" + first.Describe());
        Assert.Equal("map1_stall_small_1", bought[0]);
        Assert.Empty(Ids(AlreadyBought, first.stdout));
        Assert.Matches(@"(?m)^\[bot\] (done|stopped at the 5-minute cap): ", first.stdout);

        var second = RunBot(dir.path);
        Assert.True(second.exitCode == 0, second.Describe());
        var already = Ids(AlreadyBought, second.stdout);
        foreach (var id in bought) Assert.True(already.Contains(id), $"{id} was bought in the first run but not found bought in the second.\n" + second.Describe());
        foreach (var id in Ids(Unlocked, second.stdout)) Assert.DoesNotContain(id, bought);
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
