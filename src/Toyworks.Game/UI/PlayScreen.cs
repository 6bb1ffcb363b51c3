using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// The heads-up screen over the factory, a screen panel. It shows the balance in the top-left corner, counted up
/// by its <see cref="MoneyTween"/>, plays the burst of money icons when a lump sum is claimed, and says so at the top
/// while progress cannot be saved (<see cref="SaveFailureNotice"/>). Once shown it stays open for the whole run: the
/// loading screen covers it during a factory switch.
/// </summary>
public sealed class PlayScreen : UIPanel, IWorldService
{
    public const int ClaimLoops = 10;
    public const float ClaimInterval = 0.02f;

    const float CoinSize = 74f;
    const float IconSize = 64f;

    /// <summary>The running world's play screen (made by the panel manager), or null when it has none.</summary>
    public static PlayScreen? Instance => World.Current?.services.Get<PlayScreen>();

    /// <summary>The flying icon of a claim: a coin like the counter's. It never takes the pointer.</summary>
    public static readonly Prefab MoneyIconPrefab = new("MoneyIcon", static obj =>
    {
        obj.layer = Layers.IgnoreRaycast;
        var rt = obj.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(IconSize, IconSize);
        obj.AddComponent(new Image { color = UIColors.Coin, ellipse = true, raycastTarget = false });
        UIBuilder.CreateText(obj.transform, "Sign", "$", IconSize * 0.68f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(IconSize, IconSize));
    });

    public static readonly PanelTemplate Template = new(UiPanelType.PlayScreen, new Prefab("PlayScreen", Build));

    public Text moneyText = null!;
    public MoneyTween moneyTween = null!;
    public MoneyClaimFx moneyClaimFx = null!;
    public SaveFailureNotice saveFailureNotice = null!;

    public override UiPanelType GetId() => UiPanelType.PlayScreen;

    static void Build(SceneObject obj)
    {
        var screen = CreateRoot<PlayScreen>(obj);
        // The heads-up display comes and goes silently; only popups make the opening and closing sounds.
        screen.openSound = Services.TypeSound.None;
        screen.closeSound = Services.TypeSound.None;
        var t = obj.transform;
        var panel = UIBuilder.CreateImage(t, "MoneyPanel", UIColors.PanelDark, UIBuilder.TopLeft, new Vector2(40f, -40f), new Vector2(420f, 100f), 50f);
        var coin = UIBuilder.CreateImage(panel.transform, "Coin", UIColors.Coin, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(CoinSize, CoinSize));
        coin.ellipse = true;
        UIBuilder.CreateText(coin.transform, "Sign", "$", 50f, UIColors.CoinEdge, UIBuilder.Center, Vector2.Zero, new Vector2(CoinSize, CoinSize));
        screen.moneyText = UIBuilder.CreateText(panel.transform, "Money", "0", 56f, UIColors.TextLight, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(290f, 90f), TextAnchor.MiddleLeft);
        screen.moneyText.outline = true;
        screen.moneyText.bestFit = true;
        screen.moneyText.minFontSize = 28f;
        screen.moneyText.maxFontSize = 56f;
        screen.moneyTween = screen.moneyText.sceneObject.AddComponent(new MoneyTween { moneyText = screen.moneyText });

        // Over the whole screen and after the panel, so the icons pass in front of the counter they fly into; the
        // layer is decoration and lets taps through to the factory.
        var fxLayer = UIBuilder.CreateStretched(t, "MoneyClaimFx");
        fxLayer.sceneObject.layer = Layers.IgnoreRaycast;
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

        screen.saveFailureNotice = SaveFailureNotice.Create(t);
    }

    /// <summary>Opens the play screen and runs its show step (always: it has no <see cref="UIPanel.isInited"/> test).</summary>
    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PlayScreen) is not PlayScreen screen) return;
        screen.BaseAppear();
        screen.Init();
    }

    void BaseAppear() => base.OnAppear();

    // Going back to the screen runs this step rather than Show.
    public override void OnAppear()
    {
        base.OnAppear();
        Init();
    }

    /// <summary>Brings the screen up to date with the game: the counter shows the balance as it is now.</summary>
    public void Init()
    {
        var gm = GameManager.Existing;
        if (gm?.data != null) moneyTween.UpdateMoneyText(gm.data.user.money);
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
}
