/*
 * Turns the game's saved preferences into JSON objects that a test can inspect. The save document
 * sits inside the preferences file as a string, so reading it takes two parses: one for the file,
 * one for the text under "GameData". When a stage finds something other than an object, it fails
 * the calling test and quotes the text it read.
 */
namespace Toyworks.EndToEnd;

/// <summary>Reads what the game left in its data folder: prefs.json and the save document under "GameData".</summary>
static class SaveFile
{
    public static JsonObject ReadPrefs(string prefsPath)
    {
        Assert.True(File.Exists(prefsPath), $"{prefsPath} was not written.");
        string text = File.ReadAllText(prefsPath);
        // The cast yields null for an array, a number or a JSON null, which all end in this
        // message; malformed text throws from Parse instead.
        return JsonNode.Parse(text) as JsonObject ?? throw new Xunit.Sdk.XunitException($"{prefsPath} is not a JSON object:\n{text}");
    }

    public static JsonObject ReadGameData(string prefsPath) => ParseGameData(ReadPrefs(prefsPath), prefsPath);

    public static JsonObject ParseGameData(JsonObject prefs, string prefsPath)
    {
        Assert.True(prefs["GameData"] is JsonValue, $"{prefsPath} has no text under \"GameData\":\n{prefs.ToJsonString()}");
        string text = prefs["GameData"]!.GetValue<string>();
        return JsonNode.Parse(text) as JsonObject ?? throw new Xunit.Sdk.XunitException($"\"GameData\" is not a JSON object:\n{text}");
    }

    /// <summary>The facts every new game starts with.</summary>
    public static void AssertFreshDocument(JsonObject doc)
    {
        // Key order counts here: a JsonObject lists its properties in document order, so a moved,
        // extra or missing section fails.
        Assert.Equal(["setting", "user", "gameplay"], doc.Select(p => p.Key).ToArray());
        Assert.Equal(200, doc["user"]!["money"]!.GetValue<int>());
        var unlocked = doc["gameplay"]!["factoryUnlockMap"]!.AsObject();
        Assert.Equal(
            [("Map1", true), ("Map2", false), ("Map3", false)],
            unlocked.Select(p => (p.Key, p.Value!.GetValue<bool>())).ToArray());
    }
}
