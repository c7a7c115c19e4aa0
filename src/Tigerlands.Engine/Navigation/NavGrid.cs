using System.Numerics;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// A baked walkable grid: square cells over the ground plane, each with its ground height, the
/// neighbours an agent may step to (eight link bits) and a connected-region label (0 = not walkable).
/// Queries allocate nothing; path searches share one set of buffers, so use a grid from one thread.
/// </summary>
public sealed partial class NavGrid
{
    // Neighbour order: +x, +x+z, +z, -x+z, -x, -x-z, -z, +x-z (odd = diagonal).
    internal static readonly int[] DirX = [1, 1, 0, -1, -1, -1, 0, 1];
    internal static readonly int[] DirZ = [0, 1, 1, 1, 0, -1, -1, -1];
    internal const ushort NoRegion = 0;
    // Labels ran out: such cells may or may not be connected, so searches find out the slow way.
    internal const ushort SharedRegion = ushort.MaxValue;

    internal readonly float[] heights;
    internal readonly byte[] links;
    internal readonly ushort[] regions;
    internal readonly int[] offsets = new int[8];

    internal NavGrid(NavBakeSettings settings, int width, int depth)
    {
        Settings = settings;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        OriginX = settings.MinX;
        OriginZ = settings.MinZ;
        int n = width * depth;
        heights = new float[n];
        links = new byte[n];
        regions = new ushort[n];
        for (int d = 0; d < 8; d++) offsets[d] = DirX[d] + DirZ[d] * width;
    }

    public NavBakeSettings Settings { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCells { get; internal set; }

    /// <summary>Number of separate walkable regions (areas with no walkable way between them).</summary>
    public int RegionCount { get; internal set; }

    /// <summary>Bytes held by the baked data (search buffers come on top, once the first search ran).</summary>
    public long BakedBytes => (long)Width * Depth * (sizeof(float) + sizeof(byte) + sizeof(ushort));

    /// <summary>Bakes a grid from <paramref name="geometry"/>.</summary>
    public static NavGrid Bake(INavigationGeometry geometry, NavBakeSettings? settings = null) =>
        NavGridBaker.Bake(geometry ?? throw new ArgumentNullException(nameof(geometry)), settings ?? new NavBakeSettings());

    // ---- cells ----

    /// <summary>The cell under (x, z); false outside the grid.</summary>
    public bool TryGetCell(float x, float z, out int cx, out int cz)
    {
        float u = (x - OriginX) / CellSize, v = (z - OriginZ) / CellSize;
        cx = (int)MathF.Floor(u);
        cz = (int)MathF.Floor(v);
        return u >= 0 && v >= 0 && cx < Width && cz < Depth;
    }

    public bool IsWalkableCell(int cx, int cz) =>
        (uint)cx < (uint)Width && (uint)cz < (uint)Depth && regions[cz * Width + cx] != NoRegion;

    /// <summary>True when the cell under (x, z) is walkable (the height of <paramref name="p"/> is not looked at).</summary>
    public bool IsWalkable(Vector3 p) => TryGetCell(p.X, p.Z, out int cx, out int cz) && regions[cz * Width + cx] != NoRegion;

    public Vector3 CellCenter(int cx, int cz)
    {
        float x = OriginX + (cx + 0.5f) * CellSize, z = OriginZ + (cz + 0.5f) * CellSize;
        return new Vector3(x, heights[Math.Clamp(cz, 0, Depth - 1) * Width + Math.Clamp(cx, 0, Width - 1)], z);
    }

    /// <summary>True when both points lie in the same walkable region (a walkable way may join them).</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        if (!TryGetCell(a.X, a.Z, out int ax, out int az) || !TryGetCell(b.X, b.Z, out int bx, out int bz)) return false;
        ushort ra = regions[az * Width + ax], rb = regions[bz * Width + bx];
        if (ra == NoRegion || rb == NoRegion) return false;
        return ra == rb || ra == SharedRegion || rb == SharedRegion;
    }

    /// <summary>Ground height at (x, z), interpolated between cell centres.</summary>
    public float SampleHeight(float x, float z)
    {
        float u = (x - OriginX) / CellSize - 0.5f, v = (z - OriginZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(u), z0 = (int)MathF.Floor(v);
        float fx = u - x0, fz = v - z0;
        int xa = Math.Clamp(x0, 0, Width - 1), xb = Math.Clamp(x0 + 1, 0, Width - 1);
        int za = Math.Clamp(z0, 0, Depth - 1), zb = Math.Clamp(z0 + 1, 0, Depth - 1);
        float h00 = heights[za * Width + xa], h10 = heights[za * Width + xb];
        float h01 = heights[zb * Width + xa], h11 = heights[zb * Width + xb];
        return (h00 + (h10 - h00) * fx) * (1 - fz) + (h01 + (h11 - h01) * fx) * fz;
    }

    /// <summary>(x, z) of <paramref name="p"/> on the ground.</summary>
    public Vector3 OnGround(Vector3 p) => new(p.X, SampleHeight(p.X, p.Z), p.Z);

    // ---- nearest point ----

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> over the ground plane, no farther than
    /// <paramref name="maxDistance"/>; on the ground. False when there is none.
    /// </summary>
    public bool FindNearestWalkable(Vector3 p, float maxDistance, out Vector3 result) =>
        FindNearest(p, maxDistance, 0, out result, out _);

    /// <summary>Nearest walkable cell (of <paramref name="region"/> unless it is 0) and the clamped point inside it.</summary>
    internal bool FindNearest(Vector3 p, float maxDistance, ushort region, out Vector3 result, out int cell)
    {
        result = p;
        cell = -1;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || !(maxDistance >= 0)) return false;
        float u = (p.X - OriginX) / CellSize, v = (p.Z - OriginZ) / CellSize;
        // Start from the nearest cell inside the grid; points outside are searched from the border.
        int cx = Math.Clamp((int)MathF.Floor(u), 0, Width - 1), cz = Math.Clamp((int)MathF.Floor(v), 0, Depth - 1);
        float best = float.MaxValue;
        float maxCells = maxDistance / CellSize;
        float limitSq = maxCells * maxCells;
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxCells) + 2 + MathF.Max(MathF.Abs(u - cx), MathF.Abs(v - cz)), Math.Max(Width, Depth));
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r - 1 cells away.
            float ringMin = r - 1;
            if (ringMin > 0 && ringMin * ringMin > MathF.Min(best, limitSq)) break;
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            for (int z = z0; z <= z1; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : x1 - x0;
                if (step == 0) step = 1;
                for (int x = x0; x <= x1; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    ushort reg = regions[i];
                    if (reg == NoRegion || (region != 0 && reg != region && reg != SharedRegion && region != SharedRegion)) continue;
                    float qx = Math.Clamp(u, x, x + 1) - u, qz = Math.Clamp(v, z, z + 1) - v;
                    float d = qx * qx + qz * qz;
                    if (d < best && d <= limitSq)
                    {
                        best = d;
                        cell = i;
                    }
                }
            }
        }
        if (cell < 0) return false;
        int bx = cell % Width, bz = cell / Width;
        // A point just inside the cell, so that it maps back onto the same cell.
        const float inset = 0.001f;
        bool own = MathF.Floor(u) == bx && MathF.Floor(v) == bz;
        float px = own ? p.X : OriginX + Math.Clamp(u, bx + inset, bx + 1 - inset) * CellSize;
        float pz = own ? p.Z : OriginZ + Math.Clamp(v, bz + inset, bz + 1 - inset) * CellSize;
        result = new Vector3(px, SampleHeight(px, pz), pz);
        return true;
    }

    // ---- random points ----

    /// <summary>
    /// A random walkable point inside the sphere of <paramref name="radius"/> around <paramref name="center"/>
    /// (measured over the ground plane), on the ground. False when no walkable ground lies inside.
    /// </summary>
    public bool TryRandomPoint(Vector3 center, float radius, Random random, out Vector3 result)
    {
        ArgumentNullException.ThrowIfNull(random);
        result = center;
        if (!(radius >= 0) || !float.IsFinite(center.X) || !float.IsFinite(center.Z)) return false;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            // Uniform in the ball, then dropped onto the ground.
            float x, y, z;
            do
            {
                x = random.NextSingle() * 2 - 1;
                y = random.NextSingle() * 2 - 1;
                z = random.NextSingle() * 2 - 1;
            } while (x * x + y * y + z * z > 1);
            var p = new Vector3(center.X + x * radius, center.Y, center.Z + z * radius);
            if (IsWalkable(p))
            {
                result = OnGround(p);
                return true;
            }
            // Off the walkable area: the nearest walkable point, as long as it is still inside the sphere.
            if (FindNearest(p, radius, 0, out var q, out _) && NavMath.FlatDistanceSq(q, center) <= radius * radius)
            {
                result = q;
                return true;
            }
        }
        return FindNearest(center, radius, 0, out result, out _);
    }

    // ---- line of sight ----

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the grid. True when
    /// it is blocked (an unwalkable cell or a step too high); <paramref name="hit"/> is then the last walkable
    /// point before the block, else <paramref name="to"/> on the ground.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        bool clear = Trace(from.X, from.Z, to.X, to.Z, out float t);
        float x = from.X + (to.X - from.X) * t, z = from.Z + (to.Z - from.Z) * t;
        hit = new Vector3(x, SampleHeight(x, z), z);
        return !clear;
    }

    /// <summary>True when an agent can walk straight from one point to the other.</summary>
    public bool IsVisible(Vector3 from, Vector3 to) => Trace(from.X, from.Z, to.X, to.Z, out _);

    /// <summary>Grid walk along the segment; t is the fraction reached (1 when clear).</summary>
    internal bool Trace(float ax, float az, float bx, float bz, out float t)
    {
        t = 0;
        float u0 = (ax - OriginX) / CellSize, v0 = (az - OriginZ) / CellSize;
        float u1 = (bx - OriginX) / CellSize, v1 = (bz - OriginZ) / CellSize;
        int cx = (int)MathF.Floor(u0), cz = (int)MathF.Floor(v0);
        int ex = (int)MathF.Floor(u1), ez = (int)MathF.Floor(v1);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return false;
        int i = cz * Width + cx;
        if (regions[i] == NoRegion) return false;
        float du = u1 - u0, dv = v1 - v0;
        int sx = du > 0 ? 1 : du < 0 ? -1 : 0, sz = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tmx = sx > 0 ? (cx + 1 - u0) * tdx : sx < 0 ? (u0 - cx) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (cz + 1 - v0) * tdz : sz < 0 ? (v0 - cz) * tdz : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 4, dirZ = sz > 0 ? 2 : 6;
        int dirDiag = sx > 0 ? (sz > 0 ? 1 : 7) : (sz > 0 ? 3 : 5);
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        var lk = links;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            float diff = tmx - tmz;
            int dir;
            float tNext;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a cell corner: the diagonal link (which needs both side cells open) decides.
                dir = dirDiag;
                tNext = tmx;
                tmx += tdx;
                tmz += tdz;
                cx += sx;
                cz += sz;
            }
            else if (diff < 0)
            {
                dir = dirX;
                tNext = tmx;
                tmx += tdx;
                cx += sx;
            }
            else
            {
                dir = dirZ;
                tNext = tmz;
                tmz += tdz;
                cz += sz;
            }
            if (tNext > 1f) break;
            if ((lk[i] & (1 << dir)) == 0)
            {
                t = MathF.Max(0, tNext - 1e-4f);
                return false;
            }
            i = cz * Width + cx;
        }
        t = 1;
        return true;
    }
}
