using System.Globalization;
using System.Text.Json;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Items;
using Toyworks.Game.Items.Models;

namespace Toyworks.Game.Content;

/// <summary>
/// The floor plan of one factory, read from content/factories/mapN.json: the size and colours of the hall, its walls
/// with their openings, the camera's framing, the sites standing on the floor and the customers' way in and out.
/// <para>
/// Each site is placed by kind, id and position; its price and its place in the unlock graph come from the
/// configuration, so a layout never repeats a number that the balance owns. Reading a layout with the configuration
/// at hand also checks every id against it, so a typo stops start-up naming the file and the record.
/// </para>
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

    /// <summary>The sites on the floor, in the order they are built.</summary>
    public List<SitePlacement> sites = new();

    /// <summary>Where customers come in, line up and leave; null for a hall with no customers yet.</summary>
    public CustomerLayout? customers;

    /// <summary>The trial objects a factory shows before its sites are placed; null when it has none.</summary>
    public TestLayout? testLayout;

    public const string FolderName = "factories";

    public static string FileName(SceneIndex scene) => "map" + ((int)scene).ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Reads and checks the layout of <paramref name="scene"/>; any fault is a <see cref="ConfigException"/> naming the
    /// file and field. With <paramref name="config"/> every site id must be a configured site and a node of this
    /// factory's unlock graph.
    /// </summary>
    public static FactoryLayout Load(string contentRoot, SceneIndex scene, GameConfig? config = null)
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
            if (!layout.Inside(layout.playerSpawn))
                throw new ConfigException(shown, "playerSpawn", "the player would start outside the hall");
            if (root.TryGetProperty("sites", out var sites)) ReadSites(layout, reader, shown, sites, config);
            if (root.TryGetProperty("customers", out var customers)) layout.customers = ReadCustomers(layout, reader, shown, customers);
            return layout;
        }
    }

    /// <summary>True when <paramref name="point"/> lies on the hall's floor, inside its walls' centre lines.</summary>
    public bool Inside(Vector3 point) => MathF.Abs(point.X) <= width / 2f && MathF.Abs(point.Z) <= depth / 2f;

    /// <summary>The name of this factory's group in the unlock graph.</summary>
    public static string GraphName(SceneIndex scene) => "map" + ((int)scene).ToString(CultureInfo.InvariantCulture);

    static void ReadSites(FactoryLayout layout, Reader reader, string shown, JsonElement sites, GameConfig? config)
    {
        if (sites.ValueKind != JsonValueKind.Array) throw new ConfigException(shown, "sites", "expected a list");
        FactoryAccessibleGroup? graph = null;
        if (config != null)
        {
            string graphName = GraphName(layout.scene);
            foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
                if (group.name == graphName) graph = group;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (var s in sites.EnumerateArray())
        {
            string index = $"sites[{i++}]";
            if (s.ValueKind != JsonValueKind.Object) throw new ConfigException(shown, index, "a site is a JSON object");
            string id = reader.String(s, "id", "", index);
            if (id.Length == 0) throw new ConfigException(shown, index + ".id", "every site needs the id it is saved and configured under");
            string at = $"{index} ({id})";
            if (!seen.Add(id)) throw new ConfigException(shown, at + ".id", $"'{id}' is placed twice");
            if (config != null) CheckId(layout.scene, shown, at, id, config, graph);

            var site = new SitePlacement
            {
                id = id,
                kind = reader.Enum<SiteKind>(s, "kind", at),
                position = reader.Vector(s, "position", Vector3.Zero, at),
                rotation = reader.Number(s, "rotation", 0f, at),
            };
            if (!layout.Inside(site.position)) throw new ConfigException(shown, at + ".position", "the site stands outside the hall");
            if (site.position.Y != 0f) throw new ConfigException(shown, at + ".position", "sites stand on the floor: y must be 0");

            bool hasLine = s.TryGetProperty("line", out _);
            if (hasLine && site.kind is SiteKind.Stall or SiteKind.Arcade)
                throw new ConfigException(shown, at + ".line", $"a {site.kind} has no line; a stall says what it sells with 'accepts'");
            site.line = hasLine ? reader.Enum<ToyLineKind>(s, "line", at) : DefaultLine(site.kind);
            if (site.line == ToyLineKind.None) throw new ConfigException(shown, at + ".line", "'None' is not a toy line");
            if (site.kind == SiteKind.Coffee && site.line != ToyLineKind.Lanka)
                throw new ConfigException(shown, at + ".line", "coffee is for the thirsty Lanka workers: the line must be Lanka");
            if (site.kind == SiteKind.Carrot && site.line != ToyLineKind.Hopsel)
                throw new ConfigException(shown, at + ".line", "carrots are for the hungry Hopsel workers: the line must be Hopsel");

            OnlyFor(s, shown, at, "slots", site.kind, SiteKind.Stall);
            OnlyFor(s, shown, at, "accepts", site.kind, SiteKind.Stall);
            OnlyFor(s, shown, at, "workers", site.kind, SiteKind.Produce);
            OnlyFor(s, shown, at, "idlePlaces", site.kind, SiteKind.Arcade);

            site.slots = reader.Integer(s, "slots", 1, at);
            if (site.slots is not (1 or 4))
                throw new ConfigException(shown, at + ".slots", $"a stall has 1 customer place (small) or 4 (big), not {site.slots.ToString(CultureInfo.InvariantCulture)}");
            site.workers = reader.Integer(s, "workers", 1, at);
            if (site.workers is < 1 or > 4) throw new ConfigException(shown, at + ".workers", "a machine starts with 1 to 4 workers");
            site.idlePlaces = reader.Integer(s, "idlePlaces", 3, at);
            if (site.idlePlaces is < 0 or > 6) throw new ConfigException(shown, at + ".idlePlaces", "an arcade has 0 to 6 waiting places");
            site.accepts = s.TryGetProperty("accepts", out var accepts) ? ReadGoods(shown, at + ".accepts", accepts) : ItemType.GrabboToy | ItemType.GrabboToyBox;
            layout.sites.Add(site);
        }
    }

    static void CheckId(SceneIndex scene, string shown, string at, string id, GameConfig config, FactoryAccessibleGroup? graph)
    {
        if (!config.TryGetUniqueID(id, out var uniqueID) || config.siteConfigGroup.GetSiteConfig(uniqueID) == null)
            throw new ConfigException(shown, at + ".id", $"'{id}' is not a site of content/config/sites.json");
        if (graph != null)
            foreach (var node in graph.accessibleConfigs)
                if (node.uniqueID.id == id) return;
        foreach (var group in config.accessibleConfigGroup.factoryAccessibleGroups)
            foreach (var node in group.accessibleConfigs)
                if (node.uniqueID.id == id)
                    throw new ConfigException(shown, at + ".id", $"'{id}' belongs to the unlock graph of {group.name}, not of {GraphName(scene)}");
        throw new ConfigException(shown, at + ".id", $"'{id}' is not a node of the unlock graph of {GraphName(scene)} in content/config/accessible.json");
    }

    static ToyLineKind DefaultLine(SiteKind kind) => kind switch
    {
        SiteKind.Coffee => ToyLineKind.Lanka,
        SiteKind.Carrot => ToyLineKind.Hopsel,
        _ => ToyLineKind.Grabbo,
    };

    /// <summary>A kind option written on a site of another kind is a mistake in the file, not something to ignore.</summary>
    static void OnlyFor(JsonElement site, string shown, string at, string field, SiteKind kind, SiteKind owner)
    {
        if (kind != owner && site.TryGetProperty(field, out _))
            throw new ConfigException(shown, at + "." + field, $"only a {owner} site takes '{field}'");
    }

    const ItemType Goods = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox;

    static ItemType ReadGoods(string shown, string at, JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw new ConfigException(shown, at, "expected a list of item kinds, such as [\"GrabboToy\", \"GrabboToyBox\"]");
        ItemType goods = ItemType.None;
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string where = $"{at}[{i++}]";
            string name = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ConfigException(shown, where, "expected the name of an item kind");
            if (!System.Enum.TryParse<ItemType>(name, false, out var kind) || !System.Enum.IsDefined(kind) || (kind & Goods) == 0)
                throw new ConfigException(shown, where, $"'{name}' is not a toy or a boxed toy that a stall could sell");
            goods |= kind;
        }
        return goods;
    }

    static CustomerLayout ReadCustomers(FactoryLayout layout, Reader reader, string shown, JsonElement e)
    {
        const string at = "customers";
        if (e.ValueKind != JsonValueKind.Object) throw new ConfigException(shown, at, "expected an object with spawn, exit and queue");
        var customers = new CustomerLayout
        {
            spawn = reader.Vector(e, "spawn", Vector3.Zero, at),
            exit = reader.Vector(e, "exit", Vector3.Zero, at),
        };
        if (!e.TryGetProperty("spawn", out _)) throw new ConfigException(shown, at + ".spawn", "where customers come in is required");
        if (!e.TryGetProperty("exit", out _)) throw new ConfigException(shown, at + ".exit", "where customers leave is required");
        if (!layout.Inside(customers.spawn)) throw new ConfigException(shown, at + ".spawn", "customers would appear outside the hall");
        if (!layout.Inside(customers.exit)) throw new ConfigException(shown, at + ".exit", "customers would leave to a point outside the hall");
        if (!e.TryGetProperty("queue", out var queue) || queue.ValueKind != JsonValueKind.Array || queue.GetArrayLength() == 0)
            throw new ConfigException(shown, at + ".queue", "expected a list of the line's places, head first");
        int i = 0;
        foreach (var p in queue.EnumerateArray())
        {
            string where = $"{at}.queue[{i++}]";
            var place = reader.Point(p, where);
            if (!layout.Inside(place)) throw new ConfigException(shown, where, "the place lies outside the hall");
            customers.queue.Add(place);
        }
        return customers;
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

        public int Integer(JsonElement obj, string field, int fallback, string at = "")
        {
            if (!obj.TryGetProperty(field, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw new ConfigException(_file, Where(at, field), "expected a whole number");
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
            return Point(v, Where(at, field));
        }

        /// <summary>A point written as [x, y, z]; <paramref name="where"/> names it in a fault.</summary>
        public Vector3 Point(JsonElement v, string where)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
                throw new ConfigException(_file, where, "expected three numbers [x, y, z]");
            var n = new float[3];
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number) throw new ConfigException(_file, $"{where}[{i}]", "expected a number");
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

/// <summary>The kinds of site a layout can place; each has its builder.</summary>
public enum SiteKind
{
    Produce,
    Stall,
    Packing,
    Coffee,
    Carrot,
    Arcade,
}

/// <summary>
/// One site on the floor. The options that do not belong to its kind keep their defaults (the reader refuses them
/// when written). A site faces +Z before its <see cref="rotation"/>: that is where a machine's output, a packing
/// table's pads and a stall's customers are; a stall's player side and its pad are behind it (−Z).
/// </summary>
public sealed class SitePlacement
{
    public SiteKind kind;
    /// <summary>The id the site is configured (price) and saved under, and its node in the unlock graph.</summary>
    public string id = "";
    /// <summary>The site's foot point on the floor.</summary>
    public Vector3 position;
    /// <summary>Turn about the vertical axis, in degrees: 90 turns the site's front from +Z to +X.</summary>
    public float rotation;
    /// <summary>The toy line of a machine or a packing table; the line a food site serves.</summary>
    public ToyLineKind line = ToyLineKind.Grabbo;
    /// <summary>Customer places of a stall: 1 (small) or 4 (big).</summary>
    public int slots = 1;
    /// <summary>What a stall's shelf takes.</summary>
    public ItemType accepts = ItemType.GrabboToy | ItemType.GrabboToyBox;
    /// <summary>Workers at a machine from the start.</summary>
    public int workers = 1;
    /// <summary>Waiting places beside an arcade.</summary>
    public int idlePlaces = 3;

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotation * MathF.PI / 180f);
}

/// <summary>The customers' way through the hall: where they appear, the places of their waiting line (head first), where they leave.</summary>
public sealed class CustomerLayout
{
    public Vector3 spawn;
    public Vector3 exit;
    public List<Vector3> queue = new();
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
