using System.Numerics;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Tests.Animation;

/// <summary>How often a crowd's animators pose by where they stand from the viewer, and what waits when they do not.</summary>
public class PoseDetailTests
{
    static readonly Vector3 Eye = Vector3.Zero;
    static readonly Vector3 Ahead = -Vector3.UnitZ;

    [Theory]
    [InlineData(0f, 0f, 3f, 1)]      // at the viewer's feet, behind: still in sight at the picture's edge
    [InlineData(0f, -6f, 0f, 1)]     // near and ahead
    [InlineData(0f, -15f, 0f, 2)]    // ahead, middle distance
    [InlineData(0f, -35f, 0f, 4)]    // ahead, far
    [InlineData(0f, -90f, 0f, 8)]    // ahead, very far
    [InlineData(0f, 10f, 0f, 4)]     // behind, middle distance
    [InlineData(0f, 60f, 0f, 8)]     // behind, far
    [InlineData(-10f, -2f, 0f, 4)]   // far off to the side: out of sight
    [InlineData(3f, -6f, 0f, 1)]     // slightly off the axis: in sight
    public void An_animal_poses_more_seldom_far_away_and_out_of_sight(float x, float z, float zBehind, int expected)
    {
        var at = new Vector3(x, 0, z + zBehind);
        Assert.Equal(expected, PoseDetail.Interval(at, Eye, Ahead));
    }

    [Fact]
    public void A_crowd_past_its_nearest_members_poses_every_second_frame()
    {
        int n = PoseDetail.FullRateCrowd + 40;
        var positions = new Vector3[n + 1];
        for (int i = 0; i < n; i++) positions[i] = new Vector3(0.01f * i, 0, -5 - 0.02f * i); // a pile ahead, nearest first
        positions[n] = new Vector3(0, 0, 40); // far behind
        var intervals = new int[positions.Length];
        PoseDetail.Intervals(positions, Eye, Ahead, intervals, new float[positions.Length]);
        Assert.All(intervals[..PoseDetail.FullRateCrowd], i => Assert.Equal(1, i));
        Assert.All(intervals[PoseDetail.FullRateCrowd..n], i => Assert.Equal(2, i));
        Assert.Equal(8, intervals[n]);

        var few = positions[..10];
        var fewIntervals = new int[few.Length];
        PoseDetail.Intervals(few, Eye, Ahead, fewIntervals, new float[few.Length]);
        Assert.All(fewIntervals, i => Assert.Equal(1, i));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(8)]
    public void Every_animator_poses_once_in_each_run_of_its_interval(int interval)
    {
        for (int phase = 0; phase < 10; phase++)
        {
            int due = 0;
            for (long frame = 100; frame < 100 + interval; frame++)
                if (PoseDetail.Due(interval, frame, phase)) due++;
            Assert.Equal(1, due);
        }
    }

    sealed class Steps : Behaviour
    {
        public int Count;
        public void FootStep() => Count++;
    }

    /// <summary>
    /// An animal far behind the camera keeps its clip's time and events (a bite is an event) every frame, and
    /// its bone moves only in the frames it poses; in front of the camera it poses in every frame again, and one
    /// that does not allow the detail always does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Out_of_sight_an_animal_keeps_its_events_and_poses_seldom(bool allowed)
    {
        using var fx = new AnimatorFixture();
        var steps = fx.Root.AddComponent<Steps>();
        var clip = new ClipBuilder("walk", 0.5f).Looping().WithInterpolation(CurveInterpolation.Linear)
            .Rotate("Bone", t => new Vector3(0, 90 * t, 0)).Event(0.5f, "FootStep").Build();
        fx.Controller.BaseLayer.AddState("Walk", clip);
        fx.Animator.PoseLevelOfDetail = allowed;
        var eye = new SceneObject("Eye", fx.Host.Scenes.Active);
        eye.AddComponent<Camera>();
        // The camera looks down -Z; the animal stands 50 behind it.
        eye.Transform.Position = new Vector3(0, 0, -50);
        const float dt = 1 / 60f;
        fx.Host.Step(dt);
        int moves = 0;
        float last = fx.BoneYaw;
        for (int f = 0; f < 120; f++)
        {
            fx.Host.Step(dt);
            if (MathF.Abs(fx.BoneYaw - last) > 1e-3f) moves++;
            last = fx.BoneYaw;
        }
        Assert.Equal(4, steps.Count); // two seconds of a half-second loop
        if (allowed) Assert.InRange(moves, 14, 16); else Assert.Equal(120, moves);

        // With the camera just behind it, the animal is near and ahead: every frame.
        eye.Transform.Position = new Vector3(0, 0, 5);
        moves = 0;
        for (int f = 0; f < 60; f++)
        {
            fx.Host.Step(dt);
            if (MathF.Abs(fx.BoneYaw - last) > 1e-3f) moves++;
            last = fx.BoneYaw;
        }
        Assert.Equal(60, moves);
    }
}
