using System.Numerics;

namespace Tigerlands.Game.Art;

/// <summary>Closed primitives appended to a <see cref="MeshBuilder"/>; every one faces outwards (counter-clockwise from outside).</summary>
public static class Shapes
{
    [ThreadStatic] static float sideScale;

    /// <summary>
    /// Inside the scope every round shape is built with fewer sides (and rings): the same model, coarser, for
    /// far away. Profiles along the shapes keep their points, so outlines and joints stay where they were.
    /// </summary>
    public static DetailScope Coarser(float scale)
    {
        var previous = sideScale;
        sideScale = Math.Clamp(scale, 0.1f, 1f);
        return new DetailScope(previous);
    }

    public readonly struct DetailScope(float previous) : IDisposable
    {
        public void Dispose() => sideScale = previous;
    }

    /// <summary>The number of sides a round shape of <paramref name="n"/> sides gets in the current detail scope.</summary>
    public static int Sides(int n, int min) => Scaled(n, min);

    static int Scaled(int n, int min) => sideScale is > 0f and < 1f ? Math.Max(Math.Min(min, n), (int)MathF.Round(n * sideScale)) : n;

    /// <summary>An axis-aligned box with one texture square per face.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, float uvScale = 1f)
    {
        var m = b.Mark();
        var h = size * 0.5f;
        // each face: normal axis n, in-plane axes u (right) and v (up), with u x v = n
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = center + n * h;
            var du = u * h; var dv = v * h;
            float su = MathF.Abs(Vector3.Dot(u, size)) * uvScale, sv = MathF.Abs(Vector3.Dot(v, size)) * uvScale;
            int a = b.AddVertex(c - du - dv, new Vector2(0, sv));
            int bb = b.AddVertex(c + du - dv, new Vector2(su, sv));
            int cc = b.AddVertex(c + du + dv, new Vector2(su, 0));
            int d = b.AddVertex(c - du + dv, new Vector2(0, 0));
            b.AddQuad(a, bb, cc, d);
        }
        b.Finish(m, Shading.Flat);
    }

    /// <summary>A box whose edges are cut at <paramref name="bevel"/>: softer silhouettes for the same few faces.</summary>
    public static void BevelBox(MeshBuilder b, Vector3 center, Vector3 size, float bevel, Shading shading = Shading.Flat, float uvScale = 1f)
    {
        var m = b.Mark();
        var h = size * 0.5f;
        bevel = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.95f);
        var inner = h - new Vector3(bevel);
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            float hu = MathF.Abs(Vector3.Dot(u, h)), hv = MathF.Abs(Vector3.Dot(v, h)), hn = MathF.Abs(Vector3.Dot(n, h));
            float iu = MathF.Abs(Vector3.Dot(u, inner)), iv = MathF.Abs(Vector3.Dot(v, inner));
            float[] us = [-hu, -iu, iu, hu], vs = [-hv, -iv, iv, hv];
            var ids = new int[16];
            for (int j = 0; j < 4; j++)
                for (int i = 0; i < 4; i++)
                {
                    var p = n * hn + u * us[i] + v * vs[j];
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var off = p - clamped;
                    if (off.LengthSquared() > 1e-12f) p = clamped + Vector3.Normalize(off) * bevel;
                    ids[j * 4 + i] = b.AddVertex(center + p, new Vector2((us[i] + hu) * uvScale, (hv - vs[j]) * uvScale));
                }
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    b.AddQuad(ids[j * 4 + i], ids[j * 4 + i + 1], ids[(j + 1) * 4 + i + 1], ids[(j + 1) * 4 + i]);
        }
        b.Finish(m, shading);
    }

    /// <summary>
    /// Revolves a profile of (radius, height) points around the segment from <paramref name="from"/> to
    /// <paramref name="to"/> (height 0..1 runs along it). Points of radius 0 close the shape with fans.
    /// The cross-section is an ellipse scaled by <paramref name="radiusScale"/> on the side and the up axis;
    /// texture u runs around (0 at <paramref name="up"/>), v from <paramref name="v0"/> to <paramref name="v1"/> along the profile.
    /// </summary>
    public static void Lathe(MeshBuilder b, Vector3 from, Vector3 to, ReadOnlySpan<Vector2> profile, int segments,
        Vector3? up = null, Vector2? radiusScale = null, float v0 = 0, float v1 = 1, Shading shading = Shading.Smooth,
        float u0 = 0, float u1 = 1)
    {
        segments = Scaled(segments, 3);
        var m = b.Mark();
        var axis = to - from;
        float length = axis.Length();
        var d = length > 1e-6f ? axis / length : Vector3.UnitY;
        var upHint = up ?? (MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : -Vector3.UnitZ);
        // f points at the "up" side (u = 0), s to the side; s x f = d keeps the faces outward
        var f = Vector3.Normalize(upHint - d * Vector3.Dot(upHint, d));
        var s = Vector3.Cross(f, d);
        var scale = radiusScale ?? Vector2.One;
        int rings = profile.Length;
        var ids = new int[rings, segments + 1];
        float total = 0;
        var arc = new float[rings];
        for (int j = 1; j < rings; j++)
        {
            total += Vector2.Distance(profile[j] * new Vector2(1, length), profile[j - 1] * new Vector2(1, length));
            arc[j] = total;
        }
        for (int j = 0; j < rings; j++)
        {
            float v = v0 + (v1 - v0) * (total > 0 ? arc[j] / total : 0);
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments;
                float ang = t * MathF.Tau;
                var dir = f * MathF.Cos(ang) * scale.Y + s * MathF.Sin(ang) * scale.X;
                var p = from + d * (profile[j].Y * length) + dir * profile[j].X;
                ids[j, i] = b.AddVertex(p, new Vector2(u0 + (u1 - u0) * t, v));
            }
        }
        // (ring j, ring j+1) x (u, u+1): axis x tangent points away from the axis, so these faces look outwards
        for (int j = 0; j + 1 < rings; j++)
        {
            bool lowPole = profile[j].X < 1e-6f, highPole = profile[j + 1].X < 1e-6f;
            if (lowPole && highPole) continue;
            for (int i = 0; i < segments; i++)
            {
                int a = ids[j, i], c = ids[j, i + 1], e = ids[j + 1, i], g = ids[j + 1, i + 1];
                if (!lowPole) b.AddTriangle(a, e, c);
                if (!highPole) b.AddTriangle(c, e, g);
            }
        }
        b.Finish(m, shading);
    }

    /// <summary>A capped cylinder or cone (radius <paramref name="r1"/> = 0) between two points.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int segments = 10, Shading shading = Shading.Smooth)
    {
        // the sides and the caps are separate parts so the rim stays crisp
        Lathe(b, from, to, [new(r0, 0), new(r1, 1)], segments, shading: shading);
        Lathe(b, from, to, [new(0, 0), new(r0, 0)], segments, shading: Shading.Flat);
        if (r1 > 1e-6f) Lathe(b, from, to, [new(r1, 1), new(0, 1)], segments, shading: Shading.Flat);
    }

    /// <summary>An ellipsoid with its poles along <paramref name="axis"/> (local Y when null).</summary>
    public static void Ellipsoid(MeshBuilder b, Vector3 center, Vector3 radii, int segments = 12, int rings = 8, float v0 = 0, float v1 = 1,
        Shading shading = Shading.Smooth)
    {
        rings = Scaled(rings, 2);
        var profile = new Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = MathF.PI * j / rings;
            profile[j] = new Vector2(MathF.Sin(a), (1 - MathF.Cos(a)) * 0.5f);
        }
        var bottom = center - Vector3.UnitY * radii.Y;
        var top = center + Vector3.UnitY * radii.Y;
        Lathe(b, bottom, top, profile, segments, up: -Vector3.UnitZ, radiusScale: new Vector2(radii.X, radii.Z), v0: v0, v1: v1, shading: shading);
    }

    public static void Sphere(MeshBuilder b, Vector3 center, float radius, int segments = 12, int rings = 8) =>
        Ellipsoid(b, center, new Vector3(radius), segments, rings);

    /// <summary>
    /// A tapered limb segment from <paramref name="from"/> (radius <paramref name="r0"/>) to <paramref name="to"/>
    /// (radius <paramref name="r1"/>) with rounded ends that overlap the neighbouring joints.
    /// </summary>
    public static void Limb(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, int segments = 8, Vector3? up = null,
        Vector2? radiusScale = null, float v0 = 0, float v1 = 1, float u0 = 0, float u1 = 1)
    {
        float len = MathF.Max(Vector3.Distance(from, to), 1e-4f);
        float e0 = r0 / len, e1 = r1 / len;
        ReadOnlySpan<Vector2> profile =
        [
            new(0, -e0 * 0.85f), new(r0 * 0.62f, -e0 * 0.62f), new(r0, 0), new((r0 + r1) * 0.5f * 1.04f, 0.5f),
            new(r1, 1), new(r1 * 0.62f, 1 + e1 * 0.62f), new(0, 1 + e1 * 0.85f),
        ];
        Lathe(b, from, to, profile, segments, up, radiusScale, v0, v1, u0: u0, u1: u1);
    }

    /// <summary>A capsule between two points.</summary>
    public static void Capsule(MeshBuilder b, Vector3 from, Vector3 to, float radius, int segments = 10, int capRings = 3)
    {
        float len = MathF.Max(Vector3.Distance(from, to), 1e-4f);
        capRings = Scaled(capRings, 1);
        var profile = new List<Vector2>();
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            profile.Add(new Vector2(MathF.Sin(a) * radius, -MathF.Cos(a) * radius / len));
        }
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            profile.Add(new Vector2(MathF.Cos(a) * radius, 1 + MathF.Sin(a) * radius / len));
        }
        Lathe(b, from, to, profile.ToArray(), segments);
    }

    /// <summary>A ring (wheel tyre) around <paramref name="axis"/> through <paramref name="center"/>.</summary>
    public static void Torus(MeshBuilder b, Vector3 center, Vector3 axis, float majorRadius, float minorRadius, int segments = 14, int tube = 6)
    {
        axis = Vector3.Normalize(axis);
        tube = Scaled(tube, 3);
        var profile = new Vector2[tube + 1];
        for (int j = 0; j <= tube; j++)
        {
            float a = -MathF.PI + MathF.Tau * j / tube;
            // start on the inside, pass the outer rim going along +axis: outward faces
            profile[j] = new Vector2(majorRadius - MathF.Cos(a) * minorRadius, -MathF.Sin(a) * minorRadius);
        }
        // lathe heights are fractions of the axis length: a unit axis keeps them in world units
        Lathe(b, center, center + axis, profile, segments);
    }

    /// <summary>An icosphere (20 faces split <paramref name="subdivisions"/> times), optionally displaced by noise: rocks, bushes, crowns.</summary>
    public static void Icosphere(MeshBuilder b, Vector3 center, Vector3 radii, int subdivisions = 1, Func<Vector3, float>? displace = null,
        Shading shading = Shading.Flat)
    {
        var m = b.Mark();
        float t = (1 + MathF.Sqrt(5)) / 2;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<(int, int), int>();
            int Mid(int x, int y)
            {
                var key = x < y ? (x, y) : (y, x);
                if (mid.TryGetValue(key, out var i)) return i;
                verts.Add(Vector3.Normalize((verts[x] + verts[y]) * 0.5f));
                mid[key] = verts.Count - 1;
                return verts.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (x, y, z) in faces)
            {
                int a = Mid(x, y), bb = Mid(y, z), c = Mid(z, x);
                next.Add((x, a, c)); next.Add((y, bb, a)); next.Add((z, c, bb)); next.Add((a, bb, c));
            }
            faces = next;
        }
        var ids = new int[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            var n = verts[i];
            float k = displace != null ? 1 + displace(n) : 1;
            var uv = new Vector2(0.5f + MathF.Atan2(n.X, n.Z) / MathF.Tau, 0.5f - MathF.Asin(Math.Clamp(n.Y, -1, 1)) / MathF.PI);
            ids[i] = b.AddVertex(center + n * radii * k, uv);
        }
        foreach (var (x, y, z) in faces) b.AddTriangle(ids[x], ids[y], ids[z]);
        b.Finish(m, shading);
    }

    /// <summary>
    /// A flat polygon (counter-clockwise in the XY plane) extruded along Z by <paramref name="depth"/>, centred on z = 0.
    /// </summary>
    public static void Extrude(MeshBuilder b, IReadOnlyList<Vector2> polygon, float depth, float uvScale = 1f)
    {
        var m = b.Mark();
        if (SignedArea(polygon) < 0) polygon = polygon.Reverse().ToArray();
        var tris = Triangulate(polygon);
        float hz = depth * 0.5f;
        int n = polygon.Count;
        var front = new int[n];
        var back = new int[n];
        for (int i = 0; i < n; i++)
        {
            front[i] = b.AddVertex(new Vector3(polygon[i], hz), polygon[i] * uvScale);
            back[i] = b.AddVertex(new Vector3(polygon[i], -hz), polygon[i] * uvScale);
        }
        foreach (var (x, y, z) in tris)
        {
            b.AddTriangle(front[x], front[y], front[z]);
            b.AddTriangle(back[x], back[z], back[y]);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.AddQuad(back[i], back[j], front[j], front[i]);
        }
        b.Finish(m, Shading.Flat);
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>();
        var idx = Enumerable.Range(0, poly.Count).ToList();
        if (SignedArea(poly) < 0) idx.Reverse();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = poly[ia]; var bb = poly[ib]; var c = poly[ic];
                if (Cross(bb - a, c - a) <= 1e-9f) continue;
                bool inside = false;
                foreach (var o in idx)
                {
                    if (o == ia || o == ib || o == ic) continue;
                    if (InTriangle(poly[o], a, bb, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;

    public static float SignedArea(IReadOnlyList<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++) s += Cross(poly[i], poly[(i + 1) % poly.Count]);
        return s * 0.5f;
    }

    /// <summary>A double-sided flat quad for cards (grass blades, leaves): two faces back to back.</summary>
    public static void Card(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector2 uvMin, Vector2 uvMax)
    {
        var m = b.Mark();
        int i0 = b.AddVertex(a, new Vector2(uvMin.X, uvMax.Y)), i1 = b.AddVertex(bb, uvMax);
        int i2 = b.AddVertex(c, new Vector2(uvMax.X, uvMin.Y)), i3 = b.AddVertex(d, uvMin);
        b.AddQuad(i0, i1, i2, i3);
        int j0 = b.AddVertex(a, new Vector2(uvMin.X, uvMax.Y)), j1 = b.AddVertex(bb, uvMax);
        int j2 = b.AddVertex(c, new Vector2(uvMax.X, uvMin.Y)), j3 = b.AddVertex(d, uvMin);
        b.AddQuad(j0, j3, j2, j1);
        b.Finish(m, Shading.Flat);
    }
}
