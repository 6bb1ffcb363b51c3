namespace Toyworks.Engine.UI;

/// <summary>
/// The widths the text layout needs from a font. Sizes are in em (font size 1); the backend answers from the loaded
/// font, tests answer with fixed widths.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one code point, in em.</summary>
    float GetAdvance(int codepoint);

    /// <summary>Distance between baselines of consecutive lines, in em.</summary>
    float lineHeight { get; }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text broken into lines, with the x position of every code point inside its line, in canvas units at the text's
/// font size. Built by <see cref="Text.GetLayout"/> only when the string, the size, the font or the wrap width changes;
/// its arrays are reused, so a label that keeps changing length stops allocating once it has been its longest.
/// </summary>
public sealed class TextLayout
{
    public struct Line
    {
        public int start;
        public int count;
        public float width;
    }

    int[] _codepoints = new int[16];
    float[] _advances = new float[16];
    float[] _x = new float[16];
    Line[] _lines = new Line[2];

    public int codepointCount { get; private set; }
    public int lineCount { get; private set; }

    /// <summary>Width of the longest line and height of all lines, in canvas units.</summary>
    public float width { get; private set; }
    public float height { get; private set; }

    public float fontSize { get; private set; }
    public float lineHeight { get; private set; }

    public ReadOnlySpan<int> codepoints => _codepoints.AsSpan(0, codepointCount);

    /// <summary>Left edge of each code point relative to the start of its line.</summary>
    public ReadOnlySpan<float> glyphX => _x.AsSpan(0, codepointCount);

    public ReadOnlySpan<Line> lines => _lines.AsSpan(0, lineCount);

    /// <summary>Lays <paramref name="text"/> out at <paramref name="size"/>; a positive <paramref name="wrapWidth"/> breaks lines to fit it.</summary>
    public void Build(ReadOnlySpan<char> text, float size, IFontMetrics metrics, float wrapWidth, float lineSpacing = 1f)
    {
        fontSize = size;
        lineHeight = metrics.lineHeight * size * lineSpacing;
        Decode(text);
        int n = codepointCount;
        EnsureCapacity(ref _advances, n);
        EnsureCapacity(ref _x, n);
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            _advances[i] = cp == '\n' ? 0f : metrics.GetAdvance(cp) * size;
        }

        lineCount = 0;
        width = 0f;
        int lineStart = 0;
        int breakAt = -1; // first code point of the next line if we break at the last opportunity
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                EndLine(lineStart, i - lineStart);
                lineStart = i + 1;
                breakAt = -1;
                x = 0f;
                continue;
            }
            bool overflows = wrapWidth > 0f && x + _advances[i] > wrapWidth && i > lineStart && cp != ' ';
            if (overflows)
            {
                int next = breakAt > lineStart ? breakAt : i;
                EndLine(lineStart, next - lineStart);
                lineStart = next;
                while (lineStart < n && _codepoints[lineStart] == ' ') lineStart++;
                breakAt = -1;
                x = 0f;
                for (int j = lineStart; j < i; j++)
                {
                    _x[j] = x;
                    x += _advances[j];
                    if (IsBreakAfter(j)) breakAt = j + 1;
                }
                if (lineStart > i) continue;
            }
            _x[i] = x;
            x += _advances[i];
            if (IsBreakAfter(i)) breakAt = i + 1;
        }
        EndLine(lineStart, n - lineStart);
        height = lineCount * lineHeight;
    }

    // A line may break after a space and on either side of an ideograph (Chinese has no spaces between words).
    bool IsBreakAfter(int i) =>
        _codepoints[i] == ' ' || IsIdeograph(_codepoints[i]) || (i + 1 < codepointCount && IsIdeograph(_codepoints[i + 1]));

    void EndLine(int start, int count)
    {
        if (start > codepointCount) start = codepointCount;
        if (count < 0) count = 0;
        float w = 0f;
        int end = start + count;
        // Trailing spaces do not count toward alignment.
        int last = end - 1;
        while (last >= start && _codepoints[last] == ' ') last--;
        if (last >= start) w = _x[last] + _advances[last];
        if (lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[lineCount++] = new Line { start = start, count = count, width = w };
        if (w > width) width = w;
    }

    void Decode(ReadOnlySpan<char> text)
    {
        EnsureCapacity(ref _codepoints, text.Length);
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[n++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else _codepoints[n++] = c == '\t' ? ' ' : c;
        }
        codepointCount = n;
    }

    static bool IsIdeograph(int cp) =>
        (cp >= 0x3000 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF);

    static void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        int size = array.Length;
        while (size < count) size *= 2;
        array = new T[size];
    }

    /// <summary>Horizontal and vertical placement of an anchor: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    public static Vector2 AlignmentFactors(TextAnchor anchor)
    {
        int i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}
