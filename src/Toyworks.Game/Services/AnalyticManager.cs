using System.Globalization;
using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// The game's analytics entry points. Every event name is normalised and prefixed (<see cref="GetCorrectEventName"/>);
/// an event or user property set before analytics is ready (<see cref="GameServices.AnalyticsInited"/>) is dropped
/// without error, as are all of them in a run where analytics could not start. What is sent goes to the analytics
/// sink of <see cref="GameServices"/>.
/// </summary>
public sealed class AnalyticManager : Singleton<AnalyticManager>
{
    const string DefaultPrefix = "qvPrototype";

    public enum ParameterKind : byte
    {
        String,
        Long,
        Double,
    }

    /// <summary>One parameter of an event: a text, a whole number or a real number. Names and values are sent unchanged.</summary>
    public readonly record struct Parameter
    {
        public readonly string name;
        public readonly ParameterKind kind;

        /// <summary>The text; for a number, its invariant text.</summary>
        public readonly string value;
        public readonly long longValue;
        public readonly double doubleValue;

        public Parameter(string name, string value)
        {
            this.name = name;
            kind = ParameterKind.String;
            this.value = value ?? "";
        }

        public Parameter(string name, long value)
        {
            this.name = name;
            kind = ParameterKind.Long;
            longValue = value;
            this.value = value.ToString(CultureInfo.InvariantCulture);
        }

        public Parameter(string name, double value)
        {
            this.name = name;
            kind = ParameterKind.Double;
            doubleValue = value;
            this.value = value.ToString("R", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Drops every space, colon and bracket, turns dashes into underscores and puts the project prefix and "_" in
    /// front: "Site (2)-A" becomes "qvPrototype_Site2_A".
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

    public static void LogEvent(string eventName) => Send(eventName, ReadOnlySpan<Parameter>.Empty);

    public static void LogEvent(string eventName, string paramName, string paramValue)
    {
        var parameter = new Parameter(paramName, paramValue);
        Send(eventName, new ReadOnlySpan<Parameter>(in parameter));
    }

    public static void LogEvent(string eventName, params Parameter[] parameters) => Send(eventName, parameters);

    /// <summary>Sets the user property named <see cref="GetCorrectEventName"/>(<paramref name="eventName"/>), once analytics is ready.</summary>
    public static void SetUserProperty(string eventName, string property)
    {
        var sink = ReadySink();
        sink?.SetUserProperty(GetCorrectEventName(eventName), property);
    }

    /// <summary>
    /// An event sent straight to the analytics service: its name as given (no prefix) and whether or not analytics
    /// reports itself ready. For the ad-revenue events, which the studio reads under their own names.
    /// </summary>
    public static void LogEventDirect(string eventName, params Parameter[] parameters) =>
        GameServices.Existing?.analyticsSink?.LogEvent(eventName, parameters);

    /// <summary>An impression of a rewarded or interstitial advertisement, for the attribution service; other kinds send nothing.</summary>
    public static void LogAttributionAdImpression(AdsType type, string placement)
    {
        switch (type)
        {
            case AdsType.Rewarded: SendAttribution("event_video_reward_impression", "impression_video", placement); break;
            case AdsType.Interstitial: SendAttribution("event_interstitial_ad_impression", "event_interstitial_ad_impression", placement); break;
        }
    }

    /// <summary>A click on a rewarded or interstitial advertisement, for the attribution service; other kinds send nothing.</summary>
    public static void LogAttributionAdClick(AdsType type, string placement)
    {
        switch (type)
        {
            case AdsType.Rewarded: SendAttribution("event_video_reward_clicked", "clicked_video", placement); break;
            case AdsType.Interstitial: SendAttribution("event_interstitial_ad_clicked", "interstitial_ad_clicked", placement); break;
        }
    }

    // Attribution runs on its own from start-up, whether or not analytics is ready.
    static void SendAttribution(string eventName, string valueKey, string placement) =>
        GameServices.Existing?.attributionSink?.SendAttributionEvent(eventName, valueKey, placement ?? "");

    static void Send(string eventName, ReadOnlySpan<Parameter> parameters)
    {
        var services = GameServices.Existing;
        if (services is not { AnalyticsInited: true } || services.analyticsApp is not { } sink) return;
        sink.LogEvent(services.CorrectEventName(eventName), parameters);
    }

    static Platform.IAnalyticsSink? ReadySink()
    {
        var services = GameServices.Existing;
        return services is { AnalyticsInited: true } ? services.analyticsApp : null;
    }
}
