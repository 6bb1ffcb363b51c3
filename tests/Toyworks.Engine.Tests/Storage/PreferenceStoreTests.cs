/*
 * Exercises PreferenceStore on real files: round trips, the rotation of prefs.json into .bak,
 * recovery from damaged files, and refused writes. Tests prepare files in a temporary folder, open
 * a store on it, then check values, file contents and the captured log. The fixed clock determines
 * the stamp in the names of files set aside, which is why those names can be spelled out. The
 * second class checks the default data folder for each system.
 */
using Toyworks.Engine.Core;
using Toyworks.Engine.Storage;

namespace Toyworks.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances out of each other's folders. The folder is not created
    /// here, so tests that plant a file create it first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "toyworks-prefs-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink _sink = new();
    /// <summary>
    /// This moment gives the 20240506-070809 suffix that the tests expect on files set aside.
    /// </summary>
    readonly FakeClock _clock = new(new DateTimeOffset(2024, 5, 6, 7, 8, 9, TimeSpan.Zero));

    public void Dispose()
    {
        // A test that never saves may leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Loads from disk on each call, so a second call acts as a restart and sees only what was
    /// saved.
    /// </summary>
    PreferenceStore Open() => PreferenceStore.Open(_dir, new EngineLog(_sink), _clock);

    string PrefsPath => Path.Combine(_dir, "prefs.json");

    [Fact]
    public void Values_survive_a_save_and_a_reopen()
    {
        var store = Open();
        store.SetString("GameData", "{\"user\":{\"money\":12}}");
        store.SetInt("revenueAd_inter", 3);
        store.SetFloat("volume", 0.75f);
        // A whole number is the hard case: the saved text must still mark it as a float, since a
        // plain 4 in the file reads back as an int.
        store.SetFloat("whole", 2f);
        store.SetString("名前", "玩具");
        Assert.True(store.Save());

        var reopened = Open();

        Assert.Equal("{\"user\":{\"money\":12}}", reopened.GetString("GameData"));
        Assert.Equal(3, reopened.GetInt("revenueAd_inter"));
        Assert.Equal(0.75f, reopened.GetFloat("volume"));
        Assert.Equal(2f, reopened.GetFloat("whole"));
        Assert.Equal(0, reopened.GetInt("whole")); // a float stays a float
        Assert.Equal("玩具", reopened.GetString("名前"));
        Assert.Equal(store.ToJson(), reopened.ToJson());
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        var store = Open();
        store.SetString("name", "x");

        // The key exists but holds a string, so the passed default comes back with no conversion
        // and no exception.
        Assert.Equal(5, store.GetInt("name", 5));
        Assert.Equal("d", store.GetString("absent", "d"));
        Assert.True(store.HasKey("name"));
        Assert.True(store.DeleteKey("name"));
        Assert.False(store.HasKey("name"));
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_the_backup_and_leaves_no_temp_file()
    {
        var store = Open();
        store.SetInt("money", 1);
        store.Save();
        // Kept as text, because the backup must match the first save character for character and
        // not just in its values.
        string firstText = File.ReadAllText(PrefsPath);

        store.SetInt("money", 2);
        store.Save();

        Assert.Equal(firstText, File.ReadAllText(PrefsPath + ".bak"));
        Assert.Equal(2, Open().GetInt("money"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    // damaged contents of prefs.json
    public static TheoryData<string> Damaged => new() { "", "{\"money\": 1", "[1, 2]", "garbage" };

    /// <summary>
    /// [1, 2] is well-formed JSON, yet it counts as damaged because its root is not an object.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_untouched_and_the_backup_is_loaded(string damaged)
    {
        var store = Open();
        store.SetInt("money", 1);
        store.Save();
        store.SetInt("money", 2);
        store.Save(); // .bak now holds money = 1
        File.WriteAllText(PrefsPath, damaged);

        var reopened = Open();

        Assert.Equal(1, reopened.GetInt("money"));
        string aside = Path.Combine(_dir, "prefs.json.corrupt-20240506-070809");
        Assert.Equal(damaged, File.ReadAllText(aside));
        // Loading moves the damaged file away and writes nothing in its place; prefs.json returns
        // only with the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.Single(_sink.lines);
        Assert.Contains("prefs.json.corrupt-20240506-070809", _sink.lines[0].message);

        reopened.Save();
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal(1, Open().GetInt("money"));
    }

    [Fact]
    public void A_damaged_file_without_a_sound_backup_starts_empty_and_a_second_one_gets_its_own_name()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "first");
        Assert.Equal(0, Open().Count);
        File.WriteAllText(PrefsPath, "second");
        // The clock has not moved, so both files would get the same stamped name; the -1 suffix
        // keeps the second from replacing the first.
        Open();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-20240506-070809"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".corrupt-20240506-070809-1"));
    }

    [Fact]
    public void A_damaged_file_beside_a_damaged_backup_keeps_both_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "first");
        File.WriteAllText(PrefsPath + ".bak", "{\"half\":");

        var store = Open();
        store.SetInt("money", 3);
        store.Save();
        store.Save(); // a second save rotates prefs.json into .bak: the damaged backup must not be what it replaces

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".corrupt-20240506-070809"));
        Assert.Equal("{\"half\":", File.ReadAllText(PrefsPath + ".bak.corrupt-20240506-070809"));
        // Two files were set aside, but the recovery is reported in a single line.
        Assert.Single(_sink.lines);
    }

    [Fact]
    public void A_file_larger_than_the_limit_is_not_read_and_is_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath + ".bak", "{\"money\": 4}");
        // SetLength makes the file one byte too long without writing any content.
        using (var big = File.Create(PrefsPath)) big.SetLength(PreferenceStore.MaxFileBytes + 1);

        Assert.Equal(4, Open().GetInt("money"));
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(PrefsPath + ".corrupt-20240506-070809").Length);
        Assert.Contains("larger than 16 MiB", _sink.lines[0].message);
    }

    [Fact]
    public void A_pipe_in_place_of_the_file_is_left_alone_and_never_becomes_the_backup()
    {
        Directory.CreateDirectory(_dir);
        const string backup = "{\"money\": 4}";
        File.WriteAllText(PrefsPath + ".bak", backup);
        // The mode is octal 600, read and write for the owner, and mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(PrefsPath, 0b110_000_000));

        var store = Open(); // would block forever if the pipe were opened
        Assert.Equal(4, store.GetInt("money"));
        Assert.True(store.Save());

        // Save normally turns what stands at prefs.json into the backup. Doing that with the pipe
        // would have lost the text planted here.
        Assert.Equal(backup, File.ReadAllText(PrefsPath + ".bak"));
        Assert.Equal(4, Open().GetInt("money"));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_refused_write_is_reported_once_and_flagged_until_a_write_succeeds()
    {
        var store = Open();
        store.SetInt("money", 1);
        // Even root cannot write a file where a folder stands.
        Directory.CreateDirectory(PrefsPath + ".tmp");

        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.False(store.Save());

        Assert.True(store.lastWriteFailed);
        Assert.NotNull(store.lastWriteError);
        // Three failed saves leave one line, so a lasting failure does not fill the log.
        var error = Assert.Single(_sink.lines);
        Assert.Equal(LogLevel.Error, error.level);
        Assert.Contains("Progress is not being saved", error.message);
        Assert.Contains(PrefsPath, error.message);

        // With the folder gone the temporary file can be written again, and that success clears
        // the flag.
        Directory.Delete(PrefsPath + ".tmp");
        Assert.True(store.Save());
        Assert.False(store.lastWriteFailed);
        Assert.Equal(1, Open().GetInt("money"));
    }

    /// <summary>
    /// Binds to libc, so the pipe test needs a Unix system.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The store must carry along entries that are neither strings nor numbers, or a load and save
    /// would drop them from the file.
    /// </summary>
    [Fact]
    public void Values_of_other_json_kinds_are_kept_as_written()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsPath, "{\"flag\": true, \"list\": [1, 2], \"n\": 4}");

        var store = Open();
        store.Save();
        var text = File.ReadAllText(PrefsPath);

        Assert.Contains("\"flag\": true", text);
        Assert.Contains("[1, 2]", text);
        Assert.Equal(4, Open().GetInt("n"));
    }
}

public sealed class DataPathsTests
{
    // host, XDG_DATA_HOME, APPDATA, expected folder
    public static TheoryData<string, string?, string?, string> Cases => new()
    {
        { "Unix", "/data/xdg", null, "/data/xdg/Toyworks" },
        { "Unix", null, null, "/home/ada/.local/share/Toyworks" },
        { "Unix", "relative/dir", null, "/home/ada/.local/share/Toyworks" },
        { "MacOS", null, null, "/home/ada/Library/Application Support/Toyworks" },
        { "Windows", null, "/roaming", "/roaming/Toyworks" },
    };

    /// <summary>
    /// The relative XDG_DATA_HOME is ignored as if unset, so the third case falls back to the
    /// folder under home.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_default_data_folder_follows_the_conventions_of_each_system(string host, string? xdg, string? appData, string expected)
    {
        var os = Enum.Parse<DataPaths.HostOs>(host);
        // Handing in the system, the variable lookup and the home folder lets one machine check
        // the rules of all three systems.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : name == "APPDATA" ? appData : null;

        Assert.Equal(expected, DataPaths.DefaultDataDir(os, Env, "/home/ada"));
    }
}
