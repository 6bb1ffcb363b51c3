using System.Numerics;

namespace Toyworks.Engine;

/// <summary>
/// Sines and cosines read from one shared table with linear interpolation, for per-frame animation of many
/// characters (a posed figure turns seven parts by three angles each, every frame). The table is built once and
/// never changes; its error, under 4e-7, is far below anything a pose shows.
/// </summary>
public static class SineTable
{
    const int Size = 4096; // entries per turn, a power of two
    const double PerRadian = Size / Math.Tau;

    // One entry past the turn, so interpolation never wraps inside a lookup.
    static readonly float[] s_sin = Build();

    static float[] Build()
    {
        var table = new float[Size + 1];
        for (int i = 0; i <= Size; i++) table[i] = (float)Math.Sin(i * (Math.Tau / Size));
        return table;
    }

    /// <summary>The sine of <paramref name="radians"/>, any finite angle.</summary>
    public static float Sin(float radians)
    {
        // In double: a wave's clock runs to angles of 1e5 radians, where a float product would lose the fraction.
        double x = radians * PerRadian;
        if (!(Math.Abs(x) < 1e12)) return MathF.Sin(radians); // huge or not finite: leave it to the library
        return At(x);
    }

    /// <summary>The cosine of <paramref name="radians"/>: the sine a quarter turn on, counted in table entries.</summary>
    public static float Cos(float radians)
    {
        double x = radians * PerRadian;
        if (!(Math.Abs(x) < 1e12)) return MathF.Cos(radians);
        return At(x + Size / 4);
    }

    static float At(double x)
    {
        double floor = Math.Floor(x);
        int i = (int)((long)floor & (Size - 1));
        float f = (float)(x - floor);
        float a = s_sin[i];
        return a + (s_sin[i + 1] - a) * f;
    }


    /// <summary>
    /// The same rotation as <see cref="Quaternion.CreateFromYawPitchRoll"/> (roll about Z, then pitch about X, then
    /// yaw about Y), from the table, in degrees.
    /// </summary>
    public static Quaternion YawPitchRollDegrees(float yawDegrees, float pitchDegrees, float rollDegrees)
    {
        const float HalfDeg = MathF.PI / 360f;
        float sy = Sin(yawDegrees * HalfDeg), cy = Cos(yawDegrees * HalfDeg);
        float sp = Sin(pitchDegrees * HalfDeg), cp = Cos(pitchDegrees * HalfDeg);
        float sr = Sin(rollDegrees * HalfDeg), cr = Cos(rollDegrees * HalfDeg);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }
}
