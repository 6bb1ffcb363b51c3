namespace Toyworks.Game.Core.Config;

/// <summary>
/// A configuration that cannot be used. Start-up stops with it, so its one-line message has to be enough to find
/// the fault: the file, the record inside it and the field, as in
/// <c>content/config/player.json: speedConfigs[2] (level 3): duplicate level 3</c>.
/// </summary>
public sealed class ConfigException : Exception
{
    /// <summary>The file as shown in the message, or empty when the configuration was built in code.</summary>
    public string File { get; }

    /// <summary>The record and field inside the file, e.g. <c>map1/accessibleConfigs[4] (map1_big_stall_1): conditions[0]</c>.</summary>
    public string Location { get; }

    public string Problem { get; }

    public ConfigException(string file, string location, string problem, Exception? inner = null)
        : base(Compose(file, location, problem), inner)
    {
        File = file;
        Location = location;
        Problem = problem;
    }

    public ConfigException(string problem) : this("", "", problem) { }

    private static string Compose(string file, string location, string problem)
    {
        var parts = new List<string>(3);
        if (file.Length > 0) parts.Add(file);
        if (location.Length > 0) parts.Add(location);
        parts.Add(problem);
        return string.Join(": ", parts);
    }
}
