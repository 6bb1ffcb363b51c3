using System.Diagnostics.CodeAnalysis;

namespace Toyworks.Game.Core.Config;

/// <summary>The root of every gameplay setting. Read-only once <see cref="Init"/> has run.</summary>
[Serializable]
public class GameConfig
{
    public const int DefaultMaxOfflineRemindMinute = 720;

    public ItemConfigGroup itemConfigGroup = new();
    public PlayerConfig playerConfig = new();
    public SkinConfigGroup skinConfigGroup = new();
    public PetConfigGroup petConfigGroup = new();
    public StaffConfig staffConfig = new();
    public SiteConfigGroup siteConfigGroup = new();
    public FoodSiteConfig foodSiteConfig = new();
    public AccessibleConfigGroup accessibleConfigGroup = new();
    public ProduceConfig produceConfig = new();
    public VipConfig vipConfig = new();
    public PackingConfig packingConfig = new();
    public ExtraIncomeConfig extraIncomeConfig = new();
    public BuffConfig buffConfig = new();
    public FactoryConfigGroup factoryConfigGroup = new();
    public AdNetworkConfig adNetworkConfig = new();
    /// <summary>The interface texts in every language.</summary>
    public StringTable strings = StringTable.Empty;
    /// <summary>Added to 30 minutes to give the delay of the come-back reminder.</summary>
    public int maxOfflineRemindMinute = DefaultMaxOfflineRemindMinute;

    // Scene data names sites, nodes and staff lines by text; this turns the text back into the one instance that
    // the maps are keyed by.
    private readonly Dictionary<string, UniqueID> _uniqueIDs = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds every lookup table. The save document is verified against these tables, so this has to run before
    /// the game manager loads it.
    /// </summary>
    public void Init()
    {
        itemConfigGroup.Init();
        siteConfigGroup.Init();
        playerConfig.Init();
        accessibleConfigGroup.Init();
        factoryConfigGroup.Init();
        staffConfig.Init();
        skinConfigGroup.Init();
        petConfigGroup.Init();
        RegisterUniqueIDs();
    }

    /// <summary>The instance configured under <paramref name="id"/>; asking for an id nothing configures is a data fault.</summary>
    public UniqueID GetUniqueID(string id) =>
        TryGetUniqueID(id, out var uniqueID)
            ? uniqueID
            : throw new KeyNotFoundException($"no site, unlock-graph node or staff line has the id '{id}'");

    public bool TryGetUniqueID(string id, [NotNullWhen(true)] out UniqueID? uniqueID) => _uniqueIDs.TryGetValue(id, out uniqueID);

    /// <summary>Every configured identity, by id.</summary>
    public IReadOnlyDictionary<string, UniqueID> UniqueIDs => _uniqueIDs;

    private void RegisterUniqueIDs()
    {
        _uniqueIDs.Clear();
        foreach (var site in siteConfigGroup.siteConfigs) Register(site.uniqueID, "siteConfigs");
        foreach (var group in accessibleConfigGroup.factoryAccessibleGroups)
        {
            foreach (var node in group.accessibleConfigs)
            {
                Register(node.uniqueID, $"{group.name}/accessibleConfigs");
                foreach (var condition in node.extraConditions)
                    if (condition is HasFullTimeWorker worker) Register(worker.workerID, $"{node}/extraConditions");
            }
        }
        foreach (var line in staffConfig.workerUpgradeConfigs) Register(line.waitressID, "workerUpgradeConfigs");
    }

    private void Register(UniqueID? uniqueID, string where)
    {
        if (uniqueID is null) return;
        if (_uniqueIDs.TryGetValue(uniqueID.id, out var known))
        {
            // Two instances with one text would make the same site two different keys in memory.
            if (!ReferenceEquals(known, uniqueID))
                throw new ConfigException("", where, $"id '{uniqueID.id}' is held by two different UniqueID instances");
            return;
        }
        _uniqueIDs.Add(uniqueID.id, uniqueID);
    }
}
