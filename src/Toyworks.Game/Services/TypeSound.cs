namespace Toyworks.Game.Services;

/// <summary>The sound effects the game plays by kind; the numbers are those of the sound configuration.</summary>
public enum TypeSound
{
    None = -1,
    Button = 0,
    OpenPopup = 1,
    ClosePopup = 2,
    Pickup = 3,
    PutDown = 4,
    CollectMoney = 5,
    SpendMoney = 6,
    CustomerCheckout = 7,
    PurchaseItem = 8,
    WorkerIdle = 9,
    WorkerWorking = 10,
    ClaimGift = 11,
    UnlockSite = 12,
}
