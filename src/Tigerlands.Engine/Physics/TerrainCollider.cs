/*
 * Stores ground as a grid of local heights and answers height, normal and ray queries straight
 * from it, adding no shape to the solver's list. SetHeights fills the grid and derives the cell
 * sizes and height range that the queries share. The public height queries refresh the cached
 * world origin and then call HeightAt, which picks a cell and one of its two triangles. RayCast
 * clips the ray with Slab, walks the cells it crosses in order and tests their triangles with
 * Triangle. HeightAt and RayCast read the cached origin as it stands, so UpdateOrigin has to run
 * before them whenever the object has moved.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Physics;

/// <summary>
/// A height field for the ground: a grid of <see cref="SamplesX"/> × <see cref="SamplesZ"/> heights spread over
/// <see cref="SizeX"/> × <see cref="SizeZ"/>, with sample (0, 0) at the object's position. Each cell is two
/// triangles that face up. Rays and contacts are answered exactly from the grid, so the ground costs the
/// same however large it is. The field follows the object's position; rotation and scale are not applied.
/// </summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>
    /// Row-major, z * samplesX + x. The defaults form one flat 1 × 1 cell, so queries have valid
    /// data before SetHeights is called.
    /// </summary>
    float[] heights = [0f, 0f, 0f, 0f];
    int samplesX = 2, samplesZ = 2;
    float sizeX = 1f, sizeZ = 1f;
    float cellX = 1f, cellZ = 1f, invCellX = 1f, invCellZ = 1f;
    /// <summary>
    /// Local heights, without origin.Y; they bound the ray's vertical clip and the collider's box.
    /// </summary>
    float minHeight, maxHeight;
    internal Vector3 origin;
    internal ulong key;

    public int SamplesX => samplesX;
    public int SamplesZ => samplesZ;
    public float SizeX => sizeX;
    public float SizeZ => sizeZ;
    public float MinHeight => minHeight;
    public float MaxHeight => maxHeight;

    /// <summary>
    /// Sets the field: <paramref name="heightsRowMajor"/>[z * samplesX + x] is the local height of sample (x, z).
    /// The array is copied.
    /// </summary>
    public void SetHeights(float[] heightsRowMajor, int samplesX, int samplesZ, float sizeX, float sizeZ)
    {
        ArgumentNullException.ThrowIfNull(heightsRowMajor);
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("a height field needs at least 2 × 2 samples");
        if (heightsRowMajor.Length != samplesX * samplesZ)
            throw new ArgumentException($"expected {samplesX * samplesZ} heights, got {heightsRowMajor.Length}");
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(sizeX > 0) || !(sizeZ > 0)) throw new ArgumentException("the size of a height field must be positive");
        heights = (float[])heightsRowMajor.Clone();
        this.samplesX = samplesX;
        this.samplesZ = samplesZ;
        this.sizeX = sizeX;
        this.sizeZ = sizeZ;
        // n samples span n - 1 cells: 5 samples over a size of 8 give cells of 2 and an inverse of
        // 0.5.
        cellX = sizeX / (samplesX - 1);
        cellZ = sizeZ / (samplesZ - 1);
        invCellX = 1f / cellX;
        invCellZ = 1f / cellZ;
        minHeight = float.MaxValue;
        maxHeight = float.MinValue;
        foreach (var h in heights)
        {
            if (!float.IsFinite(h)) throw new ArgumentException("heights must be finite numbers");
            minHeight = Math.Min(minHeight, h);
            maxHeight = Math.Max(maxHeight, h);
        }
    }

    /// <summary>The local height of sample (x, z).</summary>
    public float GetSample(int x, int z) => heights[Math.Clamp(z, 0, samplesZ - 1) * samplesX + Math.Clamp(x, 0, samplesX - 1)];

    /// <summary>The world height of the ground under (x, z), false outside the field.</summary>
    public bool TryGetHeight(float worldX, float worldZ, out float height, out Vector3 normal)
    {
        UpdateOrigin();
        return HeightAt(worldX - origin.X, worldZ - origin.Z, out height, out normal);
    }

    /// <summary>The world height of the ground under a point, clamped to the field's edge outside it.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        UpdateOrigin();
        // Clamping puts any finite point on the field, so HeightAt's result needs no check here.
        float lx = Math.Clamp(worldPosition.X - origin.X, 0f, sizeX);
        float lz = Math.Clamp(worldPosition.Z - origin.Z, 0f, sizeZ);
        HeightAt(lx, lz, out float h, out _);
        return h;
    }

    internal void UpdateOrigin() => origin = Object != null ? Transform.Position : Vector3.Zero;

    internal override Bounds ComputeOwnBounds()
    {
        UpdateOrigin();
        var min = origin + new Vector3(0, minHeight, 0);
        var max = origin + new Vector3(sizeX, maxHeight, sizeZ);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>
    /// Leaves the list untouched: the grid itself answers queries, and the solver gets no shape
    /// from this collider.
    /// </summary>
    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 relPos, Quaternion relRot) => probes = [];

    /// <summary>Height (world) and normal at local (lx, lz); false outside the field.</summary>
    internal bool HeightAt(float lx, float lz, out float height, out Vector3 normal)
    {
        // The negated test also sends NaN coordinates down the outside path. Both far edges count
        // as inside.
        if (!(lx >= 0f && lz >= 0f && lx <= sizeX && lz <= sizeZ))
        {
            height = float.NegativeInfinity;
            normal = Vector3.UnitY;
            return false;
        }
        float gx = lx * invCellX, gz = lz * invCellZ;
        // On the far edge the cell index would run one past the last cell, so it is held back and
        // the fraction becomes 1. With 3 samples over a size of 2, lx = 2 gives gx = 2, ix = 1 and
        // fx = 1.
        int ix = Math.Min((int)gx, samplesX - 2);
        int iz = Math.Min((int)gz, samplesZ - 2);
        float fx = gx - ix, fz = gz - iz;
        int i00 = iz * samplesX + ix;
        float h00 = heights[i00], h10 = heights[i00 + 1], h01 = heights[i00 + samplesX], h11 = heights[i00 + samplesX + 1];
        float dx, dz;
        // The diagonal from 00 to 11 splits the cell, and each side has its own slopes. With h00 =
        // 0, h10 = 1, h11 = 5, fx = 0.75 and fz = 0.25, dx = 1 and dz = 4, giving 1.75. On the
        // diagonal both branches give the same height, so the surface has no step there.
        if (fx > fz)
        {
            // triangle (00, 11, 10)
            dx = h10 - h00;
            dz = h11 - h10;
            height = h00 + dx * fx + dz * fz;
        }
        else
        {
            // triangle (00, 01, 11)
            dx = h11 - h01;
            dz = h01 - h00;
            height = h00 + dx * fx + dz * fz;
        }
        height += origin.Y;
        // dx and dz are rises per cell; the inverse cell sizes turn them into slopes per unit
        // before they tilt the normal.
        normal = Vector3.Normalize(new Vector3(-dx * invCellX, 1f, -dz * invCellZ));
        return true;
    }

    /// <summary>Exact ray against the triangles of the field. <paramref name="dir"/> is normalised.</summary>
    internal bool RayCast(Vector3 rayOrigin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        Vector3 o = rayOrigin - origin;

        // Clip the ray to the field's box.
        float t0 = 0f, t1 = maxDistance;
        if (!Slab(o.X, dir.X, 0f, sizeX, ref t0, ref t1)) return false;
        if (!Slab(o.Y, dir.Y, minHeight, maxHeight, ref t0, ref t1)) return false;
        if (!Slab(o.Z, dir.Z, 0f, sizeZ, ref t0, ref t1)) return false;

        Vector3 p = o + dir * t0;
        // Slab's slack, or an entry exactly on the far edge, can put the start point just outside
        // the grid, so the cell is clamped.
        int ix = Math.Clamp((int)(p.X * invCellX), 0, samplesX - 2);
        int iz = Math.Clamp((int)(p.Z * invCellZ), 0, samplesZ - 2);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? cellX / Math.Abs(dir.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? cellZ / Math.Abs(dir.Z) : float.PositiveInfinity;
        // Ray distance to the next grid line on each axis, advanced by tDelta at each crossing.
        // With cellX = 2, dir.X = 0.5, o.X = 1 and ix = 0, the first crossing is at 2 and the next
        // at 6. An axis the ray does not move along gets infinity and is never stepped.
        float tMaxX = stepX > 0 ? ((ix + 1) * cellX - o.X) / dir.X : stepX < 0 ? (ix * cellX - o.X) / dir.X : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? ((iz + 1) * cellZ - o.Z) / dir.Z : stepZ < 0 ? (iz * cellZ - o.Z) / dir.Z : float.PositiveInfinity;

        float tEnter = t0;
        while (true)
        {
            float tExit = Math.Min(Math.Min(tMaxX, tMaxZ), t1);
            int i00 = iz * samplesX + ix;
            float h00 = heights[i00], h10 = heights[i00 + 1], h01 = heights[i00 + samplesX], h11 = heights[i00 + samplesX + 1];
            float cellMax = Math.Max(Math.Max(h00, h10), Math.Max(h01, h11));
            float cellMin = Math.Min(Math.Min(h00, h10), Math.Min(h01, h11));
            float yA = o.Y + dir.Y * tEnter, yB = o.Y + dir.Y * tExit;
            // Skips the triangle tests when the ray's height span within this cell lies wholly
            // above or below its corners.
            if (!(Math.Min(yA, yB) > cellMax + 1e-4f || Math.Max(yA, yB) < cellMin - 1e-4f))
            {
                float x0 = ix * cellX, x1 = x0 + cellX, z0 = iz * cellZ, z1 = z0 + cellZ;
                var p00 = new Vector3(x0, h00, z0);
                var p10 = new Vector3(x1, h10, z0);
                var p01 = new Vector3(x0, h01, z1);
                var p11 = new Vector3(x1, h11, z1);
                float best = float.PositiveInfinity;
                Vector3 bestN = default;
                if (Triangle(o, dir, p00, p01, p11, t1, out float ta, out var na)) { best = ta; bestN = na; }
                if (Triangle(o, dir, p00, p11, p10, t1, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
                // Cells are visited in ray order, so the first accepted hit is the nearest and the
                // walk can stop.
                if (best <= t1 && best >= t0)
                {
                    distance = best;
                    normal = bestN;
                    return true;
                }
            }
            if (tExit >= t1) return false;
            // The nearer grid line decides which neighbour comes next. On a tie Z steps first and
            // X follows after a stretch of zero length, so a ray through a corner still moves on
            // correctly.
            if (tMaxX < tMaxZ)
            {
                ix += stepX;
                if (ix < 0 || ix > samplesX - 2) return false;
                tEnter = tMaxX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                if (iz < 0 || iz > samplesZ - 2) return false;
                tEnter = tMaxZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the slab would divide by almost zero; it is either inside for its
        // whole length, leaving t0 and t1 alone, or misses.
        if (Math.Abs(d) < 1e-12f) return o >= min - 1e-4f && o <= max + 1e-4f;
        float inv = 1f / d;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        // A little slack so that rays along the surface of a flat field still enter it.
        a -= 1e-4f * Math.Abs(inv);
        b += 1e-4f * Math.Abs(inv);
        // Narrows the range left by the earlier axes; once it is empty, the ray misses the box.
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        // The callers' corner order makes this point up, even for a ray that comes from below.
        n = Vector3.Cross(e1, e2);
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // A determinant near zero means the ray runs parallel to the triangle. Taking the absolute
        // value lets both faces be hit.
        if (Math.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var tv = o - a;
        float u = Vector3.Dot(tv, pv) * inv;
        // u and v are the hit's weights along e1 and e2; the small tolerance keeps rays from
        // slipping through the seam between neighbouring triangles.
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        if (t < 0f || t > maxT) return false;
        n = Vector3.Normalize(n);
        return true;
    }
}
