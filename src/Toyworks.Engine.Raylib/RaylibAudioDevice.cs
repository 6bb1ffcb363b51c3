using System.Runtime.InteropServices;
using Raylib_cs;
using Toyworks.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. An effect becomes a Raylib sound made from its samples, with a few aliases
/// (copies sharing the same sample data) so that the same effect can sound several times at once; a play takes a
/// free copy, or the one that started longest ago. A streamed clip (music) becomes a Raylib music stream decoded from
/// a WAV image kept in native memory, which loops without a gap. Everything is loaded on a clip's first play or
/// <see cref="Prepare"/>; after that a play only sets volume, pitch and pan and starts the copy, which allocates nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>How many times one effect can sound at once.</summary>
    public const int VoicesPerEffect = 6;

    /// <summary>Frames in each of a music stream's two buffers.</summary>
    const int MusicBufferFrames = 8192;

    // A voice's slot is clip index × this + copy index.
    const int SlotStride = 16;

    sealed class ClipVoices
    {
        public required AudioClip clip;
        public Sound[] sounds = Array.Empty<Sound>();
        public int[] generations = Array.Empty<int>();
        public bool[] looping = Array.Empty<bool>();
        public bool[] paused = Array.Empty<bool>();
        public long[] startedAt = Array.Empty<long>();
        public bool isMusic;
        public Music music;
        public byte* wav;
    }

    static bool s_open;

    readonly List<ClipVoices> _clips = new(32);
    readonly Dictionary<AudioClip, int> _indexOf = new(32, ReferenceEqualityComparer.Instance);
    long _plays;
    bool _disposed;

    RaylibAudioDevice() { }

    public string description => "Raylib audio";

    /// <summary>
    /// Opens the system's default output; null with the reason when it cannot (no sound card, no sound server). Use
    /// with <see cref="AudioDevices.OpenOrSilent"/>, which then plays silently.
    /// </summary>
    public static IAudioDevice? Open(out string? reason)
    {
        reason = null;
        if (s_open)
        {
            reason = "an audio device is already open; Raylib has one per process";
            return null;
        }
        // Raylib, and on Linux the ALSA library below it, explain a failed start in dozens of lines of their own
        // (no card, no dmix, no default PCM); the caller says it once instead.
        SetTraceLogLevel(TraceLogLevel.Error);
        bool alsaQuiet = AlsaMessages.Silence();
        try
        {
            InitAudioDevice();
            if (!IsAudioDeviceReady())
            {
                reason = "the system offered no audio output";
                return null;
            }
        }
        finally
        {
            if (alsaQuiet) AlsaMessages.Restore();
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        s_open = true;
        AttachAudioMixedProcessor(&SoftLimit);
        return new RaylibAudioDevice();
    }

    // Raylib mixes for a stereo device (its build's fixed channel count), interleaved floats.
    const int DeviceChannels = 2;
    const float LimitKnee = 0.9f;

    /// <summary>
    /// Runs on the audio thread over every mixed buffer before it goes out: samples below the knee pass untouched,
    /// louder ones (many effects landing at once over the music) are bent smoothly towards full scale instead of
    /// being cut off there. Stateless, so it shares nothing with the game thread.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void SoftLimit(void* buffer, uint frames)
    {
        var samples = (float*)buffer;
        long count = (long)frames * DeviceChannels;
        for (long i = 0; i < count; i++)
        {
            float x = samples[i];
            float a = MathF.Abs(x);
            if (a <= LimitKnee) continue;
            float bent = LimitKnee + (1f - LimitKnee) * MathF.Tanh((a - LimitKnee) / (1f - LimitKnee));
            samples[i] = x < 0f ? -bent : bent;
        }
    }

    public void Prepare(AudioClip clip) => IndexOf(clip);

    int IndexOf(AudioClip clip)
    {
        if (_indexOf.TryGetValue(clip, out int index)) return index;
        index = _clips.Count;
        _clips.Add(clip.streamed ? LoadMusic(clip) : LoadEffect(clip));
        _indexOf.Add(clip, index);
        return index;
    }

    static ClipVoices LoadEffect(AudioClip clip)
    {
        var pcm = new short[clip.sampleCount];
        var samples = clip.samples;
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavFile.ToPcm16(samples[i]);
        Sound source;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes its own copy of the samples, converted to the device's format.
            source = LoadSoundFromWave(wave);
        }
        var voices = new ClipVoices
        {
            clip = clip,
            sounds = new Sound[VoicesPerEffect],
            generations = new int[VoicesPerEffect],
            looping = new bool[VoicesPerEffect],
            paused = new bool[VoicesPerEffect],
            startedAt = new long[VoicesPerEffect],
        };
        voices.sounds[0] = source;
        for (int i = 1; i < VoicesPerEffect; i++) voices.sounds[i] = LoadSoundAlias(source);
        return voices;
    }

    static ClipVoices LoadMusic(AudioClip clip)
    {
        // The stream decodes from this memory while it plays, so it lives outside the managed heap until unloaded.
        var bytes = WavFile.Encode(clip);
        var wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(wav, bytes.Length));
        Music music;
        // The stream is refilled once per frame. Raylib's default buffers hold little more than one frame at 60 fps, so
        // a 30 fps game, or one slow frame, would run them dry and stutter; these hold about a sixth of a second.
        SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        fixed (byte* type = ".wav\0"u8)
            music = LoadMusicStreamFromMemory((sbyte*)type, wav, bytes.Length);
        return new ClipVoices
        {
            clip = clip,
            isMusic = true,
            music = music,
            wav = wav,
            generations = new int[1],
            looping = new bool[1],
            paused = new bool[1],
            startedAt = new long[1],
        };
    }

    public VoiceHandle Play(AudioClip clip, in VoiceSettings settings)
    {
        if (_disposed) return VoiceHandle.None;
        int index = IndexOf(clip);
        var c = _clips[index];
        int copy = c.isMusic ? 0 : FreeCopy(c);
        c.generations[copy]++;
        c.looping[copy] = settings.loop;
        c.paused[copy] = false;
        c.startedAt[copy] = ++_plays;
        if (c.isMusic)
        {
            StopMusicStream(c.music);
            c.music.Looping = settings.loop;
            Apply(c, copy, settings);
            PlayMusicStream(c.music);
        }
        else
        {
            var sound = c.sounds[copy];
            StopSound(sound);
            Apply(c, copy, settings);
            PlaySound(sound);
        }
        return new VoiceHandle(index * SlotStride + copy, c.generations[copy]);
    }

    static int FreeCopy(ClipVoices c)
    {
        int oldest = 0;
        for (int i = 0; i < c.sounds.Length; i++)
        {
            if (!c.paused[i] && !IsSoundPlaying(c.sounds[i])) return i;
            if (c.startedAt[i] < c.startedAt[oldest]) oldest = i;
        }
        return oldest;
    }

    static void Apply(ClipVoices c, int copy, in VoiceSettings s)
    {
        float volume = Math.Clamp(s.volume, 0f, 1f);
        // Raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        float pan = 0.5f - Math.Clamp(s.pan, -1f, 1f) * 0.5f;
        if (c.isMusic)
        {
            SetMusicVolume(c.music, volume);
            SetMusicPitch(c.music, s.pitch);
            SetMusicPan(c.music, pan);
        }
        else
        {
            var sound = c.sounds[copy];
            SetSoundVolume(sound, volume);
            SetSoundPitch(sound, s.pitch);
            SetSoundPan(sound, pan);
        }
    }

    bool TryFind(VoiceHandle voice, out ClipVoices c, out int copy)
    {
        c = null!;
        copy = 0;
        if (_disposed || !voice.isValid) return false;
        int index = voice.slot / SlotStride;
        copy = voice.slot % SlotStride;
        if (index >= _clips.Count) return false;
        c = _clips[index];
        return copy < c.generations.Length && c.generations[copy] == voice.generation;
    }

    public void Update(VoiceHandle voice, in VoiceSettings settings)
    {
        if (!TryFind(voice, out var c, out int copy)) return;
        c.looping[copy] = settings.loop;
        if (c.isMusic) c.music.Looping = settings.loop;
        Apply(c, copy, settings);
    }

    public void Stop(VoiceHandle voice)
    {
        if (!TryFind(voice, out var c, out int copy)) return;
        c.looping[copy] = false;
        c.paused[copy] = false;
        c.generations[copy]++;
        if (c.isMusic) StopMusicStream(c.music);
        else StopSound(c.sounds[copy]);
    }

    public void SetPaused(VoiceHandle voice, bool paused)
    {
        if (!TryFind(voice, out var c, out int copy) || c.paused[copy] == paused) return;
        c.paused[copy] = paused;
        if (c.isMusic)
        {
            if (paused) PauseMusicStream(c.music);
            else ResumeMusicStream(c.music);
        }
        else
        {
            if (paused) PauseSound(c.sounds[copy]);
            else ResumeSound(c.sounds[copy]);
        }
    }

    public void Pump()
    {
        if (_disposed) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (c.isMusic)
            {
                if (!c.paused[0] && IsMusicStreamPlaying(c.music)) UpdateMusicStream(c.music);
                continue;
            }
            // A Raylib sound plays once; a looping effect is started again as soon as it has ended.
            for (int k = 0; k < c.sounds.Length; k++)
                if (c.looping[k] && !c.paused[k] && !IsSoundPlaying(c.sounds[k])) PlaySound(c.sounds[k]);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (c.isMusic)
            {
                StopMusicStream(c.music);
                UnloadMusicStream(c.music);
                NativeMemory.Free(c.wav);
                continue;
            }
            for (int k = c.sounds.Length - 1; k >= 1; k--) UnloadSoundAlias(c.sounds[k]);
            UnloadSound(c.sounds[0]);
        }
        _clips.Clear();
        _indexOf.Clear();
        DetachAudioMixedProcessor(&SoftLimit);
        CloseAudioDevice();
        s_open = false;
    }
}

/// <summary>
/// Turns the ALSA library's own error printing (straight to standard error) off and on again. Setting the handler
/// reaches the one copy of the library in the process, the one the audio device opens too.
/// </summary>
static unsafe class AlsaMessages
{
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments come first, and a handler that reads none of them may ignore the rest.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    /// <summary>False where there is no ALSA library (not Linux, or not installed): nothing to silence.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            snd_lib_error_set_handler(&Ignore);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Back to ALSA's default printing.</summary>
    public static void Restore()
    {
        try
        {
            snd_lib_error_set_handler(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
