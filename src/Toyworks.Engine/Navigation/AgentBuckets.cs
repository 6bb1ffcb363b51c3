namespace Toyworks.Engine.Navigation;

/// <summary>
/// The agents of one navigation step sorted into square cells of the floor, so that an agent looks only at the
/// agents near it: the cost of a step grows with the number of agents, not with its square.
/// <para>
/// The cells are a dense grid over the rectangle the agents stand in, and the agents are counting-sorted by cell,
/// row after row. The agents of a run of neighbouring cells in one row are then one stretch of the sorted list, so
/// a square around an agent costs one stretch per row of cells it touches, with no hash collisions to step over
/// (a hashed table made a large crowd walk three times as many entries as it found). The arrays grow to the
/// largest crowd and floor seen and are then reused, so a step allocates nothing.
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

    // _start[c] .. _start[c + 1] is the stretch of _sorted holding the agents of cell c, in index order.
    int[] _start = new int[257];
    int[] _sorted = new int[64];
    int[] _cellOf = new int[64];
    int _count;

    /// <summary>Sorts the first <paramref name="n"/> agents into cells by where their steps stand now.</summary>
    public void Fill(NavigationSystem.AgentStep[] steps, int n)
    {
        if (_sorted.Length < n)
        {
            int size = Math.Max(n, _sorted.Length * 2);
            _sorted = new int[size];
            _cellOf = new int[size];
        }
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
        // Placed in index order, so each cell's stretch runs in index order; _start[c] ends up at the cell's end
        // and is moved back after.
        for (int i = 0; i < n; i++) _sorted[_start[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) _start[c] = _start[c - 1];
        _start[0] = 0;
    }

    int CellX(float x) => Math.Clamp((int)((x - _minX) / _cellSize), 0, _width - 1);

    int CellZ(float z) => Math.Clamp((int)((z - _minZ) / _cellSize), 0, _depth - 1);

    /// <summary>
    /// Writes into <paramref name="found"/>, in ascending order, the indices above <paramref name="after"/> of the
    /// agents whose cells the square of half-side <paramref name="radius"/> round <paramref name="at"/> touches
    /// (a superset of those within the radius); returns how many.
    /// </summary>
    public int Gather(Vector2 at, float radius, int after, int[] found)
    {
        if (_count == 0) return 0;
        // Cells outside the grid hold nobody; clamping keeps the square's edge cells, which hold the agents beyond.
        float left = at.X - radius, right = at.X + radius, bottom = at.Y - radius, top = at.Y + radius;
        if (right < _minX || top < _minZ || !(left <= _minX + _width * _cellSize) || !(bottom <= _minZ + _depth * _cellSize)) return 0;
        int x0 = CellX(left), x1 = CellX(right);
        int z0 = CellZ(bottom), z1 = CellZ(top);
        int count = 0;
        for (int cz = z0; cz <= z1; cz++)
        {
            int row = cz * _width;
            int end = _start[row + x1 + 1];
            for (int s = _start[row + x0]; s < end; s++)
            {
                int i = _sorted[s];
                if (i <= after) continue;
                // Insertion keeps the list in index order, so sums over it come out the same whatever the cells.
                int k = count++;
                while (k > 0 && found[k - 1] > i)
                {
                    found[k] = found[k - 1];
                    k--;
                }
                found[k] = i;
            }
        }
        return count;
    }
}
