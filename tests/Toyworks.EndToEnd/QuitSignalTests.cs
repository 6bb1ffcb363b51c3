using System.Text.RegularExpressions;

namespace Toyworks.EndToEnd;

/// <summary>
/// A logout, a shutdown, a closed terminal or Ctrl+C ends the game through its normal quit, which saves: the bot earns
/// and buys for a while, a signal arrives, and the save holds exactly what the bot had when it stopped.
/// </summary>
public class QuitSignalTests
{
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    static readonly Regex FirstStallBought = new(@"(?m)^\[bot\] \d{2,}:\d{2} Map1 unlocked map1_stall_small_1 ");
    static readonly Regex StoppedFromOutside = new(@"(?m)^\[bot\] stopped from outside: .*, money (\d+)");

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    [InlineData(SIGINT)]
    public void A_headless_run_ended_by_a_signal_exits_0_and_saves_what_was_earned(int signal) => RunAndSignal(signal, window: false);

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    public void A_window_run_ended_by_a_signal_exits_0_and_saves_what_was_earned(int signal) => RunAndSignal(signal, window: true);

    static void RunAndSignal(int signal, bool window)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                RunAndSignalOnce(signal, window);
                return;
            }
            catch (Exception e) when (window && attempt < 3 && e.Message.Contains(AppProcess.DisplayRefused))
            {
                // The virtual X server refused the window before the game started (see AppProcess.DisplayRefused).
            }
        }
    }

    static void RunAndSignalOnce(int signal, bool window)
    {
        using var dir = new TempDataDir();
        List<string> args = ["--bot", "--no-ads", "--data-dir", dir.path];
        if (!window) args.Add("--headless");
        using var app = RunningApp.Start(args, dir.path, window ? WindowRunTests.DisplayWrapper() : null);

        app.WaitForOutput(FirstStallBought, Timeout);
        app.Signal(signal);
        var result = app.WaitForExit(Timeout);

        Assert.True(result.exitCode == 0, result.Describe());
        var stopped = StoppedFromOutside.Match(result.stdout);
        Assert.True(stopped.Success, "The bot's last line is missing, so the run did not end through the normal quit.\n" + result.Describe());
        var doc = SaveFile.ReadGameData(dir.prefsPath);
        Assert.Equal(int.Parse(stopped.Groups[1].Value), doc["user"]!["money"]!.GetValue<int>());
        Assert.True(doc["gameplay"]!["accessibleUnlockedMap"]!["map1_stall_small_1"]!.GetValue<bool>(),
            "The stall bought before the signal is not in the save.\n" + result.Describe());
    }
}
