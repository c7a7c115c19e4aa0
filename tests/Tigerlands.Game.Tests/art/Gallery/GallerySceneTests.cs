using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.Gallery;

public class GallerySceneTests
{
    const float Dt = 1 / 30f;

    [Fact]
    public void Every_animated_model_cycles_under_its_tag_and_every_effect_keeps_replaying()
    {
        using var host = new GameHost();
        var root = GalleryScene.Build(host.Scenes.Active);
        var labels = SceneObject.FindFirst<GalleryLabels>();
        Assert.NotNull(labels);
        host.Step(Dt);

        // every rigged body with clips: an animator and a cycler that shows more than one state (machines: their loop)
        var rigs = root.GetComponentsInChildren<Rig>();
        foreach (var species in new[] { "Tiger", "Tigress", "Cub", "Horse", "Stag", "Deer", "Wolf", "Boar", "Dragon", "Ranger", "Robot" })
            Assert.All(rigs.Where(r => r.Species == species), r =>
            {
                var cycler = r.GetComponent<ClipCycler>();
                Assert.True(cycler != null && cycler.StateCount > 3, $"{r.Object.Name} does not cycle its clips");
                Assert.Equal(cycler!.Current, r.GetComponent<Animator>()!.GetCurrentState().Name);
                Assert.Contains(cycler.Current, labels!.TextOf(r.Object));
            });
        foreach (var species in new[] { "Tower", "Car", "Bike", "Aircraft" })
            Assert.All(rigs.Where(r => r.Species == species), r => Assert.Equal(MachineStates.Loop, r.GetComponent<ClipCycler>()?.Current));
        // neighbours never show the same clip at once
        var tigers = rigs.Where(r => r.Species == "Tiger").Select(r => r.GetComponent<ClipCycler>()!.Current).ToList();
        Assert.Equal(tigers.Count, tigers.Distinct().Count());

        // each effect fires again and again: live particles in most of its replay intervals over a few seconds
        var effects = root.Transform.Find("Effects")!;
        var stands = effects.Children.ToList();
        Assert.Equal(EffectPresets.All.Count, stands.Count);
        var seen = stands.ToDictionary(s => s.Object.Name, _ => new HashSet<int>());
        for (int i = 0; i < (int)(6f / Dt); i++)
        {
            host.Step(Dt);
            foreach (var s in stands)
                if (EffectPresets.LiveParticles(s.Object) > 0) seen[s.Object.Name].Add((int)(host.Time.Now / 2f));
        }
        Assert.All(seen, kv => Assert.True(kv.Value.Count >= 3, $"{kv.Key} went quiet"));
    }
}
