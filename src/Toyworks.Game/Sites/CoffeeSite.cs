namespace Toyworks.Game.Sites;

/// <summary>The coffee machine: fills its tray with cups, one per <c>FoodSiteConfig.coffeeSpawnInterval</c>.</summary>
public sealed class CoffeeSite : FoodSite
{
    /// <summary>Where a fresh cup appears (under the machine's spout).</summary>
    public Transform spawnTrans = null!;

    readonly Action _spawn;

    public CoffeeSite() => _spawn = Spawn;

    protected override void SpawnItem(bool instant)
    {
        if (instant) Spawn();
        else world.tweens.DelayedCall(Cfg.gameCfg.foodSiteConfig.coffeeSpawnInterval, _spawn, unscaled: true).SetTarget(this);
    }

    void Spawn() => SpawnOnTray(spawnTrans);
}
