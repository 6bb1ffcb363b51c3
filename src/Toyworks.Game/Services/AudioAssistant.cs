using System.Collections;
using Toyworks.Engine.Audio;
using Toyworks.Game.Core;

namespace Toyworks.Game.Services;

/// <summary>
/// Plays the game's effects by kind and its music by track name, on two sources of its own: effects overlap on the
/// effect source, music loops on the music source and cross-fades between tracks. The volumes are the configured
/// base volumes times the player's sound and music settings, applied whenever the settings change.
/// <para>The same effect asked for several times within a few frames sounds once: a kind played goes into
/// <see cref="MixBuffer"/>, which is emptied every third frame whatever the frame rate. <see cref="ShotPitch"/>
/// raises the pitch by 0.075 with each quick repeat (picking up, collecting money), up to 1.525, and falls back to 1
/// one second after the last.</para>
/// </summary>
public sealed class AudioAssistant : Singleton<AudioAssistant>
{
    /// <summary>The suppression window: the buffer is emptied once its counter reaches this.</summary>
    public const float MixBufferClearDelay = 0.05f;

    /// <summary>What the window's counter advances by each frame.</summary>
    public const float TimeUnScaleDentaTime = 0.02f;

    const float PitchStep = 0.075f;
    const float PitchCeiling = 1.5f;
    const float PitchResetSeconds = 1f;
    const string ResetPitchId = "ResetPitch";

    /// <summary>The music ramps move by this much per frame.</summary>
    const float FadeStep = 0.02f;

    readonly List<TypeSound> _mixBuffer = new(32);
    float _mixCounter;
    float _currentPitch = 1f;
    SoundConfig? _soundCfg;
    Engine.Routines.RoutineHandle? _suppression;
    Engine.Routines.RoutineHandle? _crossFade;
    readonly Action _resetPitch;
    readonly Action _updateSoundSetting;

    /// <summary>Name of the music track asked for last.</summary>
    public string currentTrack = "";

    public AudioSource music = null!;
    public AudioSource sfx = null!;

    public AudioAssistant()
    {
        _resetPitch = () => _currentPitch = 1f;
        _updateSoundSetting = UpdateSoundSetting;
    }

    /// <summary>Kinds played in the current suppression window of the running world's service.</summary>
    public static IReadOnlyList<TypeSound>? MixBuffer => Existing?._mixBuffer;

    /// <summary>The pitch the next <see cref="ShotPitch"/> plays at.</summary>
    public float currentPitch => _currentPitch;

    /// <summary>The music's full volume: the base music volume times the player's music setting.</summary>
    public float MusicVolume
    {
        get
        {
            float baseVolume = _soundCfg?.volumeBgm ?? 0.5f;
            var data = GameManager.Existing?.data;
            return data == null ? baseVolume : baseVolume * data.setting.musicVolume;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (world.services.Get<AudioAssistant>() != this)
        {
            // A second copy (a scene that brings its own) gives way to the one already running.
            world.Destroy(sceneObject);
            return;
        }
        music = sceneObject.CreateChild("Music").AddComponent(new AudioSource { loop = true });
        sfx = sceneObject.CreateChild("Sfx").AddComponent(new AudioSource());
    }

    protected override void OnEnable()
    {
        if (world.services.Get<AudioAssistant>() != this) return;
        _soundCfg = ConfigManager.Existing?.audioCfg;
        PrepareClips();
        if (_suppression is not { isRunning: true }) _suppression = StartRoutine(ClearMixBuffer());
        EventGlobalManager.Existing?.OnUpdateSetting.AddListener(_updateSoundSetting);
        UpdateSoundSetting();
    }

    protected override void OnDisable() => EventGlobalManager.Existing?.OnUpdateSetting.RemoveListener(_updateSoundSetting);

    void PrepareClips()
    {
        if (_soundCfg == null) return;
        foreach (var entry in _soundCfg.listSfx)
            if (entry.audioClip != null) world.audio.Prepare(entry.audioClip);
        foreach (var entry in _soundCfg.listBgm)
            if (entry.track != null) world.audio.Prepare(entry.track);
    }

    IEnumerator ClearMixBuffer()
    {
        while (true)
        {
            if (_mixCounter >= MixBufferClearDelay)
            {
                _mixBuffer.Clear();
                _mixCounter = 0f;
            }
            _mixCounter += TimeUnScaleDentaTime;
            yield return null;
        }
    }

    bool InWindow(TypeSound typeSound)
    {
        for (int i = 0; i < _mixBuffer.Count; i++)
            if (_mixBuffer[i] == typeSound) return true;
        return false;
    }

    /// <summary>Plays an effect once at normal pitch, unless the same kind already sounded in this window.</summary>
    public static void Shot(TypeSound typeSound)
    {
        var audio = Existing;
        if (audio == null || typeSound == TypeSound.None || audio.InWindow(typeSound)) return;
        if (audio.sfx != null) audio.sfx.pitch = 1f;
        audio._mixBuffer.Add(typeSound);
        var clip = audio.GetAudio(typeSound);
        if (clip != null && audio.sfx != null) audio.sfx.PlayOneShot(clip);
    }

    /// <summary>Plays an effect at a pitch that rises while it is repeated quickly (picking up, collecting).</summary>
    public void ShotPitch(TypeSound typeSound)
    {
        if (typeSound == TypeSound.None || InWindow(typeSound)) return;
        _mixBuffer.Add(typeSound);
        var clip = GetAudio(typeSound);
        if (sfx == null || clip == null) return;
        world.tweens.Kill(ResetPitchId);
        sfx.pitch = _currentPitch;
        sfx.PlayOneShot(clip);
        if (_currentPitch < PitchCeiling) _currentPitch += PitchStep;
        world.tweens.DelayedCall(PitchResetSeconds, _resetPitch, unscaled: true).SetId(ResetPitchId).SetTarget(this);
    }

    /// <summary>
    /// Switches the music to a track named <paramref name="trackName"/> (one of that name at random), fading the
    /// playing one down over <paramref name="delay"/> and the new one up after <paramref name="delayStartFadeOut"/>
    /// seconds. An empty name changes nothing.
    /// </summary>
    public void PlayMusic(string trackName, float delay, float delayStartFadeOut)
    {
        if (string.IsNullOrEmpty(trackName)) return;
        currentTrack = trackName;
        var clip = PickTrack(trackName);
        if (clip == null || music == null) return;
        if (_crossFade is { isRunning: true }) _crossFade.Stop();
        _crossFade = StartRoutine(CrossFade(clip, delay, delayStartFadeOut));
    }

    /// <summary>Plays a track of a random entry of the track list.</summary>
    public void PlayRandomMusic()
    {
        var list = _soundCfg?.listBgm;
        if (list == null || list.Count == 0) return;
        PlayMusic(list[world.random.Next(list.Count)].name, 0f, 0f);
    }

    AudioClip? PickTrack(string trackName)
    {
        var list = _soundCfg?.listBgm;
        if (list == null) return null;
        int matches = 0;
        foreach (var bgm in list) if (bgm.name == trackName) matches++;
        if (matches == 0) return null;
        int pick = world.random.Next(matches);
        foreach (var bgm in list)
        {
            if (bgm.name != trackName) continue;
            if (pick-- == 0) return bgm.track;
        }
        return null;
    }

    // The ramps step by a fixed amount per frame and their level is the step count itself, not a share of the delay:
    // with a delay of 0.3 the new track rises to 0.3 of its volume over 15 frames and then takes its full volume.
    IEnumerator CrossFade(AudioClip? to, float delay, float delayStartFadeOut)
    {
        float t = delay;
        if (music.clip != null)
        {
            while (t > 0f)
            {
                music.volume = t * MusicVolume;
                t -= FadeStep;
                yield return null;
            }
        }
        music.clip = to;
        if (to == null)
        {
            music.Stop();
            yield break;
        }
        if (delayStartFadeOut > 0f) yield return Engine.Routines.Yielders.GetRealtime(delayStartFadeOut);
        t = 0f;
        if (!music.isPlaying) music.Play();
        while (t < delay)
        {
            music.volume = t * MusicVolume;
            t += FadeStep;
            yield return null;
        }
        music.volume = MusicVolume;
    }

    /// <summary>Effect volume = base effect volume × sound setting; music volume = base music volume × music setting.</summary>
    public void UpdateSoundSetting()
    {
        var data = GameManager.Existing?.data;
        if (data == null || _soundCfg == null) return;
        if (sfx != null) sfx.volume = _soundCfg.volumeSfx * data.setting.soundVolume;
        if (music != null) music.volume = _soundCfg.volumeBgm * data.setting.musicVolume;
    }

    public void FadeOutMusic()
    {
        if (music != null) music.volume = 0.1f;
    }

    public void FadeInMusic()
    {
        if (music != null) music.volume = MusicVolume;
    }

    public void Pause() => music?.Pause();

    public void PlayAgain() => music?.UnPause();

    public AudioClip? GetAudio(TypeSound typeSound) => _soundCfg?.GetAudio(typeSound);
}
