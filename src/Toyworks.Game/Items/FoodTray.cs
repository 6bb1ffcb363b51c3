using Toyworks.Game.Core;

namespace Toyworks.Game.Items;

/// <summary>The tray a character carries food on; its model shows exactly while the food container holds something.</summary>
public sealed class FoodTray : QVBehaviour
{
    public ItemContainer? foodContainer;

    /// <summary>The tray's visible model.</summary>
    public SceneObject? model;

    readonly Action _refresh;

    public FoodTray() => _refresh = Refresh;

    protected override void Awake()
    {
        if (foodContainer == null) return;
        foodContainer.OnQuantityChange.AddListener(_refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (foodContainer != null && !foodContainer.isDestroyed) foodContainer.OnQuantityChange.RemoveListener(_refresh);
    }

    void Refresh()
    {
        if (model != null && foodContainer != null) model.SetActive(!foodContainer.IsEmpty);
    }
}
