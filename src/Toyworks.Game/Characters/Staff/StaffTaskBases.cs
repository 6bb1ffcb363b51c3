namespace Toyworks.Game.Characters.Staff;

using Toyworks.Engine.BehaviourTrees;

/// <summary>The tree variable that holds the staff worker the tree belongs to.</summary>
public sealed class SharedStaffData : SharedVariable<StaffData>
{
    public static implicit operator SharedStaffData(StaffData value) => new() { Value = value };
}

/// <summary>
/// Base of the staff actions: a task sets <see cref="taskStatus"/> when it starts and changes it from its callbacks
/// (an arrival, the end of a carrying routine); each tick hands back what is stored.
/// </summary>
public abstract class StaffActionBase : Action
{
    public SharedStaffData staffData = null!;
    public TaskStatus taskStatus;

    protected StaffData Staff => staffData.Value;

    public override TaskStatus OnUpdate() => taskStatus;

    /// <summary>The kind in the worker's hands, none when they are empty.</summary>
    protected static Items.ItemType Carrying(StaffData staff) =>
        staff.itemContainer.HasItem ? staff.itemContainer.currentItemType : Items.ItemType.None;
}

/// <summary>Base of the staff checks: decided when the check starts, answered from the stored status.</summary>
public abstract class StaffConditionalBase : Conditional
{
    public SharedStaffData staffData = null!;
    public TaskStatus taskStatus;

    protected StaffData Staff => staffData.Value;

    public override TaskStatus OnUpdate() => taskStatus;
}
