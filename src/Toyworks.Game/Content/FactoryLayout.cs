using System.Globalization;
using System.Text.Json;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Content;

/// <summary>
/// The floor plan of one factory, read from content/factories/mapN.json: the size and colours of the hall, its walls
/// with their openings, and the camera's framing. Sites and their regions join this record as the factory grows.
/// </summary>
public sealed class FactoryLayout
{
    public SceneIndex scene;
    public string name = "";

    /// <summary>Hall size on the floor, in world units: X across, Z deep. The hall is centred on the origin.</summary>
    public float width = 32f;
    public float depth = 40f;

    public string floorColor = "#d8cdb8";
    public string floorStripeColor = "#cbbfa8";
    public string wallColor = "#8aa6c8";
    public float wallHeight = 2.5f;
    public float wallThickness = 0.5f;

    /// <summary>Openings in the walls (entrance and exit of the customers), as spans along one side.</summary>
    public List<WallOpening> openings = new();

    /// <summary>Half the visible height of the orthographic view, in world units.</summary>
    public float cameraSize = 9f;

    /// <summary>Where the player starts on a first visit.</summary>
    public Vector3 playerSpawn = new(0f, 0f, -6f);

    /// <summary>Solid blocks on the floor (partitions, crates) that characters walk around.</summary>
    public List<BoxPlacement> obstacles = new();

    /// <summary>The trial objects a factory shows before its sites are placed; null when it has none.</summary>
    public TestLayout? testLayout;

    public const string FolderName = "factories";

    public static string FileName(SceneIndex scene) => "map" + ((int)scene).ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads and checks the layout of <paramref name="scene"/>; any fault is a <see cref="ConfigException"/> naming the file and field.</summary>
    public static FactoryLayout Load(string contentRoot, SceneIndex scene)
    {
        string file = Path.Combine(contentRoot, FolderName, FileName(scene));
        string shown = "content/" + FolderName + "/" + FileName(scene);
        if (!File.Exists(file)) throw new ConfigException(shown, "", "the factory layout file is missing");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ConfigException(shown, $"line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}", "malformed JSON", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ConfigException(shown, "", "a layout is a JSON object");
            var layout = new FactoryLayout { scene = scene };
            var reader = new Reader(shown);
            layout.name = reader.String(root, "name", layout.name);
            layout.width = reader.Positive(root, "width", layout.width);
            layout.depth = reader.Positive(root, "depth", layout.depth);
            layout.floorColor = reader.Color(root, "floorColor", layout.floorColor);
            layout.floorStripeColor = reader.Color(root, "floorStripeColor", layout.floorStripeColor);
            layout.wallColor = reader.Color(root, "wallColor", layout.wallColor);
            layout.wallHeight = reader.Positive(root, "wallHeight", layout.wallHeight);
            layout.wallThickness = reader.Positive(root, "wallThickness", layout.wallThickness);
            layout.cameraSize = reader.Positive(root, "cameraSize", layout.cameraSize);
            layout.playerSpawn = reader.Vector(root, "playerSpawn", layout.playerSpawn);
            if (root.TryGetProperty("openings", out var openings))
            {
                if (openings.ValueKind != JsonValueKind.Array) throw new ConfigException(shown, "openings", "expected a list");
                int i = 0;
                foreach (var o in openings.EnumerateArray())
                {
                    string at = $"openings[{i++}]";
                    var opening = new WallOpening
                    {
                        side = reader.Enum<WallSide>(o, "side", at),
                        center = reader.Number(o, "center", 0f, at),
                        width = reader.Positive(o, "width", 3f, at),
                    };
                    float sideLength = opening.side is WallSide.North or WallSide.South ? layout.width : layout.depth;
                    if (MathF.Abs(opening.center) + opening.width / 2f > sideLength / 2f)
                        throw new ConfigException(shown, at, $"the opening ({opening.center} ± {opening.width / 2f}) runs past the end of the {opening.side} wall");
                    layout.openings.Add(opening);
                }
            }
            if (root.TryGetProperty("obstacles", out var obstacles))
            {
                if (obstacles.ValueKind != JsonValueKind.Array) throw new ConfigException(shown, "obstacles", "expected a list");
                int i = 0;
                foreach (var o in obstacles.EnumerateArray())
                {
                    string at = $"obstacles[{i++}]";
                    layout.obstacles.Add(new BoxPlacement
                    {
                        center = reader.Vector(o, "center", Vector3.Zero, at),
                        size = reader.Vector(o, "size", Vector3.One, at),
                        color = reader.Color(o, "color", "#9aa3b5", at),
                    });
                }
            }
            if (root.TryGetProperty("testLayout", out var test))
            {
                const string at = "testLayout";
                var t = new TestLayout
                {
                    pile = reader.Vector(test, "pile", new Vector3(-6f, 0f, 0f), at),
                    table = reader.Vector(test, "table", new Vector3(6f, 0f, 0f), at),
                    pad = reader.Vector(test, "pad", new Vector3(0f, 0f, 5f), at),
                    padPrice = (int)reader.Positive(test, "padPrice", 150f, at),
                    door = reader.Vector(test, "door", new Vector3(0f, 0f, 10f), at),
                    walkerFrom = reader.Vector(test, "walkerFrom", new Vector3(-8f, 0f, 6f), at),
                    walkerTo = reader.Vector(test, "walkerTo", new Vector3(8f, 0f, 14f), at),
                };
                layout.testLayout = t;
            }
            if (MathF.Abs(layout.playerSpawn.X) > layout.width / 2f || MathF.Abs(layout.playerSpawn.Z) > layout.depth / 2f)
                throw new ConfigException(shown, "playerSpawn", "the player would start outside the hall");
            return layout;
        }
    }

    sealed class Reader
    {
        readonly string _file;

        public Reader(string file) => _file = file;

        static string Where(string at, string field) => at.Length == 0 ? field : at + "." + field;

        public string String(JsonElement obj, string field, string fallback, string at = "")
        {
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new ConfigException(_file, Where(at, field), "expected a text");
        }

        public float Number(JsonElement obj, string field, float fallback, string at = "")
        {
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new ConfigException(_file, Where(at, field), "expected a number");
        }

        public float Positive(JsonElement obj, string field, float fallback, string at = "")
        {
            float n = Number(obj, field, fallback, at);
            return n > 0f ? n : throw new ConfigException(_file, Where(at, field), $"must be above 0, not {n.ToString(CultureInfo.InvariantCulture)}");
        }

        public string Color(JsonElement obj, string field, string fallback, string at = "")
        {
            string s = String(obj, field, fallback, at);
            bool ok = s.Length is 7 or 9 && s[0] == '#';
            for (int i = 1; ok && i < s.Length; i++) ok = Uri.IsHexDigit(s[i]);
            return ok ? s : throw new ConfigException(_file, Where(at, field), $"'{s}' is not a colour like #RRGGBB");
        }

        public Vector3 Vector(JsonElement obj, string field, Vector3 fallback, string at = "")
        {
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                throw new ConfigException(_file, Where(at, field), "expected three numbers [x, y, z]");
            var n = new float[3];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) throw new ConfigException(_file, $"{Where(at, field)}[{i}]", "expected a number");
                n[i++] = e.GetSingle();
            }
            return new Vector3(n[0], n[1], n[2]);
        }

        public T Enum<T>(JsonElement obj, string field, string at) where T : struct, System.Enum
        {
            string s = String(obj, field, "", at);
            return System.Enum.TryParse<T>(s, false, out var value) && System.Enum.IsDefined(value)
                ? value
                : throw new ConfigException(_file, Where(at, field), $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        }
    }
}

public enum WallSide
{
    North,
    South,
    East,
    West,
}

/// <summary>A box standing on the floor: <see cref="center"/> is its foot point, <see cref="size"/> its extent.</summary>
public sealed class BoxPlacement
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
    public string color = "#9aa3b5";
}

/// <summary>
/// A trial corner of a factory: a pile that refills itself, a table that takes goods back, a pad to pay into, and a
/// small room behind a door that a walking character visits. It lets the carrying and paying be played before the
/// real sites exist.
/// </summary>
public sealed class TestLayout
{
    public Vector3 pile;
    public Vector3 table;
    public Vector3 pad;
    /// <summary>Below the money of a new game, so the pad can be paid with what the player starts with.</summary>
    public int padPrice = 150;

    /// <summary>The doorway of the small room (on its south wall).</summary>
    public Vector3 door;
    public Vector3 walkerFrom;
    public Vector3 walkerTo;
}

/// <summary>A gap in one wall. <see cref="center"/> is measured along the wall from its middle.</summary>
public sealed class WallOpening
{
    public WallSide side;
    public float center;
    public float width = 3f;
}
