namespace Toyworks.Game.Core.Config;

/// <summary>
/// Content that cannot be used. Start-up stops with it, so its one-line message has to be enough to find the fault:
/// the file, the record inside it and the field, as in
/// <c>content/config/player.json: speedConfigs[2] (level 3): duplicate level 3</c>.
/// Where several faults were found at once, one exception gathers them (<see cref="Findings"/>), and its message
/// has one such line per fault.
/// </summary>
public sealed class ConfigException : Exception
{
    /// <summary>The file as shown in the message, or empty when the configuration was built in code.</summary>
    public string File { get; }

    /// <summary>The record and field inside the file, e.g. <c>map1/accessibleConfigs[4] (map1_big_stall_1): conditions[0]</c>.</summary>
    public string Location { get; }

    public string Problem { get; }

    /// <summary>Every fault this stands for, in the order found: this one alone, or those it gathers.</summary>
    public IReadOnlyList<ConfigException> Findings { get; }

    public ConfigException(string file, string location, string problem, Exception? inner = null)
        : base(Compose(file, location, problem), inner)
    {
        File = file;
        Location = location;
        Problem = problem;
        Findings = new[] { this };
    }

    public ConfigException(string problem) : this("", "", problem) { }

    private ConfigException(IReadOnlyList<ConfigException> findings)
        : base(string.Join("\n", findings.Select(f => f.Message)))
    {
        File = findings[0].File;
        Location = findings[0].Location;
        Problem = findings[0].Problem;
        Findings = findings;
    }

    /// <summary>One exception for <paramref name="findings"/>: the fault itself when there is one.</summary>
    public static ConfigException Of(IReadOnlyList<ConfigException> findings)
    {
        if (findings.Count == 0) throw new ArgumentException("There is no fault to report.", nameof(findings));
        var flat = new List<ConfigException>(findings.Count);
        foreach (var finding in findings) flat.AddRange(finding.Findings);
        return flat.Count == 1 ? flat[0] : new ConfigException(flat);
    }

    /// <summary>
    /// Runs <paramref name="read"/> and adds whatever content faults it throws to <paramref name="findings"/>, so
    /// that one broken record does not hide the next; false when it failed.
    /// </summary>
    public static bool Collect(List<ConfigException> findings, Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (ConfigException e)
        {
            findings.AddRange(e.Findings);
            return false;
        }
    }

    private static string Compose(string file, string location, string problem)
    {
        var parts = new List<string>(3);
        if (file.Length > 0) parts.Add(file);
        if (location.Length > 0) parts.Add(location);
        parts.Add(problem);
        return OneLine(string.Join(": ", parts));
    }

    // A field name or a text from the file may hold a line break; a finding stays on its one line regardless.
    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var line = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
            line.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return line.ToString();
    }
}
