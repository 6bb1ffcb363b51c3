using Toyworks.Engine.Audio;

namespace Toyworks.Game.Services;

/// <summary>Writes the game's synthesized sounds out as WAV files, to listen to or measure them outside the game.</summary>
public static class SoundExport
{
    /// <summary>The file name of an effect ("sfx-Pickup.wav") or of a music track ("music-Background.wav").</summary>
    public static string FileNameOf(TypeSound kind) => "sfx-" + kind + ".wav";

    public static string FileNameOfTrack(string name) => "music-" + name + ".wav";

    /// <summary>
    /// Writes every effect and every music track into <paramref name="folder"/> (made if missing; files of the same
    /// names are replaced) as 16-bit mono PCM. Returns each file with its clip. Throws the IO error of a folder that
    /// cannot be made or written.
    /// </summary>
    public static List<(string path, AudioClip clip)> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var set = GameSounds.Shared;
        var written = new List<(string, AudioClip)>();
        foreach (var (kind, clip) in set.effects) written.Add((WriteOne(folder, FileNameOf(kind), clip), clip));
        foreach (var (name, clip) in set.tracks) written.Add((WriteOne(folder, FileNameOfTrack(name), clip), clip));
        return written;
    }

    static string WriteOne(string folder, string fileName, AudioClip clip)
    {
        string path = Path.Combine(folder, fileName);
        WavFile.Write(path, clip);
        return path;
    }
}
