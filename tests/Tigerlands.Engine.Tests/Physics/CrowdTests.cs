using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// Bodies the game moves every step (a pack of animals): their volumes, the closed forms for round shapes,
/// and the broad phase that leaves out pairs of non-dynamic bodies.
/// </summary>
public class CrowdTests
{
    public enum Shape { Sphere, CapsuleAlong, CapsuleAcross }

    static Collider Round(PhysicsTestScene s, string name, Vector3 at, Shape shape)
    {
        if (shape == Shape.Sphere) return s.Sphere(name, at, 0.5f, trigger: true);
        var o = s.Make(name, at);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.25f;
        c.Height = 1.5f;
        c.Direction = shape == Shape.CapsuleAlong ? CapsuleDirection.X : CapsuleDirection.Z;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// Two volumes on kinematic bodies placed by their transforms, one walked through the other along X:
    /// both sides hear one enter where the shapes first touch and one exit where they part.
    /// </summary>
    /// <summary>
    /// A scattered crowd of volumes of many sizes, a few of them far larger than the rest, some packed into
    /// one spot: every pair whose spheres overlap enters exactly once, and no other pair does.
    /// </summary>
    [Theory]
    [InlineData(1, 150, 30f)]
    [InlineData(2, 300, 12f)]
    [InlineData(3, 60, 3f)]
    public void In_a_crowd_exactly_the_overlapping_pairs_enter_once(int seed, int count, float spread)
    {
        using var s = new PhysicsTestScene();
        var rnd = new Random(seed);
        var spheres = new List<(SphereCollider C, EventLog Log)>();
        for (int i = 0; i < count; i++)
        {
            float r = i % 50 == 0 ? 9f + (float)rnd.NextDouble() * 30f : 0.2f + (float)rnd.NextDouble() * 1.3f;
            var at = new Vector3((float)(rnd.NextDouble() - 0.5) * spread, (float)rnd.NextDouble() * 2f, (float)(rnd.NextDouble() - 0.5) * spread);
            var c = s.Sphere($"S{i}", at, r, trigger: true);
            s.Body(c, gravity: false, kinematic: true);
            spheres.Add((c, c.Object.AddComponent<EventLog>()));
        }
        s.Steps(1);
        for (int i = 0; i < spheres.Count; i++)
        {
            var (a, log) = spheres[i];
            var expected = new List<string>();
            for (int j = 0; j < spheres.Count; j++)
            {
                var b = spheres[j].C;
                if (j != i && Vector3.Distance(a.Transform.Position, b.Transform.Position) < a.Radius + b.Radius - 1e-3f)
                    expected.Add("enter " + b.Object.Name);
            }
            var got = log.Events.Where(e => e.StartsWith("enter ", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
            // Pairs that only just touch may go either way; every clear overlap must be there, once.
            foreach (var x in expected) Assert.Single(got, x);
            foreach (var g in got)
            {
                var b = spheres.First(p => "enter " + p.C.Object.Name == g).C;
                Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) <= a.Radius + b.Radius + 1e-3f, $"{a.Object.Name} entered {g} without touching it");
            }
        }
    }

    /// <summary>
    /// A packed crowd spread over layers, some of whose pairs are ignored (a pack on a layer that ignores
    /// itself and a second layer), among static solid spheres: every overlap of layers that collide enters
    /// exactly once, and no overlap of ignored layers does.
    /// </summary>
    [Theory]
    [InlineData(4, 200, 6f, 0)]
    [InlineData(5, 200, 6f, 40)]
    [InlineData(6, 120, 20f, 20)]
    public void In_a_crowd_on_layers_only_the_pairs_of_colliding_layers_enter(int seed, int count, float spread, int statics)
    {
        using var s = new PhysicsTestScene();
        s.World.IgnoreLayerCollision(10, 10);
        s.World.IgnoreLayerCollision(10, 11);
        int[] layers = [0, 10, 10, 11];
        var rnd = new Random(seed);
        var all = new List<SphereCollider>();
        var crowd = new List<(SphereCollider C, EventLog Log)>();
        for (int i = 0; i < count + statics; i++)
        {
            var at = new Vector3((float)(rnd.NextDouble() - 0.5) * spread, (float)rnd.NextDouble(), (float)(rnd.NextDouble() - 0.5) * spread);
            float r = 0.2f + (float)rnd.NextDouble() * 0.8f;
            bool moving = i < count;
            var c = s.Sphere($"S{i}", at, r, layer: layers[rnd.Next(layers.Length)], trigger: moving);
            all.Add(c);
            if (!moving) continue;
            s.Body(c, gravity: false, kinematic: true);
            crowd.Add((c, c.Object.AddComponent<EventLog>()));
        }
        s.Steps(1);
        foreach (var (a, log) in crowd)
        {
            var got = log.Events.Where(e => e.StartsWith("enter ", StringComparison.Ordinal)).ToList();
            foreach (var b in all)
            {
                if (b == a) continue;
                float d = Vector3.Distance(a.Transform.Position, b.Transform.Position), reach = a.Radius + b.Radius;
                int times = got.Count(g => g == "enter " + b.Object.Name);
                if (s.World.GetIgnoreLayerCollision(a.Object.Layer, b.Object.Layer)) Assert.True(times == 0, $"{a.Object.Name} on {a.Object.Layer} entered {b.Object.Name} on {b.Object.Layer}");
                else if (d < reach - 1e-3f) Assert.True(times == 1, $"{a.Object.Name} entered {b.Object.Name} {times} times");
                else if (d > reach + 1e-3f) Assert.True(times == 0, $"{a.Object.Name} entered {b.Object.Name} without touching it");
            }
        }
    }

    [Theory]
    [InlineData(Shape.Sphere, Shape.Sphere, 1.0f)]
    [InlineData(Shape.CapsuleAlong, Shape.Sphere, 1.25f)]
    [InlineData(Shape.CapsuleAlong, Shape.CapsuleAlong, 1.5f)]
    [InlineData(Shape.CapsuleAcross, Shape.CapsuleAlong, 1.0f)]
    [InlineData(Shape.CapsuleAcross, Shape.CapsuleAcross, 0.5f)]
    public void Volumes_carried_by_moved_bodies_meet_once_where_the_shapes_touch(Shape mover, Shape still, float reach)
    {
        using var s = new PhysicsTestScene();
        var a = Round(s, "Still", Vector3.Zero, still);
        s.Body(a, gravity: false, kinematic: true);
        var b = Round(s, "Mover", new Vector3(-4, 0, 0), mover);
        var body = s.Body(b, gravity: false, kinematic: true);
        var logA = a.Object.AddComponent<EventLog>();
        var logB = b.Object.AddComponent<EventLog>();
        float? enteredAt = null, leftAt = null;
        for (float x = -4f; x <= 4f; x += 0.05f)
        {
            body.Transform.Position = new Vector3(x, 0, 0);
            // The still body turns a little every step too: the game sets both poses each frame.
            a.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * 1e-4f);
            s.Steps(1);
            if (enteredAt == null && logB.Events.Count > 0) enteredAt = x;
            if (leftAt == null && logB.Events.Count > 1) leftAt = x;
        }
        Assert.Equal(["enter Mover", "exit Mover"], logA.Events);
        Assert.Equal(["enter Still", "exit Still"], logB.Events);
        Assert.InRange(enteredAt!.Value, -reach - 0.06f, -reach + 0.06f);
        Assert.InRange(leftAt!.Value, reach - 0.06f, reach + 0.06f);
    }

    [Theory]
    // crossing segments, parallel side by side, parallel in line, a point beside a segment, skew
    [InlineData(-1, 0, 0, 1, 0, 0, 0, -1, 0.5f, 0, 1, 0.5f, 0.25f)]
    [InlineData(0, 0, 0, 2, 0, 0, 1, 0, 1, 3, 0, 1, 1f)]
    [InlineData(0, 0, 0, 1, 0, 0, 3, 0, 0, 4, 0, 0, 4f)]
    [InlineData(2, 3, 0, 2, 3, 0, 0, 0, 0, 4, 0, 0, 9f)]
    [InlineData(0, 0, 0, 1, 1, 0, 2, 0, 1, 2, 2, 1, 2f)]
    public void Segment_distance_has_its_closed_form(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float dx, float dy, float dz, float expected)
    {
        var p1 = new Vector3(ax, ay, az);
        var q1 = new Vector3(bx, by, bz);
        var p2 = new Vector3(cx, cy, cz);
        var q2 = new Vector3(dx, dy, dz);
        Assert.Equal(expected, PhysicsWorld.SegmentDistanceSquared(p1, q1, p2, q2), 4);
        Assert.Equal(expected, PhysicsWorld.SegmentDistanceSquared(q2, p2, q1, p1), 4);
    }

    [Fact]
    public void A_body_placed_by_its_transform_every_step_pushes_a_dynamic_body()
    {
        using var s = new PhysicsTestScene();
        s.Terrain(new Vector3(-50, 0, -50), 100, 11, (_, _) => 0f);
        var pusher = s.Body(s.Box("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 4)), kinematic: true);
        var crate = s.Body(s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One), mass: 5f);
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position = new Vector3(-3 + 0.04f * (i + 1), 1, 0);
            s.Steps(1);
        }
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// A body walked by its transform, far and fast enough to leave any margin the broad phase keeps: it is
    /// where it was put and at rest after every step, and a ray finds it there and not where it was.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    public void A_body_walked_by_its_transform_stays_at_rest_and_is_found_where_it_is(float stride)
    {
        using var s = new PhysicsTestScene();
        var walker = s.Body(s.Sphere("Walker", new Vector3(0, 1, 0), 0.3f), gravity: false, kinematic: true);
        var world = s.World;
        for (int i = 1; i <= 40; i++)
        {
            var at = new Vector3(stride * i, 1, 0.05f * i);
            walker.Transform.Position = at;
            s.Steps(1);
            Assert.Equal(at, walker.Transform.Position);
            Assert.Equal(Vector3.Zero, walker.Velocity);
            Assert.True(world.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f), $"step {i}: no hit at {at}");
            Assert.Equal("Walker", hit.Collider!.Object.Name);
            var before = new Vector3(stride * (i - 1), 1, 0.05f * (i - 1));
            // A stride longer than the radius leaves the old spot empty.
            if (stride > 0.3f) Assert.False(world.Raycast(before + new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        }
    }

    [Fact]
    public void A_body_placed_onto_another_meets_it_in_that_step()
    {
        using var s = new PhysicsTestScene();
        var ball = s.Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        s.Body(ball, gravity: false);
        var log = ball.Object.AddComponent<EventLog>();
        var wall = s.Body(s.Box("Wall", new Vector3(-20, 5, 0), new Vector3(1, 4, 4)), kinematic: true);
        for (int i = 0; i < 5; i++)
        {
            wall.Transform.Position = new Vector3(-20 + 0.01f * i, 5, 0);
            s.Steps(1);
        }
        Assert.Empty(log.Events);
        wall.Transform.Position = new Vector3(-0.8f, 5, 0);
        s.Steps(1);
        Assert.Equal(["contact Wall"], log.Events);
    }

    [Fact]
    public void A_kinematic_body_that_turns_dynamic_lands_on_what_it_already_touched()
    {
        using var s = new PhysicsTestScene();
        s.Box("Floor", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        var box = s.Body(s.Box("Crate", new Vector3(-4, 1.0f, 0), Vector3.One), kinematic: true);
        // Slid onto the floor by the game while kinematic: awake, and placed in the broad phase as kinematic.
        for (int i = 0; i <= 4; i++)
        {
            box.Transform.Position = new Vector3(-4 + i, 1.0f, 0);
            s.Steps(1);
        }
        box.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            s.Steps(1);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        // Resting on the floor's top at 0.5: a broad phase that missed the pair lets it sink before it is seen.
        Assert.True(lowest > 0.97f, $"sank to {lowest}");
        Assert.Equal(1f, box.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Awake volumes meet resting solid shapes (static scenery, a sleeping body) once each, whether the
    /// scenery is small enough to test box by box or so large (a fine mesh) that the tree is asked.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(80)]
    public void Awake_volumes_meet_resting_scenery_and_sleepers_once(int cells)
    {
        using var s = new PhysicsTestScene();
        // A flat mesh of cells x cells quads (two triangles each) at y = 0, 20 units wide.
        var positions = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                positions[z * (cells + 1) + x] = new Vector3(-10 + 20f * x / cells, 0, -10 + 20f * z / cells);
        var indices = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }
        var mesh = new Mesh();
        mesh.Set(positions, [.. indices]);
        s.Make("Ground", Vector3.Zero).AddComponent<MeshCollider>().Mesh = mesh;
        var sleeper = s.Body(s.Box("Sleeper", new Vector3(5, 3, 1.2f), new Vector3(1, 1, 4)), gravity: false);
        s.Steps(120);
        var volumes = new List<(RigidBody Body, EventLog Log)>();
        for (int i = 0; i < 3; i++)
        {
            var v = s.Sphere("Volume" + i, new Vector3(-5, 3, 1.2f * i), 0.5f, trigger: true);
            volumes.Add((s.Body(v, gravity: false, kinematic: true), v.Object.AddComponent<EventLog>()));
        }
        // Down onto the ground, along it under the sleeper's height, up through the sleeper and away.
        Vector3[] path = [new(-5, 0.2f, 0), new(0, 0.2f, 0), new(5, 0.2f, 0), new(5, 1.5f, 0), new(5, 3f, 0), new(5, 8f, 0)];
        foreach (var p in path)
        {
            for (int k = 0; k < 3; k++) volumes[k].Body.Transform.Position = p + new Vector3(0, 0, 1.2f * k);
            s.Steps(3);
        }
        foreach (var (_, log) in volumes)
            Assert.Equal(["enter Ground", "exit Ground", "enter Sleeper", "exit Sleeper"], log.Events);
        Assert.False(sleeper.Velocity.LengthSquared() > 0, "a volume pushed the sleeper");
    }

    /// <summary>A bite's volume opened and closed again and again: each opening meets with the size it has then.</summary>
    [Theory]
    [InlineData("same")]
    [InlineData("radius")]
    [InlineData("scale")]
    public void A_volume_switched_off_and_on_meets_with_its_size_at_that_time(string change)
    {
        using var s = new PhysicsTestScene();
        var wall = s.Box("Wall", new Vector3(1.6f, 0, 0), new Vector3(1, 4, 4));
        var bite = s.Sphere("Bite", Vector3.Zero, 0.5f, trigger: true);
        s.Body(bite, gravity: false, kinematic: true);
        var log = wall.Object.AddComponent<EventLog>();
        for (int round = 0; round < 3; round++)
        {
            bite.Enabled = true;
            s.Steps(2);
            bite.Enabled = false;
            s.Steps(1);
        }
        // Three openings 1.1 from the wall, out of reach.
        Assert.Empty(log.Events);
        if (change == "radius") bite.Radius = 1.5f;
        if (change == "scale") bite.Transform.LocalScale = new Vector3(3, 3, 3);
        bite.Enabled = true;
        s.Steps(2);
        Assert.Equal(change == "same" ? [] : ["enter Bite"], log.Events);
    }
}
