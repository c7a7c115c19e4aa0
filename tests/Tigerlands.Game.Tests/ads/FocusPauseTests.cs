/*
 * Plays a story level in a full game session and tells the host that the application went to the
 * background, then looks at the pause panel and the time scale. StartStoryLevel leaves the level
 * behind its instruction, and Play sets it running, so the two calls separate the case that pauses
 * from the one that does not.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Services.Ads;

namespace Tigerlands.Game.Tests.Ads;

/// <summary>Leaving the window pauses a running level; the game's own full-screen ads do not.</summary>
public sealed class FocusPauseTests : IDisposable
{
    readonly GameplaySession session = new();

    public void Dispose() => session.Dispose();

    SceneObject PausePanel => session.Manager.Game_Elements.Pause!;

    [Fact]
    public void Going_to_the_background_opens_the_pause_panel_of_a_running_level()
    {
        session.StartStoryLevel(1);
        session.Play();
        session.Run(0.5f);
        session.Host.SetApplicationPaused(true);
        Assert.True(PausePanel.ActiveSelf);
        Assert.Equal(0, session.Host.Time.Scale);
        session.Host.SetApplicationPaused(false);
        Assert.True(PausePanel.ActiveSelf); // coming back leaves the choice to the player
    }

    [Fact]
    public void Behind_the_instruction_the_level_is_not_running_and_nothing_opens()
    {
        session.StartStoryLevel(1);
        session.Host.SetApplicationPaused(true);
        Assert.False(PausePanel.ActiveSelf);
    }

    [Fact]
    public void A_full_screen_ad_sends_the_game_to_the_background_without_pausing_the_level()
    {
        session.StartStoryLevel(1);
        session.Play();
        // The ad goes straight onto the stage, with no network or load involved, so the test
        // covers just the effect of a full-screen view on the host.
        var view = AdStage.Of(session.Host).ShowFullScreen(
            new FullScreenAdSpec(FullScreenAdKind.Interstitial, PlainAdCreatives.Instance.Pick(AdFormat.Interstitial, new Random(1)), false), null, _ => { });
        Assert.True(session.Host.ApplicationPaused);
        Assert.False(PausePanel.ActiveSelf);
        // The ad runs for 5.2 seconds before the press, which then closes it and brings the
        // application back with the level at normal speed.
        session.Run(5.2f);
        view.PressClose();
        Assert.False(session.Host.ApplicationPaused);
        Assert.Equal(1, session.Host.Time.Scale);
    }
}
