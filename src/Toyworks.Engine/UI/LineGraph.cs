namespace Toyworks.Engine.UI;

/// <summary>
/// A polyline across its box: <see cref="count"/> values, evenly spaced from the left edge to the right, scaled so
/// that <see cref="minValue"/> lies on the bottom edge and <see cref="maxValue"/> on the top (values outside are held
/// at the edges). Drawn by the backend as thick segments in the canvas's own batch, in <see cref="Graphic.color"/>.
/// The values live in a buffer of fixed <see cref="capacity"/>, so updating a graph allocates nothing.
/// </summary>
public sealed class LineGraph : Graphic
{
    float[] _values = new float[32];
    int _count;

    /// <summary>Line thickness in canvas units.</summary>
    public float lineWidth = 6f;

    public float minValue;
    public float maxValue = 1f;

    public LineGraph() => raycastTarget = false;

    public int count => _count;

    public int capacity
    {
        get => _values.Length;
        set
        {
            if (value < 2) throw new ArgumentOutOfRangeException(nameof(value), "A line graph holds at least two points.");
            if (value == _values.Length) return;
            Array.Resize(ref _values, value);
            _count = Math.Min(_count, value);
        }
    }

    public float this[int index] => (uint)index < (uint)_count ? _values[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces the values with the first <see cref="capacity"/> of <paramref name="values"/>.</summary>
    public void SetValues(ReadOnlySpan<float> values)
    {
        _count = Math.Min(values.Length, _values.Length);
        values[.._count].CopyTo(_values);
    }

    public void Clear() => _count = 0;

    /// <summary>
    /// Where value <paramref name="index"/> lies inside <paramref name="box"/> (canvas units, +Y up). A single value
    /// lies at the left edge.
    /// </summary>
    public Vector2 PointIn(Rect box, int index)
    {
        float x = _count <= 1 ? box.x : box.x + box.width * index / (_count - 1);
        float range = maxValue - minValue;
        float t = range > 0f ? Math.Clamp((_values[index] - minValue) / range, 0f, 1f) : 0f;
        return new Vector2(x, box.y + box.height * t);
    }
}
