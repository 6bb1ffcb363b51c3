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
/// configuration, so a layout never repeats a number that the balance owns. The layout is read by the same strict
/// reader as the configuration (an unknown field, a wrong type or an out-of-range number stops start-up naming the
/// file, the record and the field); the content checks then hold every id against the configuration.
/// </para>
/// <para>
/// Every number is bounded where it is read, so that no value reaches the floor mesh, the navigation bake or the
/// camera that could make them huge or meaningless. The bounds are far outside what a hall needs and are set by
/// what building one costs: the navigation grid bakes the floor at 0.25-unit cells, so a 120 × 120 hall is already
/// 480 × 480 cells.
/// </para>
/// </summary>
public sealed class FactoryLayout
{
    public SceneIndex scene;
    public string name = "";

    /// <summary>The file as shown in messages (<c>content/factories/map1.json</c>).</summary>
    public string file = "";

    /// <summary>Hall size on the floor, in world units: X across, Z deep. The hall is centred on the origin.</summary>
    public float width = 32f;
    public float depth = 40f;

    public string floorColor = "#d8cdb8";
    public string floorStripeColor = "#cbbfa8";
    public string wallColor = "#8aa6c8";
    public float wallHeight = 2.5f;

    /// <summary>
    /// Said of a hall whose designer has placed only part of its unlock graph so far: it plays, and every other rule
    /// holds, but its graph's nodes need not all have an object yet (so the rest of the graph stays closed).
    /// </summary>
    public bool underConstruction;
    public float wallThickness = 0.5f;

    /// <summary>Openings in the walls (entrance and exit of the customers), as spans along one side.</summary>
    public List<WallOpening> openings = new();

    /// <summary>Half the visible height of the orthographic view, in world units.</summary>
    public float cameraSize = 9f;

    /// <summary>Where the player starts on a first visit.</summary>
    public Vector3 playerSpawn = new(0f, 0f, -6f);

    /// <summary>Solid blocks on the floor (partitions, crates) that characters walk around.</summary>
    public List<BoxPlacement> obstacles = new();

    /// <summary>The props along the walls (plants, crates, shelves...) that give the hall its look.</summary>
    public List<DecorationPlacement> decorations = new();

    /// <summary>The sites on the floor, in the order they are built.</summary>
    public List<SitePlacement> sites = new();

    /// <summary>Where customers come in, line up and leave; null for a hall with no customers yet.</summary>
    public CustomerLayout? customers;

    /// <summary>
    /// The places where a money case may be put down (the one nearest the player is used); none for a hall that
    /// offers no cases.
    /// </summary>
    public List<Vector3> moneyCaseSpots = new();


    public const string FolderName = "factories";

    /// <summary>Side of a hall (width and depth); below the minimum no site fits beside another.</summary>
    public const float MinHallSize = 8f, MaxHallSize = 120f;
    public const float MinWallHeight = 0.5f, MaxWallHeight = 10f;
    public const float MinWallThickness = 0.1f, MaxWallThickness = 4f;
    /// <summary>Half the visible height of the view: from a close-up of one site to the whole of the largest hall.</summary>
    public const float MinCameraSize = 2f, MaxCameraSize = MaxHallSize / 2f;
    /// <summary>Narrowest door a character (0.35 units round) walks through.</summary>
    public const float MinOpeningWidth = 1f;
    /// <summary>Height of any point or block above the floor: nothing stands above the highest wall.</summary>
    public const float MaxHeight = MaxWallHeight;
    /// <summary>Smallest side of an obstacle: thinner blocks are lost between the navigation cells.</summary>
    public const float MinObstacleSize = 0.05f;
    /// <summary>A site's turn, in degrees, one full turn either way.</summary>
    public const float MaxRotation = 360f;
    /// <summary>Entries of the lists: several times what the largest factory holds, and each entry is built.</summary>
    public const int MaxSites = 64, MaxObstacles = 256, MaxDecorations = 128, MaxOpenings = 16, MaxQueuePlaces = 32, MaxMoneyCaseSpots = 16;
    public const int MaxPadPrice = 1_000_000;

    public static string FileName(SceneIndex scene) => "map" + ((int)scene).ToString(CultureInfo.InvariantCulture) + ".json";

    /// <summary>Reads and checks the layout of <paramref name="scene"/>; every fault found is in the <see cref="ConfigException"/>.</summary>
    public static FactoryLayout Load(string contentRoot, SceneIndex scene)
    {
        var findings = new List<ConfigException>();
        var layout = TryLoad(contentRoot, scene, findings);
        if (layout == null || findings.Count > 0) throw ConfigException.Of(findings);
        return layout;
    }

    /// <summary>
    /// Reads the layout of <paramref name="scene"/>, adding every fault to <paramref name="findings"/>: each record
    /// (opening, obstacle, site) is checked on its own, so one broken record does not hide the next. Null when the
    /// layout has a fault.
    /// </summary>
    public static FactoryLayout? TryLoad(string contentRoot, SceneIndex scene, List<ConfigException> findings)
    {
        string relative = FolderName + "/" + FileName(scene);
        var layout = new FactoryLayout { scene = scene, file = ContentFile.Shown(contentRoot, relative) };
        ConfigRecord? root = null;
        if (!ConfigException.Collect(findings, () => root = ContentFile.Open(Path.Combine(contentRoot, FolderName, FileName(scene)), layout.file)))
            return null;
        int before = findings.Count;
        ConfigException.Collect(findings, () => root!.ExpectFields("name", "width", "depth", "floorColor", "floorStripeColor",
            "wallColor", "wallHeight", "wallThickness", "cameraSize", "playerSpawn", "openings", "obstacles", "sites",
            "customers", "underConstruction", "moneyCaseSpots", "decorations"));
        // Every position is checked against the hall, so nothing else can be read without it.
        if (!ConfigException.Collect(findings, () => layout.ReadHall(root!))) return null;

        ConfigException.Collect(findings, () =>
        {
            foreach (var o in root!.Array("openings", required: false, maxCount: MaxOpenings))
                ConfigException.Collect(findings, () => layout.openings.Add(layout.ReadOpening(o)));
        });
        ConfigException.Collect(findings, () =>
        {
            foreach (var o in root!.Array("obstacles", required: false, maxCount: MaxObstacles))
                ConfigException.Collect(findings, () => layout.obstacles.Add(layout.ReadObstacle(o)));
        });
        ConfigException.Collect(findings, () =>
        {
            foreach (var d in root!.Array("decorations", required: false, maxCount: MaxDecorations))
                ConfigException.Collect(findings, () => layout.decorations.Add(layout.ReadDecoration(d)));
        });
        ConfigException.Collect(findings, () =>
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in root!.Array("sites", required: false, maxCount: MaxSites))
                ConfigException.Collect(findings, () => layout.sites.Add(layout.ReadSite(s, seen)));
        });
        ConfigException.Collect(findings, () =>
        {
            if (!root!.Has("moneyCaseSpots")) return;
            foreach (var (value, location) in root.Values("moneyCaseSpots", maxCount: MaxMoneyCaseSpots))
            {
                var spot = Point(root, value, location);
                if (!layout.Inside(spot)) throw new ConfigException(root.File, location, "the money case would lie outside the hall");
                if (spot.Y != 0f) throw new ConfigException(root.File, location, "a money case lies on the floor: y must be 0");
                layout.moneyCaseSpots.Add(spot);
            }
        });
        if (root!.Has("customers"))
            ConfigException.Collect(findings, () => layout.customers = layout.ReadCustomers(root.Object("customers")));
        return findings.Count == before ? layout : null;
    }

    /// <summary>True when <paramref name="point"/> lies on the hall's floor, inside its walls' centre lines.</summary>
    public bool Inside(Vector3 point) => MathF.Abs(point.X) <= width / 2f && MathF.Abs(point.Z) <= depth / 2f;

    /// <summary>The name of this factory's group in the unlock graph.</summary>
    public static string GraphName(SceneIndex scene) => "map" + ((int)scene).ToString(CultureInfo.InvariantCulture);

    void ReadHall(ConfigRecord root)
    {
        var findings = new List<ConfigException>();
        ConfigException.Collect(findings, () => name = root.String("name", name));
        ConfigException.Collect(findings, () => width = root.Float("width", width, MinHallSize, MaxHallSize));
        ConfigException.Collect(findings, () => depth = root.Float("depth", depth, MinHallSize, MaxHallSize));
        ConfigException.Collect(findings, () => floorColor = Color(root, "floorColor", floorColor));
        ConfigException.Collect(findings, () => floorStripeColor = Color(root, "floorStripeColor", floorStripeColor));
        ConfigException.Collect(findings, () => wallColor = Color(root, "wallColor", wallColor));
        ConfigException.Collect(findings, () => wallHeight = root.Float("wallHeight", wallHeight, MinWallHeight, MaxWallHeight));
        ConfigException.Collect(findings, () => wallThickness = root.Float("wallThickness", wallThickness, MinWallThickness, MaxWallThickness));
        ConfigException.Collect(findings, () => cameraSize = root.Float("cameraSize", cameraSize, MinCameraSize, MaxCameraSize));
        ConfigException.Collect(findings, () => underConstruction = root.Bool("underConstruction", underConstruction));
        if (findings.Count > 0) throw ConfigException.Of(findings);
        playerSpawn = FloorPoint(root, "playerSpawn", playerSpawn, "the player would start outside the hall");
    }

    WallOpening ReadOpening(ConfigRecord r)
    {
        r.ExpectFields("side", "center", "width");
        var side = r.Enum<WallSide>("side");
        float sideLength = side is WallSide.North or WallSide.South ? width : depth;
        var opening = new WallOpening
        {
            side = side,
            center = r.Float("center", 0f, -sideLength / 2f, sideLength / 2f),
            width = r.Float("width", 3f, MinOpeningWidth, sideLength),
        };
        if (MathF.Abs(opening.center) + opening.width / 2f > sideLength / 2f)
            throw r.Error("", $"the opening ({ConfigRecord.Text(opening.center)} ± {ConfigRecord.Text(opening.width / 2f)}) runs past the end of the {side} wall");
        return opening;
    }

    BoxPlacement ReadObstacle(ConfigRecord r)
    {
        r.ExpectFields("center", "size", "color");
        var box = new BoxPlacement
        {
            center = FloorPoint(r, "center", Vector3.Zero, "the block stands outside the hall"),
            color = Color(r, "color", "#9aa3b5"),
        };
        if (r.Has("size")) box.size = Size(r, "size");
        return box;
    }

    SitePlacement ReadSite(ConfigRecord element, HashSet<string> seen)
    {
        if (element.Element.ValueKind != JsonValueKind.Object) throw element.Error("", "a site is a JSON object");
        string id = element.String("id");
        if (id.Length == 0 || id.Trim() != id)
            throw element.Error("id", "every site needs the id it is saved and configured under");
        var r = element.Named(id);
        r.ExpectFields("kind", "id", "position", "rotation", "line", "slots", "accepts", "workers", "idlePlaces",
            "produceSite", "staffLine", "task", "tasks");
        if (!seen.Add(id)) throw r.Error("id", $"'{id}' is placed twice");

        var site = new SitePlacement
        {
            id = id,
            location = r.Path,
            kind = r.Enum<SiteKind>("kind"),
            position = FloorPoint(r, "position", Vector3.Zero, "the site stands outside the hall"),
            rotation = r.Float("rotation", 0f, -MaxRotation, MaxRotation),
        };
        if (site.position.Y != 0f) throw r.Error("position", "sites stand on the floor: y must be 0");

        bool hasLine = r.Has("line");
        if (hasLine && site.kind is SiteKind.Stall or SiteKind.Arcade or SiteKind.Skates or SiteKind.Vip or SiteKind.Delivery)
            throw r.Error("line", $"a {site.kind} has no line; a stall or a delivery dock says what it takes with 'accepts'");
        // Staff carry the toys of one line: a staff room or a row of hire pads may name it (the factory's first
        // machine's line when left out), the player's upgrade room serves no line.
        if (hasLine && (site.kind == SiteKind.PlayerUpgradeRoom || site.kind == SiteKind.ExtraWorker))
            throw r.Error("line", site.kind == SiteKind.ExtraWorker
                ? "an extra-worker bench works at the line of its 'produceSite'"
                : $"a {site.kind} has no line");
        site.lineWritten = hasLine;
        site.line = hasLine ? r.Enum<ToyLineKind>("line") : DefaultLine(site.kind);
        if (site.line == ToyLineKind.None) throw r.Error("line", "'None' is not a toy line");
        if (site.kind == SiteKind.Coffee && site.line != ToyLineKind.Lanka)
            throw r.Error("line", "coffee is for the thirsty Lanka workers: the line must be Lanka");
        if (site.kind == SiteKind.Carrot && site.line != ToyLineKind.Hopsel)
            throw r.Error("line", "carrots are for the hungry Hopsel workers: the line must be Hopsel");

        OnlyFor(r, "slots", site.kind, SiteKind.Stall);
        if (site.kind is not (SiteKind.Stall or SiteKind.Delivery) && r.Has("accepts"))
            throw r.Error("accepts", "only a Stall or Delivery site takes 'accepts'");
        OnlyFor(r, "workers", site.kind, SiteKind.Produce);
        OnlyFor(r, "idlePlaces", site.kind, SiteKind.Arcade);
        OnlyFor(r, "produceSite", site.kind, SiteKind.ExtraWorker);
        if (site.kind is not (SiteKind.StaffRoom or SiteKind.HirePads) && r.Has("staffLine"))
            throw r.Error("staffLine", "only a StaffRoom or HirePads site takes 'staffLine'");
        OnlyFor(r, "task", site.kind, SiteKind.StaffRoom);
        OnlyFor(r, "tasks", site.kind, SiteKind.HirePads);

        if (site.kind == SiteKind.ExtraWorker)
        {
            site.produceSite = r.String("produceSite");
            if (site.produceSite.Length == 0) throw r.Error("produceSite", "the bench needs the id of the machine its worker joins");
        }
        if (site.kind == SiteKind.HirePads) site.staffLine = r.String("staffLine", "");
        if (site.kind == SiteKind.StaffRoom)
        {
            site.staffLine = r.String("staffLine");
            site.task = r.Enum("task", Characters.TaskType.ProduceToStall);
        }
        if (site.kind == SiteKind.HirePads)
        {
            var tasks = r.Values("tasks", maxCount: 4);
            if (tasks.Count == 0) throw r.Error("tasks", "expected the jobs of the pads' workers, such as [\"ProduceToStall\"]");
            foreach (var (value, location) in tasks)
            {
                string text = r.AsString(value, location);
                if (ConfigRecord.ParseEnum<Characters.TaskType>(text) is not Characters.TaskType task || !System.Enum.IsDefined(task))
                    throw new ConfigException(r.File, location, $"'{text}' is not a staff job (ProduceToStall, ProduceToPacking, ServeFood)");
                site.tasks.Add(task);
            }
        }

        site.slots = r.Int("slots", 1);
        if (site.slots is not (1 or 4))
            throw r.Error("slots", $"a stall has 1 customer place (small) or 4 (big), not {ConfigRecord.Text(site.slots)}");
        site.workers = r.Int("workers", 1, 1, 4);
        site.idlePlaces = r.Int("idlePlaces", 3, 0, 6);
        if (r.Has("accepts")) site.accepts = ReadGoods(r);
        return site;
    }

    static ToyLineKind DefaultLine(SiteKind kind) => kind switch
    {
        SiteKind.Coffee => ToyLineKind.Lanka,
        SiteKind.Carrot => ToyLineKind.Hopsel,
        _ => ToyLineKind.Grabbo,
    };

    /// <summary>A kind option written on a site of another kind is a mistake in the file, not something to ignore.</summary>
    static void OnlyFor(ConfigRecord site, string field, SiteKind kind, SiteKind owner)
    {
        if (kind != owner && site.Has(field)) throw site.Error(field, $"only a {owner} site takes '{field}'");
    }

    /// <summary>What a stall may sell: the loose and the boxed toys.</summary>
    public const ItemType Goods = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy | ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox;

    static ItemType ReadGoods(ConfigRecord r)
    {
        var list = r.Values("accepts", maxCount: 6);
        if (list.Count == 0) throw r.Error("accepts", "expected a list of item kinds, such as [\"GrabboToy\", \"GrabboToyBox\"]");
        ItemType goods = ItemType.None;
        foreach (var (value, location) in list)
        {
            string text = r.AsString(value, location);
            var kind = ConfigRecord.ParseEnum<ItemType>(text);
            if (kind is not ItemType single || !System.Enum.IsDefined(single) || (single & Goods) == 0)
                throw new ConfigException(r.File, location, $"'{text}' is not a toy or a boxed toy that a stall could sell");
            goods |= single;
        }
        return goods;
    }

    DecorationPlacement ReadDecoration(ConfigRecord r)
    {
        r.ExpectFields("kind", "position", "rotation", "color");
        if (!r.Has("kind")) throw r.Error("kind", "the kind of prop is required (" + string.Join(", ", System.Enum.GetNames<DecorationKind>()) + ")");
        if (!r.Has("position")) throw r.Error("position", "where the prop stands is required");
        var d = new DecorationPlacement
        {
            location = r.Path,
            kind = r.Enum<DecorationKind>("kind"),
            position = FloorPoint(r, "position", Vector3.Zero, "the prop stands outside the hall"),
            rotation = r.Float("rotation", 0f, -MaxRotation, MaxRotation),
            color = r.Has("color") ? Color(r, "color", "#ffffff") : null,
        };
        if (d.position.Y != 0f) throw r.Error("position", "props stand on the floor (a poster hangs from it): y must be 0");
        // The whole prop stands inside the walls, not only its foot point: a crate half in a wall shows through it.
        var half = DecorationBuilder.HalfExtent(d.kind, d.rotation);
        if (MathF.Abs(d.position.X) + half.X > width / 2f + 0.01f || MathF.Abs(d.position.Z) + half.Y > depth / 2f + 0.01f)
            throw r.Error("position", $"the {d.kind} reaches into a wall; move it {ConfigRecord.Text(MathF.Max(half.X, half.Y))} from the wall or more");
        return d;
    }

    CustomerLayout ReadCustomers(ConfigRecord r)
    {
        if (r.Element.ValueKind != JsonValueKind.Object) throw r.Error("", "expected an object with spawn, exit and queue");
        r.ExpectFields("spawn", "exit", "queue");
        if (!r.Has("spawn")) throw r.Error("spawn", "where customers come in is required");
        if (!r.Has("exit")) throw r.Error("exit", "where customers leave is required");
        var customers = new CustomerLayout
        {
            spawn = FloorPoint(r, "spawn", Vector3.Zero, "customers would appear outside the hall"),
            exit = FloorPoint(r, "exit", Vector3.Zero, "customers would leave to a point outside the hall"),
        };
        var queue = r.Has("queue") ? r.Values("queue", maxCount: MaxQueuePlaces) : new();
        if (queue.Count == 0) throw r.Error("queue", "expected a list of the line's places, head first");
        foreach (var (value, location) in queue)
        {
            var place = Point(r, value, location);
            if (!Inside(place)) throw new ConfigException(r.File, location, "the place lies outside the hall");
            customers.queue.Add(place);
        }
        return customers;
    }

    static string Color(ConfigRecord r, string field, string fallback)
    {
        string s = r.String(field, fallback);
        bool ok = s.Length is 7 or 9 && s[0] == '#';
        for (int i = 1; ok && i < s.Length; i++) ok = Uri.IsHexDigit(s[i]);
        return ok ? s : throw r.Error(field, $"'{s}' is not a colour like #RRGGBB");
    }

    /// <summary>A point of the hall's floor plan: read like any point, then held inside the hall.</summary>
    Vector3 FloorPoint(ConfigRecord r, string field, Vector3 fallback, string outside)
    {
        bool written = r.Has(field);
        var point = written ? Point(r, field) : fallback;
        // A default can fall outside a small hall too; the message then says that the field is needed.
        return Inside(point) ? point : throw r.Error(field, written ? outside : outside + " where it is left out");
    }

    /// <summary>The point in <paramref name="field"/>, which the caller knows is there.</summary>
    static Vector3 Point(ConfigRecord r, string field) => Point(r, r.Element.GetProperty(field), ConfigRecord.Join(r.Path, field));

    /// <summary>The extent of a block, [x, y, z]: from a thin board up to the largest hall across and the highest wall up.</summary>
    static Vector3 Size(ConfigRecord r, string field)
    {
        var v = r.Element.GetProperty(field);
        string location = ConfigRecord.Join(r.Path, field);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw ThreeNumbers(r, location);
        float x = r.AsFloat(v[0], location + "[0]", MinObstacleSize, MaxHallSize);
        float y = r.AsFloat(v[1], location + "[1]", MinObstacleSize, MaxHeight);
        float z = r.AsFloat(v[2], location + "[2]", MinObstacleSize, MaxHallSize);
        return new Vector3(x, y, z);
    }

    static ConfigException ThreeNumbers(ConfigRecord r, string location) => new(r.File, location, "expected three numbers [x, y, z]");

    /// <summary>
    /// A point written as [x, y, z]: across and deep within the largest hall, from the floor up to the highest wall.
    /// </summary>
    static Vector3 Point(ConfigRecord r, JsonElement v, string location)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw ThreeNumbers(r, location);
        const float across = MaxHallSize / 2f;
        float x = r.AsFloat(v[0], location + "[0]", -across, across);
        float y = r.AsFloat(v[1], location + "[1]", 0f, MaxHeight);
        float z = r.AsFloat(v[2], location + "[2]", -across, across);
        return new Vector3(x, y, z);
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
    /// <summary>The bench of one more worker at a machine.</summary>
    ExtraWorker,
    /// <summary>The VIP lounge: one special customer whose visits a machine serves in one burst.</summary>
    Vip,
    /// <summary>The delivery dock: a truck that takes goods in bulk and pays for them.</summary>
    Delivery,
    /// <summary>The room where the player's upgrades are bought (node mapN_room_upgrade).</summary>
    PlayerUpgradeRoom,
    /// <summary>The room of a staff line (node mapN_room_staff, or mapN_room_staff_K for line K).</summary>
    StaffRoom,
    /// <summary>Part-time staff with their hire pads (node mapN_room_hire).</summary>
    HirePads,
    /// <summary>The skates stand (<see cref="Sites.PatinSite"/>, node mapN_skates_K): a free site that offers the skates boost.</summary>
    Skates,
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
    /// <summary>Where the site is written in its layout (<c>sites[3] (map1_stall_small_1)</c>), for content findings.</summary>
    public string location = "";
    /// <summary>The site's foot point on the floor.</summary>
    public Vector3 position;
    /// <summary>Turn about the vertical axis, in degrees: 90 turns the site's front from +Z to +X.</summary>
    public float rotation;
    /// <summary>The toy line of a machine or a packing table; the line a food site serves.</summary>
    public ToyLineKind line = ToyLineKind.Grabbo;
    /// <summary>True when the layout names <see cref="line"/>; a staff room without one serves the factory's first machine.</summary>
    public bool lineWritten;
    /// <summary>Customer places of a stall: 1 (small) or 4 (big).</summary>
    public int slots = 1;
    /// <summary>What a stall's shelf or a delivery dock's truck takes.</summary>
    public ItemType accepts = ItemType.GrabboToy | ItemType.GrabboToyBox;
    /// <summary>Workers at a machine from the start.</summary>
    public int workers = 1;
    /// <summary>Waiting places beside an arcade.</summary>
    public int idlePlaces = 3;
    /// <summary>The machine an extra-worker bench's worker joins.</summary>
    public string produceSite = "";
    /// <summary>The staff line hired in a staff room.</summary>
    public string staffLine = "";
    /// <summary>The job of a staff room's full-time workers.</summary>
    public Characters.TaskType task = Characters.TaskType.ProduceToStall;
    /// <summary>The jobs of the part-time workers of a row of hire pads, one pad each.</summary>
    public List<Characters.TaskType> tasks = new();

    /// <summary>Rooms and hire pads are opened by their node, never bought, and have no site record.</summary>
    public bool IsRoom => kind is SiteKind.PlayerUpgradeRoom or SiteKind.StaffRoom or SiteKind.HirePads;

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

/// <summary>A gap in one wall. <see cref="center"/> is measured along the wall from its middle.</summary>
public sealed class WallOpening
{
    public WallSide side;
    public float center;
    public float width = 3f;
}
