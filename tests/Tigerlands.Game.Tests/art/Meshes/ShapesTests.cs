/*
 * Builds primitive shapes through a MeshBuilder and checks the geometry that comes out: winding,
 * volume, triangle counts and area. Make turns a build action into a mesh, and Coarse does the
 * same inside a reduced-detail scope. The Convex table feeds one theory that tests each face
 * against a centre point, while the torus, which is not convex, is judged by its volume. Mirrored
 * appending and polygon triangulation have tests of their own.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Meshes;

public class ShapesTests
{
    /// <summary>
    /// Each call starts from an empty builder, so the mesh holds only what the action adds.
    /// </summary>
    static Mesh Make(Action<MeshBuilder> build)
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh("test");
    }

    /// <summary>Closed convex primitives: every face must look away from the centre.</summary>
    public static TheoryData<string, Func<Mesh>, Vector3> Convex => new()
    {
        { "box", () => Make(b => Shapes.Box(b, new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f))), new Vector3(1, 2, 3) },
        { "bevel box", () => Make(b => Shapes.BevelBox(b, Vector3.Zero, new Vector3(1, 0.4f, 2), 0.1f)), Vector3.Zero },
        { "cylinder", () => Make(b => Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, 0, -2), 0.5f, 0.3f, 9)), new Vector3(0, 0, -1) },
        { "cone", () => Make(b => Shapes.Cylinder(b, Vector3.Zero, new Vector3(1, 1, 0), 0.5f, 0f, 7)), new Vector3(0.3f, 0.3f, 0) },
        { "ellipsoid", () => Make(b => Shapes.Ellipsoid(b, new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2))), new Vector3(0, 1, 0) },
        { "capsule", () => Make(b => Shapes.Capsule(b, Vector3.Zero, new Vector3(0, 2, 0), 0.4f)), new Vector3(0, 1, 0) },
        { "limb", () => Make(b => Shapes.Limb(b, Vector3.Zero, new Vector3(0.2f, -1, 0.1f), 0.2f, 0.1f, 8, Vector3.UnitX, new Vector2(0.8f, 1))), new Vector3(0.1f, -0.5f, 0.05f) },
        { "icosphere", () => Make(b => Shapes.Icosphere(b, Vector3.One, new Vector3(1), 2)), Vector3.One },
        { "extruded square", () => Make(b => Shapes.Extrude(b, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], 0.5f)), Vector3.Zero },
        { "extruded clockwise triangle", () => Make(b => Shapes.Extrude(b, [new(0, 1), new(1, -1), new(-1, -1)], 0.3f)), new Vector3(0, -1f / 3, 0) },
        { "coarser ellipsoid", () => Coarse(b => Shapes.Ellipsoid(b, new Vector3(0, 1, 0), new Vector3(1, 0.5f, 2))), new Vector3(0, 1, 0) },
        { "coarser limb", () => Coarse(b => Shapes.Limb(b, Vector3.Zero, new Vector3(0.2f, -1, 0.1f), 0.2f, 0.1f, 8, Vector3.UnitX, new Vector2(0.8f, 1))), new Vector3(0.1f, -0.5f, 0.05f) },
        { "coarser thin cylinder", () => Coarse(b => Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, 1, 0), 0.05f, 0.04f, 4)), new Vector3(0, 0.5f, 0) },
    };

    /// <summary>
    /// Make runs the action before it returns, so the shape is built while the scope is still open;
    /// disposal comes after.
    /// </summary>
    static Mesh Coarse(Action<MeshBuilder> build)
    {
        using (Shapes.Coarser(0.5f)) return Make(build);
    }

    [Fact]
    public void A_coarser_scope_builds_fewer_sides_and_ends_with_its_scope()
    {
        // A local function rather than a stored mesh: each call builds again and so shows the
        // detail level in force at that moment.
        Mesh Ellipsoid() => Make(b => Shapes.Ellipsoid(b, Vector3.Zero, Vector3.One, 12, 8));
        int full = Ellipsoid().TriangleCount;
        int coarse;
        using (Shapes.Coarser(0.5f))
        {
            coarse = Ellipsoid().TriangleCount;
            // An inner scope replaces the outer factor instead of multiplying it: 0.5 times 1
            // would still give the coarse count. Leaving it brings back 0.5, as the next check
            // shows.
            using (Shapes.Coarser(1f)) Assert.Equal(full, Ellipsoid().TriangleCount);
            Assert.Equal(coarse, Ellipsoid().TriangleCount);
        }
        // The full count follows the same pattern as the coarse one: a fan of 12 at each pole and
        // six bands of 24 between make 24 + 144 = 168.
        Assert.Equal(full, Ellipsoid().TriangleCount);
        // 6 sides by 4 rings instead of 12 by 8: a fan of 6 at each pole, two bands of 12 between
        Assert.Equal(168, full);
        Assert.Equal(36, coarse);
    }

    [Theory]
    [MemberData(nameof(Convex))]
    public void Convex_primitives_are_well_formed_and_face_outwards(string name, Func<Mesh> make, Vector3 center)
    {
        var mesh = make();
        MeshChecks.AssertWellFormed(mesh, name);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]]; var b = mesh.Positions[mesh.Indices[i + 1]]; var c = mesh.Positions[mesh.Indices[i + 2]];
            // The normal comes from the corner order, not from the stored normals, so this tests
            // the winding. A triangle with no area gives a zero vector and fails the check below.
            var n = Vector3.Cross(b - a, c - a);
            // On a convex body this holds for any point inside it, so the centre in the table need
            // not be exact; the cone's is only roughly in the middle.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3 - center) > 0, $"{name}: face {i / 3} faces inwards");
        }
        Assert.True(MeshChecks.SignedVolume(mesh) > 0, $"{name}: negative volume");
    }

    [Fact]
    public void Torus_is_closed_with_positive_volume_close_to_the_formula()
    {
        var mesh = Make(b => Shapes.Torus(b, Vector3.Zero, Vector3.UnitY, 1f, 0.25f, 32, 16));
        MeshChecks.AssertWellFormed(mesh, "torus");
        // The formula is 2π²Rr², here about 1.234. Flat facets cut inside the curved surface and
        // lose volume, so the range allows 10 percent below but only 2 percent above.
        float expected = 2 * MathF.PI * MathF.PI * 1f * 0.25f * 0.25f;
        Assert.InRange(MeshChecks.SignedVolume(mesh), expected * 0.9f, expected * 1.02f);
    }

    [Fact]
    public void Appending_through_a_mirror_keeps_faces_outward()
    {
        var box = Make(b => Shapes.Box(b, Vector3.Zero, Vector3.One));
        var b = new MeshBuilder();
        // Scaling x by -1 reverses the winding of each triangle. Append has to turn the corners
        // round again, or the volume below would come out negative.
        b.Append(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var mirrored = b.ToMesh("m");
        Assert.True(MeshChecks.SignedVolume(mirrored) > 0);
        Assert.All(mirrored.Normals!, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Triangulation_handles_a_concave_polygon()
    {
        Vector2[] arrow = [new(0, 0), new(4, 0), new(4, 1), new(2, 1), new(2, 3), new(1, 3), new(1, 1), new(0, 1)];
        var tris = Shapes.Triangulate(arrow);
        Assert.Equal(arrow.Length - 2, tris.Count);
        // The areas are signed, so a triangle wound the wrong way subtracts and one outside the
        // outline adds too much. The arrow is a 4 by 1 bar plus a 1 by 2 post, area 6, cut into 8
        // - 2 = 6 triangles.
        float area = tris.Sum(t => Shapes.SignedArea([arrow[t.Item1], arrow[t.Item2], arrow[t.Item3]]));
        Assert.Equal(Shapes.SignedArea(arrow), area, 3);
    }
}
