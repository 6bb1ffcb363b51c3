using System.Globalization;
using System.Text.Json;
using Toyworks.Engine.Storage;
using Toyworks.Game.Core.Save;

namespace Toyworks.Game.Core;

/// <summary>Loads and stores the save document: one JSON text under "GameData" in the preference store.</summary>
public static class Database
{
    static readonly string dataKey = "GameData";

    /// <summary>Prefix of the key a stored text is moved to when it cannot be read, so it is never lost.</summary>
    public const string CorruptKeyPrefix = "GameData.unreadable-";

    public static void SaveData()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null || gm.preferences == null) return;
        gm.preferences.SetString(dataKey, SaveJson.Serialize(gm.data, gm.saveText));
        try
        {
            gm.preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The document stays in memory and the next save point tries again; the game goes on.
            gm.world.log.Error($"The save could not be written to {gm.preferences.filePath}: {e.Message}");
        }
        Autosave.Existing?.Saved();
    }

    /// <summary>Stores <paramref name="data"/> as the saved game of <paramref name="store"/> and writes the file.</summary>
    public static void Write(PreferenceStore store, GameData data)
    {
        store.SetString(dataKey, SaveJson.Serialize(data));
        store.Save();
    }

    /// <summary>
    /// The stored document, or null when there is none. The text is read field by field: a field that cannot be
    /// read keeps its default and is described in <paramref name="problems"/> (the caller reports them, see
    /// <see cref="ReportRepairs"/>). A stored value that is not a save document at all (not JSON, a number, an
    /// object that is no save) is moved verbatim to a key of its own (named with the time) and reported in one log
    /// line; the game then starts as if none was stored. A document stored as a JSON object instead of as its text
    /// is read like the text.
    /// </summary>
    public static GameData? LoadData(List<string>? problems = null)
    {
        var gm = GameManager.Existing;
        if (gm?.preferences == null) return null;
        return LoadFrom(gm.preferences, gm.world.clock.Now, gm.world.log, problems);
    }

    internal static GameData? LoadFrom(PreferenceStore store, DateTimeOffset now, EngineLog log, List<string>? problems = null)
    {
        if (!store.HasKey(dataKey)) return null;
        problems ??= new List<string>();
        string failure;
        if (store.TryGetString(dataKey, out string text))
        {
            try
            {
                return SaveJson.Deserialize(text, now, problems);
            }
            catch (SaveFormatException e)
            {
                failure = e.Message;
            }
        }
        else
        {
            store.TryGetJson(dataKey, out string json);
            using var doc = JsonDocument.Parse(json);
            if (SaveJson.HasDocumentParts(doc.RootElement))
            {
                log.Info($"The saved game in {store.filePath} is stored as a JSON object rather than as its text; it was read as it is and is saved as text from now on.");
                return SaveJson.Read(doc.RootElement, now, problems);
            }
            failure = $"\"{dataKey}\" holds a JSON {Describe(doc.RootElement.ValueKind)}, not the text of a saved game";
        }
        string aside = KeepStoredAside(store, now);
        store.DeleteKey(dataKey);
        log.Warning($"The saved game could not be read ({failure}); it was kept as \"{aside}\" in {store.filePath} and a new game starts.");
        return null;
    }

    /// <summary>
    /// The latest date the stored document holds (its logout time and the factories' idle periods), or null when
    /// there is no readable document. Read without a word: the load at start-up reports what is wrong with it.
    /// </summary>
    public static DateTimeOffset? LatestDate(PreferenceStore store, DateTimeOffset now)
    {
        if (!store.HasKey(dataKey) || !store.TryGetString(dataKey, out string text)) return null;
        GameData data;
        try
        {
            data = SaveJson.Deserialize(text, now, new List<string>());
        }
        catch (SaveFormatException)
        {
            return null;
        }
        var latest = data.user.lastTimeLogOut;
        foreach (var pair in data.gameplay.lastTimeInFactoryMap)
            if (pair.Value > latest) latest = pair.Value;
        return latest;
    }

    /// <summary>
    /// Logs what was repaired in a loaded document, one line per field, and keeps the document as it was stored
    /// under a key of its own so that nothing of it is lost when the repaired one is saved over it.
    /// </summary>
    public static void ReportRepairs(List<string> repairs)
    {
        var gm = GameManager.Existing;
        if (gm?.preferences == null || repairs.Count == 0) return;
        ReportRepairs(gm.preferences, repairs, gm.world.clock.Now, gm.world.log);
    }

    internal static void ReportRepairs(PreferenceStore store, List<string> repairs, DateTimeOffset now, EngineLog log)
    {
        if (repairs.Count == 0 || !store.HasKey(dataKey)) return;
        const int MaxLines = 20;
        for (int i = 0; i < repairs.Count && i < MaxLines; i++) log.Warning($"The saved game was repaired: {repairs[i]}.");
        if (repairs.Count > MaxLines) log.Warning($"The saved game was repaired in {repairs.Count - MaxLines} more places.");
        string aside = KeepStoredAside(store, now);
        log.Warning($"The saved game as it was stored is kept as \"{aside}\" in {store.filePath}.");
    }

    /// <summary>Copies the stored value, exactly as stored, to a new key named with the time; returns that key.</summary>
    static string KeepStoredAside(PreferenceStore store, DateTimeOffset now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = CorruptKeyPrefix + stamp;
        for (int n = 2; store.HasKey(aside); n++) aside = $"{CorruptKeyPrefix}{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        if (store.TryGetString(dataKey, out string text)) store.SetString(aside, text);
        else if (store.TryGetJson(dataKey, out string json)) store.SetJson(aside, json);
        return aside;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "object",
        JsonValueKind.Array => "list",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };
}
