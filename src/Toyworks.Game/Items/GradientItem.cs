using Toyworks.Engine.Rendering;
using Toyworks.Engine.Tweens;
using Toyworks.Game.Core;

namespace Toyworks.Game.Items;

/// <summary>A colour gradient: colour keys at positions 0..1, blended linearly between neighbours and held beyond the ends.</summary>
public sealed class ColorGradient
{
    readonly float[] _times;
    readonly Color[] _colors;

    /// <summary>Keys as (position, colour) pairs, in any order; at least one.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour key.", nameof(keys));
        var sorted = ((float time, Color color)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = sorted[i].time;
            _colors[i] = sorted[i].color;
        }
    }

    public Color Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        int i = 1;
        while (_times[i] < t) i++;
        float span = _times[i] - _times[i - 1];
        return Color.LerpUnclamped(_colors[i - 1], _colors[i], span <= 0f ? 1f : (t - _times[i - 1]) / span);
    }
}

/// <summary>
/// Tints an item by its height: the gradient position is <c>(y − minYPos) / gradientHeight</c>, clamped to 0..1.
/// Set at once when enabled; <see cref="UpdateColor(float)"/> blends to a new height's colour over 0.2 s.
/// </summary>
public sealed class GradientItem : QVBehaviour
{
    public const float BlendSeconds = 0.2f;

    /// <summary>The item on the same object.</summary>
    public Item? item;

    public MeshRenderer? rend;

    /// <summary>Which of the renderer's materials is tinted. An engine renderer has one tint, so only 0 exists; larger values are clamped to it.</summary>
    public int materialIndex;

    public ColorGradient gradient = new((0f, Color.white), (1f, Color.white));

    /// <summary>World height at the start of the gradient.</summary>
    public int minYPos;

    /// <summary>Height span of the whole gradient.</summary>
    public int gradientHeight = 1;

    Tween _blend;
    readonly Func<Color> _getColor;
    readonly Action<Color> _setColor;

    public GradientItem()
    {
        _getColor = GetColor;
        _setColor = SetColor;
    }

    protected override void Awake()
    {
        materialIndex = Math.Clamp(materialIndex, 0, 0);
        rend ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void OnEnable() => UpdateColor(transform.position.Y, true);

    protected override void OnDisable()
    {
        _blend.Kill();
        _blend = default;
    }

    /// <summary>Gradient position of a height; a span of zero or less puts every height at the end of the gradient above <see cref="minYPos"/>.</summary>
    public float GradientPosition(float yPos)
    {
        if (gradientHeight <= 0) return yPos >= minYPos ? 1f : 0f;
        return Math.Clamp((yPos - minYPos) / gradientHeight, 0f, 1f);
    }

    /// <summary>Blends to the colour of height <paramref name="yPos"/> over 0.2 s, replacing a blend in progress.</summary>
    public void UpdateColor(float yPos) => UpdateColor(yPos, false);

    public void UpdateColor(float yPos, bool instant)
    {
        _blend.Kill();
        _blend = default;
        if (rend == null) return;
        var target = gradient.Evaluate(GradientPosition(yPos));
        if (instant)
        {
            rend.color = target;
            return;
        }
        _blend = world.tweens.Color(_getColor, _setColor, target, BlendSeconds).SetEase(EasingType.Linear).SetTarget(this);
    }

    Color GetColor() => rend?.color ?? Color.white;

    void SetColor(Color c)
    {
        if (rend != null) rend.color = c;
    }
}
