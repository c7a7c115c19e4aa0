/*
 * Checks clips without an animator: how a curve is sampled between and beyond its keys, and how a
 * built clip poses a small hierarchy. The first test reads the curve directly. The second goes
 * through ClipPreview, which applies the clip to transforms and puts them back on Reset.
 */
using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

public class ClipTests
{
    /// <summary>
    /// At 0.125 the first segment (0 to 0.5) is a quarter done. Linear gives 30 × 0.25 = 7.5;
    /// Smooth gives 30 × (3 × 0.25² - 2 × 0.25³) = 4.6875.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.125f, 7.5f)]
    [InlineData(CurveInterpolation.Smooth, 0.125f, 4.6875f)] // eased: slower near the keys
    [InlineData(CurveInterpolation.Smooth, 0.25f, 15f)] // ... and even at mid-segment
    [InlineData(CurveInterpolation.Linear, 0.5f, 30f)]
    [InlineData(CurveInterpolation.Smooth, 0.5f, 30f)]
    [InlineData(CurveInterpolation.Linear, 2f, 60f)] // past the last key: held
    public void Keys_interpolate_as_chosen(CurveInterpolation interpolation, float t, float yaw)
    {
        var clip = new ClipBuilder("turn", 1f).WithInterpolation(interpolation)
            .RotationKey("Bone", 0f, Vector3.Zero).RotationKey("Bone", 0.5f, new Vector3(0, 30, 0)).RotationKey("Bone", 1f, new Vector3(0, 60, 0))
            .Build();
        var q = clip.Curves[0].SampleRotation(t * clip.Length);
        Assert.Equal(yaw, MathUtil.WrapAngle(MathUtil.ToEulerDegrees(q).Y), 2);
    }

    [Fact]
    public void Rest_relative_curves_add_to_the_rest_pose_and_absolute_ones_replace_it()
    {
        using var host = new GameHost();
        var root = new SceneObject("tiger", host.Scenes.Active).Transform;
        var leg = new SceneObject("LegFL", host.Scenes.Active).Transform;
        var tail = new SceneObject("Tail", host.Scenes.Active).Transform;
        leg.SetParent(root, false);
        tail.SetParent(leg, false);
        leg.LocalEulerAngles = new Vector3(0, 20, 0);
        leg.LocalPosition = new Vector3(0, 1, 0);
        tail.LocalEulerAngles = new Vector3(0, 20, 0);
        var clip = new ClipBuilder("walk", 2f).Looping()
            .Rotate("LegFL", t => new Vector3(0, 30 * t, 0))
            .Move("LegFL", t => new Vector3(0, 0.5f * t, 0))
            .SetRotation("LegFL/Tail", t => new Vector3(0, 10, 0))
            .Build();
        var preview = new ClipPreview(root);
        // The 1 is a fraction of the pass: read as seconds of this 2 s clip, the leg would stand
        // at 35, not 20 + 30 = 50. It also means the end of the pass, not a wrap to the start.
        preview.Pose(clip, 1f);
        Assert.Equal(50f, MathUtil.WrapAngle(leg.LocalEulerAngles.Y), 2);
        Assert.Equal(1.5f, leg.LocalPosition.Y, 4);
        Assert.Equal(10f, MathUtil.WrapAngle(tail.LocalEulerAngles.Y), 2);
        preview.Reset();
        Assert.Equal(20f, MathUtil.WrapAngle(leg.LocalEulerAngles.Y), 2);
        // One bone's rotation cannot be both relative to rest and absolute, so mixing the two is
        // refused.
        Assert.Throws<InvalidOperationException>(() => new ClipBuilder("bad").Rotate("Leg", _ => Vector3.Zero).SetRotation("Leg", _ => Vector3.Zero));
    }
}
