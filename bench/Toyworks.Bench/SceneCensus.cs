using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Items;

namespace Toyworks.Bench;

/// <summary>What a measured scene holds: characters and items that are out (not in a pool).</summary>
public readonly record struct SceneCensus(int customers, int items, int components)
{
    public static SceneCensus Take(World world)
    {
        var customers = new List<CustomerData>();
        world.FindObjectsOfType(customers);
        var items = new List<Item>();
        world.FindObjectsOfType(items);
        return new SceneCensus(customers.Count, items.Count, world.componentCount);
    }

    public override string ToString() => $"{customers} customers, {items} items out, {components} components";
}
