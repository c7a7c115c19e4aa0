using System.Runtime.CompilerServices;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// The screen rectangles an image hides completely (fully opaque colour over fully opaque texels): the 3D pass
/// need not draw there. A sliced sprite's rounded corners let the picture through, so it covers a cross: its middle
/// band across the whole width and its middle column down the whole height.
/// </summary>
public static class UiCover
{
    /// <summary>Which parts of a sprite hold only opaque texels, worked out once per version of its texture.</summary>
    sealed class Solidity
    {
        public int Version = -1;
        public bool Whole, Band, Column, Middle;
    }

    static readonly ConditionalWeakTable<Sprite, Solidity> known = [];

    /// <summary>
    /// Adds to <paramref name="covered"/> what <paramref name="img"/> drawn over <paramref name="r"/> hides, given its
    /// colours at the top and bottom (tint and fades applied) and the clip over it.
    /// </summary>
    public static void Add(List<UiRect> covered, UiImage img, UiRect r, float pixelsPerUnit, Color top, Color bottom, UiRect? clip)
    {
        if (top.A < 1f || bottom.A < 1f || r.Width <= 0 || r.Height <= 0) return;
        var (band, column) = SolidParts(img, r, pixelsPerUnit);
        Put(covered, band, clip);
        // a wholly solid image gives the same rectangle twice
        if (column != band) Put(covered, column, clip);
    }

    static void Put(List<UiRect> covered, UiRect r, UiRect? clip)
    {
        if (clip is { } c) r = r.Intersect(c);
        if (r.Width > 0 && r.Height > 0) covered.Add(r);
    }

    static Solidity Of(Sprite sprite)
    {
        var s = known.GetOrCreateValue(sprite);
        var tex = sprite.Texture;
        if (s.Version == tex.Version) return s;
        var rect = sprite.Rect;
        float border = sprite.Border;
        // the texels the filter reads over a piece (borders wider than half the sprite make the middle piece run backwards)
        float x0 = MathF.Min(border, rect.Width - border), x1 = MathF.Max(border, rect.Width - border);
        float y0 = MathF.Min(border, rect.Height - border), y1 = MathF.Max(border, rect.Height - border);
        s.Whole = Opaque(tex, rect, 0, rect.Width, 0, rect.Height);
        s.Band = s.Whole || (border < rect.Height * 0.5f && Opaque(tex, rect, 0, rect.Width, border, rect.Height - border));
        s.Column = s.Whole || (border < rect.Width * 0.5f && Opaque(tex, rect, border, rect.Width - border, 0, rect.Height));
        s.Middle = s.Whole || Opaque(tex, rect, x0, x1, y0, y1);
        s.Version = tex.Version;
        return s;
    }

    /// <summary>Whether the texels a bilinear filter reads between texel coordinates <paramref name="u0"/>..<paramref name="u1"/>, <paramref name="v0"/>..<paramref name="v1"/> of the sprite's rectangle are all opaque.</summary>
    static bool Opaque(Texture tex, RectInt rect, float u0, float u1, float v0, float v1)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(u0 - 0.5f)), x1 = Math.Min(rect.Width - 1, (int)MathF.Ceiling(u1 - 0.5f));
        int y0 = Math.Max(0, (int)MathF.Floor(v0 - 0.5f)), y1 = Math.Min(rect.Height - 1, (int)MathF.Ceiling(v1 - 0.5f));
        if (x1 < x0 || y1 < y0) return false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (tex.GetPixel(rect.X + x, rect.Y + y).A < 255) return false;
        return true;
    }

    /// <summary>
    /// The parts of <paramref name="r"/> where an image of <paramref name="img"/>'s sprite and type has only opaque texels:
    /// a band across its whole width and a column down its whole height (each empty when unknown).
    /// </summary>
    internal static (UiRect Band, UiRect Column) SolidParts(UiImage img, UiRect r, float pixelsPerUnit)
    {
        if (img.PreserveAspect || img.Type == ImageType.Filled) return default;
        var sprite = img.Sprite;
        if (sprite == null) return (r, r);
        var s = Of(sprite);
        if (s.Whole) return (r, r);
        if (img.Type != ImageType.Sliced || sprite.Border <= 0) return default;
        float b = MathF.Min(sprite.Border * pixelsPerUnit, MathF.Min(r.Width, r.Height) * 0.5f);
        return (s.Band ? new UiRect(r.X, r.Y + b, r.Width, r.Height - 2 * b) : default,
            s.Column ? new UiRect(r.X + b, r.Y, r.Width - 2 * b, r.Height) : default);
    }

    /// <summary>Whether the middle piece of <paramref name="sprite"/> drawn sliced has only opaque texels.</summary>
    internal static bool MiddleSolid(Sprite sprite) => Of(sprite).Middle;
}
