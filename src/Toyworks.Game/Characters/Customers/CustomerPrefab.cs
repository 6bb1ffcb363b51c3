using Toyworks.Engine.Navigation;
using Toyworks.Engine.Pools;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Items;
using Toyworks.Game.Characters.Navigation;

namespace Toyworks.Game.Characters.Customers;

using Toyworks.Engine.BehaviourTrees;

/// <summary>
/// The customer template: a procedural figure that walks with a navigation agent, a cart of
/// <see cref="CartSlots"/> places in front of it that takes every kind a stall sells, and a tree that waits to be
/// started. Copies live in the pool <see cref="PoolName"/>.
/// </summary>
public static class CustomerPrefab
{
    public const string PoolName = "Customer";
    public const int CartSlots = 3;
    public const float WalkSpeed = 3f;

    /// <summary>Everything stalls sell: loose toys and boxed ones.</summary>
    public const ItemType CartItemTypes = ItemType.GrabboToy | ItemType.GrabboToyBox | ItemType.LankaToy |
        ItemType.LankaToyBox | ItemType.HopselToy | ItemType.HopselToyBox;

    public static readonly Prefab Template = new("Customer", Build);

    public static void Build(SceneObject obj)
    {
        var agent = obj.AddComponent(new NavAgent
        {
            speed = WalkSpeed,
            acceleration = 12f,
            stoppingDistance = 0.3f,
            radius = 0.35f,
        });
        var nav = obj.AddComponent(new QVNavAgent { agent = agent });
        var figure = CharacterFigure.Build(obj.transform, FigureLook.RandomCustomer(obj.world.random));

        // Carried in front at hand height, stacked upwards, so the top-down camera sees the cart fill.
        var cartObject = obj.CreateChild("Cart", new Vector3(0f, 0.95f, 0.45f));
        var slots = new List<Transform>(CartSlots);
        for (int i = 0; i < CartSlots; i++) slots.Add(cartObject.CreateChild("Slot" + i, new Vector3(0f, 0.3f * i, 0f)).transform);
        var cart = cartObject.AddComponent(new DynamicItemContainer { itemType = CartItemTypes, itemSlots = slots, capacity = CartSlots });

        var tree = obj.AddComponent(new BehaviorTree { startWhenEnabled = false, behaviorName = "Customer" });
        obj.AddComponent(new CustomerData
        {
            animator = figure.animator,
            qvAgent = nav,
            itemContainer = cart,
            behaviorTree = tree,
            figure = figure,
            sfx3D = obj.AddComponent<Services.Sfx3D>(),
        });
    }
}
