using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Toyworks.Engine.UI;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// The UI font: content/fonts/ToyworksSans.otf rasterised once at <see cref="BaseSize"/> pixels for exactly the code
/// points listed in content/fonts/codepoints.txt, with mipmaps so that smaller labels stay smooth. Without the file
/// the game still runs on Raylib's built-in font (Latin only) after one warning.
/// <para>A font size is the height of a line box, ascent to descent, as Raylib measures it; glyph advances are
/// answered in those units for the layout.</para>
/// </summary>
sealed class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Big enough that the largest labels (the money counter on a 1080-pixel-high window) are not blurred.</summary>
    public const int BaseSize = 64;

    const string FontFile = "fonts/ToyworksSans.otf";
    const string CodepointFile = "fonts/codepoints.txt";

    readonly Dictionary<int, int> _glyphIndex = new();
    readonly HashSet<int> _reportedMissing = new();
    readonly EngineLog _log;
    readonly bool _owned;
    int _fallbackIndex;

    public Font font { get; }

    public bool isFallback => !_owned;

    public float lineHeight => 1.05f;

    RaylibFont(Font font, bool owned, EngineLog log)
    {
        this.font = font;
        _owned = owned;
        _log = log;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++) _glyphIndex[font.Glyphs[i].Value] = i;
        }
        _fallbackIndex = _glyphIndex.TryGetValue('?', out int q) ? q : 0;
    }

    public static RaylibFont Load(EngineLog log)
    {
        var path = ContentFiles.Find(FontFile);
        if (path == null)
        {
            log.Warning($"content/{FontFile} was not found near {AppContext.BaseDirectory}; using Raylib's built-in font, which has no Chinese.");
            return new RaylibFont(RL.GetFontDefault(), false, log);
        }
        var codepoints = ReadCodepoints(log);
        var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            log.Warning($"{path} could not be loaded; using Raylib's built-in font, which has no Chinese.");
            return new RaylibFont(RL.GetFontDefault(), false, log);
        }
        var texture = font.Texture;
        RL.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new RaylibFont(font, true, log);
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

    /// <summary>Index of the glyph that draws <paramref name="codepoint"/>; the '?' glyph, reported once, when there is none.</summary>
    public int GlyphIndexOf(int codepoint)
    {
        if (_glyphIndex.TryGetValue(codepoint, out int i)) return i;
        // On the built-in font every Chinese character is missing; the one warning at load said so already.
        if (_owned && codepoint > ' ' && _reportedMissing.Add(codepoint))
            _log.Warning($"The UI font has no glyph for '{char.ConvertFromUtf32(codepoint)}' (U+{codepoint:X4}); run tools/make_font_subset.py.");
        return _fallbackIndex;
    }

    public float GetAdvance(int codepoint)
    {
        int i = GlyphIndexOf(codepoint);
        unsafe
        {
            var glyph = font.Glyphs[i];
            float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            return advance / font.BaseSize;
        }
    }

    public void Dispose()
    {
        if (_owned) RL.UnloadFont(font);
    }
}
