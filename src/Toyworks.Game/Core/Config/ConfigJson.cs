using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Toyworks.Game.Core.Config;

/// <summary>
/// Opens one content file (a configuration file or a factory layout) for the strict reader. Everything that is wrong
/// with the file as a whole is refused here, before any record is read, so that the readers can trust the document:
/// a file that cannot be read or is too big, text that is not UTF-8, malformed JSON, a field written twice in one
/// object, and a text (or field name) holding half of a UTF-16 surrogate pair.
/// </summary>
internal static class ContentFile
{
    /// <summary>The biggest content file is a few kilobytes; anything this large is not one, and is not read into memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// How a file is named in messages: its path below the content folder's parent, as it reads in the repository
    /// (<c>content/config/player.json</c>), wherever the folder was copied to.
    /// </summary>
    public static string Shown(string contentRoot, string relativePath)
    {
        string trimmed = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        string name = Path.GetFileName(trimmed);
        return (name.Length > 0 ? name + "/" : "") + relativePath.Replace('\\', '/');
    }

    /// <summary>The root object of the file at <paramref name="path"/>, shown in messages as <paramref name="shown"/>.</summary>
    /// <exception cref="ConfigException">The file is missing, unreadable, or not a well-formed JSON object.</exception>
    public static ConfigRecord Open(string path, string shown)
    {
        if (Directory.Exists(path)) throw new ConfigException(shown, "", "cannot be read (it is a folder)");
        if (!File.Exists(path)) throw new ConfigException(shown, "", "missing required file");
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
                throw new ConfigException(shown, "", $"{length} bytes is more than a content file may hold ({MaxFileBytes} bytes)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(shown, "", $"cannot be read ({e.Message})", e);
        }

        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        if (!Utf8.IsValid(text.Span)) throw NotUtf8(shown, text.Span);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, JsonOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}, position {e.BytePositionInLine + 1}" : "";
            throw new ConfigException(shown, where, "malformed JSON", e);
        }
        using (document)
        {
            var root = document.RootElement.Clone();
            if (root.ValueKind != JsonValueKind.Object)
                throw new ConfigException(shown, "", $"expected an object at the top, got {ConfigRecord.Describe(root)}");
            var findings = new List<ConfigException>();
            CheckTree(shown, root, "", findings);
            if (findings.Count > 0) throw ConfigException.Of(findings);
            return new ConfigRecord(shown, root, "", "");
        }
    }

    private static ConfigException NotUtf8(string shown, ReadOnlySpan<byte> text)
    {
        int offset = 0;
        while (offset < text.Length && Rune.DecodeFromUtf8(text[offset..], out _, out int used) == System.Buffers.OperationStatus.Done)
            offset += used;
        int line = 1, lineStart = 0;
        for (int i = 0; i < offset; i++)
        {
            if (text[i] != (byte)'\n') continue;
            line++;
            lineStart = i + 1;
        }
        string bad = offset < text.Length ? $"byte 0x{text[offset]:X2}" : "a cut-off character";
        return new ConfigException(shown, $"line {line}, position {offset - lineStart + 1}", $"not UTF-8 text: {bad}");
    }

    /// <summary>
    /// Walks the whole document once. A repeated field would let the second value win silently; a text with a lone
    /// surrogate cannot be turned into a string at all, and would otherwise throw from deep inside a reader.
    /// </summary>
    private static void CheckTree(string shown, JsonElement element, string location, List<ConfigException> findings)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                int index = 0;
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        findings.Add(new ConfigException(shown, ConfigRecord.Join(location, $"field {index}"),
                            "invalid text in the field name (a lone UTF-16 surrogate escape)"));
                        name = "";
                    }
                    index++;
                    if (name.Length > 0 && !seen.Add(name))
                        findings.Add(new ConfigException(shown, ConfigRecord.Join(location, name), "duplicate field"));
                    CheckTree(shown, property.Value, ConfigRecord.Join(location, name.Length > 0 ? name : $"field {index - 1}"), findings);
                }
                break;
            }
            case JsonValueKind.Array:
            {
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    CheckTree(shown, item, $"{location}[{i++}]", findings);
                break;
            }
            case JsonValueKind.String:
                try
                {
                    element.GetString();
                }
                catch (InvalidOperationException)
                {
                    findings.Add(new ConfigException(shown, location,
                        $"invalid text {element.GetRawText()} (a lone UTF-16 surrogate escape)"));
                }
                break;
        }
    }
}

/// <summary>
/// One JSON object of a content file, with the place it came from so that every complaint about it can name the
/// file, the record and the field. This is the one reader of all content (configuration and factory layouts), and
/// it is strict: an unknown field is a typo that would otherwise leave a value silently at its default, a value of
/// the wrong type or out of its range is refused with the value shown, and a missing required field is named.
/// </summary>
internal sealed class ConfigRecord
{
    public readonly string File;
    public readonly JsonElement Element;
    /// <summary>Where this record is, e.g. <c>map1/accessibleConfigs[4] (map1_big_stall_1)</c>; empty for a file's root.</summary>
    public readonly string Path;
    /// <summary>What records nested in this one put in front of their own place, e.g. <c>map1/</c>.</summary>
    public readonly string ChildPrefix;

    public ConfigRecord(string file, JsonElement element, string path, string childPrefix)
    {
        File = file;
        Element = element;
        Path = path;
        ChildPrefix = childPrefix;
    }

    public static string Join(string location, string field) =>
        location.Length == 0 ? field : field.Length == 0 ? location : location + ": " + field;

    public ConfigException Error(string field, string problem) => new(File, Join(Path, field), problem);

    /// <summary>This record, now that its key is known and can name it in messages.</summary>
    public ConfigRecord Named(string label, string? childPrefix = null) =>
        new(File, Element, $"{Path} ({label})", childPrefix ?? ChildPrefix);

    /// <summary>
    /// Checks that the record is an object whose fields are all among <paramref name="known"/>; every unknown one is
    /// named. (A field written twice never gets this far: <see cref="ContentFile"/> refuses it.)
    /// </summary>
    public void ExpectFields(params string[] known)
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Error("", $"expected an object, got {Describe(Element)}");
        List<ConfigException>? unknown = null;
        foreach (var property in Element.EnumerateObject())
            if (System.Array.IndexOf(known, property.Name) < 0)
                (unknown ??= new()).Add(Error(property.Name, "unknown field"));
        if (unknown != null) throw ConfigException.Of(unknown);
    }

    public bool Has(string field) => TryGet(field, out _);

    // Every field access goes through here, so that a list element that is a number or a text gets a message
    // instead of an exception from the JSON reader.
    private bool TryGet(string field, out JsonElement value)
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Error("", $"expected an object, got {Describe(Element)}");
        return Element.TryGetProperty(field, out value);
    }

    private JsonElement Required(string field) =>
        TryGet(field, out var value) ? value : throw Error(field, "missing field");

    public int Int(string field) => AsInt(Required(field), Join(Path, field));

    public int Int(string field, int fallback) => Has(field) ? Int(field) : fallback;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Int(string field, int fallback, int min, int max) =>
        Has(field) ? AsInt(Required(field), Join(Path, field), min, max) : fallback;

    public float Float(string field) => AsFloat(Required(field), Join(Path, field));

    public float Float(string field, float fallback) => Has(field) ? Float(field) : fallback;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Float(string field, float fallback, float min, float max) =>
        Has(field) ? AsFloat(Required(field), Join(Path, field), min, max) : fallback;

    public bool Bool(string field, bool fallback)
    {
        if (!TryGet(field, out var value)) return fallback;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"expected true or false, got {Describe(value)}"),
        };
    }

    public string String(string field) => AsString(Required(field), Join(Path, field));

    public string? OptionalString(string field) =>
        TryGet(field, out var value) && value.ValueKind != JsonValueKind.Null
            ? AsString(value, Join(Path, field))
            : null;

    public string String(string field, string fallback) => OptionalString(field) ?? fallback;

    public T Enum<T>(string field) where T : struct, Enum => AsEnum<T>(Required(field), Join(Path, field));

    public T Enum<T>(string field, T fallback) where T : struct, Enum => Has(field) ? Enum<T>(field) : fallback;

    public ConfigRecord Object(string field) => new(File, Required(field), Join(Path, field), ChildPrefix);

    /// <summary>The elements of an array field, each with its place as <c>prefix field[i]</c>.</summary>
    public List<ConfigRecord> Array(string field, bool required = true, int maxCount = int.MaxValue)
    {
        var list = new List<ConfigRecord>();
        if (!TryGet(field, out var value))
        {
            if (required) throw Error(field, "missing field");
            return list;
        }
        CheckList(field, value, maxCount);
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            list.Add(new ConfigRecord(File, element, $"{ChildPrefix}{field}[{i}]", ChildPrefix));
            i++;
        }
        return list;
    }

    /// <summary>An element of a list of plain values, where the place of the value is a field of its owner.</summary>
    public List<(JsonElement value, string location)> Values(string field, bool required = true, int maxCount = int.MaxValue)
    {
        var list = new List<(JsonElement, string)>();
        if (!TryGet(field, out var value))
        {
            if (required) throw Error(field, "missing field");
            return list;
        }
        CheckList(field, value, maxCount);
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            list.Add((element, Join(Path, $"{field}[{i}]")));
            i++;
        }
        return list;
    }

    private void CheckList(string field, JsonElement value, int maxCount)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(field, $"expected a list, got {Describe(value)}");
        int count = value.GetArrayLength();
        if (count > maxCount)
            throw Error(field, $"{count} entries is more than the {maxCount} a list here may hold");
    }

    public int AsInt(JsonElement value, string location)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result)) return result;
        throw new ConfigException(File, location, $"expected a whole number, got {Describe(value)}");
    }

    public int AsInt(JsonElement value, string location, int min, int max)
    {
        int result = AsInt(value, location);
        if (result >= min && result <= max) return result;
        throw new ConfigException(File, location, $"must be from {Text(min)} to {Text(max)}, got {Text(result)}");
    }

    public float AsFloat(JsonElement value, string location)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw new ConfigException(File, location, $"expected a number, got {Describe(value)}");
        // A number too big for a float would be read as infinity and fail much later, far from the file.
        if (value.TryGetDouble(out double result) && double.IsFinite(result) && Math.Abs(result) <= float.MaxValue)
            return (float)result;
        throw new ConfigException(File, location, $"the number {value.GetRawText()} is out of range");
    }

    public float AsFloat(JsonElement value, string location, float min, float max)
    {
        float result = AsFloat(value, location);
        if (result >= min && result <= max) return result;
        throw new ConfigException(File, location, $"must be from {Text(min)} to {Text(max)}, got {value.GetRawText()}");
    }

    public string AsString(JsonElement value, string location)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
        throw new ConfigException(File, location, $"expected a text, got {Describe(value)}");
    }

    /// <summary>
    /// Enumerations are written by name, so that reordering or renumbering one cannot silently change the data;
    /// a flags enumeration may combine names with commas.
    /// </summary>
    public T AsEnum<T>(JsonElement value, string location) where T : struct, Enum
    {
        string text = AsString(value, location);
        return ParseEnum<T>(text) ?? throw new ConfigException(File, location,
            $"unknown {typeof(T).Name} '{text}' (expected one of {string.Join(", ", System.Enum.GetNames<T>())})");
    }

    public static T? ParseEnum<T>(string text) where T : struct, Enum
    {
        // Only declared names: Enum.TryParse would also take "7" or an undeclared combination.
        string[] names = System.Enum.GetNames<T>();
        if (!typeof(T).IsDefined(typeof(FlagsAttribute), false))
            return names.Contains(text, StringComparer.Ordinal) ? System.Enum.Parse<T>(text) : null;
        long bits = 0;
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!names.Contains(part, StringComparer.Ordinal)) return null;
            bits |= Convert.ToInt64(System.Enum.Parse<T>(part), CultureInfo.InvariantCulture);
        }
        return (T)System.Enum.ToObject(typeof(T), bits);
    }

    public static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value as written in the file (texts with their escapes, so a message stays on one line).</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String or JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
