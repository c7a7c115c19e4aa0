/*
 * Holds the mesh assertions that the art tests share: one checks that a mesh's arrays agree in
 * length and hold usable numbers, the other gives a volume whose sign tells which way the faces
 * look.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Art.Meshes;

static class MeshChecks
{
    public static void AssertWellFormed(Mesh mesh, string what)
    {
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, $"{what}: index count {mesh.Indices.Length}");
        // Callers look up positions through these indices afterwards, so a bad index is reported
        // here first.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.NotNull(mesh.Normals);
        Assert.Equal(mesh.Positions.Length, mesh.Normals!.Length);
        Assert.Equal(mesh.Positions.Length, mesh.UVs!.Length);
        Assert.Equal(mesh.Positions.Length, mesh.Colors!.Length);
        foreach (var p in mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{what}: position {p}");
        foreach (var uv in mesh.UVs) Assert.True(float.IsFinite(uv.X) && float.IsFinite(uv.Y), $"{what}: uv {uv}");
        foreach (var n in mesh.Normals) Assert.True(MathF.Abs(n.Length() - 1) < 1e-3f, $"{what}: normal {n} is not unit");
        Assert.True(mesh.Positions.Length <= 65535, $"{what}: {mesh.Positions.Length} vertices do not fit 16-bit indices");
    }

    /// <summary>Volume by the divergence theorem: positive for a closed mesh whose faces look outwards.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        float v = 0;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]]; var b = mesh.Positions[mesh.Indices[i + 1]]; var c = mesh.Positions[mesh.Indices[i + 2]];
            // Each triangle forms a tetrahedron with the origin, of signed volume a·(b×c)/6. On a
            // closed mesh the parts outside the body cancel, so its place relative to the origin
            // does not matter.
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return v;
    }
}
