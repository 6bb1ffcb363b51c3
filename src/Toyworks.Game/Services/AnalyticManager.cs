using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// The game's analytics entry points. Until the analytics sink arrives, an event is kept in memory on the running
/// world's instance, under its final (prefixed, normalised) name, so that what the game reports can already be
/// checked; nothing leaves the process.
/// </summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
    const string DefaultPrefix = "qvPrototype";

    /// <summary>One string parameter of an event; names and values are sent unchanged.</summary>
    public readonly record struct Parameter(string name, string value);

    /// <summary>An event as it would have been sent.</summary>
    public readonly record struct LoggedEvent(string name, Parameter[] parameters);

    /// <summary>Every event logged in this world, oldest first.</summary>
    public readonly List<LoggedEvent> loggedEvents = new();

    /// <summary>
    /// Drops spaces, colons and brackets, turns dashes into underscores and puts the project prefix in front:
    /// "Site (2)-A" becomes "qvPrototype_Site2_A".
    /// </summary>
    public static string GetCorrectEventName(string name)
    {
        string prefix = GameManager.Existing?.gameSetting.analyticsEventPrefix ?? DefaultPrefix;
        var cleaned = new System.Text.StringBuilder(prefix.Length + 1 + name.Length);
        cleaned.Append(prefix).Append('_');
        foreach (char c in name)
        {
            if (c is ' ' or ':' or '(' or ')') continue;
            cleaned.Append(c == '-' ? '_' : c);
        }
        return cleaned.ToString();
    }

    public static void LogEvent(string eventName) => Record(eventName, Array.Empty<Parameter>());

    public static void LogEvent(string eventName, string paramName, string paramValue) =>
        Record(eventName, new[] { new Parameter(paramName, paramValue) });

    public static void LogEvent(string eventName, params Parameter[] parameters) => Record(eventName, parameters);

    static void Record(string eventName, Parameter[] parameters) =>
        Instance?.loggedEvents.Add(new LoggedEvent(GetCorrectEventName(eventName), parameters));
}
