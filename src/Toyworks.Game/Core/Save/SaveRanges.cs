namespace Toyworks.Game.Core.Save;

/// <summary>
/// Brings a loaded value into the range play can use, noting each change. A stored value outside it (an edited or
/// damaged save) would otherwise soft-lock play: a hand that holds nothing, a level with no record, negative money.
/// </summary>
internal static class SaveRanges
{
    public static int Clamp(int value, int min, int max, string name, List<string>? corrections)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        corrections?.Add($"{name}: {value} is outside {min}..{max}; it becomes {clamped}");
        return clamped;
    }

    public static int AtLeast(int value, int min, string name, List<string>? corrections) =>
        Clamp(value, min, int.MaxValue, name, corrections);

    /// <summary>A float outside <paramref name="min"/>..<paramref name="max"/> is clamped; one that is not a number takes <paramref name="fallback"/>.</summary>
    public static float Clamp(float value, float min, float max, float fallback, string name, List<string>? corrections)
    {
        if (value >= min && value <= max) return value;
        float fixedValue = float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
        corrections?.Add(FormattableString.Invariant($"{name}: {value} is outside {min}..{max}; it becomes {fixedValue}"));
        return fixedValue;
    }

    /// <summary>Clamps every entry of a map in place.</summary>
    public static void AtLeast<TKey>(OrderedDictionary<TKey, int> map, int min, string name, List<string>? corrections) where TKey : notnull
    {
        for (int i = 0; i < map.Count; i++)
        {
            var (key, value) = map.GetAt(i);
            if (value < min) map.SetAt(i, AtLeast(value, min, $"{name}.{key}", corrections));
        }
    }

    /// <summary>Removes the entries of a per-factory map whose key is not a factory (the start scene, none).</summary>
    public static void OnlyFactories<T>(OrderedDictionary<SceneIndex, T> map, string name, List<string>? corrections)
    {
        for (int i = map.Count - 1; i >= 0; i--)
        {
            var key = map.GetAt(i).Key;
            if (key > SceneIndex.Splash) continue;
            corrections?.Add($"{name}.{key}: {key} is not a factory; the entry is left out");
            map.RemoveAt(i);
        }
    }

    /// <summary>The highest level a curve configures; 1 when it configures none, so a level is never below 1.</summary>
    public static int MaxLevel<T>(Dictionary<int, T> curve)
    {
        int max = 1;
        foreach (int level in curve.Keys) max = Math.Max(max, level);
        return max;
    }
}
