using Toyworks.Engine.Relays;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.Characters.Upgrades;

/// <summary>
/// The one hook between the upgrade rooms and their popups. A room asks for its menu here when the player walks in
/// and closes it when the player walks out; the menu (its rows and actions) is made and set up here, and the popup
/// view draws whatever menu <see cref="OnShowStaffManager"/> or <see cref="OnShowPlayerUpgrade"/> hands it. Messages
/// for the player ("not enough money") are shown as a notice and also go out through <see cref="OnNotice"/>.
/// <para>
/// Lives in the start scene, like the panel manager that listens to it (<see cref="UI.GUIManager.Init"/>), so the
/// popups (<see cref="UI.PopupStaffManager"/>, <see cref="UI.PopupPlayerUpgrade"/>) are subscribed once for the run.
/// </para>
/// </summary>
public sealed class UpgradePopups : QVSingleton<UpgradePopups>
{
    /// <summary>A staff-manager menu was opened (the room's kind of staff is in it).</summary>
    public readonly Relay<StaffManagerMenu> OnShowStaffManager = new();
    public readonly Relay OnCloseStaffManager = new();

    public readonly Relay<PlayerUpgradeMenu> OnShowPlayerUpgrade = new();
    public readonly Relay OnClosePlayerUpgrade = new();

    /// <summary>A short message for the player and how many seconds to show it.</summary>
    public readonly Relay<string, float> OnNotice = new();

    /// <summary>The open staff-manager menu, none while closed.</summary>
    public StaffManagerMenu? staffManager { get; private set; }

    /// <summary>The open player-upgrade menu, none while closed.</summary>
    public PlayerUpgradeMenu? playerUpgrade { get; private set; }

    /// <summary>Opens the staff manager of <paramref name="staffID"/>; a menu already open for it is kept as it is.</summary>
    public StaffManagerMenu ShowStaffManager(UniqueID staffID)
    {
        ArgumentNullException.ThrowIfNull(staffID);
        if (staffManager != null && staffManager.workerID == staffID) return staffManager;
        var menu = new StaffManagerMenu();
        menu.Init(staffID);
        staffManager = menu;
        OnShowStaffManager.Dispatch(menu);
        return menu;
    }

    public void CloseStaffManager()
    {
        if (staffManager == null) return;
        staffManager = null;
        OnCloseStaffManager.Dispatch();
    }

    /// <summary>Opens the player upgrades, set up afresh each time.</summary>
    public PlayerUpgradeMenu ShowPlayerUpgrade()
    {
        // One menu for the run: while the boost runs its set-up leaves the product-price row as it last was.
        var menu = _playerMenu ??= new PlayerUpgradeMenu();
        menu.Init();
        playerUpgrade = menu;
        OnShowPlayerUpgrade.Dispatch(menu);
        return menu;
    }

    public void ClosePlayerUpgrade()
    {
        if (playerUpgrade == null) return;
        playerUpgrade = null;
        OnClosePlayerUpgrade.Dispatch();
    }

    PlayerUpgradeMenu? _playerMenu;

    public void Notice(string message, float seconds)
    {
        UI.PopupNotification.Show(message, seconds);
        OnNotice.Dispatch(message, seconds);
    }
}
