/*
 * Checks what rays and sphere overlaps find in a physics world, by layer mask, trigger flag,
 * distance and collider state. Most cases share the row of colliders built by Corridor and compare
 * names and distances worked out from its layout. Queries run straight after the colliders are
 * made; a step or a frame is run only where a moved transform or a pending destroy has to take
 * effect. Vector3Comparer, at the end, gives the vector assertions here and in neighbouring tests
 * their tolerance.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

public class QueryTests
{
    // Along -Z from the origin: a trigger at z=-3, a box on layer 8 at z=-6, a box on layer 0 at z=-10,
    // and the ground (a height field at y=-1) below.
    static PhysicsTestScene Corridor()
    {
        // Each box is 1 deep, so its near face lies half a unit before its centre: 2.5, 5.5 and
        // 9.5 from the origin. The forward rays run level one unit above the ground and so never
        // meet it.
        var s = new PhysicsTestScene();
        s.Box("Trigger", new Vector3(0, 0, -3), new Vector3(2, 2, 1), trigger: true);
        s.Box("Layer8", new Vector3(0, 0, -6), new Vector3(2, 2, 1), layer: 8);
        s.Box("Wall", new Vector3(0, 0, -10), new Vector3(2, 2, 1));
        s.Terrain(new Vector3(-50, -1, -50), 100, 11, (_, _) => 0f, layer: 9);
        return s;
    }

    [Theory]
    [InlineData(-1, false, "Layer8", 5.5f)]
    [InlineData(-1, true, "Trigger", 2.5f)]
    [InlineData(1 << 0, false, "Wall", 9.5f)]
    [InlineData(1 << 0, true, "Trigger", 2.5f)]
    [InlineData(1 << 8, true, "Layer8", 5.5f)]
    [InlineData(1 << 9, true, null, 0f)]
    [InlineData(0, true, null, 0f)]
    public void Ray_forward_hits_the_nearest_collider_the_mask_and_trigger_flag_allow(int mask, bool triggers, string? expected, float distance)
    {
        using var s = Corridor();
        bool hit = s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -distance), h.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(Vector3.UnitZ, h.Normal, new Vector3Comparer(1e-3f));
        Assert.Same(h.Collider.Transform, h.Transform);
    }

    [Theory]
    [InlineData(1 << 9, true, 1f)]       // only the ground
    [InlineData(-1, true, 1f)]
    [InlineData(1 << 0, false, 0f)]     // the ground is on layer 9
    public void Ray_down_meets_the_height_field_only_where_the_mask_allows(int mask, bool expectHit, float distance)
    {
        using var s = Corridor();
        // The point (20, 20) is clear of the boxes and falls exactly on a height sample, since the
        // cells are 10 wide and start at -50; the ray must not slip between the cells that meet
        // there.
        bool hit = s.World.Raycast(new Vector3(20, 0, 20), -Vector3.UnitY, out var h, 50f, mask);
        Assert.Equal(expectHit && distance > 0, hit);
        if (!hit) return;
        Assert.IsType<TerrainCollider>(h.Collider);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(Vector3.UnitY, h.Normal, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Ray_shorter_than_the_distance_misses_and_a_ray_from_inside_ignores_that_collider()
    {
        using var s = Corridor();
        // The near face of Layer8 is 5.5 away, just past this ray's length of 5.
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 5f, 1 << 8));
        // This ray starts at the centre of Layer8, which is skipped, so the next collider along it
        // is reported.
        Assert.True(s.World.Raycast(new Vector3(0, 0, -6), -Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Wall", h.Collider.Name);
        // A zero direction or a NaN origin counts as a miss and must not throw.
        Assert.False(s.World.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(s.World.Raycast(new Vector3(float.NaN, 0, 0), -Vector3.UnitZ, 100f));
    }

    [Fact]
    public void Ignore_raycast_layer_is_left_out_of_the_default_mask()
    {
        using var s = new PhysicsTestScene();
        s.Box("Hidden", new Vector3(0, 0, -3), Vector3.One, layer: Layers.IgnoreRaycast);
        Assert.False(Tigerlands.Engine.Physics.Physics.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f));
        // The mask -1 has every bit set, so naming it explicitly brings the hidden layer back.
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f, -1));
    }

    [Fact]
    public void Ray_all_returns_each_collider_once_nearest_first()
    {
        using var s = Corridor();
        var hits = new RaycastHit[8];
        // Starting at z = 5 adds 5 to each distance from the origin: 2.5 becomes 7.5.
        int n = s.World.RaycastAll(new Vector3(0, 0, 5), -Vector3.UnitZ, hits, 100f, -1, includeTriggers: true);
        Assert.Equal(["Trigger", "Layer8", "Wall"], hits.Take(n).Select(h => h.Collider.Name));
        Assert.Equal([7.5f, 10.5f, 14.5f], hits.Take(n).Select(h => MathF.Round(h.Distance, 3)));

        var small = new RaycastHit[2];
        // Three colliders lie on the path, but the count stops at the buffer's length. In the next
        // call the buffer has room and the count is 2 because the trigger is left out.
        Assert.Equal(2, s.World.RaycastAll(new Vector3(0, 0, 5), -Vector3.UnitZ, small, 100f, -1, includeTriggers: true));
        Assert.Equal(2, s.World.RaycastAll(new Vector3(0, 0, 5), -Vector3.UnitZ, hits, 100f, -1, includeTriggers: false));
    }

    /// <summary>
    /// In the third row the sphere's centre is 1 from both the trigger's back face (-3.5) and the
    /// front face of Layer8 (-5.5), so a radius of 1.05 touches both, while y = 0.2 keeps its
    /// lowest point at -0.85, above the ground at -1. In the last row the nearest box edge is at
    /// (1, 1), about 0.28 away, which is more than the radius of 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -3f, 0.5f, -1, true, "Trigger")]
    [InlineData(0f, 0f, -3f, 0.5f, -1, false, "")]
    [InlineData(0f, 0.2f, -4.5f, 1.05f, -1, true, "Layer8,Trigger")]
    [InlineData(0f, 0.2f, -4.5f, 1.05f, 1 << 8, true, "Layer8")]
    [InlineData(0f, -0.5f, -8f, 0.6f, -1, true, "Terrain")]
    [InlineData(0f, 0f, -8f, 0.6f, -1, true, "")]
    [InlineData(1.2f, 1.2f, -6f, 0.2f, -1, true, "")]   // inside the boxes' corner bounds, outside the box itself
    public void Sphere_overlap_reports_touching_colliders_by_mask_and_trigger_flag(float x, float y, float z, float r, int mask, bool triggers, string expected)
    {
        using var s = Corridor();
        var buffer = new Collider[8];
        int n = s.World.OverlapSphere(new Vector3(x, y, z), r, buffer, mask, triggers);
        // Sorting the names keeps the test independent of the order in which the overlap fills the
        // buffer.
        Assert.Equal(expected, string.Join(",", buffer.Take(n).Select(c => c.Name).Order()));
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_not_found()
    {
        using var s = Corridor();
        // Despite the variable's name this is the Layer8 box, the nearer of the two solid ones;
        // the real Wall is what shows up behind it.
        var wall = GameObjectNamed(s, "Layer8");
        wall.Enabled = false;
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Wall", h.Collider.Name);
        wall.Enabled = true;
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out h, 100f));
        Assert.Equal("Layer8", h.Collider.Name);
        SceneObject.Destroy(wall.Object);
        // Destroy only marks the object; the frame carries it out. Switching Enabled above needs
        // no such wait.
        s.Frame();
        Assert.True(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, out h, 100f));
        Assert.Equal("Wall", h.Collider.Name);
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_for_queries_after_the_next_step()
    {
        using var s = new PhysicsTestScene();
        var box = s.Box("Door", new Vector3(0, 0, -3), Vector3.One);
        box.Transform.Position = new Vector3(10, 0, -3);
        // A collider without a body is moved through its transform alone, and the step carries the
        // new place to the queries.
        s.Steps(1);
        Assert.False(s.World.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f));
        Assert.True(s.World.Raycast(new Vector3(10, 0, 0), -Vector3.UnitZ, 10f));
    }

    static Collider GameObjectNamed(PhysicsTestScene s, string name) =>
        SceneObject.Find(name)!.GetComponent<Collider>()!;
}

/// <summary>
/// Treats two vectors as equal when they lie at most eps apart. A NaN component makes the distance
/// NaN, which fails the comparison, so a broken position cannot pass.
/// </summary>
sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Nearly equal vectors must share a hash code, and a constant is the simple way to guarantee
    /// that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
