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

    /// <summary>
    /// A hit box deep in a rig is placed on its body from the local poses between them: the same pose as from the
    /// two world poses, for a body that stands turned, scaled and under a parent of its own.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void A_bone_is_placed_on_its_body_as_its_world_pose_says(float bodyScale)
    {
        using var s = new PhysicsTestScene();
        var pack = s.Make("Pack", new Vector3(3, 0, -2));
        pack.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0);
        var body = s.Make("Wolf", Vector3.Zero);
        body.Transform.SetParent(pack.Transform, false);
        body.Transform.LocalPosition = new Vector3(1, 0.2f, 4);
        body.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1.1f, 0.1f, 0);
        body.Transform.LocalScale = new Vector3(bodyScale);
        var bone = body.Transform;
        var rnd = new Random(5);
        for (int i = 0; i < 4; i++)
        {
            var child = s.Make("Bone " + i, Vector3.Zero);
            child.Transform.SetParent(bone, false);
            child.Transform.LocalPosition = new Vector3((float)rnd.NextDouble(), (float)rnd.NextDouble(), -0.5f);
            child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble(), (float)rnd.NextDouble() - 0.5f, 0.3f);
            child.Transform.LocalScale = new Vector3(i == 2 ? 0.8f : 1f);
            bone = child.Transform;
        }

        Assert.True(PhysicsWorld.RelativePose(bone, body.Transform, out var pos, out var rot));
        var inv = Quaternion.Inverse(body.Transform.Rotation);
        var expectedPos = Vector3.Transform(bone.Position - body.Transform.Position, inv);
        var expectedRot = Quaternion.Normalize(inv * bone.Rotation);
        Assert.True(Vector3.Distance(expectedPos, pos) < 1e-4f, $"{pos} is not {expectedPos}");
        Assert.True(MathF.Abs(Quaternion.Dot(expectedRot, rot)) > 1 - 1e-6f, $"{rot} is not {expectedRot}");

        // Not below the body: nothing to say.
        Assert.False(PhysicsWorld.RelativePose(pack.Transform, body.Transform, out _, out _));
    }

    /// <summary>
    /// A pack whose hit boxes sit on swinging bones, walked past a row of posts: the hit boxes placed on the
    /// workers touch the same posts at the same steps as when one thread places them.
    /// </summary>
    [Fact]
    public void Hit_boxes_placed_on_the_workers_meet_what_they_meet_on_one_thread()
    {
        static List<string> Walk(int multiThreadFrom)
        {
            using var s = new PhysicsTestScene();
            s.World.MultiThreadBodyCount = multiThreadFrom;
            for (int i = 0; i < 12; i++) s.Box("Post " + i, new Vector3(i * 2 - 11, 1, 3), new Vector3(0.3f, 2, 0.3f));
            var heads = new List<Transform>();
            var logs = new List<EventLog>();
            var heard = new List<string>();
            for (int i = 0; i < 80; i++)
            {
                var hull = s.Sphere("Wolf " + i, new Vector3(i % 20 * 1.2f - 12, 0.5f, -i / 20 * 1.5f), 0.3f);
                s.Body(hull, gravity: false, kinematic: true);
                var head = s.Make("Head " + i, Vector3.Zero);
                head.Transform.SetParent(hull.Transform, false);
                head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                var bite = s.Make("Bite " + i, Vector3.Zero);
                bite.Transform.SetParent(head.Transform, false);
                bite.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
                var zone = bite.AddComponent<SphereCollider>();
                zone.Radius = 0.25f;
                zone.IsTrigger = true;
                heads.Add(head.Transform);
                logs.Add(bite.AddComponent<EventLog>());
            }
            for (int step = 0; step < 90; step++)
            {
                for (int i = 0; i < heads.Count; i++)
                {
                    heads[i].LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Sin(step * 0.2f + i) * 1.2f, 0, 0);
                    heads[i].Parent!.Position += new Vector3(0, 0, 0.05f);
                }
                s.Steps(1);
                for (int i = 0; i < logs.Count; i++)
                {
                    foreach (var e in logs[i].Events) heard.Add($"step {step}: bite {i} {e}");
                    logs[i].Events.Clear();
                }
            }
            return heard;
        }

        var alone = Walk(int.MaxValue);
        Assert.Contains(alone, e => e.Contains("enter Post", StringComparison.Ordinal));
        Assert.Contains(alone, e => e.Contains("exit Post", StringComparison.Ordinal));
        Assert.Equal(alone, Walk(1));
    }
}
