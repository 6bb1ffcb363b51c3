using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Toyworks.Engine.Storage;

/// <summary>
/// The game's key-value store: strings, whole numbers and floats under text keys, kept in memory and written to
/// <c>prefs.json</c> (one JSON object) in the data folder by <see cref="Save"/>.
/// <para>
/// Saving never leaves a half-written file in place: the new text goes to <c>prefs.json.tmp</c>, is flushed to
/// the disk, and then replaces <c>prefs.json</c> in one rename, the previous file being kept as
/// <c>prefs.json.bak</c>.
/// </para>
/// <para>
/// Reading never stops the game. Only a plain file (or a link to one) of at most <see cref="MaxFileBytes"/> is
/// opened, so a pipe or a device under the name can neither hang nor flood the start. A <c>prefs.json</c> that
/// cannot be read as a JSON object of valid text (unreadable, too large, not UTF-8, a lone surrogate escape in a
/// key or a text) is never overwritten: at <see cref="Open"/> it is moved aside as
/// <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c> (with a counter if that name is taken), one line says so in the log,
/// and the backup is loaded if it is sound, else the store starts empty. A missing <c>prefs.json</c> beside a sound
/// backup loads the backup too. Something that is not a file (a pipe, a device) is left where it is and replaced
/// by a plain file at the first save, without becoming the backup.
/// </para>
/// <para>
/// A save the disk refuses is reported once, as an error saying progress is not being saved, and
/// <see cref="lastWriteFailed"/> stays true until a save succeeds again, so the game can tell the player.
/// </para>
/// Values of other JSON kinds (true, null, arrays, objects) written by someone else are kept as they are and
/// written back unchanged; the typed getters treat them as absent.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>A preference file larger than this is not read: no save of this game comes near it.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly EngineLog _log;

    // Kept from one save to the next: an autosave every half minute writes the same few tens of kilobytes, and a
    // growing stream copied out at the end would make several times that in garbage each time.
    readonly List<string> _keys = new();
    readonly ArrayBufferWriter<byte> _written = new(16 * 1024);
    Utf8JsonWriter? _writer;

    // Set when a damaged prefs.json could not be moved aside: saving then would overwrite it, so saving is refused.
    bool _saveBlocked;

    // Set when prefs.json is something other than a file (a pipe, a device) left in place: the first save replaces
    // it, and it must not become the backup in place of the sound one.
    bool _replaceWithoutBackup;

    PreferenceStore(string dataDir, EngineLog log)
    {
        this.dataDir = dataDir;
        _log = log;
    }

    public readonly string dataDir;

    public string filePath => Path.Combine(dataDir, FileName);
    string tempPath => filePath + ".tmp";
    string backupPath => filePath + ".bak";

    /// <summary>Opens (creating if needed) the store of <paramref name="dataDir"/>; the clock dates a corrupt file's new name.</summary>
    public static PreferenceStore Open(string dataDir, EngineLog log, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(log);
        Directory.CreateDirectory(dataDir);
        var store = new PreferenceStore(Path.GetFullPath(dataDir), log);
        store.Load(clock ?? SystemClock.Instance);
        return store;
    }

    public int Count => _values.Count;

    /// <summary>Raised after each save that reached the disk.</summary>
    public event Action? Saved;

    /// <summary>True from a save the disk refused until the next one that succeeds.</summary>
    public bool lastWriteFailed { get; private set; }

    /// <summary>Why the last save failed; null while saves succeed.</summary>
    public string? lastWriteError { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.text! : defaultValue;

    /// <summary>The text under <paramref name="key"/>; false when the key is absent or holds another kind of value.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out var e) && e.kind == Kind.String;
        value = found ? e.text! : "";
        return found;
    }

    /// <summary>The value under <paramref name="key"/> as JSON text, whatever its kind (a text comes back quoted).</summary>
    public bool TryGetJson(string key, out string json)
    {
        if (!_values.TryGetValue(key, out var e))
        {
            json = "";
            return false;
        }
        if (e.kind == Kind.Raw)
        {
            json = e.text!;
            return true;
        }
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) WriteValue(writer, e);
        json = Encoding.UTF8.GetString(buffer.ToArray());
        return true;
    }

    /// <summary>Stores one JSON value as it is written (an object, a list, a number…), to be saved back verbatim.</summary>
    public void SetJson(string key, string json)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(json);
        using (JsonDocument.Parse(json)) { } // refuses anything that is not exactly one JSON value
        _values[key] = new Entry { kind = Kind.Raw, text = json };
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.integer : defaultValue;

    /// <summary>A float, or a whole number stored under the key (written without a fraction by another tool).</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) ? e.kind switch
        {
            Kind.Float => e.real,
            Kind.Int => e.integer,
            _ => defaultValue,
        } : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = new Entry { kind = Kind.String, text = value };
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = new Entry { kind = Kind.Int, integer = value };
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"'{key}' needs a finite number; JSON cannot hold {value}.");
        _values[key] = new Entry { kind = Kind.Float, real = value };
    }

    public bool DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Writes the store to disk atomically; false if the disk refused. The first refusal in a row is logged as an
    /// error; later ones only keep <see cref="lastWriteFailed"/> set.
    /// </summary>
    public bool Save()
    {
        if (_saveBlocked)
            return WriteFailed($"the damaged {FileName} there could not be moved aside and is left untouched");
        var bytes = Serialize();
        try
        {
            // Unbuffered: the whole document goes down in one write, so the stream's own buffer would only be copied through.
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes.Span);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(filePath) && !_replaceWithoutBackup) File.Replace(tempPath, filePath, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, filePath, overwrite: true);
            _replaceWithoutBackup = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(tempPath);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The folder refuses everything; a temp file left there is harmless and replaced next time.
            }
            return WriteFailed(e.Message);
        }
        if (lastWriteFailed)
        {
            lastWriteFailed = false;
            lastWriteError = null;
            _log.Info($"Progress is being saved again to {filePath}.");
        }
        Saved?.Invoke();
        return true;
    }

    bool WriteFailed(string reason)
    {
        if (!lastWriteFailed) _log.Error($"Progress is not being saved: {filePath} cannot be written ({reason}).");
        lastWriteFailed = true;
        lastWriteError = reason;
        return false;
    }

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people and by this store, never embedded in a page: plain quotes and non-Latin
        // letters stay readable instead of turning into \u escapes.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The text <see cref="Save"/> writes: keys in ordinal order, so equal stores give equal files.</summary>
    public string ToJson() => Encoding.UTF8.GetString(Serialize().Span);

    /// <summary>The document in the store's own buffer, valid until the next call.</summary>
    ReadOnlyMemory<byte> Serialize()
    {
        var keys = _keys;
        keys.Clear();
        foreach (var key in _values.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
        _written.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_written, WriterOptions);
        writer.Reset(_written);
        writer.WriteStartObject();
        foreach (var key in keys)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, _values[key]);
        }
        writer.WriteEndObject();
        writer.Flush();
        keys.Clear();
        return _written.WrittenMemory;
    }

    static void WriteValue(Utf8JsonWriter writer, Entry e)
    {
        switch (e.kind)
        {
            case Kind.String: writer.WriteStringValue(e.text); break;
            case Kind.Int: writer.WriteNumberValue(e.integer); break;
            // Always with a fraction or exponent, so that a float reads back as a float and not as a whole number.
            case Kind.Float: writer.WriteRawValue(FloatText(e.real)); break;
            case Kind.Raw: writer.WriteRawValue(e.text!); break;
        }
    }

    static string FloatText(float value)
    {
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? s : s + ".0";
    }

    void Load(IClock clock)
    {
        var now = clock.Now;
        if (!Exists(filePath))
        {
            if (!Exists(backupPath)) return;
            if (TryRead(backupPath, out string? backupProblem))
            {
                _log.Warning($"{FileName} in {dataDir} is missing; loaded {Path.GetFileName(backupPath)} instead.");
                return;
            }
            _log.Warning($"{FileName} in {dataDir} is missing and {Path.GetFileName(backupPath)} cannot be read ({backupProblem}); "
                         + $"{KeepAside(backupPath, now)} and started with empty preferences.");
            return;
        }
        if (TryRead(filePath, out string? problem)) return;

        string kept;
        if (FileKinds.CanMoveAside(filePath))
        {
            string aside = CorruptName(filePath, now);
            try
            {
                File.Move(filePath, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveBlocked = true;
                _log.Error($"{FileName} in {dataDir} cannot be read ({problem}) and could not be moved aside ({e.Message}); preferences will not be saved this run.");
                return;
            }
            kept = $"kept it as {Path.GetFileName(aside)}";
        }
        else
        {
            // A pipe or a device: nothing in it to keep, and renaming or deleting one is not this store's business.
            _replaceWithoutBackup = true;
            kept = "left it in place; the next save replaces it with a file";
        }
        string then;
        if (!Exists(backupPath)) then = "started with empty preferences.";
        else if (TryRead(backupPath, out string? backupProblem)) then = $"loaded {Path.GetFileName(backupPath)} instead.";
        else then = $"{Path.GetFileName(backupPath)} cannot be read either ({backupProblem}); {KeepAside(backupPath, now)} and started with empty preferences.";
        _log.Warning($"{FileName} in {dataDir} cannot be read ({problem}); {kept} and {then}");
    }

    static bool Exists(string path) => File.Exists(path) || FileKinds.IsLink(path) || Directory.Exists(path);

    /// <summary>
    /// Moves a damaged backup out of the way of the next save's rotation, which would otherwise overwrite it.
    /// Says what happened, for the caller's log line.
    /// </summary>
    string KeepAside(string path, DateTimeOffset now)
    {
        if (!FileKinds.CanMoveAside(path)) return $"left {Path.GetFileName(path)} in place";
        string aside = CorruptName(path, now);
        try
        {
            File.Move(path, aside);
            return $"kept it as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    static string CorruptName(string path, DateTimeOffset now)
    {
        string stem = path + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int i = 1; Exists(name); i++) name = stem + "-" + i.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>Loads <paramref name="path"/> into the store if it is a sound JSON object; leaves the store untouched otherwise.</summary>
    bool TryRead(string path, out string? problem)
    {
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            if (!TryReadBytes(path, out byte[] bytes, out problem)) return false;
            ReadOnlyMemory<byte> text = bytes;
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
            if (!System.Text.Unicode.Utf8.IsValid(text.Span))
            {
                problem = "the text is not valid UTF-8";
                return false;
            }
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                loaded[property.Name] = Read(property.Value);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            // What JsonElement says of a key or text holding half of a surrogate pair: it has no text to give.
            problem = $"a key or text cannot be decoded ({e.Message})";
            return false;
        }
        _values.Clear();
        foreach (var pair in loaded) _values[pair.Key] = pair.Value;
        return true;
    }

    /// <summary>The whole file, if it is a plain file no larger than <see cref="MaxFileBytes"/>.</summary>
    static bool TryReadBytes(string path, out byte[] bytes, out string? problem) =>
        SmallFile.TryRead(path, MaxFileBytes, out bytes, out problem);

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    static Entry Read(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return new Entry { kind = Kind.String, text = value.GetString() };
            case JsonValueKind.Number:
                string raw = value.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'E', 'e') < 0 && value.TryGetInt32(out int integer))
                    return new Entry { kind = Kind.Int, integer = integer };
                if (value.TryGetSingle(out float real) && float.IsFinite(real))
                    return new Entry { kind = Kind.Float, real = real };
                return new Entry { kind = Kind.Raw, text = raw };
            default:
                CheckTexts(value);
                return new Entry { kind = Kind.Raw, text = value.GetRawText() };
        }
    }

    /// <summary>Decodes every key and text inside a value kept as written, so that a damaged one is caught here.</summary>
    static void CheckTexts(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                _ = value.GetString();
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray()) CheckTexts(item);
                break;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    _ = property.Name;
                    CheckTexts(property.Value);
                }
                break;
        }
    }

    enum Kind : byte { String, Int, Float, Raw }

    struct Entry
    {
        public Kind kind;
        public string? text;
        public int integer;
        public float real;
    }
}
