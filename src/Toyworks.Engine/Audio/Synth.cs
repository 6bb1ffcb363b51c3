namespace Toyworks.Engine.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A pulse of width <see cref="Tone.duty"/>, band-limited.</summary>
    Square,
    /// <summary>Band-limited.</summary>
    Saw,
    /// <summary>White noise; shape it with <see cref="Tone.lowPassHz"/> and <see cref="Tone.highPassHz"/>.</summary>
    Noise,
}

/// <summary>
/// One sound event for a <see cref="SynthBuffer"/>: an oscillator with a pitch glide, an attack, an exponential decay
/// and a short release, optionally frequency-modulated (bells, coins) and filtered. Zero fields mean "none".
/// </summary>
public struct Tone
{
    public Waveform wave;
    public float frequency;

    /// <summary>Where the pitch glides to (exponentially) over <see cref="glideSeconds"/> (or the whole tone); 0 keeps it.</summary>
    public float endFrequency;
    public float glideSeconds;

    public float durationSeconds;
    public float attackSeconds;

    /// <summary>Seconds to fall by 60 dB after the attack; 0 holds the level until the release.</summary>
    public float decaySeconds;

    /// <summary>Fade at the very end; at least 3 ms is always applied so no tone ends in a click.</summary>
    public float releaseSeconds;

    public float gain;

    /// <summary>Pulse width of <see cref="Waveform.Square"/>; 0 means 0.5.</summary>
    public float duty;

    /// <summary>Frequency modulation by a sine at <see cref="fmRatio"/> × the pitch; its depth follows the envelope.</summary>
    public float fmRatio;
    public float fmIndex;

    public float vibratoHz;
    public float vibratoSemitones;

    public float lowPassHz;
    public float highPassHz;

    /// <summary>Seed of <see cref="Waveform.Noise"/>: the same seed gives the same noise.</summary>
    public uint seed;
}

/// <summary>
/// A mono sample buffer that tones are mixed into, and the clean-up a finished sound needs (no offset, a chosen peak,
/// no clicks at its ends). A looping buffer wraps what rings past its end round to its start, so the loop is seamless.
/// Everything is deterministic: the same calls give the same samples.
/// </summary>
public sealed class SynthBuffer
{
    public readonly float[] samples;
    public readonly int sampleRate;
    public readonly bool wraps;

    public SynthBuffer(double seconds, int sampleRate, bool wraps = false)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 seconds.");
        this.sampleRate = sampleRate;
        this.wraps = wraps;
        samples = new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    public double lengthSeconds => samples.Length / (double)sampleRate;

    /// <summary>Mixes <paramref name="tone"/> in, starting <paramref name="atSeconds"/> into the buffer.</summary>
    public void Add(double atSeconds, in Tone tone)
    {
        int start = (int)Math.Round(atSeconds * sampleRate);
        int count = (int)Math.Round(tone.durationSeconds * sampleRate);
        if (count <= 0 || !(tone.gain != 0f)) return;
        if (!wraps) count = Math.Min(count, samples.Length - start);
        if (count <= 0 || start < 0) return;

        double sr = sampleRate;
        double f0 = tone.frequency, f1 = tone.endFrequency > 0 ? tone.endFrequency : tone.frequency;
        double glide = tone.glideSeconds > 0 ? tone.glideSeconds : tone.durationSeconds;
        double ratio = f1 / Math.Max(1e-6, f0);
        float duty = tone.duty > 0f ? Math.Clamp(tone.duty, 0.05f, 0.95f) : 0.5f;
        float attack = Math.Max(tone.attackSeconds, 0.0015f);
        float release = Math.Max(tone.releaseSeconds, 0.003f);
        float duration = tone.durationSeconds;
        var low = tone.lowPassHz > 0f ? Biquad.LowPass(tone.lowPassHz, 0.707f, sampleRate) : default;
        var high = tone.highPassHz > 0f ? Biquad.HighPass(tone.highPassHz, 0.707f, sampleRate) : default;
        var noise = new NoiseSource(tone.seed == 0 ? 0x9E3779B9u : tone.seed);

        double phase = 0, fmPhase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)(i / sr);
            double f = t < glide ? f0 * Math.Pow(ratio, t / glide) : f1;
            if (tone.vibratoHz > 0f) f *= Math.Pow(2.0, tone.vibratoSemitones * Math.Sin(2 * Math.PI * tone.vibratoHz * t) / 12.0);
            float env = Envelope(t, attack, tone.decaySeconds, release, duration);

            float x;
            double dt = f / sr;
            if (tone.wave == Waveform.Noise) x = noise.Next();
            else
            {
                double p = phase;
                if (tone.fmRatio > 0f)
                {
                    p += tone.fmIndex * env * Math.Sin(2 * Math.PI * fmPhase) / (2 * Math.PI);
                    fmPhase += dt * tone.fmRatio;
                    fmPhase -= Math.Floor(fmPhase);
                }
                p -= Math.Floor(p);
                x = Oscillator(tone.wave, p, dt, duty);
                phase += dt;
                phase -= Math.Floor(phase);
            }
            if (tone.lowPassHz > 0f) x = low.Process(x);
            if (tone.highPassHz > 0f) x = high.Process(x);

            int at = start + i;
            if (at >= samples.Length) at %= samples.Length;
            samples[at] += x * env * tone.gain;
        }
    }

    static float Envelope(float t, float attack, float decaySeconds, float release, float duration)
    {
        float e;
        if (t < attack) e = t / attack;
        else e = decaySeconds > 0f ? MathF.Exp(-6.9077554f * (t - attack) / decaySeconds) : 1f;
        float left = duration - t;
        if (left < release) e *= MathF.Max(0f, left / release);
        return e;
    }

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (0..1) for a step of <paramref name="dt"/> cycles.</summary>
    public static float Oscillator(Waveform wave, double phase, double dt, float duty = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle:
                return (float)(4 * Math.Abs(phase - 0.5) - 1);
            case Waveform.Saw:
                return (float)(2 * phase - 1 - PolyBlep(phase, dt));
            case Waveform.Square:
            {
                double v = phase < duty ? 1 : -1;
                v += PolyBlep(phase, dt);
                double shifted = phase - duty;
                if (shifted < 0) shifted += 1;
                v -= PolyBlep(shifted, dt);
                return (float)v;
            }
            default:
                return 0f;
        }
    }

    // Rounds off the jump of a saw or pulse over one sample on each side, which removes most of its aliasing.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    /// <summary>Runs the whole buffer through a low-pass filter.</summary>
    public void LowPass(float hz, float q = 0.707f) => Filter(Biquad.LowPass(hz, q, sampleRate));

    public void HighPass(float hz, float q = 0.707f) => Filter(Biquad.HighPass(hz, q, sampleRate));

    void Filter(Biquad f)
    {
        if (wraps)
        {
            // One pass to settle the filter on the loop's end, then the real pass, so the start follows the end.
            for (int i = 0; i < samples.Length; i++) f.Process(samples[i]);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = f.Process(samples[i]);
    }

    /// <summary>An echo: each repeat <paramref name="delaySeconds"/> later and <paramref name="feedback"/> as loud.</summary>
    public void Echo(float delaySeconds, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delaySeconds * sampleRate));
        var wet = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            int from = i - d;
            float back = from >= 0 ? samples[from] + wet[from] * feedback : wraps ? samples[from + samples.Length] : 0f;
            wet[i] = back;
        }
        for (int i = 0; i < samples.Length; i++) samples[i] += wet[i] * mix;
    }

    /// <summary>Takes out any constant offset, so the sound swings evenly about silence.</summary>
    public void RemoveDc()
    {
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (of full scale 1).</summary>
    public void Normalize(float peak)
    {
        float max = Peak();
        if (!(max > 0f)) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    public float Peak()
    {
        float max = 0f;
        for (int i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        return max;
    }

    /// <summary>Short linear fades at both ends, so a one-shot starts and stops without a click.</summary>
    public void FadeEdges(float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int fin = Math.Min(samples.Length, (int)(inSeconds * sampleRate));
        int fout = Math.Min(samples.Length, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fin; i++) samples[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) samples[samples.Length - 1 - i] *= i / (float)fout;
    }

    /// <summary>The finished clip; the buffer must not be changed afterwards.</summary>
    public AudioClip ToClip(string name, bool streamed = false) => new(name, samples, sampleRate, streamed);

    /// <summary>The frequency of MIDI note <paramref name="note"/> (69 is A4, 440 Hz).</summary>
    public static float NoteHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}

/// <summary>A fixed white-noise sequence (xorshift), the same for the same seed on every machine.</summary>
public struct NoiseSource
{
    uint _state;

    public NoiseSource(uint seed) => _state = seed == 0 ? 1u : seed;

    /// <summary>The next sample, −1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}

/// <summary>A second-order filter (the common low-, high- and band-pass recipes).</summary>
public struct Biquad
{
    float _b0, _b1, _b2, _a1, _a2;
    float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q, int sampleRate)
    {
        Coefficients(hz, q, sampleRate, out float cos, out float alpha);
        return Make((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(float hz, float q, int sampleRate)
    {
        Coefficients(hz, q, sampleRate, out float cos, out float alpha);
        return Make((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Peak gain 1 at <paramref name="hz"/>.</summary>
    public static Biquad BandPass(float hz, float q, int sampleRate)
    {
        Coefficients(hz, q, sampleRate, out float cos, out float alpha);
        return Make(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    static void Coefficients(float hz, float q, int sampleRate, out float cos, out float alpha)
    {
        float f = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        float w0 = 2f * MathF.PI * f / sampleRate;
        cos = MathF.Cos(w0);
        alpha = MathF.Sin(w0) / (2f * MathF.Max(0.1f, q));
    }

    static Biquad Make(float b0, float b1, float b2, float a0, float a1, float a2) => new()
    {
        _b0 = b0 / a0, _b1 = b1 / a0, _b2 = b2 / a0, _a1 = a1 / a0, _a2 = a2 / a0,
    };

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
