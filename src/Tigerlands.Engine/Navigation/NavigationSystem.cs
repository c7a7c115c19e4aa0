using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Navigation;

/// <summary>
/// Holds the walkable grid of each scene, computes the agents' paths (spread over frames when many ask
/// at once) and moves the agents after the frame updates. Reach it with <see cref="Of"/>.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    readonly GameHost host;
    readonly Dictionary<Scene, NavGrid> grids = [];
    readonly List<NavigationAgent> agents = [];
    readonly Queue<NavigationAgent> requests = new();
    // Spatial hash for separation: bucket heads and a next link per agent, rebuilt every frame.
    int[] buckets = new int[1024];
    int[] nextInBucket = new int[64];
    Vector3[] push = new Vector3[64];
    Vector3[] flat = new Vector3[64];
    float[] reaches = new float[64];

    internal NavigationSystem(GameHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    /// <summary>The navigation system of <paramref name="host"/>.</summary>
    public static NavigationSystem Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Get<NavigationSystem>();
    }

    public FrameSlot Slot => FrameSlot.Navigation;

    /// <summary>Most path searches per frame; further requests wait for the next frames (their agents report a pending path).</summary>
    public int MaxPathsPerFrame { get; set; } = 24;

    /// <summary>
    /// Cells the path searches may expand per frame; a search that needs more pauses and goes on in the next frame.
    /// A count, not a time: how many frames a path takes must not hang on how busy the machine is (2000 cells are
    /// about a millisecond on the world grid).
    /// </summary>
    public int PathBudgetCells { get; set; } = 2000;

    /// <summary>How quickly overlapping agents are pushed apart (share of the overlap removed per second).</summary>
    public float SeparationRate { get; set; } = 6f;

    /// <summary>Path requests not yet computed.</summary>
    public int PendingPaths => requests.Count;

    /// <summary>Agents currently moved by the system.</summary>
    public int AgentCount => agents.Count;

    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>Bumped whenever a grid is set or dropped, so agents look theirs up again.</summary>
    internal int GridVersion { get; private set; }

    // ---- grids ----

    /// <summary>Bakes a grid for <paramref name="scene"/> and makes it that scene's grid.</summary>
    public NavGrid Bake(Scene scene, INavigationGeometry geometry, NavBakeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sw = Stopwatch.StartNew();
        var grid = NavGrid.Bake(geometry, settings);
        Log.Info($"Navigation grid for '{scene.Name}': {grid.Width} x {grid.Depth} cells, {grid.WalkableCells} walkable, {grid.RegionCount} regions, baked in {sw.ElapsedMilliseconds} ms");
        SetGrid(scene, grid);
        return grid;
    }

    /// <summary>Sets (or with null, removes) the grid of <paramref name="scene"/>.</summary>
    public void SetGrid(Scene scene, NavGrid? grid)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (grid == null) grids.Remove(scene);
        else grids[scene] = grid;
        GridVersion++;
    }

    /// <summary>The grid of <paramref name="scene"/>, else that of the active scene (objects kept across loads use it).</summary>
    public NavGrid? GridFor(Scene? scene)
    {
        if (scene != null && grids.TryGetValue(scene, out var g)) return g;
        var active = host.Scenes.Active;
        return active != null && grids.TryGetValue(active, out var a) ? a : null;
    }

    /// <summary>The grid of the active scene.</summary>
    public NavGrid? ActiveGrid => GridFor(host.Scenes.Active);

    public void SceneUnloaded(Scene scene)
    {
        if (grids.Remove(scene)) GridVersion++;
    }

    public void Shutdown()
    {
        grids.Clear();
        agents.Clear();
        requests.Clear();
    }

    // ---- agents ----

    internal void Register(NavigationAgent a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = agents.Count;
        agents.Add(a);
    }

    internal void Unregister(NavigationAgent a)
    {
        int i = a.systemIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        agents[i] = agents[last];
        agents[i].systemIndex = i;
        agents.RemoveAt(last);
        a.systemIndex = -1;
    }

    internal void RequestPath(NavigationAgent a)
    {
        if (a.queued) return;
        a.queued = true;
        requests.Enqueue(a);
    }

    public void AfterUpdate(float deltaTime)
    {
        RunPathRequests();
        if (deltaTime <= 0 || agents.Count == 0) return;
        for (int i = 0; i < agents.Count; i++) agents[i].Move(deltaTime);
        Separate(deltaTime);
        for (int i = 0; i < agents.Count; i++) agents[i].WriteBack(deltaTime);
    }

    void RunPathRequests()
    {
        if (requests.Count == 0) return;
        int budget = PathBudgetCells;
        int done = 0;
        while (requests.Count > 0)
        {
            if (done > 0 && (done >= MaxPathsPerFrame || budget <= 0)) break;
            var a = requests.Peek();
            if (a.systemIndex >= 0 && a.pending)
            {
                // A long search pauses when the budget is spent and goes on in the next frame, first in line.
                if (!a.ComputePath(ref budget)) break;
                done++;
            }
            else a.DropSearch();
            requests.Dequeue();
            a.queued = false;
        }
    }

    void Separate(float dt)
    {
        int n = agents.Count;
        if (n < 2) return;
        if (nextInBucket.Length < n)
        {
            nextInBucket = new int[Math.Max(n, nextInBucket.Length * 2)];
            push = new Vector3[nextInBucket.Length];
            flat = new Vector3[nextInBucket.Length];
            reaches = new float[nextInBucket.Length];
        }
        // Where each agent stands and how far it keeps others, side by side: a pack's pairs are tested from
        // these arrays instead of from an agent object each.
        float maxRadius = 0;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            flat[i] = a.position;
            reaches[i] = a.AvoidOthers ? a.Radius : float.NaN;
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }
        if (maxRadius <= 0) return;
        float cell = maxRadius * 2;
        if (buckets.Length < n * 4) buckets = new int[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(n * 4))];
        int mask = buckets.Length - 1;
        Array.Fill(buckets, -1);
        for (int i = 0; i < n; i++)
        {
            push[i] = Vector3.Zero;
            var p = flat[i];
            int h = Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Z / cell)) & mask;
            nextInBucket[i] = buckets[h];
            buckets[h] = i;
        }
        for (int i = 0; i < n; i++)
        {
            float ra = reaches[i];
            if (float.IsNaN(ra)) continue;
            var p = flat[i];
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    for (int j = buckets[Hash(cx + dx, cz + dz) & mask]; j >= 0; j = nextInBucket[j])
                    {
                        if (j <= i) continue;
                        // An agent that keeps no distance has no reach: NaN fails the test below.
                        float reach = ra + reaches[j];
                        var q = flat[j];
                        float ox = p.X - q.X, oz = p.Z - q.Z;
                        float d2 = ox * ox + oz * oz;
                        if (!(d2 < reach * reach)) continue;
                        float d = MathF.Sqrt(d2);
                        Vector3 away;
                        if (d < 1e-4f)
                        {
                            // Exactly on top of each other: split along a fixed direction that differs per pair.
                            float ang = (i * 7 + j * 13) * 0.61803f * MathF.Tau;
                            away = new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang));
                        }
                        else away = new Vector3(ox / d, 0, oz / d);
                        var share = away * ((reach - d) * 0.5f);
                        push[i] += share;
                        push[j] -= share;
                    }
                }
        }
        float k = MathF.Min(1f, SeparationRate * dt);
        for (int i = 0; i < n; i++)
        {
            if (push[i] == Vector3.Zero) continue;
            agents[i].ArriveIfCrowded(push[i]);
            agents[i].Nudge(push[i] * k);
        }
    }

    static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);
}
