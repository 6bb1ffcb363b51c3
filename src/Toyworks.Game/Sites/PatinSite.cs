using Toyworks.Engine.Tweens;
using Toyworks.Game.Progression;
using Toyworks.Game.Regions;
using Toyworks.Game.UI;

namespace Toyworks.Game.Sites;

/// <summary>
/// The skates stand: stepping on its pad opens the skates offer. Once the offer closes, taken or not, the stand
/// shrinks away and comes back after the skates' configured time while the skates run, or after
/// <see cref="ReturnSeconds"/> otherwise.
/// </summary>
public sealed class PatinSite : Site
{
    public const float ReturnSeconds = 60f;
    public const float ScaleSeconds = 0.5f;

    /// <summary>The stand's visible content, its pad included.</summary>
    public SceneObject root = null!;

    /// <summary>The pad that opens the offer.</summary>
    public Region? region;

    readonly Action _showPopup;
    readonly Action _afterHide;
    readonly Action _show;
    bool _hidden;

    public PatinSite()
    {
        _showPopup = ShowPopup;
        _afterHide = AfterHide;
        _show = Show;
    }

    /// <summary>True from the moment the stand starts to hide until it is shown again.</summary>
    public bool isHidden => _hidden;

    protected override void Init()
    {
        region?.OnPlayerEnter.AddListener(_showPopup);
        Show();
    }

    protected override void OnDestroy()
    {
        region?.OnPlayerEnter.RemoveListener(_showPopup);
        base.OnDestroy();
    }

    public void Show()
    {
        _hidden = false;
        var t = root.transform;
        world.tweens.Kill(this);
        t.localScale = Vector3.Zero;
        root.SetActive(true);
        world.tweens.Scale(t, 1f, ScaleSeconds).SetEase(EasingType.OutBack).SetTarget(this);
    }

    /// <summary>The pad's handler: the offer for this stand, unless an offer is open already.</summary>
    public void ShowPopup()
    {
        if (PopupPatinBuff.Instance != null || _hidden) return;
        PopupPatinBuff.Show(this);
    }

    public void Hide()
    {
        if (_hidden) return;
        _hidden = true;
        world.tweens.Kill(this);
        world.tweens.Scale(root.transform, 0f, ScaleSeconds).SetEase(EasingType.InBack).SetTarget(this).OnComplete(_afterHide);
    }

    void AfterHide()
    {
        root.SetActive(false);
        var buffs = BuffManager.Existing;
        float wait = buffs != null && buffs.HasPatin ? Cfg.gameCfg.buffConfig.patinBuffTime : ReturnSeconds;
        world.tweens.DelayedCall(wait, _show).SetTarget(this);
    }
}
