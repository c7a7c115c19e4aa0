using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// A float RGBA drawing surface for generated textures. Shapes are signed distance functions
/// rasterised with one pixel of anti-aliasing, composited "over" in straight alpha.
/// </summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    readonly Vector4[] px;

    public Canvas(int width, int height, Color? fill = null)
    {
        Width = width; Height = height;
        px = new Vector4[width * height];
        if (fill is { } f) Fill(f);
    }

    public Vector4 this[int x, int y]
    {
        get => px[y * Width + x];
        set => px[y * Width + x] = value;
    }

    public void Fill(Color c) => Array.Fill(px, c.ToVector4());

    /// <summary>Sets every pixel from a function of its normalised centre (0..1, y down).</summary>
    public void FillWith(Func<float, float, Color> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                px[y * Width + x] = f((x + 0.5f) / Width, (y + 0.5f) / Height).ToVector4();
    }

    /// <summary>Changes every pixel from a function of its normalised centre and current colour.</summary>
    public void Modify(Func<float, float, Vector4, Vector4> f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                px[y * Width + x] = f((x + 0.5f) / Width, (y + 0.5f) / Height, px[y * Width + x]);
    }

    public void Blend(int x, int y, Vector4 c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = c.W * coverage;
        if (a <= 0) return;
        ref var d = ref px[y * Width + x];
        float outA = a + d.W * (1 - a);
        if (outA <= 1e-6f) { d = Vector4.Zero; return; }
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(d.X, d.Y, d.Z) * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>
    /// Draws a shape given by a signed distance in pixels (negative inside) over a pixel box,
    /// coloured by a function of the pixel (gradients) or a flat colour.
    /// </summary>
    public void DrawSdf(Func<Vector2, float> sdf, Color color, float softness = 1f, Func<Vector2, Color>? shade = null,
        int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        x1 = Math.Min(x1, Width); y1 = Math.Min(y1, Height);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        var c = color.ToVector4();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                float cov = Math.Clamp(0.5f - d / MathF.Max(softness, 1e-3f), 0, 1);
                if (cov <= 0) continue;
                Blend(x, y, shade != null ? shade(p).ToVector4() : c, cov);
            }
    }

    public Texture ToTexture(string name, TextureWrap wrap = TextureWrap.Repeat)
    {
        var t = new Texture(Width, Height, name) { Wrap = wrap };
        for (int i = 0; i < px.Length; i++) t.Pixels[i] = new Color(px[i].X, px[i].Y, px[i].Z, px[i].W).ToColor32();
        t.Apply();
        return t;
    }
}

/// <summary>Signed distance functions in pixel units, for <see cref="Canvas.DrawSdf"/>.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        // scaled circle: exact enough for the anti-aliasing band at these sizes
        var q = (p - c) / r;
        float k = q.Length();
        return (k - 1) * MathF.Min(r.X, r.Y);
    }

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>A segment with round caps (thick line).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A segment whose thickness goes from <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public static float Tapered(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness * 0.5f;

    /// <summary>A polygon (any winding).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>An arc of a ring from angle a0 to a1 (radians, 0 = +x, y down), round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float a0, float a1, float thickness)
    {
        var q = p - c;
        float ang = MathF.Atan2(q.Y, q.X);
        float mid = (a0 + a1) * 0.5f, half = MathF.Abs(a1 - a0) * 0.5f;
        float da = MathF.IEEERemainder(ang - mid, MathF.Tau);
        if (MathF.Abs(da) <= half) return MathF.Abs(q.Length() - r) - thickness * 0.5f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
    }

    public static float Star(Vector2 p, Vector2 c, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        Span<Vector2> v = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotation + MathF.PI * i / points;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return Polygon(p, v);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>Smooth union (blobby joins).</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return b + (a - b) * h - k * h * (1 - h);
    }
}
