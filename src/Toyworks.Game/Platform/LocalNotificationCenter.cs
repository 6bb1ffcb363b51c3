/*
 * Keeps pending notifications and their channels in two lists held in memory and mirrors both,
 * with the id counter, as one JSON text in the preference store. The constructor runs Load once to
 * fill the lists. After that the lists are the working copy: lookups read them, and a method that
 * changes them calls Persist, which rewrites the whole text. Nothing here watches the clock, so a
 * notification leaves the schedule only when a caller cancels it or collects it through TakeDue
 * with its own idea of now.
 */
using System.Globalization;
using System.Text.Json;
using Toyworks.Engine.Storage;

namespace Toyworks.Game.Platform;

/// <summary>
/// Local notifications of a desktop, which has no notification centre the game can post to while it is closed: the
/// schedule is kept in the preference store under <see cref="StoreKey"/>, so it survives a restart, and a
/// notification whose time has come is shown by the game at its next start (<see cref="TakeDue"/>). A change goes
/// to disk with the store's next save; the game saves right after each change it makes. A stored schedule that cannot be read is reported and replaced by an empty one;
/// an entry that cannot be read is left out.
/// </summary>
public sealed class LocalNotificationCenter : ILocalNotifications
{
    public const string StoreKey = "LocalNotifications";

    /// <summary>
    /// Persist and ReadEntry share this format, so changing it makes stored entries unreadable.
    /// Seven F digits keep full tick precision and drop trailing zeros: half a second is written as
    /// ".5", a whole second without the dot. The offset is kept through zzz.
    /// </summary>
    const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz";

    readonly PreferenceStore _store;
    readonly EngineLog _log;
    readonly List<NotificationChannel> _channels = new();
    readonly List<LocalNotification> _scheduled = new();
    /// <summary>
    /// Stored with the schedule, so the id of a cancelled or delivered notification is not handed
    /// out again after a restart.
    /// </summary>
    int _nextId = 1;

    public LocalNotificationCenter(PreferenceStore store, EngineLog log)
    {
        _store = store;
        _log = log;
        Load();
    }

    /// <summary>
    /// A live view of the list, not a snapshot: calling Schedule, Cancel or TakeDue while
    /// enumerating it can make the enumeration throw.
    /// </summary>
    public IReadOnlyList<LocalNotification> scheduled => _scheduled;

    /// <summary>
    /// Keeps one channel per id. An equal channel returns without a write, so registering the same
    /// channels at each start costs nothing; a changed one takes the old one's place.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        for (int i = 0; i < _channels.Count; i++)
        {
            if (_channels[i].id != channel.id) continue;
            if (_channels[i] == channel) return;
            _channels[i] = channel;
            Persist();
            return;
        }
        _channels.Add(channel);
        Persist();
    }

    public NotificationChannel? FindChannel(string id)
    {
        foreach (var c in _channels)
            if (c.id == id) return c;
        return null;
    }

    public int Schedule(LocalNotification notification)
    {
        // Whatever id the caller filled in is replaced; only the returned id works with Cancel.
        var held = notification with { id = _nextId++ };
        _scheduled.Add(held);
        Persist();
        return held.id;
    }

    public void Cancel(int id)
    {
        int removed = _scheduled.RemoveAll(n => n.id == id);
        if (removed > 0) Persist();
    }

    /// <summary>
    /// The bound is inclusive. With now at 10:00 and fire times 9:30, 9:00 and 11:00, it returns
    /// 9:00 then 9:30 and keeps 11:00.
    /// </summary>
    public List<LocalNotification> TakeDue(DateTimeOffset now)
    {
        var due = new List<LocalNotification>();
        foreach (var n in _scheduled)
            if (n.fireTime <= now) due.Add(n);
        if (due.Count == 0) return due;
        // Must use the same test as the loop above, or an entry could be returned twice or lost.
        _scheduled.RemoveAll(n => n.fireTime <= now);
        due.Sort((a, b) => a.fireTime.CompareTo(b.fireTime));
        Persist();
        return due;
    }

    void Persist()
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the buffer is read;
        // otherwise the JSON would be cut short. The relaxed encoder leaves most non-ASCII text
        // unescaped.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("nextId", _nextId);
            writer.WriteStartArray("channels");
            foreach (var c in _channels)
            {
                writer.WriteStartObject();
                writer.WriteString("id", c.id);
                writer.WriteString("name", c.name);
                writer.WriteString("description", c.description);
                writer.WriteNumber("importance", c.importance);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteStartArray("scheduled");
            foreach (var n in _scheduled)
            {
                writer.WriteStartObject();
                writer.WriteNumber("id", n.id);
                writer.WriteString("channel", n.channel);
                writer.WriteString("title", n.title);
                writer.WriteString("text", n.text);
                writer.WriteString("smallIcon", n.smallIcon);
                writer.WriteString("largeIcon", n.largeIcon);
                writer.WriteString("fireTime", n.fireTime.ToString(DateFormat, CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        _store.SetJson(StoreKey, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    void Load()
    {
        if (!_store.TryGetJson(StoreKey, out string json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"it is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object");
            // A counter of zero or less is ignored, leaving 1 as the start.
            if (root.TryGetProperty("nextId", out var next) && next.TryGetInt32(out int id) && id > 0) _nextId = id;
            if (root.TryGetProperty("channels", out var channels) && channels.ValueKind == JsonValueKind.Array)
                foreach (var c in channels.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && Text(c, "id") is { Length: > 0 } channelId)
                        _channels.Add(new NotificationChannel(channelId, Text(c, "name") ?? "", Text(c, "description") ?? "",
                            c.TryGetProperty("importance", out var imp) && imp.TryGetInt32(out int importance) ? importance : 0));
            if (root.TryGetProperty("scheduled", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var entry in list.EnumerateArray())
                    ReadEntry(entry);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _log.Warning($"The scheduled notifications under \"{StoreKey}\" in {_store.filePath} cannot be read ({e.Message}); none are pending.");
            // The failure may come after some entries were already added, so both lists are
            // emptied rather than left half filled.
            _channels.Clear();
            _scheduled.Clear();
        }
    }

    /// <summary>
    /// Id, text and fire time are required; other missing strings become empty.
    /// </summary>
    void ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind == JsonValueKind.Object
            && entry.TryGetProperty("id", out var idValue) && idValue.TryGetInt32(out int id)
            && Text(entry, "text") is { } text
            && Text(entry, "fireTime") is { } fire
            && DateTimeOffset.TryParseExact(fire, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var fireTime))
        {
            _scheduled.Add(new LocalNotification
            {
                id = id,
                channel = Text(entry, "channel") ?? "",
                title = Text(entry, "title") ?? "",
                text = text,
                smallIcon = Text(entry, "smallIcon") ?? "",
                largeIcon = Text(entry, "largeIcon") ?? "",
                fireTime = fireTime,
            });
            // Keeps new ids above loaded ones: a stored counter of 3 with an entry of id 7 moves
            // on to 8.
            if (id >= _nextId) _nextId = id + 1;
            return;
        }
        _log.Warning($"A scheduled notification under \"{StoreKey}\" in {_store.filePath} cannot be read and is dropped: {Shorten(entry.GetRawText())}");
    }

    /// <summary>
    /// Null covers both a missing property and one that is not a string, so callers either reject
    /// the entry or substitute an empty string.
    /// </summary>
    static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static string Shorten(string raw) => raw.Length <= 80 ? raw : raw[..80] + "…";
}
