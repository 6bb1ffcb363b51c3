namespace Toyworks.Engine.Audio;

/// <summary>
/// A sound as mono PCM samples (−1..1) at <see cref="sampleRate"/>, built in code. The clip owns the array it is
/// given and never changes it afterwards, so one clip can be shared by every world and device of the process.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    /// <param name="samples">Taken over, not copied: the caller must not write to it afterwards.</param>
    /// <param name="streamed">A long track (music) that a device should stream rather than hold whole in its memory.</param>
    public AudioClip(string name, float[] samples, int sampleRate, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 1000 || sampleRate > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1000 and 192000 Hz.");
        if (samples.Length == 0) throw new ArgumentException($"The clip '{name}' has no samples.", nameof(samples));
        this.name = name;
        _samples = samples;
        this.sampleRate = sampleRate;
        this.streamed = streamed;
    }

    public readonly string name;
    public readonly int sampleRate;
    public readonly bool streamed;

    public ReadOnlySpan<float> samples => _samples;

    public int sampleCount => _samples.Length;

    public double lengthSeconds => _samples.Length / (double)sampleRate;

    public override string ToString() => $"AudioClip '{name}' ({lengthSeconds:0.###} s)";
}
