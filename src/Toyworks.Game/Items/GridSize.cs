namespace Toyworks.Game.Items;

/// <summary>Columns (<see cref="x"/>, along the local x axis) and rows (<see cref="z"/>, along local z) of one layer of a pile.</summary>
public struct GridSize
{
    public int x;
    public int z;

    public GridSize(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    /// <summary>Places in one layer.</summary>
    public readonly int perLayer => x * z;

    public override readonly string ToString() => $"{x} × {z}";
}
