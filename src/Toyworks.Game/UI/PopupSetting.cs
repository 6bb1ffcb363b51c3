using System.Globalization;
using Toyworks.Engine.Pools;
using Toyworks.Engine.Rendering;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// Settings: sound and music volume, haptics, and on the desktop the interface size (80–150 %), full screen and a
/// quit button. Every change is saved at once and announced with <c>OnUpdateSetting</c>, which the audio, the
/// graphics and the window act on. The volumes are sliders to drag, with − and + buttons beside them so that the
/// keyboard (Tab, Enter) reaches every setting too.
/// </summary>
public sealed class PopupSetting : UIPanel, IWorldService
{
    public const float VolumeStep = 0.1f;
    public const float UiScaleStep = 0.1f;

    /// <summary>The running world's open PopupSetting (from its show step to its hide step), or none.</summary>
    public static PopupSetting? Instance =>
        World.Current?.services.Get<PopupSetting>() is { isShowing: true } p ? p : null;

    public static readonly PanelTemplate Template = new(UiPanelType.PopupSetting, new Prefab("PopupSetting", Build));

    public Slider musicSlider = null!;
    public Slider soundSlider = null!;
    public SceneObject vibrateOff = null!;
    public SceneObject vibrateOn = null!;
    public Text uiScaleLabel = null!;
    public SceneObject fullscreenOff = null!;
    public SceneObject fullscreenOn = null!;
    public QVButton quitButton = null!;
    public Text versionLabel = null!;
    public QVButton chineseButton = null!;
    public QVButton englishButton = null!;

    readonly Action<float> _setSound;
    readonly Action<float> _setMusic;

    public PopupSetting()
    {
        _setSound = SetSound;
        _setMusic = SetMusic;
    }

    public override UiPanelType GetId() => UiPanelType.PopupSetting;

    static readonly Vector2 BoxSize = new(1040f, 778f);
    const float LabelX = 60f;
    const float ControlX = 380f;

    static void Build(SceneObject obj)
    {
        var panel = CreateRoot<PopupSetting>(obj);
        var box = CreatePopupFrame(panel, BoxSize, GameUI.PopupBox).transform;
        GameUI.CreateTitle(box, Loc.T("settings.title"), BoxSize.X).Localized("settings.title");
        GameUI.CreateCloseButton(box, panel);

        float y = -130f;
        panel.soundSlider = VolumeRow(box, "Sound", "settings.sound", y, () => panel.StepVolume(panel.soundSlider, -VolumeStep), () => panel.StepVolume(panel.soundSlider, VolumeStep));
        y -= 88f;
        panel.musicSlider = VolumeRow(box, "Music", "settings.music", y, () => panel.StepVolume(panel.musicSlider, -VolumeStep), () => panel.StepVolume(panel.musicSlider, VolumeStep));
        y -= 88f;
        (panel.vibrateOn, panel.vibrateOff) = SwitchRow(box, "Haptics", "settings.haptics", y, panel.SwitchVibrate);
        y -= 88f;
        RowLabel(box, "UiScaleLabel", "settings.uiScale", y);
        GameUI.CreateButton(box, "UiScaleDown", "-", GameUI.ButtonBlue, UIBuilder.TopLeft, new Vector2(ControlX, y), new Vector2(80f, 76f), () => panel.StepUiScale(-UiScaleStep), 50f);
        panel.uiScaleLabel = GameUI.FitText(box, "UiScaleValue", "100%", 44f, UIColors.TextDark, UIBuilder.TopLeft, new Vector2(ControlX + 100f, y), new Vector2(200f, 76f));
        GameUI.CreateButton(box, "UiScaleUp", "+", GameUI.ButtonBlue, UIBuilder.TopLeft, new Vector2(ControlX + 320f, y), new Vector2(80f, 76f), () => panel.StepUiScale(UiScaleStep), 50f);
        y -= 88f;
        (panel.fullscreenOn, panel.fullscreenOff) = SwitchRow(box, "Fullscreen", "settings.fullscreen", y, panel.SwitchFullscreen);
        y -= 88f;
        RowLabel(box, "LanguageLabel", "settings.language", y);
        // Each language's button names it in its own script, so a player who cannot read the current one finds theirs.
        panel.chineseButton = GameUI.CreateButton(box, "LanguageChinese", "中文", GameUI.ButtonGrey, UIBuilder.TopLeft, new Vector2(ControlX, y), new Vector2(220f, 76f), () => panel.SetLanguage(Language.Chinese), 40f);
        panel.englishButton = GameUI.CreateButton(box, "LanguageEnglish", "English", GameUI.ButtonGrey, UIBuilder.TopLeft, new Vector2(ControlX + 240f, y), new Vector2(220f, 76f), () => panel.SetLanguage(Language.English), 40f);

        panel.versionLabel = GameUI.FitText(box, "Version", "", 30f, new Color(0.23f, 0.16f, 0.1f, 0.6f), UIBuilder.BottomLeft, new Vector2(LabelX, 30f), new Vector2(300f, 50f), TextAnchor.MiddleLeft);
        // Last in the box, so that Shift+Tab reaches it first from the keyboard.
        panel.quitButton = GameUI.CreateButton(box, "QuitButton", Loc.T("settings.quit"), GameUI.ButtonRed, UIBuilder.BottomRight, new Vector2(-50f, 28f), new Vector2(330f, 88f), panel.Quit, 40f).Localized("settings.quit");
    }

    static void RowLabel(Transform box, string name, string key, float y) =>
        GameUI.FitText(box, name, Loc.T(key), 42f, UIColors.TextDark, UIBuilder.TopLeft, new Vector2(LabelX, y), new Vector2(300f, 76f), TextAnchor.MiddleLeft).Localized(key);

    static Slider VolumeRow(Transform box, string name, string labelKey, float y, Action down, Action up)
    {
        RowLabel(box, name + "Label", labelKey, y);
        GameUI.CreateButton(box, name + "Down", "-", GameUI.ButtonBlue, UIBuilder.TopLeft, new Vector2(ControlX, y), new Vector2(80f, 76f), down, 50f);
        var slider = UIBuilder.CreateSlider(box, name + "Slider", UIColors.BarBackground, UIColors.BarFill, UIBuilder.TopLeft, new Vector2(ControlX + 100f, y - 14f), new Vector2(400f, 48f));
        slider.interactable = true;
        GameUI.CreateButton(box, name + "Up", "+", GameUI.ButtonBlue, UIBuilder.TopLeft, new Vector2(ControlX + 520f, y), new Vector2(80f, 76f), up, 50f);
        return slider;
    }

    /// <summary>An on/off button: its "开 On" look and its "关 Off" look are two objects, one shown at a time.</summary>
    static (SceneObject on, SceneObject off) SwitchRow(Transform box, string name, string labelKey, float y, Action onClick)
    {
        RowLabel(box, name + "Label", labelKey, y);
        var button = GameUI.CreateButton(box, name + "Switch", "", GameUI.ButtonGrey, UIBuilder.TopLeft, new Vector2(ControlX, y), new Vector2(220f, 76f), onClick);
        var on = UIBuilder.CreateImage(button.transform, "On", GameUI.ButtonGreen, UIBuilder.Center, Vector2.Zero, new Vector2(220f, 76f), 22f);
        on.raycastTarget = false;
        UIBuilder.CreateText(on.transform, "Label", Loc.T("settings.on"), 40f, UIColors.TextLight, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 70f)).Localized("settings.on").outline = true;
        var off = UIBuilder.CreateImage(button.transform, "Off", GameUI.ButtonGrey, UIBuilder.Center, Vector2.Zero, new Vector2(220f, 76f), 22f);
        off.raycastTarget = false;
        UIBuilder.CreateText(off.transform, "Label", Loc.T("settings.off"), 40f, UIColors.TextLight, UIBuilder.Center, Vector2.Zero, new Vector2(200f, 70f)).Localized("settings.off").outline = true;
        return (on.sceneObject, off.sceneObject);
    }

    public static void Show()
    {
        var gui = GUIManager.Instance;
        if (gui?.NewPanel(UiPanelType.PopupSetting) is not PopupSetting popup) return;
        popup.OnAppear();
    }

    public override void OnAppear()
    {
        if (isInited) return;
        base.OnAppear();
        Init();
    }

    protected override void RegisterEvent()
    {
        soundSlider.onValueChanged += _setSound;
        musicSlider.onValueChanged += _setMusic;
    }

    protected override void UnregisterEvent()
    {
        soundSlider.onValueChanged -= _setSound;
        musicSlider.onValueChanged -= _setMusic;
    }

    /// <summary>
    /// Shows the saved settings. The slider handlers listen already, so a slider that moves here saves its value (the
    /// stored one, already in range, so nothing changes).
    /// </summary>
    public void Init()
    {
        var setting = Gm.data.setting;
        vibrateOn.SetActive(setting.haptic);
        vibrateOff.SetActive(!setting.haptic);
        musicSlider.value = setting.musicVolume;
        soundSlider.value = setting.soundVolume;
        RefreshDesktopRows();
        _versionText ??= "v" + Gm.GameVersion;
        versionLabel.text = _versionText;
    }

    // The labels are kept between openings; they are rebuilt only when what they say changed.
    string? _versionText;
    int _shownUiScalePercent = -1;

    void RefreshDesktopRows()
    {
        var setting = Gm.data.setting;
        int percent = (int)MathF.Round(setting.uiScale * 100f);
        if (percent != _shownUiScalePercent)
        {
            uiScaleLabel.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            _shownUiScalePercent = percent;
        }
        fullscreenOn.SetActive(setting.fullscreen);
        fullscreenOff.SetActive(!setting.fullscreen);
        bool english = setting.language == Language.English;
        chineseButton.sceneObject.GetComponent<Image>()!.color = english ? GameUI.ButtonGrey : GameUI.ButtonGreen;
        englishButton.sceneObject.GetComponent<Image>()!.color = english ? GameUI.ButtonGreen : GameUI.ButtonGrey;
    }

    /// <summary>Switches the interface language; every text on screen, this popup's too, re-renders at once.</summary>
    public void SetLanguage(Language language)
    {
        Localization.Instance?.SetLanguage(language);
        RefreshDesktopRows();
    }

    public void SetSound(float value)
    {
        Gm.data.setting.soundVolume = value;
        Saved();
    }

    public void SetMusic(float value)
    {
        Gm.data.setting.musicVolume = value;
        Saved();
    }

    public void SwitchVibrate()
    {
        var setting = Gm.data.setting;
        setting.haptic = !setting.haptic;
        QVVibrate.Haptic(HapticKind.RigidImpact);
        vibrateOn.SetActive(setting.haptic);
        vibrateOff.SetActive(!setting.haptic);
        Saved();
    }

    void StepVolume(Slider slider, float step) =>
        // Rounded to the step, so that − and + land on 0 %, 10 %, ... whatever a drag left.
        slider.value = MathF.Round((slider.value + step) / VolumeStep) * VolumeStep;

    /// <summary>The interface size in steps of 10 %, within 80–150 %; the layout follows at once.</summary>
    public void StepUiScale(float step)
    {
        var setting = Gm.data.setting;
        float next = MathF.Round((setting.uiScale + step) / UiScaleStep) * UiScaleStep;
        setting.uiScale = Math.Clamp(next, Engine.Rendering.RenderRegistry.MinUiScale, Engine.Rendering.RenderRegistry.MaxUiScale);
        Saved();
        RefreshDesktopRows();
    }

    public void SwitchFullscreen()
    {
        Gm.ToggleFullscreen();
        RefreshDesktopRows();
    }

    /// <summary>Ends the game the normal way (it is saved), as closing the window does.</summary>
    public void Quit() => world.display.RequestClose();

    static void Saved()
    {
        Database.SaveData();
        EventGlobalManager.Instance?.OnUpdateSetting.Dispatch();
    }
}
