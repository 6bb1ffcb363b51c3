using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Toyworks.Engine.Storage;
using Toyworks.Game.Services;

namespace Toyworks.Game.Platform;

/// <summary>
/// The analytics and attribution services of a desktop: nothing leaves the machine. Each event, changed user
/// property and attribution event becomes one JSON object on its own line of <c>analytics.jsonl</c> in the data
/// folder, so a player can read what the game reports:
/// <code>
/// {"time":"2026-12-01T10:00:00+07:00","kind":"event","name":"qvPrototype_SiteUnlocked","params":[{"name":"name","type":"string","value":"qvPrototype_map1_stall_small_1"},{"name":"time","type":"string","value":"2"}]}
/// {"time":"2026-12-01T10:00:00+07:00","kind":"userProperty","name":"qvPrototype_AppVersion","value":"1.0"}
/// </code>
/// Kinds: "event" (params in the order given, each with its type: "string", "long" or "double"), "userProperty"
/// (written only when the value changes), "sessionTimeout" (seconds), "attributionStart" (the store id) and
/// "attribution" (the event's value map). Times come from the game's clock.
/// <para>
/// Lines are kept in memory and written by <see cref="Flush"/> (on a timer, at pause and at quit), so the frame
/// never waits for the disk and a steady frame allocates nothing here. When the file would grow past its limit it
/// is renamed <c>analytics.1.jsonl</c> (the older ones moving up to <c>analytics.N.jsonl</c>, the oldest dropped)
/// and a new one begun. A file that cannot be written, or something that is not a file under its name, is reported
/// once and the events of that flush are dropped; the game goes on.
/// </para>
/// </summary>
public sealed class LocalAnalyticsSink : IAnalyticsSink, IAttributionSink
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultMaxFileBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    /// <summary>Lines held while the disk does not take them; beyond this, events are dropped until a flush.</summary>
    const int MaxPendingBytes = 4 * 1024 * 1024;

    static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    static readonly JsonEncodedText KindKey = JsonEncodedText.Encode("kind");
    static readonly JsonEncodedText NameKey = JsonEncodedText.Encode("name");
    static readonly JsonEncodedText TypeKey = JsonEncodedText.Encode("type");
    static readonly JsonEncodedText ValueKey = JsonEncodedText.Encode("value");
    static readonly JsonEncodedText ParamsKey = JsonEncodedText.Encode("params");
    static readonly JsonEncodedText ValuesKey = JsonEncodedText.Encode("values");
    static readonly JsonEncodedText SecondsKey = JsonEncodedText.Encode("seconds");
    static readonly JsonEncodedText AppIdKey = JsonEncodedText.Encode("appId");
    static readonly JsonEncodedText EventKind = JsonEncodedText.Encode("event");
    static readonly JsonEncodedText UserPropertyKind = JsonEncodedText.Encode("userProperty");
    static readonly JsonEncodedText SessionTimeoutKind = JsonEncodedText.Encode("sessionTimeout");
    static readonly JsonEncodedText AttributionStartKind = JsonEncodedText.Encode("attributionStart");
    static readonly JsonEncodedText AttributionKind = JsonEncodedText.Encode("attribution");
    static readonly JsonEncodedText StringType = JsonEncodedText.Encode("string");
    static readonly JsonEncodedText LongType = JsonEncodedText.Encode("long");
    static readonly JsonEncodedText DoubleType = JsonEncodedText.Encode("double");

    readonly IClock _clock;
    readonly long _maxFileBytes;
    readonly int _keptFiles;
    readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);

    // Lines are added under _bufferGate (main thread); a flush swaps the two buffers under it and writes the full
    // one under _fileGate, so a slow disk holds up neither the frame nor the next event.
    readonly object _bufferGate = new();
    readonly object _fileGate = new();
    readonly Utf8JsonWriter _json;
    ArrayBufferWriter<byte> _pending = new(16 * 1024);
    ArrayBufferWriter<byte> _writing = new(16 * 1024);
    volatile int _pendingBytes;
    int _dropped;
    bool _reportedFailure;
    bool _reportedOverflow;

    public LocalAnalyticsSink(string dataDir, IClock clock, long maxFileBytes = DefaultMaxFileBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        this.dataDir = dataDir;
        _clock = clock;
        _maxFileBytes = maxFileBytes;
        _keptFiles = keptFiles;
        // Readable as written: names and texts of the game (some Chinese) stay as they are, never embedded in a page.
        _json = new Utf8JsonWriter(_pending, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    public readonly string dataDir;

    public string filePath => Path.Combine(dataDir, FileName);

    /// <summary>The name of the <paramref name="generation"/>-th older file: <c>analytics.1.jsonl</c> is the newest.</summary>
    public string RotatedPath(int generation) =>
        Path.Combine(dataDir, "analytics." + generation.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".jsonl");

    public bool hasPending => _pendingBytes > 0;

    public AnalyticsDependencyCheck CheckDependencies()
    {
        string path = filePath;
        try
        {
            Directory.CreateDirectory(dataDir);
            if (!SmallFile.IsMissing(path) && !SmallFile.IsRegular(path))
                return new(AnalyticsDependencyStatus.UnavailableInvalid, $"{path} is not a file (a folder, a pipe, a device, or a link to none of these)");
            using (new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return new(AnalyticsDependencyStatus.Available);
        }
        catch (UnauthorizedAccessException e)
        {
            return new(AnalyticsDependencyStatus.UnavailablePermission, $"{path} cannot be written ({e.Message})");
        }
        catch (IOException e)
        {
            return new(AnalyticsDependencyStatus.UnavailableOther, $"{path} cannot be written ({e.Message})");
        }
    }

    public void LogEvent(string name, ReadOnlySpan<AnalyticManager.Parameter> parameters)
    {
        lock (_bufferGate)
        {
            if (!BeginLine(EventKind)) return;
            _json.WriteString(NameKey, name);
            _json.WriteStartArray(ParamsKey);
            foreach (ref readonly var p in parameters)
            {
                _json.WriteStartObject();
                _json.WriteString(NameKey, p.name);
                switch (p.kind)
                {
                    case AnalyticManager.ParameterKind.Long:
                        _json.WriteString(TypeKey, LongType);
                        _json.WriteNumber(ValueKey, p.longValue);
                        break;
                    case AnalyticManager.ParameterKind.Double:
                        _json.WriteString(TypeKey, DoubleType);
                        // JSON has no NaN or infinity; such a value is written as null rather than lose the event.
                        if (double.IsFinite(p.doubleValue)) _json.WriteNumber(ValueKey, p.doubleValue);
                        else _json.WriteNull(ValueKey);
                        break;
                    default:
                        _json.WriteString(TypeKey, StringType);
                        _json.WriteString(ValueKey, p.value);
                        break;
                }
                _json.WriteEndObject();
            }
            _json.WriteEndArray();
            EndLine();
        }
    }

    public void SetUserProperty(string name, string value)
    {
        if (_userProperties.TryGetValue(name, out var held) && held == value) return;
        _userProperties[name] = value;
        lock (_bufferGate)
        {
            if (!BeginLine(UserPropertyKind)) return;
            _json.WriteString(NameKey, name);
            _json.WriteString(ValueKey, value);
            EndLine();
        }
    }

    public void SetSessionTimeout(TimeSpan timeout)
    {
        lock (_bufferGate)
        {
            if (!BeginLine(SessionTimeoutKind)) return;
            _json.WriteNumber(SecondsKey, (long)timeout.TotalSeconds);
            EndLine();
        }
    }

    public void StartAttribution(string appId)
    {
        lock (_bufferGate)
        {
            if (!BeginLine(AttributionStartKind)) return;
            _json.WriteString(AppIdKey, appId);
            EndLine();
        }
    }

    public void SendAttributionEvent(string name, string valueKey, string value)
    {
        lock (_bufferGate)
        {
            if (!BeginLine(AttributionKind)) return;
            _json.WriteString(NameKey, name);
            _json.WriteStartObject(ValuesKey);
            _json.WriteString(valueKey, value);
            _json.WriteEndObject();
            EndLine();
        }
    }

    // Under _bufferGate.
    bool BeginLine(JsonEncodedText kind)
    {
        if (_pending.WrittenCount >= MaxPendingBytes)
        {
            _dropped++;
            return false;
        }
        _json.Reset(_pending);
        _json.WriteStartObject();
        _json.WriteString(TimeKey, _clock.Now);
        _json.WriteString(KindKey, kind);
        return true;
    }

    // Under _bufferGate.
    void EndLine()
    {
        _json.WriteEndObject();
        _json.Flush();
        _pending.GetSpan(1)[0] = (byte)'\n';
        _pending.Advance(1);
        _pendingBytes = _pending.WrittenCount;
    }

    public string? Flush()
    {
        lock (_fileGate)
        {
            int dropped;
            lock (_bufferGate)
            {
                (_pending, _writing) = (_writing, _pending);
                _pendingBytes = 0;
                dropped = _dropped;
                _dropped = 0;
            }
            string? report = null;
            if (dropped > 0 && !_reportedOverflow)
            {
                _reportedOverflow = true;
                report = $"Analytics events came faster than {filePath} took them; {dropped} were dropped.";
            }
            if (_writing.WrittenCount == 0) return report;
            try
            {
                Append(_writing.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_reportedFailure)
                {
                    _reportedFailure = true;
                    report = $"Analytics events are not being recorded: {filePath} cannot be written ({e.Message}); they are dropped.";
                }
            }
            finally
            {
                _writing.ResetWrittenCount();
            }
            return report;
        }
    }

    // Under _fileGate.
    void Append(ReadOnlySpan<byte> lines)
    {
        string path = filePath;
        if (!SmallFile.IsMissing(path) && !SmallFile.IsRegular(path))
            throw new IOException("it is not a file (a folder, a pipe, a device, or a link to none of these)");
        Directory.CreateDirectory(dataDir);
        long size = File.Exists(path) ? new FileInfo(path).Length : 0;
        if (size > 0 && size + lines.Length > _maxFileBytes) Rotate(path);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(lines);
    }

    void Rotate(string path)
    {
        string oldest = RotatedPath(_keptFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int generation = _keptFiles - 1; generation >= 1; generation--)
        {
            string from = RotatedPath(generation);
            if (File.Exists(from)) File.Move(from, RotatedPath(generation + 1));
        }
        File.Move(path, RotatedPath(1));
    }
}
