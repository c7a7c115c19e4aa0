namespace Tigerlands.Engine.Rendering;

/// <summary>One thing to draw, as the sort sees it.</summary>
public struct DrawItem
{
    public int Queue;
    public bool Transparent;
    /// <summary>Squared distance from the camera.</summary>
    public float DistanceSq;
    /// <summary>Groups opaque draws that share a mesh and material (fewer state changes).</summary>
    public int BatchKey;
    /// <summary>Index into the caller's own list.</summary>
    public int Index;
}

/// <summary>
/// The drawing order: all opaque items first (by queue, then batch, then front to back), then the
/// transparent ones by queue and, within a queue, back to front.
/// </summary>
public static class RenderOrder
{
    static readonly Comparison<DrawItem> Compare = CompareItems;

    public static void Sort(Span<DrawItem> items) => items.Sort(Compare);

    public static int CompareItems(DrawItem a, DrawItem b)
    {
        if (a.Transparent != b.Transparent) return a.Transparent ? 1 : -1;
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        if (a.Transparent)
        {
            c = b.DistanceSq.CompareTo(a.DistanceSq);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        }
        c = a.BatchKey.CompareTo(b.BatchKey);
        if (c != 0) return c;
        c = a.DistanceSq.CompareTo(b.DistanceSq);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }
}
