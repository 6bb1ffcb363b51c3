namespace Toyworks.Game.Core.Config;

/// <summary>A record of a level curve: what a level gives differs from curve to curve, its number and its price do not.</summary>
public interface ILevelRecord
{
    int Level { get; }
    int Price { get; }
}

/// <summary>
/// Building and reading the lookup tables of the configuration. Maps are built once from the designers' lists and
/// never have an entry removed, so a <see cref="Dictionary{TKey,TValue}"/> enumerates them in list order; the
/// productivity boost relies on that when it asks for the last record of a curve.
/// </summary>
public static class ConfigMaps
{
    /// <summary>
    /// Adds every element of <paramref name="list"/> under its key, in list order. Two elements with one key are a
    /// configuration error: which one was meant cannot be guessed.
    /// </summary>
    public static Dictionary<TKey, TValue> Build<TKey, TValue>(List<TValue> list, Func<TValue, TKey?> keyOf, string listName)
        where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            TValue element = list[i];
            if (element is null)
                throw new ConfigException("", $"{listName}[{i}]", "missing record");
            TKey? key = keyOf(element);
            if (key is null)
                throw new ConfigException("", $"{listName}[{i}]", "missing key");
            if (!map.TryAdd(key, element))
                throw new ConfigException("", $"{listName}[{i}] ({key})", $"duplicate key {key}");
        }
        return map;
    }

    /// <summary>A level curve keyed by level; levels must be unique.</summary>
    public static Dictionary<int, T> BuildLevels<T>(List<T> list, string listName) where T : ILevelRecord
    {
        var map = new Dictionary<int, T>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            T record = list[i];
            if (record is null)
                throw new ConfigException("", $"{listName}[{i}]", "missing record");
            if (!map.TryAdd(record.Level, record))
                throw new ConfigException("", $"{listName}[{i}] (level {record.Level})", $"duplicate level {record.Level}");
        }
        return map;
    }

    /// <summary>
    /// The record that was added last, which for a curve is the last element of its list and not necessarily the
    /// highest level number. Default when the map is empty.
    /// </summary>
    public static TValue? LastOf<TKey, TValue>(Dictionary<TKey, TValue> map) where TKey : notnull
    {
        TValue? last = default;
        foreach (var pair in map) last = pair.Value;
        return last;
    }

    /// <summary>
    /// The record that buying one more level would give. Only <paramref name="level"/> + 1 counts, even when the
    /// curve skips numbers: no such record means the stat is maxed.
    /// </summary>
    public static bool TryGetNext<T>(Dictionary<int, T> map, int level, out T next)
    {
        if (level < int.MaxValue && map.TryGetValue(level + 1, out var found))
        {
            next = found;
            return true;
        }
        next = default!;
        return false;
    }

    /// <summary>The next level's record, or null when maxed.</summary>
    public static T? GetNext<T>(Dictionary<int, T> map, int level) where T : class =>
        TryGetNext(map, level, out var next) ? next : null;

    /// <summary>The record of the current level, or null when the curve lacks it.</summary>
    public static T? GetLevel<T>(Dictionary<int, T> map, int level) where T : class =>
        map.TryGetValue(level, out var record) ? record : null;
}
