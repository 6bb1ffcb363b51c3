namespace Toyworks.Game.Core.Config;

/// <summary>The languages the interface can be shown in; the saved setting stores the number.</summary>
public enum Language
{
    Chinese = 0,
    English = 1,
}

/// <summary>
/// Every text the interface shows, by key, in every language (<c>content/config/strings.json</c>). Read-only once
/// loaded; the reader has already refused an entry that lacks a language.
/// </summary>
public sealed class StringTable
{
    public static readonly StringTable Empty = new(new Dictionary<string, string[]>(StringComparer.Ordinal));

    readonly Dictionary<string, string[]> _texts;

    public StringTable(Dictionary<string, string[]> texts) => _texts = texts;

    public int Count => _texts.Count;

    public IEnumerable<string> Keys => _texts.Keys;

    public bool Contains(string key) => _texts.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>; false for a key the table lacks.</summary>
    public bool TryGet(string key, Language language, out string text)
    {
        if (_texts.TryGetValue(key, out var texts) && (uint)language < (uint)texts.Length)
        {
            text = texts[(int)language];
            return true;
        }
        text = key;
        return false;
    }

    /// <summary>The language codes of the file's entries, in the order of <see cref="Language"/>.</summary>
    public static readonly string[] Codes = { "zh", "en" };
}
