namespace Toyworks.Game.Platform;

public enum RemoteValueKind : byte
{
    Bool,
    Int,
    Float,
}

/// <summary>One remote setting: a switch, a whole number or a real number.</summary>
public readonly record struct RemoteValue(RemoteValueKind kind, bool boolValue, int intValue, float floatValue)
{
    public static RemoteValue Of(bool value) => new(RemoteValueKind.Bool, value, 0, 0f);
    public static RemoteValue Of(int value) => new(RemoteValueKind.Int, false, value, 0f);
    public static RemoteValue Of(float value) => new(RemoteValueKind.Float, false, 0, value);
}

/// <summary>What a fetch brought: the values it could read, and one line for each key it could not.</summary>
public sealed class RemoteFetchResult
{
    public readonly Dictionary<string, RemoteValue> values = new(StringComparer.Ordinal);

    /// <summary>Keys left at their defaults (a wrong type) or ignored (unknown), one line each, naming the source and the key.</summary>
    public readonly List<string> problems = new();

    /// <summary>A remark for the log when the source holds nothing (there is no file), else null.</summary>
    public string? note;

    public DateTimeOffset fetchTime;
}

/// <summary>The source is there but cannot be read at all (not JSON, not a file); the fetch fails and the values in use stay.</summary>
public sealed class RemoteConfigException : Exception
{
    public RemoteConfigException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The remote-configuration service. The defaults (which also give each key its kind) are registered on the main
/// thread before the first fetch; <see cref="Fetch"/> is slow and runs off the main thread, touching no game state.
/// </summary>
public interface IRemoteConfigSource
{
    void SetDefaults(IReadOnlyDictionary<string, RemoteValue> defaults);

    /// <summary>Reads the current remote values; throws <see cref="RemoteConfigException"/> when the source is unreadable.</summary>
    RemoteFetchResult Fetch();
}
