using System.Numerics;

namespace Tigerlands.Game.Art;

/// <summary>
/// One cross-section of a loft: its centre, its half width, its height above and depth below the centre,
/// and how square it is (0 an ellipse, towards 1 a rounded box). <see cref="Up"/> orients the section
/// (default: world up kept square to the path).
/// </summary>
public readonly record struct LoftStation(Vector3 Center, float Width, float Top, float Bottom, float Square = 0f, Vector3? Up = null);

/// <summary>
/// A smooth tube through cross-sections: rings of vertices, u running around (0 on the top or outside,
/// 0.5 underneath or inside), v along the path, both ends closed. The ring's first and last vertices sit
/// at the same place with u 0 and 1, so a coat that repeats around the body meets itself without a seam.
/// </summary>
public static class Loft
{
    /// <summary>What a loft added: its first vertex, and per added vertex the cross-section it belongs to (for weights).</summary>
    public readonly record struct Result(int FirstVertex, int[] StationOf);

    /// <param name="outward">Side the u = 0.25 quarter of each ring faces (for legs: away from the body), default +X.</param>
    /// <param name="halfway">The coat's u at the far side of the ring (0.5: the whole way round; less keeps a limb off the belly's pale colour).</param>
    public static Result Build(MeshBuilder b, IReadOnlyList<LoftStation> stations, int sides, float v0, float v1, Vector3? outward = null, float halfway = 0.5f)
    {
        if (stations.Count < 2) throw new ArgumentException("a loft needs two cross-sections", nameof(stations));
        sides = Shapes.Sides(sides, 6);
        var mark = b.Mark();
        int n = stations.Count;
        var along = new float[n];
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(stations[i].Center, stations[i - 1].Center);
        float length = MathF.Max(along[^1], 1e-5f);
        var side0 = outward ?? Vector3.UnitX;
        var stationOf = new List<int>();
        var rings = new int[n];
        for (int i = 0; i < n; i++)
        {
            var st = stations[i];
            var tangent = Vector3.Normalize(stations[Math.Min(i + 1, n - 1)].Center - stations[Math.Max(i - 1, 0)].Center);
            var upHint = st.Up ?? Vector3.UnitY;
            if (MathF.Abs(Vector3.Dot(upHint, tangent)) > 0.95f) upHint = Vector3.Cross(tangent, side0);
            var up = Vector3.Normalize(upHint - tangent * Vector3.Dot(upHint, tangent));
            var side = Vector3.Cross(up, tangent);
            if (Vector3.Dot(side, side0) < 0) side = -side;
            float e = 1f - Math.Clamp(st.Square, 0f, 0.9f);
            float v = v0 + (v1 - v0) * along[i] / length;
            rings[i] = b.VertexCount;
            for (int k = 0; k <= sides; k++)
            {
                float u = k / (float)sides;
                float a = u * MathF.Tau;
                float sx = Pow(MathF.Sin(a), e), cy = Pow(MathF.Cos(a), e);
                var p = st.Center + side * (st.Width * sx) + up * ((cy >= 0 ? st.Top : st.Bottom) * cy);
                // mirrored about the far side, so the ring's u still meets itself where it starts
                float tu = u <= 0.5f ? u * 2 * halfway : 1 - (1 - u) * 2 * halfway;
                b.AddVertex(p, new Vector2(tu, v));
                stationOf.Add(i);
            }
        }
        // ends: a point just beyond each end ring, on the path
        var startTip = stations[0].Center - Vector3.Normalize(stations[1].Center - stations[0].Center) * MathF.Min(stations[0].Width, stations[0].Top) * 0.35f;
        var endTip = stations[^1].Center + Vector3.Normalize(stations[^1].Center - stations[^2].Center) * MathF.Min(stations[^1].Width, stations[^1].Top) * 0.35f;
        int s0 = b.AddVertex(startTip, new Vector2(halfway, v0)); stationOf.Add(0);
        int s1 = b.AddVertex(endTip, new Vector2(halfway, v1)); stationOf.Add(n - 1);

        // faces: wind them so they face away from the path
        var probe = b.GetPosition(rings[0] + 1) - stations[0].Center;
        var faceN = Vector3.Cross(b.GetPosition(rings[1]) - b.GetPosition(rings[0]), b.GetPosition(rings[0] + 1) - b.GetPosition(rings[0]));
        bool flip = Vector3.Dot(faceN, probe) < 0;
        void Tri(int x, int y, int z) { if (flip) b.AddTriangle(x, z, y); else b.AddTriangle(x, y, z); }
        for (int i = 0; i + 1 < n; i++)
            for (int k = 0; k < sides; k++)
            {
                int a = rings[i] + k, c = rings[i + 1] + k;
                Tri(a, c, a + 1);
                Tri(a + 1, c, c + 1);
            }
        Cap(b, s0, rings[0], sides, startTip - stations[0].Center);
        Cap(b, s1, rings[n - 1], sides, endTip - stations[^1].Center);
        b.Finish(mark, Shading.Smooth);
        return new Result(mark.vertex, [.. stationOf]);
    }

    /// <summary>A fan from the tip to a ring, wound to face along <paramref name="outward"/>.</summary>
    static void Cap(MeshBuilder b, int tip, int ring, int sides, Vector3 outward)
    {
        var n = Vector3.Cross(b.GetPosition(ring + 1) - b.GetPosition(tip), b.GetPosition(ring + 2) - b.GetPosition(tip));
        bool forward = Vector3.Dot(n, outward) > 0;
        for (int k = 0; k < sides; k++)
        {
            if (forward) b.AddTriangle(tip, ring + k, ring + k + 1);
            else b.AddTriangle(tip, ring + k + 1, ring + k);
        }
    }

    static float Pow(float x, float e) => MathF.CopySign(MathF.Pow(MathF.Abs(x), e), x);
}
