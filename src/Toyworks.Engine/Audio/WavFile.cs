using System.Buffers.Binary;

namespace Toyworks.Engine.Audio;

/// <summary>Clips as 16-bit PCM WAV files (RIFF, mono), the plainest format every tool and audio library reads.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>The sample as a 16-bit value: clamped to −1..1, scaled by 32767 and rounded.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        float clamped = Math.Clamp(sample, -1f, 1f);
        return (short)MathF.Round(clamped * 32767f);
    }

    /// <summary>The whole file in memory.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[HeaderBytes + clip.sampleCount * 2];
        WriteHeader(bytes, clip.sampleCount, clip.sampleRate);
        var samples = clip.samples;
        var data = bytes.AsSpan(HeaderBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.Slice(i * 2, 2), ToPcm16(samples[i]));
        return bytes;
    }

    /// <summary>Writes the clip to <paramref name="path"/>, replacing a file of that name.</summary>
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));

    static void WriteHeader(Span<byte> h, int sampleCount, int sampleRate)
    {
        const int channels = 1, bits = 16;
        int dataBytes = sampleCount * channels * bits / 8;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], bits);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], dataBytes);
    }
}
