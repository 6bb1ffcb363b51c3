using System.Globalization;

namespace Toyworks.Game.Core.Utilities;

/// <summary>How amounts are written on screen.</summary>
public static class Utils
{
    /// <summary>Grouped thousands, no decimals: every money amount on screen ("1,234,567").</summary>
    public static string ToFormatString(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    public static string ToFormatString(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A double is rounded to a whole number first (half to even, as all money products are).</summary>
    public static string ToFormatString(double value) =>
        Math.Round(value, MidpointRounding.ToEven).ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A quantity or multiplier: "x1,500".</summary>
    public static string ToQuantityString(int value) => "x" + value.ToString("n0", CultureInfo.InvariantCulture);

    public static string ToQuantityString(long value) => "x" + value.ToString("n0", CultureInfo.InvariantCulture);

    /// <summary>The number left-padded with zeros to <paramref name="digits"/> characters.</summary>
    public static string ToCountFormat(int value, int digits) => value.ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0');

    public static T GetLast<T>(IReadOnlyList<T> collection) => collection[collection.Count - 1];

    public static T GetRandom<T>(IReadOnlyList<T> collection, Random random) => collection[random.Next(collection.Count)];

    /// <summary>Deactivates and destroys every child of <paramref name="parent"/>.</summary>
    public static void DestroyChildren(Transform parent)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).sceneObject;
            child.SetActive(false);
            child.world.Destroy(child);
        }
    }
}

/// <summary>How durations are written on screen, from whole seconds.</summary>
public static class StringUtil
{
    /// <summary>"45s", "05m 07s", "2h 05m"; empty for zero or less. Days are not shown.</summary>
    public static string ToTimeFormat(long seconds)
    {
        if (seconds <= 0) return "";
        var t = TimeSpan.FromSeconds(seconds);
        if (seconds < 60) return string.Format(CultureInfo.InvariantCulture, "{0:D1}s", t.Seconds);
        if (seconds < 3600) return string.Format(CultureInfo.InvariantCulture, "{0:D2}m {1:D2}s", t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D1}h {1:D2}m", t.Hours, t.Minutes);
    }

    public static string ToTimeFormat(int seconds) => ToTimeFormat((long)seconds);

    /// <summary>"04:09" under an hour, "27:00:05" from an hour on (hours include whole days); empty when negative.</summary>
    public static string ToTimeFormatCompact(long seconds)
    {
        if (seconds < 0) return "";
        var t = TimeSpan.FromSeconds(seconds);
        if (seconds < 3600) return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}:{2:D2}", (long)t.TotalHours, t.Minutes, t.Seconds);
    }

    public static string ToTimeFormatCompact(int seconds) => ToTimeFormatCompact((long)seconds);

    // Every "mm:ss" text, made once: count-downs rewrite their labels every second, and a frame must not allocate.
    static readonly Lazy<string[]> s_compactUnderAnHour = new(() =>
    {
        var texts = new string[3600];
        for (int i = 0; i < texts.Length; i++) texts[i] = ToTimeFormatCompact((long)i);
        return texts;
    });

    /// <summary><see cref="ToTimeFormatCompact(long)"/> without allocating under an hour: for labels rewritten every second.</summary>
    public static string CompactTimeText(int seconds) =>
        seconds is >= 0 and < 3600 ? s_compactUnderAnHour.Value[seconds] : ToTimeFormatCompact((long)seconds);
}

public static class StringExtensions
{
    /// <summary>The text before the first "_"; empty when there is none.</summary>
    public static string GetPrefix(this string value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int i = value.IndexOf('_');
        return i < 0 ? "" : value[..i];
    }

    /// <summary>The text after the first "_"; empty when there is none.</summary>
    public static string GetContent(this string value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int i = value.IndexOf('_');
        return i < 0 ? "" : value[(i + 1)..];
    }

    /// <summary>The value of <typeparamref name="T"/> named <paramref name="value"/> (any case), or its "None".</summary>
    public static T ToEnum<T>(this string value) where T : struct, Enum
    {
        // Only names count: the parser would also take "1" as the value 1.
        bool looksNumeric = value.Length > 0 && (char.IsDigit(value[0]) || value[0] == '-' || value[0] == '+');
        if (!looksNumeric && Enum.TryParse<T>(value, true, out var parsed) && Enum.IsDefined(parsed)) return parsed;
        return Enum.TryParse<T>("None", out var none) ? none : default;
    }

    public static bool IsEnum<T>(this string value) where T : struct, Enum
    {
        var parsed = value.ToEnum<T>();
        return !(Enum.TryParse<T>("None", out var none) && parsed.Equals(none));
    }
}

public enum PanelType
{
    None,
    Screen,
    Popup,
    Notification,
    Loading,
}

/// <summary>Helpers over groups of scene objects.</summary>
public static class GameHelper
{
    public static void SetActive(IReadOnlyList<SceneObject> objects, bool on)
    {
        for (int i = 0; i < objects.Count; i++) objects[i].SetActive(on);
    }

    /// <summary>Sets every child to <paramref name="on"/>, except the one at <paramref name="exception"/>, which gets the opposite.</summary>
    public static void SetChildActive(Transform parent, bool on, int exception)
    {
        for (int i = 0; i < parent.childCount; i++)
            parent.GetChild(i).sceneObject.SetActive(i == exception ? !on : on);
    }

    /// <summary>Classifies a panel by the first of "Screen", "Popup", "Noti" (in that order) that its name contains.</summary>
    public static PanelType GetPanelType(string key)
    {
        if (key.Contains("Screen", StringComparison.Ordinal)) return PanelType.Screen;
        if (key.Contains("Popup", StringComparison.Ordinal)) return PanelType.Popup;
        if (key.Contains("Noti", StringComparison.Ordinal)) return PanelType.Notification;
        return PanelType.None;
    }
}
