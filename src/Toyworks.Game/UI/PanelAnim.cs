using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;

namespace Toyworks.Game.UI;

/// <summary>
/// A panel's appear and disappear animation: the panel's box (<see cref="popup"/>) slides in from an edge, fades or
/// scales; without a box the panel's whole canvas moves. The disappear animation hides the panel when it ends, so a
/// panel with an <see cref="animOut"/> stays visible until then.
/// <para>Easing: a tween eased by a pair of fields takes the curve when the easing type is
/// <see cref="EasingType.Custom"/>, the standard easing otherwise. All tweens follow <see cref="unscaleTime"/>.</para>
/// </summary>
public class PanelAnim : QVBehaviour
{
    public enum AnimInType { None = 0, FromTop = 1, FromLeft = 2, FromRight = 3, FromBot = 4, FadeAlpha = 5, FromScale = 6 }

    public enum AnimOutType { None = 0, ToTop = 1, ToLeft = 2, ToRight = 3, ToBot = 4, FadeAlpha = 5, ToScale = 6 }

    public const float DefaultTime = 0.35f;

    public AnimInType animIn;
    public Action? animInCompletedEvent;
    public float animInTime = DefaultTime;
    public float delayAnimIn;
    public float initScale;
    public bool separateAxisAnimIn;
    public EasingType animInEasingType = EasingType.OutQuad;
    public AnimationCurve animInCurve = DefaultCurve();
    public EasingType animInXAxisEasingType = EasingType.OutQuad;
    public AnimationCurve animInXAxisCurve = DefaultCurve();
    public EasingType animInYAxisEasingType = EasingType.OutQuad;
    public AnimationCurve animInYAxisCurve = DefaultCurve();

    public AnimOutType animOut;
    public Action? animOutCompletedEvent;
    public float animOutTime = DefaultTime;
    public float targetScale;
    public bool separateAxisAnimOut;
    public EasingType animOutEasingType = EasingType.OutQuad;
    public AnimationCurve animOutCurve = DefaultCurve();
    public EasingType animOutXAxisEasingType = EasingType.OutQuad;
    public AnimationCurve animOutXAxisCurve = DefaultCurve();
    public EasingType animOutYAxisEasingType = EasingType.OutQuad;
    public AnimationCurve animOutYAxisCurve = DefaultCurve();

    public bool unscaleTime;

    /// <summary>The moving box of the panel.</summary>
    public RectTransform? popup;

    /// <summary>Faded in and out.</summary>
    public CanvasGroup? rootGraphic;

    UIPanel? _target;
    Vector3 _initLocalPosition;
    Vector3 _rootRestPosition;

    // An out-animation that is overtaken by a new appearance must not hide the panel when its tween is completed.
    bool _outPending;
    readonly Action _animInComplete;
    readonly Action _animOutComplete;

    public PanelAnim()
    {
        _animInComplete = OnAnimInComplete;
        _animOutComplete = AnimOutEnded;
    }

    public static AnimationCurve DefaultCurve() => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    /// <summary>False when neither animation moves or scales anything (none or fades only).</summary>
    public bool UsePopupAnim =>
        !((animIn is AnimInType.None or AnimInType.FadeAlpha) && (animOut is AnimOutType.None or AnimOutType.FadeAlpha));

    public UIPanel? target => _target;

    public Vector3 initLocalPosition => _initLocalPosition;

    public void Setup(UIPanel target)
    {
        _target = target;
        _initLocalPosition = UsePopupAnim && popup != null ? popup.transform.localPosition : transform.localPosition;
        _rootRestPosition = target.root != null ? target.root.transform.localPosition : Vector3.Zero;
    }

    TweenManager Tweens => world.tweens;

    Tween Follow(Tween t) => t.SetUpdate(unscaleTime);

    static Tween Ease(Tween t, EasingType type, AnimationCurve curve) =>
        type == EasingType.Custom && curve != null ? t.SetEase(curve) : t.SetEase(type);

    Transform? RootTransform => _target != null && _target.root != null ? _target.root.transform : null;

    public void StartAnimIn()
    {
        _outPending = false;
        if (rootGraphic != null)
        {
            Tweens.Kill(rootGraphic);
            rootGraphic.alpha = 1f;
        }
        if (popup != null)
        {
            Tweens.Kill(popup.transform);
            popup.transform.localPosition = _initLocalPosition;
            popup.transform.localScale = Vector3.One;
        }
        var rootT = RootTransform;
        if (rootT != null)
        {
            rootT.localScale = Vector3.One;
            Tweens.Kill(rootT, complete: true);
            // A whole-panel out-animation leaves the panel a quarter screen away; it comes back from its own place.
            rootT.localPosition = _rootRestPosition;
        }

        switch (animIn)
        {
            case AnimInType.FromTop:
            case AnimInType.FromLeft:
            case AnimInType.FromRight:
            case AnimInType.FromBot:
                FadeIn(animInTime * 0.75f, ease: false);
                SlideIn(rootT);
                break;
            case AnimInType.FadeAlpha:
                if (rootGraphic == null) break;
                rootGraphic.alpha = 0f;
                Ease(Follow(Tweens.Fade(rootGraphic, 1f, animInTime).SetDelay(delayAnimIn)), animInEasingType, animInCurve)
                    .OnComplete(_animInComplete);
                break;
            case AnimInType.FromScale:
                FadeIn(animInTime * 0.75f, ease: false);
                var scaled = UsePopupAnim && popup != null ? popup.transform : rootT;
                if (scaled == null) break;
                scaled.localScale = new Vector3(initScale, initScale, initScale);
                if (separateAxisAnimIn)
                {
                    Ease(Follow(Tweens.ScaleX(scaled, 1f, animInTime).SetDelay(delayAnimIn)), animInXAxisEasingType, animInXAxisCurve);
                    Ease(Follow(Tweens.ScaleY(scaled, 1f, animInTime).SetDelay(delayAnimIn)), animInYAxisEasingType, animInYAxisCurve)
                        .OnComplete(_animInComplete);
                }
                else
                {
                    Ease(Follow(Tweens.Scale(scaled, Vector3.One, animInTime).SetDelay(delayAnimIn)), animInEasingType, animInCurve)
                        .OnComplete(_animInComplete);
                }
                break;
        }
    }

    void FadeIn(float seconds, bool ease)
    {
        if (rootGraphic == null) return;
        rootGraphic.alpha = 0f;
        var t = Follow(Tweens.Fade(rootGraphic, 1f, seconds).SetDelay(delayAnimIn));
        if (ease) Ease(t, animInEasingType, animInCurve);
    }

    void SlideIn(Transform? rootT)
    {
        if (UsePopupAnim && popup != null)
        {
            var (axis, sign) = Direction((int)animIn);
            float d = EdgeDistance((int)animIn);
            var pt = popup.transform;
            var p = pt.localPosition;
            if (axis == 0) p.X += sign * d;
            else p.Y += sign * d;
            pt.localPosition = p;
            var tween = axis == 0 ? Tweens.MoveLocalX(pt, p.X - sign * d, animInTime) : Tweens.MoveLocalY(pt, p.Y - sign * d, animInTime);
            Ease(Follow(tween.SetDelay(delayAnimIn)), animInEasingType, animInCurve).OnComplete(_animInComplete);
            return;
        }
        if (rootT == null) return;
        var (ax, sg) = Direction((int)animIn);
        var screen = ScreenSize();
        var lp = rootT.localPosition;
        if (ax == 0) lp.X = sg * screen.X;
        else lp.Y = sg * screen.Y;
        rootT.localPosition = lp;
        var back = ax == 0 ? Tweens.MoveLocalX(rootT, 0f, animInTime) : Tweens.MoveLocalY(rootT, 0f, animInTime);
        Follow(back.SetEase(EasingType.InOutBack)).OnComplete(_animInComplete);
    }

    public void StartAnimOut()
    {
        if (animOut == AnimOutType.None) return;
        _outPending = true;
        if (popup != null) popup.transform.localScale = Vector3.One;
        var rootT = RootTransform;
        _outPending = false;
        if (rootT != null) Tweens.Kill(rootT, complete: true);
        // Completing the root's tweens may have run an earlier out-animation's end; this one is still to come.
        _outPending = true;

        switch (animOut)
        {
            case AnimOutType.ToTop:
            case AnimOutType.ToLeft:
            case AnimOutType.ToRight:
            case AnimOutType.ToBot:
                FadeOut(animOutTime * 0.75f, ease: false);
                SlideOut(rootT);
                break;
            case AnimOutType.FadeAlpha:
                if (rootGraphic == null)
                {
                    // Nothing to fade: the panel still has to go.
                    AnimOutEnded();
                    break;
                }
                Tweens.Kill(rootGraphic);
                rootGraphic.alpha = 1f;
                Ease(Follow(Tweens.Fade(rootGraphic, 0f, animOutTime)), animOutEasingType, animOutCurve).OnComplete(_animOutComplete);
                break;
            case AnimOutType.ToScale:
                FadeOut(animOutTime * 0.75f, ease: false);
                var scaled = UsePopupAnim && popup != null ? popup.transform : rootT;
                if (scaled == null)
                {
                    AnimOutEnded();
                    break;
                }
                Tweens.Kill(scaled);
                if (separateAxisAnimOut)
                {
                    Ease(Follow(Tweens.ScaleX(scaled, targetScale, animOutTime)), animOutXAxisEasingType, animOutXAxisCurve);
                    Ease(Follow(Tweens.ScaleY(scaled, targetScale, animOutTime)), animOutYAxisEasingType, animOutYAxisCurve)
                        .OnComplete(_animOutComplete);
                }
                else
                {
                    Ease(Follow(Tweens.Scale(scaled, new Vector3(targetScale, targetScale, targetScale), animOutTime)), animOutEasingType, animOutCurve)
                        .OnComplete(_animOutComplete);
                }
                break;
        }
    }

    void FadeOut(float seconds, bool ease)
    {
        if (rootGraphic == null) return;
        Tweens.Kill(rootGraphic);
        rootGraphic.alpha = 1f;
        var t = Follow(Tweens.Fade(rootGraphic, 0f, seconds));
        if (ease) Ease(t, animOutEasingType, animOutCurve);
    }

    void SlideOut(Transform? rootT)
    {
        // The out types share their numbers with the matching in types (ToTop 1 ↔ FromTop 1 ...).
        int kind = (int)animOut;
        if (UsePopupAnim && popup != null)
        {
            var (axis, sign) = Direction(kind);
            float d = EdgeDistance(kind);
            var pt = popup.transform;
            Tweens.Kill(pt);
            var p = pt.localPosition;
            var tween = axis == 0 ? Tweens.MoveLocalX(pt, p.X + sign * d, animOutTime) : Tweens.MoveLocalY(pt, p.Y + sign * d, animOutTime);
            Ease(Follow(tween), animOutEasingType, animOutCurve).OnComplete(_animOutComplete);
            return;
        }
        if (rootT == null)
        {
            AnimOutEnded();
            return;
        }
        var (ax, sg) = Direction(kind);
        var screen = ScreenSize();
        var move = ax == 0 ? Tweens.MoveLocalX(rootT, sg * screen.X * 0.25f, animOutTime) : Tweens.MoveLocalY(rootT, sg * screen.Y * 0.25f, animOutTime);
        Ease(Follow(move), animOutEasingType, animOutCurve).OnComplete(_animOutComplete);
    }

    /// <summary>Axis (0 x, 1 y) and sign of the edge of a move type: top is +Y (canvas Y is up), right is +X.</summary>
    static (int axis, float sign) Direction(int kind) => kind switch
    {
        1 => (1, 1f),   // top
        2 => (0, -1f),  // left
        3 => (0, 1f),   // right
        _ => (1, -1f),  // bottom
    };

    /// <summary>How far the box must move to sit just outside that edge of the panel's canvas, from the last layout.</summary>
    float EdgeDistance(int kind)
    {
        var canvasRect = _target != null && _target.root != null ? _target.root.GetComponent<RectTransform>() : null;
        if (popup == null || canvasRect == null) return 0f;
        // A panel opened for the first time has not been laid out yet, and the window may have changed since the
        // last frame: lay its layer out now so that the boxes are the ones about to be drawn.
        RelayoutLayer();
        var c = canvasRect.rect;
        var p = popup.rect;
        float W = c.width, H = c.height, cx = c.center.X, cy = c.center.Y, px = p.center.X, py = p.center.Y, w = p.width, h = p.height;
        return kind switch
        {
            1 => H / 2f + (cy - py) + h / 2f,
            4 => H / 2f - (cy - py) + h / 2f,
            3 => W / 2f + (cx - px) + w / 2f,
            _ => W / 2f - (cx - px) + w / 2f,
        };
    }

    void RelayoutLayer()
    {
        Canvas? top = null;
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<Canvas>();
            if (c != null && c.enabled) top = c;
        }
        top?.Layout(world.input.screenSize);
    }

    Vector2 ScreenSize()
    {
        RelayoutLayer();
        var rt = _target != null && _target.root != null ? _target.root.GetComponent<RectTransform>() : null;
        if (rt != null && rt.rect.height > 0f) return rt.rect.size;
        return Canvas.DefaultReferenceResolution;
    }

    void AnimOutEnded()
    {
        if (!_outPending) return;
        _outPending = false;
        OnAnimOutComplete();
    }

    public virtual void OnAnimInComplete() => animInCompletedEvent?.Invoke();

    public virtual void OnAnimOutComplete()
    {
        animOutCompletedEvent?.Invoke();
        Tweens.Kill(this);
        _target?.Hide();
    }
}
