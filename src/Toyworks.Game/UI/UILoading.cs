using Toyworks.Engine.Rendering;
using Toyworks.Game.Core;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;

namespace Toyworks.Game.UI;

/// <summary>
/// The loading screen: a background, a label and a progress bar that glides to each reported value at a constant
/// five bar-lengths per second, so a full bar takes a fifth of a second however the loader reports.
/// </summary>
public sealed class UILoading : QVBehaviour
{
    public Image loadingBg = null!;
    public Text loadingLb = null!;
    public Slider progressBar = null!;
    public Canvas root = null!;

    /// <summary>Bar lengths per second.</summary>
    public const float BarSpeed = 5f;

    Tween _barTween;
    float _barTarget = -1f;

    /// <summary>Builds the screen under <paramref name="parent"/>; it starts hidden.</summary>
    public static UILoading Create(Transform parent, World world)
    {
        var canvas = UIBuilder.CreateCanvas(world, "LoadingCanvas", sortingOrder: 100);
        canvas.transform.SetParent(parent, false);
        var screen = canvas.sceneObject.AddComponent<UILoading>();
        screen.root = canvas;

        var bg = UIBuilder.CreateStretched(canvas.transform, "Background");
        screen.loadingBg = bg.sceneObject.AddComponent(new Image { color = UIColors.LoadingBackground });
        UIBuilder.CreateText(canvas.transform, "Title", "Toyworks", 150f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, 160f), new Vector2(1400f, 190f)).outline = false;
        UIBuilder.CreateText(canvas.transform, "Subtitle", Loc.T("main.subtitle"), 72f, UIColors.LoadingAccent, UIBuilder.Center, new Vector2(0f, 30f), new Vector2(1000f, 100f)).Localized("main.subtitle");
        screen.loadingLb = UIBuilder.CreateText(canvas.transform, "Label", Loc.T("loading.label"), 44f, UIColors.TextDark, UIBuilder.Center, new Vector2(0f, -150f), new Vector2(900f, 60f)).Localized("loading.label");
        screen.progressBar = UIBuilder.CreateSlider(canvas.transform, "ProgressBar", UIColors.BarBackground, UIColors.BarFill, UIBuilder.Center, new Vector2(0f, -230f), new Vector2(900f, 56f));
        canvas.sceneObject.SetActive(false);
        return screen;
    }

    public void Progress(float p)
    {
        // The loader reports every frame. A tween's clock starts on the frame after the one that made it, so one
        // remade each frame for the same value would never move the bar: keep the running one.
        if (p == _barTarget && _barTween.IsActive()) return;
        _barTarget = p;
        _barTween.Kill();
        var bar = progressBar;
        _barTween = world.tweens.To(() => bar.value, v => bar.value = v, p, BarSpeed)
            .SetSpeedBased()
            .SetEase(EasingType.Linear)
            .SetUpdate(unscaled: true)
            .SetTarget(bar);
    }

    public void ChangeLoadingBackground(string sprite) => loadingBg.sprite = sprite;

    public void Write(string s) => loadingLb.text = s;

    public void Show(bool on)
    {
        if (on)
        {
            _barTween.Kill();
            _barTarget = -1f;
            progressBar.SetValueWithoutNotify(0f);
        }
        root.sceneObject.SetActive(on);
    }
}
