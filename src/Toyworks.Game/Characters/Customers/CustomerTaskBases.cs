namespace Toyworks.Game.Characters.Customers;

using Toyworks.Engine.BehaviourTrees;

/// <summary>The tree variable that holds the customer the tree belongs to.</summary>
public sealed class SharedCustomerData : SharedVariable<CustomerData>
{
    public static implicit operator SharedCustomerData(CustomerData value) => new() { Value = value };
}

/// <summary>
/// Base of the customer's actions. A task sets <see cref="taskStatus"/> when it starts and changes it later from
/// its callbacks (an arrival, the end of a wait); each tick only hands back what is stored, so waiting costs nothing.
/// </summary>
public abstract class CustomerActionBase : Action
{
    public SharedCustomerData customerData = null!;
    public TaskStatus taskStatus;

    protected CustomerData Customer => customerData.Value;

    public override TaskStatus OnUpdate() => taskStatus;
}

/// <summary>Base of the customer's checks: decided when the check starts, answered from the stored status.</summary>
public abstract class CustomerConditionalBase : Conditional
{
    public SharedCustomerData customerData = null!;
    protected TaskStatus _taskStatus;

    protected CustomerData Customer => customerData.Value;

    public override TaskStatus OnUpdate() => _taskStatus;
}
