using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Interface;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>A rectangle of whole pixels, from the top left of the screen.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public long Area => (long)Width * Height;

    public bool Contains(in PixelRect o) => o.X >= X && o.Y >= Y && o.XMax <= XMax && o.YMax <= YMax;
}

/// <summary>
/// The parts of the screen opaque overlays will paint over (the interface's <see cref="UiDrawList.Covered"/>): the
/// 3D pass draws no pixels there, and a renderer whose whole box on the screen lies under one is not drawn at all.
/// </summary>
public sealed class ScreenCover
{
    /// <summary>A rectangle narrower or lower than this is not worth masking.</summary>
    public const int MinSide = 16;

    /// <summary>At most this many rectangles, the largest, are masked.</summary>
    public const int MaxRects = 8;

    readonly List<PixelRect> rects = [];

    /// <summary>The masked rectangles, largest first.</summary>
    public IReadOnlyList<PixelRect> Rects => rects;

    /// <summary>
    /// Takes the rectangles <paramref name="covered"/> (fractional pixels) on a screen of this size: each shrunk to the
    /// whole pixels inside it and to the screen, the small ones and those inside another dropped.
    /// </summary>
    public void Set(IReadOnlyList<UiRect> covered, int width, int height)
    {
        rects.Clear();
        for (int i = 0; i < covered.Count; i++)
        {
            var c = covered[i];
            int x0 = Math.Max(0, (int)MathF.Ceiling(c.X)), y0 = Math.Max(0, (int)MathF.Ceiling(c.Y));
            int x1 = Math.Min(width, (int)MathF.Floor(c.XMax)), y1 = Math.Min(height, (int)MathF.Floor(c.YMax));
            if (x1 - x0 < MinSide || y1 - y0 < MinSide) continue;
            rects.Add(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        }
        rects.Sort(static (a, b) => b.Area.CompareTo(a.Area));
        for (int i = rects.Count - 1; i > 0; i--)
            for (int j = 0; j < i; j++)
                if (rects[j].Contains(rects[i]))
                {
                    rects.RemoveAt(i);
                    break;
                }
        if (rects.Count > MaxRects) rects.RemoveRange(MaxRects, rects.Count - MaxRects);
    }

    public void Clear() => rects.Clear();

    /// <summary>
    /// Whether the box <paramref name="b"/> lies, on the screen of <paramref name="view"/> (whose view-projection the
    /// caller works out once a frame), wholly under one rectangle.
    /// </summary>
    public bool Hides(in FrameView view, in Matrix4x4 viewProjection, in Bounds b)
    {
        if (rects.Count == 0) return false;
        // a corner at or behind the near plane has no place on the screen
        if (!b.Project(viewProjection, view.Near, out var lo, out var hi)) return false;
        float minX = (lo.X * 0.5f + 0.5f) * view.Width, maxX = (hi.X * 0.5f + 0.5f) * view.Width;
        float minY = (0.5f - hi.Y * 0.5f) * view.Height, maxY = (0.5f - lo.Y * 0.5f) * view.Height;
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (minX >= r.X && maxX <= r.XMax && minY >= r.Y && maxY <= r.YMax) return true;
        }
        return false;
    }
}
