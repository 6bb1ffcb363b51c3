using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Characters.Staff;

/// <summary>
/// The small sign over a full-time worker's head that says what it is busy with: the toy it fetches, a box when it
/// feeds a packing table, coffee or a carrot when it serves food, "Zz" while it rests. The item signs use the item
/// icons; the picture changes only when the activity does.
/// </summary>
public sealed class StaffActivitySign : QVBehaviour
{
    public Image icon = null!;
    public Text restMark = null!;

    /// <summary>The toy of the worker's line, shown while it fetches toys (and as a box, boxed).</summary>
    public ItemType toy = ItemType.GrabboToy;

    StaffActivity _shown = (StaffActivity)(-1);

    public StaffActivity shown => _shown;

    protected override void Start()
    {
        if ((int)_shown < 0) Show(StaffActivity.Resting);
    }

    public void Show(StaffActivity activity)
    {
        if (activity == _shown) return;
        _shown = activity;
        var kind = activity switch
        {
            StaffActivity.FetchingToys => toy,
            StaffActivity.FetchingBoxes => Sites.Models.PackingSiteBuilder.BoxOf(toy),
            StaffActivity.CarryingCoffee => ItemType.Coffee,
            StaffActivity.CarryingCarrots => ItemType.Carrot,
            _ => ItemType.None,
        };
        bool resting = kind == ItemType.None;
        restMark.sceneObject.SetActive(resting);
        icon.sceneObject.SetActive(!resting);
        if (!resting) icon.sprite = ConfigManager.Existing?.gameCfg.itemConfigGroup.GetItemIcon(kind) ?? kind.ToString();
    }
}
