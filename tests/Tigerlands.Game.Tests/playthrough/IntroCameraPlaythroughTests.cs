/*
 * Runs the intro of levels 1 and 5 from a frozen start to a closed panel, in one ordered pass. The
 * rig, its camera and its fader are looked up once at the start, and the same references are read
 * after each stretch of steps. Game time must stay at scale 0 until Play is called, so camera
 * movement seen before that cannot come from scaled time. Play then has to switch the rig off, and
 * two more seconds confirm that the instruction stays closed.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>The intro camera behind a story level's instruction panel, and its end when the player closes the panel.</summary>
public sealed class IntroCameraPlaythroughTests
{
    /// <summary>
    /// Searches inactive objects too, so the rig is found whether or not it is switched on.
    /// </summary>
    static SceneObject Rig(StoryLevel game) => SceneObject.FindFirst<Cinematic>(game.Session.Host, includeInactive: true)!.Object;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_intro_flies_over_the_levels_place_while_frozen_then_fades_and_closing_the_panel_ends_it(int level)
    {
        using var game = new StoryLevel(level);
        var rig = Rig(game);
        var camera = rig.GetComponentInChildren<Camera>()!.Transform;
        var fade = rig.GetComponentInChildren<IntroFader>()!;
        var place = GameplayScene.SpawnFor(Tigerlands.Game.Art.ArtLibrary.Of(game.Session.Host).World().Layout, level);
        Assert.True(rig.ActiveInHierarchy);
        Assert.Equal(0, game.Session.Host.Time.Scale);
        game.Step();
        var first = camera.Position;
        Assert.InRange(Vector3.Distance(first with { Y = 0 }, place with { Y = 0 }), 15, 45);

        // The game stands frozen behind the panel; the flight goes on in real time.
        for (int i = 0; i < (int)(IntroRig.FlightSeconds / 2 / GameplaySession.Frame); i++) game.Step();
        Assert.Equal(0, game.Session.Host.Time.Scale);
        Assert.True(Vector3.Distance(first, camera.Position) > 5, "the intro camera stands still");
        Assert.True(Vector3.Dot(Vector3.Normalize(place - camera.Position), camera.Forward) > 0.95f, "the intro camera looks away from the place");
        Assert.False(fade.Animator!.GetBool(Cinematic.FadeParameter));

        // Half a flight has already run, so 0.7 more brings the total to about 1.2 flights. That
        // passes the end, where the fade must be on, while the earlier check at half way needs it
        // off.
        for (int i = 0; i < (int)(IntroRig.FlightSeconds * 0.7f / GameplaySession.Frame); i++) game.Step();
        Assert.True(fade.Animator.GetBool(Cinematic.FadeParameter), "no fade at the flight's end");
        Assert.True(fade.Image!.Color.A > 0);
        Assert.True(StoryLevel.Shown(game.Level.Intruction));

        game.Play();
        Assert.False(rig.ActiveInHierarchy, "the intro is still on after the panel closed");
        game.Session.Run(2);
        Assert.Equal(1, game.Session.Host.Time.Scale);
        Assert.False(StoryLevel.Shown(game.Level.Intruction), "the instruction came back");
    }
}
