namespace Toyworks.Engine.Navigation;

/// <summary>
/// The agents of one navigation step sorted into square cells of the floor, so that an agent looks only at the
/// agents near it: the cost of a step grows with the number of agents, not with its square.
/// <para>
/// The cells are a dense grid over the rectangle the agents stand in, and <see cref="Sort"/> counting-sorts the
/// steps themselves by cell, row after row, into a second array. The agents of a run of neighbouring cells in one
/// row are then one stretch of that array, so a rectangle costs one stretch per row of cells it touches, and the
/// neighbour loops read the steps one after the other instead of jumping about the crowd: agents that are close on
/// the floor are close in memory, and one agent's neighbours are mostly the previous agent's too. The arrays grow to
/// the largest crowd and floor seen and are then reused, so a step allocates nothing.
/// </para>
/// </summary>
sealed class AgentBuckets
{
    /// <summary>Side of a cell in metres, unless the crowd is spread so wide that the grid would pass <see cref="MaxCells"/>.</summary>
    public const float CellSize = 2f;

    /// <summary>A crowd spread wider than this many cells of <see cref="CellSize"/> gets coarser cells instead.</summary>
    const int MaxCells = 1 << 16;

    float _cellSize = CellSize;
    float _minX, _minZ;
    int _width, _depth;

    // _start[c] .. _start[c + 1] is the stretch of the sorted steps standing in cell c.
    int[] _start = new int[257];
    int[] _cellOf = new int[64];
    int _count;

    /// <summary>
    /// Copies the first <paramref name="n"/> of <paramref name="steps"/> into <paramref name="sorted"/> in cell
    /// order of where they stand now. Within a cell they keep the order they had, so the result depends only on
    /// the steps given.
    /// </summary>
    public void Sort(NavigationSystem.AgentStep[] steps, NavigationSystem.AgentStep[] sorted, int n)
    {
        if (_cellOf.Length < n) _cellOf = new int[Math.Max(n, _cellOf.Length * 2)];
        _count = n;
        if (n == 0)
        {
            _width = _depth = 0;
            return;
        }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var p = steps[i].position;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        _cellSize = CellSize;
        // Far-flung agents (or a non-finite position) would ask for a huge grid; coarser cells keep it bounded.
        double spanX = maxX - minX, spanZ = maxZ - minZ;
        if (!double.IsFinite(spanX) || !double.IsFinite(spanZ))
        {
            spanX = spanZ = 0;
            minX = minZ = 0f;
            _cellSize = float.PositiveInfinity;
        }
        else
        {
            while ((spanX / _cellSize + 1) * (spanZ / _cellSize + 1) > MaxCells) _cellSize *= 2f;
        }
        _minX = minX;
        _minZ = minZ;
        _width = float.IsInfinity(_cellSize) ? 1 : (int)(spanX / _cellSize) + 1;
        _depth = float.IsInfinity(_cellSize) ? 1 : (int)(spanZ / _cellSize) + 1;
        int cells = _width * _depth;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];

        Array.Clear(_start, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int c = CellX(steps[i].position.X) + CellZ(steps[i].position.Y) * _width;
            _cellOf[i] = c;
            _start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
        // Placed in the given order, so each cell keeps it; _start[c] ends up at the cell's end and is moved back after.
        for (int i = 0; i < n; i++) sorted[_start[_cellOf[i]]++] = steps[i];
        for (int c = cells; c > 0; c--) _start[c] = _start[c - 1];
        _start[0] = 0;
    }

    int CellX(float x) => Math.Clamp((int)((x - _minX) / _cellSize), 0, _width - 1);

    int CellZ(float z) => Math.Clamp((int)((z - _minZ) / _cellSize), 0, _depth - 1);

    /// <summary>
    /// The cells the rectangle from (<paramref name="left"/>, <paramref name="bottom"/>) to
    /// (<paramref name="right"/>, <paramref name="top"/>) touches, as columns <paramref name="x0"/> to
    /// <paramref name="x1"/> of rows <paramref name="z0"/> to <paramref name="z1"/>; false when it touches none
    /// (the rows are then empty). Their agents are a superset of those standing in the rectangle.
    /// </summary>
    public bool Cells(float left, float bottom, float right, float top, out int x0, out int x1, out int z0, out int z1)
    {
        // Cells outside the grid hold nobody; clamping keeps the rectangle's edge cells, which hold the agents beyond.
        if (_count == 0 || right < _minX || top < _minZ || !(left <= _minX + _width * _cellSize) || !(bottom <= _minZ + _depth * _cellSize))
        {
            x0 = z0 = 0;
            x1 = z1 = -1;
            return false;
        }
        x0 = CellX(left);
        x1 = CellX(right);
        z0 = CellZ(bottom);
        z1 = CellZ(top);
        return true;
    }

    /// <summary>The stretch of the sorted steps from <paramref name="from"/> up to <paramref name="to"/> holding
    /// the agents of columns <paramref name="x0"/> to <paramref name="x1"/> of row <paramref name="z"/>.</summary>
    public void Stretch(int z, int x0, int x1, out int from, out int to)
    {
        int row = z * _width;
        from = _start[row + x0];
        to = _start[row + x1 + 1];
    }
}
