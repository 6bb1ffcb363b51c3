using System.Diagnostics.CodeAnalysis;
using Toyworks.Engine.Pools;

namespace Toyworks.Game.Items;

/// <summary>
/// A pile on the floor or on a table: a fixed grid of slots in layers, centred on the container. Slots fill a row
/// along x (column 0, 1, ...), then the next row along z, then the next layer up. Limited, it holds at most
/// <c>height · x · z</c> items; unlimited, it counts any number but keeps at most <c>maxVisibleHeight · x · z</c>
/// item objects, making a fresh one from the pool only when an unshown item is taken out.
/// <para>An item covered by the one a layer above it shows its simplified model.</para>
/// </summary>
public class StaticItemContainer : ItemContainer
{
    public GridSize gridSize = new(1, 1);

    /// <summary>Spacing in the container's local axes: x between columns, y between layers, z between rows.</summary>
    public Vector3 offset = new(0.5f, 0.35f, 0.5f);

    /// <summary>True: at most <see cref="capacity"/> items. False: any number, at most <see cref="maxVisibleItem"/> shown.</summary>
    public bool limited = true;

    /// <summary>Layers when limited.</summary>
    public int height = 1;

    /// <summary>Visible layers when unlimited.</summary>
    public int maxVisibleHeight = 1;

    int _capacity;
    int _maxVisibleItem;
    Vector3 _firstIndexPos;
    Prefab? _itemTemplate;
    ItemType _itemTemplateType;

    public int capacity => _capacity;
    public int maxVisibleItem => _maxVisibleItem;

    /// <summary>The template of the container's kind, used when an unshown item is taken out. Set by the builder or looked up at creation.</summary>
    public Prefab? itemTemplate
    {
        get => _itemTemplate;
        set
        {
            _itemTemplate = value;
            _itemTemplateType = itemType;
        }
    }

    int PerLayer => gridSize.x * gridSize.z;

    /// <summary>The most items a pile makes room for at creation; a taller one grows its lists when it gets there.</summary>
    const int MaxReservedItems = 512;

    protected override void Awake()
    {
        // A grid without columns or rows would divide by zero at the first slot; it is one slot wide instead.
        if (gridSize.x < 1) gridSize.x = 1;
        if (gridSize.z < 1) gridSize.z = 1;
        _capacity = Math.Max(0, height) * PerLayer;
        _maxVisibleItem = Math.Max(0, maxVisibleHeight) * PerLayer;
        _firstIndexPos = transform.TransformPoint(FirstLocal());
        // Each kept item is in the pile's list and its transform's child (one more layer may be in flight on top):
        // room for a full pile is made now, not in the frame the pile first grows that tall, however late that is.
        int full = Math.Min(limited ? _capacity : _maxVisibleItem, MaxReservedItems);
        items.EnsureCapacity(full);
        transform.EnsureChildCapacity(transform.childCount + full + PerLayer);
        if (_itemTemplate == null)
        {
            _itemTemplate = ItemUtils.GetTemplate(itemType);
            _itemTemplateType = itemType;
        }
    }

    Vector3 FirstLocal() => new(-offset.X * (gridSize.x - 1) / 2f, 0f, -offset.Z * (gridSize.z - 1) / 2f);

    /// <summary>
    /// World position of slot <paramref name="index"/>. Worked out from where the container stands now rather than
    /// from a position remembered at creation: a site that slides or scales in when it is bought carries its piles
    /// along, and items must land where the pile is.
    /// </summary>
    public Vector3 GetPositionAtIndex(int index)
    {
        int perLayer = PerLayer;
        int layer = index / perLayer;
        int r = index % perLayer;
        int row = r / gridSize.x;
        int col = r % gridSize.x;
        return transform.TransformPoint(FirstLocal() + new Vector3(offset.X * col, offset.Y * layer, offset.Z * row));
    }

    public override bool HasSlot => !limited || count < _capacity;

    public override bool IsFull => limited && items.Count >= _capacity;

    public override void AddItem(Item item, MoveOption moveOption, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!HasSlot) return;
        int index = limited ? count : Math.Min(count, _maxVisibleItem);
        bool kept = limited || count < _maxVisibleItem;
        if (kept) items.Add(item);
        else moveOption.destroyAfterMove = true; // lands on top of the visible pile, then goes back to its pool
        // Counted before the flight starts: a flight of no length lands inside MoveToFixed, and whoever hears that
        // landing must already see the item counted.
        count++;
        item.SetParent(transform, false);
        item.MoveToFixed(GetPositionAtIndex(index), transform.rotation, moveOption, onComplete, this, kept ? index : ~index);
    }

    protected override void OnItemLanded(Item item, int slot, Action? onComplete)
    {
        onComplete?.Invoke();
        bool kept = slot >= 0;
        int index = kept ? slot : ~slot;
        if (kept && index < items.Count && items[index] == item)
        {
            int below = index - PerLayer;
            if (below >= 0) items[below].SetOptimized(true);
        }
        // A callback that sent the item on, or returned it, has taken it out of this pile's hands.
        if (!item.isMoving && !item.isDespawning)
            item.transform.SetPositionAndRotation(GetPositionAtIndex(index), transform.rotation);
        OnQuantityChange.Dispatch();
    }

    /// <summary>
    /// Takes the top item. An unlimited pile that counts more than it shows hands out a fresh item from the pool,
    /// standing where the top one is and without parent, and keeps its visible pile as it is. The removed item is
    /// not re-parented: the receiver's flight takes it away.
    /// </summary>
    public override bool RemoveItem([NotNullWhen(true)] out Item? item)
    {
        if (items.Count == 0)
        {
            item = null;
            return false;
        }
        int last = items.Count - 1;
        if (limited || _maxVisibleItem >= count)
        {
            item = items[last];
            items.RemoveAt(last);
            int below = items.Count - PerLayer;
            if (below >= 0) items[below].SetOptimized(false);
        }
        else
        {
            var top = items[last];
            // A pile that accepts several kinds has no single template; the item it shows on top is the best guess.
            var template = _itemTemplate ?? top.template
                ?? throw new InvalidOperationException($"'{name}' must hand out an unshown {itemType} but has no item template for it.");
            var type = _itemTemplate != null ? _itemTemplateType : top.type;
            var t = top.transform;
            item = ItemUtils.SpawnItem(template, type, t.position, t.rotation, null);
        }
        count--;
        OnQuantityChange.Dispatch();
        return true;
    }
}
