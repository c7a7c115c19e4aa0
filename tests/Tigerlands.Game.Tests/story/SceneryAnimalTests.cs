/*
 * Walks one object through three points and checks its position and segment number against times
 * worked out from its speed. StoryStage supplies the scene and steps it in fixed frames, so the
 * times add up from one check to the next.
 */
using System.Numerics;
using Tigerlands.Engine;
using Xunit;

namespace Tigerlands.Game.Tests.Story;

/// <summary>The route walker of the scenery animals.</summary>
public sealed class SceneryAnimalTests
{
    [Fact]
    public void A_route_of_three_points_runs_first_to_second_to_third_then_jumps_back()
    {
        using var stage = new StoryStage(level: 1, objectives: 3);
        Vector3[] at = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4)];
        var walker = stage.Scene.CreateObject("Deer");
        var mover = walker.AddComponent<Tigermoving>();
        mover.points = [.. at.Select(p =>
        {
            var t = stage.Scene.CreateObject("Point").Transform;
            t.Position = p;
            return t;
        })];
        mover.speed = 2;
        // 4 units at 2 a second: each leg takes 2 s.
        stage.Seconds(1);
        Assert.Equal(0, mover.Segment);
        Assert.InRange(walker.Transform.Position.X, 1.8f, 2.2f);
        stage.Seconds(2);
        Assert.Equal(1, mover.Segment);
        Assert.InRange(walker.Transform.Position.Z, 1.6f, 2.4f);
        Assert.Equal(4, walker.Transform.Position.X, 3);
        // At 4.2 s both legs are done, and at 4.7 s X has restarted near 1.4 with Z exactly 0, so
        // the return is a jump, not a third walked leg.
        stage.Seconds(1.2f);
        Assert.Equal(0, mover.Segment);
        stage.Seconds(0.5f);
        Assert.InRange(walker.Transform.Position.X, 0.2f, 1.6f);
        Assert.Equal(0, walker.Transform.Position.Z, 3);
    }
}
