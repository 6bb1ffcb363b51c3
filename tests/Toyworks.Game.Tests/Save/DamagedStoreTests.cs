/*
 * Starts the game on a preference file damaged in a named way and checks three things: what was
 * loaded, what was saved back, and where the damaged original went. Damage to the file as a whole
 * is expected to bring in the backup if there is one and to move the file aside; damage inside the
 * saved game is expected to cost only the bad fields and to keep the old value under a separate
 * key. The last test makes saving itself fail and follows the notice on the play screen. Each test
 * object works in a temporary folder of its own.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Toyworks.Engine.Storage;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.UI;
using Toyworks.Engine.UI;

namespace Toyworks.Game.Tests.Save;

/// <summary>
/// Damaged, crafted and odd preference files met at start-up: the game starts, loads what can be loaded, and the
/// damaged original is still there afterwards, beside the file or under a key of its own.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // pipes, links to devices and file modes
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases apart, since xUnit makes a new object, and so a new folder, for
    /// each one.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "toyworks-damaged-" + Guid.NewGuid().ToString("N"));

    string Prefs => Path.Combine(_dir, PreferenceStore.FileName);

    public DamagedStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        foreach (var file in Directory.GetFiles(_dir)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The stored text of a game with 5,000 money, written by this build.</summary>
    static string SoundDocument()
    {
        // 5000 differs from the 200 a new game starts with, so the amount loaded tells whether the
        // document was read or the defaults were used.
        var data = new GameData(GameWorld.StartTime);
        data.user.money = 5000;
        return SaveJson.Serialize(data);
    }

    /// <summary>
    /// Puts the argument in as raw JSON, so a case can store an object or a number where a text
    /// belongs.
    /// </summary>
    static string PrefsWith(string gameDataJson) => "{\"GameData\":" + gameDataJson + "}";

    /// <summary>
    /// The normal form: the saved game is itself JSON, stored as a quoted text, so its quotes and
    /// backslashes are escaped a second time.
    /// </summary>
    static string PrefsWithText(string document) => PrefsWith(JsonSerializer.Serialize(document));

    void WriteSoundBackup() => File.WriteAllText(Prefs + ".bak", PrefsWithText(SoundDocument()));

    // case | money once started | where the damaged original is kept: a file beside prefs.json, a key in it, or nowhere (nothing was damaged)
    public static TheoryData<string, int, string> Cases => new()
    {
        { "invalid UTF-8 in a text", 5000, "file" },
        { "lone surrogate in a key", 5000, "file" },
        { "lone surrogate in a value", 5000, "file" },
        { "lone surrogate in the GameData text", 200, "file" },
        { "lone surrogate inside the saved game", 5000, "key" },
        { "unreadable file", 5000, "file" },
        { "pipe", 5000, "none" },
        { "link to /dev/zero", 5000, "file" },
        { "GameData as an object", 5000, "none" },
        { "GameData as a number", 200, "key" },
        { "whole number written as 1.0", 5000, "none" },
        { "wrong-typed field", 5000, "key" },
        { "integer beyond 32 bits", 5000, "key" },
        { "negative money", 0, "key" },
        { "volume 1e39", 5000, "key" },
        { "levels out of range", 5000, "key" },
        { "missing prefs.json beside a sound backup", 5000, "none" },
    };

    /// <summary>
    /// Each case fills either damagedBytes, the whole file, or damagedGameData, only the value
    /// inside a sound file. The checks at the end compare what was kept with the one that was
    /// filled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_store_starts_the_game_with_what_can_be_read_and_loses_nothing(string damage, int money, string keptAs)
    {
        string sound = SoundDocument();
        byte[]? damagedBytes = null;
        string? damagedGameData = null; // the value under "GameData" as JSON text, when the file itself is sound
        switch (damage)
        {
            case "invalid UTF-8 in a text":
                // JSON text escapes control characters, so the raw byte 1 put in here is easy to
                // find in the encoded file. It is then replaced by 0xFF, a byte that valid UTF-8
                // never contains.
                damagedBytes = Encoding.UTF8.GetBytes(PrefsWithText(sound).Replace("Player", "Pl\u0001ayer"));
                damagedBytes[Array.IndexOf(damagedBytes, (byte)1)] = 0xFF;
                WriteSoundBackup();
                break;
            case "lone surrogate in a key":
                // Cutting off the opening brace lets another member be set in front. The escape is
                // plain ASCII in the file and fails only when it is turned into text.
                damagedBytes = Encoding.UTF8.GetBytes("{\"\\ud800\":1," + PrefsWithText(sound)[1..]);
                WriteSoundBackup();
                break;
            case "lone surrogate in a value":
                damagedBytes = Encoding.UTF8.GetBytes("{\"other\":\"\\ud800\"," + PrefsWithText(sound)[1..]);
                WriteSoundBackup();
                break;
            // No backup is written here, so the game falls back to its starting 200 although the
            // damaged text names 5000.
            case "lone surrogate in the GameData text":
                // the escape is in the stored text itself: the file has no text to give for "GameData"
                damagedBytes = Encoding.UTF8.GetBytes(PrefsWith("\"{\\\"user\\\":{\\\"money\\\":5000,\\\"name\\\":\\\"\\ud800\\\"}}\""));
                break;
            case "lone surrogate inside the saved game":
                // Serializing after the replacement escapes the backslash again: the file and its
                // text are sound, and only the name inside the saved game cannot be read.
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"name\":\"Player\"", "\"name\":\"\\ud800\""));
                break;
            case "unreadable file":
                // The file says 4000 and the backup 5000, so loading 5000 proves that the backup
                // was used.
                damagedBytes = Encoding.UTF8.GetBytes(PrefsWithText(sound.Replace("5000", "4000")));
                WriteSoundBackup();
                File.WriteAllBytes(Prefs, damagedBytes);
                // The mode is taken away only after the bytes are written. The shared write below
                // skips this case because the file already exists.
                File.SetUnixFileMode(Prefs, UnixFileMode.None);
                if (CanRead(Prefs)) return; // as root every file is readable: nothing to show here
                break;
            case "pipe":
                // The mode is octal 600, read and write for the owner. Nothing ever writes to this
                // pipe, so a start that simply opened it for reading would hang.
                Assert.Equal(0, mkfifo(Prefs, 0b110_000_000));
                WriteSoundBackup();
                break;
            case "link to /dev/zero":
                // The device gives zero bytes without end, so reading to the end of the file would
                // never finish.
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                WriteSoundBackup();
                break;
            case "GameData as an object":
                // The document stands here as an object instead of a quoted text. It is read in
                // full, so nothing counts as damaged and nothing is kept aside.
                damagedGameData = sound;
                break;
            case "GameData as a number":
                // A bare number is valid JSON but no saved game: the result is the default 200,
                // not 5000.
                damagedGameData = "5000";
                break;
            case "whole number written as 1.0":
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"highPerformance\":1", "\"highPerformance\":1.0"));
                break;
            case "wrong-typed field":
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"highPerformance\":1", "\"highPerformance\":\"high\""));
                break;
            case "integer beyond 32 bits":
                // 5,000,000,000 is above the largest 32-bit integer, 2,147,483,647.
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"sessionPlayed\":0", "\"sessionPlayed\":5000000000"));
                break;
            case "negative money":
                // A negative amount is raised to 0, the nearest allowed value, and not reset to
                // the default 200.
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"money\":5000", "\"money\":-5"));
                break;
            case "volume 1e39":
                // The largest float is about 3.4e38, so this number has no finite value as one;
                // the volume is expected at its default 1.
                damagedGameData = JsonSerializer.Serialize(sound.Replace("\"soundVolume\":1.0", "\"soundVolume\":1e39"));
                break;
            case "levels out of range":
                // Levels are brought into range: 0 and -1 become 1, and 999 becomes the top level
                // of the price table.
                damagedGameData = JsonSerializer.Serialize(sound
                    .Replace("\"playerHandSizeLevel\":1", "\"playerHandSizeLevel\":0")
                    .Replace("\"playerSpeedLevel\":1", "\"playerSpeedLevel\":-1")
                    .Replace("\"productPriceLevel\":1", "\"productPriceLevel\":999"));
                break;
            case "missing prefs.json beside a sound backup":
                WriteSoundBackup();
                break;
        }
        if (damagedBytes != null && !File.Exists(Prefs)) File.WriteAllBytes(Prefs, damagedBytes);
        if (damagedGameData != null) File.WriteAllText(Prefs, PrefsWith(damagedGameData));

        GameData loaded;
        // The game is disposed at the end of this block, before its files are examined.
        using (var game = GameWorld.StartLoaded(_dir))
        {
            loaded = game.Gm.data;
            Assert.Equal(money, loaded.user.money);
            Assert.Equal(1f, loaded.setting.soundVolume);
            Assert.Equal(1, loaded.gameplay.playerHandSizeLevel);
            Assert.Equal(1, loaded.gameplay.playerSpeedLevel);
            int topPriceLevel = SaveRanges.MaxLevel(ConfigManager.Instance!.gameCfg.playerConfig.productPriceMap);
            Assert.Equal(damage == "levels out of range" ? topPriceLevel : 1, loaded.gameplay.productPriceLevel);
            Assert.Equal(1, loaded.setting.highPerformance);
        }

        // What the game saved is a plain file holding what it loaded (a pipe or a device would show no length).
        Assert.Null(new FileInfo(Prefs).LinkTarget);
        Assert.True(new FileInfo(Prefs).Length > 0);
        using var saved = JsonDocument.Parse(File.ReadAllBytes(Prefs));
        // The saved document must hold the same money as the running game, so the next start does
        // not meet the damage again.
        Assert.Equal(money, SaveJson.Deserialize(saved.RootElement.GetProperty("GameData").GetString()!, GameWorld.StartTime).user.money);

        string[] asideFiles = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*");
        var asideKeys = saved.RootElement.EnumerateObject().Where(p => p.Name.StartsWith(Database.CorruptKeyPrefix, StringComparison.Ordinal)).ToList();
        switch (keptAs)
        {
            case "file":
                string aside = Assert.Single(asideFiles);
                // The link itself is moved aside, not a copy of what it points to.
                if (damage == "link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
                else
                {
                    // The unreadable file keeps its closed mode when it is moved, so it must be
                    // opened up before its bytes can be compared.
                    File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                    Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
                }
                Assert.Empty(asideKeys);
                break;
            case "key":
                Assert.Empty(asideFiles);
                var kept = Assert.Single(asideKeys);
                // Compares JSON values and not their spelling, so other escapes or spacing in the
                // rewritten file do not matter.
                using (var original = JsonDocument.Parse(damagedGameData!))
                    Assert.True(JsonElement.DeepEquals(original.RootElement, kept.Value), kept.Value.GetRawText());
                break;
            default:
                Assert.Empty(asideFiles);
                Assert.Empty(asideKeys);
                break;
        }
    }

    [Fact]
    public void While_saves_fail_the_play_screen_says_so_and_the_log_says_it_once()
    {
        using var game = GameWorld.StartLoaded(_dir);
        var notice = GUIManager.Instance!.playScreen!.saveFailureNotice;
        game.world.Tick(GameWorld.Step);
        Assert.False(notice.line.activeSelf);

        Directory.CreateDirectory(Prefs + ".tmp"); // where the next save must write, a folder: refused even for root
        // Each logout tries to save. Two failures in a row show that the log line is not repeated.
        game.Gm.Logout();
        game.Gm.Logout();
        game.world.Tick(GameWorld.Step);

        Assert.True(notice.line.activeInHierarchy);
        Assert.Equal(SaveFailureNotice.Message, notice.line.GetComponentInChildren<Text>()!.text);
        Assert.Single(game.log.lines, l => l.message.Contains("Progress is not being saved", StringComparison.Ordinal));

        Directory.Delete(Prefs + ".tmp");
        // One save that succeeds is enough to clear the notice on the next tick.
        game.Gm.Logout();
        game.world.Tick(GameWorld.Step);
        Assert.False(notice.line.activeSelf);
    }

    /// <summary>
    /// Tries a real open because the mode bits alone do not tell: root may read a file whose mode
    /// forbids it.
    /// </summary>
    static bool CanRead(string path)
    {
        try
        {
            using var _ = File.OpenRead(path);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns 0 on success, which the pipe case asserts before it goes on.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
