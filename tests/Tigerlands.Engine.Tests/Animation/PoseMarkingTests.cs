using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

/// <summary>
/// A posed rig marks what moved once per frame: every transform below a posed bone (a hit box on the tip
/// included) is at the place its bones' new local poses give, and counts as moved, in every frame.
/// </summary>
public class PoseMarkingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_transform_below_a_posed_bone_follows_the_pose_in_every_frame(bool tipListedFirst)
    {
        using var fx = new AnimatorFixture();
        var mid = new SceneObject("Mid", fx.Host.Scenes.Active).Transform;
        mid.SetParent(fx.Bone, false);
        mid.LocalPosition = new Vector3(0, 0, 1);
        var tip = new SceneObject("Tip", fx.Host.Scenes.Active).Transform;
        tip.SetParent(mid, false);
        tip.LocalPosition = new Vector3(0, 0, 1);
        var box = new SceneObject("Box", fx.Host.Scenes.Active).Transform;
        box.SetParent(tip, false);
        box.LocalPosition = new Vector3(0.5f, 0, 0);
        var clip = new ClipBuilder("c", 1f).Looping().WithInterpolation(CurveInterpolation.Linear);
        // The order of the curves is the order the bones are posed in: child before parent, or parent first.
        if (tipListedFirst) clip.SetPosition("Tip", t => new Vector3(0, t, 1));
        clip.Rotate("Bone", t => new Vector3(0, 90 * t, 0)).Rotate("Mid", t => new Vector3(45 * t, 0, 0));
        if (!tipListedFirst) clip.SetPosition("Tip", t => new Vector3(0, t, 1));
        fx.Controller.BaseLayer.AddState("S", clip.Build());
        fx.Host.Step(0.05f);
        for (int frame = 0; frame < 12; frame++)
        {
            // Read every frame, so a transform left unmarked would keep last frame's place.
            var before = (Box: box.Version, Tip: tip.Version, Mid: mid.Version);
            _ = box.Position;
            fx.Host.Step(0.05f);
            var expected = Vector3.Transform(Vector3.Zero, box.LocalMatrix * tip.LocalMatrix * mid.LocalMatrix * fx.Bone.LocalMatrix * fx.Root.Transform.LocalMatrix);
            Assert.True(Vector3.Distance(expected, box.Position) < 1e-4f, $"frame {frame}: box at {box.Position}, its bones put it at {expected}");
            Assert.NotEqual(before.Box, box.Version);
            Assert.NotEqual(before.Tip, tip.Version);
            Assert.NotEqual(before.Mid, mid.Version);
        }
    }
}
