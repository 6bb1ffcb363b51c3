using Toyworks.Engine.Pools;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// The title screen: the game's name, a start button that opens the play screen and a settings button. The panel
/// manager shows it whenever the stack of screens runs empty (the play screen closed, going back past the first
/// screen).
/// </summary>
public sealed class MainScreen : UIPanel, IWorldService
{
    /// <summary>The running world's main screen while it is open, or none.</summary>
    public static MainScreen? instance =>
        World.Current?.services.Get<MainScreen>() is { sceneObject.activeSelf: true } screen ? screen : null;

    public static readonly PanelTemplate Template = new(UiPanelType.MainScreen, new Prefab("MainScreen", Build));

    public QVButton startButton = null!;
    public QVButton settingButton = null!;

    public override UiPanelType GetId() => UiPanelType.MainScreen;

    static void Build(SceneObject obj)
    {
        var screen = CreateRoot<MainScreen>(obj);
        var t = obj.transform;
        UIBuilder.CreateStretched(t, "Background").sceneObject.AddComponent(new Image { color = UIColors.LoadingBackground });
        UIBuilder.CreateText(t, "Title", "Toyworks", 150f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, 160f), new Vector2(1400f, 190f));
        UIBuilder.CreateText(t, "Subtitle", Loc.T("main.subtitle"), 72f, UIColors.LoadingAccent, UIBuilder.Center, new Vector2(0f, 30f), new Vector2(1000f, 100f)).Localized("main.subtitle");
        var start = UIBuilder.CreateImage(t, "StartButton", UIColors.BarFill, UIBuilder.Center, new Vector2(0f, -180f), new Vector2(420f, 130f), 40f);
        var label = new Text { fontSize = 64f, color = UIColors.TextLight, outline = true, outlineColor = new Engine.Rendering.Color(0f, 0f, 0f, 0.45f) };
        label.text = Loc.T("main.play");
        UIBuilder.CreateStretched(start.transform, "Label").sceneObject.AddComponent(label).Localized("main.play");
        screen.startButton = start.sceneObject.AddComponent<QVButton>();
        start.sceneObject.AddComponent(new ButtonAnim { pressAnimType = ButtonAnim.PressAnimType.Scale, btnSound = TypeSound.Button });
        screen.startButton.onClick = screen.StartGame;
        screen.settingButton = GameUI.CreateButton(t, "SettingButton", Loc.T("main.settings"), GameUI.ButtonBlue, UIBuilder.Center, new Vector2(0f, -330f),
            new Vector2(420f, 110f), screen.ShowSetting, 46f).Localized("main.settings");
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.MainScreen) is not MainScreen screen) return;
        screen.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
    }

    /// <summary>The start button: into the factory, or the no-connection notice when the network is missing.</summary>
    public void StartGame()
    {
        AudioAssistant.Shot(TypeSound.Button);
        if (GameManager.NetworkAvailable) PlayScreen.Show();
        else PopupNoInternet.Show();
    }

    /// <summary>The settings button.</summary>
    public void ShowSetting()
    {
        AudioAssistant.Shot(TypeSound.Button);
        PopupSetting.Show();
    }
}
