/*
 * Counts a world's customers, staff and items by searching it once per type, and renders the
 * result as one line of text.
 */
using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Items;

namespace Toyworks.Bench;

/// <summary>What a measured scene holds: characters and items that are out (not in a pool).</summary>
public readonly record struct SceneCensus(int customers, int staff, int items, int components)
{
    /// <summary>
    /// Allocates three new lists on each call, so keep it outside measured code; the component
    /// total is read from the world, not summed from them.
    /// </summary>
    public static SceneCensus Take(World world)
    {
        var customers = new List<CustomerData>();
        world.FindObjectsOfType(customers);
        var items = new List<Item>();
        world.FindObjectsOfType(items);
        var staff = new List<Toyworks.Game.Characters.Staff.StaffData>();
        world.FindObjectsOfType(staff);
        return new SceneCensus(customers.Count, staff.Count, items.Count, world.componentCount);
    }

    public override string ToString() => $"{customers} customers, {staff} staff, {items} items out, {components} components";
}
