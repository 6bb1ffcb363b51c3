using Toyworks.Engine.Relays;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Regions;
using Toyworks.Game.UI;

namespace Toyworks.Game.Items;

/// <summary>
/// A briefcase full of money lying on the factory floor for a while. Walking onto it opens the offer
/// (<see cref="PopupMoneyCase"/>); it disappears when its time is up or when the offer closes, and raises
/// <see cref="OnHide"/> once it has finished shrinking, which is when the next offer is scheduled. One case per
/// factory, reused for every offer.
/// </summary>
public sealed class MoneyCase : QVBehaviour
{
    /// <summary>The id of the pending time-out, a delayed call of the case's world.</summary>
    public const string HideMoneyCaseId = "HideMoneyCase";

    public const float ShowSeconds = 0.5f;
    public const float HideSeconds = 0.5f;

    /// <summary>Money offered.</summary>
    public int value;

    /// <summary>Raised when the case has finished hiding.</summary>
    public readonly Relay OnHide = new();

    /// <summary>The pad the player walks onto; it opens the offer.</summary>
    public Region? region;

    /// <summary>A burst of gold sparks as the case appears.</summary>
    public Toyworks.Engine.Particles.ParticleBurst? sparkle;

    bool _hiding;
    readonly Action _showPopup;
    readonly Action _onHidden;

    public MoneyCase()
    {
        _showPopup = ShowPopup;
        _onHidden = OnHidden;
    }

    /// <summary>True from <see cref="Show"/> until the case has started to hide.</summary>
    public bool isOffered => sceneObject.activeSelf && !_hiding;

    protected override void Awake() => region?.OnPlayerEnter.AddListener(_showPopup);

    protected override void OnDestroy()
    {
        world.tweens.Kill(this);
        if (region != null && !region.isDestroyed) region.OnPlayerEnter.RemoveListener(_showPopup);
    }

    public void Init(int initValue, Transform initTrans)
    {
        ArgumentNullException.ThrowIfNull(initTrans);
        value = initValue;
        transform.position = initTrans.position;
        transform.rotation = initTrans.rotation;
        Show();
    }

    public void Show()
    {
        world.tweens.Kill(this);
        _hiding = false;
        transform.localScale = Vector3.Zero;
        sceneObject.SetActive(true);
        world.tweens.Scale(transform, 1f, ShowSeconds).SetEase(EasingType.OutBack).SetTarget(this);
        sparkle?.Play();
    }

    /// <summary>Shrinks the case away; a second call while it shrinks changes nothing.</summary>
    public void Hide()
    {
        if (_hiding || !sceneObject.activeSelf) return;
        _hiding = true;
        world.tweens.Kill(HideMoneyCaseId);
        world.tweens.Kill(this);
        world.tweens.Scale(transform, 0f, HideSeconds).SetEase(EasingType.InBack).SetTarget(this).OnComplete(_onHidden);
    }

    /// <summary>The player has reached the case: the offer opens, unless it is open already; the time-out stops.</summary>
    public void ShowPopup()
    {
        if (PopupMoneyCase.Instance != null || !isOffered) return;
        world.tweens.Kill(HideMoneyCaseId);
        PopupMoneyCase.Show(this);
    }

    void OnHidden()
    {
        _hiding = false;
        OnHide.Dispatch();
        sceneObject.SetActive(false);
    }
}
