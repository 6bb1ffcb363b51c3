using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// The UI font as one growing atlas of signed-distance glyphs: content/fonts/ToyworksSans.otf rasterised at
/// <see cref="BaseSize"/> pixels, each glyph turned into a distance field with a spread of <see cref="Spread"/>
/// pixels on both sides of its outline. A distance field stays sharp at any size the UI scale or a popping button
/// asks for (the shader finds the edge per pixel), and outlines are a second threshold of the same field, so a
/// label with an outline costs two quads per glyph instead of nine.
/// <para>The atlas is built once at load for the code points listed in content/fonts/codepoints.txt; a code point
/// first met later is rasterised then and added, and the atlas doubles in height when it is full. The top-left
/// corner holds a block of solid texels, so flat shapes are drawn with the same texture bound and batch with text.</para>
/// <para>A font size is the height of a line box, ascent to descent, as Raylib measures it; glyph advances are answered
/// in those units for the layout. Without the font file the game runs on Raylib's built-in bitmap font (Latin only)
/// after one warning.</para>
/// </summary>
sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Rasterising size: big enough that the largest labels keep their corners.</summary>
    public const int BaseSize = 64;

    /// <summary>Distance-field reach in atlas pixels each side of an outline; an outline can be this thick at base size.</summary>
    public const int Spread = 8;

    const string FontFile = "fonts/ToyworksSans.otf";
    const string CodepointFile = "fonts/codepoints.txt";
    const int AtlasWidth = 1024;
    const int SolidSize = 4;

    public struct Glyph
    {
        /// <summary>Atlas box in pixels (padding included).</summary>
        public int x, y, w, h;
        /// <summary>Top-left of the box relative to the pen at the top of the line box, in base pixels.</summary>
        public float offsetX, offsetY;
        public float advance;
        public bool empty;
    }

    readonly Dictionary<int, Glyph> _glyphs = new(512);
    readonly HashSet<int> _reportedMissing = new();
    readonly EngineLog _log;
    readonly byte* _fileData;
    readonly int _fileSize;
    readonly Font _fallback;
    readonly bool _isFallback;
    byte[] _pixels = Array.Empty<byte>();
    int _atlasHeight;
    Texture2D _texture;
    bool _textureValid;
    int _shelfX, _shelfY, _shelfHeight;
    Glyph _question;

    public bool isFallback => _isFallback;

    public float lineHeight => 1.05f;

    /// <summary>The texture to bind: the distance-field atlas, or the built-in font's bitmap.</summary>
    public Texture2D texture => _isFallback ? _fallback.Texture : _texture;

    public int atlasWidth => _isFallback ? _fallback.Texture.Width : AtlasWidth;
    public int atlasHeight => _isFallback ? _fallback.Texture.Height : _atlasHeight;

    /// <summary>
    /// A texel that reads as "inside" to the shape shader, in texture coordinates: the centre of the atlas's solid
    /// block. Raylib's built-in font keeps its glyphs in the alpha channel over texels that are all white, so on it
    /// any texel will do.
    /// </summary>
    public Vector2 solidUv => _isFallback
        ? new Vector2(0.5f / Math.Max(1, _fallback.Texture.Width), 0.5f / Math.Max(1, _fallback.Texture.Height))
        : new Vector2((SolidSize * 0.5f) / AtlasWidth, (SolidSize * 0.5f) / Math.Max(1, _atlasHeight));

    /// <summary>Times the atlas grew or gained glyphs after load; the bench reads it.</summary>
    public int lateGlyphs { get; private set; }

    RaylibFont(EngineLog log, byte* fileData, int fileSize)
    {
        _log = log;
        _fileData = fileData;
        _fileSize = fileSize;
        _atlasHeight = 512;
        _pixels = new byte[AtlasWidth * _atlasHeight];
        for (int y = 0; y < SolidSize; y++)
            for (int x = 0; x < SolidSize; x++) _pixels[y * AtlasWidth + x] = 255;
        _shelfX = SolidSize + 2;
    }

    RaylibFont(EngineLog log, Font fallback)
    {
        _log = log;
        _fallback = fallback;
        _isFallback = true;
        for (int i = 0; i < fallback.GlyphCount; i++)
        {
            var g = fallback.Glyphs[i];
            var r = fallback.Recs[i];
            _glyphs[g.Value] = new Glyph
            {
                x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height,
                offsetX = g.OffsetX, offsetY = g.OffsetY,
                advance = (g.AdvanceX != 0 ? g.AdvanceX : r.Width + g.OffsetX) / (float)fallback.BaseSize,
                empty = r.Width <= 0 || r.Height <= 0,
            };
        }
        _question = _glyphs.TryGetValue('?', out var q) ? q : default;
    }

    /// <summary>Pixels of the built-in font per base pixel of the atlas (its glyphs are much smaller than ours).</summary>
    public float basePixels => _isFallback ? _fallback.BaseSize : BaseSize;

    public static RaylibFont Load(EngineLog log)
    {
        var path = ContentFiles.Find(FontFile);
        if (path == null)
        {
            log.Warning($"content/{FontFile} was not found near {AppContext.BaseDirectory}; using Raylib's built-in font, which has no Chinese.");
            return new RaylibFont(log, RL.GetFontDefault());
        }
        int size = 0;
        var data = RL.LoadFileData(path, ref size);
        if (data == null || size <= 0)
        {
            log.Warning($"{path} could not be read; using Raylib's built-in font, which has no Chinese.");
            return new RaylibFont(log, RL.GetFontDefault());
        }
        var font = new RaylibFont(log, data, size);
        var codepoints = ReadCodepoints(log);
        font.AddGlyphs(codepoints);
        if (font._glyphs.Count == 0)
        {
            log.Warning($"{path} gave no glyphs; using Raylib's built-in font, which has no Chinese.");
            font.Dispose();
            return new RaylibFont(log, RL.GetFontDefault());
        }
        font._question = font._glyphs.TryGetValue('?', out var q) ? q : default;
        font.Upload();
        font.lateGlyphs = 0;
        return font;
    }

    static int[] ReadCodepoints(EngineLog log)
    {
        var path = ContentFiles.Find(CodepointFile);
        var list = new List<int>(512);
        if (path != null)
        {
            foreach (var line in File.ReadLines(path))
            {
                var s = line.Trim();
                if (s.Length == 0 || s[0] == '#') continue;
                if (int.TryParse(s, out int cp) && cp > 0) list.Add(cp);
            }
        }
        if (list.Count == 0)
        {
            log.Warning($"content/{CodepointFile} is missing or empty; loading printable ASCII only.");
            for (int c = 32; c < 127; c++) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>The glyph that draws <paramref name="codepoint"/>, added to the atlas if it is new; '?' (reported once) when the font has none.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        if (!_isFallback && !_reportedMissing.Contains(codepoint))
        {
            AddGlyphs(new[] { codepoint });
            if (_glyphs.TryGetValue(codepoint, out g))
            {
                lateGlyphs++;
                Upload();
                return g;
            }
        }
        // On the built-in font every Chinese character is missing; the one warning at load said so already.
        if (!_isFallback && codepoint > ' ' && _reportedMissing.Add(codepoint))
            _log.Warning($"The UI font has no glyph for '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}); run tools/make_font_subset.py.");
        return _question;
    }

    public float GetAdvance(int codepoint) => GetGlyph(codepoint).advance;

    void AddGlyphs(int[] codepoints)
    {
        GlyphInfo* infos;
        fixed (int* cps = codepoints)
            infos = RL.LoadFontData(_fileData, _fileSize, BaseSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) return;
        for (int i = 0; i < codepoints.Length; i++)
        {
            var info = infos[i];
            int cp = codepoints[i];
            var img = info.Image;
            bool hasInk = img.Data != null && img.Width > 0 && img.Height > 0 && HasInk(img);
            // Glyph 0 of the font (no such character) comes back with no advance and, in a subset, no ink.
            if (info.AdvanceX == 0 && !hasInk && cp != ' ') continue;
            var glyph = new Glyph { advance = info.AdvanceX / (float)BaseSize, empty = !hasInk };
            if (hasInk) Place(ref glyph, img, info.OffsetX, info.OffsetY);
            _glyphs[cp] = glyph;
        }
        RL.UnloadFontData(infos, codepoints.Length);
    }

    static bool HasInk(Raylib_cs.Image img)
    {
        var p = (byte*)img.Data;
        int n = img.Width * img.Height;
        for (int i = 0; i < n; i++)
            if (p[i] != 0) return true;
        return false;
    }

    void Place(ref Glyph glyph, Raylib_cs.Image img, int offsetX, int offsetY)
    {
        int w = img.Width + 2 * Spread, h = img.Height + 2 * Spread;
        if (_shelfX + w + 1 > AtlasWidth)
        {
            _shelfY += _shelfHeight + 1;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY == 0 && _shelfX < SolidSize + 2) _shelfX = SolidSize + 2;
        while (_shelfY + h + 1 > _atlasHeight) Grow();
        glyph.x = _shelfX;
        glyph.y = _shelfY;
        glyph.w = w;
        glyph.h = h;
        glyph.offsetX = offsetX - Spread;
        glyph.offsetY = offsetY - Spread;
        DistanceField.Write((byte*)img.Data, img.Width, img.Height, Spread, _pixels, AtlasWidth, _shelfX, _shelfY);
        _shelfX += w + 1;
        _shelfHeight = Math.Max(_shelfHeight, h);
    }

    void Grow()
    {
        var bigger = new byte[AtlasWidth * _atlasHeight * 2];
        Array.Copy(_pixels, bigger, _pixels.Length);
        _pixels = bigger;
        _atlasHeight *= 2;
        if (_textureValid)
        {
            // Quads already batched this frame still name the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            RL.UnloadTexture(_texture);
            _textureValid = false;
        }
    }

    void Upload()
    {
        if (_isFallback) return;
        fixed (byte* p = _pixels)
        {
            if (!_textureValid)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p, Width = AtlasWidth, Height = _atlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
                };
                _texture = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
                RL.SetTextureWrap(_texture, TextureWrap.Clamp);
                _textureValid = true;
            }
            else RL.UpdateTexture(_texture, p);
        }
    }

    public void Dispose()
    {
        if (_textureValid) RL.UnloadTexture(_texture);
        _textureValid = false;
        if (_fileData != null) RL.UnloadFileData(_fileData);
    }
}

/// <summary>
/// Turns a glyph's coverage bitmap into a signed distance field: exact Euclidean distances to the outline (two
/// passes of the separable squared-distance transform over the inside and the outside), refined on the edge pixels
/// by their coverage, mapped so that 128 is the outline, 255 lies <c>spread</c> pixels inside and 0 as far outside.
/// </summary>
static unsafe class DistanceField
{
    const float Inf = 1e20f;
    const double InfD = 1e20;

    [ThreadStatic] static float[]? t_inside, t_outside;
    [ThreadStatic] static double[]? t_f, t_d, t_z;
    [ThreadStatic] static int[]? t_v;

    public static void Write(byte* coverage, int gw, int gh, int spread, byte[] atlas, int atlasWidth, int ax, int ay)
    {
        int w = gw + 2 * spread, h = gh + 2 * spread, n = w * h;
        var inside = Rent(ref t_inside, n);
        var outside = Rent(ref t_outside, n);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int gx = x - spread, gy = y - spread;
                float c = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? coverage[gy * gw + gx] / 255f : 0f;
                // Sources of the two transforms: the inside pixels (distance to the inside, read by outside pixels)
                // and the outside pixels (distance to the outside, read by inside pixels).
                inside[y * w + x] = c >= 0.5f ? 0f : Inf;
                outside[y * w + x] = c >= 0.5f ? Inf : 0f;
            }
        Transform2D(inside, w, h);
        Transform2D(outside, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                int gx = x - spread, gy = y - spread;
                float c = gx >= 0 && gy >= 0 && gx < gw && gy < gh ? coverage[gy * gw + gx] / 255f : 0f;
                float d = c >= 0.5f ? MathF.Sqrt(outside[i]) - 0.5f : -(MathF.Sqrt(inside[i]) - 0.5f);
                // A partly covered pixel knows its own distance to the edge better than the grid does.
                if (c > 0f && c < 1f && MathF.Abs(d) <= 1f) d = c - 0.5f;
                float v = 0.5f + d / (2f * spread);
                atlas[(ay + y) * atlasWidth + ax + x] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
            }
    }

    static float[] Rent(ref float[]? a, int n)
    {
        if (a == null || a.Length < n) a = new float[Math.Max(n, 4096)];
        return a;
    }

    // The envelope subtracts huge "no pixel here" values from each other: single precision would cancel them to 0.
    static double[] Rent(ref double[]? a, int n)
    {
        if (a == null || a.Length < n) a = new double[Math.Max(n, 1024)];
        return a;
    }

    static void Transform2D(float[] grid, int w, int h)
    {
        int m = Math.Max(w, h);
        var f = Rent(ref t_f, m);
        var d = Rent(ref t_d, m);
        var z = Rent(ref t_z, m + 1);
        if (t_v == null || t_v.Length < m) t_v = new int[Math.Max(m, 1024)];
        var v = t_v;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = grid[y * w + x];
            Transform1D(f, d, v, z, h);
            for (int y = 0; y < h; y++) grid[y * w + x] = (float)d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = grid[y * w + x];
            Transform1D(f, d, v, z, w);
            for (int x = 0; x < w; x++) grid[y * w + x] = (float)d[x];
        }
    }

    // The lower envelope of parabolas (Felzenszwalb and Huttenlocher).
    static void Transform1D(double[] f, double[] d, int[] v, double[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -InfD;
        z[1] = InfD;
        for (int q = 1; q < n; q++)
        {
            double s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = InfD;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }
}
