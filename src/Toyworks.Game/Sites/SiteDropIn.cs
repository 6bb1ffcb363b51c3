using Toyworks.Engine.Tweens;

namespace Toyworks.Game.Sites;

/// <summary>
/// The unlock look shared by the packing table and the stall: the locked decoration shrinks away, the pay pad
/// shrinks with a little back-swing, then each part of the site pops in two units up and drops into place with a
/// bounce. The start-up follows a fixed real-time delay after the pad has gone, long enough for the drop to land.
/// </summary>
internal static class SiteDropIn
{
    const float LockedRootShrinkSeconds = 0.3f;
    const float RegionShrinkSeconds = 0.5f;
    const float RootGrowSeconds = 0.2f;
    const float RootDropSeconds = 0.6f;
    const float RaiseUnits = 2f;

    public static void Play(Site site, float staggerSeconds, float initDelaySeconds, Action init)
    {
        var tweens = site.world.tweens;
        var locked = site.lockedRoot;
        if (locked != null)
            tweens.Scale(locked.transform, 0f, LockedRootShrinkSeconds).SetTarget(site).OnComplete(() => locked.SetActive(false));
        var region = site.unlockRegion!;
        // Runs once per purchase, so the closures here cost nothing that matters.
        tweens.Scale(region.transform, 0f, RegionShrinkSeconds).SetEase(EasingType.InBack).SetTarget(site).OnComplete(() =>
        {
            region.sceneObject.SetActive(false);
            var roots = site.roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i].transform;
                roots[i].SetActive(true);
                var home = root.localPosition;
                root.localPosition = home + new Vector3(0f, RaiseUnits, 0f);
                root.localScale = Vector3.Zero;
                float delay = staggerSeconds * i;
                tweens.Scale(root, 1f, RootGrowSeconds).SetEase(EasingType.OutBack).SetDelay(delay).SetTarget(site);
                // The drop is timed to follow the pop rather than chained to it, so no per-root callback is needed;
                // a delayed tween reads its start when its delay ends, which is the raised place.
                tweens.MoveLocal(root, home, RootDropSeconds).SetEase(EasingType.OutBounce).SetDelay(delay + RootGrowSeconds).SetTarget(site);
            }
            tweens.DelayedCall(initDelaySeconds, init, unscaled: true).SetTarget(site);
        });
    }
}
