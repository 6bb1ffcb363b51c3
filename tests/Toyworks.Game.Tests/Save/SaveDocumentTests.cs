using Toyworks.Game.Core;
using Toyworks.Game.Core.Save;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.Tests.Save;

public class SaveDocumentTests
{
    static readonly DateTimeOffset Created = new(2025, 3, 1, 9, 15, 30, 250, TimeSpan.FromHours(7));

    /// <summary>A document with a value in every kind of field the format knows.</summary>
    static GameData SampleDocument()
    {
        var data = new GameData(Created);
        data.setting.androidPnIndexes[PushNotificationType.RemindComeback] = 7;
        data.setting.soundVolume = 0.5f;
        data.user.lastTimeLogOut = Created.AddSeconds(90).AddTicks(1234500);
        data.user.playTime = 12.0;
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
        if (Environment.GetEnvironmentVariable("TOYWORKS_WRITE_GOLDEN") == "1")
            File.WriteAllText(Path.Combine(SourceDir(), "golden-save.json"), actual + "\n");
        string golden = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "golden-save.json")).TrimEnd('\n', '\r');
        Assert.Equal(golden, actual);
    }

    static string SourceDir([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void Save_then_load_then_save_gives_the_same_text()
    {
        string first = SaveJson.Serialize(SampleDocument());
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
        { """{"user":{"money":"lots"}}""", "user.money" },
        { """{"gameplay":{"factoryIncomeMap":{"Map1":1.5}}}""", "gameplay.factoryIncomeMap.Map1" },
        { """{"user":{"lastTimeLogOut":"yesterday"}}""", "user.lastTimeLogOut" },
    };

    [Theory]
    [MemberData(nameof(NotADocument))]
    public void A_text_that_is_not_a_document_is_refused_with_where_it_went_wrong(string text, string named)
    {
        var e = Assert.Throws<SaveFormatException>(() => SaveJson.Deserialize(text, Created));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void A_map_key_this_build_does_not_know_is_dropped_and_the_rest_is_kept()
    {
        var data = SaveJson.Deserialize("""{"gameplay":{"factoryIncomeMap":{"Map1":5,"Map9":3}}}""", Created);
        Assert.Equal(5, data.gameplay.factoryIncomeMap[SceneIndex.Map1]);
        Assert.Single(data.gameplay.factoryIncomeMap);
    }
}
