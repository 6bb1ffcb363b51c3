namespace Toyworks.Engine.Navigation;

/// <summary>
/// The agents of one navigation step sorted into square cells of the floor, so that an agent looks only at the
/// agents near it: the cost of a step grows with the number of agents, not with its square. Cells are hashed into
/// a fixed table, so the floor may be any size and any number of agents may join; the arrays grow to the largest
/// crowd seen and are then reused, so a step allocates nothing.
/// </summary>
sealed class AgentBuckets
{
    /// <summary>Side of a cell in metres.</summary>
    public const float CellSize = 2f;

    const int TableSize = 1024; // a power of two
    readonly int[] _head = new int[TableSize];
    int[] _next = new int[64];
    int[] _cellX = new int[64];
    int[] _cellZ = new int[64];
    int _count;

    static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    static int Slot(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & (TableSize - 1);

    /// <summary>Sorts the first <paramref name="n"/> agents into cells by where their steps stand now.</summary>
    public void Fill(NavigationSystem.AgentStep[] steps, int n)
    {
        if (_next.Length < n)
        {
            int size = Math.Max(n, _next.Length * 2);
            _next = new int[size];
            _cellX = new int[size];
            _cellZ = new int[size];
        }
        _count = n;
        Array.Fill(_head, -1);
        // Filled from the last agent down, so each cell's chain runs in index order.
        for (int i = n - 1; i >= 0; i--)
        {
            int cx = Cell(steps[i].position.X), cz = Cell(steps[i].position.Y);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            int slot = Slot(cx, cz);
            _next[i] = _head[slot];
            _head[slot] = i;
        }
    }

    /// <summary>
    /// Writes into <paramref name="found"/>, in ascending order, the indices above <paramref name="after"/> of the
    /// agents whose cells the square of half-side <paramref name="radius"/> round <paramref name="at"/> touches
    /// (a superset of those within the radius); returns how many.
    /// </summary>
    public int Gather(Vector2 at, float radius, int after, int[] found)
    {
        int x0 = Cell(at.X - radius), x1 = Cell(at.X + radius);
        int z0 = Cell(at.Y - radius), z1 = Cell(at.Y + radius);
        int count = 0;
        // A square wider than the table would visit slots twice; then every agent is a candidate.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) >= TableSize)
        {
            for (int i = after + 1; i < _count; i++) found[count++] = i;
            return count;
        }
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                for (int i = _head[Slot(cx, cz)]; i >= 0; i = _next[i])
                {
                    if (i <= after || _cellX[i] != cx || _cellZ[i] != cz) continue;
                    // Insertion keeps the list in index order: near agents are few.
                    int k = count++;
                    while (k > 0 && found[k - 1] > i)
                    {
                        found[k] = found[k - 1];
                        k--;
                    }
                    found[k] = i;
                }
            }
        }
        return count;
    }
}
