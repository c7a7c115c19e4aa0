/*
 * Checks that a triangle mesh serves as a static floor for falling bodies and for rays. Floor
 * builds the mesh, places and scales its object, and hands the collider to both tests, which query
 * a PhysicsTestScene they own and dispose. One test lets a ball settle before it casts its ray;
 * the other casts without a single step, so collider and mesh changes must reach queries at once.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A 20 × 20 floor of two triangles facing up, plus a degenerate triangle that must be ignored.</summary>
    static MeshCollider Floor(PhysicsTestScene s, Vector3 at, Vector3 scale)
    {
        var mesh = new Mesh();
        // The index order sets the facing: the first triangle's edges (0, 0, 20) and (20, 0, 20)
        // have a cross product along +Y.
        mesh.Set(
            [new(-10, 0, -10), new(-10, 0, 10), new(10, 0, 10), new(10, 0, -10), new(0, 0, 0)],
            [0, 1, 2, 0, 2, 3, 4, 4, 4]);
        var o = s.Make("Floor", at);
        o.Transform.LocalScale = scale;
        var c = o.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        return c;
    }

    [Theory]
    [InlineData(0f, 1f, 1.5f)]
    [InlineData(3f, 1f, 4.5f)]   // raised floor
    [InlineData(0f, 2f, 15f)]    // scaled in x and z: wider, same height
    public void A_ball_rests_on_a_mesh_floor_and_rays_from_above_hit_it(float height, float scale, float rayX)
    {
        using var s = new PhysicsTestScene();
        var floor = Floor(s, new Vector3(0, height, 0), new Vector3(scale, 1, scale));
        var ball = s.Body(s.Sphere("Ball", new Vector3(1, height + 3, 1), 0.5f));
        s.Steps(200);
        Assert.Equal(height + 0.5f, ball.Transform.Position.Y, 0.05f);

        // At scale 2 the floor reaches x = 20, so the ray at x = 15 hits only if the scale is
        // applied.
        Assert.True(s.World.Raycast(new Vector3(rayX, height + 10, -5), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(floor, hit.Collider);
        Assert.Equal(10f, hit.Distance, 0.01f);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void A_mesh_beyond_its_edge_or_without_triangles_blocks_nothing()
    {
        using var s = new PhysicsTestScene();
        var floor = Floor(s, Vector3.Zero, Vector3.One);
        Assert.False(s.World.Raycast(new Vector3(15, 5, 0), -Vector3.UnitY, 20f));
        floor.Mesh = new Mesh();
        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 20f));
    }
}
