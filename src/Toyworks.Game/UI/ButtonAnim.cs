/*
 * Drives a button's alpha and scale with tweens built from the public settings. Awake has to run
 * first: it caches the button and the optional canvas group and registers this component on the
 * button. Alpha tweens are killed through the canvas group and scale tweens through the transform,
 * so a new animation first stops what runs on the target it is about to change. Showing and hiding
 * report their end through an optional callback, which runs at once when there is nothing to
 * animate.
 */
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Services;

namespace Toyworks.Game.UI;

/// <summary>
/// Animates one button: showing (fade or grow), hiding (fade or shrink), pressing (a small squeeze) and releasing,
/// and plays the button's click sound on release. Its <see cref="QVButton"/> hands it the pointer events; a button
/// that is not interactable neither animates nor sounds. All tweens follow <see cref="unscaleTime"/>.
/// </summary>
public class ButtonAnim : QVBehaviour
{
    public enum ShowAnimType { None = 0, FadeIn = 1, FromScale = 2 }

    public enum HideAnimType { None = 0, FadeOut = 1, ToScale = 2 }

    public enum PressAnimType { None = 0, Scale = 1 }

    public TypeSound btnSound = TypeSound.None;
    public bool unscaleTime;

    public ShowAnimType showAnimType;
    public float showAnimTime = 0.35f;
    /// <summary>
    /// Uniform X and Y scale that FromScale starts at; the default 0 grows the button from nothing.
    /// </summary>
    public float initScale;
    /// <summary>
    /// Read by FromScale alone: when set, the X and Y easing pairs below replace showAnimEasingType
    /// and showAnimCurve.
    /// </summary>
    public bool separateAxisShowAnim;
    public EasingType showAnimEasingType = EasingType.OutQuad;
    public AnimationCurve showAnimCurve = PanelAnim.DefaultCurve();
    public EasingType showAnimXAxisEasingType = EasingType.OutQuad;
    public AnimationCurve showAnimXAxisCurve = PanelAnim.DefaultCurve();
    public EasingType showAnimYAxisEasingType = EasingType.OutQuad;
    public AnimationCurve showAnimYAxisCurve = PanelAnim.DefaultCurve();

    public PressAnimType pressAnimType;
    public float pressAnimTime = 0.2f;
    public float releaseAnimTime = 0.2f;
    /// <summary>
    /// An absolute scale per axis, not a factor on the current one: 0.95 draws the held button 5%
    /// smaller than its resting scale of 1.
    /// </summary>
    public Vector2 pressedTargetScale = new(0.95f, 0.95f);
    public EasingType pressAnimEasingType = EasingType.OutQuad;
    public AnimationCurve pressAnimCurve = PanelAnim.DefaultCurve();
    public EasingType releaseAnimEasingType = EasingType.OutQuad;
    public AnimationCurve releaseAnimCurve = PanelAnim.DefaultCurve();

    public HideAnimType hideAnimType;
    public float hideAnimTime = 0.35f;
    public float targetScale;
    public bool separateAxisHideAnim;
    public EasingType hideAnimEasingType = EasingType.OutQuad;
    public AnimationCurve hideAnimCurve = PanelAnim.DefaultCurve();
    public EasingType hideAnimXAxisEasingType = EasingType.OutQuad;
    public AnimationCurve hideAnimXAxisCurve = PanelAnim.DefaultCurve();
    public EasingType hideAnimYAxisEasingType = EasingType.OutQuad;
    public AnimationCurve hideAnimYAxisCurve = PanelAnim.DefaultCurve();

    QVButton? _qvBtn;
    CanvasGroup? _canvasGroup;

    public QVButton? button => _qvBtn;

    protected override void Awake()
    {
        _qvBtn = GetComponent<QVButton>();
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_qvBtn != null)
        {
            // The squeeze shows the press; the button's own tint would show it twice.
            _qvBtn.pressedTint = Engine.Rendering.Color.white;
            _qvBtn.disabledTint = Engine.Rendering.Color.white;
            _qvBtn.buttonAnim = this;
        }
    }

    TweenManager Tweens => world.tweens;

    /// <summary>
    /// Reads unscaleTime as the tween is created, so changing the flag later affects only tweens
    /// started afterwards.
    /// </summary>
    Tween Follow(Tween t) => t.SetUpdate(unscaleTime);

    /// <summary>
    /// The curve counts only with EasingType.Custom; under the default OutQuad, editing a curve
    /// field changes nothing.
    /// </summary>
    static Tween Ease(Tween t, EasingType type, AnimationCurve curve) =>
        type == EasingType.Custom && curve != null ? t.SetEase(curve) : t.SetEase(type);

    /// <summary>
    /// Kills the running tweens before writing the values, or they would overwrite them on their
    /// next step. Full alpha and a scale of 1 are the resting look, which also undoes an earlier
    /// HideAnim even when showAnimType is None.
    /// </summary>
    void ResetLook()
    {
        if (_canvasGroup != null)
        {
            Tweens.Kill(_canvasGroup);
            _canvasGroup.alpha = 1f;
        }
        Tweens.Kill(transform);
        transform.localScale = Vector3.One;
    }

    public void ShowAnim(Action? onComplete = null)
    {
        ResetLook();
        switch (showAnimType)
        {
            case ShowAnimType.None:
                onComplete?.Invoke();
                break;
            case ShowAnimType.FadeIn:
                // With no canvas group there is nothing to fade, so the callback runs now and a
                // waiting caller still goes on.
                if (_canvasGroup == null)
                {
                    onComplete?.Invoke();
                    break;
                }
                _canvasGroup.alpha = 0f;
                Ease(Follow(Tweens.Fade(_canvasGroup, 1f, showAnimTime)), showAnimEasingType, showAnimCurve).OnComplete(onComplete);
                break;
            case ShowAnimType.FromScale:
                if (_canvasGroup != null)
                {
                    _canvasGroup.alpha = 0f;
                    // The fade takes three quarters of the time, 0.2625 s of the default 0.35 s,
                    // so the button is opaque before it has finished growing. The callback waits
                    // for the scale, not for this.
                    Follow(Tweens.Fade(_canvasGroup, 1f, showAnimTime * 0.75f));
                }
                transform.localScale = new Vector3(initScale, initScale, 1f);
                if (separateAxisShowAnim)
                {
                    Ease(Follow(Tweens.ScaleX(transform, 1f, showAnimTime)), showAnimXAxisEasingType, showAnimXAxisCurve);
                    // Both axes take equally long, and only this tween carries the callback, so it
                    // runs once.
                    Ease(Follow(Tweens.ScaleY(transform, 1f, showAnimTime)), showAnimYAxisEasingType, showAnimYAxisCurve).OnComplete(onComplete);
                }
                else
                {
                    Ease(Follow(Tweens.Scale(transform, Vector3.One, showAnimTime)), showAnimEasingType, showAnimCurve).OnComplete(onComplete);
                }
                break;
        }
    }

    /// <summary>
    /// Unlike ShowAnim this resets nothing: the tweens start from the current alpha and scale, so
    /// hiding midway through a show continues from there. The object is not deactivated here, and
    /// None leaves it visible and just runs the callback.
    /// </summary>
    public void HideAnim(Action? onComplete = null)
    {
        switch (hideAnimType)
        {
            case HideAnimType.None:
                onComplete?.Invoke();
                break;
            case HideAnimType.FadeOut:
                if (_canvasGroup == null)
                {
                    onComplete?.Invoke();
                    break;
                }
                Tweens.Kill(_canvasGroup);
                Ease(Follow(Tweens.Fade(_canvasGroup, 0f, hideAnimTime)), hideAnimEasingType, hideAnimCurve).OnComplete(onComplete);
                break;
            case HideAnimType.ToScale:
                if (_canvasGroup != null)
                {
                    Tweens.Kill(_canvasGroup);
                    Follow(Tweens.Fade(_canvasGroup, 0f, hideAnimTime * 0.75f));
                }
                Tweens.Kill(transform);
                if (separateAxisHideAnim)
                {
                    Ease(Follow(Tweens.ScaleX(transform, targetScale, hideAnimTime)), hideAnimXAxisEasingType, hideAnimXAxisCurve);
                    Ease(Follow(Tweens.ScaleY(transform, targetScale, hideAnimTime)), hideAnimYAxisEasingType, hideAnimYAxisCurve).OnComplete(onComplete);
                }
                else
                {
                    Ease(Follow(Tweens.Scale(transform, new Vector3(targetScale, targetScale, 1f), hideAnimTime)), hideAnimEasingType, hideAnimCurve)
                        .OnComplete(onComplete);
                }
                break;
        }
    }

    /// <summary>
    /// Without a QVButton the component counts as interactable.
    /// </summary>
    bool Interactable => _qvBtn == null || (_qvBtn.interactable && _qvBtn.isActiveAndEnabled);

    public virtual void OnPointerDown(in PointerEvent e)
    {
        if (!Interactable || pressAnimType != PressAnimType.Scale) return;
        Tweens.Kill(transform);
        Ease(Follow(Tweens.Scale(transform, new Vector3(pressedTargetScale.X, pressedTargetScale.Y, 1f), pressAnimTime)), pressAnimEasingType, pressAnimCurve);
    }

    /// <summary>
    /// Does not look at pressAnimType: with None the scale is still tweened to 1 and the sound
    /// still plays.
    /// </summary>
    public virtual void OnPointerUp(in PointerEvent e)
    {
        if (!Interactable) return;
        Tweens.Kill(transform);
        Ease(Follow(Tweens.Scale(transform, Vector3.One, releaseAnimTime)), releaseAnimEasingType, releaseAnimCurve);
        AudioAssistant.Shot(btnSound);
    }
}
