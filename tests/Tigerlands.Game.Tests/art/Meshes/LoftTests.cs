using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Meshes;

public class LoftTests
{
    /// <summary>Paths that bend, climb and run along each axis: the winding must face out whichever way they go.</summary>
    public static TheoryData<string, Vector3[]> Paths => new()
    {
        { "along -z", [new(0, 1, 1), new(0, 1, 0), new(0, 1.1f, -1)] },
        { "along +z", [new(0, 1, -1), new(0, 1, 0), new(0, 0.9f, 1)] },
        { "down a leg", [new(0.2f, 1, 0), new(0.2f, 0.5f, 0.05f), new(0.2f, 0, -0.02f)] },
        { "a bending neck", [new(0, 1, 0), new(0, 1.2f, -0.3f), new(0, 1.5f, -0.4f), new(0, 1.6f, -0.7f)] },
        { "a curling tail", [new(0, 1, 0), new(0, 0.8f, 0.3f), new(0.1f, 0.5f, 0.4f), new(0.2f, 0.3f, 0.3f)] },
    };

    static Mesh Build(Vector3[] path, out Loft.Result result, float halfway = 0.5f)
    {
        var b = new MeshBuilder();
        var stations = path.Select((p, i) => new LoftStation(p, 0.2f + 0.02f * i, 0.25f, 0.15f, 0.2f)).ToList();
        result = Loft.Build(b, stations, 12, 0.1f, 0.9f, halfway: halfway);
        return b.ToMesh("loft");
    }

    [Theory, MemberData(nameof(Paths))]
    public void A_loft_is_closed_faces_outwards_and_keeps_smooth_normals(string what, Vector3[] path)
    {
        var mesh = Build(path, out var result);
        MeshChecks.AssertWellFormed(mesh, what);
        Assert.True(MeshChecks.SignedVolume(mesh) > 0, $"{what}: the faces look inwards");
        // every normal points away from its cross-section's centre; at the closed ends, where the normals round
        // over into the end, away from the next section in
        for (int v = 0; v < mesh.Positions.Length; v++)
        {
            int st = result.StationOf[v];
            bool end = st == 0 || st == path.Length - 1;
            var centre = end ? path[st == 0 ? 1 : st - 1] : path[st];
            var away = Vector3.Normalize(mesh.Positions[v] - centre);
            Assert.True(Vector3.Dot(mesh.Normals![v], away) > (end ? 0f : 0.2f), $"{what}: vertex {v} has normal {mesh.Normals[v]}");
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.38f)]
    public void The_coat_meets_itself_where_a_ring_closes(float halfway)
    {
        var mesh = Build([new(0, 1, 1), new(0, 1, 0), new(0, 1, -1)], out _, halfway);
        // vertices at the same place carry coat coordinates that show the same fur: u 0 and 1 are one place on the coat
        var byPlace = Enumerable.Range(0, mesh.Positions.Length).GroupBy(v => (MathF.Round(mesh.Positions[v].X, 4), MathF.Round(mesh.Positions[v].Y, 4), MathF.Round(mesh.Positions[v].Z, 4)));
        int seams = 0;
        foreach (var g in byPlace.Where(g => g.Count() > 1))
        {
            var us = g.Select(v => mesh.UVs![v].X % 1f).Distinct().ToList();
            Assert.Single(us);
            Assert.Single(g.Select(v => mesh.UVs![v].Y).Distinct());
            seams++;
        }
        Assert.Equal(3, seams);
        // the far side of the ring reaches the coat's u named
        Assert.Contains(mesh.UVs!, uv => MathF.Abs(uv.X - halfway) < 1e-4f);
        Assert.DoesNotContain(mesh.UVs!, uv => uv.X > halfway + 1e-4f && uv.X < 1 - halfway - 1e-4f);
    }
}
