using System.Globalization;
using System.Text.Json;

namespace Toyworks.Game.Core.Config;

/// <summary>
/// One JSON object of a configuration file, with the place it came from so that every complaint about it can
/// name the file, the record and the field. Reading is strict: an unknown or repeated field is a typo that would
/// otherwise leave a value silently at its default.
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

    /// <summary>Checks that the record is an object whose fields are all among <paramref name="known"/>, each once.</summary>
    public void ExpectFields(params string[] known)
    {
        if (Element.ValueKind != JsonValueKind.Object)
            throw Error("", $"expected an object, got {Describe(Element)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in Element.EnumerateObject())
        {
            if (System.Array.IndexOf(known, property.Name) < 0)
                throw Error(property.Name, "unknown field");
            if (!seen.Add(property.Name))
                throw Error(property.Name, "duplicate field");
        }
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

    public float Float(string field) => AsFloat(Required(field), Join(Path, field));

    public float Float(string field, float fallback) => Has(field) ? Float(field) : fallback;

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
    public List<ConfigRecord> Array(string field, bool required = true)
    {
        var list = new List<ConfigRecord>();
        if (!TryGet(field, out var value))
        {
            if (required) throw Error(field, "missing field");
            return list;
        }
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(field, $"expected a list, got {Describe(value)}");
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            list.Add(new ConfigRecord(File, element, $"{ChildPrefix}{field}[{i}]", ChildPrefix));
            i++;
        }
        return list;
    }

    /// <summary>An element of a list of plain values, where the place of the value is a field of its owner.</summary>
    public List<(JsonElement value, string location)> Values(string field, bool required = true)
    {
        var list = new List<(JsonElement, string)>();
        if (!TryGet(field, out var value))
        {
            if (required) throw Error(field, "missing field");
            return list;
        }
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(field, $"expected a list, got {Describe(value)}");
        int i = 0;
        foreach (var element in value.EnumerateArray())
        {
            list.Add((element, Join(Path, $"{field}[{i}]")));
            i++;
        }
        return list;
    }

    public int AsInt(JsonElement value, string location)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int result)) return result;
        throw new ConfigException(File, location, $"expected a whole number, got {Describe(value)}");
    }

    public float AsFloat(JsonElement value, string location)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double result)
            && double.IsFinite(result) && Math.Abs(result) <= float.MaxValue)
            return (float)result;
        throw new ConfigException(File, location, $"expected a number, got {Describe(value)}");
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

    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => value.ValueKind.ToString(),
    };
}
