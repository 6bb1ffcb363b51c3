using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Characters.Upgrades;
using Toyworks.Game.Content;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// The staff manager: the walking-speed, hand-size and hire rows of one kind of full-time staff, drawn from the
/// menu the staff room opens (<see cref="UpgradePopups.ShowStaffManager"/>); what a press does is the menu's. The
/// panel manager opens it when the room hands over a menu and closes it when the player walks out; the close button
/// and Escape close it too, and then the menu counts as closed, so walking back onto the pad opens it afresh.
/// </summary>
public sealed class PopupStaffManager : UIPanel
{
    /// <summary>The open staff manager of the running world, or none.</summary>
    public static PopupStaffManager? Instance
    {
        get => OpenOf<PopupStaffManager>();
        private set => SetOpen(value);
    }

    public static readonly PanelTemplate Template = new(UiPanelType.PopupStaffManager, new Prefab("PopupStaffManager", Build));

    public UpgradeRowView speedUpgrade = null!;
    public UpgradeRowView handSizeUpgrade = null!;
    public UpgradeRowView hireUpgrade = null!;

    public QVButton closeButton = null!;

    StaffManagerMenu? _menu;
    readonly Action _refreshAffordable;

    public PopupStaffManager() => _refreshAffordable = RefreshAffordable;

    /// <summary>The menu drawn, while open.</summary>
    public StaffManagerMenu? menu => _menu;

    public override UiPanelType GetId() => UiPanelType.PopupStaffManager;

    static readonly Color SpeedTile = Color.FromHex("#4A90D9");
    static readonly Color HandSizeTile = Color.FromHex("#F0A030");
    static readonly Color HireTile = Color.FromHex("#7B61FF");

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupStaffManager>(obj);
        var rows = UpgradeRowView.CreatePopup(panel, "staff.title", out panel.closeButton,
            (UpgradeIcons.Speed, SpeedTile, "upgrade.speed"),
            (UpgradeIcons.HandSize, HandSizeTile, "upgrade.handSize"),
            (UpgradeIcons.Hire, HireTile, "upgrade.workers"));
        panel.speedUpgrade = rows[0];
        panel.handSizeUpgrade = rows[1];
        panel.hireUpgrade = rows[2];
    }

    /// <summary>Opens the popup on <paramref name="staffMenu"/> (what the panel manager does when a staff room opens a menu).</summary>
    public static void Show(StaffManagerMenu staffMenu)
    {
        ArgumentNullException.ThrowIfNull(staffMenu);
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupStaffManager) is not PopupStaffManager popup) return;
        Instance = popup;
        popup.OnAppear(staffMenu);
    }

    /// <summary>Closes the open staff manager, if any (the room's menu was closed: the player walked out).</summary>
    public static void CloseOpen() => Instance?.Close();

    /// <summary>
    /// The staff manager of the loaded factory's first staff room, opened as walking onto its pad would; false when
    /// the factory has no staff room. For screenshots (<c>--open-panel</c>).
    /// </summary>
    public static bool ShowFirstStaffRoom()
    {
        var rooms = PlacedSites.Instance?.rooms;
        if (rooms != null)
            for (int i = 0; i < rooms.Count; i++)
                if (rooms[i] is StaffManagerRoom room && UpgradePopups.Instance is { } popups)
                {
                    popups.ShowStaffManager(room.workerID);
                    return Instance != null;
                }
        World.Current?.log.Warning("This factory has no staff room, so there is no staff manager to open.");
        return false;
    }

    public void OnAppear(StaffManagerMenu staffMenu)
    {
        if (isInited) return;
        base.OnAppear();
        Init(staffMenu);
    }

    public void Init(StaffManagerMenu staffMenu)
    {
        _menu = staffMenu;
        speedUpgrade.Bind(staffMenu.speedUpgrade);
        handSizeUpgrade.Bind(staffMenu.handSizeUpgrade);
        hireUpgrade.Bind(staffMenu.hireUpgrade);
    }

    protected override void RegisterEvent() => EventGlobalManager.Existing?.OnMoneyChange.AddListener(_refreshAffordable);

    protected override void UnregisterEvent()
    {
        EventGlobalManager.Existing?.OnMoneyChange.RemoveListener(_refreshAffordable);
        speedUpgrade.Unbind();
        handSizeUpgrade.Unbind();
        hireUpgrade.Unbind();
    }

    void RefreshAffordable()
    {
        speedUpgrade.RefreshAffordable();
        handSizeUpgrade.RefreshAffordable();
        hireUpgrade.RefreshAffordable();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        if (ReferenceEquals(Instance, this)) Instance = null;
        var closed = _menu;
        _menu = null;
        // Closed by the player (the × or Escape) while still on the pad: the menu is closed too.
        if (closed != null && UpgradePopups.Existing is { } popups && ReferenceEquals(popups.staffManager, closed)) popups.CloseStaffManager();
    }
}
