using System.Globalization;
using Toyworks.Game.Characters.Pets;
using Toyworks.Game.Core;
using Toyworks.Game.Player;
using Toyworks.Game.Services;
using Toyworks.Game.UI;

namespace Toyworks.Game.Progression;

/// <summary>
/// What the shop's pet and skin cards do: a tap on an owned item wears it, a tap on any other only previews it on
/// the player (the shop has already put it on the turntable); the buy button pays the price, or counts one more
/// watched advertisement towards it. Ownership, the advertisements still to watch and the worn items live in the
/// save, so progress bought with advertisements survives a restart; every change saves at once.
/// </summary>
public sealed class PetAndSkinShop : IShopItemActions
{
    public const string PetAdsPlacement = "BuyPetAds";
    public const string SkinAdsPlacement = "BuySkinAds";
    public const string UnlockPetEvent = "UnlockPet";
    public const string UnlockSkinEvent = "UnlockSkin";
    public const string CountParam = "count";
    public static string NotEnoughMoney => UI.Loc.T("notice.notEnoughMoney");
    public const float NotEnoughMoneySeconds = 3f;

    public void OnSelect(ShopItem item)
    {
        switch (item)
        {
            case PetShopItem pet:
                if (pet.isOwned || !pet.hasConfig)
                {
                    Pet.UnlockPet(pet.petType);
                    Autosave.Instance?.MarkPurchased();
                    pet.shop?.UpdatePetItemStatus();
                }
                else Pet.Instance?.SetPet(pet.petType);
                break;
            case AccessoryShopItem skin:
                if (skin.isOwned || !skin.hasConfig)
                {
                    var gm = GameManager.Existing;
                    if (gm?.data == null) return;
                    gm.data.user.currentSkin = skin.skin;
                    SkinManager.Instance?.UpdateData();
                    Autosave.Instance?.MarkPurchased();
                    skin.shop?.UpdateAccessoryItemStatus();
                }
                else SkinManager.Instance?.SetSkin(skin.skin);
                break;
        }
    }

    public void OnBuy(ShopItem item)
    {
        if (!item.hasConfig || item.isOwned || item.isExclusive) return;
        if (item.adsUnlock)
        {
            string placement = item is PetShopItem ? PetAdsPlacement : SkinAdsPlacement;
            AdManager.Instance?.ShowRewardedAds(placement, () => OnAdWatched(item));
            return;
        }
        var gm = GameManager.Existing;
        if (gm == null) return;
        if (!gm.SpendMoney(item.price))
        {
            PopupNotification.Show(NotEnoughMoney, NotEnoughMoneySeconds);
            return;
        }
        Own(item);
        item.Select();
        LogOwnership(item);
        Autosave.Instance?.MarkPurchased();
    }

    /// <summary>One more advertisement watched to its end: one fewer to go; the last one owns and wears the item.</summary>
    static void OnAdWatched(ShopItem item)
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        int left = item switch
        {
            PetShopItem pet => gm.data.user.petPriceMap[pet.petType] = Math.Max(0, item.remaining - 1),
            AccessoryShopItem skin => gm.data.user.skinPriceMap[skin.skin] = Math.Max(0, item.remaining - 1),
            _ => 1,
        };
        Autosave.Instance?.MarkPurchased();
        if (left > 0)
        {
            if (!item.isDestroyed) item.UpdateStatus();
            return;
        }
        Own(item);
        AudioAssistant.Shot(TypeSound.PurchaseItem);
        // The shop may have been closed while the advertisement played: the item is worn all the same.
        if (!item.isDestroyed) item.Select();
        else Wear(item);
        LogOwnership(item);
    }

    static void Own(ShopItem item)
    {
        var user = GameManager.Existing?.data?.user;
        if (user == null) return;
        if (item is PetShopItem pet) user.petStatusMap[pet.petType] = true;
        else if (item is AccessoryShopItem skin) user.skinStatusMap[skin.skin] = true;
    }

    static void Wear(ShopItem item)
    {
        if (item is PetShopItem pet) Pet.UnlockPet(pet.petType);
        else if (item is AccessoryShopItem skin && GameManager.Existing?.data is { } data)
        {
            data.user.currentSkin = skin.skin;
            SkinManager.Instance?.UpdateData();
        }
    }

    static void LogOwnership(ShopItem item)
    {
        var user = GameManager.Existing?.data?.user;
        if (user == null) return;
        int count = 0;
        if (item is PetShopItem)
        {
            foreach (var (type, owned) in user.petStatusMap)
                if (owned && type != PetType.None) count++;
            AnalyticManager.LogEvent(UnlockPetEvent, CountParam, count.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            foreach (var (type, owned) in user.skinStatusMap)
                if (owned && type != Skin.None) count++;
            AnalyticManager.LogEvent(UnlockSkinEvent, CountParam, count.ToString(CultureInfo.InvariantCulture));
        }
    }
}
