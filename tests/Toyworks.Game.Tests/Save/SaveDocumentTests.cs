/*
 * Fixes the stored form of a saved game and how forgiving its reading is. SampleDocument fills the
 * many kinds of field for two tests: one compares the text with a golden file, the other checks
 * that loading and saving again changes nothing. The remaining tests read small handwritten
 * documents. They separate a text that is no document, which throws, from a single bad field,
 * which keeps its default and is reported in the list of problems.
 */
using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Save;

public class SaveDocumentTests
{
    /// <summary>
    /// The offset of seven hours and the 250 ms make a loss of either one show in the stored text.
    /// </summary>
    static readonly DateTimeOffset Created = new(2025, 3, 1, 9, 15, 30, 250, TimeSpan.FromHours(7));

    /// <summary>A document with a value in every kind of field the format knows.</summary>
    static GameData SampleDocument()
    {
        var data = new GameData(Created);
        data.setting.androidPnIndexes[PushNotificationType.RemindComeback] = 7;
        data.setting.soundVolume = 0.5f;
        // 1,234,500 ticks are 123.45 ms, so the time becomes 09:17:00.37345: digits below a
        // millisecond have to survive as well.
        data.user.lastTimeLogOut = Created.AddSeconds(90).AddTicks(1234500);
        data.user.playTime = 12.0;
        // Quotes and a character outside ASCII show how texts are escaped.
        data.user.name = "Li \"Lucky\" 李";
        data.user.currentPet = PetType.Dog;
        data.user.petStatusMap[PetType.None] = true;
        data.user.petStatusMap[PetType.Cat] = false;
        data.user.petPriceMap[PetType.Cat] = 300;
        data.user.skinPriceMap[Skin.Skin3] = 2;
        data.gameplay.siteUnlockPriceMap["map1_stall_small_1"] = 50;
        data.gameplay.siteUnlockPriceMap["map1_machine_1"] = 0;
        data.gameplay.accessibleUnlockedMap["map1_stall_small_1"] = true;
        data.gameplay.tutorialExecutedList.Add("Movement");
        data.gameplay.workerUpgradeDataMap["staff_map1_line1"] = new WorkerUpgradeData { speedLevel = 2 };
        data.gameplay.factoryUnlockProgressMap[SceneIndex.Map1] = 0.25f;
        data.gameplay.factoryUnlockProgressMap[SceneIndex.Map2] = 1f;
        data.gameplay.factoryUnlockMap[SceneIndex.Map1] = true;
        data.gameplay.lastTimeInFactoryMap[SceneIndex.Map1] = Created;
        data.gameplay.currentFactory = SceneIndex.Map2;
        data.gameplay.freeFirstTimeRewardMap["PopupMoneyCase"] = true;
        return data;
    }

    /// <summary>Set TOYWORKS_WRITE_GOLDEN=1 to rewrite the golden file after a deliberate format change, then review its diff.</summary>
    [Fact]
    public void The_document_is_written_exactly_in_the_stored_format()
    {
        string actual = SaveJson.Serialize(SampleDocument());
        // This writes to the source folder, while the comparison reads the copy in the output
        // folder. The rewriting run therefore still compares with the old copy.
        if (Environment.GetEnvironmentVariable("TOYWORKS_WRITE_GOLDEN") == "1")
            File.WriteAllText(Path.Combine(SourceDir(), "golden-save.json"), actual + "\n");
        // The golden file ends with a line break that the serialized text does not have.
        string golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "golden-save.json")).TrimEnd('\n', '\r');
        Assert.Equal(golden, actual);
    }

    /// <summary>
    /// Called without an argument, it gets the path of this source file from the compiler.
    /// </summary>
    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void Save_then_load_then_save_gives_the_same_text()
    {
        string first = SaveJson.Serialize(SampleDocument());
        // The time passed in stands in for times missing from the document. Taking one three days
        // later makes a time that was not stored show up as a difference in the second text.
        string second = SaveJson.Serialize(SaveJson.Deserialize(first, Created.AddDays(3)));
        Assert.Equal(first, second);
    }

    [Fact]
    public void Unknown_keys_are_skipped_and_missing_fields_keep_their_defaults()
    {
        var later = Created.AddHours(5);
        var data = SaveJson.Deserialize("""{"user":{"money":75,"futureField":[1,2]},"extra":{}}""", later);

        Assert.Equal(75, data.user.money);
        Assert.Equal("Player", data.user.name);
        // A missing first login takes the time given to the call, not the time of the real clock.
        Assert.Equal(later, data.user.firstTimeLogIn);
        Assert.True(data.setting.haptic);
        Assert.Equal(SceneIndex.Map1, data.gameplay.currentFactory);
        Assert.Empty(data.user.skinStatusMap);
    }

    // text stored under "GameData" | what the message names
    public static TheoryData<string, string> NotADocument => new()
    {
        { "{not json", "not JSON" },
        { "[1,2,3]", "not an object" },
        { "\ud800", "not JSON" }, // half a surrogate pair: the text has no UTF-8 form
    };

    [Theory]
    [MemberData(nameof(NotADocument))]
    public void A_text_that_is_not_a_document_is_refused_with_what_it_is(string text, string named)
    {
        // Without a readable object at the root there is no field to save, so this is an exception
        // and not an entry in the list of problems.
        var e = Assert.Throws<SaveFormatException>(() => SaveJson.Deserialize(text, Created));
        Assert.Contains(named, e.Message);
    }

    // document | the problem names | money read (the field beside the damaged one survives)
    public static TheoryData<string, string, int> DamagedField => new()
    {
        { """{"user":{"money":5000,"name":7}}""", "user.name", 5000 },
        { """{"user":{"money":"lots"}}""", "user.money", 200 },
        { """{"user":{"money":5000000000}}""", "user.money", 200 },
        { """{"user":{"money":5000,"lastTimeLogOut":"yesterday"}}""", "user.lastTimeLogOut", 5000 },
        { """{"user":{"money":5000,"currentPet":99}}""", "user.currentPet", 5000 },
        { """{"user":{"money":5000,"name":"\ud800"}}""", "user.name", 5000 },
        { """{"setting":{"highPerformance":1.5},"user":{"money":5000}}""", "setting.highPerformance", 5000 },
        { """{"setting":{"soundVolume":1e39},"user":{"money":5000}}""", "setting.soundVolume", 5000 },
        { """{"gameplay":{"factoryIncomeMap":{"Map1":1.5,"Map2":4}},"user":{"money":5000}}""", "gameplay.factoryIncomeMap.Map1", 5000 },
        { """{"gameplay":{"siteUnlockPriceMap":{"\udc00":1,"a":2}},"user":{"money":5000}}""", "gameplay.siteUnlockPriceMap", 5000 },
        { """{"gameplay":{"tutorialExecutedList":["Movement",3]},"user":{"money":5000}}""", "gameplay.tutorialExecutedList[1]", 5000 },
        { """{"gameplay":[],"user":{"money":5000}}""", "gameplay", 5000 },
    };

    /// <summary>
    /// The same defaults are checked for all rows, because each row damages one field and leaves
    /// the others sound or absent. In the rows where the money itself is damaged, the expected
    /// amount is the default 200.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedField))]
    public void A_field_that_cannot_be_read_keeps_its_default_and_is_named_while_the_rest_is_read(string text, string named, int money)
    {
        var problems = new List<string>();
        var data = SaveJson.Deserialize(text, Created, problems);

        Assert.Equal(money, data.user.money);
        // A problem starts with the path of the field, down to the map key or list index, as in
        // gameplay.tutorialExecutedList[1].
        Assert.Contains(problems, p => p.StartsWith(named, StringComparison.Ordinal));
        Assert.Equal("Player", data.user.name);
        Assert.Equal(1, data.setting.highPerformance);
        Assert.Equal(1f, data.setting.soundVolume);
        Assert.Equal(PetType.None, data.user.currentPet);
        // This default is the time passed to the call.
        Assert.Equal(Created, data.user.lastTimeLogOut);
    }

    [Fact]
    public void A_whole_number_written_with_a_fraction_reads_as_that_number()
    {
        var problems = new List<string>();
        var data = SaveJson.Deserialize("""{"setting":{"highPerformance":1.0},"user":{"money":5000.0}}""", Created, problems);
        // An empty list matters as much as the values: 1.0 is accepted as 1, whereas 1.5 in the
        // same field is reported as a problem.
        Assert.Empty(problems);
        Assert.Equal(1, data.setting.highPerformance);
        Assert.Equal(5000, data.user.money);
    }

    [Fact]
    public void A_map_key_this_build_does_not_know_is_dropped_and_the_rest_is_kept()
    {
        var data = SaveJson.Deserialize("""{"gameplay":{"factoryIncomeMap":{"Map1":5,"Map9":3}}}""", Created);
        Assert.Equal(5, data.gameplay.factoryIncomeMap[SceneIndex.Map1]);
        // Map9 leaves no entry behind, not even under a default key.
        Assert.Single(data.gameplay.factoryIncomeMap);
    }
}
