using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering;

/// <summary>What the shadow pass remembers of one caster: its pose, mesh and material when last seen, and the bake it is in.</summary>
public struct ShadowCasterState
{
    public int Version;
    public long StillSince;
    public Mesh? Mesh;
    public int MeshVersion;
    public Material? Material;
    /// <summary>The kept-map generation the caster was drawn into (0: none).</summary>
    public int BakedIn;
    /// <summary>The kept-map generation being drawn that holds the caster (0: none).</summary>
    public int BuildIn;
}

/// <summary>
/// The rules of the kept shadow map: which casters are still (baked once, skipped while nothing moves) and
/// which texels a moving caster dirties (put back from the kept map next frame).
/// </summary>
public static class ShadowCache
{
    /// <summary>Frames a caster must stay put before it is baked: a resting animal is not baked at once.</summary>
    public const int StillFrames = 30;

    /// <summary>Triangles of still but unbaked casters (new in the square, or settled since the bake) worth a new bake.</summary>
    public const int RebakeTriangles = 2000;

    /// <summary>
    /// Most triangles of still casters drawn into a new kept map in one frame (one caster at least): a new map
    /// is spread over a few frames, so a step of the square or a settled herd costs no frame much more.
    /// </summary>
    public const int BakeShareTriangles = 8000;

    /// <summary>
    /// Records the caster as seen at <paramref name="frame"/>; true when its pose, mesh and material are those
    /// of the last look, false when anything changed (or at the first look).
    /// </summary>
    public static bool Observe(ref ShadowCasterState s, int version, Mesh mesh, Material material, long frame)
    {
        if (s.Mesh != null && ReferenceEquals(s.Mesh, mesh) && s.MeshVersion == mesh.Version && s.Version == version && ReferenceEquals(s.Material, material))
            return true;
        s.Version = version;
        s.Mesh = mesh;
        s.MeshVersion = mesh.Version;
        s.Material = material;
        s.StillSince = frame;
        return false;
    }

    /// <summary>True once the caster has not changed for <see cref="StillFrames"/> frames.</summary>
    public static bool StillLongEnough(in ShadowCasterState s, long frame) => s.Mesh != null && frame - s.StillSince >= StillFrames;

    /// <summary>A rectangle of shadow-map texels (W 0: empty).</summary>
    public readonly record struct Rect(int X, int Y, int W, int H)
    {
        public static Rect Empty => default;

        public Rect Union(Rect o)
        {
            if (o.W <= 0 || o.H <= 0) return this;
            if (W <= 0 || H <= 0) return o;
            int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y);
            int x1 = Math.Max(X + W, o.X + o.W), y1 = Math.Max(Y + H, o.Y + o.H);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The texels of a <paramref name="size"/>-square map covered by <paramref name="bounds"/> under the light's
    /// orthographic view-projection (clip x, y in -1..1), two texels of margin, clamped to the map.
    /// </summary>
    public static Rect TexelRect(Bounds bounds, in Matrix4x4 lightVP, int size)
    {
        bounds.Project(lightVP, float.NegativeInfinity, out var lo, out var hi);
        float minX = (lo.X * 0.5f + 0.5f) * size, maxX = (hi.X * 0.5f + 0.5f) * size;
        float minY = (lo.Y * 0.5f + 0.5f) * size, maxY = (hi.Y * 0.5f + 0.5f) * size;
        int x0 = Math.Clamp((int)MathF.Floor(minX) - 2, 0, size), x1 = Math.Clamp((int)MathF.Ceiling(maxX) + 2, 0, size);
        int y0 = Math.Clamp((int)MathF.Floor(minY) - 2, 0, size), y1 = Math.Clamp((int)MathF.Ceiling(maxY) + 2, 0, size);
        return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : Rect.Empty;
    }
}
