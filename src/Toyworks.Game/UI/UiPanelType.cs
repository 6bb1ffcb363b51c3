namespace Toyworks.Game.UI;

/// <summary>
/// The identity of every panel: the key it is created and found by. The numbers are fixed; the gaps are ids this
/// game does not use. The name decides the panel's kind (see <see cref="Core.Utilities.GameHelper.GetPanelType"/>).
/// </summary>
public enum UiPanelType
{
    None = 0,
    MainScreen = 1,
    PopupSetting = 2,
    PopupRate = 3,
    PopupTutorial = 4,
    PopupNoInternet = 5,
    PopupNotification = 6,
    PlayScreen = 7,
    PopupStaffManager = 12,
    PopupPlayerUpgrade = 13,
    PopupMoneyCase = 14,
    PopupOnlineReward = 15,
    PopupSelectFactory = 17,
    PopupPatinBuff = 18,
    PopupShop = 19,
    PopupLockArcade = 22,
    PopupPetOffer = 23,
    PopupStats = 40,
    PopupWelcomeBack = 41,
}
