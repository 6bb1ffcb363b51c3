using Toyworks.Game.Core;

namespace Toyworks.Game.Regions;

/// <summary>
/// Owns the two extra-condition counters for the whole run: hiring raises <see cref="HasFullTimeWorker"/>'s trigger,
/// walking out of a packing input raises <see cref="MoveProductToPackingSite"/>'s, each counts into the save document
/// and then tells the loaded factory's nodes to look again. It lives in the start scene, so counting goes on across
/// factory loads.
/// </summary>
public sealed class ExtraConditionManager : Singleton<ExtraConditionManager>
{
    public FullTimeWorkerCounter HasFullTimeWorker { get; } = new();

    public PackingWalkCounter MoveProductToPackingSite { get; } = new();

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
