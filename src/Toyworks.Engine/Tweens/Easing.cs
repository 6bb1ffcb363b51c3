namespace Toyworks.Engine.Tweens;

/// <summary>
/// The shapes a tween can take. The numbers are fixed: game data stores them. <see cref="Custom"/> means an
/// <see cref="AnimationCurve"/> shapes the tween instead.
/// </summary>
public enum EasingType
{
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    Flash = 32,
    InFlash = 33,
    OutFlash = 34,
    InOutFlash = 35,
    Custom = 36,
}

/// <summary>
/// Robert Penner's easing equations, as commonly written: back overshoot 1.70158 (×1.525 for in-out), elastic
/// period 0.3 (0.45 for in-out) with amplitude 1, bounce on the 7.5625 / 2.75 parabolas. Every easing gives exactly
/// 0 at 0 and exactly 1 at 1, so a finished tween lands on its end value.
/// <para>
/// The flash family has no agreed formula; here a flash is the value blinking to the end and back:
/// <c>Flash</c> swings 0 → 1 → 0 → 1 in three even half-waves; <c>InFlash</c> makes the same swings grow from
/// nothing to full (weak blinks first); <c>OutFlash</c> makes the dips back towards the start shrink away (full
/// blinks first, then it settles on 1); <c>InOutFlash</c> is InFlash over the first half and OutFlash over the second.
/// </para>
/// </summary>
public static class Easing
{
    const double BackOvershoot = 1.70158;
    const double BackOvershootInOut = BackOvershoot * 1.525;
    const double ElasticStep = 2 * Math.PI / 3;     // period 0.3 in the 10·t form
    const double ElasticStepInOut = 2 * Math.PI / 4.5; // period 0.45
    const int FlashHalfWaves = 3;                   // odd, so that the swing ends on the end value

    public static bool IsStandard(EasingType type) => type >= EasingType.Linear && type <= EasingType.InOutFlash;

    /// <summary>The eased progress at <paramref name="t"/> (clamped to 0..1). <see cref="EasingType.Custom"/> without a curve is linear.</summary>
    public static float Evaluate(EasingType type, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return (float)Shape(type, t);
    }

    static double Shape(EasingType type, double t)
    {
        switch (type)
        {
            case EasingType.Linear:
            case EasingType.Custom:
                return t;
            case EasingType.InSine: return 1 - Math.Cos(t * Math.PI / 2);
            case EasingType.OutSine: return Math.Sin(t * Math.PI / 2);
            case EasingType.InOutSine: return -(Math.Cos(Math.PI * t) - 1) / 2;
            case EasingType.InQuad: return t * t;
            case EasingType.OutQuad: return 1 - (1 - t) * (1 - t);
            case EasingType.InOutQuad: return t < 0.5 ? 2 * t * t : 1 - Pow(-2 * t + 2, 2) / 2;
            case EasingType.InCubic: return t * t * t;
            case EasingType.OutCubic: return 1 - Pow(1 - t, 3);
            case EasingType.InOutCubic: return t < 0.5 ? 4 * t * t * t : 1 - Pow(-2 * t + 2, 3) / 2;
            case EasingType.InQuart: return Pow(t, 4);
            case EasingType.OutQuart: return 1 - Pow(1 - t, 4);
            case EasingType.InOutQuart: return t < 0.5 ? 8 * Pow(t, 4) : 1 - Pow(-2 * t + 2, 4) / 2;
            case EasingType.InQuint: return Pow(t, 5);
            case EasingType.OutQuint: return 1 - Pow(1 - t, 5);
            case EasingType.InOutQuint: return t < 0.5 ? 16 * Pow(t, 5) : 1 - Pow(-2 * t + 2, 5) / 2;
            case EasingType.InExpo: return Math.Pow(2, 10 * t - 10);
            case EasingType.OutExpo: return 1 - Math.Pow(2, -10 * t);
            case EasingType.InOutExpo:
                return t < 0.5 ? Math.Pow(2, 20 * t - 10) / 2 : (2 - Math.Pow(2, -20 * t + 10)) / 2;
            case EasingType.InCirc: return 1 - Math.Sqrt(1 - t * t);
            case EasingType.OutCirc: return Math.Sqrt(1 - (t - 1) * (t - 1));
            case EasingType.InOutCirc:
                return t < 0.5
                    ? (1 - Math.Sqrt(1 - 4 * t * t)) / 2
                    : (Math.Sqrt(1 - Pow(-2 * t + 2, 2)) + 1) / 2;
            case EasingType.InElastic: return -Math.Pow(2, 10 * t - 10) * Math.Sin((t * 10 - 10.75) * ElasticStep);
            case EasingType.OutElastic: return Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * ElasticStep) + 1;
            case EasingType.InOutElastic:
                return t < 0.5
                    ? -(Math.Pow(2, 20 * t - 10) * Math.Sin((20 * t - 11.125) * ElasticStepInOut)) / 2
                    : Math.Pow(2, -20 * t + 10) * Math.Sin((20 * t - 11.125) * ElasticStepInOut) / 2 + 1;
            case EasingType.InBack: return (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;
            case EasingType.OutBack: return 1 + (BackOvershoot + 1) * Pow(t - 1, 3) + BackOvershoot * Pow(t - 1, 2);
            case EasingType.InOutBack:
                return t < 0.5
                    ? Pow(2 * t, 2) * ((BackOvershootInOut + 1) * 2 * t - BackOvershootInOut) / 2
                    : (Pow(2 * t - 2, 2) * ((BackOvershootInOut + 1) * (t * 2 - 2) + BackOvershootInOut) + 2) / 2;
            case EasingType.InBounce: return 1 - OutBounce(1 - t);
            case EasingType.OutBounce: return OutBounce(t);
            case EasingType.InOutBounce: return t < 0.5 ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            case EasingType.Flash: return Blink(t);
            case EasingType.InFlash: return InFlash(t);
            case EasingType.OutFlash: return OutFlash(t);
            case EasingType.InOutFlash: return t < 0.5 ? InFlash(2 * t) / 2 : 0.5 + OutFlash(2 * t - 1) / 2;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Not an easing type.");
        }
    }

    static double Pow(double x, int n)
    {
        double r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    static double OutBounce(double t)
    {
        const double n = 7.5625;
        const double d = 2.75;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5 / d; return n * t * t + 0.75; }
        if (t < 2.5 / d) { t -= 2.25 / d; return n * t * t + 0.9375; }
        t -= 2.625 / d;
        return n * t * t + 0.984375;
    }

    // 0 → 1 → 0 → 1 in equal half-waves of a cosine.
    static double Blink(double t) => (1 - Math.Cos(FlashHalfWaves * Math.PI * t)) / 2;

    static double InFlash(double t) => t * Blink(t);

    static double OutFlash(double t) => 1 - (1 - t) * (1 - Blink(t));
}
