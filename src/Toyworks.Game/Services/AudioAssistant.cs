using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>Music and sound effects. Silent until the audio service arrives; callers already use its entry points.</summary>
public sealed class AudioAssistant : Singleton<AudioAssistant>
{
    public string? currentMusic { get; private set; }

    public void PlayMusic(string track, float delaySeconds = 0f, bool delayedFadeOut = false) => currentMusic = track;

    /// <summary>Plays an effect once at normal pitch.</summary>
    public static void Shot(TypeSound typeSound)
    {
    }

    /// <summary>Plays an effect at a pitch that rises while it is repeated quickly (picking up, collecting).</summary>
    public void ShotPitch(TypeSound typeSound)
    {
    }
}
