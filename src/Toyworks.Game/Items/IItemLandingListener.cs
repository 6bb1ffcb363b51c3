namespace Toyworks.Game.Items;

/// <summary>
/// A container's landing steps, run by the item's flight when it arrives. A container passes itself and the slot
/// instead of a callback made per item, so handing items over allocates nothing; the listener calls the caller's
/// <paramref name="onComplete"/> at the point of its own steps where the caller expects it.
/// </summary>
internal interface IItemLandingListener
{
    void OnItemLanded(Item item, int slot, Action? onComplete);
}
