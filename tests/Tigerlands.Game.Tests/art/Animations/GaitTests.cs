using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using C = Tigerlands.Game.Art.QuadrupedClipNames;
using S = Tigerlands.Game.Art.AnimalStates;

namespace Tigerlands.Game.Tests.Art.Animations;

/// <summary>
/// The gaits measured on the built models as the controllers play them: the body is carried forward at the
/// animal's ground speed while the clip plays at its state's rate, and each paw's world position is followed.
/// </summary>
public class GaitTests
{
    public static TheoryData<Species, string> Locomotion()
    {
        var data = new TheoryData<Species, string>();
        foreach (var s in Enum.GetValues<Species>())
        {
            data.Add(s, C.Walk);
            data.Add(s, C.Run);
        }
        return data;
    }

    /// <summary>The state that plays a locomotion clip in the animal's own controller, and the speed its body then moves at.</summary>
    static (AnimationStateDefinition state, float speed) Played(Species species, string clip)
    {
        var (walk, run) = AnimalAnimations.GroundSpeeds(species);
        if (clip == C.Walk) return (AnimalAnimations.PlayerController(species).BaseLayer.FindState(S.Walk)!, walk);
        var layer = AnimalAnimations.DefaultRole(species) == AnimalRole.Enemy
            ? AnimalAnimations.EnemyController(species).BaseLayer.FindState(S.Move)!
            : AnimalAnimations.PlayerController(species).BaseLayer.FindState(S.Run)!;
        return (layer, run);
    }

    const int Samples = 240;

    /// <summary>
    /// Paw positions over two passes: model-space height and ground-space distance along the travel, with the
    /// pose's own word on whether the foot is down.
    /// </summary>
    static (float height, float along, bool planted)[,] Track(AnimalFixture f, string clip, float seconds, float speed)
    {
        var c = f.Clips[clip];
        var pose = f.Clips.PoseOf(clip);
        var track = new (float, float, bool)[2 * Samples, 4];
        for (int k = 0; k < 2 * Samples; k++)
        {
            float t = (k % Samples) / (float)Samples;
            f.Preview.Pose(c, t);
            var p = pose(t);
            float travelled = speed * seconds * k / Samples;
            for (int leg = 0; leg < 4; leg++)
            {
                var paw = f.Bone(QuadrupedBones.Legs[leg][2]).Position;
                // the model faces -Z: a foot that stays put moves back (+Z) in the model as far as the body goes forward
                track[k, leg] = (paw.Y - f.Clips.Frame.PawHeight, travelled - paw.Z, !p.Legs[leg].Direct && p.Legs[leg].Lift <= 0);
            }
        }
        return track;
    }

    [Theory]
    [MemberData(nameof(Locomotion))]
    public void Planted_paws_stay_put_on_the_ground_at_the_animals_speed(Species species, string clip)
    {
        using var f = new AnimalFixture(species);
        var (state, speed) = Played(species, clip);
        Assert.Same(f.Clips[clip], state.Clip);
        float seconds = state.Length / state.Speed;
        float stride = speed * seconds;
        var track = Track(f, clip, seconds, speed);
        float L = f.Clips.Frame.LegLength;
        for (int leg = 0; leg < 4; leg++)
        {
            int planted = 0;
            float? touchdown = null;
            for (int k = 0; k < 2 * Samples; k++)
            {
                var (height, along, down) = track[k, leg];
                if (!down) { touchdown = null; continue; }
                touchdown ??= along;
                if (k < Samples) continue;
                planted++;
                float slip = MathF.Abs(along - touchdown.Value);
                // a paw that stays put moves no more than the solver's easing near full stretch lets it
                Assert.True(slip < 0.04f * stride, $"{species} {clip} leg {leg}: the planted paw slides {slip:0.000} of a {stride:0.00} stride");
                Assert.True(MathF.Abs(height) < 0.03f * L, $"{species} {clip} leg {leg}: the planted paw is {height:0.000} off the ground");
            }
            Assert.True(planted > Samples / 8, $"{species} {clip} leg {leg} is hardly ever down");
        }
    }

    [Theory]
    [MemberData(nameof(AnimalPoseTests.AllSpecies), MemberType = typeof(AnimalPoseTests))]
    public void The_walk_always_has_two_feet_down_and_the_gallop_flies(Species species)
    {
        using var f = new AnimalFixture(species);
        float L = f.Clips.Frame.LegLength;
        // feet touching the ground at each sample (in place: only the heights count here)
        int Down((float height, float along, bool planted)[,] track, int k) => Enumerable.Range(0, 4).Count(leg => track[k, leg].height < 0.02f * L);
        var walk = Track(f, C.Walk, 1, 0);
        for (int k = 0; k < Samples; k++) Assert.True(Down(walk, k) >= 2, $"{species} walk at {k / (float)Samples:0.00} has fewer than two feet down");
        var run = Track(f, C.Run, 1, 0);
        int flying = Enumerable.Range(0, Samples).Count(k => Down(run, k) == 0);
        Assert.True(flying > Samples / 20, $"{species} gallop is off the ground for only {flying} of {Samples} samples");
    }

    [Theory]
    [MemberData(nameof(AnimalPoseTests.AllSpecies), MemberType = typeof(AnimalPoseTests))]
    public void The_gallop_gathers_and_stretches_the_back_and_reaches_beyond_the_stance(Species species)
    {
        using var f = new AnimalFixture(species);
        var clip = f.Clips[C.Run];
        float least = float.MaxValue, most = float.MinValue, ahead = float.MinValue, behind = float.MaxValue;
        for (int k = 0; k < Samples; k++)
        {
            f.Preview.Pose(clip, k / (float)Samples);
            // pitch of the chest against the hips, about the body's side axis
            var hips = f.Bone(QuadrupedBones.Hips);
            var chest = f.Bone(QuadrupedBones.Chest);
            float bend = MathF.Asin(Math.Clamp(Vector3.Dot(Vector3.Cross(hips.Forward, chest.Forward), hips.Right), -1, 1)) * 180 / MathF.PI;
            least = MathF.Min(least, bend);
            most = MathF.Max(most, bend);
            ahead = MathF.Max(ahead, -f.Bone(QuadrupedBones.FrontLeftPaw).Position.Z + f.Clips.Frame.RestPaw(0).Z);
            behind = MathF.Min(behind, -f.Bone(QuadrupedBones.HindLeftPaw).Position.Z + f.Clips.Frame.RestPaw(2).Z);
        }
        float flex = f.Clips.Style.SpineFlex;
        Assert.True(most - least > flex, $"{species}: the back bends over only {most - least:0.0}° in the gallop");
        float half = f.Clips.Stride(C.Run) * f.Clips.Style.RunDuty * 0.5f;
        Assert.True(ahead > half * 1.2f, $"{species}: the front paw reaches only {ahead:0.00} ahead (stance starts {half:0.00} ahead)");
        Assert.True(-behind > half * 1.2f, $"{species}: the hind paw trails only {-behind:0.00} behind (stance ends {half:0.00} behind)");
    }
}
