using Toyworks.Engine.Rendering;
using System.Globalization;

namespace Toyworks.Engine.UI;

/// <summary>
/// A label. Setting <see cref="text"/> to the string it already shows costs a comparison and nothing else; the
/// layout (line breaks, glyph positions) is rebuilt only when the string, the size, the font or the wrap width changes.
/// Numbers that tick (money, timers) should go through <see cref="SetNumber"/>, which formats only when the value changed.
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
    IFontMetrics? _layoutMetrics;
    long _number;
    bool _hasNumber;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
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

    public bool outline;
    public Color outlineColor = Color.black;

    /// <summary>Outline thickness in canvas units.</summary>
    public float outlineWidth = 2f;

    /// <summary>Shows <paramref name="value"/> with thousands separators ("1,234"), formatting only when it changed.</summary>
    public void SetNumber(long value)
    {
        if (_hasNumber && _number == value) return;
        text = value.ToString("N0", CultureInfo.InvariantCulture);
        _number = value;
        _hasNumber = true;
    }

    /// <summary>The laid-out text for <paramref name="metrics"/>, rebuilt only if something it depends on changed.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        float wrapWidth = wrap ? canvasRect.width / MathF.Max(scaleOf(), 1e-6f) : 0f;
        if (_layoutVersion != _version || _layoutSize != fontSize || _layoutSpacing != lineSpacing || _layoutWrap != wrapWidth
            || !ReferenceEquals(_layoutMetrics, metrics))
        {
            _layout.Build(_text, fontSize, metrics, wrapWidth, lineSpacing);
            _layoutVersion = _version;
            _layoutSize = fontSize;
            _layoutSpacing = lineSpacing;
            _layoutWrap = wrapWidth;
            _layoutMetrics = metrics;
        }
        return _layout;
    }

    // canvasRect already includes the scales above the text; the layout works in unscaled canvas units so that a
    // popping button does not re-break its label every frame of the animation.
    float scaleOf() => canvas == null || canvas.scaleFactor == 0f ? 1f : pixelScale / canvas.scaleFactor;
}
