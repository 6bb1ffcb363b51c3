using Toyworks.Engine.Rendering;
using System.Globalization;

namespace Toyworks.Engine.UI;

/// <summary>
/// A label. Setting <see cref="text"/> to the string it already shows costs a comparison and nothing else; the
/// layout (line breaks, glyph positions) is rebuilt only when the string, the size, the font or the wrap width changes.
/// Numbers that tick (money, timers) should go through <see cref="SetNumber"/>, which formats only when the value changed,
/// into a buffer of the label's own: the string is made only if something reads <see cref="text"/>.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    int _version;
    readonly TextLayout _layout = new();
    int _layoutVersion = -1;
    float _layoutSize;
    float _layoutWrap;
    float _layoutSpacing;
    float _layoutBoxHeight;
    bool _layoutBestFit;
    float _layoutMin, _layoutMax;
    IFontMetrics? _layoutMetrics;
    long _number;
    bool _hasNumber;
    // Set by SetNumber: the label shows _numberChars and _text is made from them when first read.
    readonly char[] _numberChars = new char[32];
    int _numberLength;
    bool _textPending;

    public Text() => raycastTarget = false;

    public string text
    {
        get
        {
            if (_textPending)
            {
                _text = new string(_numberChars, 0, _numberLength);
                _textPending = false;
            }
            return _text;
        }
        set
        {
            value ??= "";
            if (_textPending ? value.AsSpan().SequenceEqual(shown) : string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            _textPending = false;
            _version++;
            _hasNumber = false;
        }
    }

    /// <summary>Counts changes of <see cref="text"/>; a cache may key on it.</summary>
    public int version => _version;

    /// <summary>Height of a capital-sized em box, in canvas units.</summary>
    public float fontSize = 36f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines to fit the width of the box; otherwise lines only end at '\n' and may overflow.</summary>
    public bool wrap;

    /// <summary>Multiplies the font's own line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>
    /// Shrinks the text until it fits its box: it is laid out at <see cref="maxFontSize"/> and made smaller, down to
    /// <see cref="minFontSize"/>, while it is wider or taller than the box. <see cref="fontSize"/> is then unused.
    /// </summary>
    public bool bestFit;
    public float minFontSize = 18f;
    public float maxFontSize = 72f;

    public bool outline;
    public Color outlineColor = Color.black;

    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 2f;

    /// <summary>Shows <paramref name="value"/> with thousands separators ("1,234"), formatting only when it changed.</summary>
    public void SetNumber(long value)
    {
        if (_hasNumber && _number == value) return;
        // 32 places hold any long with its separators and sign, so the format cannot run out of room.
        value.TryFormat(_numberChars, out _numberLength, "N0", CultureInfo.InvariantCulture);
        _number = value;
        _hasNumber = true;
        _textPending = true;
        _version++;
    }

    /// <summary>The characters on show: the pending number, or the string.</summary>
    ReadOnlySpan<char> shown => _textPending ? _numberChars.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>The laid-out text for <paramref name="metrics"/>, rebuilt only if something it depends on changed.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        float scale = MathF.Max(scaleOf(), 1e-6f);
        float wrapWidth = wrap ? canvasRect.width / scale : 0f;
        float boxHeight = bestFit ? canvasRect.height / scale : 0f;
        float boxWidth = canvasRect.width / scale;
        if (_layoutVersion != _version || _layoutSize != fontSize || _layoutSpacing != lineSpacing || _layoutWrap != wrapWidth
            || !ReferenceEquals(_layoutMetrics, metrics) || _layoutBestFit != bestFit
            || (bestFit && (_layoutBoxHeight != boxHeight || _layoutMin != minFontSize || _layoutMax != maxFontSize)))
        {
            if (bestFit) BuildBestFit(metrics, boxWidth, boxHeight, wrapWidth);
            else _layout.Build(shown, fontSize, metrics, wrapWidth, lineSpacing);
            _layoutVersion = _version;
            _layoutSize = fontSize;
            _layoutSpacing = lineSpacing;
            _layoutWrap = wrapWidth;
            _layoutMetrics = metrics;
            _layoutBestFit = bestFit;
            _layoutBoxHeight = boxHeight;
            _layoutMin = minFontSize;
            _layoutMax = maxFontSize;
        }
        return _layout;
    }

    /// <summary>The size the text was last laid out at: <see cref="fontSize"/>, or the best-fit result.</summary>
    public float resolvedFontSize => _layout.fontSize;

    void BuildBestFit(IFontMetrics metrics, float boxWidth, float boxHeight, float wrapWidth)
    {
        float max = MathF.Max(maxFontSize, 1f);
        float min = Math.Clamp(minFontSize, 1f, max);
        float size = max;
        // Without wrapping, width and height scale linearly with the size, so one measurement gives the answer;
        // wrapped text re-breaks as it shrinks and is stepped down instead (a few builds, only when the text changes).
        for (int guard = 0; guard < 24; guard++)
        {
            _layout.Build(shown, size, metrics, wrapWidth, lineSpacing);
            bool fits = (wrapWidth > 0f || _layout.width <= boxWidth + 0.01f) && _layout.height <= boxHeight + 0.01f;
            if (fits || size <= min) break;
            float next;
            if (wrapWidth > 0f) next = size * 0.92f;
            else
            {
                float f = MathF.Min(_layout.width > 0f ? boxWidth / _layout.width : 1f, _layout.height > 0f ? boxHeight / _layout.height : 1f);
                next = MathF.Floor(size * f * 100f) / 100f;
                if (next >= size) next = size * 0.98f;
            }
            size = MathF.Max(min, next);
        }
    }

    // canvasRect already includes the scales above the text; the layout works in unscaled canvas units so that a
    // popping button does not re-break its label every frame of the animation.
    float scaleOf() => canvas == null || canvas.scaleFactor == 0f ? 1f : pixelScale / canvas.scaleFactor;
}
