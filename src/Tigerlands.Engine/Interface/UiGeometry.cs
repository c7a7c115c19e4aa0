using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Interface;

/// <summary>Turns images into triangles: simple, nine-slice, and the three fill methods.</summary>
public static class UiGeometry
{
    /// <summary>Pieces (screen rect, uv rect) of a sprite drawn over <paramref name="r"/>; nine of them when sliced.</summary>
    public static List<(UiRect Rect, UiRect Uv)> Pieces(Sprite? sprite, UiRect r, bool sliced, float pixelsPerUnit) =>
        Pieces(sprite, r, sliced, pixelsPerUnit, new List<(UiRect, UiRect)>(9));

    [ThreadStatic] static List<(UiRect, UiRect)>? scratch;

    /// <summary>The same pieces in a list reused by the caller's thread (valid until the next call).</summary>
    internal static List<(UiRect Rect, UiRect Uv)> PiecesScratch(Sprite? sprite, UiRect r, bool sliced, float pixelsPerUnit)
    {
        var l = scratch ??= new List<(UiRect, UiRect)>(9);
        l.Clear();
        return Pieces(sprite, r, sliced, pixelsPerUnit, l);
    }

    static List<(UiRect Rect, UiRect Uv)> Pieces(Sprite? sprite, UiRect r, bool sliced, float pixelsPerUnit, List<(UiRect, UiRect)> list)
    {
        var uv = SpriteUv(sprite);
        float border = sprite?.Border ?? 0;
        if (!sliced || sprite == null || border <= 0)
        {
            list.Add((r, uv));
            return list;
        }
        float b = MathF.Min(border * pixelsPerUnit, MathF.Min(r.Width, r.Height) * 0.5f);
        float bu = border / sprite.Texture.Width, bv = border / sprite.Texture.Height;
        Span<float> xs = [r.X, r.X + b, r.XMax - b, r.XMax];
        Span<float> ys = [r.Y, r.Y + b, r.YMax - b, r.YMax];
        Span<float> us = [uv.X, uv.X + bu, uv.X + uv.Width - bu, uv.X + uv.Width];
        Span<float> vs = [uv.Y, uv.Y + bv, uv.Y + uv.Height - bv, uv.Y + uv.Height];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var pr = new UiRect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (pr.Width <= 0 || pr.Height <= 0) continue;
                list.Add((pr, new UiRect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j])));
            }
        return list;
    }

    public static UiRect SpriteUv(Sprite? s) => s == null
        ? new UiRect(0, 0, 1, 1)
        : new UiRect(s.Rect.X / (float)s.Texture.Width, s.Rect.Y / (float)s.Texture.Height,
            s.Rect.Width / (float)s.Texture.Width, s.Rect.Height / (float)s.Texture.Height);

    /// <summary>The rectangle a sprite of <paramref name="aspect"/> (width/height) takes, centred in <paramref name="r"/>.</summary>
    public static UiRect Fit(UiRect r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>The texture coordinates of <paramref name="part"/> of a piece <paramref name="piece"/> drawn with <paramref name="uv"/>.</summary>
    public static UiRect SubUv(UiRect piece, UiRect uv, UiRect part) => new(
        uv.X + uv.Width * ((part.X - piece.X) / piece.Width), uv.Y + uv.Height * ((part.Y - piece.Y) / piece.Height),
        uv.Width * (part.Width / piece.Width), uv.Height * (part.Height / piece.Height));

    /// <summary>
    /// Adds the triangles of <paramref name="img"/> over <paramref name="r"/> with colours <paramref name="top"/>/<paramref name="bottom"/>;
    /// within <paramref name="merge"/>'s rectangle, with its colours instead (the image standing in for its shadow there).
    /// </summary>
    public static void AddImage(UiDrawList list, UiImage img, UiRect r, float scale, Color top, Color bottom, UiDropShadow.Merge merge = default)
    {
        if (img.PreserveAspect && img.Sprite != null && img.Sprite.Height > 0)
            r = Fit(r, img.Sprite.Width / (float)img.Sprite.Height);
        var tex = img.Sprite?.Texture;
        bool filled = img.Type == ImageType.Filled;
        if (filled && img.FillAmount <= 0) return;
        bool sliced = img.Type == ImageType.Sliced || (filled && img.FillMethod != FillMethod.Radial360);
        if (filled && img.FillMethod == FillMethod.Radial360)
        {
            AddRadial(list, tex, r, SpriteUv(img.Sprite), img.FillAmount, img.FillClockwise, top, bottom, img);
            return;
        }
        UiRect clip = r;
        if (filled && img.FillAmount < 1)
        {
            float f = img.FillAmount;
            clip = img.FillMethod == FillMethod.Horizontal
                ? (img.FillReversed ? new UiRect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new UiRect(r.X, r.Y, r.Width * f, r.Height))
                : (img.FillReversed ? new UiRect(r.X, r.Y, r.Width, r.Height * f) : new UiRect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f));
        }
        Span<UiRect> rest = stackalloc UiRect[4];
        foreach (var (pr, puv) in PiecesScratch(img.Sprite, r, sliced, scale))
        {
            var c = pr.Intersect(clip);
            if (c.Width <= 0 || c.Height <= 0) continue;
            // Texture coordinates of the clipped part.
            var cuv = c == pr ? puv : SubUv(pr, puv, c);
            if (!merge.Any || c.Intersect(merge.Rect) is not { Width: > 0, Height: > 0 } inside)
            {
                list.Quad(tex, c, cuv, top, bottom, img, r);
                continue;
            }
            list.Quad(tex, inside, SubUv(c, cuv, inside), merge.Top, merge.Bottom, img, r);
            int n = UiDropShadow.Outside(c, inside, rest);
            for (int i = 0; i < n; i++) list.Quad(tex, rest[i], SubUv(c, cuv, rest[i]), top, bottom, img, r);
        }
    }

    /// <summary>A pie of <paramref name="amount"/> of a full turn, from the top, clockwise on screen unless told otherwise.</summary>
    public static void AddRadial(UiDrawList list, Texture? tex, UiRect r, UiRect uv, float amount, bool clockwise, Color top, Color bottom, Graphic? src)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var angles = new List<float>();
        const int steps = 48;
        float end = amount * MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float a = end * i / steps;
            angles.Add(a);
        }
        // Corner directions, so the pie reaches the corners exactly.
        float ax = MathF.Atan2(r.Width * 0.5f, r.Height * 0.5f);
        foreach (float corner in new[] { ax, MathF.PI - ax, MathF.PI + ax, MathF.Tau - ax })
            if (corner < end) angles.Add(corner);
        angles.Sort();
        var c = r.Center;
        var item = list.Begin(tex, src);
        Vector2 prev = Edge(r, angles[0], clockwise);
        for (int i = 1; i < angles.Count; i++)
        {
            var next = Edge(r, angles[i], clockwise);
            if (next == prev) continue;
            list.AddVertex(Vertex(c, r, uv, top, bottom));
            list.AddVertex(Vertex(prev, r, uv, top, bottom));
            list.AddVertex(Vertex(next, r, uv, top, bottom));
            prev = next;
        }
        list.End(item);
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> (0 = up) leaves the rectangle.</summary>
    static Vector2 Edge(UiRect r, float angle, bool clockwise)
    {
        float dx = MathF.Sin(angle) * (clockwise ? 1 : -1), dy = -MathF.Cos(angle);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = dx == 0 ? float.MaxValue : hw / MathF.Abs(dx), ty = dy == 0 ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return r.Center + new Vector2(dx, dy) * t;
    }

    static UiVertex Vertex(Vector2 p, UiRect r, UiRect uv, Color top, Color bottom)
    {
        float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height;
        return new UiVertex(p, new Vector2(uv.X + uv.Width * u, uv.Y + uv.Height * v), Color.Lerp(top, bottom, Math.Clamp(v, 0, 1)));
    }

    /// <summary>Area covered by triangles (for checks of fills).</summary>
    public static float Area(UiDrawList list, UiDrawItem item)
    {
        float a = 0;
        for (int i = item.VertexStart; i + 2 < item.VertexStart + item.VertexCount; i += 3)
        {
            var p0 = list.Vertices[i].Position;
            var p1 = list.Vertices[i + 1].Position;
            var p2 = list.Vertices[i + 2].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }
}
