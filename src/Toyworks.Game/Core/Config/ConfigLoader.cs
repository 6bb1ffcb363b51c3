/*
 * Turns a folder of JSON files into one checked configuration object graph, and throws one
 * gathered exception if a file is at fault. Load and LoadAll make a Reader for the folder; its
 * Read method runs one step per file, each step opening the file, checking its fields and filling
 * a part of the shared GameConfig. Steps also share a table of ids and a set of staff lines, which
 * is why staff is read before the unlock graph. Lookup tables are built by Init at the very end,
 * after the findings list has proved empty. LoadAll then takes the panel list, project settings
 * and record origins from the same Reader, so Read has to run before those properties are looked
 * at.
 */
using System.Numerics;
using System.Text.Json;
using Toyworks.Game.Characters;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Sites.Workers;

namespace Toyworks.Game.Core.Config;

/// <summary>What the configuration manager holds besides the sound settings.</summary>
public sealed class LoadedConfig
{
    public readonly GameConfig gameCfg;
    public readonly UiConfig uiConfig;
    /// <summary>The project settings (names, versions, ad-unit ids) that the game manager holds.</summary>
    public readonly QVGameSetting gameSetting;
    /// <summary>Where each record came from, for the checks that run after loading.</summary>
    public readonly ConfigSources sources;

    /// <summary>
    /// A caller that has just the gameplay root and the panel list may leave the last two out: null
    /// becomes a default QVGameSetting and an empty ConfigSources, so readers of these fields need
    /// no null check.
    /// </summary>
    public LoadedConfig(GameConfig gameCfg, UiConfig uiConfig, QVGameSetting? gameSetting = null, ConfigSources? sources = null)
    {
        this.gameCfg = gameCfg;
        this.uiConfig = uiConfig;
        this.gameSetting = gameSetting ?? new QVGameSetting();
        this.sources = sources ?? new ConfigSources();
    }
}

/// <summary>
/// Reads the configuration from the JSON files of <c>content/config/</c>, checks it, and returns it with every
/// lookup table built. Anything the game could not run with stops here, with one message naming the file, the
/// record and the field, instead of surfacing later as a missing price in the middle of a frame.
/// </summary>
public static class ConfigLoader
{
    /// <summary>
    /// These names are relative to the configuration folder. Open joins them to it, and the same
    /// text ends up in error messages and in the list of sources, so a rename here must go with a
    /// rename on disk.
    /// </summary>
    public const string GameFile = "game.json";
    public const string ItemsFile = "items.json";
    public const string PlayerFile = "player.json";
    public const string StaffFile = "staff.json";
    public const string SitesFile = "sites.json";
    public const string AccessibleFile = "accessible.json";
    public const string SkinsFile = "skins.json";
    public const string PetsFile = "pets.json";
    public const string FactoriesFile = "factories.json";
    public const string FoodFile = "food.json";
    public const string ProduceFile = "produce.json";
    public const string VipFile = "vip.json";
    public const string PackingFile = "packing.json";
    public const string BuffsFile = "buffs.json";
    public const string ExtraIncomeFile = "extraIncome.json";
    public const string UiFile = "ui.json";
    public const string GameSettingFile = "gameSetting.json";
    public const string AdNetworkFile = "adNetwork.json";
    public const string StringsFile = "strings.json";

    /// <summary>
    /// Read does not walk this list; it has its own sequence of steps. A new file therefore needs
    /// an entry here and a Step call there, or the two will disagree about what a complete folder
    /// is.
    /// </summary>
    public static readonly IReadOnlyList<string> RequiredFiles = new[]
    {
        GameFile, ItemsFile, PlayerFile, StaffFile, SitesFile, AccessibleFile, SkinsFile, PetsFile, FactoriesFile,
        FoodFile, ProduceFile, VipFile, PackingFile, BuffsFile, ExtraIncomeFile, UiFile, GameSettingFile, AdNetworkFile, StringsFile,
    };

    /// <summary>Loads and initialises the configuration in <paramref name="configDir"/>.</summary>
    /// <exception cref="ConfigException">A file is missing, malformed or inconsistent; one exception gathers the
    /// first fault of every broken file.</exception>
    public static GameConfig Load(string configDir) => LoadAll(configDir).gameCfg;

    /// <summary>
    /// Loads the gameplay root and the panel list together, for the configuration manager, which holds both.
    /// Every file is checked either way.
    /// </summary>
    public static LoadedConfig LoadAll(string configDir)
    {
        // A new Reader per load, because its tables fill up while reading.
        var reader = new Reader(configDir);
        // Read must come before the reader's properties are used: UiConfig and GameSetting hold
        // plain defaults until their steps have run. If it throws, no LoadedConfig is made, so a
        // half-filled configuration does not leave this method.
        var gameCfg = reader.Read();
        return new LoadedConfig(gameCfg, reader.UiConfig, reader.GameSetting, reader.Sources);
    }

    /// <summary>Loads the configuration of the content folder that <see cref="ContentPaths"/> finds.</summary>
    public static GameConfig LoadDefault() => Load(ContentPaths.FindConfigDir());

    /// <summary>
    /// Holds the state of one load and is good for one call of Read. A second call would append to
    /// lists that are already full, and the first staff line would be refused as a duplicate
    /// because its id is still in _staffLines.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// Absolute path without a trailing separator, used to open files; _displayDir is its
        /// readable counterpart for messages.
        /// </summary>
        private readonly string _dir;
        private readonly string _displayDir;
        /// <summary>
        /// One UniqueID per id text, shared by the site, staff and unlock steps, so that the same
        /// text read in two places leads to the same key. The comparison is ordinal: "Desk" and
        /// "desk" are two ids.
        /// </summary>
        private readonly Dictionary<string, UniqueID> _ids = new(StringComparer.Ordinal);
        /// <summary>
        /// Ids that name a staff line. _ids alone cannot tell, since it also holds site and node
        /// ids; ReadStaff fills this set and ReadExtraCondition checks against it.
        /// </summary>
        private readonly HashSet<UniqueID> _staffLines = new();
        /// <summary>
        /// Filled piece by piece by the steps. Its preset values double as fallbacks for optional
        /// fields, as in group.path, so a default changed in the config classes changes what a file
        /// may leave out.
        /// </summary>
        private readonly GameConfig _config = new();

        /// <summary>
        /// Grows during Read: Open adds the files and From adds the records. LoadAll passes it on
        /// for the checks that come after loading.
        /// </summary>
        public ConfigSources Sources { get; } = new();

        /// <summary>Notes where <paramref name="record"/> was written and hands it back.</summary>
        private T From<T>(ConfigRecord source, T record) where T : class
        {
            // The record is built before this call, so one whose fields failed a check has already
            // thrown and is not noted. Returning it lets callers wrap the construction inside an
            // Add call.
            Sources.Add(record, source);
            return record;
        }

        public Reader(string configDir)
        {
            // The trailing separator has to go, because Path.GetFileName returns an empty string
            // for "content/config/" but "config" for "content/config", and the display path is
            // built from that last part.
            _dir = Path.GetFullPath(configDir).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
            // Messages show the path as it reads in the repository ("content/config/player.json"), wherever the
            // folder was copied to.
            _displayDir = ContentFile.Shown(Path.GetDirectoryName(_dir) ?? _dir, Path.GetFileName(_dir));
        }

        public GameConfig Read()
        {
            // Each file is read on its own, so that a broken file does not hide the faults of the next; a file
            // that refers to another is skipped while that one is broken, since every reference would look wrong.
            var findings = new List<ConfigException>();
            // Opening happens inside the collected action, so a missing or malformed file becomes
            // a finding just like a bad value does. The first throw ends that file's step, which
            // gives at most one finding per file. The result is true when the step went through.
            bool Step(string file, Action<ConfigRecord> read) => ConfigException.Collect(findings, () => read(Open(file)));

            Step(GameFile, ReadGame);
            Step(ItemsFile, ReadItems);
            Step(PlayerFile, ReadPlayer);
            // The result is kept because the unlock graph depends on it. If staff.json is broken,
            // _staffLines may be incomplete, and correct worker conditions would be reported as
            // unknown.
            bool staff = Step(StaffFile, ReadStaff);
            Step(SitesFile, ReadSites);
            // After staff: extra conditions refer to staff lines.
            if (staff) Step(AccessibleFile, ReadAccessible);
            Step(SkinsFile, ReadSkins);
            Step(PetsFile, ReadPets);
            Step(FactoriesFile, ReadFactories);
            Step(FoodFile, ReadFood);
            Step(ProduceFile, ReadProduce);
            Step(VipFile, ReadVip);
            Step(PackingFile, ReadPacking);
            Step(BuffsFile, ReadBuffs);
            Step(ExtraIncomeFile, ReadExtraIncome);
            Step(UiFile, ReadUi);
            Step(GameSettingFile, ReadGameSetting);
            Step(AdNetworkFile, ReadAdNetwork);
            Step(StringsFile, ReadStrings);
            // Thrown after the last step so that one run reports the broken files together. With
            // faults in items.json and pets.json the exception carries two findings. It also keeps
            // the partly filled _config from being returned.
            if (findings.Count > 0) throw ConfigException.Of(findings);
            // Runs last because the lookup tables are built from the lists the steps fill; a
            // record added after this point would be missing from them.
            _config.Init();
            return _config;
        }

        private ConfigRecord Open(string file)
        {
            // Forward slash on every platform, so messages read the same wherever the game is
            // built.
            string shown = $"{_displayDir}/{file}";
            // Registered before opening, so the file is listed among the sources even when opening
            // it throws.
            Sources.AddFile(file, shown);
            return ContentFile.Open(Path.Combine(_dir, file), shown);
        }

        // ---- value rules -------------------------------------------------------------------------------------

        private static int NonNegativeInt(ConfigRecord r, string field)
        {
            // Zero passes, which suits prices: a free item has price 0. The check sits here and
            // not in the callers so that the message carries the record and field.
            int value = r.Int(field);
            return value >= 0 ? value : throw r.Error(field, $"must not be negative, got {value}");
        }

        private static int PositiveInt(ConfigRecord r, string field)
        {
            // For counts, capacities and durations where zero would make no sense; 1 is the
            // smallest accepted value.
            int value = r.Int(field);
            return value > 0 ? value : throw r.Error(field, $"must be greater than 0, got {value}");
        }

        private static float PositiveFloat(ConfigRecord r, string field)
        {
            // Strictly above zero, so 0.01 passes and 0 does not. Used for speeds, multipliers and
            // intervals.
            float value = r.Float(field);
            return value > 0f ? value : throw r.Error(field, $"must be greater than 0, got {value}");
        }

        private static float NonNegativeFloat(ConfigRecord r, string field)
        {
            // Like PositiveFloat but accepts 0, which the ends of a range and the income factors
            // may be.
            float value = r.Float(field);
            return value >= 0f ? value : throw r.Error(field, $"must not be negative, got {value}");
        }

        private static MinMaxFloat ReadMinMaxFloat(ConfigRecord r)
        {
            // Both ends are required and neither may be negative.
            r.ExpectFields("min", "max");
            var value = new MinMaxFloat(NonNegativeFloat(r, "min"), NonNegativeFloat(r, "max"));
            // Equal ends are allowed and give a fixed value: 3 to 3 passes, 5 to 2 is refused. The
            // field name is empty because the fault belongs to the pair and not to one end.
            return value.min <= value.max ? value : throw r.Error("", $"min {value.min} is above max {value.max}");
        }

        private static MinMaxInt ReadMinMaxInt(ConfigRecord r)
        {
            // Same rules as the float range, for whole numbers; 0 to 0 passes.
            r.ExpectFields("min", "max");
            var value = new MinMaxInt(NonNegativeInt(r, "min"), NonNegativeInt(r, "max"));
            return value.min <= value.max ? value : throw r.Error("", $"min {value.min} is above max {value.max}");
        }

        /// <summary>
        /// Reads the field and interns its text; the other overload does the checking.
        /// </summary>
        private UniqueID Intern(ConfigRecord r, string field) => Intern(r.String(field), r, field);

        private UniqueID Intern(string id, ConfigRecord r, string field)
        {
            // An id with a space at either end would look right in the file and yet be a different
            // key from the trimmed one, so it is refused instead of being trimmed silently.
            if (id.Length == 0 || id.Trim() != id) throw r.Error(field, $"'{id}' is not a usable id");
            // The first use of a text creates the UniqueID and later uses get it back. Interning
            // does not test for duplicates, because an id may rightly occur in several files; each
            // list does that with its own set.
            if (!_ids.TryGetValue(id, out var uniqueID))
            {
                uniqueID = new UniqueID(id);
                _ids.Add(id, uniqueID);
            }
            return uniqueID;
        }

        /// <summary>
        /// A level curve: every level once, starting at 1, because the save document starts every stat at level 1
        /// and the readers expect its record to exist.
        /// </summary>
        private List<T> ReadCurve<T>(ConfigRecord owner, string field, string valueField, Func<ConfigRecord, int, int, T> make)
            where T : class, ILevelRecord
        {
            // Keeps the order of the file: levels written as 2, 1, 3 are accepted and handed on in
            // that order.
            var list = new List<T>();
            var seen = new HashSet<int>();
            foreach (var element in owner.Array(field))
            {
                // The level is read from the unnamed element first, since it is needed to name the
                // record. From then on a fault is reported under a name such as "level 4" instead
                // of a bare position.
                int level = element.Int("level");
                if (level < 1) throw element.Error("level", $"levels start at 1, got {level}");
                var r = element.Named($"level {level}");
                // Besides level and price, a curve has one value field whose name the caller
                // supplies, so a "speed" in a capacity curve is not among the expected fields.
                r.ExpectFields("level", valueField, "price");
                // Two records for one level would leave it open which price and value apply.
                if (!seen.Add(level)) throw r.Error("", $"duplicate level {level}");
                // The price is checked here for all curves; make reads the remaining value with
                // the rule that fits it, such as PositiveInt for a capacity.
                list.Add(From(r, make(r, level, NonNegativeInt(r, "price"))));
            }
            // Also catches an empty list. There is no level record to blame, so the location is
            // put together from the owner's child prefix and the field name, which tells one staff
            // line's curve from another's.
            if (!seen.Contains(1))
                throw new ConfigException(owner.File, owner.ChildPrefix + field, "no level 1");
            return list;
        }

        /// <summary>
        /// Shared by the player and the staff lines, so both follow the same rule that a speed is
        /// above 0.
        /// </summary>
        private List<SpeedConfig> ReadSpeedCurve(ConfigRecord owner) =>
            ReadCurve(owner, "speedConfigs", "speed",
                (r, level, price) => new SpeedConfig { level = level, speed = PositiveFloat(r, "speed"), price = price });

        /// <summary>
        /// Shared in the same way; a capacity of 0 is refused because such a character could carry
        /// nothing.
        /// </summary>
        private List<HandSizeConfig> ReadHandSizeCurve(ConfigRecord owner) =>
            ReadCurve(owner, "handSizeConfigs", "capacity",
                (r, level, price) => new HandSizeConfig { level = level, capacity = PositiveInt(r, "capacity"), price = price });

        // ---- files -------------------------------------------------------------------------------------------

        private void ReadGame(ConfigRecord root)
        {
            // ExpectFields lists the names a record may hold and does not make them compulsory:
            // this one is listed and yet may be missing, in which case the default below applies.
            root.ExpectFields("maxOfflineRemindMinute");
            _config.maxOfflineRemindMinute = root.Has("maxOfflineRemindMinute")
                ? NonNegativeInt(root, "maxOfflineRemindMinute")
                : GameConfig.DefaultMaxOfflineRemindMinute;
        }

        private void ReadItems(ConfigRecord root)
        {
            root.ExpectFields("itemConfigs", "path");
            var group = _config.itemConfigGroup;
            // The second argument is the fallback, here the value the group already has, so a file
            // without "path" leaves it unchanged. The other groups do the same.
            group.path = root.String("path", group.path);
            // Serves twice: it refuses a second record of a type while reading, and afterwards
            // shows which types had none.
            var seen = new HashSet<ItemType>();
            foreach (var element in root.Array("itemConfigs"))
            {
                // Read before Named, because the type is what names the record in later messages.
                var type = element.Enum<ItemType>("type");
                // A record describes one kind; a combination such as "Money, Carrot" is not an item.
                if (type == ItemType.None || !System.Enum.IsDefined(type))
                    throw element.Error("type", $"'{type}' is not a single item kind");
                var r = element.Named(type.ToString());
                r.ExpectFields("type", "itemTemplate", "icon", "price");
                if (!seen.Add(type)) throw r.Error("", $"duplicate type {type}");
                // itemTemplate and icon may be missing, but a price must be given; 0 is accepted.
                group.itemConfigs.Add(From(r, new ItemConfig
                {
                    type = type,
                    itemTemplate = r.OptionalString("itemTemplate"),
                    icon = r.OptionalString("icon"),
                    price = NonNegativeInt(r, "price"),
                }));
            }
            // Every kind is made somewhere (toys by machines, boxes by packing tables, food by food sites, bills by
            // stalls), and a kind without a record would spawn nothing and sell for nothing.
            foreach (var type in System.Enum.GetValues<ItemType>())
                if (type != ItemType.None && !seen.Contains(type))
                    throw new ConfigException(root.File, "itemConfigs", $"no record for {type}, which the factories produce");
        }

        private void ReadPlayer(ConfigRecord root)
        {
            root.ExpectFields("speedConfigs", "handSizeConfigs", "productPriceConfigs",
                "getItemFromContainerInterval", "giveItemToContainerInterval", "collectMoneyInterval");
            var player = _config.playerConfig;
            // The player's curves sit directly in the root, so the root itself is their owner.
            player.speedConfigs = ReadSpeedCurve(root);
            player.handSizeConfigs = ReadHandSizeCurve(root);
            // The multiplier must be above 0, since 0 would make products sell for nothing. Values
            // below 1 are accepted.
            player.productPriceConfigs = ReadCurve(root, "productPriceConfigs", "multiplier",
                (r, level, price) => new ProductPriceConfig { level = level, multiplier = PositiveFloat(r, "multiplier"), price = price });
            // The three intervals are compulsory and above 0: they have no fallback, so leaving
            // one out is a fault.
            player.getItemFromContainerInterval = PositiveFloat(root, "getItemFromContainerInterval");
            player.giveItemToContainerInterval = PositiveFloat(root, "giveItemToContainerInterval");
            player.collectMoneyInterval = PositiveFloat(root, "collectMoneyInterval");
        }

        private void ReadStaff(ConfigRecord root)
        {
            root.ExpectFields("workingTimeMap", "workerStopWorkingTimeMap", "workerUpgradeConfigs", "getItemInterval", "fillItemInterval");
            var staff = _config.staffConfig;

            // Whole numbers above 0, one per TaskType.
            staff.workingTimeMap = ReadEnumMap<TaskType, int>(root.Object("workingTimeMap"),
                (r, field) => PositiveInt(r, field));
            // Here each value is itself an object with min and max, so the reader steps into it
            // before checking the range.
            staff.workerStopWorkingTimeMap = ReadEnumMap<ProduceWorker.WorkerType, MinMaxFloat>(root.Object("workerStopWorkingTimeMap"),
                (r, field) => ReadMinMaxFloat(r.Object(field)));

            foreach (var element in root.Array("workerUpgradeConfigs"))
            {
                var id = Intern(element, "waitressID");
                // Each staff line has its own curves with records called "level 1", "level 2" and
                // so on. The child prefix puts the line's id in front of those names; without it a
                // message could not say whose level is wrong.
                var r = element.Named(id.id, childPrefix: id.id + "/");
                r.ExpectFields("waitressID", "speedConfigs", "handSizeConfigs", "hireConfigs");
                // Fills the set that ReadAccessible relies on later, besides refusing a line
                // listed twice.
                if (!_staffLines.Add(id)) throw r.Error("", $"duplicate staff line {id.id}");
                // The three curves are read with r as owner, so their faults appear under this
                // line. A hire count may be 0, which lets a line begin at level 1 with nobody
                // hired.
                staff.workerUpgradeConfigs.Add(From(r, new WorkerUpgradeConfig
                {
                    waitressID = id,
                    speedConfigs = ReadSpeedCurve(r),
                    handSizeConfigs = ReadHandSizeCurve(r),
                    hireConfigs = ReadCurve(r, "hireConfigs", "count",
                        (h, level, price) => new StaffHireConfig { level = level, count = NonNegativeInt(h, "count"), price = price }),
                }));
            }

            staff.getItemInterval = PositiveFloat(root, "getItemInterval");
            staff.fillItemInterval = PositiveFloat(root, "fillItemInterval");
        }

        /// <summary>
        /// A map keyed by an enumeration's names. Every value of the enumeration needs an entry: a staff worker or
        /// produce worker of a kind without one would have no shift length or no break timing.
        /// </summary>
        private static Dictionary<TKey, TValue> ReadEnumMap<TKey, TValue>(ConfigRecord r, Func<ConfigRecord, string, TValue> readValue)
            where TKey : struct, Enum
        {
            // Tested first because EnumerateObject throws an InvalidOperationException on anything
            // but an object, and that would not name the file or the record.
            if (r.Element.ValueKind != JsonValueKind.Object)
                throw r.Error("", $"expected an object keyed by {typeof(TKey).Name}, got {ConfigRecord.Describe(r.Element)}");
            var map = new Dictionary<TKey, TValue>();
            foreach (var property in r.Element.EnumerateObject())
            {
                // A null from ParseEnum means the name is not in the enumeration; the message
                // lists the valid names so that a typo can be corrected from it alone.
                var key = ConfigRecord.ParseEnum<TKey>(property.Name)
                    ?? throw r.Error(property.Name, $"unknown {typeof(TKey).Name} (expected one of {string.Join(", ", System.Enum.GetNames<TKey>())})");
                // JsonElement enumerates a repeated property twice, so a repeated name reaches
                // this check.
                if (map.ContainsKey(key)) throw r.Error(property.Name, "duplicate entry");
                map.Add(key, readValue(r, property.Name));
            }
            // Run after reading, so the entries may come in any order. The first missing value
            // stops the file. A new member of the enumeration needs a new entry in staff.json.
            foreach (var key in System.Enum.GetValues<TKey>())
                if (!map.ContainsKey(key)) throw r.Error("", $"missing entry for {typeof(TKey).Name} {key}");
            return map;
        }

        private void ReadSites(ConfigRecord root)
        {
            root.ExpectFields("siteConfigs", "path", "idPath");
            var group = _config.siteConfigGroup;
            group.path = root.String("path", group.path);
            group.idPath = root.String("idPath", group.idPath);
            // Local to this method: a site id may also be used elsewhere, for example by a node,
            // without counting as a duplicate.
            var seen = new HashSet<UniqueID>();
            foreach (var element in root.Array("siteConfigs"))
            {
                var id = Intern(element, "uniqueID");
                var r = element.Named(id.id);
                r.ExpectFields("uniqueID", "initUnlockPrice", "showInterAds");
                if (!seen.Add(id)) throw r.Error("", $"duplicate site {id.id}");
                // Read ahead of the initializer because two members depend on it: the price itself
                // and the decision about interstitials.
                int price = NonNegativeInt(r, "initUnlockPrice");
                // Prices 0 and 1 give showInterAds false without looking at the field; from 2 on
                // the field decides, and true applies when it is missing.
                group.siteConfigs.Add(From(r, new SiteConfig
                {
                    uniqueID = id,
                    initUnlockPrice = price,
                    // Free and one-coin pads never ask for an interstitial, whatever the file says.
                    showInterAds = price > 1 && r.Bool("showInterAds", true),
                }));
            }
        }

        private void ReadAccessible(ConfigRecord root)
        {
            root.ExpectFields("factoryAccessibleGroups", "accessibleTriggerRate");
            var accessible = _config.accessibleConfigGroup;
            // Finds a node by id when conditions are resolved, and keeps its record so that
            // messages can point at where it was listed.
            var nodes = new Dictionary<UniqueID, (AccessibleConfig config, ConfigRecord record)>();
            // The same nodes in file order, for the second pass; walking a Dictionary would not
            // guarantee that order, and with it which fault is reported first.
            var ordered = new List<(AccessibleConfig config, ConfigRecord record)>();
            var groupNames = new HashSet<string>(StringComparer.Ordinal);

            // First every node, so that a prerequisite may be listed after the node that needs it.
            foreach (var groupElement in root.Array("factoryAccessibleGroups"))
            {
                // Groups are named by plain text and not by a UniqueID, so the name is checked
                // here and stays out of the shared id table.
                string name = groupElement.String("name");
                if (name.Length == 0) throw groupElement.Error("name", "must not be empty");
                var groupRecord = groupElement.Named(name, childPrefix: name + "/");
                groupRecord.ExpectFields("name", "path", "idPath", "accessibleConfigs");
                if (!groupNames.Add(name)) throw groupRecord.Error("", $"duplicate group {name}");
                var group = new FactoryAccessibleGroup { name = name };
                group.path = groupRecord.String("path", group.path);
                group.idPath = groupRecord.String("idPath", group.idPath);

                foreach (var element in groupRecord.Array("accessibleConfigs"))
                {
                    var id = Intern(element, "uniqueID");
                    var r = element.Named(id.id);
                    // The two condition lists are accepted here but left unread until the second
                    // pass, when the nodes they may refer to exist.
                    r.ExpectFields("uniqueID", "name", "conditions", "extraConditions", "tutorialType", "posInGraph");
                    // The running game would keep the first of two listings; in a file a second one is a slip.
                    if (nodes.TryGetValue(id, out var first))
                        throw r.Error("", $"duplicate node {id.id} (first at {first.record.Path})");
                    // The name falls back to the id, a missing tutorialType to None and a missing
                    // position to zero.
                    var config = new AccessibleConfig
                    {
                        uniqueID = id,
                        name = r.String("name", id.id),
                        tutorialType = r.Enum("tutorialType", TutorialType.None),
                        posInGraph = ReadVector2(r),
                    };
                    // TutorialType is tested as bit flags: Indicator alone is refused, while Focus
                    // alone, both together and None pass.
                    if ((config.tutorialType & TutorialType.Indicator) != 0 && (config.tutorialType & TutorialType.Focus) == 0)
                        throw r.Error("tutorialType",
                            "an indicator tutorial without the focus tutorial never opens the node; use \"Focus, Indicator\"");
                    // The map, the ordered list and the group below hold the same config object.
                    // That is why conditions added in the second pass show up in the group without
                    // being copied.
                    nodes.Add(id, (config, r));
                    ordered.Add((config, r));
                    group.accessibleConfigs.Add(From(r, config));
                }
                accessible.factoryAccessibleGroups.Add(From(groupRecord, group));
            }

            // Second pass, with the nodes of every group known. Prerequisites may therefore point
            // to a later node or to one in another group.
            foreach (var (config, r) in ordered)
            {
                foreach (var (value, location) in r.Values("conditions", required: false))
                {
                    string id = r.AsString(value, location);
                    // Two lookups, since an id can be known without being a node: a site's or
                    // staff line's id passes the first and fails the second. TryGetValue is used
                    // instead of Intern so that a mistyped reference does not add a new id.
                    if (!_ids.TryGetValue(id, out var conditionId) || !nodes.TryGetValue(conditionId, out var condition))
                        throw new ConfigException(r.File, location, $"unknown node '{id}'");
                    // FailOnCycle would find this too, as a cycle of one; testing here gives a
                    // plainer message at the exact entry.
                    if (condition.config == config)
                        throw new ConfigException(r.File, location, "a node cannot require itself");
                    if (config.conditions.Contains(condition.config))
                        throw new ConfigException(r.File, location, $"'{id}' is listed twice");
                    config.conditions.Add(condition.config);
                }
                int i = 0;
                foreach (var element in r.Array("extraConditions", required: false))
                {
                    // Built by hand to give the entry an indexed path. The counter rises after
                    // use, so the first entry is "extraConditions[0]", joined to the path of its
                    // node.
                    var extra = new ConfigRecord(r.File, element.Element, ConfigRecord.Join(r.Path, $"extraConditions[{i++}]"), "");
                    config.extraConditions.Add(ReadExtraCondition(extra));
                }
            }

            // Has to wait until the whole second pass is over, because a cycle can close through a
            // condition of the last node.
            FailOnCycle(ordered, nodes);

            // Optional: without it accessibleTriggerRate keeps its preset value. If given, it must
            // name a node, found by the same two lookups as a prerequisite.
            string? rateId = root.OptionalString("accessibleTriggerRate");
            if (rateId is not null)
            {
                if (!_ids.TryGetValue(rateId, out var rate) || !nodes.TryGetValue(rate, out var rateNode))
                    throw root.Error("accessibleTriggerRate", $"unknown node '{rateId}'");
                accessible.accessibleTriggerRate = rateNode.config;
            }
        }

        private static Vector2 ReadVector2(ConfigRecord r)
        {
            // The position as a whole is optional, but once it is written both coordinates are
            // needed. They have no range check, so negative values are fine.
            if (!r.Has("posInGraph")) return Vector2.Zero;
            var position = r.Object("posInGraph");
            position.ExpectFields("x", "y");
            return new Vector2(position.Float("x"), position.Float("y"));
        }

        private ExtraConditionBase ReadExtraCondition(ConfigRecord r)
        {
            string type = r.String("type");
            // The type text in the file is the name of the condition class. Renaming one of these
            // classes changes the text the file must use. A new kind of condition needs its own
            // case and a mention in the default message.
            switch (type)
            {
                case nameof(HasFullTimeWorker):
                {
                    r.ExpectFields("type", "workerID", "workerRequire");
                    string id = r.String("workerID");
                    // Known text is not enough: the id must be a staff line, or the condition
                    // would wait for a worker that no line can hire.
                    if (!_ids.TryGetValue(id, out var worker) || !_staffLines.Contains(worker))
                        throw r.Error("workerID", $"unknown staff line '{id}'");
                    return new HasFullTimeWorker { workerID = worker, workerRequire = PositiveInt(r, "workerRequire") };
                }
                case nameof(MoveProductToPackingSite):
                {
                    r.ExpectFields("type", "scene", "require");
                    var scene = r.Enum<SceneIndex>("scene");
                    // Compares by the numeric order of SceneIndex: Splash and whatever lies below
                    // it are not factories. A new scene that is not a factory has to be placed
                    // there.
                    if (scene <= SceneIndex.Splash) throw r.Error("scene", $"'{scene}' is not a factory");
                    return new MoveProductToPackingSite { scene = scene, require = PositiveInt(r, "require") };
                }
                default:
                    throw r.Error("type",
                        $"unknown extra condition '{type}' (expected {nameof(HasFullTimeWorker)} or {nameof(MoveProductToPackingSite)})");
            }
        }

        /// <summary>A node on a cycle of prerequisites waits for itself and can never open.</summary>
        private static void FailOnCycle(
            List<(AccessibleConfig config, ConfigRecord record)> ordered,
            Dictionary<UniqueID, (AccessibleConfig config, ConfigRecord record)> nodes)
        {
            // Nodes whose prerequisites have been followed to the end without meeting a cycle.
            // Skipping them keeps the search short when many nodes share a prerequisite.
            var done = new HashSet<AccessibleConfig>();
            // The chain of nodes being followed right now, from the starting node down to the
            // current one.
            var path = new List<AccessibleConfig>();
            // Starts from each node in turn, since the graph may have parts that are not
            // connected.
            foreach (var (config, _) in ordered) Visit(config);

            // Depth-first search along the prerequisites. It is recursive, so its depth is that of
            // the longest chain of conditions.
            void Visit(AccessibleConfig node)
            {
                if (done.Contains(node)) return;
                // Being on the current chain means the node was reached from itself. Reaching it
                // twice by separate routes is no fault: by the second time it is in done.
                int onPath = path.IndexOf(node);
                if (onPath >= 0)
                {
                    // Example: A needs B, B needs C, C needs B. The path is A, B, C when B comes
                    // up again at index 1, so the text reads "B -> C -> B". A is dropped because
                    // it leads to the cycle without being on it.
                    var cycle = path.Skip(onPath).Append(node).Select(n => n.uniqueID.id);
                    var record = nodes[node.uniqueID].record;
                    // Reported under the node where the cycle closed, which is B in that example.
                    // The throw ends the whole search, so path needs no tidying.
                    throw record.Error("conditions", $"cycle {string.Join(" -> ", cycle)}");
                }
                path.Add(node);
                foreach (var condition in node.conditions) Visit(condition);
                // The node leaves the chain before it counts as done. Marking it done at the start
                // would make the first test return early when a cycle comes back to it, and the
                // cycle would be missed.
                path.RemoveAt(path.Count - 1);
                done.Add(node);
            }
        }

        private void ReadSkins(ConfigRecord root)
        {
            root.ExpectFields("skinConfigs", "path");
            var group = _config.skinConfigGroup;
            group.path = root.String("path", group.path);
            var seen = new HashSet<Skin>();
            foreach (var element in root.Array("skinConfigs"))
            {
                // The skin is read and None refused before the record gets its name, so that fault
                // is reported on the unnamed element.
                var skin = element.Enum<Skin>("skin");
                if (skin == Skin.None) throw element.Error("skin", "None is the bare character and has no record");
                var r = element.Named(skin.ToString());
                r.ExpectFields("skin", "icon", "exclusive", "price", "adsUnlock");
                if (!seen.Add(skin)) throw r.Error("", $"duplicate skin {skin}");
                var config = new SkinConfig
                {
                    skin = skin,
                    icon = r.OptionalString("icon"),
                    exclusive = r.Bool("exclusive", false),
                    price = NonNegativeInt(r, "price"),
                    adsUnlock = r.Bool("adsUnlock", false),
                };
                // Works on the price just read, since for an ad-unlocked skin that number is a
                // count of ads.
                RequireAdsCount(r, config.adsUnlock, config.price);
                group.skinConfigs.Add(From(r, config));
            }
        }

        private void ReadPets(ConfigRecord root)
        {
            root.ExpectFields("petConfigs", "path");
            var group = _config.petConfigGroup;
            group.path = root.String("path", group.path);
            var seen = new HashSet<PetType>();
            foreach (var element in root.Array("petConfigs"))
            {
                var pet = element.Enum<PetType>("petType");
                if (pet == PetType.None) throw element.Error("petType", "None means no pet and has no record");
                var r = element.Named(pet.ToString());
                r.ExpectFields("petType", "petIcon", "exclusive", "price", "adsUnlock", "buffType", "factor", "description");
                if (!seen.Add(pet)) throw r.Error("", $"duplicate pet {pet}");
                // The buff type and its factor are compulsory, so a pet without an effect cannot
                // be listed; a missing description becomes an empty text.
                var config = new PetConfig
                {
                    petType = pet,
                    petIcon = r.OptionalString("petIcon"),
                    exclusive = r.Bool("exclusive", false),
                    price = NonNegativeInt(r, "price"),
                    adsUnlock = r.Bool("adsUnlock", false),
                    buffType = r.Enum<PetBuffType>("buffType"),
                    factor = PositiveFloat(r, "factor"),
                    description = r.String("description", ""),
                };
                // Same rule as for skins: price is the number of ads when adsUnlock is set.
                RequireAdsCount(r, config.adsUnlock, config.price);
                group.petConfigs.Add(From(r, config));
            }
        }

        // The shop counts watched ads against the price; with 0 to watch the item could never be earned.
        private static void RequireAdsCount(ConfigRecord r, bool adsUnlock, int price)
        {
            // adsUnlock with price 0 is refused and with price 1 passes. Without adsUnlock a price
            // of 0 is fine and means free.
            if (adsUnlock && price < 1) throw r.Error("price", "an ad-unlocked item needs at least 1 ad");
        }

        private void ReadFactories(ConfigRecord root)
        {
            root.ExpectFields("factoryConfigs", "path");
            var group = _config.factoryConfigGroup;
            group.path = root.String("path", group.path);
            var seen = new HashSet<SceneIndex>();
            foreach (var element in root.Array("factoryConfigs"))
            {
                var scene = element.Enum<SceneIndex>("sceneIndex");
                // The same boundary as in ReadExtraCondition, so a condition cannot name a scene
                // that could have no factory record.
                if (scene <= SceneIndex.Splash) throw element.Error("sceneIndex", $"'{scene}' is not a factory");
                var r = element.Named(scene.ToString());
                r.ExpectFields("sceneIndex", "factoryIconBg", "factoryIcon", "unlockPrice");
                if (!seen.Add(scene)) throw r.Error("", $"duplicate factory {scene}");
                // The icons may be missing, the unlock price may not; 0 makes a factory free to
                // open.
                group.factoryConfigs.Add(From(r, new FactoryConfig
                {
                    sceneIndex = scene,
                    factoryIconBg = r.OptionalString("factoryIconBg"),
                    factoryIcon = r.OptionalString("factoryIcon"),
                    unlockPrice = NonNegativeInt(r, "unlockPrice"),
                }));
            }
            // The factory list shows every factory, so each needs its record.
            foreach (var scene in System.Enum.GetValues<SceneIndex>())
                if (scene > SceneIndex.Splash && !seen.Contains(scene))
                    throw new ConfigException(root.File, "factoryConfigs", $"no record for {scene}");
        }

        private void ReadFood(ConfigRecord root)
        {
            root.ExpectFields("coffeeSpawnInterval", "carrotSpawnInterval");
            // Both intervals are compulsory whole numbers; 0 is refused, as it would leave no time
            // between two spawns.
            _config.foodSiteConfig.coffeeSpawnInterval = PositiveInt(root, "coffeeSpawnInterval");
            _config.foodSiteConfig.carrotSpawnInterval = PositiveInt(root, "carrotSpawnInterval");
        }

        private void ReadProduce(ConfigRecord root)
        {
            root.ExpectFields("baseSpeed", "upgradedSpeed");
            // Both speeds are compulsory and above 0, because a machine at speed 0 would not
            // finish anything.
            _config.produceConfig.baseSpeed = PositiveFloat(root, "baseSpeed");
            _config.produceConfig.upgradedSpeed = PositiveFloat(root, "upgradedSpeed");
        }

        private void ReadVip(ConfigRecord root)
        {
            root.ExpectFields("maxProduct");
            // At least 1, so that a limit of no products cannot be set.
            _config.vipConfig.maxProduct = PositiveInt(root, "maxProduct");
        }

        private void ReadPacking(ConfigRecord root)
        {
            root.ExpectFields("packingTime");
            float time = root.Float("packingTime");
            // The lower limit lives in PackingConfig, next to the value it guards; a time exactly
            // equal to it passes.
            if (time < PackingConfig.MinPackingTime)
                throw root.Error("packingTime", $"must be at least {PackingConfig.MinPackingTime} s, got {time}");
            _config.packingConfig.packingTime = time;
        }

        private void ReadBuffs(ConfigRecord root)
        {
            root.ExpectFields("doubleIncomeBuffTime", "productivityBuffTime", "freePatinBuffTime", "patinBuffTime");
            // The four times are whole numbers above 0; a buff of length 0 would be over as it
            // began.
            var buffs = _config.buffConfig;
            buffs.doubleIncomeBuffTime = PositiveInt(root, "doubleIncomeBuffTime");
            buffs.productivityBuffTime = PositiveInt(root, "productivityBuffTime");
            buffs.freePatinBuffTime = PositiveInt(root, "freePatinBuffTime");
            buffs.patinBuffTime = PositiveInt(root, "patinBuffTime");
        }

        private void ReadExtraIncome(ConfigRecord root)
        {
            root.ExpectFields("offerInterval", "offerTime", "rewardFactor", "maxFreeValue", "onlineRewardInterval",
                "onlineRewardRange", "onlineRewardIncrease", "idleIncomeMultiplier", "maxIdleIncomeOfflineTime");
            var extra = _config.extraIncomeConfig;
            // The range may start at 0, and min equal to max gives a fixed interval. offerTime
            // below has to be above 0.
            extra.offerInterval = ReadMinMaxFloat(root.Object("offerInterval"));
            extra.offerTime = PositiveInt(root, "offerTime");
            extra.rewardFactor = NonNegativeFloat(root, "rewardFactor");
            // Read by nothing; kept so that the record has the same shape as everywhere else.
            extra.maxFreeValue = root.Has("maxFreeValue") ? NonNegativeInt(root, "maxFreeValue") : 0;
            // Must be above 0, while the reward range that follows may include 0.
            extra.onlineRewardInterval = PositiveInt(root, "onlineRewardInterval");
            extra.onlineRewardRange = ReadMinMaxInt(root.Object("onlineRewardRange"));
            // Optional, with 0 when missing, so that the reward does not grow.
            extra.onlineRewardIncrease = root.Has("onlineRewardIncrease") ? NonNegativeInt(root, "onlineRewardIncrease") : 0;
            // A multiplier of 0 is accepted and so is a longest offline time of 0; either can be
            // used to turn idle income off.
            extra.idleIncomeMultiplier = NonNegativeFloat(root, "idleIncomeMultiplier");
            extra.maxIdleIncomeOfflineTime = NonNegativeInt(root, "maxIdleIncomeOfflineTime");
        }

        /// <summary>
        /// The interface texts: one field per key, each an object with a non-empty text for every language, so that
        /// switching the language can never leave a label blank.
        /// </summary>
        private void ReadStrings(ConfigRecord root)
        {
            // Ordinal keys, so the code that looks up a text must use the same upper and lower
            // case as the file.
            var texts = new Dictionary<string, string[]>(StringComparer.Ordinal);
            foreach (var field in root.Element.EnumerateObject())
            {
                string key = field.Name;
                var entry = root.Object(key);
                if (key.Length == 0 || key.Trim() != key) throw entry.Error("", $"'{key}' is not a usable key");
                // The permitted fields come from StringTable.Codes, so adding a language there
                // makes loading fail until each key has a text for it.
                entry.ExpectFields(StringTable.Codes);
                // Position i holds the text for Codes[i]. StringTable receives bare arrays without
                // language codes, so this order is the only link between a text and its language.
                var byLanguage = new string[StringTable.Codes.Length];
                for (int i = 0; i < byLanguage.Length; i++)
                {
                    string code = StringTable.Codes[i];
                    string text = entry.String(code);
                    // Text made of blanks counts as empty, but what is stored is the text as
                    // written, with its outer spaces.
                    if (text.Trim().Length == 0) throw entry.Error(code, "must not be empty");
                    byLanguage[i] = text;
                }
                texts.Add(key, byLanguage);
            }
            // Replaces the table in one go once every key has passed.
            _config.strings = new StringTable(texts);
        }

        private void ReadUi(ConfigRecord root)
        {
            root.ExpectFields("panelInstances", "screenTemplate", "popupTemplate", "buttonTemplate");
            // The panel manager asks the configuration manager for this record, not the gameplay root; it is read
            // with the rest so that one load checks every file.
            var ui = new UiConfig
            {
                screenTemplate = root.OptionalString("screenTemplate"),
                popupTemplate = root.OptionalString("popupTemplate"),
                buttonTemplate = root.OptionalString("buttonTemplate"),
            };
            // The list itself is required; its entries are kept in file order.
            foreach (var (value, location) in root.Values("panelInstances"))
                ui.panelInstances.Add(root.AsString(value, location));
            // Published at the end, so the property does not show a partly read record.
            UiConfig = ui;
        }

        /// <summary>
        /// Starts as an empty record and is replaced by ReadUi; LoadAll picks it up after Read.
        /// </summary>
        public UiConfig UiConfig { get; private set; } = new();

        /// <summary>
        /// Starts with the defaults and is replaced by ReadGameSetting.
        /// </summary>
        public QVGameSetting GameSetting { get; private set; } = new();

        private void ReadGameSetting(ConfigRecord root)
        {
            root.ExpectFields("gameName", "packageName", "gameVersion", "bundleVersion", "buildVersion", "appstoreId",
                "adsAndroidAppId", "adsIosAppId", "interAd", "rewardedAd", "bannerAd", "aoaListIds",
                "analyticsEventPrefix", "orientation", "storePageUrl");
            // A fresh object supplies the fallbacks: a field missing from the file keeps the value
            // that QVGameSetting starts with.
            var setting = new QVGameSetting();
            setting.gameName = NonEmpty(root, "gameName", setting.gameName);
            setting.packageName = NonEmpty(root, "packageName", setting.packageName);
            // The version text is "gameVersion.bundleVersion.buildVersion", and the save records it.
            setting.gameVersion = NonEmpty(root, "gameVersion", setting.gameVersion);
            setting.bundleVersion = root.Int("bundleVersion", setting.bundleVersion, 0, int.MaxValue);
            setting.buildVersion = root.Int("buildVersion", setting.buildVersion, 0, int.MaxValue);
            // The store and ad ids may be empty, unlike the names above, so they are read with
            // String and not with NonEmpty.
            setting.appstoreId = root.String("appstoreId", setting.appstoreId);
            setting.adsAndroidAppId = root.String("adsAndroidAppId", setting.adsAndroidAppId);
            setting.adsIosAppId = root.String("adsIosAppId", setting.adsIosAppId);
            setting.interAd = root.String("interAd", setting.interAd);
            setting.rewardedAd = root.String("rewardedAd", setting.rewardedAd);
            setting.bannerAd = root.String("bannerAd", setting.bannerAd);
            // Optional list; without it aoaListIds keeps what it starts with.
            foreach (var (value, location) in root.Values("aoaListIds", required: false))
                setting.aoaListIds.Add(root.AsString(value, location));
            // Every analytics event is named prefix + "_" + event, and event names take letters, digits and '_'.
            string prefix = NonEmpty(root, "analyticsEventPrefix", setting.analyticsEventPrefix);
            // ASCII letters only: "toy_1" passes, while "toy-1" and a prefix with an accented
            // letter are refused.
            foreach (char c in prefix)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_')
                    throw root.Error("analyticsEventPrefix", $"'{prefix}' may hold only letters, digits and '_'");
            setting.analyticsEventPrefix = prefix;
            setting.orientation = root.Enum("orientation", setting.orientation);
            // The rating popup hands this address to the system's browser: only an absolute https page will do.
            string store = root.String("storePageUrl", setting.storePageUrl);
            // Needs packageName, so that field has to be read earlier. The call serves as a test
            // here: its result is dropped, and the address is stored as it was written.
            if (Platform.WebAddress.TryMakeHttps(store, "id", setting.packageName) == null)
                throw root.Error("storePageUrl", $"'{store}' is not an absolute https address (https://host/path, no user name, no fragment)");
            setting.storePageUrl = store;
            // Assigned after the last check, so a rejected file leaves the defaults in place.
            GameSetting = setting;
        }

        private void ReadAdNetwork(ConfigRecord root)
        {
            root.ExpectFields("platformId", "networkName", "countryCode", "loadLatencySeconds", "fillRate",
                "interstitialSeconds", "interstitialCloseDelaySeconds", "rewardedSeconds", "appOpenSeconds",
                "appOpenCloseDelaySeconds", "bannerRefreshSeconds", "interstitialRevenueUsd", "rewardedRevenueUsd",
                "bannerRevenueUsd", "appOpenRevenueUsd");
            // The object already holds defaults, which are passed as fallbacks below, so a field
            // missing from the file keeps its preset.
            var ads = _config.adNetworkConfig;
            ads.platformId = NonEmpty(root, "platformId", ads.platformId);
            ads.networkName = NonEmpty(root, "networkName", ads.networkName);
            ads.countryCode = NonEmpty(root, "countryCode", ads.countryCode);
            // An object has no fallback argument here, so its presence is tested by hand.
            if (root.Has("loadLatencySeconds")) ads.loadLatencySeconds = ReadMinMaxFloat(root.Object("loadLatencySeconds"));
            // A share between 0 and 1, both ends included: 0 means no request is filled, 1 that
            // each one is.
            ads.fillRate = root.Float("fillRate", ads.fillRate, 0f, 1f);
            // An advertisement of no length would close before the player saw it; one of ten minutes is a typo.
            ads.interstitialSeconds = root.Float("interstitialSeconds", ads.interstitialSeconds, 0.5f, 600f);
            // The upper limit is the length read just above, so the order of these two lines
            // matters. With a 5-second advertisement a delay of 5 passes and 6 is refused: the
            // close button cannot be due after the end.
            ads.interstitialCloseDelaySeconds = root.Float("interstitialCloseDelaySeconds", ads.interstitialCloseDelaySeconds, 0f, ads.interstitialSeconds);
            ads.rewardedSeconds = root.Float("rewardedSeconds", ads.rewardedSeconds, 0.5f, 600f);
            ads.appOpenSeconds = root.Float("appOpenSeconds", ads.appOpenSeconds, 0.5f, 600f);
            // Bound to appOpenSeconds in the same way, so it has to follow that line.
            ads.appOpenCloseDelaySeconds = root.Float("appOpenCloseDelaySeconds", ads.appOpenCloseDelaySeconds, 0f, ads.appOpenSeconds);
            // From one second to one hour; the lower limit keeps a banner from being reloaded
            // continuously.
            ads.bannerRefreshSeconds = root.Float("bannerRefreshSeconds", ads.bannerRefreshSeconds, 1f, 3600f);
            ads.interstitialRevenueUsd = ReadRevenue(root, "interstitialRevenueUsd", ads.interstitialRevenueUsd);
            ads.rewardedRevenueUsd = ReadRevenue(root, "rewardedRevenueUsd", ads.rewardedRevenueUsd);
            ads.bannerRevenueUsd = ReadRevenue(root, "bannerRevenueUsd", ads.bannerRevenueUsd);
            ads.appOpenRevenueUsd = ReadRevenue(root, "appOpenRevenueUsd", ads.appOpenRevenueUsd);
        }

        /// <summary>An impression pays cents at most; a dollar or more is a slip of the decimal point.</summary>
        private static MinMaxFloat ReadRevenue(ConfigRecord root, string field, MinMaxFloat fallback)
        {
            // A missing field keeps the preset range, which is returned without being checked.
            if (!root.Has(field)) return fallback;
            var range = ReadMinMaxFloat(root.Object(field));
            // Testing max is enough because min cannot be above it. 0.01 to 0.02 passes; a range
            // ending at exactly 1 is refused.
            return range.max < 1f ? range : throw root.Error(field, $"an impression pays less than 1 USD, got up to {range.max}");
        }

        private static string NonEmpty(ConfigRecord r, string field, string fallback)
        {
            // The fallback goes through the same test, so a field left out fails as well if its
            // default is blank. The value is returned untrimmed.
            string value = r.String(field, fallback);
            return value.Trim().Length > 0 ? value : throw r.Error(field, "must not be empty");
        }
    }
}
