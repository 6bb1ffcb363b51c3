using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Characters.Pets;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The pet offer: a pet picked at random among those the player could still buy, on a turntable, for one rewarded
/// advertisement. The game manager opens it at most every ten minutes of play, on a hand-over
/// (<see cref="GameManager.TryShowPetOffer"/>); it is not opened at all when no such pet is left. The pet walking
/// beside the player shows the offered one while the offer is up; closing it puts the worn pet (the new one, if
/// the advertisement was watched) back and applies its bonus.
/// </summary>
public sealed class PopupPetOffer : UIPanel
{
    public const string Placement = "GetPetOffer";

    /// <summary>The open offer of the running world, or none.</summary>
    public static PopupPetOffer? Instance
    {
        get => OpenOf<PopupPetOffer>();
        private set => SetOpen(value);
    }

    public static readonly PanelTemplate Template = new(UiPanelType.PopupPetOffer, new Prefab("PopupPetOffer", Build));

    static readonly Vector2 BoxSize = new(900f, 860f);

    public RawImage previewImage = null!;
    public ShopPreview preview = null!;
    public Text petName = null!;
    public Text desc = null!;
    public QVButton getButton = null!;
    public QVButton closeButton = null!;

    PetType _offeredPet;
    Action _onReward = null!;
    readonly List<PetType> _candidates = new(12);

    public PetType offeredPet => _offeredPet;

    public override UiPanelType GetId() => UiPanelType.PopupPetOffer;

    protected override void Awake()
    {
        base.Awake();
        _onReward = OnGetPetReward;
    }

    static void Build(SceneObject obj)
    {
        var popup = CreateRoot<PopupPetOffer>(obj);
        var box = CreatePopupFrame(popup, BoxSize, Color.FromHex("#FFF4DE")).transform;
        var header = UIBuilder.CreateImage(box, "Header", Color.FromHex("#F28C28"), UIBuilder.TopCenter, Vector2.Zero, new Vector2(BoxSize.X, 110f), 36f);
        header.raycastTarget = false;
        var title = UIBuilder.CreateText(header.transform, "Title", Loc.T("petOffer.title"), 56f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(820f, 100f)).Localized("petOffer.title");
        title.outline = true;
        title.outlineWidth = 3f;
        title.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.8f);

        var back = UIBuilder.CreateImage(box, "Preview", Color.FromHex("#CFE8F7"), UIBuilder.Center, new Vector2(0f, 90f), new Vector2(420f, 440f), 30f);
        var floor = UIBuilder.CreateImage(back.transform, "Floor", Color.FromHex("#B7D8EE"), UIBuilder.BottomCenter, new Vector2(0f, 10f), new Vector2(380f, 150f), 24f);
        floor.raycastTarget = false;
        var picture = UIBuilder.CreateStretched(back.transform, "Picture", 10f, 10f, 10f, 10f);
        popup.previewImage = picture.sceneObject.AddComponent(new RawImage());
        popup.preview = ShopPreview.Create(obj.scene, picture.sceneObject);
        popup.previewImage.texture = popup.preview.texture;

        popup.petName = UIBuilder.CreateText(box, "Name", "", 50f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -170f), new Vector2(800f, 60f));
        popup.desc = UIBuilder.CreateText(box, "Description", "", 36f, Color.FromHex("#2E7D32"), UIBuilder.Center, new Vector2(0f, -228f), new Vector2(800f, 50f));

        var getBg = UIBuilder.CreateImage(box, "GetButton", Color.FromHex("#F28C28"), UIBuilder.BottomCenter, new Vector2(0f, 40f), new Vector2(420f, 110f), 32f);
        var adTag = UIBuilder.CreateImage(getBg.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(86f, 58f), 12f);
        adTag.raycastTarget = false;
        UIBuilder.CreateText(adTag.transform, "Label", Loc.T("common.adTag"), 38f, Color.FromHex("#F28C28"), UIBuilder.Center, Vector2.Zero, new Vector2(86f, 58f)).Localized("common.adTag");
        var getLabel = UIBuilder.CreateText(getBg.transform, "Label", Loc.T("petOffer.get"), 56f, Color.white, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(260f, 100f)).Localized("petOffer.get");
        getLabel.outline = true;
        getLabel.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);
        popup.getButton = getBg.sceneObject.AddComponent<QVButton>();
        getBg.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        popup.getButton.Setup();
        popup.getButton.onClick += popup.GetPet;

        // The same round × as every other popup of the game.
        popup.closeButton = GameUI.CreateCloseButton(box, popup);
    }

    /// <summary>Opens the offer when some configured pet is neither owned nor exclusive; otherwise does nothing.</summary>
    public static void Show()
    {
        var gm = GameManager.Existing;
        var cfg = ConfigManager.Existing;
        if (gm?.data == null || cfg == null || !AnyOffer(gm, cfg, null)) return;
        if (GUIManager.Instance?.NewPanel(UiPanelType.PopupPetOffer) is not PopupPetOffer popup) return;
        Instance = popup;
        popup.OnAppear();
    }

    /// <summary>Whether some pet can be offered; fills <paramref name="into"/> with all of them when given.</summary>
    static bool AnyOffer(GameManager gm, ConfigManager cfg, List<PetType>? into)
    {
        bool any = false;
        var owned = gm.data.user.petStatusMap;
        foreach (var pet in cfg.gameCfg.petConfigGroup.petConfigs)
        {
            if (pet.exclusive || (owned.TryGetValue(pet.petType, out var has) && has)) continue;
            any = true;
            into?.Add(pet.petType);
        }
        return any;
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        Init();
    }

    /// <summary>Picks the offered pet at random and shows it on the turntable and beside the player.</summary>
    public void Init()
    {
        _candidates.Clear();
        AnyOffer(Gm, ConfigManager.Existing!, _candidates);
        _offeredPet = _candidates.Count == 0 ? PetType.None : _candidates[world.random.Next(_candidates.Count)];
        preview.Open();
        var mesh = ShopModels.Of(world).petMesh(_offeredPet);
        preview.SetPreview(mesh == null ? null : t =>
        {
            float scale = ShopPreview.PetScale(mesh);
            t.localScale = new Vector3(scale, scale, scale);
            t.sceneObject.AddComponent(new MeshRenderer { mesh = mesh });
        });
        Pet.Instance?.SetPet(_offeredPet);
        var config = Cfg.gameCfg.petConfigGroup.GetPetConfig(_offeredPet);
        petName.Localized(PetShopItem.NameKey(_offeredPet));
        desc.text = config == null || config.description.Length == 0 ? "" : Loc.T(config.description);
    }

    /// <summary>The get button: asks for the advertisement; only its reward gives the pet.</summary>
    public void GetPet() => AdManager.Instance?.ShowRewardedAds(Placement, _onReward);

    /// <summary>The advertisement was watched to its end: the pet is the player's and worn; the offer closes.</summary>
    public void OnGetPetReward()
    {
        var user = Gm.data.user;
        user.petStatusMap[_offeredPet] = true;
        user.currentPet = _offeredPet;
        Autosave.Instance?.MarkPurchased();
        Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        EventGlobalManager.Existing?.OnCloseShop.Dispatch();
        preview.Close();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnDestroy()
    {
        if (World.Current != null && ReferenceEquals(Instance, this)) Instance = null;
    }
}
