using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// A volume on a bone of a kinematic body (a bite) switched off and on while its body moves: off, nothing meets
/// or finds it; on, it meets and is found exactly where its bone is then.
/// </summary>
public class SwitchedVolumeTests
{
    sealed class Rig
    {
        public readonly PhysicsTestScene S = new();
        public readonly RigidBody Body;
        public readonly SphereCollider Bite;
        public readonly EventLog BiteLog;
        public readonly BoxCollider Wall;

        public Rig()
        {
            // The bite starts at x = 0 and rests there, so that its place in the tree is only around it.
            var hull = S.Sphere("Hull", new Vector3(-1, 0, 0), 0.3f);
            Body = S.Body(hull, gravity: false, kinematic: true);
            var mouth = S.Make("Mouth", Vector3.Zero);
            mouth.Transform.SetParent(hull.Transform, false);
            mouth.Transform.LocalPosition = new Vector3(1, 0, 0);
            Bite = mouth.AddComponent<SphereCollider>();
            Bite.Radius = 0.4f;
            Bite.IsTrigger = true;
            BiteLog = mouth.AddComponent<EventLog>();
            // Its near face at 10.3: a bite of 0.4 at 10 reaches into it, a ray down through the bite's centre misses it.
            Wall = S.Box("Wall", new Vector3(11, 0, 0), new Vector3(1.4f, 4, 4));
            S.Steps(1);
        }

        /// <summary>Puts the body so that the bite (one unit ahead of it) sits at x.</summary>
        public void BiteAt(float x)
        {
            Body.Transform.Position = new Vector3(x - 1, 0, 0);
            S.Steps(2);
        }

        public bool RayFindsBite(float x) =>
            S.World.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out var hit, 10f, includeTriggers: true) && hit.Collider == Bite;

        public bool OverlapFindsBite(float x) => S.World.OverlapSphere(new Vector3(x, 0, 0), 0.1f).Contains(Bite);
    }

    [Fact]
    public void A_switched_off_volume_is_met_and_found_nowhere_and_switched_on_where_its_bone_is()
    {
        var r = new Rig();
        using var _ = r.S;
        r.BiteAt(0);
        Assert.True(r.RayFindsBite(0) && r.OverlapFindsBite(0));

        r.Bite.Enabled = false;
        r.BiteAt(10); // into the wall while off
        Assert.Empty(r.BiteLog.Events);
        Assert.False(r.RayFindsBite(0) || r.OverlapFindsBite(0) || r.RayFindsBite(10) || r.OverlapFindsBite(10));
        Assert.Equal(default, r.Bite.WorldBounds);

        r.Bite.Enabled = true;
        Assert.False(r.RayFindsBite(0) || r.OverlapFindsBite(0), "found where it was switched off");
        r.S.Steps(1);
        Assert.Equal(["enter Wall"], r.BiteLog.Events);
        Assert.True(r.RayFindsBite(10) && r.OverlapFindsBite(10), "found where its bone is from the step after it is switched on");

        // Moving on while on: it leaves the wall; off and on again away from it: nothing more.
        r.BiteAt(0);
        r.Bite.Enabled = false;
        r.S.Steps(1);
        r.Bite.Enabled = true;
        r.S.Steps(1);
        Assert.Equal(["enter Wall", "exit Wall"], r.BiteLog.Events);
    }

    /// <summary>Switched off reaching into the wall, changed while off, switched on at the same place.</summary>
    [Theory]
    [InlineData("none", new[] { "enter Wall", "exit Wall", "enter Wall" })]
    [InlineData("radius", new[] { "enter Wall", "exit Wall" })]
    [InlineData("solid", new[] { "enter Wall", "exit Wall" })]
    [InlineData("moved to another body", new[] { "enter Wall", "exit Wall" })]
    public void A_volume_changed_while_off_meets_as_it_is_when_switched_on(string change, string[] expected)
    {
        var r = new Rig();
        using var _ = r.S;
        r.BiteAt(10);
        r.Bite.Enabled = false;
        r.S.Steps(1);
        switch (change)
        {
            case "radius": r.Bite.Radius = 0.2f; break;
            case "solid": r.Bite.IsTrigger = false; break;
            case "moved to another body":
                var other = r.S.Sphere("Other", new Vector3(-20, 0, 0), 0.3f);
                r.S.Body(other, gravity: false, kinematic: true);
                r.Bite.Transform.SetParent(other.Transform, false);
                break;
        }
        r.Bite.Enabled = true;
        r.S.Steps(2);
        Assert.Equal(expected, r.BiteLog.Events);
        // The solver's body holds its hull only: a volume rides on it without being one of its shapes, solid
        // after the change, on it.
        Assert.Equal(change == "solid" ? 2 : 1, r.Body.body!.Shapes.Count);
        var centre = change == "moved to another body" ? new Vector3(-19, 0, 0) : new Vector3(10, 0, 0);
        Assert.True(Vector3.Distance(centre, r.Bite.WorldBounds.Center) < 1e-3f, $"its box is around {r.Bite.WorldBounds.Center}");
    }

    [Fact]
    public void A_volume_destroyed_while_off_leaves_nothing_on_its_body()
    {
        var r = new Rig();
        using var _ = r.S;
        r.Bite.Enabled = false;
        r.S.Steps(1);
        Assert.NotEmpty(r.Bite.shapes);
        SceneObject.Destroy(r.Bite);
        r.S.Frame();
        Assert.Empty(r.Bite.shapes);
        Assert.Null(r.Bite.parkedOn);
        Assert.Single(r.Body.body!.Shapes);
        r.BiteAt(10);
        Assert.Empty(r.BiteLog.Events);
        Assert.False(r.RayFindsBite(10) || r.OverlapFindsBite(10));
    }

    /// <summary>A solid ball dropped through a switched-off volume falls on as if it were not there.</summary>
    [Fact]
    public void A_switched_off_volume_gives_no_contact()
    {
        var r = new Rig();
        using var _ = r.S;
        r.BiteAt(0);
        r.Bite.Enabled = false;
        r.S.Steps(1);
        var ball = r.S.Sphere("Ball", new Vector3(0, 1.5f, 0), 0.3f);
        r.S.Body(ball);
        var log = ball.Object.AddComponent<EventLog>();
        r.S.Steps(60);
        Assert.Empty(log.Events);
        Assert.Empty(log.Contacts);
        Assert.True(ball.Transform.Position.Y < -3f, $"the ball stopped at {ball.Transform.Position.Y}");
    }
}
