namespace Toyworks.EndToEnd;

/// <summary>A short soak of the real executable: the bot plays on past its purchases and every check holds.</summary>
public class SoakTests
{
    [Fact]
    public void A_short_soak_plays_its_hours_past_the_purchases_and_reports_every_check_passed()
    {
        using var dir = new TempDataDir();
        // 0.15 h = 9 game minutes: past the last purchase of factory 1 (about 5 minutes), so the bot plays on.
        var run = AppProcess.Run(["--headless", "--bot", "--no-ads", "--soak", "0.15", "--data-dir", dir.path]);
        Assert.True(run.exitCode == 0, run.Describe());
        Assert.Matches(@"(?m)^soak: hours=0\.15 items_ok=9/9 pools_max=\d+ errors=0 memory_start=\d+\.\dMB memory_end=\d+\.\dMB$", run.stdout);
        Assert.DoesNotContain("soak failed", run.stdout);
        Assert.DoesNotContain("[bot] done:", run.stdout);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--soak", "1" }, "--soak needs --headless and --bot.")]
    [InlineData(new[] { "--headless", "--bot", "--soak", "0" }, "--soak needs a number of hours above 0, not '0'.")]
    [InlineData(new[] { "--headless", "--bot", "--soak", "1", "--bot-max-minutes", "5" }, "--soak sets the run's length; leave out --bot-max-minutes.")]
    public void The_soak_option_is_checked(string[] args, string message)
    {
        using var dir = new TempDataDir();
        var run = AppProcess.Run([.. args, "--data-dir", dir.path]);
        Assert.True(run.exitCode == 2, run.Describe());
        Assert.Contains(message, run.stderr);
    }
}
