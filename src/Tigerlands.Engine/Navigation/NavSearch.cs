using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// The buffers and the state of path searches over one grid. A grid serves many callers at a time (the world's
/// is kept for the process and shared by every host): each search runs on a state of its own, so a search paused
/// between frames goes on where it stopped whatever other searches ran on the grid meanwhile.
/// </summary>
internal sealed class NavSearch
{
    readonly NavGrid grid;
    readonly int Width, Depth;
    readonly float CellSize;
    readonly ushort[] regions;
    readonly ulong[] rowBits, colBits;
    readonly int rowWords, colWords;
    // A visit stamp per cell (open = stamp, closed = stamp + 1), the cost so far and the jump point we came
    // from; a binary heap of (f, cell).
    readonly int[] stamp;
    readonly float[] cost;
    readonly int[] parent;
    int searchStamp;
    float[] heapF = new float[1024];
    int[] heapCell = new int[1024];
    int heapCount;
    // Room for a path across a whole level from the start: a chase that first runs far would otherwise grow them in play.
    int[] cellPath = new int[1024];
    Vector3[] points = new Vector3[256];
    int goalCell;
    readonly NavSearchJob ownJob = new();
    const int MinCellsPerCall = 16;

    internal NavSearch(NavGrid grid)
    {
        this.grid = grid;
        Width = grid.Width;
        Depth = grid.Depth;
        CellSize = grid.CellSize;
        regions = grid.regions;
        (rowBits, colBits, rowWords, colWords) = grid.Bits();
        int n = Width * Depth;
        stamp = new int[n];
        cost = new float[n];
        parent = new int[n];
    }

    internal NavGrid Grid => grid;

    /// <summary>The whole search from <paramref name="from"/> to <paramref name="to"/>, into <paramref name="path"/>.</summary>
    internal NavPathStatus Find(Vector3 from, Vector3 to, NavPath path, float snapDistance)
    {
        var job = ownJob;
        if (Prepare(from, to, path, snapDistance, job)) return path.Status;
        int unlimited = int.MaxValue;
        Steps(ref unlimited);
        return Finish(job, path);
    }

    /// <summary>
    /// Starts <paramref name="job"/>'s search, or goes on with it, spending cells of <paramref name="budget"/>.
    /// True when the path is done (in <paramref name="path"/>); false when it paused.
    /// </summary>
    internal bool Run(NavSearchJob job, Vector3 from, Vector3 to, NavPath path, ref int budget)
    {
        if (!job.Started || job.From != from || job.To != to)
        {
            job.Started = false;
            if (Prepare(from, to, path, 8f, job)) return true;
            job.From = from;
            job.To = to;
            job.Started = true;
        }
        if (!Steps(ref budget)) return false;
        job.Started = false;
        Finish(job, path);
        return true;
    }

    /// <summary>Snaps the ends and answers the easy cases; otherwise starts the search and returns false.</summary>
    bool Prepare(Vector3 from, Vector3 to, NavPath path, float snapDistance, NavSearchJob job)
    {
        path.Clear();
        if (!grid.FindNearest(from, snapDistance, 0, out var start, out int s)) return true;
        ushort region = regions[s];
        var status = NavPathStatus.Complete;
        if (!grid.FindNearest(to, snapDistance, region, out var goal, out int g))
        {
            // Nothing of our region near the destination: head for the nearest point of our region.
            if (!grid.FindNearest(to, grid.PartialSearchRadius, region, out goal, out g))
            {
                // Far off the grid: aim for the grid's edge on that side.
                var edge = new Vector3(Math.Clamp(to.X, grid.OriginX, grid.OriginX + Width * CellSize), to.Y, Math.Clamp(to.Z, grid.OriginZ, grid.OriginZ + Depth * CellSize));
                if (!float.IsFinite(edge.X) || !float.IsFinite(edge.Z) || !grid.FindNearest(edge, grid.PartialSearchRadius, region, out goal, out g)) return true;
            }
            status = NavPathStatus.Partial;
        }
        else if (grid.FindNearest(to, snapDistance, 0, out var anyGoal, out _) && NavMath.FlatDistanceSq(anyGoal, goal) > 1e-6f)
        {
            // The walkable point nearest the destination lies in another region: we can only come close.
            status = NavPathStatus.Partial;
        }

        // Straight line first: most paths of agents close to their goal need no search at all.
        if (s == g || grid.Trace(start.X, start.Z, goal.X, goal.Z, out _))
        {
            path.Add(start);
            path.Add(goal);
            path.Status = status;
            return true;
        }
        job.Start = start;
        job.Goal = goal;
        job.S = s;
        job.Status = status;
        BeginSearch(s, g);
        return false;
    }

    NavPathStatus Finish(NavSearchJob job, NavPath path)
    {
        var status = job.Status;
        var goal = job.Goal;
        if (!searchFound)
        {
            status = NavPathStatus.Partial;
            goal = grid.CellCenter(searchBest % Width, searchBest / Width);
        }
        int count = Reconstruct(job.S, searchBest);
        path.Clear();
        Smooth(job.Start, goal, count, path);
        path.Status = status;
        return status;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Open(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && regions[z * Width + x] != NavGrid.NoRegion;

    // State of the search in progress, so that it can pause and go on.
    int searchOpen, searchClosed, searchGx, searchGz, searchBest, searchExpanded;
    float searchTie, searchBestH;
    bool searchFound;

    void BeginSearch(int s, int g)
    {
        var st = stamp;
        if (searchStamp >= int.MaxValue - 4)
        {
            Array.Clear(st);
            searchStamp = 0;
        }
        searchStamp += 2;
        searchOpen = searchStamp;
        searchClosed = searchStamp + 1;
        int w = Width;
        searchGx = g % w;
        searchGz = g / w;
        goalCell = g;
        // A hair over the true distance breaks ties toward cells nearer the goal; long searches lean harder.
        float span = Heuristic(s % w, s / w, searchGx, searchGz) * CellSize;
        float exact = MathF.Max(grid.ExactSearchDistance, 1e-3f);
        float lean = Math.Clamp((span - exact) / (3 * exact), 0, 1);
        searchTie = MathF.Max(1.001f, 1.001f + (grid.HeuristicWeight - 1.001f) * lean);
        heapCount = 0;
        st[s] = searchOpen;
        cost[s] = 0;
        parent[s] = s;
        Push(Heuristic(s % w, s / w, searchGx, searchGz) * searchTie, s);
        searchBest = s;
        searchBestH = float.MaxValue;
        searchExpanded = 0;
        searchFound = false;
    }

    /// <summary>
    /// A* with jump points toward the goal cell: straight and diagonal runs over open ground are skipped
    /// in one go and only cells where the way can bend enter the open set. Runs until the goal is reached
    /// or nothing is left (true), or until the cells of <paramref name="budget"/> are spent (false: call again).
    /// Counted in cells, not in time, so that a search takes as many frames on a busy machine as on an idle one.
    /// </summary>
    bool Steps(ref int budget)
    {
        var st = stamp;
        var gc = cost;
        var par = parent;
        int open = searchOpen, closed = searchClosed;
        int w = Width;
        int gx = searchGx, gz = searchGz, g = goalCell;
        float tie = searchTie;
        Span<int> dirs = stackalloc int[8];
        // Every call gets somewhere, even on a spent budget.
        int granted = Math.Max(budget, MinCellsPerCall), left = granted;
        while (heapCount > 0)
        {
            if (left == 0)
            {
                budget = 0;
                return false;
            }
            int c = Pop();
            if (st[c] == closed) continue;
            st[c] = closed;
            left--;
            searchExpanded++;
            if (c == g)
            {
                searchFound = true;
                searchBest = g;
                break;
            }
            int cx = c % w, cz = c / w;
            float hc = Heuristic(cx, cz, gx, gz);
            if (hc < searchBestH)
            {
                searchBestH = hc;
                searchBest = c;
            }
            int p = par[c];
            int pdx = Math.Sign(cx - p % w), pdz = Math.Sign(cz - p / w);
            int nd = 0;
            if (pdx == 0 && pdz == 0)
            {
                for (int d = 0; d < 8; d++) dirs[nd++] = d;
            }
            else if (pdx != 0 && pdz != 0)
            {
                dirs[nd++] = DirOf(pdx, 0);
                dirs[nd++] = DirOf(0, pdz);
                dirs[nd++] = DirOf(pdx, pdz);
            }
            else if (pdx != 0)
            {
                dirs[nd++] = DirOf(pdx, 0);
                for (int side = -1; side <= 1; side += 2)
                    if (Open(cx, cz + side) && !Open(cx - pdx, cz + side))
                    {
                        dirs[nd++] = DirOf(0, side);
                        dirs[nd++] = DirOf(pdx, side);
                    }
            }
            else
            {
                dirs[nd++] = DirOf(0, pdz);
                for (int side = -1; side <= 1; side += 2)
                    if (Open(cx + side, cz) && !Open(cx + side, cz - pdz))
                    {
                        dirs[nd++] = DirOf(side, 0);
                        dirs[nd++] = DirOf(side, pdz);
                    }
            }
            float g0 = gc[c];
            for (int k = 0; k < nd; k++)
            {
                int d = dirs[k];
                int j = (d & 1) != 0 ? JumpDiagonal(cx, cz, NavGrid.DirX[d], NavGrid.DirZ[d]) : JumpStraight(cx, cz, NavGrid.DirX[d], NavGrid.DirZ[d]);
                if (j < 0) continue;
                int sj = st[j];
                if (sj == closed) continue;
                int jx = j % w, jz = j / w;
                float ng = g0 + Heuristic(cx, cz, jx, jz);
                if (sj == open && ng >= gc[j]) continue;
                st[j] = open;
                gc[j] = ng;
                par[j] = c;
                Push(ng + Heuristic(jx, jz, gx, gz) * tie, j);
            }
        }
        grid.LastSearchExpanded = searchExpanded;
        budget = Math.Max(budget - (granted - left), 0);
        return true;
    }

    static int DirOf(int dx, int dz) => dz == 0 ? (dx > 0 ? 0 : 4) : dx == 0 ? (dz > 0 ? 2 : 6) : dx > 0 ? (dz > 0 ? 1 : 7) : (dz > 0 ? 3 : 5);

    /// <summary>64 bits of a padded line (starting at word <paramref name="at"/>, or none when -1) from bit <paramref name="q"/> on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ulong Window(ulong[] bits, int at, int words, int q)
    {
        if (at < 0) return 0;
        int w = q >> 6, sh = q & 63;
        ulong lo = bits[at + w];
        if (sh == 0) return lo;
        ulong hi = w + 1 < words ? bits[at + w + 1] : 0;
        return (lo >> sh) | (hi << (64 - sh));
    }

    /// <summary>Runs along x or z until a cell where the way may bend (or the goal); -1 at a wall.</summary>
    int JumpStraight(int x, int z, int dx, int dz)
    {
        if (dz == 0)
        {
            int goalAt = goalCell / Width == z ? goalCell % Width : int.MinValue;
            int hit = Scan(rowBits, rowWords, Depth, z, x, dx, goalAt);
            return hit == int.MinValue ? -1 : z * Width + hit;
        }
        else
        {
            int goalAt = goalCell % Width == x ? goalCell / Width : int.MinValue;
            int hit = Scan(colBits, colWords, Width, x, z, dz, goalAt);
            return hit == int.MinValue ? -1 : hit * Width + x;
        }
    }

    /// <summary>
    /// Along line <paramref name="line"/> from position <paramref name="from"/> in direction <paramref name="d"/>:
    /// the first position that is the goal or has a side neighbour opening up (a jump point), or int.MinValue
    /// when a blocked cell comes first.
    /// </summary>
    static int Scan(ulong[] bits, int words, int lines, int line, int from, int d, int goalAt)
    {
        int atC = line * words;
        int atA = line + 1 < lines ? atC + words : -1;
        int atB = line > 0 ? atC - words : -1;
        if (d > 0)
        {
            int q = from + 1 + 64;
            while (true)
            {
                ulong a = Window(bits, atA, words, q), a1 = Window(bits, atA, words, q - 1);
                ulong b = Window(bits, atB, words, q), b1 = Window(bits, atB, words, q - 1);
                ulong c = Window(bits, atC, words, q);
                ulong events = (a & ~a1) | (b & ~b1) | ~c;
                int goalOff = goalAt == int.MinValue ? 64 : goalAt + 64 - q;
                if (events == 0)
                {
                    if ((uint)goalOff < 64) return goalAt;
                    q += 64;
                    continue;
                }
                int off = System.Numerics.BitOperations.TrailingZeroCount(events);
                if ((uint)goalOff < 64 && goalOff <= off) return goalAt;
                return ((c >> off) & 1) == 0 ? int.MinValue : q + off - 64;
            }
        }
        else
        {
            // Window whose top bit (63) is position q, read downward.
            int q = from - 1 + 64;
            while (true)
            {
                int st = q - 63;
                ulong a = Window(bits, atA, words, st), a1 = Window(bits, atA, words, st + 1);
                ulong b = Window(bits, atB, words, st), b1 = Window(bits, atB, words, st + 1);
                ulong c = Window(bits, atC, words, st);
                ulong events = (a & ~a1) | (b & ~b1) | ~c;
                int goalOff = goalAt == int.MinValue ? 64 : q - (goalAt + 64);
                if (events == 0)
                {
                    if ((uint)goalOff < 64) return goalAt;
                    q -= 64;
                    continue;
                }
                int off = System.Numerics.BitOperations.LeadingZeroCount(events);
                if ((uint)goalOff < 64 && goalOff <= off) return goalAt;
                return ((c >> (63 - off)) & 1) == 0 ? int.MinValue : q - off - 64;
            }
        }
    }

    /// <summary>Runs diagonally (never past a blocked corner) until a straight run from a cell finds something.</summary>
    int JumpDiagonal(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!Open(x + dx, z) || !Open(x, z + dz) || !Open(x + dx, z + dz)) return -1;
            x += dx;
            z += dz;
            int i = z * Width + x;
            if (i == goalCell) return i;
            if (JumpStraight(x, z, dx, 0) >= 0 || JumpStraight(x, z, 0, dz) >= 0) return i;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + 0.41421356f * lo;
    }

    void Push(float f, int cell)
    {
        if (heapCount == heapF.Length)
        {
            Array.Resize(ref heapF, heapF.Length * 2);
            Array.Resize(ref heapCell, heapCell.Length * 2);
        }
        int i = heapCount++;
        var hf = heapF;
        var hc = heapCell;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (hf[p] <= f) break;
            hf[i] = hf[p];
            hc[i] = hc[p];
            i = p;
        }
        hf[i] = f;
        hc[i] = cell;
    }

    int Pop()
    {
        var hf = heapF;
        var hc = heapCell;
        int top = hc[0];
        int n = --heapCount;
        if (n == 0) return top;
        float f = hf[n];
        int cell = hc[n];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int k = r < n && hf[r] < hf[l] ? r : l;
            if (hf[k] >= f) break;
            hf[i] = hf[k];
            hc[i] = hc[k];
            i = k;
        }
        hf[i] = f;
        hc[i] = cell;
        return top;
    }

    /// <summary>Walks back from <paramref name="end"/> to <paramref name="s"/>; the jump points land in cellPath in forward order.</summary>
    int Reconstruct(int s, int end)
    {
        var par = parent;
        int count = 0;
        for (int c = end; ; c = par[c])
        {
            if (count == cellPath.Length) Array.Resize(ref cellPath, cellPath.Length * 2);
            cellPath[count++] = c;
            if (c == s || count > Width * Depth) break;
        }
        Array.Reverse(cellPath, 0, count);
        return count;
    }

    /// <summary>
    /// String pulling over the jump points: drop every corner that the
    /// previous kept corner can see past.
    /// </summary>
    void Smooth(Vector3 start, Vector3 goal, int count, NavPath path)
    {
        int n = 0;
        AddPoint(ref n, start);
        AddPoint(ref n, grid.CellCenter(cellPath[0] % Width, cellPath[0] / Width));
        for (int k = 1; k < count - 1; k++) AddPoint(ref n, grid.CellCenter(cellPath[k] % Width, cellPath[k] / Width));
        int last = cellPath[count - 1];
        AddPoint(ref n, grid.CellCenter(last % Width, last / Width));
        AddPoint(ref n, goal);

        var pts = points;
        path.Add(start);
        Vector3 anchor = start;
        for (int k = 1; k < n - 1; k++)
        {
            var next = pts[k + 1];
            if (!grid.Trace(anchor.X, anchor.Z, next.X, next.Z, out _))
            {
                path.Add(pts[k]);
                anchor = pts[k];
            }
        }
        path.Add(goal);
    }

    void AddPoint(ref int n, Vector3 p)
    {
        if (n == points.Length) Array.Resize(ref points, points.Length * 2);
        points[n++] = p;
    }
}

/// <summary>A path search of one agent, paused between frames when it runs out of time; it holds its search state meanwhile.</summary>
internal sealed class NavSearchJob
{
    internal Vector3 From, To, Start, Goal;
    internal int S;
    internal bool Started;
    internal NavPathStatus Status;
    internal NavSearch? Search;
}
