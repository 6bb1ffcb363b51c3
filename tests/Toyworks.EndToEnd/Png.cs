/*
 * Turns the bytes of a PNG file into RGB pixels that tests can read by x and y. Decode walks the
 * chunks, joins the compressed image data, inflates it and has Unfilter restore one row at a time,
 * with Paeth as one of the predictors. Alpha is dropped and the chunk CRCs are stepped over
 * unread.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Toyworks.EndToEnd;

/// <summary>
/// Just enough of a PNG reader to look at the game's screenshots: 8-bit RGB or RGBA, not interlaced, all five
/// row filters. Anything else is refused, since the game never writes it.
/// </summary>
sealed class Png
{
    public static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public readonly int width, height;
    readonly byte[] _rgb; // three bytes a pixel, rows top to bottom

    Png(int width, int height, byte[] rgb)
    {
        this.width = width;
        this.height = height;
        _rgb = rgb;
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // With a width of 4, pixel (1, 2) starts at byte (2 * 4 + 1) * 3 = 27. x must stay
            // below width, or the index runs into the next row.
            int i = (y * width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static Png Decode(byte[] file)
    {
        if (!file.AsSpan().StartsWith(Signature)) throw new InvalidDataException("Not a PNG: the signature bytes are wrong.");
        int width = 0, height = 0, channels = 0;
        // The image data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before inflating.
        using var idat = new MemoryStream();
        for (int p = Signature.Length; p + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(p));
            string type = Encoding.ASCII.GetString(file, p + 4, 4);
            var data = file.AsSpan(p + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colorType = data[9], interlace = data[12];
                // Zero marks a refused colour type here, and after the loop it means that no IHDR
                // was met.
                channels = colorType switch { 2 => 3, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || interlace != 0)
                    throw new InvalidDataException($"Unsupported PNG: bit depth {depth}, colour type {colorType}, interlace {interlace}.");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            p += 12 + length; // length, type, data, CRC
        }
        if (channels == 0) throw new InvalidDataException("The PNG has no IHDR chunk.");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // The first row has no row above it, and the filters then count the bytes above as zero,
        // which a new array gives.
        var prev = new byte[stride];
        var row = new byte[stride];
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            // The filter byte precedes each row and is not part of stride. If the data ends early,
            // ReadExactly throws.
            int filter = z.ReadByte();
            z.ReadExactly(row);
            Unfilter(filter, row, prev, channels);
            for (int x = 0; x < width; x++)
                row.AsSpan(x * channels, 3).CopyTo(rgb.AsSpan((y * width + x) * 3));
            (prev, row) = (row, prev);
        }
        return new Png(width, height, rgb);
    }

    static void Unfilter(int filter, byte[] row, byte[] prev, int bpp)
    {
        // Works in place from left to right, because left must be the restored byte one pixel
        // back, not the filtered one.
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0, up = prev[i], upLeft = i >= bpp ? prev[i - bpp] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
            };
            // The sum wraps at 256, as the format requires: 200 + 100 is stored as 44.
            row[i] = (byte)(row[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
