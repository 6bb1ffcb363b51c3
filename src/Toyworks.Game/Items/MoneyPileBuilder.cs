using Toyworks.Game.Regions;

namespace Toyworks.Game.Items;

/// <summary>
/// Makes a money pile with its collect region, for the site builders. The region is made first and handed to the
/// pile as it is added, because the pile subscribes to it in its creation step.
/// </summary>
public static class MoneyPileBuilder
{
    /// <summary>
    /// A pile at <paramref name="localPosition"/> under <paramref name="parent"/>, with a plain region of
    /// <paramref name="regionSize"/> at <paramref name="regionLocalPosition"/> (both in the parent's space).
    /// </summary>
    public static MoneyContainer Create(Transform parent, string name, Vector3 localPosition, GridSize gridSize, int maxVisibleHeight,
        int maxInitValue, Vector3 regionLocalPosition, Vector2 regionSize, Vector3? offset = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var region = RegionPadBuilder.CreateRegion<Region>(parent, name + "Region", regionLocalPosition, regionSize);
        var obj = parent.sceneObject.CreateChild(name, localPosition);
        var pile = new MoneyContainer
        {
            gridSize = gridSize,
            maxVisibleHeight = maxVisibleHeight,
            maxInitValue = maxInitValue,
            collectMoneyRegion = region,
        };
        if (offset.HasValue) pile.offset = offset.Value;
        return obj.AddComponent(pile);
    }
}
