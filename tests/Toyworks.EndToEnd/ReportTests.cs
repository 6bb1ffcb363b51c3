/*
 * Runs the bot headless and reads back the purchases.csv and progress.png that --report leaves
 * behind. To show that a seed repeats, two runs start from equal states in separate data folders,
 * either both new or both given a copy of one prepared save, and their CSV texts must match
 * exactly. The remaining test covers options that must be refused with exit code 2 and a message
 * on stderr.
 */
namespace Toyworks.EndToEnd;

/// <summary>
/// The bot's balance report: <c>--report DIR</c> writes the purchases as CSV and the progress plot as a PNG, and a
/// run with the same <c>--seed</c> from the same save writes the same CSV.
/// </summary>
public class ReportTests
{
    /// <summary>
    /// The tests do not create the report folder themselves, so the run has to make it.
    /// </summary>
    static AppResult RunBot(string dataDir, string reportDir, string seed) =>
        AppProcess.Run(["--headless", "--bot", "--bot-max-minutes", "3", "--seed", seed, "--data-dir", dataDir, "--report", reportDir]);

    [Fact]
    public void A_bot_run_writes_its_purchases_and_plot_and_the_same_seed_gives_the_same_csv()
    {
        using var first = new TempDataDir();
        using var second = new TempDataDir();
        string report1 = Path.Combine(first.path, "report");
        string report2 = Path.Combine(second.path, "report");

        var run1 = RunBot(first.path, report1, "7");
        Assert.True(run1.exitCode == 0, run1.Describe());
        var run2 = RunBot(second.path, report2, "7");
        Assert.True(run2.exitCode == 0, run2.Describe());

        string csv = File.ReadAllText(Path.Combine(report1, "purchases.csv"));
        Assert.Equal(csv, File.ReadAllText(Path.Combine(report2, "purchases.csv")));
        var lines = csv.TrimEnd('\n').Split('\n');
        Assert.Equal("game_time_s,factory,kind,item,price,money_before,money_after,income_per_minute", lines[0]);
        // The header and at least two purchases, so the row checks below have something to work
        // on.
        Assert.True(lines.Length >= 3, csv);
        // The first pad of a new save: 50 of the 200 the player starts with.
        var firstBuy = lines[1].Split(',');
        // The column count comes first because the next check reads fields by position.
        Assert.Equal(8, firstBuy.Length);
        Assert.Equal(("Map1", "site", "map1_stall_small_1", "50", "200", "150"), (firstBuy[1], firstBuy[2], firstBuy[3], firstBuy[4], firstBuy[5], firstBuy[6]));
        foreach (var line in lines.Skip(1))
        {
            var f = line.Split(',');
            // Money before must equal money after plus the price; in the first row 200 = 150 + 50.
            Assert.Equal(int.Parse(f[5]), int.Parse(f[6]) + int.Parse(f[4]));
            Assert.True(double.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture) >= 0);
            Assert.True(long.Parse(f[7]) >= 0);
        }

        string png = Path.Combine(report1, "progress.png");
        var bytes = File.ReadAllBytes(png);
        // The size floor catches an almost empty image, and it also guarantees the eight bytes
        // sliced for the signature check. The pixels are not decoded.
        Assert.True(bytes.Length > 20_000, $"{bytes.Length} bytes");
        Assert.Equal(Png.Signature, bytes[..8]);
    }

    [Fact]
    public void Two_seeded_runs_across_a_factory_switch_write_the_same_csv()
    {
        // A save with factory 1 done and the bot saving up for factory 2, made by a bot run stopped there (seed 1, the
        // default of a bot run, finishes factory 1 at 37:21 and buys factory 2 at 39:13).
        using var start = new TempDataDir();
        // 38 minutes lies between the two times given above, after factory 1 is complete and
        // before factory 2 is bought. If a change in balance or in the bot moves those times, this
        // limit has to move with them.
        var made = AppProcess.Run(["--headless", "--bot", "--bot-max-minutes", "38", "--data-dir", start.path]);
        Assert.True(made.exitCode == 0, made.Describe());
        // Confirms that the prepared save really has factory 1 finished before the two compared
        // runs build on it.
        Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map1 complete: ", made.stdout);

        using var first = new TempDataDir();
        using var second = new TempDataDir();
        var csv = new List<string>();
        foreach (var dir in new[] { first, second })
        {
            // Both runs get the same prefs.json. File.Copy throws if the target exists, so the
            // copy must come before the game has saved in that folder.
            File.Copy(start.prefsPath, dir.prefsPath);
            string report = Path.Combine(dir.path, "report");
            var run = AppProcess.Run(["--headless", "--bot", "--bot-max-minutes", "10", "--seed", "7", "--data-dir", dir.path, "--report", report]);
            Assert.True(run.exitCode == 0, run.Describe());
            // Without the journey to Map2 in each run, equal CSVs would say nothing about a
            // factory switch.
            Assert.Matches(@"(?m)^\[bot\] \d{2,}:\d{2} Map1 travels to Map2 through the factory list", run.stdout);
            csv.Add(File.ReadAllText(Path.Combine(report, "purchases.csv")));
        }

        Assert.Equal(csv[0], csv[1]);
        var rows = csv[0].TrimEnd('\n').Split('\n').Skip(1).Select(l => l.Split(',')).ToList();
        // Column 1 is the factory and column 3 the item. Buying factory 2 is booked under Map1,
        // where the bot still is, and the stall in the next check under Map2, so the rows cover
        // both sides of the switch.
        Assert.Contains(rows, r => r[1] == "Map1" && r[3] == "factory_Map2");
        Assert.Contains(rows, r => r[1] == "Map2" && r[3] == "map2_stall_small_1");
    }

    [Fact]
    public void Report_and_seed_options_are_checked()
    {
        using var dir = new TempDataDir();
        // A valid report path, but no --bot, so the refusal can only concern the combination.
        var noBot = AppProcess.Run(["--headless", "--data-dir", dir.path, "--report", Path.Combine(dir.path, "r")]);
        Assert.True(noBot.exitCode == 2, noBot.Describe());
        Assert.Contains("--report only applies with --bot.", noBot.stderr);

        var badSeed = AppProcess.Run(["--headless", "--bot", "--data-dir", dir.path, "--seed", "x"]);
        Assert.True(badSeed.exitCode == 2, badSeed.Describe());
        Assert.Contains("--seed needs a whole number, not 'x'.", badSeed.stderr);

        // A plain file is used as a parent folder in the report path, so the folder "r" cannot be
        // created beneath it.
        File.WriteAllText(Path.Combine(dir.path, "file"), "");
        var blocked = AppProcess.Run(["--headless", "--bot", "--data-dir", dir.path, "--report", Path.Combine(dir.path, "file", "r")]);
        Assert.True(blocked.exitCode == 2, blocked.Describe());
        Assert.Contains("cannot be made", blocked.stderr);
    }
}
