/*
 * Checks that a static collider being enabled takes over the solver body that another gave up when
 * disabled, and that nothing of the old collider stays on it. Each test disables the second box
 * and steps, then disables the first before enabling the second, so that a body has been given up
 * by the time one is needed. Rays, balls and the EventLog on the new collider then show where the
 * reused body stands and who hears from it.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>A static collider switched on takes the body another one left when switched off.</summary>
public class StaticBodyReuseTests
{
    [Fact]
    public void A_reused_body_stands_where_its_new_collider_is_and_nowhere_else()
    {
        using var s = new PhysicsTestScene();
        var old = s.Box("Old", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        var next = s.Box("Next", new Vector3(20, 0, 0), new Vector3(4, 1, 4));
        next.Enabled = false;
        s.Steps(1);
        // Kept before the switch, because old.body is null once its collider is off.
        var body = old.body;
        old.Enabled = false;
        next.Enabled = true;
        Assert.Same(body, next.body);
        Assert.Null(old.body);

        // Solid where the new collider is: a ray finds it and a falling ball comes to rest on it, telling it so.
        Assert.True(s.World.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(next, hit.Collider);
        Assert.False(s.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        var onNext = s.Body(s.Sphere("Ball", new Vector3(20, 2, 0), 0.5f));
        var log = next.Object.AddComponent<EventLog>();
        var overOld = s.Body(s.Sphere("Other ball", new Vector3(0, 2, 0), 0.5f));
        s.Steps(120);
        // The box is 1 high around y = 0, so its top is at 0.5 and a ball of radius 0.5 rests with
        // its centre at 1.
        Assert.Equal(1f, onNext.Transform.Position.Y, 1);
        Assert.True(overOld.Transform.Position.Y < -5, "nothing stands where the switched-off collider was");
        Assert.Contains("contact Ball", log.Events);
        Assert.DoesNotContain("contact Other ball", log.Events);
    }

    [Fact]
    public void A_reused_body_carries_a_trigger_that_reports_to_its_new_collider()
    {
        using var s = new PhysicsTestScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        var zone = s.Box("Zone", new Vector3(10, 0, 0), new Vector3(2, 2, 2), trigger: true);
        zone.Enabled = false;
        s.Steps(1);
        wall.Enabled = false;
        zone.Enabled = true;
        var log = zone.Object.AddComponent<EventLog>();
        var mover = s.Sphere("Mover", new Vector3(0, 0, 0), 0.5f);
        var rb = s.Body(mover, gravity: false, kinematic: true);
        s.Steps(2);
        // The mover stands where the wall was, so an event here would mean that the trigger still
        // sat at the body's former place.
        Assert.Empty(log.Events);
        rb.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(2);
        Assert.Equal(["enter Mover"], log.Events);
    }
}
