using System.Diagnostics.CodeAnalysis;
using Toyworks.Engine.Animation;
using Toyworks.Engine.Navigation;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Items;
using Toyworks.Game.Sites;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Characters.Customers;

using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// A shopper. It waits in the spawner's line until a stall has a free place, then its tree takes over: walk to the
/// place, buy one item per step into the cart until the cart is full, check out and walk to the exit, where it goes
/// back to its pool. Customers are pooled: everything a visit changes is reset when the next one begins.
/// </summary>
public sealed class CustomerData : QVBehaviour
{
    const float RunSpeedThreshold = 0.01f;

    public Animator? animator;
    public QVNavAgent qvAgent = null!;

    /// <summary>The cart; its capacity and accepted kinds are set on the template.</summary>
    public DynamicItemContainer itemContainer = null!;

    public IPositionalSound? sfx3D;

    /// <summary>Set on the template not to start by itself; <see cref="GoIn"/> starts it.</summary>
    public BehaviorTree behaviorTree = null!;

    public StallSite? currentStallSite;
    public StallSite.CustomerSlot? currentSlot;

    /// <summary>The model, re-dressed for every visit.</summary>
    public CharacterFigure? figure;

    System.Action _despawn = null!;

    protected override void Awake()
    {
        _despawn = Despawn;
        qvAgent ??= GetComponent<QVNavAgent>()!;
        behaviorTree ??= GetComponent<BehaviorTree>()!;
        if (behaviorTree.rootTask == null) behaviorTree.rootTask = CustomerTree.Build(behaviorTree, this);
        // Here rather than in Start: a customer may be sent to a stall in the frame it appears, before its Start.
        BeginVisit();
    }

    /// <summary>Taken from the pool: a fresh face and a fresh place in the crowd's give-way order.</summary>
    public override void OnSpawned() => BeginVisit();

    public override void OnDespawned() => EndVisit();

    void BeginVisit()
    {
        currentStallSite = null;
        currentSlot = null;
        if (figure != null) figure.SetLook(FigureLook.RandomCustomer(world.random));
        // Customers give way to staff (0 to 49); among themselves the order is random.
        var agent = qvAgent.agent;
        if (agent != null)
        {
            agent.avoidancePriority = world.random.Next(50, 100);
            agent.Warp(transform.position);
        }
    }

    protected override void Update()
    {
        animator?.SetBool(AnimatorParam.Run, qvAgent.Speed > RunSpeedThreshold);
    }

    /// <summary>Sent to <paramref name="availableStallSite"/>: the tree starts again from its root.</summary>
    public void GoIn(StallSite availableStallSite)
    {
        ArgumentNullException.ThrowIfNull(availableStallSite);
        currentStallSite = availableStallSite;
        // A customer that came back to the line after finding no place may still be finishing that run.
        behaviorTree.DisableBehavior();
        behaviorTree.EnableBehavior();
    }

    /// <summary>
    /// Takes at most one item from <paramref name="source"/> into the cart: only if the cart accepts every kind the
    /// source holds and has room. The item is handed back through <paramref name="item"/>.
    /// </summary>
    public bool GetItemFromContainer(ItemContainer source, [NotNullWhen(true)] out Item? item)
    {
        ArgumentNullException.ThrowIfNull(source);
        item = null;
        var cart = itemContainer;
        if ((source.itemType & cart.itemType) != source.itemType || !cart.HasSlot) return false;
        if (!source.RemoveItem(out var taken)) return false;
        cart.AddItemInstant(taken);
        item = taken;
        return true;
    }

    /// <summary>Walks out without buying (a line that has to make room) and goes back to the pool at the exit.</summary>
    public void Leave(Transform exit)
    {
        ArgumentNullException.ThrowIfNull(exit);
        qvAgent.GoTo(exit, _despawn, snapDestination: false);
    }

    /// <summary>The visit is over: the cart's goods go back to their pools and the customer to its own.</summary>
    public void Despawn()
    {
        if (sceneObject.isDestroyed || !sceneObject.activeInHierarchy) return;
        var pool = world.pools.GetPool(CustomerPrefab.PoolName);
        if (pool != null && pool.IsSpawned(sceneObject)) world.pools.Despawn(sceneObject, CustomerPrefab.PoolName);
        else
        {
            EndVisit();
            world.Destroy(sceneObject);
        }
    }

    void EndVisit()
    {
        behaviorTree.DisableBehavior();
        world.tweens.Kill(this);
        // A visit cut short while holding a place gives it back, so the stall does not stay full of nobody.
        var slot = currentSlot;
        currentSlot = null;
        if (slot != null && slot.currentCustomer == this)
        {
            slot.RemoveCustomer();
            currentStallSite?.RemoveCustomer();
        }
        currentStallSite = null;
        var cart = itemContainer;
        while (cart.RemoveItem(out var item)) item.Despawn();
    }
}
