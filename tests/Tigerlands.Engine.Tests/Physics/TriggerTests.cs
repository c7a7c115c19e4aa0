/*
 * Tests the events that overlaps and collisions send to the objects involved. An EventLog on each
 * object of interest records the callbacks as text and keeps the contacts, and the tests compare
 * those logs after stepping the scene. The trigger tests share Setup, which holds a static zone
 * and a visitor that MoveTo brings in by one of three kinds of movement. Their common rule is that
 * an overlap gives one enter and one exit, however long it lasts and however it ends. The contact
 * tests do the same for solid bodies, where touching must be told once and not once a step or once
 * a triangle.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The ways to move the visitor: by velocity, by MovePosition, or by writing the transform
    /// directly.
    /// </summary>
    public enum Mover { Dynamic, Kinematic, KinematicByTransform }

    /// <summary>
    /// The ways an overlap can end. The first four act on the visitor and the last two on the
    /// trigger, so both sides are tested as the one that goes away.
    /// </summary>
    public enum Ending { LeaveVolume, DisableCollider, DeactivateObject, DestroyObject, DisableTrigger, DestroyTrigger }

    /// <summary>A static trigger box at the origin and a body that starts 5 units to its left.</summary>
    sealed class Setup : IDisposable
    {
        public readonly PhysicsTestScene S = new();
        public readonly BoxCollider Trigger;
        public readonly SphereCollider Visitor;
        public readonly RigidBody Body;
        public readonly EventLog TriggerLog, VisitorLog;

        public Setup(Mover mover)
        {
            Trigger = S.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            TriggerLog = Trigger.Object.AddComponent<EventLog>();
            Visitor = S.Sphere("Player", new Vector3(-5, 0, 0), 0.5f);
            VisitorLog = Visitor.Object.AddComponent<EventLog>();
            Body = S.Body(Visitor, gravity: false, kinematic: mover != Mover.Dynamic);
            this.mover = mover;
        }

        readonly Mover mover;

        /// <summary>Moves the visitor along X to <paramref name="x"/> over one step.</summary>
        public void MoveTo(float x)
        {
            var target = new Vector3(x, 0, 0);
            switch (mover)
            {
                case Mover.Dynamic:
                    // The velocity covers the whole distance in one step of 0.02 s: from -5 to -2
                    // it is 3 / 0.02 = 150 units per second.
                    Body.Velocity = (target - Body.Transform.Position) / 0.02f;
                    S.Steps(1);
                    // Stopped again, since a dynamic body would otherwise go on at that speed in
                    // the next step.
                    Body.Velocity = Vector3.Zero;
                    break;
                case Mover.Kinematic:
                    Body.MovePosition(target);
                    S.Steps(1);
                    break;
                default:
                    Body.Transform.Position = target;
                    S.Steps(1);
                    break;
            }
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    [InlineData(Mover.KinematicByTransform)]
    public void Passing_through_a_static_trigger_enters_and_exits_once(Mover mover)
    {
        using var t = new Setup(mover);
        t.S.Steps(2);
        Assert.Empty(t.TriggerLog.Events);
        // The zone's faces are at -1 and 1 and the radius is 0.5, so the two overlap while x is
        // between -1.5 and 1.5. The visitor enters at -1.2 and leaves at 2; the stops between must
        // add no events.
        foreach (var x in new[] { -2f, -1.2f, -0.5f, 0f, 0.5f, 1.2f, 2f, 5f }) t.MoveTo(x);
        Assert.Equal(["enter Player", "exit Player"], t.TriggerLog.Events);
        Assert.Equal(["enter Zone", "exit Zone"], t.VisitorLog.Events);
        // The world must also forget the pair, not just send the exit.
        Assert.Equal(0, t.S.World.TriggerOverlapCount);
    }

    // A deactivated object hears nothing more; the trigger's side always hears the exit.
    [Theory]
    [InlineData(Ending.LeaveVolume, true)]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, false)]
    [InlineData(Ending.DestroyObject, true)]
    [InlineData(Ending.DisableTrigger, true)]
    [InlineData(Ending.DestroyTrigger, true)]
    public void Every_way_of_ending_an_overlap_sends_one_exit(Ending ending, bool visitorHearsIt)
    {
        using var t = new Setup(Mover.Kinematic);
        t.MoveTo(0f);
        // Steps spent inside the volume must not repeat the enter.
        t.S.Steps(3);
        Assert.Equal(["enter Player"], t.TriggerLog.Events);
        switch (ending)
        {
            case Ending.LeaveVolume: t.MoveTo(5f); break;
            case Ending.DisableCollider: t.Visitor.Enabled = false; break;
            case Ending.DeactivateObject: t.Visitor.Object.SetActive(false); break;
            // The log is read after a frame as well as the steps, so that the destruction has been
            // carried out.
            case Ending.DestroyObject: SceneObject.Destroy(t.Visitor.Object); t.S.Frame(); break;
            case Ending.DisableTrigger: t.Trigger.Enabled = false; break;
            case Ending.DestroyTrigger: SceneObject.Destroy(t.Trigger.Object); t.S.Frame(); break;
        }
        t.S.Steps(3);
        Assert.Equal(["enter Player", "exit Player"], t.TriggerLog.Events);
        Assert.Equal(visitorHearsIt ? ["enter Zone", "exit Zone"] : ["enter Zone"], t.VisitorLog.Events);
        Assert.Equal(0, t.S.World.TriggerOverlapCount);
    }

    // A 2 × 2 × 2 trigger turned 45° about Y: its corner reaches x = √2, its face lies 1 from the centre.
    [Theory]
    [InlineData(1.864f, 0f, true)]     // just inside the corner's reach (√2 + 0.5 - 0.05)
    [InlineData(1.964f, 0f, false)]    // just outside it
    [InlineData(1.025f, 1.025f, true)] // towards a face: 1.45 from the centre
    [InlineData(1.096f, 1.096f, false)]// 1.55 from the centre
    public void A_sphere_meets_a_turned_box_trigger_exactly(float x, float z, bool inside)
    {
        using var s = new PhysicsTestScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // Unturned, the box would reach 1 + 0.5 = 1.5 along x and miss the ball at 1.864. The ball
        // at (1.096, 1.096) lies within the turned box's upright bounds, which reach 1.41 on both
        // axes, yet must not meet it. The cases thus tell the exact shape from either
        // simplification.
        zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var log = zone.Object.AddComponent<EventLog>();
        var ball = s.Sphere("Ball", new Vector3(x, 0, z), 0.5f);
        s.Body(ball, gravity: false);
        s.Steps(2);
        Assert.Equal(inside ? ["enter Ball"] : [], log.Events);
    }

    [Fact]
    public void Re_enabling_inside_the_volume_enters_again()
    {
        using var t = new Setup(Mover.Kinematic);
        t.MoveTo(0f);
        // The visitor stays at the centre throughout; its switch alone makes the exit and the
        // second enter.
        t.Visitor.Enabled = false;
        t.S.Steps(2);
        t.Visitor.Enabled = true;
        t.S.Steps(2);
        Assert.Equal(["enter Player", "exit Player", "enter Player"], t.TriggerLog.Events);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_object()
    {
        using var s = new PhysicsTestScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.Object.AddComponent<EventLog>();
        // The root has no collider of its own, so what its log hears comes from the head's
        // collider by way of the body.
        var root = s.Make("Tiger", new Vector3(-5, 0, 0));
        var rootLog = root.AddComponent<EventLog>();
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var head = s.Host.Scenes.Active.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(1, 0, 0);
        head.AddComponent<SphereCollider>().Radius = 0.3f;
        var headLog = head.AddComponent<EventLog>();
        rb.MovePosition(new Vector3(-1.5f, 0, 0)); // the head reaches x = -0.5, inside
        s.Steps(1);
        // The zone is told of the collider's own object, Head, and not of the body's object.
        Assert.Equal(["enter Head"], zoneLog.Events);
        Assert.Equal(["enter Zone"], headLog.Events);
        Assert.Equal(["enter Zone"], rootLog.Events);
        SceneObject.Destroy(head);
        // The exit is expected after this frame, with no call to Steps.
        s.Frame();
        Assert.Equal(["enter Head", "exit Head"], zoneLog.Events);
        Assert.Equal(["enter Zone", "exit Zone"], rootLog.Events);
    }

    [Fact]
    public void Static_colliders_do_not_trigger_static_volumes_and_ignored_layers_do_not_trigger()
    {
        using var s = new PhysicsTestScene();
        s.World.IgnoreLayerCollision(5, 6);
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), layer: 5, trigger: true);
        var log = zone.Object.AddComponent<EventLog>();
        // The rock lies wholly inside the zone, but neither of the two has a body, so no event is
        // expected for it.
        s.Box("Rock", Vector3.Zero, Vector3.One);
        // The ghost has a body and overlaps the zone too; the ignored pair of layers 5 and 6 is
        // what keeps it silent.
        s.Body(s.Sphere("Ghost", Vector3.Zero, 0.5f, layer: 6), gravity: false);
        s.Body(s.Sphere("Ball", new Vector3(1, 0, 0), 0.5f), gravity: false);
        s.Steps(3);
        Assert.Equal(["enter Ball"], log.Events);
    }

    [Fact]
    public void A_trigger_on_a_moving_body_detects_static_scenery()
    {
        using var s = new PhysicsTestScene();
        s.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var sensor = s.Sphere("Sensor", Vector3.Zero, 0.5f, trigger: true);
        var log = sensor.Object.AddComponent<EventLog>();
        var rb = s.Body(sensor, gravity: false, kinematic: true);
        // The wall's near face is at 2.5, and the sensor at 2.2 reaches 2.7.
        rb.MovePosition(new Vector3(2.2f, 0, 0));
        s.Steps(2);
        Assert.Equal(["enter Wall"], log.Events);
    }

    // A paw's sphere on a moving body, lowered onto a slope and lifted off it: it hears the ground when its
    // lowest point reaches the surface under it, and leaves it once clear; a static sphere never does.
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.4f, true)]
    [InlineData(-0.2f, true)]
    public void A_trigger_on_a_moving_body_hears_the_height_field_it_reaches_down_to(float centreOverGround, bool enters)
    {
        using var s = new PhysicsTestScene();
        var ground = s.Terrain(new Vector3(-10, 0, -10), 20, 21, (x, z) => 0.1f * x);
        float at = ground.SampleHeight(new Vector3(2, 0, 1));
        var paw = s.Sphere("Paw", new Vector3(2, at + 3, 1), 0.5f, trigger: true);
        var log = paw.Object.AddComponent<EventLog>();
        var rb = s.Body(paw, gravity: false, kinematic: true);
        // Centred right on the surface but without a body, it must stay silent although it reaches
        // half into the ground.
        var still = s.Sphere("Still", new Vector3(-2, ground.SampleHeight(new Vector3(-2, 0, 1)), 1), 0.5f, trigger: true);
        var stillLog = still.Object.AddComponent<EventLog>();
        // The radius is 0.5, so at 0.6 the lowest point stays 0.1 above the surface and at 0.4 it
        // is 0.1 below. At -0.2 the centre itself is under the ground, and the overlap must still
        // be told.
        rb.MovePosition(new Vector3(2, at + centreOverGround, 1));
        s.Steps(2);
        Assert.Equal(enters ? ["enter Terrain"] : [], log.Events);
        rb.MovePosition(new Vector3(2, at + 3, 1));
        s.Steps(2);
        Assert.Equal(enters ? ["enter Terrain", "exit Terrain"] : [], log.Events);
        Assert.Empty(stillLog.Events);
    }

    [Fact]
    public void A_hit_box_on_a_moving_child_follows_the_child_for_triggers_and_rays()
    {
        using var s = new PhysicsTestScene();
        s.Box("Wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4));
        var root = s.Make("Tiger", Vector3.Zero);
        var rb = root.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var paw = s.Host.Scenes.Active.CreateObject("Paw", root.Transform);
        var hit = paw.AddComponent<SphereCollider>();
        hit.Radius = 0.3f;
        hit.IsTrigger = true;
        var log = paw.AddComponent<EventLog>();
        s.Steps(2);
        Assert.Empty(log.Events);

        // The child alone moves while its body stays put. The paw then reaches 2.4 + 0.3 = 2.7,
        // past the wall's near face at 2.5.
        paw.Transform.LocalPosition = new Vector3(2.4f, 0, 0); // the swing reaches into the wall
        s.Steps(1);
        Assert.Equal(["enter Wall"], log.Events);
        // The ray passes at x = 2.4, just short of the wall, so the paw is all it can hit.
        Assert.True(s.World.Raycast(new Vector3(2.4f, 5, 0), -Vector3.UnitY, out var h, 10f, -1, includeTriggers: true));
        Assert.Same(hit, h.Collider);

        paw.Transform.LocalPosition = Vector3.Zero;
        s.Steps(1);
        Assert.Equal(["enter Wall", "exit Wall"], log.Events);
    }

    [Fact]
    public void Two_triggers_meet_once()
    {
        using var s = new PhysicsTestScene();
        var a = s.Sphere("A", Vector3.Zero, 1f, trigger: true);
        var b = s.Sphere("B", new Vector3(1, 0, 0), 1f, trigger: true);
        // One of the two has a body, as a pair of static colliders gives no events.
        s.Body(b, gravity: false);
        var logA = a.Object.AddComponent<EventLog>();
        var logB = b.Object.AddComponent<EventLog>();
        s.Steps(3);
        Assert.Equal(["enter B"], logA.Events);
        Assert.Equal(["enter A"], logB.Events);
    }

    /// <summary>
    /// Switches a collider off from inside the enter callback, while the overlap is still being
    /// reported.
    /// </summary>
    sealed class Disabler : Behaviour
    {
        /// <summary>
        /// May be null, in which case the callback does nothing.
        /// </summary>
        public Collider? Victim;
        protected override void OnTriggerEnter(Collider other)
        {
            if (Victim != null) Victim.Enabled = false;
        }
    }

    [Fact]
    public void A_callback_that_disables_the_visitor_gets_one_exit_after_the_enter()
    {
        using var t = new Setup(Mover.Kinematic);
        t.Trigger.Object.AddComponent<Disabler>().Victim = t.Visitor;
        t.MoveTo(0f);
        t.S.Steps(2);
        // The exit brought on by the callback must come after the enter it answers, and must not
        // be told again in the later steps.
        Assert.Equal(["enter Player", "exit Player"], t.TriggerLog.Events);
    }
}

/// <summary>
/// Covers solid contacts on box, height field and mesh ground, what happens when the ground goes
/// away, and triggers that must not act as ground.
/// </summary>
public class ContactTests
{
    [Fact]
    public void A_falling_ball_reports_one_contact_with_the_floor_and_the_floor_hears_the_ball()
    {
        using var s = new PhysicsTestScene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.Object.AddComponent<EventLog>();
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        var ballLog = ball.Object.AddComponent<EventLog>();
        s.Body(ball);
        s.Steps(150);
        // After landing the ball lies on the floor for the rest of the 150 steps, and that lasting
        // touch must not be reported again.
        var c = Assert.Single(ballLog.Contacts);
        Assert.Same(floor, c.Other);
        // The normal points from the other collider towards the one that hears it: up for the ball
        // and, below, down for the floor.
        Assert.Equal(Vector3.UnitY, c.Normal, new Vector3Comparer(0.05f));
        Assert.Equal(0f, c.Point.Y, 0.05f);
        // The speed is that of the approach and not of the ball at rest, which would be near zero.
        Assert.True(c.RelativeVelocity.Y < -3f, $"impact speed {c.RelativeVelocity}");
        var f = Assert.Single(floorLog.Contacts);
        Assert.Same(ball, f.Other);
        Assert.Equal(-Vector3.UnitY, f.Normal, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_ball_landing_on_the_height_field_reports_the_ground()
    {
        using var s = new PhysicsTestScene();
        var ground = s.Terrain(new Vector3(-20, 0, -20), 40, 21, (_, _) => 0f);
        // Cells are 40 / 20 = 2 wide, so the ball comes down on a sample point where several
        // triangles meet, and still one contact is expected.
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        var log = ball.Object.AddComponent<EventLog>();
        s.Body(ball);
        s.Steps(150);
        var c = Assert.Single(log.Contacts);
        Assert.Same(ground, c.Other);
        Assert.Equal(Vector3.UnitY, c.Normal, new Vector3Comparer(0.05f));
        Assert.Equal(0f, c.Point.Y, 0.05f);
    }

    [Fact]
    public void A_ball_rolling_across_the_triangles_of_a_mesh_reports_one_contact()
    {
        using var s = new PhysicsTestScene();
        var mesh = new Mesh();
        // Four strips of two triangles each along X.
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 4; i++) { pos.Add(new Vector3(-10 + 5 * i, 0, -3)); pos.Add(new Vector3(-10 + 5 * i, 0, 3)); }
        // Vertices come in pairs along X, so strip i starts at index 2i. The order of the corners
        // makes both triangles face up.
        for (int i = 0; i < 4; i++) { int a = 2 * i; idx.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]); }
        mesh.Set(pos.ToArray(), idx.ToArray());
        var floor = s.Make("Floor", Vector3.Zero).AddComponent<MeshCollider>();
        floor.Mesh = mesh;
        var ball = s.Sphere("Ball", new Vector3(-8, 0.6f, 0), 0.5f);
        var log = ball.Object.AddComponent<EventLog>();
        var rb = s.Body(ball);
        // The ball starts 0.1 above the floor and lands in these steps, so its one contact is
        // already made before it rolls.
        s.Steps(20);
        rb.Velocity = new Vector3(6, 0, 0);
        s.Steps(120);
        // Past x = 2 the ball has crossed the strip edges at -5 and 0 as well as the diagonals
        // between, so the single contact below is a real test.
        Assert.True(rb.Transform.Position.X > 2f, $"rolled to {rb.Transform.Position}");
        Assert.Single(log.Contacts);
    }

    [Fact]
    public void Ground_that_is_switched_off_lets_a_resting_body_fall()
    {
        using var s = new PhysicsTestScene();
        var ground = s.Terrain(new Vector3(-20, 0, -20), 40, 21, (_, _) => 0f);
        var rb = s.Body(s.Sphere("Ball", new Vector3(0, 1, 0), 0.5f));
        s.Steps(200);
        // The ball has to be asleep first: the point is that taking the ground away wakes it, or
        // it would hang at 0.5.
        Assert.True(rb.IsSleeping);
        ground.Enabled = false;
        s.Steps(30);
        Assert.True(rb.Transform.Position.Y < 0f, $"still at {rb.Transform.Position}");
    }

    [Fact]
    public void Triggers_never_block_or_report_contacts()
    {
        using var s = new PhysicsTestScene();
        s.Box("Mist", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), trigger: true);
        var ball = s.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        var log = ball.Object.AddComponent<EventLog>();
        var rb = s.Body(ball);
        s.Steps(100);
        Assert.True(rb.Transform.Position.Y < -3f);
        // The mist is as large and lies as high as the floor in the first test, so being a trigger
        // is all that lets the ball through.
        Assert.Empty(log.Contacts);
        Assert.Equal(["enter Mist", "exit Mist"], log.Events);
    }

    [Fact]
    public void A_crowd_entering_at_once_outgrows_the_room_made_for_the_triggers_and_every_overlap_is_told()
    {
        using var s = new PhysicsTestScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(40, 2, 40), trigger: true);
        var log = zone.Object.AddComponent<EventLog>();
        const int crowd = 300;
        var bodies = new List<RigidBody>();
        // The crowd waits far outside the zone in 20 columns, so the first step has no overlap to
        // tell and the second gets them all at once.
        for (int i = 0; i < crowd; i++)
            bodies.Add(s.Body(s.Sphere($"V{i}", new Vector3(-100 - i % 20, 0, i / 20), 0.3f), gravity: false, kinematic: true));
        s.Steps(1);
        // Targets run from -15 to 13.5 in x and -15 to 13 in z, inside the zone's 20. Number 45 is
        // in column 5 and row 2 and goes to (-7.5, 0, -11). Spacing of 1.5 and 2 keeps spheres 0.6
        // wide from touching each other.
        for (int i = 0; i < crowd; i++) bodies[i].Transform.Position = new Vector3(-15 + i % 20 * 1.5f, 0, -15 + i / 20 * 2f);
        s.Steps(1);
        Assert.Equal(crowd, log.Events.Count(e => e.StartsWith("enter ", StringComparison.Ordinal)));
        // Distinct entries equal to the crowd mean that no visitor was left out. It is read before
        // the exits, which would add entries of their own.
        Assert.Equal(crowd, log.Events.Distinct().Count());
        foreach (var b in bodies) b.Transform.Position += new Vector3(0, 0, 200);
        s.Steps(1);
        Assert.Equal(crowd, log.Events.Count(e => e.StartsWith("exit ", StringComparison.Ordinal)));
    }
}
