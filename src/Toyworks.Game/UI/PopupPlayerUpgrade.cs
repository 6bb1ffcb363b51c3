using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// The player upgrades: walking speed, hand size and product price, drawn from the menu the upgrade room opens
/// (<see cref="UpgradePopups.ShowPlayerUpgrade"/>); what a press does is the menu's. The panel manager opens it when
/// the room hands over the menu and closes it when the player walks out; the close button and Escape close it too,
/// and then the menu counts as closed. Unlike the staff manager it is set up on every appearance.
/// </summary>
public sealed class PopupPlayerUpgrade : UIPanel
{
    /// <summary>The open player upgrades of the running world, or none.</summary>
    public static PopupPlayerUpgrade? Instance
    {
        get => OpenOf<PopupPlayerUpgrade>();
        private set => SetOpen(value);
    }

    public static readonly PanelTemplate Template = new(UiPanelType.PopupPlayerUpgrade, new Prefab("PopupPlayerUpgrade", Build));

    public UpgradeRowView speedUpgrade = null!;
    public UpgradeRowView handSizeUpgrade = null!;
    public UpgradeRowView productPriceUpgrade = null!;

    public QVButton closeButton = null!;

    PlayerUpgradeMenu? _menu;
    readonly Action _refreshAffordable;

    public PopupPlayerUpgrade() => _refreshAffordable = RefreshAffordable;

    /// <summary>The menu drawn, while open.</summary>
    public PlayerUpgradeMenu? menu => _menu;

    public override UiPanelType GetId() => UiPanelType.PopupPlayerUpgrade;

    static readonly Color SpeedTile = Color.FromHex("#4A90D9");
    static readonly Color HandSizeTile = Color.FromHex("#F0A030");
    static readonly Color ProductPriceTile = Color.FromHex("#58C46C");

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupPlayerUpgrade>(obj);
        var rows = UpgradeRowView.CreatePopup(panel, "upgrades.title", out panel.closeButton,
            (UpgradeIcons.Speed, SpeedTile, "upgrade.speed"),
            (UpgradeIcons.HandSize, HandSizeTile, "upgrade.handSize"),
            (UpgradeIcons.ProductPrice, ProductPriceTile, "upgrade.productPrice"));
        panel.speedUpgrade = rows[0];
        panel.handSizeUpgrade = rows[1];
        panel.productPriceUpgrade = rows[2];
    }

    /// <summary>Opens the popup on <paramref name="playerMenu"/> (what the panel manager does when the upgrade room opens its menu).</summary>
    public static void Show(PlayerUpgradeMenu playerMenu)
    {
        ArgumentNullException.ThrowIfNull(playerMenu);
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupPlayerUpgrade) is not PopupPlayerUpgrade popup) return;
        Instance = popup;
        popup.OnAppear(playerMenu);
    }

    /// <summary>Closes the open player upgrades, if any (the room's menu was closed: the player walked out).</summary>
    public static void CloseOpen() => Instance?.Close();

    /// <summary>The player upgrades opened as walking onto the room's pad would. For screenshots (<c>--open-panel</c>).</summary>
    public static bool ShowFromRoom()
    {
        UpgradePopups.Instance?.ShowPlayerUpgrade();
        return Instance != null;
    }

    public void OnAppear(PlayerUpgradeMenu playerMenu)
    {
        base.OnAppear();
        Init(playerMenu);
    }

    public void Init(PlayerUpgradeMenu playerMenu)
    {
        _menu = playerMenu;
        speedUpgrade.Bind(playerMenu.speedUpgrade);
        handSizeUpgrade.Bind(playerMenu.handSizeUpgrade);
        productPriceUpgrade.Bind(playerMenu.productPriceUpgrade);
    }

    protected override void RegisterEvent() => EventGlobalManager.Existing?.OnMoneyChange.AddListener(_refreshAffordable);

    protected override void UnregisterEvent()
    {
        EventGlobalManager.Existing?.OnMoneyChange.RemoveListener(_refreshAffordable);
        speedUpgrade.Unbind();
        handSizeUpgrade.Unbind();
        productPriceUpgrade.Unbind();
    }

    void RefreshAffordable()
    {
        speedUpgrade.RefreshAffordable();
        handSizeUpgrade.RefreshAffordable();
        productPriceUpgrade.RefreshAffordable();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        if (ReferenceEquals(Instance, this)) Instance = null;
        var closed = _menu;
        _menu = null;
        // Closed by the player (the × or Escape) while still on the pad: the menu is closed too.
        if (closed != null && UpgradePopups.Existing is { } popups && ReferenceEquals(popups.playerUpgrade, closed)) popups.ClosePlayerUpgrade();
    }
}
