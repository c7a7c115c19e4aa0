using System.Numerics;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>
/// Bodies the game places by their transforms, awake or gone to rest: the broad phase follows them to the new
/// place at once, so rays, overlaps and falling bodies meet them there and no longer where they were.
/// </summary>
public class PlacedBodyTests
{
    [Theory]
    [InlineData(true, false)]  // a kinematic animal that stood still long enough to rest
    [InlineData(true, true)]   // a kinematic one moved every step
    [InlineData(false, false)] // a dynamic one (the tiger) resting on the ground
    [InlineData(false, true)]  // a dynamic one placed every step
    public void A_placed_body_is_met_where_it_was_put(bool kinematic, bool awake)
    {
        using var s = new PhysicsTestScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var box = s.Box("Placed", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = s.Body(box, kinematic: kinematic);
        rb.FreezeRotation = true;
        s.Steps(150);
        if (!awake) Assert.True(rb.IsSleeping);

        var to = new Vector3(20, 0.5f, 5);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        if (awake)
        {
            // Walked over in small steps, as an agent moves it.
            for (int i = 1; i <= 40; i++)
            {
                box.Transform.SetPositionAndRotation(Vector3.Lerp(new Vector3(0, 0.5f, 0), to, i / 40f), Quaternion.Slerp(Quaternion.Identity, turn, i / 40f));
                s.Steps(1);
            }
        }
        else
        {
            box.Transform.SetPositionAndRotation(to, turn);
            s.Steps(1);
        }

        Assert.True(s.World.Raycast(to + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.Equal(1f, hit.Point.Y, 0.02f);
        Assert.DoesNotContain(box, s.World.OverlapSphere(new Vector3(0, 0.5f, 0), 0.3f));
        Assert.Contains(box, s.World.OverlapSphere(to, 0.3f));

        // A ball dropped onto it comes to rest on its top, not through it to the floor.
        var ball = s.Sphere("Ball", to + new Vector3(0, 2.5f, 0), 0.25f);
        s.Body(ball);
        s.Steps(120);
        Assert.Equal(1.25f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(to.X, box.Transform.Position.X, 0.01f);
    }
}
