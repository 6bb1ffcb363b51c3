using System.Runtime.CompilerServices;

namespace Toyworks.Game.Core.Config;

/// <summary>
/// Where each loaded record was written: the file and the record's place in it. The content checks that run after
/// loading use it so that a fault they find names the file and record like a fault found while reading.
/// Records are matched by instance.
/// </summary>
public sealed class ConfigSources
{
    private readonly ConditionalWeakTable<object, Place> _places = new();

    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    private sealed record Place(string file, string path);

    internal void AddFile(string name, string shown) => _files[name] = shown;

    /// <summary>How the configuration file <paramref name="name"/> (<c>sites.json</c>) is shown in messages.</summary>
    public string Shown(string name) =>
        _files.TryGetValue(name, out var shown) ? shown : $"{ContentPaths.ContentFolder}/{ContentPaths.ConfigFolder}/{name}";

    internal void Add(object record, ConfigRecord source) => _places.AddOrUpdate(record, new Place(source.File, source.Path));

    /// <summary>The file and the place of <paramref name="record"/> in it, when it was loaded from a file.</summary>
    public bool TryFind(object record, out string file, out string path)
    {
        if (_places.TryGetValue(record, out var place))
        {
            file = place.file;
            path = place.path;
            return true;
        }
        file = path = "";
        return false;
    }
}
