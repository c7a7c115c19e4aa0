/*
 * Checks the animals' clips as poses on the built models, without an animator or controller.
 * AnimalFixture builds one animal in its own host and gives access to its bones, its clips and a
 * preview that poses the model at a fraction of a clip. The tests step through a clip, pose the
 * model and then measure bones or mesh points in the world, so each measurement belongs to the
 * latest Pose or Reset. Tolerances are mostly shares of the leg length, so that one test fits
 * large and small species.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using C = Tigerlands.Game.Art.QuadrupedClipNames;

namespace Tigerlands.Game.Tests.Art.Animations;

/// <summary>A host with one built animal of a species.</summary>
sealed class AnimalFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly SceneObject Model;
    public readonly Rig Rig;
    public readonly QuadrupedClips Clips;
    public readonly ClipPreview Preview;

    public AnimalFixture(Species species)
    {
        var art = ArtLibrary.Of(Host);
        var scene = Host.Scenes.Active;
        Model = AnimalKinds.Of(species).Build(scene, art);
        Rig = Model.GetComponent<Rig>()!;
        Clips = AnimalAnimations.Clips(species);
        Preview = new ClipPreview(Model.Transform);
    }

    public Transform Bone(string name) => Rig.Bone(name)!;

    /// <summary>Height of a paw bone above the ground when the pose puts it down (its rest height).</summary>
    public float PawLift(int leg) => Bone(QuadrupedBones.Legs[leg][2]).Position.Y - Clips.Frame.PawHeight;

    /// <summary>Height of the lowest point of the model's meshes as it is posed now (skinned meshes bent by their bones).</summary>
    public float Lowest()
    {
        // Collected on first use and kept for the fixture's life, as the sampling tests call this
        // for every pose; a renderer added to the model later would not be measured.
        renderers ??= CollectRenderers();
        float min = float.MaxValue;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            // Each point is taken from the mesh as drawn in the current pose and moved to world
            // space before its height is compared. With no meshes at all the result stays
            // float.MaxValue.
            foreach (var p in r.Drawn(r.Mesh!).Positions) min = MathF.Min(min, Vector3.Transform(p, m).Y);
        }
        return min;
    }

    List<MeshRenderer>? renderers;

    List<MeshRenderer> CollectRenderers()
    {
        var list = new List<MeshRenderer>();
        Model.CollectInChildren(list);
        // Renderers without a mesh are dropped here, which is what lets Lowest use r.Mesh without
        // a null check.
        list.RemoveAll(r => r.Mesh == null);
        return list;
    }

    public void Dispose() => Host.Dispose();
}

public class AnimalPoseTests
{
    public static TheoryData<Species> AllSpecies => new(Enum.GetValues<Species>());

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void The_layout_the_clips_are_made_for_is_the_built_models(Species species)
    {
        using var f = new AnimalFixture(species);
        // The clips carry a frame of their own, so it is compared with one measured from the built
        // rig; if the two drifted apart, feet would be placed for legs of another size.
        var measured = QuadrupedFrame.From(f.Rig);
        var made = f.Clips.Frame;
        Assert.Equal(measured.Hips, made.Hips);
        Assert.True(MathF.Abs(measured.PawHeight - made.PawHeight) < 1e-4f, $"paw height {measured.PawHeight} against {made.PawHeight}");
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(measured.Attach[i], made.Attach[i]);
            Assert.Equal(measured.Knee[i], made.Knee[i]);
            Assert.Equal(measured.Ankle[i], made.Ankle[i]);
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Feet_stay_on_the_ground_while_they_bear_weight(Species species)
    {
        using var f = new AnimalFixture(species);
        float tolerance = 0.03f * f.Clips.Frame.LegLength;
        foreach (var name in new[] { C.Walk, C.Creep, C.Idle, C.Eat, C.Bite })
        {
            var clip = f.Clips[name];
            // The pose function tells which feet are meant to be down, while the preview shows
            // where the bones really end up; the test holds the one against the other.
            var pose = f.Clips.PoseOf(name);
            int stanceSamples = 0;
            for (int k = 0; k <= 64; k++)
            {
                float t = k / 64f;
                f.Preview.Pose(clip, t);
                var p = pose(t);
                for (int leg = 0; leg < 4; leg++)
                {
                    // Legs that are posed directly or lifted bear no weight, so their height isn't
                    // checked.
                    if (p.Legs[leg].Direct || p.Legs[leg].Lift > 0) continue;
                    stanceSamples++;
                    float lift = f.PawLift(leg);
                    Assert.True(MathF.Abs(lift) < tolerance, $"{species} {name} t={t:0.00} leg {leg}: paw {lift:0.000} off the ground");
                }
            }
            // There are 65 samples of four legs, 260 in all, so over a quarter must be planted.
            // Without this a clip that never puts a foot down would pass unchecked.
            Assert.True(stanceSamples > 64, $"{name} has hardly any stance");
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Walking_lifts_each_foot_once_per_cycle_in_the_lateral_sequence(Species species)
    {
        using var f = new AnimalFixture(species);
        var clip = f.Clips[C.Walk];
        // Time of the highest lift of each foot over one cycle.
        var peak = new float[4];
        var best = new float[4];
        // Stops short of t = 1, which in a looping walk is the same pose as t = 0.
        for (int k = 0; k < 128; k++)
        {
            float t = k / 128f;
            f.Preview.Pose(clip, t);
            for (int leg = 0; leg < 4; leg++)
            {
                float lift = f.PawLift(leg);
                // Strictly greater, so of several equal heights the earliest time is kept.
                if (lift > best[leg]) { best[leg] = lift; peak[leg] = t; }
            }
        }
        Assert.All(best, b => Assert.True(b > 0.05f * f.Clips.Frame.LegLength, $"a foot lifts only {b:0.000}"));
        // hind left, front left, hind right, front right: a quarter cycle apart
        int[] order = [2, 0, 3, 1];
        for (int i = 0; i < 4; i++)
        {
            // Frac wraps the difference round the end of the cycle: a peak at 0.9 followed by one
            // at 0.15 gives -0.75, which becomes 0.25.
            float gap = Motion.Frac(peak[order[(i + 1) % 4]] - peak[order[i]]);
            Assert.InRange(gap, 0.2f, 0.3f);
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Knees_bend_the_way_they_do_at_rest_and_bones_never_jump(Species species)
    {
        using var f = new AnimalFixture(species);
        foreach (var (name, clip) in f.Clips.All)
        {
            // Started afresh for each clip, so the last pose of one is never compared with the
            // first of the next.
            var previous = new Dictionary<string, Quaternion>();
            const int steps = 80;
            for (int k = 0; k <= steps; k++)
            {
                f.Preview.Pose(clip, k / (float)steps);
                for (int leg = 0; leg < 4; leg++)
                {
                    var bones = QuadrupedBones.Legs[leg];
                    var top = f.Bone(bones[0]).Position;
                    var knee = f.Bone(bones[1]).Position;
                    var paw = f.Bone(bones[2]).Position;
                    // Side of the knee against the hip-to-paw line, in the body's side plane.
                    var body = f.Bone(QuadrupedBones.Hips).Right;
                    float side = Vector3.Dot(Vector3.Cross(paw - top, knee - top), body);
                    // Front and hind legs bend to opposite sides, so the sign turns both into one
                    // test. The small negative limit lets a straight leg pass, whose cross product
                    // is about zero.
                    float expected = leg < 2 ? -1 : 1;
                    Assert.True(side * expected >= -1e-4f, $"{species} {name} t={k / (float)steps:0.00}: knee of leg {leg} bends backwards");
                }
                foreach (var c in clip.Curves)
                {
                    // The local rotation leaves out the parents' turning, so a jump is blamed on
                    // the bone that makes it.
                    var r = f.Model.Transform.FindDeep(c.BonePath)!.LocalRotation;
                    if (previous.TryGetValue(c.BonePath, out var q))
                    {
                        // A galloping leg folds at over a thousand degrees a second; a flip between samples is ten times faster.
                        float speed = MathUtil.Angle(q, r) / (clip.Length / steps);
                        // The angle is divided by the time between samples: in a clip of 0.8 s
                        // that is 0.01 s, so a bone may turn up to 25 degrees from one sample to
                        // the next.
                        Assert.True(speed < 2500f, $"{species} {name}: {c.BonePath} turns at {speed:0}°/s");
                    }
                    previous[c.BonePath] = r;
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Looping_clips_end_where_they_start(Species species)
    {
        var clips = AnimalAnimations.Clips(species);
        foreach (var clip in clips.All.Values.Where(c => c.Loop))
            foreach (var c in clip.Curves)
            {
                // A curve may hold a rotation, a position or both, and only what it holds is
                // compared. The curves are sampled in seconds, unlike the preview, which takes a
                // fraction of the clip.
                if (c.HasRotation) Assert.True(MathUtil.Angle(c.SampleRotation(0), c.SampleRotation(clip.Length)) < 0.1f, $"{clip.Name} {c.BonePath} rotation jumps at the loop");
                if (c.HasPosition) Assert.True(Vector3.Distance(c.SamplePosition(0), c.SamplePosition(clip.Length)) < 1e-4f, $"{clip.Name} {c.BonePath} position jumps at the loop");
            }
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void Dying_ends_lying_on_the_side_and_stays_there(Species species)
    {
        using var f = new AnimalFixture(species);
        var die = f.Clips[C.Die];
        // The clip must not loop, or the animal would get up and die again instead of keeping the
        // last pose.
        Assert.False(die.Loop);
        f.Preview.Pose(die, 1f);
        var spine = f.Bone(QuadrupedBones.Spine);
        // The back points sideways, the body is near the ground and rests on it: neither floating nor sunk in.
        float L = f.Clips.Frame.LegLength;
        Assert.True(MathF.Abs(Vector3.Dot(spine.Up, Vector3.UnitY)) < 0.2f, $"spine up {spine.Up}");
        Assert.True(spine.Position.Y < 0.6f * f.Clips.Frame.Hips.Y, $"spine at {spine.Position.Y:0.00}");
        // (the winged body lies on a folded wing, which goes into the ground)
        if (species != Species.Dragon) Assert.InRange(f.Lowest() / L, -0.05f, 0.05f);
    }

    [Theory]
    [MemberData(nameof(AllSpecies))]
    public void No_clip_sinks_the_body_or_legs_into_the_ground(Species species)
    {
        using var f = new AnimalFixture(species);
        float L = f.Clips.Frame.LegLength;
        // The model has to be in its rest pose before its own depth is measured.
        f.Preview.Reset();
        // the mesh's own depth at rest (a hoof's rim may sit a hair under the sole)
        float rest = MathF.Min(0, f.Lowest());
        // (the winged body dies onto a folded wing)
        foreach (var (name, clip) in f.Clips.All.Where(c => !(species == Species.Dragon && c.Key == C.Die)))
            for (int k = 0; k <= 40; k++)
            {
                f.Preview.Pose(clip, k / 40f);
                // Measured from the rest depth: with a rest of -0.01 and a lowest point of -0.03,
                // the clip itself accounts for -0.02.
                float low = f.Lowest() - rest;
                Assert.True(low > -0.07f * L, $"{species} {name} at {k / 40f:0.00}: a part is {-low / L:0.00} leg lengths under the ground");
            }
    }
}
