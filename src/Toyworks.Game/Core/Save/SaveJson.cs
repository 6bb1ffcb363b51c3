using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Toyworks.Game.Core.Save;

/// <summary>The stored text is not a save document: not JSON, or a value of the wrong kind somewhere.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Writes and reads the save document. The format is fixed because stored files depend on it: one line of JSON,
/// object keys in field declaration order, whole floats with ".0", enum values as numbers but enum map keys as
/// names, maps in insertion order, dates as ISO 8601 local time with the offset and at most seven fraction digits.
/// Reading is forgiving where that loses nothing: unknown keys are skipped and missing fields keep their defaults.
/// </summary>
public static class SaveJson
{
    const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz";
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static string Serialize(GameData data)
    {
        var sb = new StringBuilder(4096);
        WriteObject(sb, data);
        return sb.ToString();
    }

    /// <summary>Parses a stored document. <paramref name="now"/> is the creation time that fields missing from the text get.</summary>
    public static GameData Deserialize(string text, DateTimeOffset now)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException($"not JSON ({e.Message})", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new SaveFormatException($"the document is a JSON {doc.RootElement.ValueKind}, not an object");
            var data = new GameData(now);
            ReadInto(doc.RootElement, data, "", now);
            return data;
        }
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (!s_fields.TryGetValue(type, out var fields))
            {
                // Metadata order is declaration order; sorting by token makes that explicit rather than incidental.
                fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                s_fields[type] = fields;
            }
            return fields;
        }
    }

    static void WriteObject(StringBuilder sb, object obj)
    {
        sb.Append('{');
        bool first = true;
        foreach (var field in FieldsOf(obj.GetType()))
        {
            if (!first) sb.Append(',');
            first = false;
            WriteString(sb, field.Name);
            sb.Append(':');
            WriteValue(sb, field.GetValue(obj));
        }
        sb.Append('}');
    }

    static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: WriteFloating(sb, float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "0"); break;
            case double d: WriteFloating(sb, double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "0"); break;
            case string s: WriteString(sb, s); break;
            case DateTimeOffset dt: WriteString(sb, dt.ToString(DateFormat, CultureInfo.InvariantCulture)); break;
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); break;
            case IDictionary map:
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    WriteString(sb, entry.Key is Enum k ? k.ToString() : Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!);
                    sb.Append(':');
                    WriteValue(sb, entry.Value);
                }
                sb.Append('}');
                break;
            case IList list:
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    WriteValue(sb, list[i]);
                }
                sb.Append(']');
                break;
            default: WriteObject(sb, value); break;
        }
    }

    static void WriteFloating(StringBuilder sb, string text)
    {
        sb.Append(text);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) sb.Append(".0");
    }

    static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    static void ReadInto(JsonElement element, object target, string path, DateTimeOffset now)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            if (!element.TryGetProperty(field.Name, out var value)) continue;
            string fieldPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (value.ValueKind == JsonValueKind.Null) continue;
            field.SetValue(target, ReadValue(value, field.FieldType, field.GetValue(target), fieldPath, now));
        }
    }

    static object? ReadValue(JsonElement value, Type type, object? existing, string path, DateTimeOffset now)
    {
        if (type == typeof(int))
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return i;
            throw Wrong(path, "a whole number", value);
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
            throw Wrong(path, "true or false", value);
        }
        if (type == typeof(float))
        {
            if (value.ValueKind == JsonValueKind.Number) return value.GetSingle();
            throw Wrong(path, "a number", value);
        }
        if (type == typeof(double))
        {
            if (value.ValueKind == JsonValueKind.Number) return value.GetDouble();
            throw Wrong(path, "a number", value);
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) return value.GetString();
            throw Wrong(path, "a text", value);
        }
        if (type == typeof(DateTimeOffset))
        {
            if (value.ValueKind == JsonValueKind.String &&
                DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt))
                return dt;
            throw Wrong(path, "a date and time", value);
        }
        if (type.IsEnum)
        {
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) return Enum.ToObject(type, n);
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), true, out var named)) return named;
            throw Wrong(path, $"a {type.Name} value", value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (value.ValueKind != JsonValueKind.Array) throw Wrong(path, "a list", value);
            var list = (IList)Activator.CreateInstance(type)!;
            var itemType = type.GetGenericArguments()[0];
            int index = 0;
            foreach (var item in value.EnumerateArray())
                list.Add(ReadValue(item, itemType, null, $"{path}[{index++}]", now));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>))
        {
            if (value.ValueKind != JsonValueKind.Object) throw Wrong(path, "a map", value);
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            foreach (var entry in value.EnumerateObject())
            {
                object key;
                if (args[0].IsEnum)
                {
                    // A key this build does not know (written by a newer one) cannot be held in the map; it is
                    // dropped rather than failing the whole document.
                    if (!Enum.TryParse(args[0], entry.Name, false, out var k) || !Enum.IsDefined(args[0], k!)) continue;
                    key = k!;
                }
                else key = entry.Name;
                map[key] = ReadValue(entry.Value, args[1], null, $"{path}.{entry.Name}", now);
            }
            return map;
        }
        if (type.IsClass)
        {
            if (value.ValueKind != JsonValueKind.Object) throw Wrong(path, "an object", value);
            var target = existing ?? CreateDefault(type, now);
            ReadInto(value, target, path, now);
            return target;
        }
        throw new SaveFormatException($"{path}: the document cannot hold a {type.Name}");
    }

    static object CreateDefault(Type type, DateTimeOffset now)
    {
        var withClock = type.GetConstructor([typeof(DateTimeOffset)]);
        return withClock != null ? withClock.Invoke([now]) : Activator.CreateInstance(type)!;
    }

    static SaveFormatException Wrong(string path, string expected, JsonElement value) =>
        new($"{path}: expected {expected}, found {Describe(value)}");

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Truncate(value.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => value.ValueKind.ToString(),
    };

    static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
