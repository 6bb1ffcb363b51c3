namespace Toyworks.Engine.Tweens;

/// <summary>Shortcuts from a transform to its world's tween manager; the transform is each tween's target.</summary>
public static class TransformTweens
{
    static TweenManager Tweens(Transform t) => t.sceneObject.world.tweens;

    public static Tween TweenMove(this Transform t, Vector3 end, float duration) => Tweens(t).Move(t, end, duration);
    public static Tween TweenMoveLocal(this Transform t, Vector3 end, float duration) => Tweens(t).MoveLocal(t, end, duration);
    public static Tween TweenRotate(this Transform t, Vector3 endEulerDegrees, float duration) => Tweens(t).Rotate(t, endEulerDegrees, duration);
    public static Tween TweenRotateLocal(this Transform t, Vector3 endEulerDegrees, float duration) => Tweens(t).RotateLocal(t, endEulerDegrees, duration);
    public static Tween TweenScale(this Transform t, Vector3 end, float duration) => Tweens(t).Scale(t, end, duration);
    public static Tween TweenScale(this Transform t, float end, float duration) => Tweens(t).Scale(t, end, duration);

    /// <summary>Kills the tweens whose target is this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens(t).Kill(t, complete);
}
