using System.Text.Json;
using Toyworks.Engine.Storage;

namespace Toyworks.Game.Platform;

/// <summary>
/// Remote configuration from an optional <c>remote-config.json</c> in the data folder: one JSON object whose keys are
/// the remote keys, for example <c>{"AdsEnabled": false, "InterAdsShowInterval": 60}</c>. No file means the defaults.
/// The file is read leniently, key by key: a key of the wrong kind (a switch needs true or false, a count a whole
/// number) keeps its default and an unknown key is ignored, each with a line naming the file and the key. A file that
/// is not a JSON object, not valid UTF-8, larger than <see cref="MaxFileBytes"/>, or not a file at all (a folder, a
/// pipe) fails the fetch, and the defaults stay.
/// </summary>
public sealed class LocalRemoteConfigSource : IRemoteConfigSource
{
    public const string FileName = "remote-config.json";

    /// <summary>A few dozen keys fit in a few hundred bytes; anything this large is not a configuration file.</summary>
    public const long MaxFileBytes = 64 * 1024;

    readonly IClock _clock;
    Dictionary<string, RemoteValue> _defaults = new(StringComparer.Ordinal);

    public LocalRemoteConfigSource(string dataDir, IClock clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        this.dataDir = dataDir;
        _clock = clock;
    }

    public readonly string dataDir;

    public string filePath => Path.Combine(dataDir, FileName);

    public void SetDefaults(IReadOnlyDictionary<string, RemoteValue> defaults) =>
        _defaults = new Dictionary<string, RemoteValue>(defaults, StringComparer.Ordinal);

    public RemoteFetchResult Fetch()
    {
        var result = new RemoteFetchResult { fetchTime = _clock.Now };
        string path = filePath;
        if (SmallFile.IsMissing(path))
        {
            result.note = $"There is no {FileName} in {dataDir}; the remote settings keep their defaults.";
            return result;
        }
        byte[] bytes;
        string? problem;
        try
        {
            if (!SmallFile.TryRead(path, MaxFileBytes, out bytes, out problem)) throw Unreadable(path, problem!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, e.Message, e);
        }
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (!System.Text.Unicode.Utf8.IsValid(text)) throw Unreadable(path, "the text is not valid UTF-8");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - text.Length), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Unreadable(path, $"it is not JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Unreadable(path, $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object of keys and values");
            foreach (var property in root.EnumerateObject())
                ReadKey(property, path, result);
        }
        return result;
    }

    void ReadKey(JsonProperty property, string path, RemoteFetchResult result)
    {
        string key;
        try
        {
            key = property.Name;
        }
        catch (InvalidOperationException)
        {
            result.problems.Add($"{path}: a key cannot be decoded and is ignored");
            return;
        }
        if (!_defaults.TryGetValue(key, out var fallback))
        {
            result.problems.Add($"{path}: unknown key \"{key}\" is ignored");
            return;
        }
        if (result.values.ContainsKey(key))
        {
            result.problems.Add($"{path}: \"{key}\" appears more than once; the first one counts");
            return;
        }
        var value = property.Value;
        switch (fallback.kind)
        {
            case RemoteValueKind.Bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                result.values[key] = RemoteValue.Of(value.GetBoolean());
                return;
            case RemoteValueKind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int whole):
                result.values[key] = RemoteValue.Of(whole);
                return;
            case RemoteValueKind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double real)
                                             && float.IsFinite((float)real):
                result.values[key] = RemoteValue.Of((float)real);
                return;
        }
        string wanted = fallback.kind switch
        {
            RemoteValueKind.Bool => "true or false",
            RemoteValueKind.Int => "a whole number",
            _ => "a number",
        };
        result.problems.Add($"{path}: \"{key}\" needs {wanted}, not {Shorten(value.GetRawText())}; it keeps its default");
    }

    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    static RemoteConfigException Unreadable(string path, string problem, Exception? inner = null) =>
        new($"{path} cannot be read ({problem}); the remote settings keep their defaults", inner);
}
