/*
 * Calls GameHost.Run inside the test process with string writers for its output and errors, so a
 * wrong exit code can be shown together with both texts. Each run gets a data folder of its own
 * and a fixed number of frames.
 */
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

        // Checked before the save is read, so a failed run shows its own messages instead of a
        // missing file.
        Assert.True(code == GameHost.ExitOk, $"exit code {code}\n--- output ---\n{output}\n--- errors ---\n{errors}");
        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(dir.prefsPath));
    }

    [Fact]
    public void A_run_that_opens_a_panel_once_the_factory_is_loaded_ends_normally()
    {
        using var dir = new TempDataDir();
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = GameHost.Run(["--headless", "--frames", "30", "--data-dir", dir.path, "--no-ads", "--open-panel", "PopupShop"], output, errors);

        Assert.True(code == GameHost.ExitOk, $"exit code {code}\n--- output ---\n{output}\n--- errors ---\n{errors}");
    }
}
