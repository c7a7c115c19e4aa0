using System.Numerics;
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The scenery animals of the real gameplay scene, which run on through a story level.</summary>
public sealed class SceneryPlaythroughTests
{
    [Fact]
    public void The_horse_by_the_lake_runs_its_laps_point_after_point_and_round_again()
    {
        using var game = new StoryLevel(1);
        var run = SceneObject.FindFirst<horseRun>(game.Session.Host, includeInactive: false)!;
        var laps = run.points.Select(p => p.Position).ToArray();
        Assert.Equal(4, laps.Length);
        game.Play();
        var visits = new List<int>();
        for (int i = 0; i < 30 * 150; i++)
        {
            game.Step();
            var at = run.Transform.Position;
            for (int k = 0; k < laps.Length; k++)
                if (Vector2.Distance(new(at.X, at.Z), new(laps[k].X, laps[k].Z)) < 3 && (visits.Count == 0 || visits[^1] != k)) visits.Add(k);
        }
        // It stands at the first point, then runs to the second, third, fourth and round to the first again.
        Assert.True(visits.Count >= 6, $"visited {string.Join(",", visits)}");
        Assert.Equal([0, 1, 2, 3, 0, 1], visits.Take(6));
    }
}
