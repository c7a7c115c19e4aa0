using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>One marker for a frame: where its anchor lands on screen and how deep, then where it goes.</summary>
public struct MarkerSlot
{
    /// <summary>The anchor in screen pixels (y down).</summary>
    public Vector2 Anchor;
    /// <summary>Distance in front of the camera; not above 0 when behind it.</summary>
    public float Depth;

    public bool Visible;
    /// <summary>Where the marker's bottom centre goes, in screen pixels.</summary>
    public Vector2 Pivot;
    public float Scale;
    /// <summary>The rectangle it covers on screen.</summary>
    public UiRect Rect;
}

/// <summary>
/// Places the health bars and distance badges of a crowd so that they can be read: each sits over its
/// animal's head, smaller the farther the animal is; the nearest keeps its place and any that would cover
/// an already placed one moves up above it; those behind the camera, off the screen, too far, or touching
/// the excluded disc (the minimap, drawn under the markers' canvas) are hidden. Screen pixels throughout;
/// nothing is allocated once the slots have grown to the crowd's size.
/// </summary>
public sealed class MarkerPlacement
{
    MarkerSlot[] slots = new MarkerSlot[8];
    int[] order = new int[8];
    int count;

    /// <summary>Size of a marker at full scale, in pixels.</summary>
    public Vector2 Size { get; set; } = new(140, 56);
    public float NearDistance { get; set; } = 10f;
    public float FarDistance { get; set; } = 50f;
    /// <summary>Scale at <see cref="FarDistance"/> and beyond.</summary>
    public float FarScale { get; set; } = 0.6f;
    /// <summary>Farther than this the marker would only clutter the view.</summary>
    public float MaxDistance { get; set; } = 120f;
    /// <summary>Closer than this to the camera counts as behind it.</summary>
    public float NearClip { get; set; } = 0.1f;
    /// <summary>Space kept between stacked markers, in pixels.</summary>
    public float Gap { get; set; } = 4f;

    public int Width { get; set; } = 1920;
    public int Height { get; set; } = 1080;

    /// <summary>A disc no marker may touch (radius 0: none).</summary>
    public Vector2 ExcludedCentre { get; set; }
    public float ExcludedRadius { get; set; }

    public int Count => count;

    public ref MarkerSlot this[int index] => ref slots[index];

    /// <summary>The slot drawn <paramref name="rank"/>-th: the farthest first, the nearest last (on top).</summary>
    public int DrawnAt(int rank) => order[count - 1 - rank];

    public void Clear() => count = 0;

    public int Add(Vector2 anchor, float depth)
    {
        if (count == slots.Length)
        {
            Array.Resize(ref slots, count * 2);
            Array.Resize(ref order, count * 2);
        }
        slots[count] = new MarkerSlot { Anchor = anchor, Depth = depth };
        return count++;
    }

    // How many slots the last order was made for: a crowd's order of the last frame is nearly this frame's.
    int orderedCount = -1;

    /// <summary>
    /// Nearest first, equal depths in the order given (so ties do not swap frame to frame). From the last
    /// frame's order when the slots are as many, where the crowd has barely moved: the insertion sort then
    /// shifts a few slots, not a quarter of all pairs. Both starts end in the one order by depth and slot.
    /// </summary>
    void SortByDepth(bool fromLast)
    {
        if (!fromLast)
            for (int i = 0; i < count; i++) order[i] = i;
        for (int i = 1; i < count; i++)
        {
            int k = order[i];
            float dk = slots[k].Depth;
            int j = i - 1;
            while (j >= 0 && (slots[order[j]].Depth > dk || (slots[order[j]].Depth == dk && order[j] > k)))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = k;
        }
    }

    public void Solve()
    {
        // A depth that is not a number orders as it comes: only a fresh start gives the same order each time.
        bool ordered = true;
        for (int i = 0; i < count; i++)
        {
            ref var s = ref slots[i];
            s.Visible = s.Depth > NearClip && s.Depth <= MaxDistance
                && s.Anchor.X >= 0 && s.Anchor.X <= Width && s.Anchor.Y >= 0 && s.Anchor.Y <= Height;
            float t = Math.Clamp((s.Depth - NearDistance) / MathF.Max(FarDistance - NearDistance, 0.001f), 0f, 1f);
            s.Scale = 1f + (FarScale - 1f) * t;
            s.Pivot = s.Anchor;
            s.Rect = RectAt(s.Pivot, s.Scale);
            ordered &= !float.IsNaN(s.Depth);
        }
        SortByDepth(ordered && orderedCount == count);
        orderedCount = count;
        ClearColumns();
        for (int n = 0; n < count; n++)
        {
            ref var s = ref slots[order[n]];
            if (!s.Visible) continue;
            for (int c = ColumnOf(s.Rect.X), last = ColumnOf(s.Rect.XMax); c <= last; c++) columnStart[c] = 0;
            // Each move lifts it above one placed marker, so it ends after at most n moves; once it is above
            // the screen's top it stays hidden whatever it would still meet, so a tall pile stops there.
            for (int moves = 0; moves <= n && s.Rect.YMax > 0; moves++)
            {
                int hit = FirstOverlap(s.Rect, n);
                if (hit < 0) break;
                s.Pivot.Y = slots[hit].Rect.Y - Gap;
                s.Rect = RectAt(s.Pivot, s.Scale);
            }
            if (s.Rect.YMax <= 0 || TouchesExcluded(s.Rect)) s.Visible = false;
            else AddToColumns(s.Rect, n);
        }
    }

    // The placed visible markers by strips of the screen one full marker wide, each strip's in the order they
    // were placed (nearest first): a marker meets only those in the strips it spans, where a pile of hundreds
    // would otherwise test every one placed before it.
    int[][] columns = [];
    int[] columnCounts = [];
    // Per strip, how many of its first markers the one being placed can no longer meet: beside it or below it
    // stays so while it only rises, so each lift need not test them again.
    int[] columnStart = [];
    float columnWidth = 1f;

    void ClearColumns()
    {
        columnWidth = MathF.Max(Size.X, 1f);
        // One strip to the left of the screen and one past its right edge take the markers hanging over them.
        int n = (int)MathF.Ceiling(Width / columnWidth) + 3;
        if (columns.Length < n)
        {
            Array.Resize(ref columns, n);
            columnCounts = new int[n];
            columnStart = new int[n];
            for (int i = 0; i < n; i++) columns[i] ??= new int[16];
        }
        Array.Clear(columnCounts);
    }

    int ColumnOf(float x) => Math.Clamp((int)MathF.Floor(x / columnWidth) + 1, 0, columns.Length - 1);

    void AddToColumns(UiRect r, int rank)
    {
        for (int c = ColumnOf(r.X), last = ColumnOf(r.XMax); c <= last; c++)
        {
            if (columnCounts[c] == columns[c].Length) Array.Resize(ref columns[c], columns[c].Length * 2);
            columns[c][columnCounts[c]++] = rank;
        }
    }

    UiRect RectAt(Vector2 pivot, float scale)
    {
        float w = Size.X * scale, h = Size.Y * scale;
        return new UiRect(pivot.X - w * 0.5f, pivot.Y - h, w, h);
    }

    /// <summary>The visible marker among the <paramref name="placed"/> nearest that <paramref name="r"/> overlaps, or -1.</summary>
    int FirstOverlap(UiRect r, int placed)
    {
        int first = int.MaxValue;
        for (int c = ColumnOf(r.X), last = ColumnOf(r.XMax); c <= last; c++)
        {
            var ranks = columns[c];
            bool passed = true;
            for (int k = columnStart[c], n = columnCounts[c]; k < n; k++)
            {
                int m = ranks[k];
                // Each strip holds its markers nearest first: past the best found, nothing nearer follows.
                if (m >= first || m >= placed) break;
                var q = slots[order[m]].Rect;
                bool beside = !(r.X < q.XMax && q.X < r.XMax);
                if (!beside && r.Y < q.YMax + Gap && q.Y - Gap < r.YMax)
                {
                    first = m;
                    break;
                }
                if (passed && (beside || q.Y - Gap >= r.YMax)) columnStart[c] = k + 1;
                else passed = false;
            }
        }
        return first == int.MaxValue ? -1 : order[first];
    }

    bool TouchesExcluded(UiRect r)
    {
        if (ExcludedRadius <= 0) return false;
        var c = ExcludedCentre;
        float dx = c.X - Math.Clamp(c.X, r.X, r.XMax), dy = c.Y - Math.Clamp(c.Y, r.Y, r.YMax);
        return dx * dx + dy * dy <= ExcludedRadius * ExcludedRadius;
    }
}
