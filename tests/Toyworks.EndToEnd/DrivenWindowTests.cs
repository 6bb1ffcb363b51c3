namespace Toyworks.EndToEnd;

/// <summary>
/// The window played from outside, as a player would: keys tapped and the window moved and sized through xdotool, in
/// a virtual X server of its own (1920 × 1080, no window manager) so that no real desktop is touched.
/// </summary>
public class DrivenWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    /// <summary>
    /// Runs the game with <paramref name="gameArgs"/> while <paramref name="driver"/> (shell lines; $win is the game's
    /// window, `geometry NAME` appends "NAME x y width height" to the geometry file) runs beside it. The result is the game's.
    /// </summary>
    static AppResult RunDriven(TempDataDir dir, string[] gameArgs, string driver, out Dictionary<string, (int x, int y, int w, int h)> geometry)
    {
        string? xvfbRun = AppProcess.FindOnPath("xvfb-run");
        Assert.True(xvfbRun != null && AppProcess.FindOnPath("xdotool") != null,
            "These tests need xvfb-run and xdotool: sudo apt-get install xvfb xauth xdotool libgl1-mesa-dri");
        string geometryFile = dir.File("geometry.txt");
        string script = dir.File("drive.sh");
        // The script is started with the dotnet host, the game's dll and the game's options.
        File.WriteAllText(script, $$"""
            dotnet_host=$1; dll=$2; shift 2
            "$dotnet_host" "$dll" "$@" &
            game=$!
            geometry() {
              xwininfo -id "$win" | awk -v n="$1" '/Absolute upper-left X/{x=$4} /Absolute upper-left Y/{y=$4} /Width:/{w=$2} /Height:/{h=$2} END{print n, x, y, w, h}' >> '{{geometryFile}}'
            }
            win=$(xdotool search --sync --name '^Toyworks$' | head -n 1)
            sleep 1
            xdotool windowfocus "$win"
            sleep 0.3
            {{driver}}
            wait "$game"
            """);
        var result = AppProcess.RunScript(xvfbRun!, ["-a", "-s", "-screen 0 1920x1080x24", "sh", script], gameArgs, Timeout);
        geometry = new();
        if (File.Exists(geometryFile))
            foreach (var line in File.ReadAllLines(geometryFile))
            {
                var p = line.Split(' ');
                geometry[p[0]] = (int.Parse(p[1]), int.Parse(p[2]), int.Parse(p[3]), int.Parse(p[4]));
            }
        return result;
    }

    [Fact]
    public void An_Escape_tapped_for_less_than_a_frame_opens_the_settings_whose_quit_button_saves_from_the_keyboard()
    {
        using var dir = new TempDataDir();
        string data = dir.File("data");
        // Press and release of Escape go out back to back, far quicker than a frame. Shift+Tab from no focus lands on
        // the last button of the settings, the quit button; Enter presses it.
        const string driver = """
            sleep 3
            xdotool key --delay 0 Escape
            sleep 1
            xdotool keydown shift
            sleep 0.3
            xdotool key --delay 0 Tab
            sleep 0.3
            xdotool keyup shift
            sleep 0.3
            xdotool key --delay 0 Return
            """;
        var result = RunDriven(dir, ["--data-dir", data, "--no-ads"], driver, out _);

        Assert.True(result.exitCode == 0, result.Describe());
        var doc = SaveFile.ReadGameData(Path.Combine(data, "prefs.json"));
        Assert.NotEqual(doc["user"]!["firstTimeLogIn"]!.GetValue<string>(), doc["user"]!["lastTimeLogOut"]!.GetValue<string>());
    }

    [Fact]
    public void Full_screen_twice_puts_the_window_back_and_a_resize_after_it_draws_the_factory_at_the_new_size()
    {
        using var dir = new TempDataDir();
        string shot = dir.File("shot.png");
        const string driver = """
            geometry before
            xdotool key --delay 0 F11
            sleep 1
            geometry full
            xdotool key --delay 0 F11
            sleep 1
            geometry back
            xdotool windowsize "$win" 900 700
            sleep 1
            """;
        var result = RunDriven(dir, ["--data-dir", dir.File("data"), "--no-ads", "--screenshot", shot, "--frames", "600"], driver, out var geometry);

        Assert.True(result.exitCode == 0, result.Describe());
        Assert.Equal((0, 0, 1920, 1080), geometry["full"]);
        Assert.Equal(geometry["before"], geometry["back"]);
        Assert.Equal(1280, geometry["before"].w);
        var png = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((900, 700), (png.width, png.height));
        WindowRunTests.AssertShowsFactoryAndMoney(png);
    }
}
