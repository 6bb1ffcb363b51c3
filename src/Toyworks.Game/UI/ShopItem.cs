using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Models;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;
using Toyworks.Game.Progression;

namespace Toyworks.Game.UI;

/// <summary>
/// What happens when the player taps a shop card or its buy button beyond what the shop shows by itself (the
/// preview and the highlight): owning, paying, watching ads and wearing. The pets and skins feature implements it and
/// sets it on <see cref="ShopItemRelay.Of"/>; without one a tap previews the item and buying does nothing.
/// </summary>
public interface IShopItemActions
{
    /// <summary>The card was tapped: wear it when owned (the shop has already previewed it).</summary>
    void OnSelect(ShopItem item);

    /// <summary>The card's buy button was tapped: pay, or watch one more advertisement.</summary>
    void OnBuy(ShopItem item);
}

/// <summary>Where the shop's cards find the <see cref="IShopItemActions"/> of their world.</summary>
public sealed class ShopItemRelay
{
    public IShopItemActions? actions;

    public static ShopItemRelay Of(World world) => world.Local<ShopItemRelay>();
}

/// <summary>
/// One card of a shop list: the item's icon and name, its price in money or its advertisement counter on the buy
/// button, an "exclusive" badge, and its state (owned, worn). The card reads its configuration and the save to show
/// that state (<see cref="Init"/>, <see cref="UpdateStatus"/>); taps go to the shop (preview) and to
/// <see cref="IShopItemActions"/>.
/// </summary>
public abstract class ShopItem : QVBehaviour
{
    public Image icon = null!;
    public Image buyBtnBG = null!;
    public Color moneyBuyBG = Color.FromHex("#4CB050");
    public Color adsBuyBG = Color.FromHex("#F28C28");
    public SceneObject money = null!;
    public SceneObject ads = null!;

    /// <summary>Marks the item worn now.</summary>
    public SceneObject selected = null!;

    public SceneObject exclusive = null!;
    public Text priceTxt = null!;
    public Text adsCount = null!;
    public Text nameTxt = null!;

    /// <summary>"OWNED" or "EQUIPPED" where the buy button would be.</summary>
    public Text stateTxt = null!;

    /// <summary>The frame round the card the preview shows.</summary>
    public SceneObject highlight = null!;

    /// <summary>A cross standing in for the icon of the "nothing" entry.</summary>
    public SceneObject noneMark = null!;

    public Button btn = null!;
    public QVButton buyButton = null!;

    public PopupShop? shop;

    Action _select = null!;
    Action _buy = null!;

    protected override void Awake()
    {
        _select = Select;
        _buy = Buy;
        if (btn != null) btn.onClick += _select;
        if (buyButton != null) buyButton.onClick += _buy;
    }

    /// <summary>True when the item has a configuration (every entry but "nothing").</summary>
    public abstract bool hasConfig { get; }
    public abstract bool isOwned { get; }
    public abstract bool isCurrent { get; }
    public abstract bool isExclusive { get; }
    public abstract bool adsUnlock { get; }

    /// <summary>Money, or the advertisements to watch in all.</summary>
    public abstract int price { get; }

    /// <summary>Advertisements still to watch.</summary>
    public abstract int remaining { get; }

    public string displayName => Loc.T(displayNameKey);

    /// <summary>The text key of the name (the card's label follows a language switch).</summary>
    public abstract string displayNameKey { get; }
    public abstract string? iconName { get; }

    /// <summary>Stands this item on the shop's plinth.</summary>
    public abstract void Preview(ShopPreview preview);

    /// <summary>"watched/required", the advertisement counter.</summary>
    public string AdsCounterText => Utils.ToFormatString(Math.Max(0, price - remaining)) + "/" + Utils.ToFormatString(price);

    // The numbers the labels show now: the shop brings its kept cards up to date on every opening, and a label
    // whose number did not change keeps its text instead of building the same string again.
    int _shownPrice = int.MinValue;
    int _shownAdsPrice = int.MinValue, _shownAdsRemaining = int.MinValue;

    /// <summary>Shows the item as configured and as the save has it.</summary>
    public void Init()
    {
        nameTxt.Localized(displayNameKey);
        var name = iconName;
        icon.sprite = name;
        icon.sceneObject.SetActive(name != null);
        noneMark.SetActive(name == null);
        if (hasConfig)
        {
            money.SetActive(!adsUnlock);
            ads.SetActive(adsUnlock);
            int p = price;
            if (p != _shownPrice)
            {
                priceTxt.text = Utils.ToFormatString(p);
                _shownPrice = p;
            }
            ShowAdsCounter();
            buyBtnBG.color = adsUnlock ? adsBuyBG : moneyBuyBG;
        }
        UpdateStatus();
    }

    void ShowAdsCounter()
    {
        int p = price, left = remaining;
        if (p == _shownAdsPrice && left == _shownAdsRemaining) return;
        adsCount.text = AdsCounterText;
        _shownAdsPrice = p;
        _shownAdsRemaining = left;
    }

    /// <summary>Refreshes the worn marker, the buy button, the badge and the state text.</summary>
    public void UpdateStatus()
    {
        bool current = isCurrent;
        bool owned = !hasConfig || isOwned;
        bool buyable = hasConfig && !isExclusive && !owned;
        selected.SetActive(current);
        buyButton.sceneObject.SetActive(buyable);
        exclusive.SetActive(hasConfig && isExclusive && !owned);
        if (hasConfig && adsUnlock) ShowAdsCounter();
        string stateKey = current ? "shop.equipped" : owned ? "shop.owned" : isExclusive ? "shop.notForSale" : "";
        stateTxt.Localized(stateKey);
        if (stateKey.Length == 0) stateTxt.text = "";
        stateTxt.sceneObject.SetActive(!buyable);
    }

    /// <summary>Marks this card as the one the preview shows.</summary>
    public void SetHighlighted(bool on) => highlight.SetActive(on);

    /// <summary>The card was tapped: the shop previews it, then the item's owner decides whether it is worn.</summary>
    public void Select()
    {
        shop?.OnItemSelected(this);
        ShopItemRelay.Of(world).actions?.OnSelect(this);
    }

    /// <summary>The buy button was tapped.</summary>
    public void Buy() => ShopItemRelay.Of(world).actions?.OnBuy(this);

    protected override void OnDestroy()
    {
        if (btn != null) btn.onClick -= _select;
        if (buyButton != null) buyButton.onClick -= _buy;
    }
}

/// <summary>A pet's card (<see cref="PetType.None"/>: no pet).</summary>
public sealed class PetShopItem : ShopItem
{
    public PetType petType;
    Core.Config.PetConfig? _petConfig;

    // Names are worked out once per pet shown, not on every opening of the shop.
    string? _nameKey, _iconName;
    PetType _nameKeyOf;
    Core.Config.PetConfig? _iconNameOf;

    public void Init(PetType type)
    {
        petType = type;
        _petConfig = Cfg.gameCfg.petConfigGroup.GetPetConfig(type);
        Init();
    }

    static readonly Action<Transform> s_nothing = _ => { };

    public Core.Config.PetConfig? config => _petConfig;
    public override bool hasConfig => _petConfig != null;
    public override bool isOwned => Gm.data.user.petStatusMap.TryGetValue(petType, out var owned) && owned;
    public override bool isCurrent => Gm.data.user.currentPet == petType;
    public override bool isExclusive => _petConfig?.exclusive ?? false;
    public override bool adsUnlock => _petConfig?.adsUnlock ?? false;
    public override int price => _petConfig?.price ?? 0;
    public override int remaining => Gm.data.user.petPriceMap.TryGetValue(petType, out var left) ? left : price;
    public override string displayNameKey
    {
        get
        {
            if (_nameKey == null || _nameKeyOf != petType)
            {
                _nameKey = NameKey(petType);
                _nameKeyOf = petType;
            }
            return _nameKey;
        }
    }

    /// <summary>The text key of a pet's name ("pet.SeaLion"); no pet is "shop.noPet".</summary>
    public static string NameKey(PetType pet) => pet == PetType.None ? "shop.noPet" : "pet." + pet;
    public override string? iconName
    {
        get
        {
            if (_petConfig == null) return null;
            if (_iconName == null || !ReferenceEquals(_iconNameOf, _petConfig))
            {
                _iconName = ShopIcons.PetIconName(_petConfig);
                _iconNameOf = _petConfig;
            }
            return _iconName;
        }
    }

    /// <summary>The pet's description, empty for no pet.</summary>
    public string description => _petConfig == null || _petConfig.description.Length == 0 ? "" : Loc.T(_petConfig.description);

    public override void Preview(ShopPreview preview)
    {
        // The model is built in a method of its own: a lambda's captured locals are allocated where their scope
        // begins, which here would be before the check that keeps the model already standing.
        if (!preview.Shows(displayNameKey)) Build(preview);
    }

    void Build(ShopPreview preview)
    {
        var mesh = ShopModels.Of(world).petMesh(petType);
        if (mesh == null)
        {
            // No pet: the plinth stands empty.
            preview.SetPreview(s_nothing, displayNameKey);
            return;
        }
        // The pet stands beside where the player would, larger than life so it fills the picture.
        preview.SetPreview(t =>
        {
            float scale = ShopPreview.PetScale(mesh);
            t.localScale = new Vector3(scale, scale, scale);
            t.sceneObject.AddComponent(new MeshRenderer { mesh = mesh });
        }, displayNameKey);
    }
}

/// <summary>A skin's card (<see cref="Skin.None"/>: the player's own look).</summary>
public sealed class AccessoryShopItem : ShopItem
{
    public Skin skin;
    Core.Config.SkinConfig? _skinConfig;

    // Names are worked out once per skin shown, not on every opening of the shop.
    string? _nameKey, _iconName;
    Skin _nameKeyOf;
    Core.Config.SkinConfig? _iconNameOf;

    public void Init(Skin type)
    {
        skin = type;
        _skinConfig = Cfg.gameCfg.skinConfigGroup.GetSkinConfig(type);
        Init();
    }

    public Core.Config.SkinConfig? config => _skinConfig;
    public override bool hasConfig => _skinConfig != null;
    public override bool isOwned => Gm.data.user.skinStatusMap.TryGetValue(skin, out var owned) && owned;
    public override bool isCurrent => Gm.data.user.currentSkin == skin;
    public override bool isExclusive => _skinConfig?.exclusive ?? false;
    public override bool adsUnlock => _skinConfig?.adsUnlock ?? false;
    public override int price => _skinConfig?.price ?? 0;
    public override int remaining => Gm.data.user.skinPriceMap.TryGetValue(skin, out var left) ? left : price;
    public override string displayNameKey
    {
        get
        {
            if (_nameKey == null || _nameKeyOf != skin)
            {
                _nameKey = "skin." + SkinLooks.Name(skin).ToLowerInvariant();
                _nameKeyOf = skin;
            }
            return _nameKey;
        }
    }

    public override string? iconName
    {
        get
        {
            if (_skinConfig == null) return ShopIcons.DefaultSkinIcon;
            if (_iconName == null || !ReferenceEquals(_iconNameOf, _skinConfig))
            {
                _iconName = ShopIcons.SkinIconName(_skinConfig);
                _iconNameOf = _skinConfig;
            }
            return _iconName;
        }
    }

    public override void Preview(ShopPreview preview)
    {
        // Built in a method of its own, so that the lambda's captured look is allocated only when it is needed.
        if (!preview.Shows(displayNameKey)) Build(preview);
    }

    void Build(ShopPreview preview)
    {
        var look = ShopModels.Of(world).skinLook(skin);
        preview.SetPreview(t => CharacterFigure.Build(t, look), displayNameKey);
    }
}
