namespace Toyworks.Engine.Physics;

/// <summary>
/// The physics world's colliders sorted into square cells of the floor plane, so that a query (the character
/// mover's obstacles, its floor ray, an overlap test) looks at the colliders near it instead of every one.
/// <para>
/// Cells are placed at each physics step from the shapes worked out there; only a collider whose shape changed and
/// now covers other cells moves. A query widens its box by <see cref="Margin"/>, so a collider that moved a little
/// since the step (characters walking in Update) is still among the candidates; a collider that joined since the
/// step is not in any cell yet and is looked at by every query until the step places it. Colliders that cover
/// more than <see cref="MaxCellsPerCollider"/> cells (the floor, a long wall) sit in one list every query reads.
/// A collider teleported further than the margin between two steps may be missed where it is now until the next step.
/// </para>
/// </summary>
internal sealed class ColliderGrid
{
    internal enum Placement : byte { None, Cells, Large, Pending }

    const float CellSize = 2f;
    const int MaxCellsPerCollider = 64;

    /// <summary>How far a collider may have moved since the last step and still be found by a query.</summary>
    public const float Margin = 0.5f;

    // Cells are hashed into a fixed table of chains; the chains' links live in one array with a free list, so
    // placing and moving colliders allocates only while the most memberships ever held at once grows. Two cells
    // that share a slot share its chain: a query then gets a few extra candidates, which its exact test drops.
    const int TableSize = 4096; // a power of two
    readonly int[] _head = NewHeads();
    Collider?[] _entry = new Collider?[256];
    int[] _next = new int[256];
    int _free = -1, _used;
    readonly List<Collider> _large = new(16);
    readonly List<Collider> _pending = new(64);
    int _stamp;

    static int[] NewHeads()
    {
        var heads = new int[TableSize];
        Array.Fill(heads, -1);
        return heads;
    }

    static int Slot(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (TableSize - 1);

    void Link(int slot, Collider c)
    {
        int e;
        if (_free >= 0)
        {
            e = _free;
            _free = _next[e];
        }
        else
        {
            if (_used == _entry.Length)
            {
                Array.Resize(ref _entry, _used * 2);
                Array.Resize(ref _next, _used * 2);
            }
            e = _used++;
        }
        _entry[e] = c;
        _next[e] = _head[slot];
        _head[slot] = e;
    }

    void Unlink(int slot, Collider c)
    {
        for (int e = _head[slot], previous = -1; e >= 0; previous = e, e = _next[e])
        {
            if (_entry[e] != c) continue;
            if (previous < 0) _head[slot] = _next[e];
            else _next[previous] = _next[e];
            _entry[e] = null;
            _next[e] = _free;
            _free = e;
            return;
        }
    }

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>A collider that joined: found by every query until <see cref="Place"/> puts it into cells.</summary>
    public void Add(Collider c)
    {
        Remove(c);
        c.gridPlacement = Placement.Pending;
        _pending.Add(c);
    }

    /// <summary>Puts a registered collider into the cells its current <see cref="Collider.shape"/> covers.</summary>
    public void Place(Collider c)
    {
        ref readonly var s = ref c.shape;
        float spanX = s.max.X - s.min.X, spanZ = s.max.Z - s.min.Z;
        bool large = !float.IsFinite(spanX) || !float.IsFinite(spanZ) || !float.IsFinite(s.min.X) || !float.IsFinite(s.min.Z) ||
                     (spanX / CellSize + 2) * (spanZ / CellSize + 2) > MaxCellsPerCollider;
        if (large)
        {
            if (c.gridPlacement == Placement.Large) return;
            Remove(c);
            c.gridPlacement = Placement.Large;
            _large.Add(c);
            return;
        }
        int x0 = Cell(s.min.X), x1 = Cell(s.max.X), z0 = Cell(s.min.Z), z1 = Cell(s.max.Z);
        if (c.gridPlacement == Placement.Cells && x0 == c.gridX0 && x1 == c.gridX1 && z0 == c.gridZ0 && z1 == c.gridZ1) return;
        Remove(c);
        c.gridPlacement = Placement.Cells;
        c.gridX0 = x0;
        c.gridX1 = x1;
        c.gridZ0 = z0;
        c.gridZ1 = z1;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
            Link(Slot(x, z), c);
    }

    public void Remove(Collider c)
    {
        switch (c.gridPlacement)
        {
            case Placement.Cells:
                for (int z = c.gridZ0; z <= c.gridZ1; z++)
                for (int x = c.gridX0; x <= c.gridX1; x++)
                    Unlink(Slot(x, z), c);
                break;
            case Placement.Large:
                _large.Remove(c);
                break;
            case Placement.Pending:
                _pending.Remove(c);
                break;
        }
        c.gridPlacement = Placement.None;
    }

    /// <summary>Places every collider that joined since the last step; the step calls it after working out shapes.</summary>
    public void PlacePending()
    {
        // Place moves each one out of the pending list; read from the end so the list shrinks from there.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var c = _pending[i];
            _pending.RemoveAt(i);
            c.gridPlacement = Placement.None;
            Place(c);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with each collider, once, that may reach into the floor
    /// rectangle from (<paramref name="minX"/>, <paramref name="minZ"/>) to (<paramref name="maxX"/>,
    /// <paramref name="maxZ"/>): a superset, to be tested exactly with fresh shapes. False when the rectangle is
    /// too wide for cells to help; then the caller looks at every collider.
    /// </summary>
    public bool Candidates(float minX, float minZ, float maxX, float maxZ, List<Collider> results)
    {
        results.Clear();
        minX -= Margin;
        minZ -= Margin;
        maxX += Margin;
        maxZ += Margin;
        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(maxX) || !float.IsFinite(maxZ)) return false;
        int x0 = Cell(minX), x1 = Cell(maxX), z0 = Cell(minZ), z1 = Cell(maxZ);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4 * MaxCellsPerCollider) return false;
        int stamp = ++_stamp;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            for (int e = _head[Slot(x, z)]; e >= 0; e = _next[e])
            {
                var c = _entry[e]!;
                if (c.gridStamp == stamp) continue;
                c.gridStamp = stamp;
                results.Add(c);
            }
        }
        for (int i = 0; i < _large.Count; i++) results.Add(_large[i]);
        for (int i = 0; i < _pending.Count; i++) results.Add(_pending[i]);
        return true;
    }
}
