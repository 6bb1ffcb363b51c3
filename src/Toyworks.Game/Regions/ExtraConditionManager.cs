using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Regions;

/// <summary>
/// Owns the two counting instances of the extra conditions, for the whole run: hiring raises
/// <see cref="HasFullTimeWorker"/>'s trigger, walking out of a packing input raises
/// <see cref="MoveProductToPackingSite"/>'s, each counts into the save document and then tells the loaded factory's
/// nodes to look again. It lives in the start scene, so counting goes on across factory loads.
/// </summary>
public sealed class ExtraConditionManager : Singleton<ExtraConditionManager>
{
    public HasFullTimeWorker HasFullTimeWorker { get; } = new();

    public MoveProductToPackingSite MoveProductToPackingSite { get; } = new();

    protected override void Awake()
    {
        base.Awake();
        HasFullTimeWorker.RegisterEvent();
        MoveProductToPackingSite.RegisterEvent();
    }

    protected override void OnDestroy()
    {
        HasFullTimeWorker.UnregisterEvent();
        MoveProductToPackingSite.UnregisterEvent();
    }
}
