/*
 * Checks how rigid bodies move: forces, drag, gravity, kinematic motion, resting and sleeping,
 * frozen axes, child colliders and ignored layer pairs. Each test builds its own PhysicsTestScene,
 * sets the body up, runs a fixed number of steps and compares the outcome with a value worked out
 * by hand or a bound with some slack. Step counts stand for time, 50 steps being one second, so
 * changing a count or the fixed step changes the expected numbers.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Expected values are computed from this, while Steps uses the host's FixedDeltaTime; the two
    /// must agree.
    /// </summary>
    const float Dt = 0.02f;

    // A force of 10 (along +X) on a body of mass 2 for 5 steps with no gravity and no drag.
    [Theory]
    [InlineData(ForceMode.Force, true, 10f * 5 * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, true, 10f * 5 * Dt)]
    [InlineData(ForceMode.Impulse, false, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, false, 10f)]
    public void Force_modes_change_velocity_by_their_closed_form(ForceMode mode, bool everyStep, float expected)
    {
        // The four rows give 0.5, 1, 5 and 10. Force and Impulse are divided by the mass of 2;
        // Acceleration and VelocityChange are not.
        using var s = new PhysicsTestScene();
        var rb = s.Body(s.Sphere("Ball", new Vector3(0, 10, 0), 0.5f), mass: 2f, gravity: false);
        rb.AngularDrag = 0f;
        for (int i = 0; i < 5; i++)
        {
            // Force and Acceleration act over one step only and must be added again before each;
            // Impulse and VelocityChange take full effect from a single call.
            if (everyStep || i == 0) rb.AddForce(new Vector3(10, 0, 0), mode);
            s.Steps(1);
        }
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 5);
    }

    [Theory]
    [InlineData(0f, 10)]
    [InlineData(1f, 10)]
    [InlineData(5f, 25)]
    [InlineData(10f, 50)]
    public void Drag_damps_velocity_by_one_over_one_plus_dt_drag_each_step(float drag, int steps)
    {
        using var s = new PhysicsTestScene();
        var rb = s.Body(s.Sphere("Ball", new Vector3(0, 10, 0), 0.5f), gravity: false);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(8, 0, 0);
        rb.AngularVelocity = new Vector3(0, 4, 0);
        s.Steps(steps);
        // With drag 1 each step divides the velocity by 1.02, so ten steps leave about 0.82 of it
        // and 8 becomes roughly 6.56. Drag 0 gives a factor of exactly 1.
        float k = MathF.Pow(1f / (1f + Dt * drag), steps);
        Assert.Equal(8f * k, rb.Velocity.X, 3);
        Assert.Equal(4f * k, rb.AngularVelocity.Y, 3);
        // The object followed: each step moves it by the velocity it started the step with.
        float travelled = 0f;
        // Counting from i = 0 makes the first step use the undamped speed, 8 × 0.02 = 0.16.
        // Without drag, ten steps add up to 1.6.
        for (int i = 0; i < steps; i++) travelled += 8f * MathF.Pow(1f / (1f + Dt * drag), i) * Dt;
        Assert.Equal(travelled, rb.Transform.Position.X, 2);
    }

    [Fact]
    public void Gravity_accelerates_free_fall_and_can_be_switched_off()
    {
        using var s = new PhysicsTestScene();
        var falling = s.Body(s.Sphere("A", new Vector3(0, 100, 0), 0.5f));
        var floating = s.Body(s.Sphere("B", new Vector3(5, 100, 0), 0.5f), gravity: false);
        s.Steps(1); // a new body joins the simulation during its first step
        // Taking the speed after the joining step keeps whatever that step added out of the
        // measurement.
        float v0 = falling.Velocity.Y;
        s.Steps(50);
        // Fifty steps last one second, so the gain equals gravity itself. The fall in that time is
        // about 4.9, which takes the ball below 96.
        Assert.Equal(-9.81f, falling.Velocity.Y - v0, 3);
        Assert.True(falling.Transform.Position.Y < 96f);
        Assert.Equal(100f, floating.Transform.Position.Y, 4);
    }

    [Fact]
    public void Kinematic_body_goes_exactly_where_it_is_moved_and_ignores_gravity_and_forces()
    {
        using var s = new PhysicsTestScene();
        var rb = s.Body(s.Box("Platform", Vector3.Zero, new Vector3(2, 0.2f, 2)), kinematic: true);
        // Would give a dynamic body 100 units per second upwards; here it must leave no trace in
        // position or velocity.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rb.MovePosition(new Vector3(1, 2, 3));
        rb.MoveRotation(turn);
        s.Steps(1);
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position, new Vector3Comparer(1e-4f));
        Assert.True(Quaternion.Dot(turn, rb.Transform.Rotation) > 0.99999f);
        // Being moved to a target does not leave a velocity behind, so the body stays put during
        // the next 20 steps.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        s.Steps(20);
        Assert.Equal(new Vector3(1, 2, 3), rb.Transform.Position, new Vector3Comparer(1e-4f));

        // Moved through the transform by the game, the body follows for queries.
        rb.Transform.Position = new Vector3(20, 0, 0);
        s.Steps(1);
        Assert.True(s.World.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void Kinematic_body_moving_by_velocity_pushes_a_dynamic_body()
    {
        using var s = new PhysicsTestScene();
        s.Terrain(new Vector3(-50, 0, -50), 100, 11, (_, _) => 0f);
        var pusher = s.Body(s.Box("Pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 4)), kinematic: true);
        var crate = s.Body(s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One), mass: 5f);
        pusher.Velocity = new Vector3(2, 0, 0);
        s.Steps(100);
        // 100 steps are two seconds, and at speed 2 that carries the pusher from -3 to 1, unslowed
        // by the crate.
        Assert.Equal(1f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at x = 1.5, so an upright crate would have its centre near
        // 2; the bound of 1.4 leaves room for tilt and overlap.
        Assert.True(crate.Transform.Position.X > 1.4f, $"crate at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Dynamic_body_comes_to_rest_on_the_height_field_and_sleeps(string kind)
    {
        using var s = new PhysicsTestScene();
        s.Terrain(new Vector3(-50, 2, -50), 100, 51, (_, _) => 0f);
        Collider c = kind switch
        {
            "sphere" => s.Sphere("Body", new Vector3(0.3f, 6, 0.7f), 0.5f),
            "box" => s.Box("Body", new Vector3(0.3f, 6, 0.7f), new Vector3(1, 1, 1)),
            _ => s.Make("Body", new Vector3(0.3f, 6, 0.7f)).AddComponent<CapsuleCollider>(),
        };
        var rb = s.Body(c, mass: 3f);
        // A free capsule could topple and come to rest lying down, at another height than the one
        // expected below.
        rb.FreezeRotation = kind == "capsule";
        // The ground is at 2. Sphere and box add a half height of 0.5, the capsule with its
        // default size adds 1.
        float restY = kind == "capsule" ? 3f : 2.5f;
        s.Steps(250);
        Assert.Equal(restY, rb.Transform.Position.Y, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving {rb.Velocity}");
        // Sleep sets in only after a body has been still for a while, so extra steps run before it
        // is checked, and the height is compared again to show that it did not sink meanwhile.
        s.Steps(150);
        Assert.True(rb.IsSleeping);
        Assert.Equal(restY, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Body_on_a_slope_of_the_height_field_stays_above_it_while_sliding()
    {
        using var s = new PhysicsTestScene();
        // The height function gets x measured from the terrain's corner, so under the ball at
        // world x = 10 the ground is 60 × 0.3 = 18 high and climbs towards +X.
        var terrain = s.Terrain(new Vector3(-50, 0, -50), 100, 41, (x, _) => x * 0.3f);
        var rb = s.Body(s.Sphere("Ball", new Vector3(10, 30, 0), 0.5f));
        float minGap = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            s.Steps(1);
            var p = rb.Transform.Position;
            // The gap is vertical, from the ball's centre to the ground, and would be about 0.52
            // for a ball just touching this slope. Taking the minimum over every step catches a
            // brief sinking that the end position would hide.
            minGap = MathF.Min(minGap, p.Y - terrain.SampleHeight(p));
        }
        Assert.True(minGap > 0.35f, $"sank to {minGap}");
        Assert.True(rb.Transform.Position.X < 9f, "rolls down the slope");
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void Frozen_rotation_axes_do_not_turn(bool freezeX, bool freezeY, bool freezeZ)
    {
        using var s = new PhysicsTestScene();
        // A cube has the same inertia about every axis, so in the unfrozen case the spin stays at
        // 1 on each of them.
        var rb = s.Body(s.Box("Block", new Vector3(0, 10, 0), Vector3.One), gravity: false);
        rb.AngularDrag = 0f;
        rb.FreezeRotationX = freezeX;
        rb.FreezeRotationY = freezeY;
        rb.FreezeRotationZ = freezeZ;
        rb.AddTorque(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        s.Steps(10);
        var w = rb.AngularVelocity;
        Assert.Equal(freezeX ? 0f : 1f, w.X, 3);
        Assert.Equal(freezeY ? 0f : 1f, w.Y, 3);
        Assert.Equal(freezeZ ? 0f : 1f, w.Z, 3);
        if (freezeX && freezeY && freezeZ)
            Assert.True(Quaternion.Dot(Quaternion.Identity, rb.Transform.Rotation) > 0.99999f);
        else if (freezeX && freezeZ)
        {
            // Only a turn about Y: the up axis stays up.
            var up = Vector3.Transform(Vector3.UnitY, rb.Transform.Rotation);
            Assert.Equal(Vector3.UnitY, up, new Vector3Comparer(1e-4f));
            // Ten steps at 1 radian per second turn the block by 0.2, which brings the dot product
            // down to about 0.995; this shows that the free axis really turned.
            Assert.True(Quaternion.Dot(Quaternion.Identity, rb.Transform.Rotation) < 0.9999f);
        }
    }

    [Fact]
    public void Colliders_on_children_belong_to_the_body_and_return_to_static_when_it_goes()
    {
        using var s = new PhysicsTestScene();
        var root = s.Make("Cart", new Vector3(0, 10, 0));
        var child = s.Host.Scenes.Active.CreateObject("Wheel", root.Transform);
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        var col = child.AddComponent<SphereCollider>();
        var rb = root.AddComponent<RigidBody>();
        // The child's collider finds the body on its parent as soon as the body is added, before
        // any step.
        Assert.Same(rb, col.AttachedRigidBody);
        Assert.Contains(col, rb.Colliders);
        s.Steps(10);
        Assert.True(root.Transform.Position.Y < 10f);
        Assert.True(s.World.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out var hit, 30f));
        Assert.Same(col, hit.Collider);
        Assert.Equal(child.Transform.Position.Y + 0.5f, hit.Point.Y, 2);

        // Disabling the body releases its colliders at once: the wheel stops falling, yet rays
        // still hit it where it was left.
        rb.Enabled = false;
        Assert.Null(col.AttachedRigidBody);
        float y = child.Transform.Position.Y;
        s.Steps(10);
        Assert.Equal(y, child.Transform.Position.Y, 4);
        Assert.True(s.World.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out hit, 30f));
        Assert.Same(col, hit.Collider);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        using var s = new PhysicsTestScene();
        s.World.IgnoreLayerCollision(3, 4);
        // The pair is set as (3, 4) and read as (4, 3), so the order of the layers must not
        // matter.
        Assert.True(s.World.GetIgnoreLayerCollision(4, 3));
        // The floors lie side by side and both balls are on layer 4, so only the floor's layer
        // separates the two outcomes. The floor tops are at 0.5, which puts the resting ball's
        // centre at 1.
        s.Box("Floor3", new Vector3(0, 0, 0), new Vector3(10, 1, 10), layer: 3);
        s.Box("Floor0", new Vector3(10, 0, 0), new Vector3(10, 1, 10), layer: 0);
        var ghost = s.Body(s.Sphere("Ghost", new Vector3(0, 2, 0), 0.5f, layer: 4));
        var solid = s.Body(s.Sphere("Solid", new Vector3(10, 2, 0), 0.5f, layer: 4));
        s.Steps(100);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(1f, solid.Transform.Position.Y, 0.05f);
    }
}
