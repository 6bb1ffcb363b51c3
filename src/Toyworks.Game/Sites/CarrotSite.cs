namespace Toyworks.Game.Sites;

/// <summary>
/// The carrot bed: grows carrots onto its tray, one per <c>FoodSiteConfig.carrotSpawnInterval</c>. While a carrot
/// is on its way, a green sprout shows in the bed.
/// </summary>
public sealed class CarrotSite : FoodSite
{
    /// <summary>Where a picked carrot appears.</summary>
    public Transform spawnTrans = null!;

    /// <summary>The growing carrot, shown while the bed waits to produce.</summary>
    public SceneObject? greenCarrot;

    readonly Action _spawn;

    public CarrotSite() => _spawn = Spawn;

    protected override void SpawnItem(bool instant)
    {
        if (instant)
        {
            Spawn();
            return;
        }
        greenCarrot?.SetActive(output.HasSlot);
        world.tweens.DelayedCall(Cfg.gameCfg.foodSiteConfig.carrotSpawnInterval, _spawn, unscaled: true).SetTarget(this);
    }

    void Spawn()
    {
        if (!output.HasSlot) return;
        greenCarrot?.SetActive(false);
        SpawnOnTray(spawnTrans);
    }
}
