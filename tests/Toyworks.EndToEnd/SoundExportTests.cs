/*
 * Runs the real executable with --export-sounds and compares the WAV files it leaves with the
 * clips the game's own sound set holds in this process. A small reader checks the header of each
 * sampled file and hands back its format fields and samples, on which the test then measures
 * length, loudness and offset. A second run covers the refusal when the target folder cannot be
 * created.
 */
using System.Buffers.Binary;
using Toyworks.Game.Services;

namespace Toyworks.EndToEnd;

/// <summary>--export-sounds: every synthesized sound as a WAV file, checked by reading the files back.</summary>
public class SoundExportTests
{
    /// <summary>The fields of a canonical mono 16-bit PCM WAV file, and its samples.</summary>
    sealed record Wav(int format, int channels, int sampleRate, int bitsPerSample, short[] samples)
    {
        public static Wav Read(string path)
        {
            var bytes = System.IO.File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            // Finding "data" at byte 36 pins the layout: 12 bytes of RIFF header, 8 of chunk
            // header and 16 of format fields, with no extra chunk between. The fixed offsets below
            // depend on that.
            Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
            int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(span[40..]);
            Assert.Equal(bytes.Length - 44, dataBytes);
            // Two bytes make one sample, which holds for a single 16-bit channel; the caller
            // checks both of those fields afterwards.
            var samples = new short[dataBytes / 2];
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(44 + i * 2)..]);
            return new Wav(BinaryPrimitives.ReadInt16LittleEndian(span[20..]), BinaryPrimitives.ReadInt16LittleEndian(span[22..]),
                BinaryPrimitives.ReadInt32LittleEndian(span[24..]), BinaryPrimitives.ReadInt16LittleEndian(span[34..]), samples);
        }
    }

    [Fact]
    public void Every_effect_and_the_music_loop_are_written_as_clean_16_bit_wav_files_and_no_window_opens()
    {
        using var dir = new TempDataDir();
        // Neither level of this path exists yet, so the export has to create the parent as well.
        string folder = dir.File("sounds/new");
        // No DISPLAY: the export never needs a window.
        var result = AppProcess.Run(["--export-sounds", folder], removeEnv: ["DISPLAY", "WAYLAND_DISPLAY"]);
        Assert.True(result.exitCode == 0, result.Describe());

        var set = GameSounds.Shared;
        // The folder starts out absent, so the count matches only if each effect and track gets a
        // file name of its own; two sharing a name would overwrite each other.
        Assert.Equal(set.effects.Count + set.tracks.Count, Directory.GetFiles(folder, "*.wav").Length);
        foreach (var (name, clip) in new[]
        {
            (SoundExport.FileNameOf(TypeSound.Pickup), set.effects.First(e => e.kind == TypeSound.Pickup).clip),
            (SoundExport.FileNameOf(TypeSound.UnlockSite), set.effects.First(e => e.kind == TypeSound.UnlockSite).clip),
            (SoundExport.FileNameOfTrack(GameSounds.BackgroundTrack), set.tracks[0].clip),
        })
        {
            var wav = Wav.Read(Path.Combine(folder, name));
            Assert.Equal((1, 1, 44100, 16), (wav.format, wav.channels, wav.sampleRate, wav.bitsPerSample));
            Assert.Equal(clip.sampleCount, wav.samples.Length);
            Assert.Contains(name, result.stdout);

            int peak = 0;
            long sum = 0;
            foreach (short s in wav.samples)
            {
                // Widened to int first, because Math.Abs on a short throws for -32768.
                peak = Math.Max(peak, Math.Abs((int)s));
                sum += s;
            }
            // Loud enough to hear, never at full scale (no clipping), swinging evenly about silence (no offset).
            Assert.InRange(peak, 8000, 30000);
            // The mean sample value: a waveform centred on zero sums to nearly nothing, while a
            // constant offset of 500 would give a mean of about 500 and fail.
            Assert.InRange(sum / (double)wav.samples.Length, -100, 100);
        }
        Assert.Equal(BackgroundMusicLengthSamples(), Wav.Read(Path.Combine(folder, SoundExport.FileNameOfTrack(GameSounds.BackgroundTrack))).samples.Length);
    }

    static int BackgroundMusicLengthSamples() => (int)Math.Round(BackgroundMusic.LengthSeconds * GameSounds.SampleRate);

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_usage_error_with_exit_2()
    {
        using var dir = new TempDataDir();
        string file = dir.File("taken");
        System.IO.File.WriteAllText(file, "a file, not a folder");

        // A plain file stands where the parent folder would have to be, so creating "taken/sounds"
        // fails whatever rights the test runs with.
        var result = AppProcess.Run(["--export-sounds", Path.Combine(file, "sounds")]);

        Assert.True(result.exitCode == 2, result.Describe());
        Assert.Contains("The sounds cannot be written to", result.stderr);
        Assert.Equal("a file, not a folder", System.IO.File.ReadAllText(file));
    }
}
