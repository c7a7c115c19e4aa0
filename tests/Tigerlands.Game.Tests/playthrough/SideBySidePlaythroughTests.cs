using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// Two games in one process (as test hosts run side by side) share the world's art and its walkable grid: a
/// level played frame for frame in turn with another one plays out exactly as it does alone.
/// </summary>
public sealed class SideBySidePlaythroughTests
{
    /// <summary>Where the tiger, the robots and the tower stand after a scripted start of level 6, and their health.</summary>
    static string[] Level6Trace(StoryLevel game, Action afterEachFrame)
    {
        Pausing(game);
        void Frame()
        {
            game.Step();
            afterEachFrame();
        }
        void Hold(Key key, int frames)
        {
            game.Input.Press(key);
            for (int i = 0; i < frames; i++) Frame();
            game.Input.ReleaseAll();
        }

        var tree = game.Level.Levels[5].LevelObject!.Transform;
        var robots = tree.Object.GetComponentsInChildren<Patrol>(true);
        var tower = tree.Object.GetComponentInChildren<Tower>(true)!;
        game.Input.Press(Key.Enter);
        Frame();
        game.Input.ReleaseAll();
        for (int i = 0; i < (int)((Level6Story.StartSeconds + 0.5f) / GameplaySession.Frame); i++) Frame();
        // Walk on, take the robot form and fire while the patrol robots close in over the grid.
        game.Input.SetAxis(PadAxis.LeftY, 1);
        for (int i = 0; i < 150; i++) Frame();
        game.Input.ReleaseAll();
        Hold(Key.Tab, 1);
        Hold(Key.LeftControl, 240);
        for (int i = 0; i < 360; i++) Frame();

        static string At(string what, Vector3 p) => FormattableString.Invariant($"{what} {p.X:R} {p.Y:R} {p.Z:R}");
        return
        [
            At("tiger", game.Tiger.Position),
            .. robots.Select((r, i) => At($"robot {i} ({r.CurrentHealth:R})", r.Transform.Position)),
            At($"tower ({tower.CurrentHealth:R})", tower.Transform.Position),
        ];
    }

    /// <summary>A small budget for path searches, so that the robots' searches pause from frame to frame.</summary>
    static void Pausing(StoryLevel game) => NavigationSystem.Of(game.Session.Host).PathBudgetCells = 0;

    static string[] Alone()
    {
        using var game = new StoryLevel(6);
        return Level6Trace(game, () => { });
    }

    [Fact]
    public void Level_6_played_in_turn_with_another_game_plays_out_as_it_does_alone()
    {
        var alone = Alone();

        using var other = new StoryLevel(6);
        using var beside = new StoryLevel(6);
        // The other game runs for the tower from the start, its robots chasing it over the same grid.
        Pausing(other);
        other.Play();
        var pad = other.Level.Levels[5].LevelObject!.GetComponentInChildren<Tower>(true)!.Transform.Position;
        var sideBySide = Level6Trace(beside, () => other.SteerTo(pad));
        Assert.Equal(alone, sideBySide);
    }

    [Fact]
    public async Task Level_6_played_on_two_threads_at_once_plays_out_as_it_does_alone()
    {
        var alone = Alone();
        var both = await Task.WhenAll(Task.Run(Alone), Task.Run(Alone));
        Assert.Equal(alone, both[0]);
        Assert.Equal(alone, both[1]);
    }
}
