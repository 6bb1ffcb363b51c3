namespace Toyworks.EndToEnd;

/// <summary>The executable as a player starts it, without a window: exit codes and what it leaves on disk.</summary>
public class HeadlessRunTests
{
    static string[] HeadlessArgs(string dataDir) => ["--headless", "--frames", "120", "--data-dir", dataDir, "--no-ads"];

    static void RunOk(string dataDir)
    {
        var result = AppProcess.Run(HeadlessArgs(dataDir));
        Assert.True(result.exitCode == 0, result.Describe());
    }

    [Fact]
    public void A_first_run_saves_a_new_game_and_keeps_the_previous_file_as_a_backup()
    {
        using var dir = new TempDataDir();

        RunOk(dir.path);

        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(dir.prefsPath));
        // A first start saves twice (the new document, then once more during start-up), so the backup exists already.
        Assert.True(File.Exists(dir.File("prefs.json.bak")), "prefs.json.bak is missing after a first run.");
    }

    [Fact]
    public void A_second_run_continues_the_saved_game()
    {
        using var dir = new TempDataDir();
        RunOk(dir.path);

        // A money figure no new game has, so a second run that started over instead of loading cannot pass.
        var prefs = SaveFile.ReadPrefs(dir.prefsPath);
        var doc = SaveFile.ParseGameData(prefs, dir.prefsPath);
        string firstLogIn = doc["user"]!["firstTimeLogIn"]!.GetValue<string>();
        doc["user"]!["money"] = 4321;
        prefs["GameData"] = doc.ToJsonString();
        File.WriteAllText(dir.prefsPath, prefs.ToJsonString());

        RunOk(dir.path);

        var after = SaveFile.ReadGameData(dir.prefsPath);
        Assert.Equal(4321, after["user"]!["money"]!.GetValue<int>());
        Assert.Equal(firstLogIn, after["user"]!["firstTimeLogIn"]!.GetValue<string>());
    }

    [Fact]
    public void A_prefs_file_that_is_not_JSON_is_kept_aside_byte_for_byte_and_a_new_game_starts()
    {
        using var dir = new TempDataDir();
        // A write cut off mid-way, ending in bytes that are not even UTF-8, so any re-encoding would show.
        byte[] broken = [.. Encoding.UTF8.GetBytes("{\"GameData\": \"{\\\"setting\\\":{\\\"hap"), 0xFF, 0xFE, 0x00, 0x7B];
        File.WriteAllBytes(dir.prefsPath, broken);

        RunOk(dir.path);

        var aside = Directory.GetFiles(dir.path, "prefs.json.corrupt-*");
        Assert.True(aside.Length == 1, $"Expected one prefs.json.corrupt-* file, found: {string.Join(", ", Directory.GetFiles(dir.path).Select(Path.GetFileName))}");
        Assert.Equal(broken, File.ReadAllBytes(aside[0]));
        SaveFile.AssertFreshDocument(SaveFile.ReadGameData(dir.prefsPath));
    }

    [Fact]
    public void A_GameData_text_that_is_not_a_saved_game_is_kept_under_its_own_key_and_a_new_game_starts()
    {
        using var dir = new TempDataDir();
        const string unreadable = "{\"user\":{\"money\":\"lots\"}}";
        File.WriteAllText(dir.prefsPath, new JsonObject { ["GameData"] = unreadable }.ToJsonString());

        RunOk(dir.path);

        var prefs = SaveFile.ReadPrefs(dir.prefsPath);
        var kept = prefs.Where(p => p.Key.StartsWith("GameData.unreadable-", StringComparison.Ordinal)).ToList();
        Assert.True(kept.Count == 1, $"Expected one GameData.unreadable-* key in prefs.json:\n{prefs.ToJsonString()}");
        Assert.Equal(unreadable, kept[0].Value!.GetValue<string>());
        SaveFile.AssertFreshDocument(SaveFile.ParseGameData(prefs, dir.prefsPath));
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--bogus")]
    [InlineData("--data-dir", "")]
    [InlineData("--open-ad", "banner")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--fps-cap", "fast")]
    [InlineData("--msaa", "8x")]
    public void A_wrong_option_exits_2_with_the_usage_text_on_stderr(params string[] wrong)
    {
        using var dir = new TempDataDir();
        // The data folder is given too, so a parser that wrongly accepted the line could not touch a real save.
        var result = AppProcess.Run([.. HeadlessArgs(dir.path), .. wrong]);

        Assert.True(result.exitCode == 2, result.Describe());
        Assert.Contains(CommandLine.Usage.ReplaceLineEndings("\n"), result.stderr.ReplaceLineEndings("\n"));
        Assert.False(File.Exists(dir.prefsPath), "A rejected command line still started the game and saved.");
    }
}
