using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Toyworks.Game.Tests.Fuzz;

/// <summary>
/// Makes damaged variants of a sound JSON text, the way disks, editors and other versions damage files: flipped bits,
/// a cut-off end, a field removed, a value of the wrong kind, numbers beyond every range, deep nesting, a repeated
/// key, a stray character. Each variant comes from a seeded source and says what was done, so a failing case can be
/// repeated and kept as a test of its own.
/// </summary>
sealed class JsonMutator
{
    readonly Random _random;

    public JsonMutator(int seed) => _random = new Random(seed);

    /// <summary>Numbers a reader must not take at face value, as they are written in JSON.</summary>
    static readonly string[] HostileNumbers =
    [
        "1e39", "-1e39", "1e400", "-1e400", "1e-400", "2147483648", "-2147483649", "9223372036854775808",
        "-0.0", "-1", "0", "1.5", "99999999999999999999999999", "3.4028235e38", "-2147483648", "2147483647",
    ];

    static readonly string[] OtherKinds = ["\"x\"", "\"\"", "true", "false", "null", "[]", "{}", "[1,2]", "{\"a\":1}", "\"2026-13-45T99:00:00\""];

    public (string text, string how) Mutate(string seed)
    {
        int kind = _random.Next(9);
        switch (kind)
        {
            case 0: return FlipBits(seed);
            case 1:
            {
                int at = _random.Next(seed.Length);
                return (seed[..at], $"cut at {at}");
            }
            case 2: return OnNode(seed, "remove");
            case 3: return OnNode(seed, "kind");
            case 4: return OnNode(seed, "number");
            case 5: return OnNode(seed, "nest");
            case 6: return OnNode(seed, "duplicate");
            case 7:
            {
                // Several damages on top of each other.
                var (text, how) = Mutate(seed);
                var (again, how2) = Mutate(text.Length == 0 ? seed : text);
                return (again, how + "; then " + how2);
            }
            default:
            {
                int at = _random.Next(seed.Length + 1);
                const string Strays = ",:{}[]\"\\0-eE.\u0000\ud800";
                string stray = Strays[_random.Next(Strays.Length)].ToString();
                return (seed.Insert(at, stray), $"inserted U+{(int)stray[0]:X4} at {at}");
            }
        }
    }

    (string, string) FlipBits(string seed)
    {
        // On the characters rather than the UTF-8 bytes: that also makes halves of surrogate pairs, which a text
        // handed over in memory can hold and a file cannot.
        if (seed.Length == 0) return ("{", "an empty text became {");
        var chars = seed.ToCharArray();
        int flips = 1 + _random.Next(3);
        var sb = new StringBuilder("flipped");
        for (int i = 0; i < flips; i++)
        {
            int at = _random.Next(chars.Length);
            int bit = _random.Next(16);
            chars[at] = (char)(chars[at] ^ (1 << bit));
            sb.Append(CultureInfo.InvariantCulture, $" bit {bit} of char {at}");
        }
        return (new string(chars), sb.ToString());
    }

    (string, string) OnNode(string seed, string what)
    {
        try
        {
            return OnParsedNode(seed, what);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            // An earlier damage left no tree to work on (not JSON, a repeated key): damage the text instead.
            return FlipBits(seed);
        }
    }

    (string, string) OnParsedNode(string seed, string what)
    {
        var root = JsonNode.Parse(seed);
        if (root == null) return FlipBits(seed);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var node = nodes[_random.Next(nodes.Count)];
        string path = node.GetPath();
        var parent = node.Parent;
        switch (what)
        {
            case "remove" when parent is JsonObject obj:
                obj.Remove(node.GetPropertyName());
                return (root.ToJsonString(), $"removed {path}");
            case "remove" when parent is JsonArray arr:
                arr.Remove(node);
                return (root.ToJsonString(), $"removed {path}");
            case "duplicate" when parent is JsonObject:
            {
                // A repeated key cannot be built as a node; it is written into the text after the original.
                string name = node.GetPropertyName();
                string text = root.ToJsonString();
                string key = System.Text.Json.JsonSerializer.Serialize(name) + ":";
                int at = text.IndexOf(key, StringComparison.Ordinal);
                if (at < 0) return FlipBits(seed);
                string repeated = key + OtherKinds[_random.Next(OtherKinds.Length)] + ",";
                return (text.Insert(at, repeated), $"repeated key {path}");
            }
            case "number":
                return Replace(root, node, HostileNumbers[_random.Next(HostileNumbers.Length)], path);
            case "nest":
            {
                int depth = _random.Next(2) == 0 ? _random.Next(2, 40) : _random.Next(60, 3000);
                string nested = _random.Next(2) == 0
                    ? new string('[', depth) + "1" + new string(']', depth)
                    : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                return Replace(root, node, nested, path + $" (depth {depth})");
            }
            default:
                return Replace(root, node, OtherKinds[_random.Next(OtherKinds.Length)], path);
        }
    }

    /// <summary>Puts <paramref name="json"/> in place of <paramref name="node"/>, written into the text (it may not parse).</summary>
    static (string, string) Replace(JsonNode root, JsonNode node, string json, string path)
    {
        const string Marker = "\"\u0001fuzz-marker\u0001\"";
        if (node.Parent == null) return (json, $"{path} became {Shorten(json)}");
        var placeholder = JsonValue.Create("\u0001fuzz-marker\u0001");
        if (node.Parent is JsonObject obj) obj[node.GetPropertyName()] = placeholder;
        else if (node.Parent is JsonArray arr) arr[node.GetElementIndex()] = placeholder;
        string text = root.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        text = text.Replace("\"\\u0001fuzz-marker\\u0001\"", Marker, StringComparison.Ordinal);
        return (text.Replace(Marker, json, StringComparison.Ordinal), $"{path} became {Shorten(json)}");
    }

    static string Shorten(string s) => s.Length <= 30 ? s : s[..30] + "…";

    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject obj)
            foreach (var (_, child) in obj)
            {
                if (child != null) Collect(child, into);
            }
        else if (node is JsonArray arr)
            foreach (var child in arr)
                if (child != null) Collect(child, into);
    }
}

/// <summary>Runs fuzz cases with a bound on each, so a case that hangs fails and names itself instead of stalling the run.</summary>
static class FuzzRun
{
    /// <summary>How many cases a bounded run takes, raised by TOYWORKS_FUZZ_FACTOR for a long run.</summary>
    public static int Cases(int bounded) =>
        int.TryParse(Environment.GetEnvironmentVariable("TOYWORKS_FUZZ_FACTOR"), out int factor) && factor > 1 ? bounded * factor : bounded;

    public static int Seed(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("TOYWORKS_FUZZ_SEED"), out int seed) ? seed : fallback;

    /// <summary>Runs <paramref name="oneCase"/> for 0..<paramref name="cases"/>-1 on a worker; a case that does not end fails the run.</summary>
    public static void Bounded(int cases, Func<int, string> describe, Action<int> oneCase, TimeSpan perCase)
    {
        int current = -1;
        long finished = 0;
        var work = Task.Run(() =>
        {
            for (int i = 0; i < cases; i++)
            {
                Volatile.Write(ref current, i);
                oneCase(i);
                Interlocked.Increment(ref finished);
            }
        });
        long seen = -1;
        while (!work.Wait(perCase))
        {
            long now = Interlocked.Read(ref finished);
            if (now == seen)
                Assert.Fail($"Fuzz case {Volatile.Read(ref current)} did not end: {describe(Volatile.Read(ref current))}");
            seen = now;
        }
        work.GetAwaiter().GetResult();
    }
}
