using Toyworks.Engine.Relays;
using Toyworks.Engine.Tweens;
using Toyworks.Engine.UI;

namespace Toyworks.Game.Regions;

/// <summary>
/// A region that confirms once the player has stood in it for <see cref="confirmTime"/>: a ring fills while the
/// player is inside and empties when the player leaves; only a full ring confirms.
/// </summary>
public class ConfirmRegion : Region
{
    const float EmptySeconds = 0.2f;

    /// <summary>The radial ring, filled from 0 to 1.</summary>
    public Image? fill;

    public float confirmTime = 1f;

    public readonly Relay onConfirmed = new();

    Func<float> _getFill = null!;
    Action<float> _setFill = null!;
    Action _confirm = null!;

    protected override void Awake()
    {
        base.Awake();
        // Made once: an entry then costs a tween and no delegates.
        _getFill = GetFill;
        _setFill = SetFill;
        _confirm = onConfirmed.Dispatch;
        if (fill != null) fill.fillAmount = 0f;
    }

    protected override void ScaleUp()
    {
        base.ScaleUp();
        if (fill == null) return;
        world.tweens.To(_getFill, _setFill, 1f, confirmTime).SetEase(EasingType.Linear).SetTarget(this).OnComplete(_confirm);
    }

    protected override void ScaleDown()
    {
        // The base stops the unfinished fill, so leaving early never reaches the confirmation.
        base.ScaleDown();
        if (fill == null) return;
        world.tweens.To(_getFill, _setFill, 0f, EmptySeconds).SetEase(EasingType.Linear).SetTarget(this);
    }

    /// <summary>
    /// Back to the look it has with nobody on it, at once: the ring empty and the pad its placed size. For an owner
    /// that hides the region while the player may still be standing in it, so it shows no half-filled ring later.
    /// </summary>
    public void ResetRing()
    {
        world.tweens.Kill(this);
        transform.localScale = _initScale;
        if (fill != null) fill.fillAmount = 0f;
    }

    float GetFill() => fill!.fillAmount;

    void SetFill(float value) => fill!.fillAmount = value;
}
