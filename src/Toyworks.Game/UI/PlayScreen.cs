using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Engine.UI;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.UI;

/// <summary>
/// The heads-up screen over the factory. For now it shows the balance in the top-left corner; the label is
/// rewritten only when the money changes.
/// </summary>
public sealed class PlayScreen : QVBehaviour
{
    public static PlayScreen? Instance { get; private set; }

    public Canvas root = null!;
    public Text moneyText = null!;
    int _shownMoney = int.MinValue;

    public static PlayScreen Create(Transform parent, World world)
    {
        var canvas = UIBuilder.CreateCanvas(world, "PlayScreenCanvas", sortingOrder: 10);
        canvas.transform.SetParent(parent, false);
        var screen = canvas.sceneObject.AddComponent<PlayScreen>();
        screen.root = canvas;
        var panel = UIBuilder.CreateImage(canvas.transform, "MoneyPanel", UIColors.PanelDark, UIBuilder.TopLeft, new Vector2(40f, -40f), new Vector2(420f, 100f), 50f);
        var coin = UIBuilder.CreateImage(panel.transform, "Coin", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(74f, 74f));
        coin.ellipse = true;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 50f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(74f, 74f));
        screen.moneyText = UIBuilder.CreateText(panel.transform, "Money", "0", 56f, UIColors.TextLight, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(290f, 90f), TextAnchor.MiddleLeft);
        screen.moneyText.outline = true;
        canvas.sceneObject.SetActive(false);
        return screen;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        Evm.OnMoneyChange.AddListener(Refresh);
        Refresh();
    }

    protected override void OnDisable() => Core.EventGlobalManager.Existing?.OnMoneyChange.RemoveListener(Refresh);

    void Refresh()
    {
        var gm = Core.GameManager.Existing;
        if (gm?.data == null) return;
        int money = gm.data.user.money;
        if (money == _shownMoney) return;
        _shownMoney = money;
        moneyText.text = Utils.ToFormatString(money);
    }

    public void Show(bool on) => root.sceneObject.SetActive(on);
}
