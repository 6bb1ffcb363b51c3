using System.Numerics;
using Toyworks.Game.Progression;

namespace Toyworks.Game.Core.Config;

/// <summary>One node of a factory's unlock graph.</summary>
[Serializable]
public class AccessibleConfig
{
    public UniqueID uniqueID = null!;
    /// <summary>Nodes that must all be unlocked first.</summary>
    public List<AccessibleConfig> conditions = new();
    public List<ExtraConditionBase> extraConditions = new();
    public TutorialType tutorialType;
    /// <summary>Place in the graph editor's view; nothing reads it at run time.</summary>
    public Vector2 posInGraph;
    /// <summary>The asset's name, which analytics reports when the node opens; the node's id unless named otherwise.</summary>
    public string name = "";

    /// <summary>
    /// Adds a prerequisite, refusing one that is already there and one that would close a direct cycle (including
    /// the node itself): such a node could never open.
    /// </summary>
    public bool TryAddCondition(AccessibleConfig config)
    {
        if (config == this || conditions.Contains(config) || config.conditions.Contains(this)) return false;
        conditions.Add(config);
        return true;
    }

    public void RemoveCondition(AccessibleConfig config)
    {
        conditions.Remove(config);
    }

    public override string ToString() => uniqueID?.id ?? name;
}

/// <summary>The unlock graph of one factory.</summary>
[Serializable]
public class FactoryAccessibleGroup
{
    public List<AccessibleConfig> accessibleConfigs = new();
    public string path = "Assets/Configs/Accessible";
    public string idPath = "Assets/Configs/ID";
    /// <summary>The asset's name ("map1"); configuration errors use it to say which graph is wrong.</summary>
    public string name = "";
}

[Serializable]
public class AccessibleConfigGroup
{
    public List<FactoryAccessibleGroup> factoryAccessibleGroups = new();
    /// <summary>The one node whose opening asks the player for a store rating.</summary>
    public AccessibleConfig? accessibleTriggerRate;

    private Dictionary<UniqueID, AccessibleConfig> _accessibleConfigMap = new();

    /// <summary>
    /// Unlike the other groups, a repeated id is not an error here: a node may be listed in more than one factory's
    /// graph, and the first listing is the one that counts.
    /// </summary>
    public void Init()
    {
        _accessibleConfigMap = new Dictionary<UniqueID, AccessibleConfig>();
        foreach (var group in factoryAccessibleGroups)
        {
            foreach (var config in group.accessibleConfigs)
            {
                if (config?.uniqueID is null) continue;
                _accessibleConfigMap.TryAdd(config.uniqueID, config);
            }
        }
    }

    public AccessibleConfig? GetAccessibleConfig(UniqueID id) => _accessibleConfigMap.GetValueOrDefault(id);

    /// <summary>Every node once, in the order in which the map was filled.</summary>
    public IReadOnlyCollection<AccessibleConfig> AllConfigs => _accessibleConfigMap.Values;
}

/// <summary>
/// A condition of a node beyond its prerequisites: parameters read from the configuration, and the test of whether
/// a saved game meets them. It holds nothing of a running game; the counting that moves the saved numbers lives in
/// runtime counters made for the run (see <c>ExtraConditionManager</c>).
/// </summary>
[Serializable]
public abstract class ExtraConditionBase
{
    /// <summary>Whether <paramref name="gameplay"/> meets the condition.</summary>
    public abstract bool CheckCondition(Save.GameplayData gameplay);
}

/// <summary>Holds once enough full-time staff of one line have been hired.</summary>
[Serializable]
public sealed class HasFullTimeWorker : ExtraConditionBase
{
    /// <summary>The staff line.</summary>
    public UniqueID? workerID { get; init; }
    public int workerRequire { get; init; }

    /// <summary>Holds once the saved count of <see cref="workerID"/>'s line has reached <see cref="workerRequire"/>.</summary>
    public override bool CheckCondition(Save.GameplayData gameplay) =>
        workerID != null && gameplay.fullTimeWorkerCountMap.TryGetValue(workerID.id, out int count) && count >= workerRequire;
}

/// <summary>Holds once the player has walked out of a packing table's input often enough in one factory.</summary>
[Serializable]
public sealed class MoveProductToPackingSite : ExtraConditionBase
{
    public SceneIndex scene { get; init; }
    public int require { get; init; }

    /// <summary>Holds once the saved count of <see cref="scene"/> has reached <see cref="require"/>.</summary>
    public override bool CheckCondition(Save.GameplayData gameplay) =>
        gameplay.moveProductToPackingSiteMap.TryGetValue(scene, out int count) && count >= require;
}
