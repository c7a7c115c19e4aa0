/*
 * Checks that a pose strip request is read from text with fallbacks, and that building one poses
 * each copy's bones at its own moment of the clip.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Gallery;

public class PoseStripTests
{
    [Theory]
    [InlineData("Horse:Run,Die:4:0.5:1", Species.Horse, "Run,Die", 4, 0.5f, 1f)]
    [InlineData("deer:lie", Species.Deer, "Lie", 8, 0f, 1f)]
    // unknown species, clips and numbers fall back; numbers are kept in range
    [InlineData("Unicorn:Fly,Walk:99:-3:x", Species.Tiger, "Walk", 8, 0f, 1f)]
    [InlineData(null, Species.Tiger, "Run", 8, 0f, 1f)]
    [InlineData("::::", Species.Tiger, "Run", 8, 0f, 1f)]
    public void Reads_the_request_and_falls_back_on_what_it_cannot_read(string? request, Species species, string clips, int copies, float from, float to)
    {
        var r = PoseStrip.Parse(request);
        Assert.Equal(species, r.Species);
        Assert.Equal(clips, string.Join(",", r.Clips));
        Assert.Equal(copies, r.Copies);
        Assert.Equal(from, r.From);
        Assert.Equal(to, r.To);
    }

    [Fact]
    public void Each_copy_holds_its_clip_at_its_own_moment()
    {
        using var host = new GameHost();
        var scene = host.Scenes.Active;
        PoseStrip.Build(scene, PoseStrip.Parse("Wolf:Run,Die:3"));
        var rigs = scene.Roots.SelectMany(r => r.GetComponentsInChildren<Rig>()).ToList();
        // Two clips by three copies give six rigs. The checks below rely on their order, row by
        // row: 0 to 2 hold Run and 3 to 5 hold Die.
        Assert.Equal(6, rigs.Count);
        // the gallop row: three different moments; the death row: its last copy lies on its side
        var hips = rigs.Select(r => r.Bone(QuadrupedBones.Hips)!.LocalRotation).ToList();
        Assert.Equal(3, hips.Take(3).Distinct().Count());
        var dead = rigs[5].Bone(QuadrupedBones.Spine)!;
        // Up.Y is near 1 for an upright spine; under 0.3 either way means it points within about
        // 17 degrees of level.
        Assert.True(MathF.Abs(dead.Up.Y) < 0.3f, $"the last copy of the death stands up ({dead.Up})");
    }
}
