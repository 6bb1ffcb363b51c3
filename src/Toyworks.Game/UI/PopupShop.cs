/*
 * Lays out the shop panel once in Build and fills it from the skin and pet enums each time it
 * opens. Show asks the GUI manager for the panel, records it as Instance and calls OnAppear, whose
 * Init refreshes the cards and ends in SelectTab. Both a tab change and a tapped card lead to
 * OnItemSelected, which moves the frame from the old card to the new one and puts the new item on
 * the turntable. The state they share is the two row lists, the shown tab and the previewed item.
 * OnDisappear undoes the selection and closes the preview but leaves the rows in place for reuse.
 */
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Progression;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The shop: two tabs (skins, pets), each a scrolling grid of cards made from the configured items, and a turntable
/// preview of the chosen item beside them (<see cref="ShopPreview"/>, drawn into a render texture that lives only
/// while the shop is open). The rows are made at the first opening and brought up to date from the configuration
/// and the save on every opening after, so they always show the save as it is and opening the shop again makes no
/// garbage; what a tap on a card does beyond previewing belongs to <see cref="IShopItemActions"/>.
/// </summary>
public sealed class PopupShop : UIPanel
{
    /// <summary>
    /// The tab constants double as positions in the tabs list, so Build must add the buttons in
    /// this order.
    /// </summary>
    public const int SkinsTab = 0;
    public const int PetsTab = 1;

    /// <summary>The open shop of the running world, or none.</summary>
    public static PopupShop? Instance
    {
        get => OpenOf<PopupShop>();
        private set => SetOpen(value);
    }

    /// <summary>
    /// Static fields initialise in textual order, so the sizes and colours declared below are still
    /// unset while this line runs. That does no harm as long as Build is handed over here as a
    /// delegate and runs later.
    /// </summary>
    public static readonly PanelTemplate Template = new(UiPanelType.PopupShop, new Prefab("PopupShop", Build));

    /// <summary>
    /// The box is 1580 wide, so it reaches 790 either side of its centre. The preview spans -760 to
    /// -250 and the pages -190 to 750; changing this width means placing both again.
    /// </summary>
    static readonly Vector2 BoxSize = new(1580f, 930f);
    /// <summary>
    /// CreateRow places cards with these measures and SizeContent derives the scroll height from
    /// them, so the two stay in step. Three columns take 3 * 280 + 2 * 20 = 880 units, which fits
    /// the 940 wide page.
    /// </summary>
    static readonly Vector2 CardSize = new(280f, 330f);
    const float CardGap = 20f;
    const int Columns = 3;

    static readonly Color BoxColor = Color.FromHex("#FFF4DE");
    static readonly Color HeaderColor = Color.FromHex("#F28C28");
    static readonly Color PreviewBack = Color.FromHex("#CFE8F7");
    static readonly Color ListBack = Color.FromHex("#F3E2C0");
    static readonly Color TabColor = Color.FromHex("#3C9BE0");
    static readonly Color CardColor = Color.white;
    static readonly Color Gold = Color.FromHex("#FFC83D");

    public RawImage previewImage = null!;

    /// <summary>The picture the preview camera draws into (skins and pets share the one turntable).</summary>
    public RenderTexture playerPreview = null!;

    /// <summary>
    /// SelectTab compares positions in this list with the tab index, so the order of the buttons
    /// matters.
    /// </summary>
    public readonly List<TabButton> tabs = new(2);
    public Transform accessoriesContent = null!;
    public Transform petsContent = null!;
    public ScrollRect accessoriesScroll = null!;
    public ScrollRect petsScroll = null!;
    public Text desc = null!;

    /// <summary>The name of the item on the turntable.</summary>
    public Text previewName = null!;

    /// <summary>The box under the preview that holds <see cref="desc"/>; hidden while there is nothing to say.</summary>
    public SceneObject descBox = null!;
    public QVButton closeButton = null!;

    /// <summary>Degrees per canvas unit of a drag on the preview.</summary>
    public float horizontalSpeed = 0.45f;

    public ShopPreview preview = null!;

    /// <summary>
    /// Card i stands for s_skins[i], and in the pet list for s_pets[i]. The capacity of 16 is a
    /// starting size, not a limit.
    /// </summary>
    readonly List<AccessoryShopItem> _accessoryShopItems = new(16);
    readonly List<PetShopItem> _petShopItems = new(16);
    Transform? _inspector;
    int _tab;
    /// <summary>
    /// The card that wears the frame, or null while nothing is previewed. OnItemSelected and
    /// OnDisappear take the frame off before they replace or drop this reference.
    /// </summary>
    ShopItem? _previewed;

    /// <summary>
    /// This is the live list seen through a read-only interface, not a snapshot, so a rebuild in
    /// Init shows through it.
    /// </summary>
    public IReadOnlyList<AccessoryShopItem> accessoryShopItems => _accessoryShopItems;
    public IReadOnlyList<PetShopItem> petShopItems => _petShopItems;
    public int currentTab => _tab;
    public ShopItem? previewedItem => _previewed;

    public override UiPanelType GetId() => UiPanelType.PopupShop;

    /// <summary>
    /// Makes the parts that do not depend on configuration or save: header, close button, preview,
    /// tabs and two empty pages. The cards come later, from Init.
    /// </summary>
    static void Build(SceneObject obj)
    {
        var shop = CreateRoot<PopupShop>(obj);
        var box = CreatePopupFrame(shop, BoxSize, BoxColor).transform;

        var header = UIBuilder.CreateImage(box, "Header", HeaderColor, UIBuilder.TopCenter, new Vector2(0f, 0f), new Vector2(BoxSize.X, 120f), 36f);
        header.raycastTarget = false;
        var title = UIBuilder.CreateText(header.transform, "Title", Loc.T("shop.title"), 68f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(600f, 110f)).Localized("shop.title");
        title.outline = true;
        title.outlineWidth = 3f;
        title.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.8f);

        var close = UIBuilder.CreateImage(box, "Close", Color.FromHex("#E5533D"), UIBuilder.TopRight, new Vector2(30f, 30f), new Vector2(100f, 100f));
        close.ellipse = true;
        var cross = UIBuilder.CreateText(close.transform, "X", "X", 58f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(100f, 100f));
        cross.outline = true;
        cross.outlineColor = new Color(0.4f, 0.05f, 0.05f, 0.7f);
        shop.closeButton = close.sceneObject.AddComponent<QVButton>();
        close.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        shop.closeButton.Setup();
        shop.closeButton.onClick += shop.Close;

        // Left: the turntable's picture over a soft backdrop, the description under it.
        var previewBack = UIBuilder.CreateImage(box, "Preview", PreviewBack, UIBuilder.Center, new Vector2(-505f, -55f), new Vector2(510f, 760f), 30f);
        var floor = UIBuilder.CreateImage(previewBack.transform, "Floor", Color.FromHex("#B7D8EE"), UIBuilder.BottomCenter, new Vector2(0f, 150f), new Vector2(470f, 200f), 24f);
        floor.raycastTarget = false;
        // The picture leaves a strip 150 units high beneath it for the name and the description
        // box, which fill it up to 148 and 92 units from the bottom.
        var pictureRt = UIBuilder.CreateStretched(previewBack.transform, "Picture", 10f, 150f, 10f, 10f);
        shop.previewImage = pictureRt.sceneObject.AddComponent(new RawImage());
        shop.preview = ShopPreview.Create(obj.scene, pictureRt.sceneObject);
        // The texture is read from the preview once, here, and handed to the image. If the preview
        // ever switched to another texture object, both references would have to be set again.
        shop.playerPreview = shop.preview.texture;
        shop.previewImage.texture = shop.playerPreview;
        shop.previewName = UIBuilder.CreateText(previewBack.transform, "Name", "", 46f, UIColors.TextDark, UIBuilder.BottomCenter, new Vector2(0f, 92f), new Vector2(470f, 56f));
        var descBack = UIBuilder.CreateImage(previewBack.transform, "DescriptionBack", Color.white, UIBuilder.BottomCenter, new Vector2(0f, 12f), new Vector2(480f, 80f), 20f);
        descBack.raycastTarget = false;
        shop.desc = UIBuilder.CreateText(descBack.transform, "Description", "", 30f, UIColors.TextDark, UIBuilder.Center, Vector2.Zero, new Vector2(460f, 74f));
        shop.desc.wrap = true;
        shop.descBox = descBack.sceneObject;
        var hint = UIBuilder.CreateText(pictureRt.transform, "Hint", Loc.T("shop.dragHint"), 32f, new Color(0.2f, 0.3f, 0.4f, 0.6f), UIBuilder.TopCenter, new Vector2(0f, -6f), new Vector2(400f, 40f)).Localized("shop.dragHint");
        // The hint lies over the picture, so it lets the pointer through and a drag may start on
        // top of it.
        hint.raycastTarget = false;

        // Right: the tabs over their pages.
        var skinsPage = CreatePage(box, "SkinsPage", out shop.accessoriesContent, out shop.accessoriesScroll);
        var petsPage = CreatePage(box, "PetsPage", out shop.petsContent, out shop.petsScroll);
        // The tabs are added in the order of SkinsTab and PetsTab, as SelectTab expects.
        shop.tabs.Add(CreateTab(box, "SkinsTab", "SKINS", new Vector2(-10f, 300f), skinsPage, shop, SkinsTab));
        shop.tabs.Add(CreateTab(box, "PetsTab", "PETS", new Vector2(290f, 300f), petsPage, shop, PetsTab));
        // Both pages occupy the same rectangle, so one has to be hidden from the start.
        petsPage.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes a clipped, scrolling page. The view stays at 940 by 640 and cuts off what lies outside
    /// it, while the content inside moves; the content begins at the view's size and gets its real
    /// height from SizeContent.
    /// </summary>
    static Transform CreatePage(Transform box, string name, out Transform content, out ScrollRect scroll)
    {
        var view = UIBuilder.CreateImage(box, name, ListBack, UIBuilder.Center, new Vector2(280f, -95f), new Vector2(940f, 640f), 26f);
        view.sceneObject.AddComponent<RectMask>();
        scroll = view.sceneObject.AddComponent<ScrollRect>();
        var contentRt = UIBuilder.CreateRect(view.transform, "Content", UIBuilder.TopCenter, Vector2.Zero, new Vector2(940f, 640f));
        scroll.content = contentRt;
        content = contentRt.transform;
        return view.transform;
    }

    /// <summary>
    /// Makes a tab button and ties it to its page. The TabButton component holds the button, page
    /// and veil together so that SetSelected can switch them as one.
    /// </summary>
    static TabButton CreateTab(Transform box, string name, string label, Vector2 at, Transform page, PopupShop shop, int index)
    {
        var image = UIBuilder.CreateImage(box, name, TabColor, UIBuilder.Center, at, new Vector2(280f, 92f), 26f);
        var text = UIBuilder.CreateText(image.transform, "Label", label, 46f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(280f, 92f));
        text.outline = true;
        text.outlineColor = new Color(0.05f, 0.2f, 0.4f, 0.7f);
        // Unselected tabs wear a pale veil; the selected one shows its full colour.
        var veil = UIBuilder.CreateStretched(image.transform, "Unselected").sceneObject.AddComponent(new Image { color = new Color(1f, 1f, 1f, 0.45f), cornerRadius = 26f, raycastTarget = false });
        var button = image.sceneObject.AddComponent<QVButton>();
        // The selected tab cannot be pressed; a white disabled tint keeps it from looking greyed
        // out.
        button.disabledTint = Color.white;
        image.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        button.Setup();
        // The conditional is evaluated before the subscription, so one handler is added. An index
        // other than SkinsTab gets the pets handler, so a third tab would need its own case.
        button.onClick += index == SkinsTab ? shop.SelectSkinsTab : shop.SelectPetsTab;
        return image.sceneObject.AddComponent(new TabButton { button = button, tabContent = page, uiEffect = veil });
    }

    void SelectSkinsTab() => SelectTab(SkinsTab);

    void SelectPetsTab() => SelectTab(PetsTab);

    /// <summary>Opens the shop (the play screen's shop button).</summary>
    public static void Show()
    {
        var gui = GUIManager.Instance;
        // Without a GUI manager, or if the panel returned is not a PopupShop, nothing opens and
        // Instance keeps its value.
        if (gui?.NewPanel(UiPanelType.PopupShop) is not PopupShop shop) return;
        // Instance is set before OnAppear, so code that runs while the rows are being filled can
        // already find the shop.
        Instance = shop;
        shop.OnAppear();
    }

    public override void OnAppear()
    {
        // A panel that is already initialised is left alone, since Init would throw the player
        // back to the skins tab and the top of the lists.
        if (isInited) return;
        base.OnAppear();
        Init();
    }

    /// <summary>
    /// The values are read once because Enum.GetValues builds a new array on each call. Their
    /// order, by numeric value, is the order of the cards, and a new enum member gets a card
    /// without a change here. Two names sharing one value would yield two cards.
    /// </summary>
    static readonly Skin[] s_skins = Enum.GetValues<Skin>();
    static readonly PetType[] s_pets = Enum.GetValues<PetType>();

    /// <summary>Brings the rows of both lists up to date with the configuration and the save (making them at the
    /// first opening), and opens the skins tab.</summary>
    public void Init()
    {
        // The speed is copied at each opening, so a change to horizontalSpeed made while the shop
        // is open does not take effect through this line until the next one.
        preview.dragTurnSpeed = horizontalSpeed;
        // The preview opens before SelectTab runs below, which reads its turntable and puts an
        // item on it.
        preview.Open();
        var skins = s_skins;
        // Cards are made anew if their number is wrong or one was destroyed. The whole list is
        // then replaced rather than patched, which keeps card i matched to value i.
        if (!RowsIntact(_accessoryShopItems, skins.Length))
        {
            ClearRows(_accessoryShopItems);
            for (int i = 0; i < skins.Length; i++) _accessoryShopItems.Add(CreateRow<AccessoryShopItem>(accessoriesContent, i));
        }
        // Each card is bound to its value on every opening, whether it was just made or kept from
        // the last one.
        for (int i = 0; i < skins.Length; i++) _accessoryShopItems[i].Init(skins[i]);
        var pets = s_pets;
        if (!RowsIntact(_petShopItems, pets.Length))
        {
            ClearRows(_petShopItems);
            for (int i = 0; i < pets.Length; i++) _petShopItems.Add(CreateRow<PetShopItem>(petsContent, i));
        }
        for (int i = 0; i < pets.Length; i++) _petShopItems[i].Init(pets[i]);
        // The heights are set before the scroll offsets are reset, so the reset acts on the final
        // content size.
        SizeContent(accessoriesContent, skins.Length);
        SizeContent(petsContent, pets.Length);
        accessoriesScroll.SetOffset(0f);
        petsScroll.SetOffset(0f);
        // Selecting the tab comes last because it picks the item to preview from the finished
        // rows.
        SelectTab(SkinsTab);
    }

    /// <summary>
    /// Shows tab <paramref name="tabIndex"/> (0 skins, 1 pets): its button is the unpressable selected one and its
    /// page shows; its rows are brought up to date; the preview shows the item worn on that tab.
    /// </summary>
    public void SelectTab(int tabIndex)
    {
        _tab = tabIndex;
        for (int j = 0; j < tabs.Count; j++) tabs[j].SetSelected(j == tabIndex);
        _inspector = preview.turntable;
        if (tabIndex == SkinsTab)
        {
            // The rows are refreshed before Current reads isCurrent from them, so the choice rests
            // on up-to-date cards.
            for (int i = 0; i < _accessoryShopItems.Count; i++) _accessoryShopItems[i].Init();
            // OnItemSelected writes a description for pets but not for skins, so the text left by
            // a pet is cleared here.
            SetDescription("");
            OnItemSelected(Current(_accessoryShopItems));
        }
        else
        {
            for (int i = 0; i < _petShopItems.Count; i++) _petShopItems[i].Init();
            OnItemSelected(Current(_petShopItems));
        }
    }

    /// <summary>
    /// Finds the card to preview when a tab opens: the first one marked current, else the first
    /// card, else null for an empty list. With cards A, B and C and B current, it returns B; with
    /// none current, A.
    /// </summary>
    static ShopItem? Current<T>(List<T> rows) where T : ShopItem
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].isCurrent) return rows[i];
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>A card was tapped (or its tab opened): the preview shows it and its card is framed.</summary>
    public void OnItemSelected(ShopItem? item)
    {
        // The old frame is removed before the new one is set, so tapping the card that is already
        // previewed leaves it framed. A card destroyed in the meantime is skipped.
        if (_previewed != null && !_previewed.isDestroyed) _previewed.SetHighlighted(false);
        _previewed = item;
        if (item == null)
        {
            // With no item to show, the turntable falls back to the player's figure and the name
            // is emptied.
            preview.SetPreview(null);
            previewName.Localized("");
            previewName.text = "";
            return;
        }
        item.SetHighlighted(true);
        item.Preview(preview);
        // The name is given as a key rather than as finished text, so it can follow a change of
        // language.
        previewName.Localized(item.displayNameKey);
        if (item is PetShopItem pet) SetDescription(pet.description);
    }

    /// <summary>Puts a model of the caller's own on the turntable (null: the player's figure).</summary>
    public void SetPreview(Action<Transform>? build) => preview.SetPreview(build);

    /// <summary>
    /// Sets the text under the preview; null and empty both count as nothing to say and hide the
    /// box.
    /// </summary>
    public void SetDescription(string description)
    {
        desc.text = description;
        bool any = !string.IsNullOrEmpty(description);
        descBox.SetActive(any);
        // The name sits over the description, or takes the middle of the space under the picture alone.
        var rt = previewName.sceneObject.GetComponent<RectTransform>()!;
        // The description box reaches from 12 to 92 units above the bottom, so at 92 the name
        // rests on its upper edge. At 50, the name's 56 units span 50 to 106 of the 150 unit
        // strip.
        rt.anchoredPosition = new Vector2(0f, any ? 92f : 50f);
    }

    /// <summary>
    /// Refreshes the state of each pet card without changing the tab, the previewed item or the
    /// scroll position, unlike SelectTab and Init.
    /// </summary>
    public void UpdatePetItemStatus()
    {
        for (int i = 0; i < _petShopItems.Count; i++) _petShopItems[i].UpdateStatus();
    }

    public void UpdateAccessoryItemStatus()
    {
        for (int i = 0; i < _accessoryShopItems.Count; i++) _accessoryShopItems[i].UpdateStatus();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        preview.Close();
        // The cards are kept for the next opening, which frames whichever one it previews then.
        if (_previewed != null && !_previewed.isDestroyed) _previewed.SetHighlighted(false);
        _previewed = null;
        // The closing event goes out after the preview is closed and the selection dropped, but
        // before Instance is given up. Handlers therefore see previewedItem as null.
        EventGlobalManager.Existing?.OnCloseShop.Dispatch();
        // Instance is cleared only if it still points at this shop, so closing an old panel cannot
        // wipe out the entry of another.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnDestroy()
    {
        // Covers a shop destroyed while it is still registered as open. The world is tested first,
        // so Instance is neither read nor written when no world is current.
        if (World.Current != null && ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// True when the list has exactly the wanted number of cards and none was destroyed. An empty
    /// list passes only for a count of zero, so the first opening makes the rows.
    /// </summary>
    static bool RowsIntact<T>(List<T> rows, int count) where T : ShopItem
    {
        if (rows.Count != count) return false;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].isDestroyed) return false;
        return true;
    }

    void ClearRows<T>(List<T> rows) where T : ShopItem
    {
        for (int i = 0; i < rows.Count; i++)
        {
            // The card is hidden before its destruction is requested, so it does not show beside
            // its replacement.
            rows[i].sceneObject.SetActive(false);
            world.Destroy(rows[i].sceneObject);
        }
        rows.Clear();
    }

    static void SizeContent(Transform content, int count)
    {
        // Integer division rounded up: 7 cards give (7 + 2) / 3 = 3 rows, and 6 cards give 8 / 3 =
        // 2. The height is one gap on top plus a card and a gap per row, so 3 rows need 20 + 3 *
        // 350 = 1070 units. Zero cards leave just the 20 unit gap.
        int rows = (count + Columns - 1) / Columns;
        var rt = content.sceneObject.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, CardGap + rows * (CardSize.Y + CardGap));
    }

    /// <summary>One card at grid place <paramref name="index"/>: frame, body, icon, name, state and buy button.</summary>
    T CreateRow<T>(Transform content, int index) where T : ShopItem, new()
    {
        // Cards fill the grid row by row from the left: index 4 lands in column 1 of row 1, the
        // middle of the second row.
        int col = index % Columns, row = index / Columns;
        // The columns are centred on the content's middle, with centres at -300, 0 and 300.
        float x = -(Columns - 1) * (CardSize.X + CardGap) * 0.5f + col * (CardSize.X + CardGap);
        // Y runs downwards from the top edge as negative values, and half a card is added because
        // the position is that of the card's centre. Row 0 sits at -20 - 165 = -185 and row 1 at
        // -535.
        float y = -CardGap - row * (CardSize.Y + CardGap) - CardSize.Y * 0.5f;
        var card = UIBuilder.CreateRect(content, "Card", UIBuilder.TopCenter, new Vector2(x, y), CardSize, UIBuilder.Center);

        // The negative insets push the gold frame 9 units past the card on each side, and the
        // body, added after it, covers the rest, so a rim remains. Frames of neighbours would take
        // 18 of the 20 units between cards, so a wider rim needs a larger CardGap.
        var frame = UIBuilder.CreateStretched(card.transform, "Highlight", -9f, -9f, -9f, -9f).sceneObject.AddComponent(new Image { color = Gold, cornerRadius = 32f, raycastTarget = false });
        var body = UIBuilder.CreateStretched(card.transform, "Body").sceneObject.AddComponent(new Image { color = CardColor, cornerRadius = 26f });
        // The body carries the button for tapping the card as a whole; buying has its own button
        // further down.
        var btn = body.sceneObject.AddComponent<Button>();
        btn.pressedTint = new Color(0.9f, 0.9f, 0.9f);
        var b = body.transform;

        var iconBack = UIBuilder.CreateImage(b, "IconBack", Color.FromHex("#EAF4FB"), UIBuilder.TopCenter, new Vector2(0f, -14f), new Vector2(200f, 170f), 22f);
        iconBack.raycastTarget = false;
        var icon = UIBuilder.CreateImage(iconBack.transform, "Icon", Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(170f, 170f));
        icon.raycastTarget = false;
        var none = UIBuilder.CreateText(iconBack.transform, "None", "—", 90f, new Color(0.6f, 0.65f, 0.7f), UIBuilder.Center, Vector2.Zero, new Vector2(170f, 170f));

        var name = UIBuilder.CreateText(b, "Name", "", 34f, UIColors.TextDark, UIBuilder.TopCenter, new Vector2(0f, -188f), new Vector2(260f, 46f));
        // Long names shrink to fit the 260 unit width, from size 34 down to 22 at the least.
        name.bestFit = true;
        name.minFontSize = 22f;
        name.maxFontSize = 34f;

        var worn = UIBuilder.CreateImage(b, "Selected", Color.FromHex("#4CB050"), UIBuilder.TopLeft, new Vector2(10f, -10f), new Vector2(54f, 54f));
        worn.ellipse = true;
        worn.raycastTarget = false;
        UIBuilder.CreateText(worn.transform, "Tick", "✓", 40f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(54f, 54f));

        var badge = UIBuilder.CreateImage(b, "Exclusive", Color.FromHex("#7B3FB8"), UIBuilder.TopRight, new Vector2(-8f, -12f), new Vector2(150f, 40f), 14f);
        badge.raycastTarget = false;
        UIBuilder.CreateText(badge.transform, "Label", Loc.T("shop.exclusive"), 24f, Color.white, UIBuilder.Center, Vector2.Zero, new Vector2(150f, 40f)).Localized("shop.exclusive");

        // The state text and the buy button share the foot of the card, at 22 to 86 and 16 to 90
        // units from the bottom, so showing both at once would lay one over the other.
        var state = UIBuilder.CreateText(b, "State", "", 30f, Color.FromHex("#2E7D32"), UIBuilder.BottomCenter, new Vector2(0f, 22f), new Vector2(250f, 64f));

        var buyBg = UIBuilder.CreateImage(b, "Buy", Color.FromHex("#4CB050"), UIBuilder.BottomCenter, new Vector2(0f, 16f), new Vector2(240f, 74f), 22f);
        var buy = buyBg.sceneObject.AddComponent<QVButton>();
        buyBg.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        buy.Setup();
        // The coin price and the ad counter each stretch over the same button as separate groups,
        // so the card can switch between them by showing one object and hiding the other.
        var money = UIBuilder.CreateStretched(buyBg.transform, "Money");
        var coin = UIBuilder.CreateImage(money.transform, "Coin", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(48f, 48f));
        coin.ellipse = true;
        coin.raycastTarget = false;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 34f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(48f, 48f));
        var price = UIBuilder.CreateText(money.transform, "Price", "", 40f, Color.white, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(160f, 60f), TextAnchor.MiddleLeft);
        price.outline = true;
        price.outlineColor = new Color(0.1f, 0.3f, 0.1f, 0.7f);
        var ads = UIBuilder.CreateStretched(buyBg.transform, "Ads");
        var adIcon = UIBuilder.CreateImage(ads.transform, "AdIcon", Color.white, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 44f), 10f);
        adIcon.raycastTarget = false;
        UIBuilder.CreateText(adIcon.transform, "Label", "AD", 30f, Color.FromHex("#F28C28"), UIBuilder.Center, Vector2.Zero, new Vector2(64f, 44f));
        var count = UIBuilder.CreateText(ads.transform, "Count", "", 40f, Color.white, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(140f, 60f), TextAnchor.MiddleLeft);
        count.outline = true;
        count.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.7f);

        // The references are filled in by the initialiser before the component is attached, so
        // they are in place for anything that runs on attachment. A new ShopItem part has to be
        // created above and assigned here, for skins and pets alike.
        var item = card.sceneObject.AddComponent(new T
        {
            icon = icon,
            buyBtnBG = buyBg,
            money = money.sceneObject,
            ads = ads.sceneObject,
            selected = worn.sceneObject,
            exclusive = badge.sceneObject,
            priceTxt = price,
            adsCount = count,
            nameTxt = name,
            stateTxt = state,
            highlight = frame.sceneObject,
            noneMark = none.sceneObject,
            btn = btn,
            buyButton = buy,
            shop = this,
        });
        // A new card starts without a frame; OnItemSelected gives it one when it is previewed.
        item.SetHighlighted(false);
        return item;
    }
}
