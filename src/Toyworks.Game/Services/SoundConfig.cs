using Toyworks.Engine.Audio;

namespace Toyworks.Game.Services;

/// <summary>A music track by name; several entries may share a name, and one of them is picked at random.</summary>
public sealed class Bgm
{
    public string name = "";
    public AudioClip? track;
}

/// <summary>The clip of one kind of sound effect.</summary>
public sealed class Sfx
{
    public AudioClip? audioClip;
    public TypeSound typeSound;

    public AudioClip? Audioclip => audioClip;
}

/// <summary>
/// The sound effects and music of the game with their base volumes, which the player's settings scale. The game's
/// own configuration is <see cref="Synthesized"/>: every clip made in code.
/// </summary>
public sealed class SoundConfig
{
    Dictionary<TypeSound, AudioClip>? _dictAudioClip;

    public List<Bgm> listBgm = new();
    public List<Sfx> listSfx = new();
    public float volumeBgm = 0.5f;
    public float volumeSfx = 1f;

    /// <summary>
    /// The clip of <paramref name="typeSound"/>, or null when none is configured. The lookup is built on first use; a
    /// kind listed twice is a fault of the configuration and is refused with a message naming it.
    /// </summary>
    public AudioClip? GetAudio(TypeSound typeSound)
    {
        var map = _dictAudioClip ??= BuildMap();
        return map.TryGetValue(typeSound, out var clip) ? clip : null;
    }

    /// <summary>Drops the lookup, so that the next <see cref="GetAudio"/> builds it again from <see cref="listSfx"/>.</summary>
    public void ResetCache() => _dictAudioClip = null;

    Dictionary<TypeSound, AudioClip> BuildMap()
    {
        var map = new Dictionary<TypeSound, AudioClip>(listSfx.Count);
        foreach (var sfx in listSfx)
        {
            if (sfx.audioClip == null) continue;
            if (!map.TryAdd(sfx.typeSound, sfx.audioClip))
                throw new InvalidOperationException($"The sound configuration lists the effect {sfx.typeSound} twice; each kind of effect has one clip.");
        }
        return map;
    }

    /// <summary>The game's sounds, made by <see cref="GameSounds"/>, at the default base volumes.</summary>
    public static SoundConfig Synthesized()
    {
        var set = GameSounds.Shared;
        var config = new SoundConfig();
        foreach (var (kind, clip) in set.effects) config.listSfx.Add(new Sfx { typeSound = kind, audioClip = clip });
        foreach (var (name, clip) in set.tracks) config.listBgm.Add(new Bgm { name = name, track = clip });
        return config;
    }
}
