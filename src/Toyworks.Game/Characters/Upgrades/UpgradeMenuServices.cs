using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>What both upgrade menus do around a level: pay for it, watch for it, and the purchase's feedback.</summary>
public static class UpgradeMenuServices
{
    public static string NotEnoughMoney => UI.Loc.T("notice.notEnoughMoney");
    public const float NoticeSeconds = 1f;

    /// <summary>Pays <paramref name="price"/> and applies; without the money, the notice and nothing else.</summary>
    public static void Pay(int price, System.Action apply)
    {
        var gm = GameManager.Existing;
        if (gm != null && gm.SpendMoney(price)) apply();
        else UpgradePopups.Instance?.Notice(NotEnoughMoney, NoticeSeconds);
    }

    /// <summary>A rewarded advertisement for <paramref name="placement"/>; only its reward applies the level.</summary>
    public static void WatchAd(string placement, System.Action apply) => AdManager.Instance?.ShowRewardedAds(placement, apply);

    public static void Purchased()
    {
        AudioAssistant.Shot(TypeSound.PurchaseItem);
        QVVibrate.Haptic(HapticKind.SoftImpact);
    }
}
