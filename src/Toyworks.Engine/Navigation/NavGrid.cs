using Toyworks.Engine.Physics;

namespace Toyworks.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the (nearest walkable point to the) destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial,

    /// <summary>No path: nothing walkable near the start.</summary>
    Invalid,
}

/// <summary>What a bake reads: the floor area, the size of the cells and of the agents that will walk it.</summary>
public struct NavBakeSettings
{
    public NavBakeSettings(Bounds floor, float agentRadius = 0.35f, float cellSize = 0.25f)
    {
        this.floor = floor;
        this.agentRadius = agentRadius;
        this.cellSize = cellSize;
    }

    /// <summary>The walkable area's extent on the floor plane; its bottom is the floor height.</summary>
    public Bounds floor;

    public float agentRadius;
    public float cellSize;

    /// <summary>Obstacles reaching no higher than this above the floor (the floor box, pads) do not block.</summary>
    public float stepHeight = 0.2f;

    /// <summary>Obstacles starting higher than this above the floor (signs, lamps) do not block.</summary>
    public float agentHeight = 1.8f;

    public int layerMask = PhysicsWorld.AllLayers;
}

/// <summary>
/// The walkable area of a factory floor as a grid of cells, each walkable or not, with the path search over it.
/// A cell is blocked when its centre is closer than the agent radius plus half a cell to a solid obstacle, so that
/// an agent's centre anywhere in a walkable cell keeps at least its radius from a wall aligned with the grid.
/// <para>
/// Path search is A* over the eight neighbours with the octile distance as heuristic; a diagonal step needs both
/// side cells walkable, so paths never cut a blocked corner. Its buffers belong to the grid and are reused, so a
/// search allocates nothing; the corners go into the caller's list. The cell path is then pulled tight by
/// line-of-sight tests, leaving a corner only where the path must turn around something.
/// </para>
/// </summary>
public sealed class NavGrid
{
    static readonly float Sqrt2 = MathF.Sqrt(2f);

    readonly bool[] _walkable;
    readonly bool[] _before;
    readonly int[] _changedAt;
    int _version;

    // Search state, stamped with a search number instead of being cleared for every search.
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _seen;
    readonly int[] _closed;
    readonly int[] _heapIndex;
    readonly int[] _heap;
    readonly float[] _f;
    readonly float[] _h;
    readonly List<int> _cellPath = new(256);
    int _heapCount;
    int _search;

    NavGrid(Vector3 origin, float cellSize, int width, int depth, float agentRadius)
    {
        this.origin = origin;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        this.agentRadius = agentRadius;
        int n = width * depth;
        _walkable = new bool[n];
        _before = new bool[n];
        _changedAt = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapIndex = new int[n];
        _heap = new int[n];
        _f = new float[n];
        _h = new float[n];
    }

    /// <summary>Corner of cell (0, 0) at the floor's height.</summary>
    public readonly Vector3 origin;
    public readonly float cellSize;

    /// <summary>Cells along X and along Z.</summary>
    public readonly int width, depth;

    public readonly float agentRadius;

    /// <summary>
    /// Bakes the walkable area from the solid colliders of <paramref name="scene"/> (every loaded scene when null).
    /// Left out: triggers (door volumes), colliders outside the layer mask or the height band, those on moving
    /// characters (objects with a <see cref="NavAgent"/> or a <see cref="CharacterMover"/>), and those under a
    /// <see cref="NavObstacle"/> whose <see cref="NavObstacle.carve"/> is off (door leaves that open for walkers).
    /// </summary>
    public static NavGrid Bake(PhysicsWorld physics, in NavBakeSettings settings, Scene? scene = null)
    {
        var grid = Empty(settings);
        var colliders = new List<Collider>();
        physics.GetColliders(colliders);
        var shapes = new List<ColliderShape>(colliders.Count);
        foreach (var c in colliders)
        {
            if (!Blocks(c, settings, scene)) continue;
            c.RefreshShape();
            var shape = c.shape;
            if (InBand(shape, settings)) shapes.Add(shape);
        }
        grid.PaintAll(shapes);
        return grid;
    }

    /// <summary>A grid over the settings' floor with no cell painted yet.</summary>
    internal static NavGrid Empty(in NavBakeSettings settings)
    {
        if (settings.cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(settings), settings.cellSize, "The cell size must be more than zero.");
        if (settings.agentRadius < 0f) throw new ArgumentOutOfRangeException(nameof(settings), settings.agentRadius, "The agent radius cannot be negative.");
        var floor = settings.floor;
        int width = Math.Max(1, (int)MathF.Ceiling(floor.size.X / settings.cellSize));
        int depth = Math.Max(1, (int)MathF.Ceiling(floor.size.Z / settings.cellSize));
        return new NavGrid(floor.min, settings.cellSize, width, depth, settings.agentRadius);
    }

    /// <summary>Paints the whole grid from the shapes that carve, as a bake does.</summary>
    internal void PaintAll(List<ColliderShape> shapes) => Paint(0, 0, width - 1, depth - 1, shapes, stamp: false);

    /// <summary>Whether <paramref name="c"/> is the kind of collider the bake carves with, wherever it stands.</summary>
    internal static bool Blocks(Collider c, in NavBakeSettings settings, Scene? scene)
    {
        if (c.isTrigger || (settings.layerMask & (1 << (c.sceneObject.layer & 31))) == 0) return false;
        if (scene != null && c.sceneObject.scene != scene) return false;
        if (c.GetComponentInParent<NavAgent>() != null || c.GetComponentInParent<CharacterMover>() != null) return false;
        var marker = c.GetComponentInParent<NavObstacle>();
        return marker == null || marker.carve;
    }

    /// <summary>Whether a shape reaches into the height band that walkers would bump into.</summary>
    internal static bool InBand(in ColliderShape shape, in NavBakeSettings settings) =>
        shape.SpansHeight(settings.floor.min.Y + settings.stepHeight, settings.floor.min.Y + settings.agentHeight);

    /// <summary>How far from an obstacle's footprint a cell centre must be to stay walkable.</summary>
    float clearance => agentRadius + cellSize * 0.5f;

    /// <summary>
    /// Works the cells near the floor rectangle <paramref name="min"/>–<paramref name="max"/> (x, z) out again
    /// from <paramref name="shapes"/>, the shapes that carve now: every cell a footprint inside the rectangle can
    /// reach, its clearance included, ends exactly as a full bake would leave it. Cells that flip are stamped with
    /// a new <see cref="version"/>; returns how many flipped. Allocates nothing.
    /// </summary>
    internal int Patch(Vector2 min, Vector2 max, List<ColliderShape> shapes)
    {
        float c = clearance;
        int x0 = Math.Max(0, CellX(min.X - c)), x1 = Math.Min(width - 1, CellX(max.X + c));
        int z0 = Math.Max(0, CellZ(min.Y - c)), z1 = Math.Min(depth - 1, CellZ(max.Y + c));
        if (x0 > x1 || z0 > z1) return 0;
        _version++;
        return Paint(x0, z0, x1, z1, shapes, stamp: true);
    }

    /// <summary>Sets cells x0..x1 × z0..z1 walkable, then carves every shape into them; with <paramref name="stamp"/>,
    /// marks the cells whose state changed and counts them.</summary>
    int Paint(int x0, int z0, int x1, int z1, List<ColliderShape> shapes, bool stamp)
    {
        for (int z = z0; z <= z1; z++)
        {
            int row = z * width;
            for (int x = x0; x <= x1; x++)
            {
                _before[row + x] = _walkable[row + x];
                _walkable[row + x] = true;
            }
        }
        float c = clearance;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int sx0 = Math.Max(x0, CellX(shape.min.X - c)), sx1 = Math.Min(x1, CellX(shape.max.X + c));
            int sz0 = Math.Max(z0, CellZ(shape.min.Z - c)), sz1 = Math.Min(z1, CellZ(shape.max.Z + c));
            for (int z = sz0; z <= sz1; z++)
            for (int x = sx0; x <= sx1; x++)
            {
                var center = CellCenter(x, z);
                if (shape.CircleOverlapsFootprint(new Vector2(center.X, center.Z), c)) _walkable[z * width + x] = false;
            }
        }
        if (!stamp) return 0;
        int flipped = 0;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * width;
            for (int x = x0; x <= x1; x++)
            {
                if (_before[row + x] == _walkable[row + x]) continue;
                _changedAt[row + x] = _version;
                flipped++;
            }
        }
        return flipped;
    }

    /// <summary>Patches applied since the bake; cells that flipped in a patch remember its number.</summary>
    public int version => _version;

    /// <summary>Whether cell (x, z) turned walkable or blocked in a patch after <paramref name="sinceVersion"/>.</summary>
    bool ChangedSince(int x, int z, int sinceVersion) =>
        (uint)x < (uint)width && (uint)z < (uint)depth && _changedAt[z * width + x] > sinceVersion;

    /// <summary>
    /// Whether walking from <paramref name="from"/> through <paramref name="corners"/> (from index
    /// <paramref name="firstCorner"/> on) crosses a cell that changed after <paramref name="sinceVersion"/>: a path
    /// found before then may now run into something new, or be blocked where it was open.
    /// </summary>
    public bool PathChangedSince(int sinceVersion, Vector3 from, IReadOnlyList<Vector3> corners, int firstCorner)
    {
        if (sinceVersion >= _version) return false;
        var a = from;
        for (int i = firstCorner; i < corners.Count; i++)
        {
            if (SegmentChangedSince(a, corners[i], sinceVersion)) return true;
            a = corners[i];
        }
        return false;
    }

    /// <summary>The cells a straight walk from a to b passes, as <see cref="HasLineOfSight"/> steps them.</summary>
    bool SegmentChangedSince(Vector3 a, Vector3 b, int sinceVersion)
    {
        float x0 = (a.X - origin.X) / cellSize, z0 = (a.Z - origin.Z) / cellSize;
        float x1 = (b.X - origin.X) / cellSize, z1 = (b.Z - origin.Z) / cellSize;
        int ix = (int)MathF.Floor(x0), iz = (int)MathF.Floor(z0);
        int endX = (int)MathF.Floor(x1), endZ = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int stepX = dx > 0f ? 1 : -1, stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (dx > 0f ? ix + 1 - x0 : x0 - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (dz > 0f ? iz + 1 - z0 : z0 - iz) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - ix) + Math.Abs(endZ - iz) + 1;
        for (int i = 0; i < guard; i++)
        {
            if (ChangedSince(ix, iz, sinceVersion)) return true;
            if (ix == endX && iz == endZ) return false;
            // Through a cell corner exactly: the cell beside the one stepped into counts too.
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f && ChangedSince(ix + stepX, iz, sinceVersion)) return true;
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return ChangedSince(ix, iz, sinceVersion);
    }

    public int CellX(float worldX) => (int)MathF.Floor((worldX - origin.X) / cellSize);
    public int CellZ(float worldZ) => (int)MathF.Floor((worldZ - origin.Z) / cellSize);

    public Vector3 CellCenter(int x, int z) => new(origin.X + (x + 0.5f) * cellSize, origin.Y, origin.Z + (z + 0.5f) * cellSize);

    public bool IsWalkable(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && _walkable[z * width + x];

    public bool IsWalkable(Vector3 p) => IsWalkable(CellX(p.X), CellZ(p.Z));

    /// <summary>Marks one cell; for tools and tests that shape an area by hand.</summary>
    public void SetWalkable(int x, int z, bool walkable)
    {
        if ((uint)x < (uint)width && (uint)z < (uint)depth) _walkable[z * width + x] = walkable;
    }

    /// <summary>Number of walkable cells.</summary>
    public int walkableCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _walkable.Length; i++)
                if (_walkable[i]) n++;
            return n;
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>: the point itself
    /// when its cell is walkable, else the centre of the nearest walkable cell (at the floor height).
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if (IsWalkable(cx, cz))
        {
            result = new Vector3(p.X, origin.Y, p.Z);
            return true;
        }
        result = p;
        int rings = (int)MathF.Ceiling(maxDistance / cellSize) + 1;
        float best = float.PositiveInfinity;
        for (int ring = 1; ring <= rings; ring++)
        {
            // Every centre on ring k is at least k - 1/2 cells away; past the best found so far, no ring can beat it.
            if ((ring - 0.5f) * cellSize > MathF.Sqrt(best)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    float d2 = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d2 < best)
                    {
                        best = d2;
                        result = c;
                    }
                }
            }
        }
        return best <= maxDistance * maxDistance + cellSize * cellSize;
    }

    /// <summary>
    /// Whether the straight walk from <paramref name="a"/> to <paramref name="b"/> stays on walkable cells. Where the
    /// line passes exactly through a cell corner, both cells beside it must be walkable, as for a diagonal step.
    /// </summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        float x0 = (a.X - origin.X) / cellSize, z0 = (a.Z - origin.Z) / cellSize;
        float x1 = (b.X - origin.X) / cellSize, z1 = (b.Z - origin.Z) / cellSize;
        int ix = (int)MathF.Floor(x0), iz = (int)MathF.Floor(z0);
        int endX = (int)MathF.Floor(x1), endZ = (int)MathF.Floor(z1);
        float dx = x1 - x0, dz = z1 - z0;
        int stepX = dx > 0f ? 1 : -1, stepZ = dz > 0f ? 1 : -1;
        float tDeltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0f ? (dx > 0f ? ix + 1 - x0 : x0 - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0f ? (dz > 0f ? iz + 1 - z0 : z0 - iz) * tDeltaZ : float.PositiveInfinity;
        // Each step enters a neighbouring cell, so the walk is as long as the cells between the ends; rounding
        // that steps past the end cell stops at the guard, which only makes the answer more careful.
        int guard = Math.Abs(endX - ix) + Math.Abs(endZ - iz) + 1;
        for (int i = 0; i < guard; i++)
        {
            if (!IsWalkable(ix, iz)) return false;
            if (ix == endX && iz == endZ) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!IsWalkable(ix + stepX, iz) || !IsWalkable(ix, iz + stepZ)) return false;
                ix += stepX;
                iz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                ix += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return IsWalkable(ix, iz) && ix == endX && iz == endZ;
    }

    /// <summary>
    /// Fills <paramref name="corners"/> (cleared first) with the turning points of a path from
    /// <paramref name="from"/> to <paramref name="to"/>: the start first, the end last. A destination inside an
    /// obstacle is moved to the nearest walkable point; one that cannot be reached gives a partial path.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var start = new Vector3(from.X, origin.Y, from.Z);
        if (!SamplePosition(start, 4f, out var startPoint)) return NavPathStatus.Invalid;
        float search = MathF.Max(width, depth) * cellSize;
        if (!SamplePosition(new Vector3(to.X, origin.Y, to.Z), search, out var goalPoint)) return NavPathStatus.Invalid;

        int s = CellIndex(startPoint), g = CellIndex(goalPoint);
        bool reached = Search(s, g, out int end);
        var endPoint = reached ? goalPoint : CellCenter(end % width, end / width);

        corners.Add(start);
        // An agent that was pushed into the border of an obstacle first walks back to the walkable cell it belongs to.
        var anchor = start;
        if (!IsWalkable(start))
        {
            corners.Add(startPoint);
            anchor = startPoint;
        }

        // The cell path runs from the start cell to the end cell; its middle cells' centres are the candidate
        // corners and the exact end point closes it.
        int n = _cellPath.Count;
        for (int i = 1; i < n; i++)
        {
            var next = i == n - 1 ? endPoint : CellCenterOf(_cellPath[i]);
            if (HasLineOfSight(anchor, next)) continue;
            anchor = CellCenterOf(_cellPath[i - 1]);
            corners.Add(anchor);
        }
        if (Vector3.DistanceSquared(corners[^1], endPoint) > 1e-8f || corners.Count == 1) corners.Add(endPoint);
        return reached ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    int CellIndex(Vector3 p) => CellZ(p.Z) * width + CellX(p.X);

    Vector3 CellCenterOf(int index) => CellCenter(index % width, index / width);

    float Heuristic(int cell, int goal)
    {
        int dx = Math.Abs(cell % width - goal % width), dz = Math.Abs(cell / width - goal / width);
        return dx + dz + (Sqrt2 - 2f) * Math.Min(dx, dz);
    }

    /// <summary>A* from cell <paramref name="start"/>; on failure <paramref name="end"/> is the reached cell closest to the goal.</summary>
    bool Search(int start, int goal, out int end)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        _heapCount = 0;
        _seen[start] = _search;
        _g[start] = 0f;
        _h[start] = Heuristic(start, goal);
        _f[start] = _h[start];
        _parent[start] = -1;
        Push(start);
        int best = start;
        float bestH = _h[start];
        bool found = false;

        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal)
            {
                found = true;
                best = cur;
                break;
            }
            _closed[cur] = _search;
            if (_h[cur] < bestH)
            {
                bestH = _h[cur];
                best = cur;
            }
            int cx = cur % width, cz = cur / width;
            for (int dir = 0; dir < 8; dir++)
            {
                int dx = dir switch { 0 => 1, 1 => -1, 2 => 0, 3 => 0, 4 => 1, 5 => 1, 6 => -1, _ => -1 };
                int dz = dir switch { 0 => 0, 1 => 0, 2 => 1, 3 => -1, 4 => 1, 5 => -1, 6 => 1, _ => -1 };
                int nx = cx + dx, nz = cz + dz;
                if (!IsWalkable(nx, nz)) continue;
                bool diagonal = dir >= 4;
                if (diagonal && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                int next = nz * width + nx;
                if (_closed[next] == _search) continue;
                float g = _g[cur] + (diagonal ? Sqrt2 : 1f);
                if (_seen[next] != _search)
                {
                    _seen[next] = _search;
                    _g[next] = g;
                    _h[next] = Heuristic(next, goal);
                    _f[next] = g + _h[next];
                    _parent[next] = cur;
                    Push(next);
                }
                else if (g < _g[next] - 1e-5f)
                {
                    _g[next] = g;
                    _f[next] = g + _h[next];
                    _parent[next] = cur;
                    SiftUp(_heapIndex[next]);
                }
            }
        }

        end = best;
        _cellPath.Clear();
        for (int c = best; c != -1; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();
        return found;
    }

    // Lower f first; on a tie the node nearer the goal, which keeps the search from widening along equal fronts.
    bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _h[a] < _h[b]);

    void Push(int cell)
    {
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        SiftUp(_heapCount++);
    }

    int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cell, _heap[parent])) break;
            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    void SiftDown(int i)
    {
        int cell = _heap[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], cell)) break;
            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }
}
