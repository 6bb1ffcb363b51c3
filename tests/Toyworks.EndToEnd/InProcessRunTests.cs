namespace Toyworks.EndToEnd;

/// <summary>The host's real start-up, frame loop and quit, called directly: the same path as the executable, minus the process.</summary>
public class InProcessRunTests
{
    [Fact]
    public void A_headless_run_of_the_host_returns_0_and_saves_a_new_game()
    {
        using var dir = new TempDataDir();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameHost.Run(["--headless", "--frames", "60", "--data-dir", dir.path, "--no-ads"], output, errors);

        Assert.True(code == GameHost.ExitOk, $"exit code {code}\n--- output ---\n{output}\n--- errors ---\n{errors}");
        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(dir.prefsPath));
    }

    // Columns: the options; the fragment of the message on standard error.
    [Theory]
    [InlineData(new[] { "--open-panel", "PopupNothing" }, "no panel is named 'PopupNothing'")]
    [InlineData(new[] { "--open-panel", "popupsetting" }, "Panels: MainScreen, PopupSetting")]
    [InlineData(new[] { "--window", "100x100" }, "--window needs a size WxH")]
    [InlineData(new[] { "--window", "1920*1080" }, "--window needs a size WxH")]
    public void A_wrong_panel_name_or_window_size_is_a_wrong_command_line(string[] args, string message)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameHost.Run(["--headless", .. args], output, errors);

        Assert.Equal(GameHost.ExitUsage, code);
        Assert.Contains(message, errors.ToString());
    }

    [Fact]
    public void A_headless_run_with_a_panel_to_open_runs_and_saves()
    {
        using var dir = new TempDataDir();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameHost.Run(["--headless", "--frames", "30", "--data-dir", dir.path, "--no-ads", "--dev", "--open-panel", "PopupSelectFactory"], output, errors);

        Assert.True(code == GameHost.ExitOk, $"exit code {code}\n--- errors ---\n{errors}");
        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(dir.prefsPath));
    }
}
