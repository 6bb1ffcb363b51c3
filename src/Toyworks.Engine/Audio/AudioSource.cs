namespace Toyworks.Engine.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> runs <see cref="clip"/> on the source's own voice (restarting it);
/// <see cref="PlayOneShot"/> starts an extra voice that overlaps whatever is playing and keeps the pitch the source
/// had when it started. Volume changes reach every voice of the source in the same frame; pitch and looping changes
/// reach the source's own voice.
/// <para>With <see cref="spatialBlend"/> 1 the source is positional: its loudness falls with the distance to the
/// world's <see cref="AudioListener"/> (full within <see cref="minDistance"/>, silent from <see cref="maxDistance"/>)
/// and it is panned to the side it is on. 0 is a plain 2D sound; values between mix the two.</para>
/// Disabling the source, or deactivating or destroying its object, stops all of its voices.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    internal int mainVoice = -1;
    internal int mainGeneration;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback rate: 2 is an octave up and half as long.</summary>
    public float pitch = 1f;

    public bool loop;

    public bool mute;

    /// <summary>0: 2D, 1: positional.</summary>
    public float spatialBlend;

    public float minDistance = 3f;
    public float maxDistance = 25f;

    /// <summary>What <see cref="Play"/> plays. Giving a different clip stops the one playing on the source's own voice.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (sceneObject != null) world.audio.StopMain(this);
            _clip = value;
        }
    }

    /// <summary>The source's own voice is playing (or paused mid-play).</summary>
    public bool isPlaying => sceneObject != null && world.audio.IsMainPlaying(this);

    /// <summary>Seconds into the clip on the source's own voice.</summary>
    public float time => sceneObject == null ? 0f : world.audio.MainTime(this);

    public void Play()
    {
        if (_clip == null || !isActiveAndEnabled) return;
        world.audio.PlayMain(this, _clip);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        world.audio.PlayOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        if (sceneObject != null) world.audio.StopSource(this);
    }

    public void Pause()
    {
        if (sceneObject != null) world.audio.SetMainPaused(this, true);
    }

    public void UnPause()
    {
        if (sceneObject != null) world.audio.SetMainPaused(this, false);
    }

    protected internal override void OnDisable() => world.audio.StopSource(this);

    protected internal override void OnDestroy() => world.audio.StopSource(this);
}

/// <summary>
/// The ears of the world: positional sources are heard from its object's position, and its right-hand side is the
/// right speaker. The listener that went live last is the one heard; with none live, positional sources are silent.
/// </summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => world.audio.AddListener(this);

    protected internal override void OnDisable() => world.audio.RemoveListener(this);
}
