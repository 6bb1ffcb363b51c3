using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Utilities;

namespace Toyworks.Game.Items;

/// <summary>
/// The carton's two animation states, played with tweens on its parts: "Appear" pops the carton in with its lid
/// flaps open; the trigger "Pack" folds the flaps shut, gives the carton a little squash and then fires the
/// end-of-pack event (<see cref="ItemBox.PackComplete"/>). It runs on real time, like the packing cycle that waits for it.
/// </summary>
public sealed class BoxAnimator : QVBehaviour
{
    public const float AppearSeconds = 0.3f;
    public const float CloseSeconds = 0.35f;
    public const float SquashSeconds = 0.1f;

    /// <summary>How far an open flap is turned out from closed, in degrees.</summary>
    public const float OpenDegrees = 110f;

    /// <summary>The part that pops and squashes (the carton model).</summary>
    public Transform? body;

    /// <summary>Lid flaps, hinged on the carton's left and right top edges; closed at their rest rotation.</summary>
    public Transform? leftFlap;
    public Transform? rightFlap;

    /// <summary>Receives the end-of-pack event.</summary>
    public ItemBox? eventReceiver;

    Quaternion _leftClosed = Quaternion.Identity;
    Quaternion _rightClosed = Quaternion.Identity;
    bool _restRead;
    bool _packing;

    readonly Action _onClosed;
    readonly Action _onSquashed;
    readonly Action _onPacked;

    public BoxAnimator()
    {
        _onClosed = OnFlapsClosed;
        _onSquashed = OnSquashed;
        _onPacked = OnPacked;
    }

    /// <summary>True from the "Pack" trigger until the end-of-pack event.</summary>
    public bool isPacking => _packing;

    protected override void Awake() => ReadRest();

    void ReadRest()
    {
        if (_restRead) return;
        _restRead = true;
        if (leftFlap != null) _leftClosed = leftFlap.localRotation;
        if (rightFlap != null) _rightClosed = rightFlap.localRotation;
    }

    // Turning about the flap's own z axis lifts its free edge up and outwards, for both flaps: the right one is
    // the left one turned half round.
    static Quaternion Opened(Quaternion closed) => closed * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, OpenDegrees * MathF.PI / 180f);

    /// <summary>Plays a state by its hash; only "Appear" exists.</summary>
    public void Play(int stateHash)
    {
        if (stateHash != ItemBox.AppearState) return;
        Rest();
        if (leftFlap != null) leftFlap.localRotation = Opened(_leftClosed);
        if (rightFlap != null) rightFlap.localRotation = Opened(_rightClosed);
        if (body == null) return;
        body.localScale = Vector3.Zero;
        world.tweens.Scale(body, 1f, AppearSeconds).SetEase(EasingType.OutBack).SetUpdate(true);
    }

    /// <summary>Fires a trigger by its hash; only "Pack" exists.</summary>
    public void SetTrigger(int triggerHash)
    {
        if (triggerHash != AnimatorParam.Pack || _packing) return;
        _packing = true;
        bool any = false;
        if (leftFlap != null)
        {
            world.tweens.RotateLocal(leftFlap, _leftClosed, CloseSeconds).SetEase(EasingType.InOutQuad).SetUpdate(true);
            any = true;
        }
        if (rightFlap != null)
        {
            world.tweens.RotateLocal(rightFlap, _rightClosed, CloseSeconds).SetEase(EasingType.InOutQuad).SetUpdate(true);
            any = true;
        }
        // The chain is carried by a delayed call bound to this component, so it still ends if a flap is missing.
        world.tweens.DelayedCall(any ? CloseSeconds : 0f, _onClosed, unscaled: true).SetTarget(this);
    }

    void OnFlapsClosed()
    {
        if (body == null)
        {
            OnPacked();
            return;
        }
        world.tweens.Scale(body, new Vector3(1.08f, 0.85f, 1.08f), SquashSeconds).SetUpdate(true).OnComplete(_onSquashed);
    }

    void OnSquashed() => world.tweens.Scale(body!, 1f, SquashSeconds).SetUpdate(true).OnComplete(_onPacked);

    void OnPacked()
    {
        _packing = false;
        eventReceiver?.PackComplete();
    }

    /// <summary>Stops any animation and leaves the carton closed at full size.</summary>
    public void Rest()
    {
        ReadRest();
        world.tweens.Kill(this);
        _packing = false;
        if (body != null)
        {
            world.tweens.Kill(body);
            body.localScale = Vector3.One;
        }
        if (leftFlap != null)
        {
            world.tweens.Kill(leftFlap);
            leftFlap.localRotation = _leftClosed;
        }
        if (rightFlap != null)
        {
            world.tweens.Kill(rightFlap);
            rightFlap.localRotation = _rightClosed;
        }
    }
}
