/*
 * Makes faceted meshes and repeatable noise. Each builder gathers corner positions and triangle
 * indices, wound counter-clockwise as seen from outside. FlatPaint, reached directly or through
 * Flat, then splits them so that each triangle owns its three vertices, one normal and one colour.
 * Winding decides which way a normal points, so a new shape must keep that order. Noise blends
 * values from Hash, and neither holds state, so equal input gives equal output.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>Faceted low-poly primitives for placeholder scenes and the bench (real art lives under art/).</summary>
internal static class Shapes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>(); var idx = new List<int>();
        // The cross product of u and v must equal n, or the face turns inwards. Multiplying by h
        // picks the half size along each axis.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int b = pos.Count;
            var c = n * h;
            var du = u * h; var dv = v * h;
            pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return Flat([.. pos], [.. idx], _ => color, "box");
    }

    /// <summary>A cylinder or cone standing on the origin (radius at the top may be 0).</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int segments, Color color, Color? topColor = null)
    {
        var pos = new List<Vector3>(); var idx = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Z is negated so that rising angles run counter-clockwise seen from above, which
            // makes the side triangles face outwards.
            var b0 = new Vector3(MathF.Cos(a0) * bottomRadius, 0, -MathF.Sin(a0) * bottomRadius);
            var b1 = new Vector3(MathF.Cos(a1) * bottomRadius, 0, -MathF.Sin(a1) * bottomRadius);
            var t0 = new Vector3(MathF.Cos(a0) * topRadius, height, -MathF.Sin(a0) * topRadius);
            var t1 = new Vector3(MathF.Cos(a1) * topRadius, height, -MathF.Sin(a1) * topRadius);
            int b = pos.Count;
            pos.AddRange([b0, b1, t1, t0]);
            idx.AddRange([b, b + 1, b + 2]);
            // With a top radius of 0, t0 and t1 meet at the tip and this triangle would have no
            // area. A cone thus has 2 triangles per segment, a cylinder 4.
            if (topRadius > 0) idx.AddRange([b, b + 2, b + 3]);
            // caps
            int c = pos.Count;
            pos.AddRange([Vector3.Zero, b1, b0]);
            idx.AddRange([c, c + 1, c + 2]);
            if (topRadius > 0)
            {
                int d = pos.Count;
                pos.AddRange([new Vector3(0, height, 0), t0, t1]);
                idx.AddRange([d, d + 1, d + 2]);
            }
        }
        var top = topColor ?? color;
        // Colour is taken at the triangle's centre. The side of a pointed cone has its centre at a
        // third of the height, so it gets a one-third blend towards the top colour. The test
        // avoids dividing by a zero height.
        return Flat([.. pos], [.. idx], p => Color.Lerp(color, top, height > 0 ? p.Y / height : 0), "cone");
    }

    /// <summary>A faceted ball (an icosphere-like UV sphere with few rings).</summary>
    public static Mesh Ball(float radius, int rings, int segments, Color color, Func<Vector3, Color>? paint = null)
    {
        // Each row has segments + 1 points; the last repeats the first, so a + 1 needs no wrap at
        // the seam.
        var pos = new List<Vector3>(); var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.PI * r / rings, th = MathF.Tau * s / segments;
                pos.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(th)) * radius);
            }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + segments + 1;
                // All points of the first and last row coincide at a pole, so the triangle that
                // would collapse there is left out. Six rings of ten segments give 100 triangles;
                // a single ring gives none.
                if (r > 0) idx.AddRange([a, b, a + 1]);
                if (r < rings - 1) idx.AddRange([a + 1, b, b + 1]);
            }
        return Flat([.. pos], [.. idx], paint ?? (_ => color), "ball");
    }

    /// <summary>A square of terrain centred on <paramref name="center"/> with a height and colour per point.</summary>
    public static Mesh Ground(Vector2 center, float size, int cells, Func<float, float, float> height, Func<Vector3, Vector3, Color> paint)
    {
        // One more point than cells on each side, so 80 cells need 81 by 81 points.
        var pos = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // The centre's Y is the world Z. With size 240 and 80 cells, X runs from -120 to
                // 120 in steps of 3.
                float wx = center.X - size / 2 + size * x / cells, wz = center.Y - size / 2 + size * z / cells;
                pos[z * (cells + 1) + x] = new Vector3(wx, height(wx, wz), wz);
            }
        var idx = new List<int>(cells * cells * 6);
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The four corners of a cell. The diagonal alternates between b-c and a-d like a
                // chessboard, so the facets do not all lean one way.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // CCW seen from above (+Y): a(x,z) -> c(x,z+1) -> b(x+1,z)
                if ((x + z) % 2 == 0) idx.AddRange([a, c, b, b, c, d]);
                else idx.AddRange([a, c, d, a, d, b]);
            }
        return FlatPaint(pos, [.. idx], paint, "ground");
    }

    /// <summary>Unshared vertices per triangle, so each face has its own normal (the low-poly look).</summary>
    public static Mesh Flat(Vector3[] pos, int[] idx, Func<Vector3, Color> paint, string name) =>
        FlatPaint(pos, idx, (p, _) => paint(p), name);

    /// <summary>
    /// The index count must be a multiple of three, since the loop reads three at a time. The new
    /// mesh has as many vertices as indices.
    /// </summary>
    static Mesh FlatPaint(Vector3[] pos, int[] idx, Func<Vector3, Vector3, Color> paint, string name)
    {
        int n = idx.Length;
        var p = new Vector3[n]; var nr = new Vector3[n]; var c = new Color32[n]; var uv = new Vector2[n]; var ix = new int[n];
        for (int t = 0; t < n; t += 3)
        {
            var a = pos[idx[t]]; var b = pos[idx[t + 1]]; var d = pos[idx[t + 2]];
            var normal = Vector3.Cross(b - a, d - a);
            // A triangle with almost no area has no usable direction, and normalising a zero
            // vector gives NaN, so it gets an upward normal.
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var centre = (a + b + d) / 3f;
            var col = paint(centre, normal).ToColor32();
            for (int k = 0; k < 3; k++)
            {
                p[t + k] = pos[idx[t + k]];
                nr[t + k] = normal;
                c[t + k] = col;
                // Texture coordinates are the X and Z position, a projection from above; on
                // upright faces the texture is squeezed into a line.
                uv[t + k] = new Vector2(p[t + k].X, p[t + k].Z);
                ix[t + k] = t + k;
            }
        }
        var m = new Mesh { Name = name };
        m.Set(p, ix, nr, uv, c);
        return m;
    }

    /// <summary>Smooth value noise in about -1..1, for terrain and colour variation.</summary>
    public static float Noise(float x, float z)
    {
        // Floor, not a plain cast, keeps negative input right: -0.5 gives cell -1 and fraction
        // 0.5.
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float fx = x - xi, fz = z - zi;
        // Eases the fraction so the slope is zero at cell borders and no crease shows: 0.25
        // becomes 0.15625. At whole coordinates the result is the corner's hash itself.
        fx = fx * fx * (3 - 2 * fx); fz = fz * fz * (3 - 2 * fz);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return MathUtil.Lerp(MathUtil.Lerp(a, b, fx), MathUtil.Lerp(c, d, fx), fz);
    }

    public static float Hash(int x, int z)
    {
        // The products may exceed the int range; they wrap around, which is harmless for mixing
        // bits.
        uint h = (uint)(x * 374761393 + z * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 16 bits and maps 0..65535 to -1..1, both ends included. Hash(0, 0) is exactly -1.
        return ((h ^ (h >> 16)) & 0xFFFF) / 32767.5f - 1f;
    }
}
