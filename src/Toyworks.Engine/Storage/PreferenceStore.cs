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
/// <c>prefs.json.bak</c>. A <c>prefs.json</c> that cannot be read as a JSON object is never overwritten: at
/// <see cref="Open"/> it is moved aside as <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c> (with a counter if that name is
/// taken), one line says so in the log, and the backup is loaded if it is sound, else the store starts empty.
/// </para>
/// Values of other JSON kinds (true, null, arrays, objects) written by someone else are kept as they are and
/// written back unchanged; the typed getters treat them as absent.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly EngineLog _log;

    // Set when a damaged prefs.json could not be moved aside: saving then would overwrite it, so saving is refused.
    bool _saveBlocked;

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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.text! : defaultValue;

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

    /// <summary>Writes the store to disk atomically; false (and a log line) if the disk refused.</summary>
    public bool Save()
    {
        if (_saveBlocked)
        {
            _log.Error($"Preferences were not saved: the damaged {FileName} in {dataDir} could not be moved aside and is left untouched.");
            return false;
        }
        byte[] bytes = Serialize();
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (File.Exists(filePath)) File.Replace(tempPath, filePath, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, filePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not save preferences to {filePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>The text <see cref="Save"/> writes: keys in ordinal order, so equal stores give equal files.</summary>
    public string ToJson() => Encoding.UTF8.GetString(Serialize());

    byte[] Serialize()
    {
        var keys = new List<string>(_values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            // The file is read by people and by this store, never embedded in a page: plain quotes and non-Latin
            // letters stay readable instead of turning into \u escapes.
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                var e = _values[key];
                writer.WritePropertyName(key);
                switch (e.kind)
                {
                    case Kind.String: writer.WriteStringValue(e.text); break;
                    case Kind.Int: writer.WriteNumberValue(e.integer); break;
                    // Always with a fraction or exponent, so that a float reads back as a float and not as a whole number.
                    case Kind.Float: writer.WriteRawValue(FloatText(e.real)); break;
                    case Kind.Raw: writer.WriteRawValue(e.text!); break;
                }
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static string FloatText(float value)
    {
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        return s.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? s : s + ".0";
    }

    void Load(IClock clock)
    {
        if (!File.Exists(filePath)) return;
        if (TryRead(filePath, out string? problem)) return;

        string aside = CorruptName(clock.Now);
        try
        {
            File.Move(filePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            _log.Error($"{FileName} in {dataDir} is not a valid JSON object ({problem}) and could not be moved aside ({e.Message}); preferences will not be saved this run.");
            return;
        }
        bool fromBackup = File.Exists(backupPath) && TryRead(backupPath, out _);
        _log.Warning($"{FileName} in {dataDir} is not a valid JSON object ({problem}); kept it as {Path.GetFileName(aside)} and "
                     + (fromBackup ? $"loaded {Path.GetFileName(backupPath)} instead." : "started with empty preferences."));
    }

    string CorruptName(DateTimeOffset now)
    {
        string stem = filePath + ".corrupt-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int i = 1; File.Exists(name); i++) name = stem + "-" + i.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    /// <summary>Loads <paramref name="path"/> into the store if it is a JSON object; leaves the store untouched otherwise.</summary>
    bool TryRead(string path, out string? problem)
    {
        problem = null;
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {doc.RootElement.ValueKind}, not an object";
                return false;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
                loaded[property.Name] = Read(property.Value);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        catch (IOException e)
        {
            problem = e.Message;
            return false;
        }
        _values.Clear();
        foreach (var pair in loaded) _values[pair.Key] = pair.Value;
        return true;
    }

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
                return new Entry { kind = Kind.Raw, text = value.GetRawText() };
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
