/*
 * Checks where trigger colliders are kept and how exactly they are met. InTree looks a collider's
 * shapes up in the solver's tree, and Volume builds the same trigger sphere on three kinds of
 * owner so that one test body can serve them all. The tests place things apart, step once, move
 * them and step again, because events and query results are expected from the step after a change.
 * Sizes are chosen so that cases fall just inside or just outside the reach of a shape. The
 * segment test calls the distance routine directly and compares it with dense sampling.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// Trigger volumes keep out of the solver's broad-phase tree (the trigger pass finds their pairs itself) yet ride on
/// their bodies: they enter and exit as solid visitors pass, and the queries that take triggers find them where
/// their bodies are now.
/// </summary>
public class TriggerShapeTests
{
    static bool InTree(PhysicsWorld world, Collider c)
    {
        // Shapes are compared by reference, and one match is enough: a collider counts as in the
        // tree if it has any shape there.
        foreach (var p in world.world.DynamicTree.Proxies)
            foreach (var s in c.shapes)
                if (ReferenceEquals(p, s)) return true;
        return false;
    }

    /// <summary>
    /// The kinds differ in what carries the trigger: no body, a body on the same object, or a body
    /// on the parent, one unit away from the volume's centre.
    /// </summary>
    public enum Kind { Static, OnKinematicBody, OnChildOfBody }

    /// <summary>A trigger sphere of radius 0.5 at x of the kind asked for; the body it rides on, if any.</summary>
    static (SphereCollider Trigger, RigidBody? Body) Volume(PhysicsTestScene s, Kind kind, float x)
    {
        switch (kind)
        {
            case Kind.Static:
                return (s.Sphere("Volume", new Vector3(x, 0, 0), 0.5f, trigger: true), null);
            case Kind.OnKinematicBody:
                {
                    var v = s.Sphere("Volume", new Vector3(x, 0, 0), 0.5f, trigger: true);
                    return (v, s.Body(v, gravity: false, kinematic: true));
                }
            default:
                {
                    // The root stands one unit short of x and the child one unit ahead of it, so
                    // the volume's centre lands on x as in the other kinds.
                    var root = s.Make("Root", new Vector3(x - 1, 0, 0));
                    var body = root.AddComponent<RigidBody>();
                    body.IsKinematic = true;
                    body.UseGravity = false;
                    var child = s.Host.Scenes.Active.CreateObject("Volume", root.Transform);
                    child.Transform.LocalPosition = new Vector3(1, 0, 0);
                    var v = child.AddComponent<SphereCollider>();
                    v.Radius = 0.5f;
                    v.IsTrigger = true;
                    return (v, body);
                }
        }
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.OnKinematicBody)]
    [InlineData(Kind.OnChildOfBody)]
    public void A_trigger_is_in_no_tree_and_a_ball_falling_through_it_enters_and_exits_once(Kind kind)
    {
        using var s = new PhysicsTestScene();
        var (volume, body) = Volume(s, kind, 0);
        var log = volume.Object.AddComponent<EventLog>();
        var ball = s.Sphere("Ball", new Vector3(0, 2, 0), 0.2f);
        s.Body(ball);
        s.Steps(1);
        // The ball is looked up as well, to show that the search does find a solid shape after the
        // same step.
        Assert.False(InTree(s.World, volume));
        Assert.True(InTree(s.World, ball));
        // The trigger is the body's sole collider, so the solver's body is left with no shapes at
        // all. The static kind has no RigidBody to ask.
        if (body != null) Assert.Empty(body.body!.Shapes);

        // The ball starts at 2 and touches the volume while its centre is within 0.5 + 0.2 = 0.7
        // of the origin. The loop stops at the second event, or after 90 steps if one is missing.
        for (int i = 0; i < 90 && log.Events.Count < 2; i++) s.Steps(1);
        Assert.Equal(["enter Ball", "exit Ball"], log.Events);
        Assert.True(ball.Transform.Position.Y < -0.7f, "the volume held the ball");
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.OnKinematicBody)]
    [InlineData(Kind.OnChildOfBody)]
    public void Queries_that_take_triggers_find_it_where_its_body_is_and_the_others_never(Kind kind)
    {
        using var s = new PhysicsTestScene();
        var (volume, body) = Volume(s, kind, 0);
        s.Steps(1);
        // Moved far off: found at the new place from the next step on, nowhere near the old one.
        if (body != null) body.Transform.Position += new Vector3(20, 0, 0);
        else volume.Transform.Position += new Vector3(20, 0, 0);
        // The queries below read the place taken up in this step, so it has to come between the
        // move and the first ray.
        s.Steps(1);
        var at = new Vector3(20, 0, 0);
        var down = -Vector3.UnitY;
        var above = at + new Vector3(0, 5, 0);

        Assert.True(s.World.Raycast(above, down, out var hit, 10f, includeTriggers: true));
        Assert.Same(volume, hit.Collider);
        // The ray starts 5 above the centre and meets the top of the sphere 0.5 above it, after
        // 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.False(s.World.Raycast(above, down, 10f));
        Assert.False(s.World.Raycast(above, down, 4f, includeTriggers: true), "beyond the ray's reach");
        // The mask ~1 has all bits set except bit 0, so it leaves out layer 0.
        Assert.False(s.World.Raycast(above, down, 10f, layerMask: ~1, includeTriggers: true), "masked out");
        Assert.False(s.World.Raycast(at, down, 10f, includeTriggers: true), "a ray from inside");
        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), down, 10f, includeTriggers: true), "where it was");

        var all = new RaycastHit[4];
        Assert.Equal(1, s.World.RaycastAll(above, down, all, 10f, includeTriggers: true));
        Assert.Same(volume, all[0].Collider);
        Assert.Equal(0, s.World.RaycastAll(above, down, all, 10f));

        // The two radii add up to 0.7: a centre 0.6 away overlaps and the next one, 0.8 away, does
        // not.
        Assert.Equal([volume], s.World.OverlapSphere(at + new Vector3(0.6f, 0, 0), 0.2f));
        Assert.Empty(s.World.OverlapSphere(at + new Vector3(0.8f, 0, 0), 0.2f));
        Assert.Empty(s.World.OverlapSphere(at, 0.2f, includeTriggers: false));
        // The defaults differ: CheckSphere leaves triggers out unless asked, while OverlapSphere
        // takes them unless told not to.
        Assert.False(s.World.CheckSphere(at, 0.2f));
        Assert.True(s.World.CheckSphere(at, 0.2f, includeTriggers: true));
        Assert.Empty(s.World.OverlapSphere(Vector3.Zero, 0.2f));
        Assert.True(Vector3.Distance(at, volume.WorldBounds.Center) < 1e-3f, $"its box is around {volume.WorldBounds.Center}");
        // Extents are half sizes, so a sphere of radius 0.5 gives 0.5 on each axis.
        Assert.Equal(new Vector3(0.5f), volume.WorldBounds.Extents, new Vector3Comparer(1e-3f));
    }

    /// <summary>A capsule volume lying turned on its body: met up to its rounded end (0.4 past its segment for the ball) and not past it.</summary>
    [Theory]
    [InlineData(0.35f, true)]
    [InlineData(0.45f, false)]
    [InlineData(-0.35f, true)]
    public void A_turned_capsule_volume_is_met_exactly_to_its_end(float pastEnd, bool meets)
    {
        using var s = new PhysicsTestScene();
        var root = s.Make("Root", Vector3.Zero);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var child = s.Host.Scenes.Active.CreateObject("Volume", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var volume = child.AddComponent<CapsuleCollider>();
        volume.Direction = CapsuleDirection.Z;
        volume.Radius = 0.3f;
        volume.Height = 3f; // its segment ends 1.2 from its centre
        volume.IsTrigger = true;
        var log = child.AddComponent<EventLog>();
        var along = Vector3.Transform(Vector3.UnitZ, root.Transform.Rotation);
        // The sign of pastEnd picks the end and its size the gap: -0.35 puts the ball 1.55 along
        // the axis on the negative side. The radii add up to 0.3 + 0.1 = 0.4, so a gap of 0.35
        // meets and 0.45 does not. The ball waits 20 higher so that the first step sees the two
        // apart.
        var ball = s.Sphere("Ball", new Vector3(0, 0.5f, 0) + along * (1.2f + MathF.Abs(pastEnd)) * MathF.Sign(pastEnd) + new Vector3(0, 20, 0), 0.1f);
        var ballBody = s.Body(ball, gravity: false, kinematic: true);
        s.Steps(1);
        ballBody.Transform.Position -= new Vector3(0, 20, 0);
        s.Steps(1);
        Assert.Equal(meets ? ["enter Ball"] : [], log.Events);
    }

    /// <summary>The nearest approach of a segment to a turned box against the least of many points along it, boxes flat and long.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_segments_nearest_approach_to_a_box_is_exact(int seed)
    {
        var rnd = new Random(seed);
        float R(float span) => (float)(rnd.NextDouble() * 2 - 1) * span;
        for (int k = 0; k < 200; k++)
        {
            var turn = Quaternion.Normalize(new Quaternion(R(1), R(1), R(1), R(1)));
            var half = new Vector3(0.05f + MathF.Abs(R(1)), 0.05f + MathF.Abs(R(0.2f)), 0.05f + MathF.Abs(R(2)));
            // The box is handed over as three half edges already turned into world space, with its
            // centre at the origin.
            var hx = Vector3.Transform(new Vector3(half.X, 0, 0), turn);
            var hy = Vector3.Transform(new Vector3(0, half.Y, 0), turn);
            var hz = Vector3.Transform(new Vector3(0, 0, half.Z), turn);
            var a = new Vector3(R(3), R(3), R(3));
            // Each fifth case is a segment of no length, which has no direction to divide by and
            // must act as a point.
            var b = k % 5 == 0 ? a : a + new Vector3(R(3), R(3), R(3));
            float got = PhysicsWorld.SegmentBoxDistanceSquared(a, b, hx, hy, hz);
            float least = float.MaxValue;
            var inv = Quaternion.Inverse(turn);
            for (int i = 0; i <= 4000; i++)
            {
                // In the box's own frame the nearest point of the box is found by clamping, so the
                // sample is turned back first.
                var local = Vector3.Transform(Vector3.Lerp(a, b, i / 4000f), inv);
                least = MathF.Min(least, Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)));
            }
            // Samples can only overshoot the true least, so got may not exceed it beyond rounding.
            // The segment is at most about 5.2 long, which puts samples 0.0013 apart and one
            // within 0.00065 of the nearest point; an exact result therefore stays well under the
            // 0.002 allowed.
            Assert.True(got <= least + 1e-4f && MathF.Sqrt(least) - MathF.Sqrt(got) < 2e-3f, $"case {k}: {got} against {least}");
        }
    }

    /// <summary>A capsule volume beside and beyond the end of a turned box: met to within its radius, not past it.</summary>
    [Theory]
    [InlineData(0f, 0.25f, true)]
    [InlineData(0f, 0.35f, false)]
    [InlineData(1.75f, -0.5f, true)]
    [InlineData(1.85f, -0.5f, false)]
    public void A_capsule_volume_meets_a_turned_box_to_within_its_radius(float along, float off, bool meets)
    {
        using var s = new PhysicsTestScene();
        var wall = s.Box("Wall", Vector3.Zero, new Vector3(1, 1, 2));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var root = s.Make("Root", new Vector3(0, 30, 0));
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Turned like the wall, the capsule lies parallel to its long side, so the gap is the same
        // all along it.
        root.Transform.Rotation = wall.Transform.Rotation;
        var volume = root.AddComponent<CapsuleCollider>();
        volume.Direction = CapsuleDirection.Z;
        volume.Radius = 0.3f;
        volume.Height = 1.6f;
        volume.IsTrigger = true;
        var log = root.AddComponent<EventLog>();
        s.Steps(1);
        // Off the wall's long side (0.5 from its centre) by off, or on its axis (off -0.5); its centre along from
        // the wall's: its segment, 1 long, ends 0.5 short of it, and the wall's end face is 1 from its centre.
        var side = Vector3.Transform(Vector3.UnitX, root.Transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, root.Transform.Rotation);
        // With along 1.75 the segment ends at 1.25, 0.25 past the end face and within the radius
        // of 0.3; with 1.85 the gap is 0.35. Off gives the gap to the side directly, 0.25 or 0.35.
        root.Transform.Position = side * (0.5f + off) + forward * along;
        s.Steps(1);
        Assert.Equal(meets ? ["enter Wall"] : [], log.Events);
    }

    [Fact]
    public void A_trigger_made_solid_joins_the_tree_and_the_body_and_leaves_both_as_a_trigger_again()
    {
        using var s = new PhysicsTestScene();
        var (volume, body) = Volume(s, Kind.OnKinematicBody, 0);
        s.Steps(1);
        volume.IsTrigger = false;
        // The change of IsTrigger is checked after a step, in the tree, on the body and through a
        // ray that takes solid shapes alone.
        s.Steps(1);
        Assert.True(InTree(s.World, volume));
        Assert.Single(body!.body!.Shapes);
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));

        volume.IsTrigger = true;
        s.Steps(1);
        Assert.False(InTree(s.World, volume));
        Assert.Empty(body.body!.Shapes);
        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, includeTriggers: true));
    }

    /// <summary>A pack's bites and heads all in one spot: the tree holds their hulls only, and every pair with the wall is told.</summary>
    [Fact]
    public void A_crowd_of_triggers_leaves_the_tree_to_the_solid_shapes()
    {
        using var s = new PhysicsTestScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 0), new Vector3(1, 4, 60));
        var logs = new List<EventLog>();
        for (int i = 0; i < 60; i++)
        {
            // Heads stand 0.8 apart with a radius of 0.3, so they do not reach each other and the
            // wall is all they can meet.
            var hull = s.Sphere("Hull", new Vector3(-3, 0, i * 0.8f - 24), 0.2f);
            s.Body(hull, gravity: false, kinematic: true);
            var head = s.Host.Scenes.Active.CreateObject("Head", hull.Transform);
            head.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            var v = head.AddComponent<SphereCollider>();
            v.Radius = 0.3f;
            v.IsTrigger = true;
            logs.Add(head.AddComponent<EventLog>());
        }
        s.Steps(1);
        int proxies = 0;
        foreach (var _ in s.World.world.DynamicTree.Proxies) proxies++;
        // Sixty hulls and the wall; the sixty heads add nothing.
        Assert.Equal(61, proxies);
        foreach (var l in logs) Assert.Empty(l.Events);

        // The heads follow as children, from x = -2.5 to -0.2, past the wall's near face at -0.5.
        foreach (var hull in SceneObject.FindAll<RigidBody>(s.Host)) hull.Transform.Position += new Vector3(2.3f, 0, 0);
        s.Steps(1);
        foreach (var l in logs) Assert.Equal(["enter Wall"], l.Events);
        Assert.Same(wall, s.World.OverlapSphere(new Vector3(0, 0, 0), 0.1f, includeTriggers: false)[0]);
    }
}
