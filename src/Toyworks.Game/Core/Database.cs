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
        gm.preferences.SetString(dataKey, SaveJson.Serialize(gm.data));
        try
        {
            gm.preferences.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The document stays in memory and the next save point tries again; the game goes on.
            gm.world.log.Error($"The save could not be written to {gm.preferences.filePath}: {e.Message}");
        }
    }

    /// <summary>
    /// The stored document, or null when there is none. A stored text that is not a save document is moved to a
    /// key of its own (named with the time) and reported in one log line; the game then starts as if none was stored.
    /// </summary>
    public static GameData? LoadData()
    {
        var gm = GameManager.Existing;
        if (gm?.preferences == null) return null;
        return LoadFrom(gm.preferences, gm.world.clock.Now, gm.world.log);
    }

    internal static GameData? LoadFrom(PreferenceStore store, DateTimeOffset now, EngineLog log)
    {
        if (!store.HasKey(dataKey)) return null;
        string text = store.GetString(dataKey, "");
        try
        {
            return SaveJson.Deserialize(text, now);
        }
        catch (SaveFormatException e)
        {
            string aside = CorruptKeyPrefix + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            for (int n = 2; store.HasKey(aside); n++) aside = $"{CorruptKeyPrefix}{now:yyyyMMdd-HHmmss}-{n}";
            store.SetString(aside, text);
            store.DeleteKey(dataKey);
            log.Warning($"The saved game could not be read ({e.Message}); it was kept as \"{aside}\" in {store.filePath} and a new game starts.");
            return null;
        }
    }
}
