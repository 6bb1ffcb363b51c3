namespace Toyworks.Engine.Audio;

/// <summary>How one voice sounds right now: its gain (0..1), its playback rate, its place left (−1) to right (+1).</summary>
public readonly struct VoiceSettings
{
    public readonly float volume;
    public readonly float pitch;
    public readonly float pan;
    public readonly bool loop;

    public VoiceSettings(float volume, float pitch, float pan, bool loop)
    {
        this.volume = volume;
        this.pitch = pitch;
        this.pan = pan;
        this.loop = loop;
    }
}

/// <summary>
/// A device's name for one playing voice. A device reuses its voices; the generation tells a voice that was taken
/// over by a later play from the one this handle started, so a late stop never cuts someone else's sound.
/// </summary>
public readonly struct VoiceHandle
{
    readonly int _slotPlusOne;
    public readonly int generation;

    public VoiceHandle(int slot, int generation)
    {
        _slotPlusOne = slot + 1;
        this.generation = generation;
    }

    /// <summary>The device's voice slot; −1 for the handle of a play that made no sound.</summary>
    public int slot => _slotPlusOne - 1;

    public bool isValid => _slotPlusOne > 0;

    public static VoiceHandle None => default;
}

/// <summary>
/// Where sound comes out. The engine's <see cref="AudioSystem"/> decides what plays, for how long and how loud; a
/// device only turns that into sound. Every call comes from the main thread; none of them may throw for a clip or a
/// handle it does not know, and playing must not allocate once a clip has been played or prepared before.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>What the device is, for the log ("no audio", the backend's name).</summary>
    string description { get; }

    /// <summary>Loads a clip ahead of its first play, so that the first play does not stall a frame.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> from its beginning; <see cref="VoiceHandle.None"/> when nothing plays.</summary>
    VoiceHandle Play(AudioClip clip, in VoiceSettings settings);

    /// <summary>Changes the volume, pitch, pan or looping of a playing voice.</summary>
    void Update(VoiceHandle voice, in VoiceSettings settings);

    void Stop(VoiceHandle voice);

    void SetPaused(VoiceHandle voice, bool paused);

    /// <summary>Once per frame: keeps streams fed and loops going.</summary>
    void Pump();
}

/// <summary>
/// The device of a run without sound: a headless run, a test, a machine whose sound card would not open. It plays
/// nothing and refuses nothing, so everything above it behaves exactly as with sound.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public string description => "no audio output";

    public void Prepare(AudioClip clip) { }

    public VoiceHandle Play(AudioClip clip, in VoiceSettings settings) => VoiceHandle.None;

    public void Update(VoiceHandle voice, in VoiceSettings settings) { }

    public void Stop(VoiceHandle voice) { }

    public void SetPaused(VoiceHandle voice, bool paused) { }

    public void Pump() { }

    public void Dispose() { }
}

/// <summary>Opens a sound device; null with the reason when there is none to open.</summary>
public delegate IAudioDevice? AudioDeviceOpener(out string? reason);

public static class AudioDevices
{
    /// <summary>
    /// Opens the device of <paramref name="open"/>, or falls back to the <see cref="NullAudioDevice"/> with one log
    /// line saying why, whether the opener declined or failed (no sound card, a missing native library): a machine
    /// without sound still plays the game.
    /// </summary>
    public static IAudioDevice OpenOrSilent(AudioDeviceOpener open, Core.EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(open);
        string? reason;
        try
        {
            var device = open(out reason);
            if (device != null) return device;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or InvalidOperationException or IOException)
        {
            reason = e.Message;
        }
        log.Warning($"No sound: the audio device could not be opened ({reason ?? "no reason given"}); the game plays silently.");
        return new NullAudioDevice();
    }
}
