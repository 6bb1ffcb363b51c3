using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Items;

namespace Toyworks.Game.Sites.Workers;

/// <summary>The bubble above a thirsty or hungry worker, showing the item it wants; it fades in and out.</summary>
public sealed class ProduceWorkerFoodRequire : QVBehaviour
{
    public const float FadeSeconds = 0.3f;

    public CanvasGroup canvasGroup = null!;
    public Image? itemIcon;

    /// <summary>The item the bubble shows now; None while hidden or never shown.</summary>
    public ItemType shownItem { get; private set; }

    protected override void Awake() => canvasGroup.alpha = 0f;

    public void Show(ItemType itemRequire)
    {
        shownItem = itemRequire;
        if (itemIcon != null)
            itemIcon.sprite = ConfigManager.Existing?.gameCfg.itemConfigGroup.GetItemIcon(itemRequire) ?? itemRequire.ToString();
        Fade(1f);
    }

    public void Hide()
    {
        shownItem = ItemType.None;
        Fade(0f);
    }

    void Fade(float alpha)
    {
        world.tweens.Kill(this);
        world.tweens.Fade(canvasGroup, alpha, FadeSeconds).SetTarget(this);
    }

    protected override void OnDestroy() => world.tweens.Kill(this);
}

/// <summary>The bubble above a Grabbo worker that has left its place to play.</summary>
public sealed class ProduceWorkerNotif : QVBehaviour
{
    public const float FadeSeconds = 0.3f;

    public CanvasGroup canvasGroup = null!;

    public bool isShown { get; private set; }

    protected override void Awake() => canvasGroup.alpha = 0f;

    public void Show()
    {
        isShown = true;
        Fade(1f);
    }

    public void Hide()
    {
        isShown = false;
        Fade(0f);
    }

    void Fade(float alpha)
    {
        world.tweens.Kill(this);
        world.tweens.Fade(canvasGroup, alpha, FadeSeconds).SetTarget(this);
    }

    protected override void OnDestroy() => world.tweens.Kill(this);
}
