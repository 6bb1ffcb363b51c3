using System.Diagnostics.CodeAnalysis;

namespace Toyworks.Game.Items;

/// <summary>
/// A carried stack: an ordered list of slot transforms, bottom first, that are children of the owner and move with
/// it (the player's hands and tray, a staff worker's hands, a customer's bag). Items fly to their slot and become
/// its child; the stack lists an item only once it has landed. Its capacity changes at run time with the hand-size
/// upgrades and boosts, and it holds one kind at a time.
/// </summary>
public class DynamicItemContainer : ItemContainer
{
    /// <summary>The slot positions, bottom first.</summary>
    public List<Transform> itemSlots = new();

    /// <summary>Current capacity, between 0 and the number of slots; write it through <see cref="Capacity"/>.</summary>
    public int capacity;

    /// <summary>Kind of the last item sent here; kept when the stack empties.</summary>
    public ItemType currentItemType;

    /// <summary>The capacity; a value outside 0..(number of slots) is clamped, so a hand bigger than its slots carries only as many items as there are slots.</summary>
    public int Capacity
    {
        get => capacity;
        set => capacity = Math.Clamp(value, 0, itemSlots.Count);
    }

    protected override void Awake()
    {
        Capacity = capacity;
        // Each slot holds one landed item as its child: room for it is made now, not when the first item lands.
        for (int i = 0; i < itemSlots.Count; i++) itemSlots[i].EnsureChildCapacity(1);
    }

    public override bool HasSlot => count < capacity;

    /// <summary>
    /// True once as many items as the capacity have landed. "At least" rather than "exactly": when a boost ends and
    /// the capacity drops below what is carried, the hands are still full.
    /// </summary>
    public override bool IsFull => items.Count >= capacity;

    public override void AddItem(Item item, MoveOption moveOption, Action? onComplete = null)
    {
        if (!TryClaimSlot(item, out int slot)) return;
        item.MoveTo(itemSlots[slot], moveOption, onComplete, this, slot);
    }

    /// <summary>As <see cref="AddItem"/>, but the item does not fly: it shrinks, jumps to its slot and grows back.</summary>
    public void AddItemInstant(Item item, Action? onComplete = null)
    {
        if (!TryClaimSlot(item, out int slot)) return;
        item.InstantMoveTo(itemSlots[slot], true, onComplete, this, slot);
    }

    bool TryClaimSlot(Item item, out int slot)
    {
        ArgumentNullException.ThrowIfNull(item);
        slot = count;
        // The second test only fails if the capacity field was written past the slots without the clamp.
        if (!HasSlot || slot >= itemSlots.Count) return false;
        currentItemType = item.type;
        count++;
        return true;
    }

    protected override void OnItemLanded(Item item, int slot, Action? onComplete)
    {
        if (items.Count > 0) items[^1].SetOptimized(true);
        item.SetOptimized(false);
        items.Add(item);
        onComplete?.Invoke();
        // Re-seated by its place in the list, not the slot it flew to, so a stack that lost items during the
        // flight shows no gap.
        int index = items.LastIndexOf(item);
        if (index >= 0 && index < itemSlots.Count && !item.isMoving && !item.isDespawning)
            item.SetParent(itemSlots[index], true);
        OnQuantityChange.Dispatch();
    }

    /// <summary>Takes the top item; false when no item has landed yet.</summary>
    public override bool RemoveItem([NotNullWhen(true)] out Item? item)
    {
        if (items.Count == 0)
        {
            item = null;
            return false;
        }
        item = RemoveAt(items.Count - 1);
        return true;
    }

    /// <summary>Takes the top item if the stack holds <paramref name="type"/>; false when it is empty or holds another kind.</summary>
    public bool RemoveItem(ItemType type, [NotNullWhen(true)] out Item? item)
    {
        if (items.Count == 0 || type != currentItemType)
        {
            item = null;
            return false;
        }
        return RemoveItem(out item);
    }

    Item RemoveAt(int index)
    {
        var item = items[index];
        count--;
        items.RemoveAt(index);
        if (items.Count > 0) items[^1].SetOptimized(false);
        OnQuantityChange.Dispatch();
        return item;
    }

    /// <summary>
    /// Whether an item of <paramref name="type"/> may join the stack: a kind the container takes, and the stack is
    /// empty or holds that kind. "Empty" counts items still flying here, so that a kind cannot join a stack another
    /// kind is already on its way to.
    /// </summary>
    public override bool AcceptItem(ItemType type) => base.AcceptItem(type) && (count == 0 || type == currentItemType);
}
