using Toyworks.Engine.Core;

namespace Toyworks.Game.Core.Config;

/// <summary>
/// Where the parameterless random draws of the configuration values come from: the running world's seeded random, so
/// that a run (and a test) is reproducible and two worlds never share one generator.
/// </summary>
public static class ConfigRandom
{
    public static Random Source =>
        World.Current?.random ?? throw new InvalidOperationException("A random draw without a generator needs a running world; none runs on this thread, so pass one.");

    // NextDouble never returns 1, but a range is documented as including both ends; drawing from 2^53 + 1
    // equally spaced steps makes max reachable without biasing the rest of the range.
    internal static double NextInclusiveUnit(Random rng)
    {
        const long steps = 1L << 53;
        return rng.NextInt64(0, steps + 1) / (double)steps;
    }
}

[Serializable]
public class MinMaxFloat
{
    public float min;
    public float max;

    public MinMaxFloat() { }

    public MinMaxFloat(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float GetRandom() => GetRandom(ConfigRandom.Source);

    /// <summary>Uniform between <see cref="min"/> and <see cref="max"/>, both included.</summary>
    public float GetRandom(Random rng)
    {
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        if (lo == hi) return lo;
        float value = lo + (float)(ConfigRandom.NextInclusiveUnit(rng) * (hi - lo));
        // Single-precision rounding of lo + t * (hi - lo) can step just outside the range.
        return Math.Clamp(value, lo, hi);
    }

    public override string ToString() => $"({min}, {max})";
}

[Serializable]
public class MinMaxInt
{
    public int min;
    public int max;

    public MinMaxInt() { }

    public MinMaxInt(int min, int max)
    {
        this.min = min;
        this.max = max;
    }

    public int GetRandom() => GetRandom(ConfigRandom.Source);

    /// <summary>Uniform from <see cref="min"/> to <see cref="max"/>, both included.</summary>
    public int GetRandom(Random rng)
    {
        int lo = Math.Min(min, max), hi = Math.Max(min, max);
        // 64-bit bounds so that max = int.MaxValue is still included.
        return (int)rng.NextInt64(lo, (long)hi + 1);
    }

    public override string ToString() => $"({min}, {max})";
}

[Serializable]
public class RandomValue
{
    public float min;
    public float max;

    public RandomValue() { }

    public RandomValue(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float GetValue() => GetValue(ConfigRandom.Source);

    public float GetValue(Random rng) => new MinMaxFloat(min, max).GetRandom(rng);
}

/// <summary>
/// The identity of a site, an unlock-graph node or a staff line. In memory it is compared by instance, like the
/// shared asset it stands for: everything that means the same thing must hold the same instance, which is why
/// the loader hands out one instance per id text and <see cref="GameConfig.GetUniqueID"/> finds it again.
/// The save document keys by <see cref="id"/>.
/// </summary>
[Serializable]
public class UniqueID
{
    public string id = "";
    public string idConfigPath = "Assets/Configs/ID";

    public UniqueID() { }

    public UniqueID(string id)
    {
        this.id = id;
    }

    public override string ToString() => id;
}
