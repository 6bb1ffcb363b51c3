using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Sites.Models;

/// <summary>What every site builder is told, whatever the kind: which site it is and how it is sold.</summary>
public abstract class SiteBuildOptions
{
    public UniqueID? uniqueID;
    public bool unlockable;

    /// <summary>Only a fallback: the saved or configured price replaces it.</summary>
    public int unlockPrice;

    /// <summary>Runs on the site's object before the site is added: where a factory builder adds the unlock-graph node.</summary>
    public Action<SceneObject>? beforeSite;
}
