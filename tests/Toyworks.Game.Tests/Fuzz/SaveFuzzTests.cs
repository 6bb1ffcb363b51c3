/*
 * Feeds damaged save documents and damaged preference files to the game's loading code and checks
 * what comes out. Mutated documents and a few fixed ones go through CheckLoad, which stores the
 * text, loads and verifies it, checks the ranges and makes a round trip through the serializer. A
 * further test damages the whole preference file on disk, opens it, and hands whatever was read to
 * the same CheckLoad. FuzzRun supplies case counts and seeds and runs the cases one after another
 * on a worker, which is why they can share a store or a folder. The folder is temporary, made in
 * the constructor and deleted by Dispose.
 */
using System.Text;
using Toyworks.Engine.Storage;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Core.Save;

namespace Toyworks.Game.Tests.Fuzz;

/// <summary>
/// Thousands of damaged save documents, made from real ones, through the loader the game uses: every one either
/// starts a new game with the text kept aside, or loads with every value in the range play can use and the text as
/// stored kept aside whenever anything was repaired. Nothing throws, nothing hangs, and what was accepted saves and
/// reads back cleanly. TOYWORKS_FUZZ_FACTOR multiplies the number of cases, TOYWORKS_FUZZ_SEED changes them.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    /// <summary>
    /// One fixed moment serves as load time, as the stamp in the names of aside keys and as the
    /// latest time a save may hold, so a run does not depend on the real clock.
    /// </summary>
    static readonly DateTimeOffset Now = new(2026, 12, 1, 10, 0, 0, TimeSpan.FromHours(7));
    static GameConfig Config => GameWorld.ShippedConfig.gameCfg;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder and
    /// parallel runs do not meet.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "toyworks-fuzz-" + Guid.NewGuid().ToString("N"));

    public SaveFuzzTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The golden document, and one with progress written by this build after verification.</summary>
    static string[] Seeds()
    {
        string golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "golden-save.json")).Trim();
        // Created two days before Now and verified as of one day before, so loading at Now finds
        // no time in the future.
        var data = new GameData(Now.AddDays(-2));
        data.user.money = 12345;
        data.user.VerifyData(Config);
        data.gameplay.VerifyData(Config, Now.AddDays(-1));
        // The gameplay values are set after verification, which therefore cannot change them. A
        // price of 0 is the low end of the range AssertPlayable allows.
        data.gameplay.siteUnlockPriceMap[Config.siteConfigGroup.siteConfigs[1].uniqueID.id] = 0;
        data.gameplay.playerSpeedLevel = 2;
        data.gameplay.tutorialExecutedList.Add("Movement");
        data.gameplay.fullTimeWorkerCountMap["staff_map1_line1"] = 2;
        data.gameplay.moveProductToPackingSiteMap[SceneIndex.Map1] = 3;
        return [golden, SaveJson.Serialize(data)];
    }

    /// <summary>Loads <paramref name="text"/> stored under "GameData" as the game does at start-up and checks the outcome.</summary>
    static void CheckLoad(PreferenceStore store, string text, bool asObject)
    {
        // The store is reused and Now does not move, so a document or aside key left by the
        // previous case could satisfy the checks of this one.
        store.DeleteAll();
        // A save can sit in the store as a string or as a JSON value. The second form needs text
        // that parses, which callers must make sure of.
        if (asObject) store.SetJson("GameData", text);
        else store.SetString("GameData", text);
        var log = new EngineLog(new MemoryLogSink());
        var repairs = new List<string>();
        // Null means the text could not be used and a new game starts. Then the document must be
        // gone from its key and found under an aside key.
        var data = Database.LoadFrom(store, Now, log, repairs);
        if (data == null)
        {
            Assert.False(store.HasKey("GameData"));
            AssertKeptAside(store, text, asObject);
            return;
        }
        // Loading and the three verifications add to one list, so ReportRepairs comes after them
        // all; called earlier it would miss repairs made later.
        data.setting.VerifyData(repairs);
        data.user.VerifyData(Config, repairs);
        data.gameplay.VerifyData(Config, Now, repairs);
        Database.ReportRepairs(store, repairs, Now, log);
        if (repairs.Count > 0) AssertKeptAside(store, text, asObject);
        AssertPlayable(data);

        // What was accepted is a document this build writes and reads back without a single repair.
        var again = new List<string>();
        // A fresh list and the same Now. An entry here means that the first pass left a value out
        // of range, or that the writer produces something the reader has to repair.
        var reread = SaveJson.Deserialize(SaveJson.Serialize(data), Now, again);
        reread.setting.VerifyData(again);
        reread.user.VerifyData(Config, again);
        reread.gameplay.VerifyData(Config, Now, again);
        Assert.Empty(again);
        // Comparing the two texts covers everything the serializer writes, without naming fields.
        Assert.Equal(SaveJson.Serialize(data), SaveJson.Serialize(reread));
    }

    static void AssertKeptAside(PreferenceStore store, string text, bool asObject)
    {
        // The newest aside key holds the text exactly as it was stored.
        string? kept = null;
        // Walks the unbroken run of names: stamp, stamp-2, stamp-3 and so on. If stamp and stamp-2
        // exist and stamp-3 does not, kept ends as stamp-2.
        for (int n = 1; n < 100; n++)
        {
            string key = Database.CorruptKeyPrefix + Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + (n == 1 ? "" : "-" + n);
            if (!store.HasKey(key)) break;
            kept = key;
        }
        Assert.NotNull(kept);
        // The form must survive as well as the text: a document stored as JSON is looked up as
        // JSON, a string as a string.
        if (asObject)
        {
            Assert.True(store.TryGetJson(kept, out string json));
            Assert.Equal(text, json);
        }
        else
        {
            Assert.True(store.TryGetString(kept, out string stored));
            Assert.Equal(text, stored);
        }
    }

    /// <summary>Nothing play cannot use: no negative or unbounded amount, no level without a record, no unknown factory.</summary>
    static void AssertPlayable(GameData data)
    {
        var s = data.setting;
        // NaN sorts below every number in .NET comparisons, so InRange refuses it too.
        Assert.InRange(s.soundVolume, 0f, 1f);
        Assert.InRange(s.musicVolume, 0f, 1f);

        var u = data.user;
        Assert.True(u.money >= 0, $"money {u.money}");
        foreach (var (pet, price) in u.petPriceMap)
        {
            Assert.True(price >= 0, $"pet {pet} price {price}");
            // The upper bound holds only for a pet the configuration knows; for another one there
            // is no price to compare with. Skins work the same way.
            if (Config.petConfigGroup.GetPetConfig(pet) is { } pc) Assert.True(price <= pc.price, $"pet {pet} price {price} above {pc.price}");
        }
        foreach (var (skin, price) in u.skinPriceMap)
        {
            Assert.True(price >= 0, $"skin {skin} price {price}");
            if (Config.skinConfigGroup.GetSkinConfig(skin) is { } sc) Assert.True(price <= sc.price, $"skin {skin} price {price} above {sc.price}");
        }
        // A number in the JSON can become an enum value without a name, which IsDefined catches.
        Assert.True(Enum.IsDefined(u.currentPet) && Enum.IsDefined(u.currentSkin));
        // The finite test is needed because positive infinity would pass the >= 0 test.
        Assert.True(double.IsFinite(u.playTime) && u.playTime >= 0, $"playTime {u.playTime}");

        var g = data.gameplay;
        var player = Config.playerConfig;
        Assert.InRange(g.playerHandSizeLevel, 1, SaveRanges.MaxLevel(player.handSizeMap));
        Assert.InRange(g.playerSpeedLevel, 1, SaveRanges.MaxLevel(player.speedMap));
        Assert.InRange(g.productPriceLevel, 1, SaveRanges.MaxLevel(player.productPriceMap));
        foreach (var (line, levels) in g.workerUpgradeDataMap)
        {
            // The lower bound holds for every line in the map; the upper bounds below only where
            // the line has an upgrade configuration.
            Assert.True(levels.speedLevel >= 1 && levels.handSizeLevel >= 1 && levels.hireLevel >= 1, line);
            if (!Config.TryGetUniqueID(line, out var id) || Config.staffConfig.GetWorkerUpgradeConfig(id) is not { } cfg) continue;
            Assert.InRange(levels.speedLevel, 1, SaveRanges.MaxLevel(cfg.speedMap));
            Assert.InRange(levels.handSizeLevel, 1, SaveRanges.MaxLevel(cfg.handSizeMap));
            Assert.InRange(levels.hireLevel, 1, SaveRanges.MaxLevel(cfg.hireMap));
        }
        // Goes by the configured sites and not by the map, so a site missing from the save fails
        // as well. A site with initUnlockPrice 0 allows only 0.
        foreach (var site in Config.siteConfigGroup.siteConfigs)
            Assert.InRange(g.siteUnlockPriceMap[site.uniqueID.id], 0, Math.Max(0, site.initUnlockPrice));
        foreach (var (line, count) in g.fullTimeWorkerCountMap) Assert.True(count >= 0, $"{line}: {count}");

        Assert.Contains(g.currentFactory, GameplayData.Factories);
        // The one map that may lack factories, hence complete is false; the others need an entry
        // for each.
        AssertFactories(g.moveProductToPackingSiteMap, v => v >= 0, false);
        AssertFactories(g.factoryUnlockProgressMap, v => v is >= 0f and <= 1f, true);
        AssertFactories(g.factoryIncomeMap, v => v >= 0, true);
        AssertFactories(g.factoryUnlockMap, _ => true, true);
        AssertFactories(g.unlockedSmallStallSiteCountMap, v => v >= 0, true);
        AssertFactories(g.unlockedBigStallSiteCountMap, v => v >= 0, true);
        AssertFactories(g.fullTimeWorkerHiredCountMap, v => v >= 0, true);
        AssertFactories(g.lastTimeInFactoryMap, v => v <= Now, true);
        AssertFactories(g.extraProduceWorkerCountMap, v => v >= 0, true);
        Assert.True(g.remainDoubleIncomeBuffTime >= 0 && g.remainProductivityBoostTime >= 0 && g.remainPatinBuffTime >= 0);
    }

    /// <summary>
    /// Checks every entry against the known factories and the given condition; complete also
    /// demands that none is missing.
    /// </summary>
    static void AssertFactories<T>(OrderedDictionary<SceneIndex, T> map, Func<T, bool> sound, bool complete)
    {
        foreach (var (factory, value) in map)
        {
            Assert.Contains(factory, GameplayData.Factories);
            Assert.True(sound(value), $"{factory}: {value}");
        }
        // Map keys are distinct and were all found in Factories above, so an equal count means
        // that every factory has its entry.
        if (complete) Assert.Equal(GameplayData.Factories.Length, map.Count);
    }

    [Fact]
    public void Thousands_of_damaged_documents_load_into_something_playable_or_are_kept_aside_for_a_new_game()
    {
        var seeds = Seeds();
        int count = FuzzRun.Cases(4000);
        var mutator = new JsonMutator(FuzzRun.Seed(1));
        // All cases are made before the run, drawing from the mutator in order, so the same seed
        // and count give the same case i.
        var cases = new (string text, string how, bool asObject)[count];
        for (int i = 0; i < count; i++)
        {
            // Even cases take the golden document, odd ones the built one. Object form is tried at
            // i = 4, 9, 14 and so on, which alternates between the two.
            string seed = seeds[i % seeds.Length];
            var (text, how) = mutator.Mutate(seed);
            // Every fifth one as a JSON object rather than as text, where it still is JSON.
            bool asObject = i % 5 == 4 && IsJson(text);
            cases[i] = (text, how, asObject);
        }
        using var store = new StoreInFolder(_dir);
        // The description is only asked for when a case hangs; a case that throws is described by
        // the catch below.
        FuzzRun.Bounded(count, i => $"{cases[i].how}{(cases[i].asObject ? " (as an object)" : "")}: {Shorten(cases[i].text)}", i =>
        {
            try
            {
                CheckLoad(store.store, cases[i].text, cases[i].asObject);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"Case {i} ({cases[i].how}) failed: {e.Message}\n{Shorten(cases[i].text)}\n{e.StackTrace}");
            }
        }, TimeSpan.FromSeconds(10));
    }

    // Documents the fuzzer found accepted with values play cannot use, kept as cases of their own.
    [Theory]
    [InlineData("""{"gameplay":{"siteUnlockPriceMap":{"map1_stall_big_1":12200}}}""")]  // more to pay than the site costs
    [InlineData("""{"gameplay":{"siteUnlockPriceMap":{"map1_arcade_1":2147483647}}}""")] // a free site with a price
    [InlineData("""{"gameplay":{"siteUnlockPriceMap":{"map1_stall_small_1":-1}}}""")]
    [InlineData("""{"gameplay":{"factoryIncomeMap":{"Splash":5,"None":1,"Map1":3}}}""")]  // income of no factory
    [InlineData("""{"gameplay":{"moveProductToPackingSiteMap":{"Map1":-3,"0":2}}}""")]
    [InlineData("""{"gameplay":{"fullTimeWorkerCountMap":{"staff_map1_line1":-2}}}""")]
    [InlineData("""{"user":{"petPriceMap":{"Cat":-5},"skinPriceMap":{"Skin1":-1},"playTime":-60.0}}""")]
    public void Documents_the_fuzzer_found_are_brought_into_range_and_kept_aside(string document)
    {
        using var store = new StoreInFolder(_dir);
        CheckLoad(store.store, document, asObject: false);
        // CheckLoad asks for an aside copy only if something was repaired or refused, so this
        // makes sure that something was. The store is new, so the first aside key has no number.
        Assert.True(store.store.HasKey(Database.CorruptKeyPrefix + Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Whole preference files damaged byte by byte: the store opens every one, and one it cannot read is moved aside
    /// byte for byte, never overwritten, while the game starts from the backup.
    /// </summary>
    [Fact]
    public void Damaged_preference_files_open_and_one_that_cannot_be_read_is_moved_aside_intact()
    {
        var seeds = Seeds();
        int count = FuzzRun.Cases(300);
        var random = new Random(FuzzRun.Seed(2));
        var mutator = new JsonMutator(FuzzRun.Seed(3));
        string prefs = Path.Combine(_dir, PreferenceStore.FileName);
        // Holds the second seed, by which OneFile recognises that the store started from the
        // backup.
        byte[] backup = Encoding.UTF8.GetBytes("{\"GameData\":" + System.Text.Json.JsonSerializer.Serialize(seeds[1]) + "}");
        // Filled by the worker as it prepares each case; an entry is still null before that, hence
        // the ?? in the description.
        var describe = new string[count];
        FuzzRun.Bounded(count, i => describe[i] ?? "", i =>
        {
            // The document is a JSON string inside the JSON file, so Serialize quotes and escapes
            // it.
            string file = "{\"GameData\":" + System.Text.Json.JsonSerializer.Serialize(seeds[i % 2]) + ",\"volume\":0.5}";
            byte[] bytes;
            if (i % 2 == 0)
            {
                var (text, how) = mutator.Mutate(file);
                // Encoding turns half a surrogate pair into the replacement character, so the file
                // always holds valid UTF-8 here; the byte flips in the other branch can break
                // that.
                bytes = Encoding.UTF8.GetBytes(text);
                describe[i] = how;
            }
            else
            {
                bytes = Encoding.UTF8.GetBytes(file);
                int flips = 1 + random.Next(4);
                // Two flips can hit the same bit and undo each other. The file is then sound,
                // which OneFile accepts.
                for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                describe[i] = $"{flips} byte flips";
            }
            try
            {
                OneFile(i, bytes, prefs, seeds, backup);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"Case {i} ({describe[i]}) failed: {e.Message}\n{Shorten(Encoding.UTF8.GetString(bytes))}\n{e.StackTrace}");
            }
        }, TimeSpan.FromSeconds(10));
    }

    void OneFile(int i, byte[] bytes, string prefs, string[] seeds, byte[] backup)
    {
        {
            // Removes the aside file of the previous case too; if it stayed, the Single check
            // below would count two.
            foreach (var old in Directory.GetFiles(_dir)) File.Delete(old);
            File.WriteAllBytes(prefs, bytes);
            File.WriteAllBytes(prefs + ".bak", backup);

            var sink = new MemoryLogSink();
            var store = PreferenceStore.Open(_dir, new EngineLog(sink), new FakeClock(Now));
            var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*");
            // No aside file means the store accepted the damaged file, and then opening it must
            // not have rewritten a byte.
            if (aside.Length == 0)
            {
                Assert.Equal(bytes, File.ReadAllBytes(prefs));
            }
            else
            {
                // Exactly one aside file with the damaged bytes, and the document now comes from
                // the backup.
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(aside)));
                Assert.True(store.TryGetString("GameData", out string fromBackup));
                Assert.Equal(seeds[1], fromBackup);
            }
            // Whatever was read, the game's loader copes with it.
            if (store.HasKey("GameData")) CheckLoad(store, GameDataJson(store), !store.TryGetString("GameData", out _));
            // A store opened from a damaged file must still be able to write, also after CheckLoad
            // has cleared and refilled it.
            Assert.True(store.Save());
        }
    }

    /// <summary>
    /// Tries the string form first, then JSON. The caller picks asObject by the same TryGetString
    /// test, so CheckLoad stores the text in the form it was found in.
    /// </summary>
    static string GameDataJson(PreferenceStore store)
    {
        if (store.TryGetString("GameData", out string text)) return text;
        store.TryGetJson("GameData", out string json);
        return json;
    }

    static bool IsJson(string text)
    {
        try
        {
            using var _ = System.Text.Json.JsonDocument.Parse(text);
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException)
        {
            // Parse throws ArgumentException for text that cannot be encoded as UTF-8, such as the
            // lone surrogates the mutator makes.
            return false;
        }
    }

    /// <summary>
    /// Keeps failure messages readable, as a whole save can be long.
    /// </summary>
    static string Shorten(string s) => s.Length <= 300 ? s : s[..300] + "…";

    /// <summary>One store over an empty folder, reused by every in-memory case.</summary>
    sealed class StoreInFolder : IDisposable
    {
        public readonly PreferenceStore store;

        public StoreInFolder(string dir)
        {
            string sub = Path.Combine(dir, "memory");
            store = PreferenceStore.Open(sub, new EngineLog(new MemoryLogSink()));
        }

        /// <summary>
        /// Nothing to do here: the folder lies inside the test's own, which the test class deletes.
        /// </summary>
        public void Dispose() { }
    }
}
