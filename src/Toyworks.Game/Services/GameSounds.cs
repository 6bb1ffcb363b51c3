using Toyworks.Engine.Audio;

namespace Toyworks.Game.Services;

/// <summary>
/// The game's sounds, made from oscillators, noise, envelopes and filters rather than from files: one effect per
/// <see cref="TypeSound"/> and the background music. They are synthesized once per process, on first use, and never
/// changed afterwards, so every world (and every test) shares the same clips.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = 44100;

    /// <summary>The name the game asks the music by.</summary>
    public const string BackgroundTrack = "Background";

    static readonly Lazy<Set> s_set = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public sealed class Set
    {
        public required IReadOnlyList<(TypeSound kind, AudioClip clip)> effects;
        public required IReadOnlyList<(string name, AudioClip clip)> tracks;
    }

    public static Set Shared => s_set.Value;

    /// <summary>
    /// Starts making the set on a pool thread, so that the game's start-up (reading the content, opening the window)
    /// runs while the sounds are synthesized; whoever asks for <see cref="Shared"/> first then waits for the rest, if
    /// any. The set takes a few hundred milliseconds to make, most of it the music loop.
    /// </summary>
    public static void StartMaking() => Task.Run(() => s_set.Value);

    static Set Build()
    {
        var effects = new List<(TypeSound, AudioClip)>
        {
            (TypeSound.Button, Button()),
            (TypeSound.OpenPopup, OpenPopup()),
            (TypeSound.ClosePopup, ClosePopup()),
            (TypeSound.Pickup, Pickup()),
            (TypeSound.PutDown, PutDown()),
            (TypeSound.CollectMoney, CollectMoney()),
            (TypeSound.SpendMoney, SpendMoney()),
            (TypeSound.CustomerCheckout, CustomerCheckout()),
            (TypeSound.PurchaseItem, PurchaseItem()),
            (TypeSound.WorkerIdle, WorkerIdle()),
            (TypeSound.WorkerWorking, WorkerWorking()),
            (TypeSound.ClaimGift, ClaimGift()),
            (TypeSound.UnlockSite, UnlockSite()),
        };
        var tracks = new List<(string, AudioClip)> { (BackgroundTrack, BackgroundMusic.Compose(SampleRate)) };
        return new Set { effects = effects, tracks = tracks };
    }

    /// <summary>A one-shot of <paramref name="seconds"/>: drawn, cleared of offset, brought to <paramref name="peak"/>, faded at its ends.</summary>
    static AudioClip Effect(TypeSound kind, double seconds, float peak, Action<SynthBuffer> draw)
    {
        var b = new SynthBuffer(seconds, SampleRate);
        draw(b);
        b.HighPass(40f);
        b.RemoveDc();
        b.Normalize(peak);
        b.FadeEdges();
        return b.ToClip(kind.ToString());
    }

    static float Hz(int midiNote) => SynthBuffer.NoteHz(midiNote);

    // A short bright tick with a breath of noise: a key under a finger.
    static AudioClip Button() => Effect(TypeSound.Button, 0.06, 0.45f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 1800, endFrequency = 1100, durationSeconds = 0.04f, decaySeconds = 0.03f, gain = 1f });
        b.Add(0, new Tone { wave = Waveform.Noise, durationSeconds = 0.012f, decaySeconds = 0.01f, highPassHz = 3000, gain = 0.4f, seed = 11 });
    });

    // A rising bloop: something comes up.
    static AudioClip OpenPopup() => Effect(TypeSound.OpenPopup, 0.18, 0.5f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Triangle, frequency = 420, endFrequency = 880, glideSeconds = 0.09f, durationSeconds = 0.15f, attackSeconds = 0.004f, decaySeconds = 0.16f, gain = 1f, lowPassHz = 4000 });
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 840, endFrequency = 1760, glideSeconds = 0.09f, durationSeconds = 0.12f, attackSeconds = 0.004f, decaySeconds = 0.1f, gain = 0.25f });
    });

    // The same bloop falling: it goes away.
    static AudioClip ClosePopup() => Effect(TypeSound.ClosePopup, 0.16, 0.45f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Triangle, frequency = 760, endFrequency = 340, glideSeconds = 0.1f, durationSeconds = 0.14f, attackSeconds = 0.003f, decaySeconds = 0.13f, gain = 1f, lowPassHz = 3500 });
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 1520, endFrequency = 680, glideSeconds = 0.1f, durationSeconds = 0.1f, attackSeconds = 0.003f, decaySeconds = 0.08f, gain = 0.2f });
    });

    // A round pop, pitched upwards: a toy lifted off a table. Played at a rising pitch in quick succession.
    static AudioClip Pickup() => Effect(TypeSound.Pickup, 0.12, 0.6f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 260, endFrequency = 720, glideSeconds = 0.04f, durationSeconds = 0.1f, attackSeconds = 0.002f, decaySeconds = 0.09f, gain = 1f });
        b.Add(0, new Tone { wave = Waveform.Triangle, frequency = 520, endFrequency = 1440, glideSeconds = 0.04f, durationSeconds = 0.06f, attackSeconds = 0.002f, decaySeconds = 0.05f, gain = 0.2f });
        b.Add(0, new Tone { wave = Waveform.Noise, durationSeconds = 0.012f, decaySeconds = 0.01f, lowPassHz = 2500, highPassHz = 600, gain = 0.3f, seed = 23 });
    });

    // A soft wooden thud with a small tick on top: a toy set down.
    static AudioClip PutDown() => Effect(TypeSound.PutDown, 0.13, 0.55f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 180, endFrequency = 95, glideSeconds = 0.06f, durationSeconds = 0.11f, attackSeconds = 0.002f, decaySeconds = 0.1f, gain = 1f });
        b.Add(0, new Tone { wave = Waveform.Noise, durationSeconds = 0.03f, decaySeconds = 0.03f, lowPassHz = 900, gain = 0.5f, seed = 37 });
        b.Add(0, new Tone { wave = Waveform.Triangle, frequency = 600, durationSeconds = 0.025f, decaySeconds = 0.02f, gain = 0.2f });
    });

    // Two bright metallic partials a moment apart: the ching of a coin.
    static AudioClip CollectMoney() => Effect(TypeSound.CollectMoney, 0.5, 0.5f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = Hz(95), durationSeconds = 0.42f, attackSeconds = 0.001f, decaySeconds = 0.35f, fmRatio = 3f, fmIndex = 1.2f, gain = 1f });
        b.Add(0.055, new Tone { wave = Waveform.Sine, frequency = Hz(100), durationSeconds = 0.42f, attackSeconds = 0.001f, decaySeconds = 0.38f, fmRatio = 3f, fmIndex = 1.0f, gain = 0.9f });
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = 5200, durationSeconds = 0.05f, decaySeconds = 0.04f, gain = 0.15f });
    });

    // One short coin tick; it repeats quickly while money drains into a pad, so it stays small and soft.
    static AudioClip SpendMoney() => Effect(TypeSound.SpendMoney, 0.14, 0.35f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Sine, frequency = Hz(91), durationSeconds = 0.13f, attackSeconds = 0.001f, decaySeconds = 0.1f, fmRatio = 3.5f, fmIndex = 0.8f, gain = 1f });
    });

    // Ka-ching: the clack of the keys and the drawer, then the register's bell.
    static AudioClip CustomerCheckout() => Effect(TypeSound.CustomerCheckout, 0.85, 0.7f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Noise, durationSeconds = 0.035f, decaySeconds = 0.03f, lowPassHz = 3000, highPassHz = 800, gain = 0.8f, seed = 41 });
        b.Add(0.06, new Tone { wave = Waveform.Noise, durationSeconds = 0.035f, decaySeconds = 0.03f, lowPassHz = 2600, highPassHz = 700, gain = 0.6f, seed = 43 });
        b.Add(0.1, new Tone { wave = Waveform.Noise, durationSeconds = 0.09f, decaySeconds = 0.08f, lowPassHz = 1500, highPassHz = 300, gain = 0.3f, seed = 47 });
        b.Add(0.09, new Tone { wave = Waveform.Sine, frequency = Hz(96), durationSeconds = 0.72f, attackSeconds = 0.001f, decaySeconds = 0.6f, fmRatio = 2f, fmIndex = 1.5f, gain = 0.8f });
        b.Add(0.09, new Tone { wave = Waveform.Sine, frequency = Hz(100), durationSeconds = 0.7f, attackSeconds = 0.001f, decaySeconds = 0.55f, fmRatio = 2f, fmIndex = 1.0f, gain = 0.6f });
        b.Add(0.09, new Tone { wave = Waveform.Sine, frequency = Hz(103), durationSeconds = 0.6f, attackSeconds = 0.001f, decaySeconds = 0.45f, gain = 0.3f });
    });

    // A quick major arpeggio with a sparkle at the top: bought.
    static AudioClip PurchaseItem() => Effect(TypeSound.PurchaseItem, 0.55, 0.6f, b =>
    {
        int[] notes = { 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            double at = i * 0.07;
            b.Add(at, new Tone { wave = Waveform.Triangle, frequency = Hz(notes[i]), durationSeconds = 0.22f, attackSeconds = 0.003f, decaySeconds = 0.25f, gain = 0.8f, lowPassHz = 5000 });
            b.Add(at, new Tone { wave = Waveform.Sine, frequency = Hz(notes[i] + 12), durationSeconds = 0.15f, attackSeconds = 0.003f, decaySeconds = 0.15f, gain = 0.25f });
        }
        b.Add(0.21, new Tone { wave = Waveform.Sine, frequency = Hz(96), durationSeconds = 0.32f, attackSeconds = 0.002f, decaySeconds = 0.3f, fmRatio = 3f, fmIndex = 0.8f, gain = 0.5f });
    });

    // A falling "uh-oh": a worker has stopped and needs the player.
    static AudioClip WorkerIdle() => Effect(TypeSound.WorkerIdle, 0.45, 0.45f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Square, duty = 0.3f, frequency = Hz(67), durationSeconds = 0.15f, attackSeconds = 0.01f, decaySeconds = 0.6f, releaseSeconds = 0.03f, lowPassHz = 1500, gain = 1f });
        b.Add(0.16, new Tone { wave = Waveform.Square, duty = 0.3f, frequency = Hz(64), endFrequency = Hz(63), durationSeconds = 0.26f, attackSeconds = 0.01f, decaySeconds = 0.7f, releaseSeconds = 0.08f, vibratoHz = 6f, vibratoSemitones = 0.15f, lowPassHz = 1300, gain = 1f });
    });

    // A machine spinning up with a cheerful chirp on top: back to work.
    static AudioClip WorkerWorking() => Effect(TypeSound.WorkerWorking, 0.62, 0.45f, b =>
    {
        b.Add(0, new Tone { wave = Waveform.Saw, frequency = 70, endFrequency = 110, glideSeconds = 0.3f, durationSeconds = 0.58f, attackSeconds = 0.05f, releaseSeconds = 0.18f, lowPassHz = 900, gain = 0.8f });
        b.Add(0, new Tone { wave = Waveform.Square, frequency = 140, endFrequency = 220, glideSeconds = 0.3f, durationSeconds = 0.55f, attackSeconds = 0.06f, releaseSeconds = 0.18f, lowPassHz = 600, gain = 0.3f });
        b.Add(0, new Tone { wave = Waveform.Triangle, frequency = 500, endFrequency = 820, durationSeconds = 0.1f, attackSeconds = 0.005f, decaySeconds = 0.12f, gain = 0.45f });
    });

    // Bells climbing a major chord over a shimmer, with an echo: a present opened.
    static AudioClip ClaimGift() => Effect(TypeSound.ClaimGift, 0.95, 0.65f, b =>
    {
        int[] notes = { 84, 88, 91, 96, 100 };
        for (int i = 0; i < notes.Length; i++)
            b.Add(i * 0.06, new Tone { wave = Waveform.Sine, frequency = Hz(notes[i]), durationSeconds = 0.5f, attackSeconds = 0.002f, decaySeconds = 0.45f, fmRatio = 3f, fmIndex = 1f, gain = 0.7f });
        b.Add(0, new Tone { wave = Waveform.Noise, durationSeconds = 0.55f, attackSeconds = 0.1f, decaySeconds = 0.45f, highPassHz = 6000, gain = 0.15f, seed = 53 });
        b.Echo(0.11f, 0.3f, 0.3f);
    });

    // A short brass fanfare ending on a held chord with a drum and a cymbal: a new site opens.
    static AudioClip UnlockSite() => Effect(TypeSound.UnlockSite, 1.3, 0.75f, b =>
    {
        int[] lead = { 67, 72, 76 };
        for (int i = 0; i < lead.Length; i++)
            Brass(b, i * 0.13, Hz(lead[i]), 0.12f, 0.7f);
        foreach (int note in new[] { 72, 76, 79, 84 })
            Brass(b, 0.4, Hz(note), 0.8f, 0.45f);
        b.Add(0.4, new Tone { wave = Waveform.Sine, frequency = 110, endFrequency = 78, glideSeconds = 0.2f, durationSeconds = 0.45f, decaySeconds = 0.4f, gain = 0.7f });
        b.Add(0.4, new Tone { wave = Waveform.Noise, durationSeconds = 0.8f, attackSeconds = 0.002f, decaySeconds = 0.7f, highPassHz = 5000, gain = 0.15f, seed = 59 });
    });

    static void Brass(SynthBuffer b, double at, float hz, float seconds, float gain)
    {
        b.Add(at, new Tone { wave = Waveform.Saw, frequency = hz, durationSeconds = seconds, attackSeconds = 0.025f, decaySeconds = seconds > 0.3f ? 2.5f : 0f, releaseSeconds = seconds > 0.3f ? 0.25f : 0.03f, vibratoHz = 5f, vibratoSemitones = 0.08f, lowPassHz = 2200, gain = gain });
        b.Add(at, new Tone { wave = Waveform.Square, frequency = hz * 0.5f, durationSeconds = seconds, attackSeconds = 0.03f, decaySeconds = seconds > 0.3f ? 2.5f : 0f, releaseSeconds = seconds > 0.3f ? 0.25f : 0.03f, lowPassHz = 1200, gain = gain * 0.3f });
    }
}
