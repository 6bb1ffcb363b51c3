using System.Diagnostics.CodeAnalysis;
using Toyworks.Engine.Relays;
using Toyworks.Game.Core;

namespace Toyworks.Game.Items;

/// <summary>
/// A place that holds items and hands them over: one container gives an item with <see cref="RemoveItem"/>, the
/// receiver takes it with <see cref="AddItem"/>, and the item flies between them. Last in, first out.
/// <para>
/// Two counts, on purpose. <see cref="count"/> grows the moment an item is sent here and shrinks the moment one is
/// taken out, so a second sender cannot claim a slot that a flying item already has: <see cref="HasSlot"/>,
/// <see cref="HasItem"/> and <see cref="Contain"/> read it. <see cref="items"/> holds the item objects present
/// (a static pile lists an item when it is sent, a carried stack when it lands): <see cref="IsEmpty"/>,
/// <see cref="IsFull"/> and removal read it. So an item on its way here takes its slot but cannot yet be given away.
/// </para>
/// </summary>
public abstract class ItemContainer : QVBehaviour, IItemLandingListener
{
    /// <summary>The kinds this container accepts (an or-combination).</summary>
    public ItemType itemType;

    /// <summary>Items counted as held, including those still flying here.</summary>
    public int count { get; protected set; }

    /// <summary>An item has landed in or left the container.</summary>
    public readonly Relay OnQuantityChange = new();

    /// <summary>The player has just taken an item from this container (raised by the player).</summary>
    public readonly Relay OnGiveItemToPlayer = new();

    /// <summary>The player has just handed an item to this container (raised by the player).</summary>
    public readonly Relay OnGetItemFromPlayer = new();

    /// <summary>The items present, in order of arrival; the last is the top.</summary>
    public readonly List<Item> items = new(16);

    /// <summary>Whether one more item may be sent here now.</summary>
    public abstract bool HasSlot { get; }

    /// <summary>Whether every place is taken by an item that is present.</summary>
    public abstract bool IsFull { get; }

    /// <summary>
    /// Sends <paramref name="item"/> here: it flies with <paramref name="moveOption"/> and <paramref name="onComplete"/>
    /// runs when it lands. Without a free slot nothing happens: the item stays where it is and the callback never runs.
    /// </summary>
    public abstract void AddItem(Item item, MoveOption moveOption, Action? onComplete = null);

    /// <summary>Takes the top item out; false, with no item, when there is none to give.</summary>
    public abstract bool RemoveItem([NotNullWhen(true)] out Item? item);

    public ItemType ItemType => itemType;

    public bool HasItem => count > 0;

    public bool IsEmpty => items.Count == 0;

    /// <summary>True when something is held and every kind in <paramref name="type"/> is accepted here.</summary>
    public bool Contain(ItemType type) => count != 0 && Fits(type, itemType);

    /// <summary>
    /// Whether an item of <paramref name="type"/> may be put here: the one kind test of every hand-over. A carried
    /// stack also holds one kind at a time (see <see cref="DynamicItemContainer"/>).
    /// </summary>
    public virtual bool AcceptItem(ItemType type) => Fits(type, itemType);

    /// <summary>True for a real kind none of whose bits lies outside <paramref name="accepted"/>.</summary>
    public static bool Fits(ItemType type, ItemType accepted) => type != ItemType.None && (type & ~accepted) == 0;

    /// <summary>
    /// The container's own landing steps for an item it sent to <paramref name="slot"/>; they include calling the
    /// sender's <paramref name="onComplete"/>. Without steps of its own a container just calls it.
    /// </summary>
    protected virtual void OnItemLanded(Item item, int slot, Action? onComplete) => onComplete?.Invoke();

    void IItemLandingListener.OnItemLanded(Item item, int slot, Action? onComplete) => OnItemLanded(item, slot, onComplete);
}
