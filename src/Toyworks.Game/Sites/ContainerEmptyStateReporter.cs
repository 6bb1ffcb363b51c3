using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Sites;

/// <summary>
/// Shows what a container wants while it is empty: a marker with the icon of the container's item kind, floating
/// over the empty place so that the player sees at a glance where to bring what.
/// </summary>
public sealed class ContainerEmptyStateReporter : QVBehaviour
{
    public ItemContainer itemContainer = null!;
    public SceneObject requireItem = null!;
    public Image? requireItemImage;

    readonly Action _updateState;

    public ContainerEmptyStateReporter() => _updateState = UpdateState;

    protected override void Start()
    {
        if (requireItemImage != null)
        {
            // A container that takes several kinds (toys and their boxes) shows the first of them.
            var kind = (Items.ItemType)((int)itemContainer.itemType & -(int)itemContainer.itemType);
            requireItemImage.sprite = ConfigManager.Existing?.gameCfg.itemConfigGroup.GetItemIcon(kind) ?? kind.ToString();
        }
        itemContainer.OnQuantityChange.AddListener(_updateState);
        UpdateState();
    }

    protected override void OnDestroy()
    {
        if (itemContainer != null && !itemContainer.isDestroyed) itemContainer.OnQuantityChange.RemoveListener(_updateState);
    }

    void UpdateState() => requireItem.SetActive(itemContainer.IsEmpty);
}
