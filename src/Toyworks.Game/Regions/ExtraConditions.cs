using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Regions;

/// <summary>
/// The counting half of one kind of extra condition, made for the run: a trigger that play raises, a count kept in
/// the save document, and an announcement that tells the loaded factory's nodes to look again. The configured
/// conditions of that kind (<see cref="conditionKind"/>) only read the count.
/// </summary>
public abstract class ExtraConditionCounter
{
    /// <summary>The configuration record type whose conditions this counter moves.</summary>
    public abstract Type conditionKind { get; }

    public abstract void RegisterEvent();

    /// <summary>Undoes <see cref="RegisterEvent"/>; the owner calls it when it goes away.</summary>
    public abstract void UnregisterEvent();

    /// <summary>Whether a configured condition is one this counter moves.</summary>
    public bool Counts(ExtraConditionBase condition) => condition.GetType() == conditionKind;

    protected static Core.Save.GameplayData? Gameplay => GameManager.Existing?.data?.gameplay;

    /// <summary>Tells every node of the loaded factory that a count of this kind moved.</summary>
    protected void Announce() => GameEventManager.Instance?.OnExtraConditionTrigger.Dispatch(this);
}

/// <summary>Counts hires per staff line, for <see cref="HasFullTimeWorker"/>.</summary>
public sealed class FullTimeWorkerCounter : ExtraConditionCounter
{
    /// <summary>Fired with a staff line's id each time that line's hire level goes up.</summary>
    public readonly Relay<UniqueID> OnExtraConditionTrigger = new();

    readonly Action<UniqueID> _count;

    public FullTimeWorkerCounter() => _count = Count;

    public override Type conditionKind => typeof(HasFullTimeWorker);

    public override void RegisterEvent() => OnExtraConditionTrigger.AddListener(_count);

    public override void UnregisterEvent() => OnExtraConditionTrigger.RemoveListener(_count);

    void Count(UniqueID staffLine)
    {
        var gameplay = Gameplay;
        if (gameplay == null) return;
        var counts = gameplay.fullTimeWorkerCountMap;
        counts[staffLine.id] = counts.TryGetValue(staffLine.id, out int count) ? count + 1 : 1;
        Announce();
    }
}

/// <summary>Counts, per factory, how often the player walked out of a packing input, for <see cref="MoveProductToPackingSite"/>.</summary>
public sealed class PackingWalkCounter : ExtraConditionCounter
{
    /// <summary>Fired with the current factory each time the player walks out of a packing table's input.</summary>
    public readonly Relay<SceneIndex> OnExtraConditionTrigger = new();

    readonly Action<SceneIndex> _count;

    public PackingWalkCounter() => _count = Count;

    public override Type conditionKind => typeof(MoveProductToPackingSite);

    public override void RegisterEvent() => OnExtraConditionTrigger.AddListener(_count);

    public override void UnregisterEvent() => OnExtraConditionTrigger.RemoveListener(_count);

    void Count(SceneIndex factory)
    {
        var gameplay = Gameplay;
        if (gameplay == null) return;
        var counts = gameplay.moveProductToPackingSiteMap;
        counts[factory] = counts.TryGetValue(factory, out int count) ? count + 1 : 1;
        Announce();
    }
}
