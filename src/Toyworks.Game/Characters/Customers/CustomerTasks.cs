using Toyworks.Engine.Tweens;
using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Customers;

using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// Walks the customer to a free place at the stall it was sent to and claims the place before walking, so the
/// next customer sent there looks for another one. Succeeds on arrival.
/// <para>
/// Two customers can be sent to a stall's last place in one frame (one leaves while another reaches the line);
/// the second finds no place when it starts. It does not stand about: it fails and goes back to the head of the
/// line, where the next free place reaches it as to anybody.
/// </para>
/// </summary>
public sealed class GoToStallSite : CustomerActionBase
{
    readonly System.Action _onArrived;

    public GoToStallSite() => _onArrived = OnArrived;

    public override void OnStart()
    {
        taskStatus = TaskStatus.Running;
        var customer = Customer;
        var stall = customer.currentStallSite;
        if (stall == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        var slot = stall.GetAvailableCustomerSlot();
        customer.currentSlot = slot;
        if (slot == null)
        {
            taskStatus = TaskStatus.Failure;
            customer.currentStallSite = null;
            CustomerSpawner.Instance?.ReturnToQueue(customer);
            return;
        }
        customer.qvAgent.GoTo(slot.slot, _onArrived, snapDestination: false);
        stall.AddCustomer();
        slot.AddCustomer(customer);
    }

    void OnArrived() => taskStatus = TaskStatus.Success;
}

/// <summary>
/// One buying step: take one item off the stall's shelf into the cart and pay its price into the stall's pile,
/// then wait the stall's <c>buyInterval</c>. An empty shelf (or goods the cart does not take) still costs the wait,
/// and nothing is paid.
/// </summary>
public sealed class Buy : CustomerActionBase
{
    readonly System.Action _onWaited;
    Tween _wait;

    public Buy() => _onWaited = OnWaited;

    public override void OnStart()
    {
        taskStatus = TaskStatus.Running;
        var customer = Customer;
        var stall = customer.currentStallSite;
        if (stall == null)
        {
            taskStatus = TaskStatus.Failure;
            return;
        }
        bool took = customer.GetItemFromContainer(stall.ItemContainer, out var item);
        _wait = world.tweens.DelayedCall(stall.buyInterval, _onWaited).SetTarget(customer);
        if (took) stall.AddMoney(customer.Cfg.gameCfg.itemConfigGroup.GetItemPrice(item!.type), customer.transform.position);
    }

    // A step cut short (the tree stopped, the customer went back to its pool) must not finish a later step early.
    public override void OnEnd() => _wait.Kill();

    void OnWaited() => taskStatus = TaskStatus.Success;
}

/// <summary>Succeeds when the cart holds as many items as it can take.</summary>
public sealed class CheckCart : CustomerConditionalBase
{
    public override void OnStart() =>
        _taskStatus = Customer.itemContainer.IsFull ? TaskStatus.Success : TaskStatus.Failure;
}

/// <summary>
/// Checks out: frees the place and the stall, plays the till, walks to the exit and goes back to the pool there.
/// </summary>
public sealed class GoOut : CustomerActionBase
{
    readonly System.Action _onArrived;

    public GoOut() => _onArrived = OnArrived;

    public override void OnStart()
    {
        var customer = Customer;
        var slot = customer.currentSlot;
        customer.currentSlot = null;
        // The place is freed before the stall announces itself: the announcement sends the head of the line here,
        // and that customer must find this place free whenever its walk starts.
        if (slot != null && slot.currentCustomer == customer) slot.RemoveCustomer();
        customer.currentStallSite?.RemoveCustomer();
        taskStatus = TaskStatus.Running;
        customer.sfx3D?.PlaySound(TypeSound.CustomerCheckout, false);
        var spawner = CustomerSpawner.Instance;
        if (spawner == null)
        {
            taskStatus = TaskStatus.Success;
            customer.Despawn();
            return;
        }
        customer.qvAgent.GoTo(spawner.DespawnTrans, _onArrived, snapDestination: false);
    }

    void OnArrived()
    {
        taskStatus = TaskStatus.Success;
        Customer.Despawn();
    }
}

/// <summary>The customer's decisions, built in code rather than loaded: one tree per customer, made once and reused from the pool.</summary>
public static class CustomerTree
{
    public const string CustomerVariable = "customerData";

    /// <summary>
    /// Walk to the stall; buy, one item per step, until the cart is full; leave. A failed walk (no stall, no place)
    /// or a failed buy (no stall) ends the tree.
    /// </summary>
    public static Task Build(BehaviorTree tree, CustomerData customer)
    {
        var shared = tree.SetVariable(CustomerVariable, (SharedCustomerData)customer);
        // The buying loop stops, failing, either when the cart is full or when a buy fails; the second look at
        // the cart tells the two apart, so that only a full cart goes on to the checkout.
        var buyUntilFull = Repeater.Forever(
            new Sequence(new Buy { customerData = shared }, new Inverter(new CheckCart { customerData = shared })),
            endOnFailure: true);
        return new Sequence(
            new GoToStallSite { customerData = shared },
            new Selector(buyUntilFull, new CheckCart { customerData = shared, friendlyName = "CartFull" }),
            new GoOut { customerData = shared });
    }
}
