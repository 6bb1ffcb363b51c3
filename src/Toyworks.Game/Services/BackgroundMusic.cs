using Toyworks.Engine.Audio;

namespace Toyworks.Game.Services;

/// <summary>
/// The background loop, sequenced in code: eight bars in C major at 112 beats a minute over C–Am–F–G–C–Am–Dm–G, with
/// a drum kit, a bass, soft chord pads, a marimba arpeggio and a square-wave melody. Everything that rings past the
/// last bar wraps round to the first, so the loop repeats without a seam.
/// </summary>
public static class BackgroundMusic
{
    public const float BeatsPerMinute = 112f;
    public const int Bars = 8;
    const int BeatsPerBar = 4;

    // Chord of each bar, as MIDI notes from the root up (C4 = 60).
    static readonly int[][] s_chords =
    {
        new[] { 60, 64, 67 }, // C
        new[] { 57, 60, 64 }, // Am
        new[] { 53, 57, 60 }, // F
        new[] { 55, 59, 62 }, // G
        new[] { 60, 64, 67 }, // C
        new[] { 57, 60, 64 }, // Am
        new[] { 50, 53, 57 }, // Dm
        new[] { 55, 59, 62 }, // G
    };

    // The tune: (start beat, length in beats, MIDI note).
    static readonly (float beat, float beats, int note)[] s_melody =
    {
        (0, 1, 76), (1, 0.5f, 79), (1.5f, 0.5f, 76), (2, 1, 72), (3, 0.5f, 74), (3.5f, 0.5f, 76),
        (4, 1, 72), (5, 1, 69), (6, 1.5f, 76), (7.5f, 0.5f, 74),
        (8, 0.5f, 72), (8.5f, 0.5f, 74), (9, 1, 77), (10, 1, 81), (11, 1, 79),
        (12, 0.5f, 77), (12.5f, 0.5f, 76), (13, 1, 74), (14, 1, 71),
        (16, 1, 76), (17, 0.5f, 79), (17.5f, 0.5f, 84), (18, 0.5f, 83), (18.5f, 0.5f, 79), (19, 1, 76),
        (20, 1.5f, 81), (21.5f, 0.5f, 79), (22, 1, 76), (23, 1, 72),
        (24, 0.5f, 74), (24.5f, 0.5f, 77), (25, 1, 81), (26, 0.5f, 79), (26.5f, 0.5f, 77), (27, 0.5f, 76), (27.5f, 0.5f, 74),
        (28, 1, 71), (29, 1, 74), (30, 1.5f, 79),
    };

    public static double LengthSeconds => Bars * BeatsPerBar * 60.0 / BeatsPerMinute;

    public static AudioClip Compose(int sampleRate)
    {
        double beat = 60.0 / BeatsPerMinute;
        var b = new SynthBuffer(LengthSeconds, sampleRate, wraps: true);
        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * BeatsPerBar * beat;
            var chord = s_chords[bar];
            Drums(b, barStart, beat, bar);
            Bass(b, barStart, beat, chord[0] - 24);
            Pad(b, barStart, beat * BeatsPerBar, chord);
            Arpeggio(b, barStart, beat, chord);
        }
        foreach (var (start, beats, note) in s_melody)
        {
            b.Add(start * beat, new Tone
            {
                wave = Waveform.Square,
                duty = 0.25f,
                frequency = SynthBuffer.NoteHz(note),
                durationSeconds = (float)(beats * beat * 0.92),
                attackSeconds = 0.008f,
                decaySeconds = 2.2f,
                releaseSeconds = 0.05f,
                vibratoHz = 5.5f,
                vibratoSemitones = 0.08f,
                lowPassHz = 3200,
                gain = 0.16f,
            });
        }
        b.LowPass(12000f);
        b.RemoveDc();
        b.Normalize(0.8f);
        return b.ToClip(GameSounds.BackgroundTrack, streamed: true);
    }

    static void Drums(SynthBuffer b, double barStart, double beat, int bar)
    {
        for (int i = 0; i < BeatsPerBar; i++)
        {
            double at = barStart + i * beat;
            if (i == 0 || i == 2)
            {
                b.Add(at, new Tone { wave = Waveform.Sine, frequency = 150, endFrequency = 48, glideSeconds = 0.08f, durationSeconds = 0.28f, attackSeconds = 0.001f, decaySeconds = 0.28f, gain = 0.75f });
                b.Add(at, new Tone { wave = Waveform.Noise, durationSeconds = 0.01f, decaySeconds = 0.008f, lowPassHz = 3000, gain = 0.15f, seed = 101 });
            }
            else
            {
                b.Add(at, new Tone { wave = Waveform.Noise, durationSeconds = 0.2f, attackSeconds = 0.001f, decaySeconds = 0.16f, highPassHz = 1200, lowPassHz = 8000, gain = 0.28f, seed = (uint)(200 + bar * 4 + i) });
                b.Add(at, new Tone { wave = Waveform.Triangle, frequency = 190, endFrequency = 160, durationSeconds = 0.08f, decaySeconds = 0.08f, gain = 0.25f });
            }
            // Hats on every eighth, the off-beats a little louder; an extra kick pushes the last bar into the loop.
            for (int half = 0; half < 2; half++)
                b.Add(at + half * beat * 0.5, new Tone { wave = Waveform.Noise, durationSeconds = 0.045f, decaySeconds = 0.04f, highPassHz = 7000, gain = half == 1 ? 0.12f : 0.08f, seed = (uint)(300 + bar * 8 + i * 2 + half) });
        }
        if (bar == Bars - 1)
            b.Add(barStart + 3.5 * beat, new Tone { wave = Waveform.Sine, frequency = 150, endFrequency = 48, glideSeconds = 0.08f, durationSeconds = 0.25f, decaySeconds = 0.25f, gain = 0.6f });
    }

    // Root on the beat, fifth and octave on the offbeats: a bouncing line under the chord.
    static void Bass(SynthBuffer b, double barStart, double beat, int root)
    {
        int[] pattern = { 0, 0, 7, 0, 12, 7, 0, 7 };
        for (int i = 0; i < pattern.Length; i++)
        {
            float hz = SynthBuffer.NoteHz(root + pattern[i]);
            double at = barStart + i * beat * 0.5;
            b.Add(at, new Tone { wave = Waveform.Triangle, frequency = hz, durationSeconds = (float)(beat * 0.45), attackSeconds = 0.004f, decaySeconds = 0.6f, releaseSeconds = 0.03f, gain = 0.42f });
            b.Add(at, new Tone { wave = Waveform.Square, frequency = hz, durationSeconds = (float)(beat * 0.4), attackSeconds = 0.004f, decaySeconds = 0.4f, releaseSeconds = 0.03f, lowPassHz = 500, gain = 0.12f });
        }
    }

    static void Pad(SynthBuffer b, double barStart, double barSeconds, int[] chord)
    {
        for (int i = 0; i < chord.Length; i++)
            b.Add(barStart, new Tone { wave = Waveform.Triangle, frequency = SynthBuffer.NoteHz(chord[i]), durationSeconds = (float)barSeconds, attackSeconds = 0.12f, decaySeconds = 5f, releaseSeconds = 0.25f, vibratoHz = 4f, vibratoSemitones = 0.05f, lowPassHz = 1800, gain = 0.07f });
    }

    // Up and down the chord an octave higher, on eighths.
    static void Arpeggio(SynthBuffer b, double barStart, double beat, int[] chord)
    {
        int[] order = { 0, 1, 2, 3, 2, 1, 2, 1 };
        for (int i = 0; i < order.Length; i++)
        {
            int note = order[i] == 3 ? chord[0] + 24 : chord[order[i]] + 12;
            b.Add(barStart + i * beat * 0.5, new Tone { wave = Waveform.Sine, frequency = SynthBuffer.NoteHz(note), durationSeconds = (float)(beat * 0.6), attackSeconds = 0.002f, decaySeconds = 0.35f, fmRatio = 4f, fmIndex = 0.6f, gain = 0.1f });
        }
    }
}
