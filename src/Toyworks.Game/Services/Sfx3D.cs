using Toyworks.Engine.Audio;
using Toyworks.Game.Characters.Customers;
using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// A positional sound player on a character: its effects come from where the character stands, quieter with distance
/// from the listener. Its volume is the player's sound setting alone (the base effect volume does not apply), kept up
/// to date whenever the settings change.
/// </summary>
public sealed class Sfx3D : QVBehaviour, IPositionalSound
{
    AudioSource? _audio;
    readonly Action _updateVolume;

    public Sfx3D() => _updateVolume = UpdateVolume;

    public AudioSource? source => _audio;

    protected override void Awake()
    {
        _audio = GetComponent<AudioSource>() ?? sceneObject.AddComponent(new AudioSource { spatialBlend = 1f });
        UpdateVolume();
        EventGlobalManager.Existing?.OnUpdateSetting.AddListener(_updateVolume);
    }

    protected override void OnDestroy() => EventGlobalManager.Existing?.OnUpdateSetting.RemoveListener(_updateVolume);

    void UpdateVolume()
    {
        var data = GameManager.Existing?.data;
        if (_audio != null && data != null) _audio.volume = data.setting.soundVolume;
    }

    /// <summary>Plays the effect of <paramref name="type"/> from here, looping when asked; a kind without a clip is silent.</summary>
    public void PlaySound(TypeSound type, bool loop)
    {
        if (_audio == null) return;
        _audio.clip = AudioAssistant.Existing?.GetAudio(type);
        _audio.loop = loop;
        _audio.Play();
    }

    public void StopSound() => _audio?.Stop();
}
