using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Regions;

/// <summary>A site for sale with nothing but its remaining price.</summary>
public sealed class PricedSite : IUnlockableSite
{
    public int UnlockPrice { get; set; }
}

/// <summary>
/// A loaded factory with one unlock pad in it, and a record of every payment the pad takes from the player (the
/// money that leaves the balance, with the time it left).
/// </summary>
public sealed class UnlockPadRig : IDisposable
{
    public const float ConfirmSeconds = 0.5f;

    public readonly GameWorld game;
    public readonly PricedSite site;
    public readonly UnlockRegion region;
    public readonly List<int> payments = new();
    public readonly List<double> paymentTimes = new();
    public int purchases;
    int _lastMoney;

    public UnlockPadRig(int money, int price, bool useAds = false)
    {
        game = GameWorld.StartLoaded();
        game.Gm.data.user.money = money;
        _lastMoney = money;
        site = new PricedSite { UnlockPrice = price };
        var root = game.world.CreateObject("Site");
        region = RegionPadBuilder.CreateUnlockRegion(root.transform, "UnlockRegion", Vector3.Zero, new Vector2(2f, 2f), site, ConfirmSeconds, useAds);
        region.OnPurchaseSuccess.AddListener(() => purchases++);
        game.Evm.OnMoneyChange.AddListener(RecordPayment);
        game.world.Tick(GameWorld.Step); // the region's start step shows the price
    }

    void RecordPayment()
    {
        int now = game.Gm.data.user.money;
        if (now < _lastMoney)
        {
            payments.Add(_lastMoney - now);
            paymentTimes.Add(game.world.time.realtimeSinceStartup);
        }
        _lastMoney = now;
    }

    public int Money => game.Gm.data.user.money;

    public void RunFor(double seconds) => game.RunFor(seconds);

    /// <summary>Enters and stands until the ring is full and the first payment tick has run.</summary>
    public void EnterAndConfirm()
    {
        region.PlayerEnter();
        RunFor(ConfirmSeconds + 0.02);
    }

    public void Dispose() => game.Dispose();
}
