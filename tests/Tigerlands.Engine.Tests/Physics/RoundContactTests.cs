using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// Spheres and capsules meet solid spheres and capsules in closed form: resting on them at the sum of their radii,
/// pushed along the line between their closest points, and pushed out somewhere even when centred on an axis.
/// </summary>
public class RoundContactTests
{
    static CapsuleCollider LyingCapsule(PhysicsTestScene s, Vector3 at)
    {
        var c = s.Make("Log", at).AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.X;
        c.Radius = 0.3f;
        c.Height = 3f;
        return c;
    }

    [Theory]
    [InlineData("capsule", 0.5f)]
    [InlineData("capsule", -1.1f)]
    [InlineData("sphere", 0f)]
    public void A_ball_dropped_on_a_round_shape_rests_on_top_at_the_sum_of_the_radii(string under, float x)
    {
        using var s = new PhysicsTestScene();
        if (under == "capsule") LyingCapsule(s, Vector3.Zero);
        else s.Sphere("Rock", Vector3.Zero, 0.3f);
        var ball = s.Sphere("Ball", new Vector3(x, 1.5f, 0), 0.2f);
        s.Body(ball);
        var log = ball.Object.AddComponent<EventLog>();
        s.Steps(240);
        var p = ball.Transform.Position;
        Assert.True(MathF.Abs(p.Y - 0.5f) < 0.03f, $"resting at {p}");
        Assert.True(MathF.Abs(p.X - x) < 0.02f && MathF.Abs(p.Z) < 0.02f, $"pushed aside to {p}");
        Assert.Single(log.Contacts);
        Assert.Equal(Vector3.UnitY, log.Contacts[0].Normal, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_ball_dropped_beside_the_top_of_a_round_rock_rolls_off_on_its_side()
    {
        using var s = new PhysicsTestScene();
        s.Sphere("Rock", Vector3.Zero, 0.3f);
        var ball = s.Sphere("Ball", new Vector3(0.08f, 1.5f, -0.04f), 0.2f);
        s.Body(ball);
        s.Steps(120);
        var p = ball.Transform.Position;
        Assert.True(p.X > 0.4f && p.Z < -0.15f, $"at {p}");
    }

    [Fact]
    public void A_capsule_moved_into_a_ball_pushes_it_ahead_and_one_placed_across_its_centre_pushes_it_out()
    {
        using var s = new PhysicsTestScene();
        var pusher = LyingCapsule(s, new Vector3(0, 0, -2));
        var body = s.Body(pusher, gravity: false, kinematic: true);
        var ball = s.Sphere("Ball", Vector3.Zero, 0.2f);
        s.Body(ball, gravity: false);
        for (int i = 0; i < 60; i++)
        {
            body.MovePosition(body.Transform.Position + new Vector3(0, 0, 0.04f));
            s.Steps(1);
        }
        var p = ball.Transform.Position;
        // The log ends at z = 0.4; the ball keeps ahead of it, where it was struck side on.
        Assert.True(p.Z > 0.4f + 0.45f, $"ball at {p}");
        Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Y) < 0.05f, $"ball at {p}");

        // Centred on the axis: no line between closest points; the general test still sends it out.
        var stuck = s.Sphere("Stuck", new Vector3(0.5f, 0, 0.4f), 0.2f);
        s.Body(stuck, gravity: false);
        s.Steps(30);
        var q = stuck.Transform.Position;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z), $"at {q}");
        Assert.True(new Vector2(q.Y, q.Z - 0.4f).Length() > 0.45f, $"still inside at {q}");
    }
}
