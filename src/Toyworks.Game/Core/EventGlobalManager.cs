using System.Collections;
using Toyworks.Engine.Relays;
using Toyworks.Engine.Routines;

namespace Toyworks.Game.Core;

/// <summary>
/// The game-wide events. It lives in the start scene and outlives every factory, so a factory component that
/// subscribes here must unsubscribe when it goes away (checking first that the hub still exists).
/// </summary>
public sealed class EventGlobalManager : Singleton<EventGlobalManager>
{
    public readonly Relay OnFinishLoadScene = new();
    public readonly Relay OnGameInited = new();
    public readonly Relay OnStartLoadScene = new();
    public readonly Relay OnEverySecondTick = new();
    public readonly Relay OnUpdateSetting = new();
    public readonly Relay OnMoneyChange = new();
    public readonly Relay OnUpdatePlayerData = new();
    public readonly Relay OnDoubleIncomeStart = new();
    public readonly Relay OnDoubleIncomeEnd = new();
    public readonly Relay OnProductivityBoostStart = new();
    public readonly Relay OnProductivityBoostEnd = new();
    public readonly Relay OnPatinBuffStart = new();
    public readonly Relay OnPatinBuffEnd = new();
    public readonly Relay OnArcadeLocked = new();
    public readonly Relay OnCloseShop = new();
    public readonly Relay OnCloseFactorySelect = new();
    public readonly Relay OnTryShowInterAds = new();
    public readonly Relay OnTryShowPetOffer = new();

    /// <summary>
    /// A local notification came due while the game was closed; carries its text. Dispatched once per notification
    /// in the first frame, before any update, so a listener added during start-up hears it.
    /// </summary>
    public readonly Relay<string> OnNotificationDue = new();

    protected override void Start() => StartRoutine(EverySecond());

    /// <summary>Ticks at once, then after every second of game time, for as long as the hub lives.</summary>
    IEnumerator EverySecond()
    {
        while (true)
        {
            OnEverySecondTick.Dispatch();
            yield return Yielders.Get(1f);
        }
    }
}
