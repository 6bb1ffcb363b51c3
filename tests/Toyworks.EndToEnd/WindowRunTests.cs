namespace Toyworks.EndToEnd;

/// <summary>The real window: it opens, draws the first factory with its interface, and says so clearly when it cannot.</summary>
public class WindowRunTests
{
    const int Width = 1280, Height = 720;

    /// <summary>Software rendering on a busy machine is slow; 600 frames can take minutes there.</summary>
    static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(240);

    [Fact]
    public void The_window_draws_the_first_factory_and_the_money_label_into_the_screenshot()
    {
        using var dir = new TempDataDir();
        string shot = dir.File("shot.png");

        // The default frame, with ads on: the frames count from the loaded factory, so however long the loading
        // screen waited for an app-open advertisement, the picture shows the factory.
        var result = AppProcess.Run(
            ["--screenshot", shot, "--data-dir", dir.File("data")],
            wrapper: DisplayWrapper(), timeout: WindowTimeout);

        Assert.True(result.exitCode == 0, result.Describe());
        Assert.True(File.Exists(shot), $"No screenshot at {shot}.\n{result.Describe()}");
        byte[] file = File.ReadAllBytes(shot);
        Assert.True(file.AsSpan().StartsWith(Png.Signature), "The screenshot does not start with the PNG signature.");
        var png = Png.Decode(file);
        Assert.Equal((Width, Height), (png.width, png.height));

        try
        {
            AssertShowsFactoryAndMoney(png);
        }
        catch (Xunit.Sdk.XunitException e)
        {
            // The picture is the only way to see what went wrong; keep it out of the folder that is about to go.
            string kept = Path.Combine(AppProcess.OutputDir, "window-run-failed.png");
            File.Copy(shot, kept, overwrite: true);
            throw new Xunit.Sdk.XunitException($"{e.Message}\nThe screenshot is kept as {kept}.");
        }
    }

    [Fact]
    public void A_rewarded_advertisement_asked_for_with_open_ad_covers_the_window_with_its_card()
    {
        using var dir = new TempDataDir();
        string shot = dir.File("ad.png");

        // Twenty seconds in: time for the simulated network to fill the rewarded advertisement even after a few
        // empty loads (each tried again after 2, 4, 6 … s; the network fills 85 % of loads), and the card stays on
        // screen once shown, since nobody closes it in a screenshot run.
        var result = AppProcess.Run(
            ["--screenshot", shot, "--frames", "1200", "--open-ad", "rewarded", "--data-dir", dir.File("data")],
            wrapper: DisplayWrapper(), timeout: WindowTimeout);

        Assert.True(result.exitCode == 0, result.Describe());
        var png = Png.Decode(File.ReadAllBytes(shot));
        // The rewarded card's purple; nothing in a factory comes near it.
        var card = ((byte)138, (byte)88, (byte)214);
        long cardPixels = 0;
        for (int y = 0; y < png.height; y++)
        for (int x = 0; x < png.width; x++)
            if (Near(png[x, y], card, 12)) cardPixels++;
        double share = (double)cardPixels / (png.width * png.height);
        if (share < 0.2) File.Copy(shot, Path.Combine(AppProcess.OutputDir, "window-ad-failed.png"), overwrite: true);
        Assert.True(share >= 0.2, $"Only {share:P0} of the screenshot is the rewarded card's colour.\n{result.Describe()}");
    }

    /// <summary>
    /// Uncapped and with multisampling forced on (the default turns it off on a machine without a GPU, as CI is),
    /// the window still draws the factory: both framebuffer set-ups and the frame-rate override reach the screen.
    /// </summary>
    [Fact]
    public void Uncapped_with_multisampling_on_the_window_draws_the_factory_too()
    {
        using var dir = new TempDataDir();
        string shot = dir.File("shot.png");
        var result = AppProcess.Run(
            ["--screenshot", shot, "--frames", "30", "--fps-cap", "0", "--msaa", "on", "--data-dir", dir.File("data"), "--no-ads"],
            wrapper: DisplayWrapper(), timeout: WindowTimeout);

        Assert.True(result.exitCode == 0, result.Describe());
        AssertShowsFactoryAndMoney(Png.Decode(File.ReadAllBytes(shot)));
    }

    internal static void AssertShowsFactoryAndMoney(Png png)
    {
        var first = png[0, 0];
        bool varied = false;
        for (int y = 0; y < png.height && !varied; y++)
        for (int x = 0; x < png.width && !varied; x++)
            varied = png[x, y] != first;
        Assert.True(varied, $"Every pixel of the screenshot is {first}: nothing was drawn.");

        // The flat light shades the floor a little (it comes out slightly bluer), and the checker's second tone
        // sits close by; a blank, clear-coloured or wall-filled picture is far from both.
        var floor = FloorColorOfFirstFactory();
        const int tolerance = 20;
        long floorPixels = 0;
        for (int y = 0; y < png.height; y++)
        for (int x = 0; x < png.width; x++)
            if (Near(png[x, y], floor, tolerance)) floorPixels++;
        double floorShare = (double)floorPixels / (png.width * png.height);
        Assert.True(floorShare >= 0.25, $"Only {floorShare:P0} of the screenshot is near the floor colour {floor} of map1.json.");

        // The money label is white text in the top-left panel. Nothing else there is that light: the lit floor
        // stays below 230 in blue, the coin is yellow and the panel dark.
        int lightText = 0;
        for (int y = 0; y < png.height / 5; y++)
        for (int x = 0; x < png.width * 35 / 100; x++)
        {
            var (r, g, b) = png[x, y];
            if (Math.Min(r, Math.Min(g, b)) >= 230 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) <= 16) lightText++;
        }
        Assert.True(lightText >= 20, $"Only {lightText} light text pixels in the top-left corner: the money label is missing.");
    }

    [Fact]
    public void Without_a_display_the_window_run_exits_3_saying_no_window_can_be_opened()
    {
        using var dir = new TempDataDir();

        var result = AppProcess.Run(["--frames", "1", "--data-dir", dir.path, "--no-ads"], removeEnv: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(result.exitCode == 3, result.Describe());
        Assert.Contains("no window can be opened", result.stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_DISPLAY_that_names_no_X_server_exits_3_saying_no_window_can_be_opened()
    {
        using var dir = new TempDataDir();
        int free = 250;
        while (File.Exists($"/tmp/.X11-unix/X{free}")) free++;

        var result = AppProcess.Run(["--frames", "1", "--data-dir", dir.path, "--no-ads"],
            removeEnv: ["WAYLAND_DISPLAY"], setEnv: new Dictionary<string, string> { ["DISPLAY"] = $":{free}" });

        Assert.True(result.exitCode == 3, result.Describe());
        Assert.Contains("no window can be opened", result.stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Contains($"':{free}'", result.stderr);
    }

    // Columns: the screenshot path (under the test's folder, which holds a plain file "file"), and what the message says.
    [Theory]
    [InlineData("", "is a folder")]
    [InlineData("sub/", "is a folder")]
    [InlineData("file/shot.png", "cannot be written")]
    public void A_screenshot_path_that_cannot_be_written_is_refused_before_the_game_starts(string relative, string message)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("file"), "not a folder");
        Directory.CreateDirectory(dir.File("sub"));
        string data = dir.File("data");

        // No display: the path is checked before the window would be opened.
        var result = AppProcess.Run(["--screenshot", dir.path + "/" + relative, "--data-dir", data, "--no-ads"],
            removeEnv: ["DISPLAY", "WAYLAND_DISPLAY"]);

        Assert.True(result.exitCode == 2, result.Describe());
        Assert.Contains(message, result.stderr);
        Assert.False(File.Exists(Path.Combine(data, "prefs.json")), "A refused screenshot path still started the game.");
    }

    [Fact]
    public void A_screenshot_the_window_library_cannot_write_exits_5_and_says_so()
    {
        using var dir = new TempDataDir();
        // The file can be created, so the check before the run passes, but no picture format has this extension.
        string shot = dir.File("shot.unknown");

        var result = AppProcess.Run(["--frames", "1", "--screenshot", shot, "--data-dir", dir.File("data"), "--no-ads"],
            wrapper: DisplayWrapper(), timeout: WindowTimeout);

        Assert.True(result.exitCode == 5, result.Describe());
        Assert.Contains("The screenshot could not be saved to", result.stderr);
        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(Path.Combine(dir.File("data"), "prefs.json")));
    }

    /// <summary>Nothing when a display is there; otherwise a virtual X server of the window's size.</summary>
    internal static string[]? DisplayWrapper()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string? xvfbRun = AppProcess.FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null,
            "No DISPLAY and no xvfb-run on PATH, so the window cannot be tested. "
            + "Install the virtual X server: sudo apt-get install xvfb xauth libgl1-mesa-dri");
        return [xvfbRun, "-a", "-s", $"-screen 0 {Width}x{Height}x24"];
    }

    static (byte r, byte g, byte b) FloorColorOfFirstFactory()
    {
        string path = Path.Combine(AppProcess.OutputDir, "content", "factories", "map1.json");
        string hex = JsonNode.Parse(File.ReadAllText(path))!["floorColor"]!.GetValue<string>().TrimStart('#');
        return (Convert.ToByte(hex[..2], 16), Convert.ToByte(hex[2..4], 16), Convert.ToByte(hex[4..6], 16));
    }

    static bool Near((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, int tolerance) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}
