using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// The money counter: on every change of the balance it counts from the number it shows to the new balance in
/// <see cref="CountSeconds"/>, linearly, so income and spending read as a quick roll rather than a jump. The label
/// is rewritten only when the number shown changes.
/// </summary>
public sealed class MoneyTween : QVBehaviour
{
    public const float CountSeconds = 0.2f;

    public Text? moneyText;

    int _currentMoney;
    bool _started;
    bool _rendered;
    int _renderedMoney;
    Tween _counter;
    readonly Action _updateMoney;
    readonly Action<int> _updateMoneyText;

    public MoneyTween()
    {
        _updateMoney = UpdateMoney;
        _updateMoneyText = UpdateMoneyText;
    }

    /// <summary>The number on the label.</summary>
    public int currentMoney => _currentMoney;

    protected override void OnEnable()
    {
        EventGlobalManager.Instance?.OnMoneyChange.AddListener(_updateMoney);
        // The counter does not listen while hidden (behind the loading screen, say), so the balance may have moved
        // meanwhile; it shows the true balance again rather than a stale one until the next change.
        if (_started) ShowBalance();
    }

    protected override void OnDisable()
    {
        EventGlobalManager.Existing?.OnMoneyChange.RemoveListener(_updateMoney);
        _counter.Kill();
        _counter = default;
    }

    protected override void Start()
    {
        _started = true;
        ShowBalance();
    }

    void ShowBalance()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        _counter.Kill();
        _counter = default;
        UpdateMoneyText(gm.data.user.money);
    }

    /// <summary>Counts from the number shown to the current balance, replacing a count still under way.</summary>
    public void UpdateMoney()
    {
        var gm = GameManager.Existing;
        if (gm?.data == null) return;
        _counter.Kill();
        _counter = world.tweens.Value(_currentMoney, gm.data.user.money, CountSeconds, _updateMoneyText)
            .SetEase(EasingType.Linear).SetTarget(this);
    }

    /// <summary>Shows <paramref name="money"/>.</summary>
    public void UpdateMoneyText(int money)
    {
        _currentMoney = money;
        // A count of 0.2 s steps through about a dozen values, often the same one twice; only a new one is formatted.
        if (moneyText == null || (_rendered && _renderedMoney == money)) return;
        moneyText.SetNumber(money);
        _rendered = true;
        _renderedMoney = money;
    }
}
