using Toyworks.Engine.Tweens;

namespace Toyworks.Engine.Cameras;

/// <summary>How the brain goes from one virtual camera to the next: over <see cref="durationSeconds"/> with the shape of
/// <see cref="easing"/>. A duration of 0 (or less) is a cut.</summary>
public readonly struct CameraBlend
{
    public readonly float durationSeconds;
    public readonly EasingType easing;

    public CameraBlend(float durationSeconds, EasingType easing = EasingType.InOutSine)
    {
        this.durationSeconds = durationSeconds;
        this.easing = easing;
    }

    public static CameraBlend Cut => new(0f, EasingType.Linear);

    public bool isCut => !(durationSeconds > 0f);
}
