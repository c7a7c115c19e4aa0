/*
 * Turns particles and line segments into world-space quads in parallel vertex arrays plus an index
 * array. AddParticles goes through AddSprite, while AddLine builds its own corners; both end in
 * Quad, which reserves room, writes four vertices and six indices, and advances the counts. The
 * counts, not the array lengths, mark how much data is valid. Quads pile up across calls until
 * Clear, so one batch can mix several particle systems and lines.
 */
using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Effects;

/// <summary>
/// Camera-facing quads for particles and line ribbons, written into reusable arrays (grown, never
/// shrunk) so a frame allocates nothing once warm. Four vertices and six indices per quad.
/// </summary>
public sealed class BillboardBatch
{
    /// <summary>
    /// Growth replaces these arrays, so a reference taken before an Add call may point at an
    /// outdated one.
    /// </summary>
    public Vector3[] Positions = new Vector3[256];
    public Vector2[] UVs = new Vector2[256];
    public Color32[] Colors = new Color32[256];
    public ushort[] Indices = new ushort[384];
    public int VertexCount;
    public int IndexCount;

    /// <summary>Most quads one batch holds (16-bit indices).</summary>
    public const int MaxQuads = 16383;

    public int QuadCount => VertexCount / 4;
    public bool IsFull => QuadCount >= MaxQuads;

    /// <summary>
    /// Resets only the counts; old contents stay in the arrays and are overwritten by later quads.
    /// </summary>
    public void Clear() => VertexCount = IndexCount = 0;

    void Reserve(int quads)
    {
        int v = VertexCount + quads * 4;
        if (v <= Positions.Length) return;
        // At least doubling keeps regrowth rare. All four arrays must grow together, since Quad
        // checks only Positions: 512 vertices give 512 / 4 * 6 = 768 indices.
        int n = Math.Max(v, Positions.Length * 2);
        Array.Resize(ref Positions, n);
        Array.Resize(ref UVs, n);
        Array.Resize(ref Colors, n);
        Array.Resize(ref Indices, n / 4 * 6);
    }

    /// <summary>
    /// Corners run around the quad, with a-b the edge at V = 1 and c-d the edge at V = 0. For v = 4
    /// the triangles are 4, 5, 6 and 4, 6, 7, sharing the diagonal a-c. Once the batch is full, the
    /// quad is dropped silently.
    /// </summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 ca, Color32 cb, Color32 cc, Color32 cd, float u0, float u1)
    {
        if (IsFull) return;
        Reserve(1);
        int v = VertexCount;
        Positions[v] = a; Positions[v + 1] = b; Positions[v + 2] = c; Positions[v + 3] = d;
        UVs[v] = new Vector2(u0, 1); UVs[v + 1] = new Vector2(u1, 1); UVs[v + 2] = new Vector2(u1, 0); UVs[v + 3] = new Vector2(u0, 0);
        Colors[v] = ca; Colors[v + 1] = cb; Colors[v + 2] = cc; Colors[v + 3] = cd;
        int i = IndexCount;
        Indices[i] = (ushort)v; Indices[i + 1] = (ushort)(v + 1); Indices[i + 2] = (ushort)(v + 2);
        Indices[i + 3] = (ushort)v; Indices[i + 4] = (ushort)(v + 2); Indices[i + 5] = (ushort)(v + 3);
        VertexCount += 4;
        IndexCount += 6;
    }

    /// <summary>A square of side <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="rotationDeg"/>.</summary>
    public void AddSprite(Vector3 center, float size, float rotationDeg, Color color, Vector3 camRight, Vector3 camUp)
    {
        float h = size * 0.5f;
        Vector3 r = camRight * h, u = camUp * h;
        if (rotationDeg != 0f)
        {
            float a = rotationDeg * MathUtil.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
            (r, u) = (r * cs + u * sn, u * cs - r * sn);
        }
        var c = color.ToColor32();
        Quad(center - r - u, center + r - u, center + r + u, center - r + u, c, c, c, c, 0, 1);
    }

    float[] sortKeys = new float[64];
    int[] sortOrder = new int[64];

    /// <summary>
    /// Every live particle of <paramref name="ps"/>; given <paramref name="sortFrom"/>, farthest first
    /// (blended particles then cover each other correctly).
    /// </summary>
    public void AddParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp, Vector3? sortFrom = null)
    {
        var list = ps.Particles;
        bool local = ps.SimulationSpace == SimulationSpace.Local;
        var m = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
        int n = list.Length;
        if (sortFrom is { } eye && n > 1)
        {
            // sortOrder may already be longer through the unsorted branch, but is never shorter
            // than sortKeys, so checking the keys covers both.
            if (sortKeys.Length < n)
            {
                sortKeys = new float[Math.Max(n, sortKeys.Length * 2)];
                sortOrder = new int[sortKeys.Length];
            }
            for (int i = 0; i < n; i++)
            {
                var pos = local ? Vector3.Transform(list[i].Position, m) : list[i].Position;
                // Negated because the sort is ascending: distances 2 and 5 give -4 and -25, so the
                // farther particle comes first.
                sortKeys[i] = -Vector3.DistanceSquared(eye, pos);
                sortOrder[i] = i;
            }
            Array.Sort(sortKeys, sortOrder, 0, n);
        }
        else
        {
            if (sortOrder.Length < n) sortOrder = new int[Math.Max(n, sortOrder.Length * 2)];
            for (int i = 0; i < n; i++) sortOrder[i] = i;
        }
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref list[sortOrder[k]];
            ps.Evaluate(p, out float size, out var color);
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            AddSprite(pos, size, p.Rotation, color, camRight, camUp);
        }
    }

    /// <summary>The ribbon of <paramref name="line"/>, each segment turned to face <paramref name="cameraPosition"/>.</summary>
    public void AddLine(LineRenderer line, Vector3 cameraPosition)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        // Closing the loop adds a segment from the last point to the first, through the modulo
        // below. With two points it would only retrace the single segment.
        int segments = line.Loop && n > 2 ? n : n - 1;
        float total = line.Length;
        float along = 0f;
        for (int s = 0; s < segments; s++)
        {
            var a = line.WorldPosition(s);
            var b = line.WorldPosition((s + 1) % n);
            var dir = b - a;
            float len = dir.Length();
            // Too short to yield a direction; dividing by a near-zero length would spoil the
            // corners.
            if (len < 1e-6f) continue;
            dir /= len;
            var toCam = cameraPosition - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toCam);
            // The cross product vanishes when the camera lies on the segment's own line. World up
            // then stands in, and X when the segment is vertical too.
            if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
            side = Vector3.Normalize(side);
            // Width and colour follow distance, not point number: with a total of 4, segments of 1
            // and 3 span 0 to 0.25 and 0.25 to 1.
            float t0 = total > 0 ? along / total : 0, t1 = total > 0 ? (along + len) / total : 1;
            along += len;
            float w0 = MathUtil.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f;
            float w1 = MathUtil.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f;
            var c0 = Color.Lerp(line.StartColor, line.EndColor, t0).ToColor32();
            var c1 = Color.Lerp(line.StartColor, line.EndColor, t1).ToColor32();
            Quad(a - side * w0, b - side * w1, b + side * w1, a + side * w0, c0, c1, c1, c0, t0, t1);
        }
    }
}
