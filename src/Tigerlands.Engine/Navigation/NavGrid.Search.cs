using System.Numerics;

namespace Tigerlands.Engine.Navigation;

public sealed partial class NavGrid
{
    // Search states not in use. A grid baked once can serve several hosts at a time (the world's is kept for
    // the process): every search takes a state of its own, so searches never see each other.
    readonly Stack<NavSearch> idleSearches = new();
    readonly object searchGate = new();

    /// <summary>Cells expanded by the last search (for tuning).</summary>
    public int LastSearchExpanded { get; internal set; }

    /// <summary>
    /// How much the search of a long path trusts the straight-line estimate. 1 finds the shortest path;
    /// above 1 it heads for the goal more greedily and looks at far fewer cells, for a path a little
    /// longer. Paths up to <see cref="ExactSearchDistance"/> always get the shortest way; the weight
    /// reaches this value at four times that distance.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.5f;

    /// <summary>Ends closer than this get the shortest path (see <see cref="HeuristicWeight"/>).</summary>
    public float ExactSearchDistance { get; set; } = 60f;

    /// <summary>How far a partial path looks for the reachable point nearest an unreachable destination.</summary>
    public float PartialSearchRadius { get; set; } = 64f;

    /// <summary>
    /// Finds a smoothed path over the ground from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="path"/>. Ends off the walkable area are moved to the nearest walkable point
    /// (within <paramref name="snapDistance"/>); an unreachable destination gives a partial path to the
    /// reachable point nearest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path, float snapDistance = 8f)
    {
        ArgumentNullException.ThrowIfNull(path);
        var search = RentSearch();
        try
        {
            return search.Find(from, to, path, snapDistance);
        }
        finally
        {
            ReturnSearch(search);
        }
    }

    /// <summary>
    /// Works on <paramref name="job"/>'s path search, expanding at most the cells left in <paramref name="budget"/>
    /// (and taking them from it). True when the path is done (in <paramref name="path"/>); false when it paused and wants another
    /// call. A paused job keeps its search state until it is done or <see cref="DropJob"/>.
    /// </summary>
    internal bool RunJob(NavSearchJob job, Vector3 from, Vector3 to, NavPath path, ref int budget)
    {
        if (job.Search is { } held && held.Grid != this) DropJob(job);
        job.Search ??= RentSearch();
        if (!job.Search.Run(job, from, to, path, ref budget)) return false;
        DropJob(job);
        return true;
    }

    /// <summary>Gives up <paramref name="job"/>'s search (done or abandoned) and its state back to its grid.</summary>
    internal static void DropJob(NavSearchJob job)
    {
        job.Started = false;
        if (job.Search is not { } search) return;
        job.Search = null;
        search.Grid.ReturnSearch(search);
    }

    NavSearch RentSearch()
    {
        EnsureBuffers();
        lock (searchGate) return idleSearches.Count > 0 ? idleSearches.Pop() : new NavSearch(this);
    }

    void ReturnSearch(NavSearch search)
    {
        // A state is as large as the grid: keep a few for the next searches, let the rest of a busy moment go.
        lock (searchGate)
            if (idleSearches.Count < MaxIdleSearches) idleSearches.Push(search);
    }

    const int MaxIdleSearches = 4;

    /// <summary>Builds the open-cell bits and one search state (as large as the grid: made with it, not in the frame of the first search).</summary>
    internal void EnsureBuffers()
    {
        lock (searchGate)
        {
            if (rowBits != null) return;
            BuildBits();
            idleSearches.Push(new NavSearch(this));
        }
    }

    internal (ulong[] Rows, ulong[] Cols, int RowWords, int ColWords) Bits() => (rowBits!, colBits!, rowWords, colWords);

    // Open cells as bits, by row and by column, with a zero word of padding on each side so that
    // 64-cell windows can be read anywhere from one cell before the grid to one after it.
    ulong[]? rowBits, colBits;
    int rowWords, colWords;

    void BuildBits()
    {
        rowWords = (Width + 128 + 63) >> 6;
        colWords = (Depth + 128 + 63) >> 6;
        rowBits = new ulong[rowWords * Depth];
        colBits = new ulong[colWords * Width];
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
            {
                if (regions[z * Width + x] == NoRegion) continue;
                int bx = x + 64, bz = z + 64;
                rowBits[z * rowWords + (bx >> 6)] |= 1UL << (bx & 63);
                colBits[x * colWords + (bz >> 6)] |= 1UL << (bz & 63);
            }
    }
}
