using System.Runtime.CompilerServices;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// The frame's batches by mesh and material, in the order they were first used. Batches are kept between
/// frames (emptied, not dropped, forgotten after a long while unused unless made ahead for the level's renderers),
/// so a steady scene plans without allocating.
/// </summary>
public sealed class BatchSet
{
    readonly Dictionary<Key, DrawBatch> all = [];
    readonly List<DrawBatch> active = [];
    // Forgotten batches, emptied, for the next new pair: a camera moving over the world keeps bringing
    // chunks back into view, and a batch made for each would allocate every time.
    readonly Stack<DrawBatch> spare = new();
    long frame;

    /// <summary>Frames a batch may go unused before it is forgotten (its mesh may belong to a destroyed object).</summary>
    const int ForgetAfter = 600;

    public IReadOnlyList<DrawBatch> Active => active;
    public int Count => active.Count;
    public DrawBatch this[int i] => active[i];

    public int Triangles
    {
        get
        {
            int n = 0;
            foreach (var b in active) n += b.Triangles;
            return n;
        }
    }

    internal void Clear(long frameNumber)
    {
        foreach (var b in active) b.Reset();
        active.Clear();
        frame = frameNumber;
        if (frame % ForgetAfter != 0) return;
        // Removing while enumerating is allowed on a dictionary: no list of what goes to fill.
        foreach (var (k, b) in all)
        {
            // batches made ahead for the level's own renderers stay until the next look ahead
            if (frame - b.LastUsed <= ForgetAfter || b.Expected > 0) continue;
            all.Remove(k);
            b.Forget();
            spare.Push(b);
        }
    }

    /// <summary>The batch of this pair, joined to the active list on its first use this frame.</summary>
    internal DrawBatch Of(Mesh mesh, Material material)
    {
        var b = Find(mesh, material);
        if (b.Count == 0) active.Add(b);
        b.LastUsed = frame;
        return b;
    }

    /// <summary>
    /// Makes the batch of this pair ahead of its first use, not joined to this frame's list, with room for one more
    /// member: what a level may draw, batched while it loads, plans without allocating when it comes into view.
    /// </summary>
    internal void Prepare(Mesh mesh, Material material)
    {
        var b = Find(mesh, material);
        b.LastUsed = Math.Max(b.LastUsed, frame);
        b.Expect();
    }

    // the pair's kept batch, or a spare (else a new one) given to it
    DrawBatch Find(Mesh mesh, Material material)
    {
        var key = new Key(mesh, material);
        if (all.TryGetValue(key, out var b)) return b;
        b = spare.TryPop(out var old) ? old : new DrawBatch();
        b.Mesh = mesh;
        b.Material = material;
        all[key] = b;
        return b;
    }

    /// <summary>Starts a look ahead: the members expected are counted again.</summary>
    internal void BeginPrepare()
    {
        foreach (var b in all.Values) b.Expected = 0;
        // room for all of them among the spares, should they be forgotten together
        spare.EnsureCapacity(all.Count);
    }

    /// <summary>Batches kept, in use this frame or not.</summary>
    public int Kept => all.Count;

    internal void Sort(Comparison<DrawBatch> order) => active.Sort(order);

    readonly record struct Key(Mesh Mesh, Material Material)
    {
        public bool Equals(Key o) => ReferenceEquals(Mesh, o.Mesh) && ReferenceEquals(Material, o.Material);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(Mesh), RuntimeHelpers.GetHashCode(Material));
    }
}
