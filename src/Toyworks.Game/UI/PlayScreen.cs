using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// The heads-up screen over the factory. For now it shows the balance in the top-left corner, counted up by its
/// <see cref="MoneyTween"/>, plays the burst of money icons when a lump sum is claimed, and says so at the top
/// while progress cannot be saved (<see cref="SaveFailureNotice"/>).
/// </summary>
public sealed class PlayScreen : QVBehaviour, IWorldService
{
    public const int ClaimLoops = 10;
    public const float ClaimInterval = 0.02f;

    const float CoinSize = 74f;
    const float IconSize = 64f;

    /// <summary>The running world's play screen (made by the panel manager in the start scene), or null when it has none.</summary>
    public static PlayScreen? Instance => World.Current?.services.Get<PlayScreen>();

    /// <summary>The flying icon of a claim: a coin like the counter's.</summary>
    public static readonly Prefab MoneyIconPrefab = new("MoneyIcon", static obj =>
    {
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(IconSize, IconSize);
        obj.AddComponent(new Image { color = UIColors.Coin, ellipse = true, raycastTarget = false });
        UIBuilder.CreateText(obj.transform, "Sign", "$", IconSize * 0.68f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
    });

    public Canvas root = null!;
    public Text moneyText = null!;
    public MoneyTween moneyTween = null!;
    public MoneyClaimFx moneyClaimFx = null!;
    public SaveFailureNotice saveFailureNotice = null!;

    public static PlayScreen Create(Transform parent, World world)
    {
        var canvas = UIBuilder.CreateCanvas(world, "PlayScreenCanvas", sortingOrder: 10);
        canvas.transform.SetParent(parent, false);
        var screen = canvas.sceneObject.AddComponent<PlayScreen>();
        screen.root = canvas;
        var panel = UIBuilder.CreateImage(canvas.transform, "MoneyPanel", UIColors.PanelDark, UIBuilder.TopLeft, new Vector2(40f, -40f), new Vector2(420f, 100f), 50f);
        var coin = UIBuilder.CreateImage(panel.transform, "Coin", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(CoinSize, CoinSize));
        coin.ellipse = true;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 50f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        screen.moneyText = UIBuilder.CreateText(panel.transform, "Money", "0", 56f, UIColors.TextLight, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(290f, 90f), TextAnchor.MiddleLeft);
        screen.moneyText.outline = true;
        screen.moneyTween = screen.moneyText.sceneObject.AddComponent(new MoneyTween { moneyText = screen.moneyText });

        // Over the whole screen and after the panel, so the icons pass in front of the counter they fly into.
        var fxLayer = UIBuilder.CreateStretched(canvas.transform, "MoneyClaimFx");
        var spawn = UIBuilder.CreateRect(fxLayer.transform, "Spawn", UIBuilder.Center, Vector2.Zero, new Vector2(10f, 10f));
        var min = UIBuilder.CreateRect(fxLayer.transform, "ScatterMin", UIBuilder.Center, new Vector2(-260f, -170f), new Vector2(10f, 10f));
        var max = UIBuilder.CreateRect(fxLayer.transform, "ScatterMax", UIBuilder.Center, new Vector2(260f, 170f), new Vector2(10f, 10f));
        screen.moneyClaimFx = fxLayer.sceneObject.AddComponent(new MoneyClaimFx
        {
            moneyIcon = coin.transform,
            spawnTrans = spawn.transform,
            minRdTrans = min.transform,
            maxRdTrans = max.transform,
            moneyIconTemplate = MoneyIconPrefab,
        });

        screen.saveFailureNotice = SaveFailureNotice.Create(canvas.transform);

        canvas.sceneObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Plays the claim burst for <paramref name="value"/> from <paramref name="spawnTrans"/> (the screen's centre
    /// when none), which credits the money as the icons arrive.
    /// </summary>
    public void ClaimMoneyFx(int value, Transform? spawnTrans)
    {
        if (moneyClaimFx != null) moneyClaimFx.ClaimMoney(value, spawnTrans, ClaimLoops, ClaimInterval);
        else if (value > 0) Gm.AddMoney(value);
    }

    public void Show(bool on) => root.sceneObject.SetActive(on);
}
