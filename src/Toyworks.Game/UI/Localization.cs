using System.Globalization;
using Toyworks.Engine.Relays;
using Toyworks.Engine.UI;
using Toyworks.Game.Core;
using Toyworks.Game.Core.Config;

namespace Toyworks.Game.UI;

/// <summary>
/// The interface's language and its texts. The language is the save's setting (Chinese unless the player chose
/// English); the texts come from <c>content/config/strings.json</c>. Switching announces <see cref="OnLanguageChanged"/>,
/// which every <see cref="LocalizedText"/> and every panel with texts of its own hears, so the whole interface
/// re-renders in the same frame.
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    /// <summary>The language switched; everything showing a text renders it again.</summary>
    public readonly Relay OnLanguageChanged = new();

    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    StringTable Table => ConfigManager.Existing?.gameCfg.strings ?? StringTable.Empty;

    /// <summary>The saved language; Chinese until the save is loaded.</summary>
    public Language language => GameManager.Existing?.data?.setting.language ?? Language.Chinese;

    /// <summary>The text of <paramref name="key"/> in the current language; a key the table lacks shows as itself (and is logged once).</summary>
    public string Text(string key)
    {
        if (Table.TryGet(key, language, out var text)) return text;
        if (_reportedMissing.Add(key))
            world.log.Error($"No text for the key '{key}': add it to content/config/strings.json with its \"zh\" and \"en\" texts.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with <c>{0}</c>, <c>{1}</c>… filled in (invariant culture).</summary>
    public string Format(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Text(key), args);

    /// <summary>Chooses the interface language: saved at once, and every visible text re-renders.</summary>
    public void SetLanguage(Language next)
    {
        var gm = GameManager.Existing;
        if (gm?.data == null || !Enum.IsDefined(next)) return;
        if (gm.data.setting.language == next) return;
        gm.data.setting.language = next;
        Database.SaveData();
        OnLanguageChanged.Dispatch();
    }
}

/// <summary>
/// The short way to a text: <c>Loc.T("settings.title")</c>. Without the localization service (a test world that
/// builds only a few services) the Chinese text of the loaded table is given, else the key itself.
/// </summary>
public static class Loc
{
    public static string T(string key)
    {
        var l10n = Localization.Existing;
        if (l10n != null) return l10n.Text(key);
        var table = ConfigManager.Existing?.gameCfg.strings;
        return table != null && table.TryGet(key, Language.Chinese, out var text) ? text : key;
    }

    public static string F(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);

    /// <summary>Makes <paramref name="label"/> show the text of <paramref name="key"/> now and after every language switch.</summary>
    public static Text Bind(Text label, string key)
    {
        var bound = label.sceneObject.GetComponent<LocalizedText>() ?? label.sceneObject.AddComponent<LocalizedText>();
        bound.key = key;
        bound.Refresh();
        return label;
    }
}

/// <summary>
/// A label whose text is a key of the string table: it shows the key's text when it is enabled and whenever the
/// language switches.
/// </summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    Text? _label;
    readonly Action _refresh;

    public LocalizedText() => _refresh = Refresh;

    protected override void OnEnable()
    {
        Localization.Existing?.OnLanguageChanged.AddListener(_refresh);
        Refresh();
    }

    protected override void OnDisable() => Localization.Existing?.OnLanguageChanged.RemoveListener(_refresh);

    public void Refresh()
    {
        _label ??= sceneObject.GetComponent<Text>();
        if (_label == null || key.Length == 0) return;
        _label.text = Loc.T(key);
    }
}

/// <summary>Binding the game's widgets to keys of the string table.</summary>
public static class LocalizedWidgets
{
    /// <summary>The label shows the text of <paramref name="key"/>, now and after every language switch.</summary>
    public static Text Localized(this Text label, string key) => Loc.Bind(label, key);

    /// <summary>The button's label shows the text of <paramref name="key"/>, now and after every language switch.</summary>
    public static QVButton Localized(this QVButton button, string key)
    {
        var label = button.transform.Find("Label")?.sceneObject.GetComponent<Text>();
        if (label != null) Loc.Bind(label, key);
        return button;
    }
}
