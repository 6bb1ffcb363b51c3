using Toyworks.Engine.Core;

namespace Toyworks.Engine.Audio;

/// <summary>
/// What the world is playing. Every voice (a source's own play or one of its one-shots) is tracked here on the
/// world's unscaled clock: how far into its clip it is, when it ends, and how loud and where it sounds this frame; the
/// <see cref="device"/> only renders it. So a run without sound (the <see cref="NullAudioDevice"/>) plays exactly
/// the same voices for the same times, and tests can read them.
/// <para>Each frame, at the end of the tick after everything has moved, ended voices are retired and the volume, pan
/// and pitch of the others are worked out again from their sources and the listener; only what changed is sent to
/// the device. Voices live in a fixed table, so playing allocates nothing; when the table is full the voice that has
/// played longest gives way.</para>
/// </summary>
public sealed class AudioSystem : ITickSystem
{
    /// <summary>Voices that can sound at once.</summary>
    public const int MaxVoices = 48;

    internal struct Voice
    {
        public bool active;
        public bool main;
        public bool paused;
        public bool loop;
        public int generation;
        public AudioSource source;
        public AudioClip clip;
        public VoiceHandle handle;
        public float volumeScale;
        public float pitch;
        public double elapsed; // seconds of the clip played
        public long startOrder;
        public float sentVolume, sentPan, sentPitch;
        public bool sentLoop;
    }

    readonly World _world;
    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly List<AudioListener> _listeners = new(2);
    IAudioDevice _device = new NullAudioDevice();
    long _started;

    internal AudioSystem(World world) => _world = world;

    /// <summary>
    /// Where the sound goes; the silent device until the app opens a real one. Set it before anything plays: voices
    /// already playing go on silently on the new device until they end.
    /// </summary>
    public IAudioDevice device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            for (int i = 0; i < _voices.Length; i++) _voices[i].handle = VoiceHandle.None;
            _device = value;
        }
    }

    /// <summary>The listener positional sources are heard from; null when none is live.</summary>
    public AudioListener? listener => _listeners.Count == 0 ? null : _listeners[^1];

    /// <summary>Voices started since the world began.</summary>
    public long startedVoiceCount => _started;

    public int activeVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].active) n++;
            return n;
        }
    }

    /// <summary>What a voice is doing this frame: its clip and source, and the volume, pan and pitch sent for it.</summary>
    public readonly struct VoiceInfo
    {
        public readonly AudioClip clip;
        public readonly AudioSource source;
        public readonly float volume, pan, pitch;
        public readonly bool loop, paused, isSourceVoice;

        internal VoiceInfo(in Voice v)
        {
            clip = v.clip;
            source = v.source;
            volume = v.sentVolume;
            pan = v.sentPan;
            pitch = v.sentPitch;
            loop = v.loop;
            paused = v.paused;
            isSourceVoice = v.main;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the voices playing now.</summary>
    public void GetActiveVoices(List<VoiceInfo> into)
    {
        into.Clear();
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].active) into.Add(new VoiceInfo(_voices[i]));
    }

    /// <summary>The voice started last, if it still plays.</summary>
    public bool TryGetNewestVoice(out VoiceInfo info)
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].active && (best < 0 || _voices[i].startOrder > _voices[best].startOrder)) best = i;
        info = best < 0 ? default : new VoiceInfo(_voices[best]);
        return best >= 0;
    }

    /// <summary>Loads clips into the device now, so their first play costs nothing.</summary>
    public void Prepare(AudioClip clip) => _device.Prepare(clip);

    /// <summary>
    /// The share of full volume a positional sound keeps at <paramref name="distance"/>: 1 within
    /// <paramref name="minDistance"/>, then falling like min ÷ distance and faded out to 0 at
    /// <paramref name="maxDistance"/>, so that far-off sounds stop rather than linger faintly.
    /// </summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (!(distance < maxDistance) || !(maxDistance > minDistance)) return 0f;
        float inverse = minDistance / distance;
        float fade = 1f - (distance - minDistance) / (maxDistance - minDistance);
        return inverse * fade;
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        StopMain(source);
        int i = Start(source, clip, true, 1f, source.pitch, source.loop);
        source.mainVoice = i;
        source.mainGeneration = _voices[i].generation;
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Start(source, clip, false, volumeScale, source.pitch, false);

    int Start(AudioSource source, AudioClip clip, bool main, float volumeScale, float pitch, bool loop)
    {
        int slot = FreeSlot();
        ref var v = ref _voices[slot];
        if (v.active) Retire(ref v);
        v.active = true;
        v.main = main;
        v.paused = false;
        v.loop = loop;
        v.generation++;
        v.source = source;
        v.clip = clip;
        v.volumeScale = volumeScale;
        v.pitch = SanePitch(pitch);
        v.elapsed = 0;
        v.startOrder = ++_started;
        var (volume, pan) = Mix(in v);
        v.sentVolume = volume;
        v.sentPan = pan;
        v.sentPitch = v.pitch;
        v.sentLoop = loop;
        v.handle = _device.Play(clip, new VoiceSettings(volume, v.pitch, pan, loop));
        return slot;
    }

    int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].active) return i;
            if (_voices[i].startOrder < _voices[oldest].startOrder) oldest = i;
        }
        return oldest;
    }

    static float SanePitch(float pitch) => float.IsFinite(pitch) && pitch > 0.01f ? MathF.Min(pitch, 8f) : (pitch > 8f ? 8f : 1f);

    void Retire(ref Voice v)
    {
        if (v.handle.isValid) _device.Stop(v.handle);
        if (v.main && v.source != null && v.source.mainVoice >= 0 && v.source.mainGeneration == v.generation)
            v.source.mainVoice = -1;
        v.active = false;
        v.handle = VoiceHandle.None;
        v.source = null!;
        v.clip = null!;
    }

    bool TryMain(AudioSource source, out int index)
    {
        index = source.mainVoice;
        if (index < 0) return false;
        ref var v = ref _voices[index];
        if (v.active && v.main && v.generation == source.mainGeneration && ReferenceEquals(v.source, source)) return true;
        source.mainVoice = -1;
        index = -1;
        return false;
    }

    internal void StopMain(AudioSource source)
    {
        if (TryMain(source, out int i)) Retire(ref _voices[i]);
    }

    internal bool IsMainPlaying(AudioSource source) => TryMain(source, out _);

    internal float MainTime(AudioSource source) => TryMain(source, out int i) ? (float)_voices[i].elapsed : 0f;

    internal void SetMainPaused(AudioSource source, bool paused)
    {
        if (!TryMain(source, out int i)) return;
        ref var v = ref _voices[i];
        if (v.paused == paused) return;
        v.paused = paused;
        if (v.handle.isValid) _device.SetPaused(v.handle, paused);
    }

    internal void StopSource(AudioSource source)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].active && ReferenceEquals(_voices[i].source, source)) Retire(ref _voices[i]);
    }

    /// <summary>Stops every voice.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].active) Retire(ref _voices[i]);
    }

    (float volume, float pan) Mix(in Voice v)
    {
        var s = v.source;
        if (s.mute) return (0f, 0f);
        float volume = Math.Clamp(s.volume, 0f, 1f) * Math.Clamp(v.volumeScale, 0f, 1f);
        float blend = Math.Clamp(s.spatialBlend, 0f, 1f);
        if (!(blend > 0f)) return (volume, 0f);
        float gain = 0f, pan = 0f;
        var ears = listener;
        if (ears != null && !ears.isDestroyed)
        {
            var lt = ears.transform;
            var offset = s.transform.position - lt.position;
            float distance = offset.Length();
            gain = Attenuation(distance, s.minDistance, s.maxDistance);
            if (distance > 1e-4f)
            {
                var right = Vector3.Transform(Vector3.UnitX, lt.rotation);
                pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f);
            }
        }
        return (volume * (1f - blend + blend * gain), pan * blend);
    }

    void ITickSystem.Tick(World world)
    {
        double dt = world.time.unscaledDeltaTime;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.active) continue;
            if (v.source == null || v.source.isDestroyed)
            {
                Retire(ref v);
                continue;
            }
            if (v.main)
            {
                v.pitch = SanePitch(v.source.pitch);
                v.loop = v.source.loop;
            }
            if (!v.paused)
            {
                v.elapsed += dt * v.pitch;
                double length = v.clip.lengthSeconds;
                if (v.elapsed >= length)
                {
                    if (!v.loop)
                    {
                        Retire(ref v);
                        continue;
                    }
                    v.elapsed %= length;
                }
            }
            var (volume, pan) = Mix(in v);
            if (MathF.Abs(volume - v.sentVolume) > 1e-4f || MathF.Abs(pan - v.sentPan) > 1e-3f || v.pitch != v.sentPitch || v.loop != v.sentLoop)
            {
                v.sentVolume = volume;
                v.sentPan = pan;
                v.sentPitch = v.pitch;
                v.sentLoop = v.loop;
                if (v.handle.isValid) _device.Update(v.handle, new VoiceSettings(volume, v.pitch, pan, v.loop));
            }
        }
        _device.Pump();
    }
}
