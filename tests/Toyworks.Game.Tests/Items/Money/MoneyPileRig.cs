using Toyworks.Game.Core;
using Toyworks.Game.Items;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;

namespace Toyworks.Game.Tests.Items.Money;

/// <summary>
/// A loaded factory with one money pile in a corner the player never walks to, its collect region beside it, and
/// every credit to the balance recorded. The test stands the player in the region by calling the region directly.
/// </summary>
public sealed class MoneyPileRig : IDisposable
{
    public static readonly Vector3 PilePosition = new(30f, 0f, 30f);

    public readonly GameWorld game;
    public readonly MoneyContainer pile;
    public readonly Region region;

    /// <summary>Every rise of the balance, in order.</summary>
    public readonly List<int> credits = new();
    int _lastMoney;

    public MoneyPileRig(int x = 2, int z = 2, int layers = 2, int maxInitValue = 10)
    {
        game = GameWorld.StartLoaded();
        var root = game.world.CreateObject("MoneySpot");
        root.transform.position = PilePosition;
        pile = MoneyPileBuilder.Create(root.transform, "MoneyPile", Vector3.Zero, new GridSize(x, z), layers, maxInitValue,
            new Vector3(0f, 0f, -2f), new Vector2(2f, 2f), new Vector3(0.5f, 0.1f, 0.8f));
        region = pile.collectMoneyRegion!;
        _lastMoney = Money;
        game.Evm.OnMoneyChange.AddListener(Record);
        game.world.Tick(GameWorld.Step); // the pile's start step
    }

    void Record()
    {
        int now = Money;
        if (now > _lastMoney) credits.Add(now - _lastMoney);
        _lastMoney = now;
    }

    public int Money => game.Gm.data.user.money;

    public BuffManager Buffs => BuffManager.Instance!;

    public float CollectInterval => ConfigManager.Instance!.gameCfg.playerConfig.collectMoneyInterval;

    /// <summary>Pays <paramref name="count"/> bills of the pile's largest face value.</summary>
    public void PayBills(int count) => pile.AddMoney(count * pile.maxInitValue, PilePosition + new Vector3(0f, 1f, 3f));

    /// <summary>Runs long enough for every flight under way to land.</summary>
    public void Settle() => game.RunFor(0.5);

    public List<int> Values()
    {
        var values = new List<int>(pile.items.Count);
        foreach (var bill in pile.items) values.Add(bill.value);
        return values;
    }

    /// <summary>Frames of the fixed step in one collect interval.</summary>
    public void RunIntervals(int intervals) => game.RunFor(intervals * CollectInterval);

    public void Dispose() => game.Dispose();
}
