using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// The soft shadow under an image, with as few blended pixels as keep its look: where the image's opaque texels lie
/// over the shadow's full-strength middle, the shadow is not drawn and the image there takes the alpha and colour
/// the two layers would have blended to (a shadow of alpha s under an image of alpha a lets 1 - a - s(1 - a) of the
/// picture through). An opaque image hides all of its shadow that lies under its opaque texels, which is left out.
/// </summary>
public static class UiDropShadow
{
    /// <summary>How an image is drawn over the part of it that stands in for its shadow too.</summary>
    public readonly record struct Merge(UiRect Rect, Color Top, Color Bottom)
    {
        public bool Any => Rect.Width > 0 && Rect.Height > 0;
    }

    /// <summary>
    /// Adds the shadow <paramref name="sh"/> of <paramref name="img"/>, drawn over <paramref name="r"/> in colours
    /// <paramref name="top"/> and <paramref name="bottom"/>, and answers how to draw the part of the image over the
    /// shadow's middle that was left out.
    /// </summary>
    public static Merge Add(UiDrawList list, UiImage img, UiShadow sh, UiRect r, float frameScale, float canvasScale, float alpha,
        float pixelsPerUnit, Color top, Color bottom)
    {
        var sprite = UiTheme.Default.Shadow;
        float sp = sh.Spread * MathF.Abs(frameScale);
        var sr = new UiRect(r.X - sp + sh.Offset.X * canvasScale, r.Y - sp + sh.Offset.Y * canvasScale, r.Width + 2 * sp, r.Height + 2 * sp);
        var sc = sh.Color.WithAlpha(sh.Color.A * alpha * img.Color.A);
        // The sprite's blurred band (two thirds of its border) spans twice the spread, centred on the edge.
        float shadowPixels = 3 * sp / sprite.Border;
        Span<UiRect> rest = stackalloc UiRect[4];
        Span<UiRect> left = stackalloc UiRect[4];
        if (top.A >= 1 && bottom.A >= 1)
        {
            // an opaque image hides whatever of its shadow lies under its opaque texels
            var (band, column) = UiCover.SolidParts(img, r, pixelsPerUnit);
            foreach (var (pr, puv) in UiGeometry.PiecesScratch(sprite, sr, true, shadowPixels))
            {
                int n = Outside(pr, band, rest);
                for (int i = 0; i < n; i++)
                {
                    int m = Outside(rest[i], column, left);
                    for (int j = 0; j < m; j++) list.Quad(sprite.Texture, left[j], UiGeometry.SubUv(pr, puv, left[j]), sc, sc, img, sr);
                }
            }
            return default;
        }
        var merge = Plan(img, sprite, sr, shadowPixels, r, pixelsPerUnit, sc.A, top, bottom);
        var middle = Middle(sprite, sr, shadowPixels);
        foreach (var (pr, puv) in UiGeometry.PiecesScratch(sprite, sr, true, shadowPixels))
        {
            if (!merge.Any || pr != middle)
            {
                list.Quad(sprite.Texture, pr, puv, sc, sc, img, sr);
                continue;
            }
            int n = Outside(pr, merge.Rect, rest);
            for (int i = 0; i < n; i++) list.Quad(sprite.Texture, rest[i], UiGeometry.SubUv(pr, puv, rest[i]), sc, sc, img, sr);
        }
        return merge;
    }

    static Merge Plan(UiImage img, Sprite sprite, UiRect sr, float shadowPixels, UiRect r, float pixelsPerUnit, float s, Color top, Color bottom)
    {
        // the image's alpha must be the same all over for one colour change to stand for both layers
        if (top.A != bottom.A || top.A <= 0 || s <= 0 || !UiCover.MiddleSolid(sprite)) return default;
        var rect = Middle(sprite, sr, shadowPixels).Intersect(UiCover.SolidParts(img, r, pixelsPerUnit).Band);
        if (rect.Width <= 0 || rect.Height <= 0) return default;
        float a = top.A, merged = a + s * (1 - a), k = a / merged;
        return new Merge(rect, Scaled(top, k, merged), Scaled(bottom, k, merged));
    }

    static Color Scaled(Color c, float k, float alpha) => new(c.R * k, c.G * k, c.B * k, alpha);

    /// <summary>The middle piece of the sliced shadow over <paramref name="sr"/>, where it is at full strength (empty when the borders meet).</summary>
    static UiRect Middle(Sprite sprite, UiRect sr, float shadowPixels)
    {
        float b = MathF.Min(sprite.Border * shadowPixels, MathF.Min(sr.Width, sr.Height) * 0.5f);
        return new UiRect(sr.X + b, sr.Y + b, sr.XMax - b - (sr.X + b), sr.YMax - b - (sr.Y + b));
    }

    /// <summary>Cuts <paramref name="piece"/> less <paramref name="hole"/> into at most four rectangles; answers how many.</summary>
    internal static int Outside(UiRect piece, UiRect hole, Span<UiRect> into)
    {
        var h = piece.Intersect(hole);
        if (h.Width <= 0 || h.Height <= 0)
        {
            into[0] = piece;
            return 1;
        }
        int n = 0;
        // full-width bands above and below, then the sides between them
        if (h.Y > piece.Y) into[n++] = new UiRect(piece.X, piece.Y, piece.Width, h.Y - piece.Y);
        if (h.YMax < piece.YMax) into[n++] = new UiRect(piece.X, h.YMax, piece.Width, piece.YMax - h.YMax);
        if (h.X > piece.X) into[n++] = new UiRect(piece.X, h.Y, h.X - piece.X, h.Height);
        if (h.XMax < piece.XMax) into[n++] = new UiRect(h.XMax, h.Y, piece.XMax - h.XMax, h.Height);
        return n;
    }
}
