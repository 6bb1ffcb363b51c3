using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Toyworks.Game.Core.Save;

/// <summary>The stored text is not a save document at all: not JSON, or JSON that is not an object.</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Writes and reads the save document. The format is fixed because stored files depend on it: one line of JSON,
/// object keys in field declaration order, whole floats with ".0", enum values as numbers but enum map keys as
/// names, maps in insertion order, dates as ISO 8601 local time with the offset and at most seven fraction digits.
/// Reading is forgiving, field by field: unknown keys are skipped, missing fields keep their defaults, and a field
/// that cannot be read (a wrong kind, a number out of range, a text that cannot be decoded, an enum value this
/// build does not know) keeps its default too, with a line in the problem list that names it. A list item or a map
/// entry that cannot be read is left out the same way. Only a text that is not a JSON object throws.
/// </summary>
public static class SaveJson
{
    const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFzzz";
    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static string Serialize(GameData data) => Serialize(data, new StringBuilder(4096));

    /// <summary>
    /// The document written into <paramref name="into"/>, which is cleared first; a saver that keeps its builder
    /// from one save to the next makes only the text itself.
    /// </summary>
    public static string Serialize(GameData data, StringBuilder into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        WriteObject(into, data);
        string text = into.ToString();
        into.Clear();
        return text;
    }

    /// <summary>
    /// Parses a stored document. <paramref name="now"/> is the creation time that fields missing from the text get;
    /// each field that could not be read is described in <paramref name="problems"/>.
    /// </summary>
    public static GameData Deserialize(string text, DateTimeOffset now, List<string>? problems = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // ArgumentException: the text holds half of a surrogate pair and has no UTF-8 form to parse.
            throw new SaveFormatException($"not JSON ({e.Message})", e);
        }
        using (doc) return Read(doc.RootElement, now, problems);
    }

    /// <summary>Reads a document that is already parsed, such as one stored as a JSON object rather than as text.</summary>
    public static GameData Read(JsonElement root, DateTimeOffset now, List<string>? problems = null)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new SaveFormatException($"the document is a JSON {root.ValueKind}, not an object");
        var data = new GameData(now);
        ReadInto(root, data, "", now, problems ?? new List<string>());
        return data;
    }

    /// <summary>Whether an object has at least one of the document's three parts: a save, not some other object.</summary>
    public static bool HasDocumentParts(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object &&
        (root.TryGetProperty("setting", out _) || root.TryGetProperty("user", out _) || root.TryGetProperty("gameplay", out _));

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

    static void ReadInto(JsonElement element, object target, string path, DateTimeOffset now, List<string> problems)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            if (!element.TryGetProperty(field.Name, out var value)) continue;
            string fieldPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (value.ValueKind == JsonValueKind.Null) continue;
            if (TryReadValue(value, field.FieldType, field.GetValue(target), fieldPath, now, problems, out var read))
                field.SetValue(target, read);
            else
                problems.Add($"{fieldPath}: expected {Expected(field.FieldType)}, found {Describe(value)}; it keeps its default");
        }
    }

    static bool TryReadValue(JsonElement value, Type type, object? existing, string path, DateTimeOffset now, List<string> problems, out object? result)
    {
        result = null;
        if (type == typeof(int))
        {
            if (value.ValueKind != JsonValueKind.Number) return false;
            if (value.TryGetInt32(out int i)) result = i;
            // Another tool may write a whole number as 1.0; it is still that number.
            else if (value.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) result = (int)d;
            return result != null;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            result = value.GetBoolean();
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            // Beyond the type's range a number would read as infinity, which the game cannot use and the file cannot hold.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
            if (type == typeof(double))
            {
                result = d;
                return true;
            }
            if (Math.Abs(d) > float.MaxValue) return false;
            result = (float)d;
            return true;
        }
        if (type == typeof(string)) return TryGetText(value, out result);
        if (type == typeof(DateTimeOffset))
        {
            if (!TryGetText(value, out var text) ||
                !DateTimeOffset.TryParse((string)text!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dt))
                return false;
            result = dt;
            return true;
        }
        if (type.IsEnum)
        {
            object? candidate = null;
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n)) candidate = Enum.ToObject(type, n);
            else if (TryGetText(value, out var name) && Enum.TryParse(type, (string)name!, true, out var named)) candidate = named;
            // A value this build does not know would reach code that switches over the known ones.
            if (candidate == null || !Enum.IsDefined(type, candidate)) return false;
            result = candidate;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (value.ValueKind != JsonValueKind.Array) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            var itemType = type.GetGenericArguments()[0];
            int index = 0;
            foreach (var item in value.EnumerateArray())
            {
                string itemPath = $"{path}[{index++}]";
                if (TryReadValue(item, itemType, null, itemPath, now, problems, out var read)) list.Add(read);
                else problems.Add($"{itemPath}: expected {Expected(itemType)}, found {Describe(item)}; it is left out");
            }
            result = list;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>))
        {
            if (value.ValueKind != JsonValueKind.Object) return false;
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var args = type.GetGenericArguments();
            int index = 0;
            foreach (var entry in value.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = entry.Name;
                }
                catch (InvalidOperationException)
                {
                    problems.Add($"{path}: entry {index} has a key that cannot be decoded; it is left out");
                    continue;
                }
                object key;
                if (args[0].IsEnum)
                {
                    // A key this build does not know (written by a newer one) cannot be held in the map; it is
                    // dropped rather than failing the whole document.
                    if (!Enum.TryParse(args[0], name, false, out var k) || !Enum.IsDefined(args[0], k!)) continue;
                    key = k!;
                }
                else key = name;
                string entryPath = $"{path}.{name}";
                if (TryReadValue(entry.Value, args[1], null, entryPath, now, problems, out var read)) map[key] = read;
                else problems.Add($"{entryPath}: expected {Expected(args[1])}, found {Describe(entry.Value)}; it is left out");
            }
            result = map;
            return true;
        }
        if (type.IsClass)
        {
            if (value.ValueKind != JsonValueKind.Object) return false;
            var target = existing ?? CreateDefault(type, now);
            ReadInto(value, target, path, now, problems);
            result = target;
            return true;
        }
        return false;
    }

    static bool TryGetText(JsonElement value, out object? text)
    {
        text = null;
        if (value.ValueKind != JsonValueKind.String) return false;
        try
        {
            text = value.GetString();
        }
        catch (InvalidOperationException)
        {
            // half of a surrogate pair: no text to give
        }
        return text != null;
    }

    static object CreateDefault(Type type, DateTimeOffset now)
    {
        var withClock = type.GetConstructor([typeof(DateTimeOffset)]);
        return withClock != null ? withClock.Invoke([now]) : Activator.CreateInstance(type)!;
    }

    static string Expected(Type type)
    {
        if (type == typeof(int)) return "a whole number within 32 bits";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double)) return "a finite number";
        if (type == typeof(string)) return "a text";
        if (type == typeof(DateTimeOffset)) return "a date and time";
        if (type.IsEnum) return $"a {type.Name} value";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "a list";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(OrderedDictionary<,>)) return "a map";
        return "an object";
    }

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => TryGetText(value, out var text) ? $"the text \"{Truncate((string)text!)}\"" : "a text that cannot be decoded",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        _ => value.ValueKind.ToString(),
    };

    static string Truncate(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
