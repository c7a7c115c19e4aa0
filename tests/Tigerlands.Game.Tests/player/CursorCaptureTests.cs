using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Player;

public class CursorCaptureTests
{
    // Captured only while the game runs with no panel up.
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(1f, true, false)]
    [InlineData(0f, true, false)]
    public void The_pointer_is_captured_only_while_the_game_runs_without_a_panel(float timeScale, bool panelShown, bool captured)
    {
        using var host = new GameHost();
        var input = InputSystem.Of(host);
        var scene = host.Scenes.Active;
        var panel = scene.CreateObject("Panel");
        panel.SetActive(false);
        var capture = scene.CreateObject("Rig").AddComponent<CursorCapture>();
        capture.Panels = [panel];
        host.StepFrames(2);
        Assert.True(input.CursorLocked);

        panel.SetActive(panelShown);
        host.Time.Scale = timeScale;
        host.StepFrames(2);
        Assert.Equal(captured, input.CursorLocked);
        Assert.Equal(captured, capture.Captured);

        // Back to play, captured again; and the rig's end lets the pointer go.
        panel.SetActive(false);
        host.Time.Scale = 1;
        host.StepFrames(1);
        Assert.True(input.CursorLocked);
        SceneObject.DestroyImmediate(capture.Object);
        Assert.False(input.CursorLocked);
    }

    // The gameplay scene's own rig: free behind the instruction, captured in play, free in the pause panel.
    [Fact]
    public void In_a_level_the_pointer_is_free_behind_the_instruction_and_the_pause_and_captured_in_play()
    {
        using var session = new GameplaySession();
        var level = session.StartStoryLevel(4);
        var input = InputSystem.Of(session.Host);
        session.Host.Step(GameplaySession.Frame);
        Assert.False(input.CursorLocked, "captured behind the instruction");

        session.Play();
        session.Host.Step(GameplaySession.Frame);
        Assert.True(input.CursorLocked, "not captured in play");

        level.PauseGame();
        session.Host.Step(GameplaySession.Frame);
        Assert.False(input.CursorLocked, "captured behind the pause panel");

        level.ResumeGame();
        session.Host.Step(GameplaySession.Frame);
        Assert.True(input.CursorLocked, "not captured again after the pause");
    }

    // Controls kept on screen by the setting are played with the pointer, so it is never captured then.
    [Fact]
    public void With_the_on_screen_controls_forced_on_the_pointer_stays_free_in_play()
    {
        using var session = new GameplaySession();
        StoredSettings.SetInt(Tigerlands.Game.Scenes.OnScreenControls.ModeSetting, (int)OnScreenControlsMode.Always);
        session.StartStoryLevel(4);
        session.Play();
        session.Host.StepFrames(3);
        Assert.False(InputSystem.Of(session.Host).CursorLocked);

        StoredSettings.SetInt(Tigerlands.Game.Scenes.OnScreenControls.ModeSetting, (int)OnScreenControlsMode.Never);
        session.Host.StepFrames(3);
        Assert.True(InputSystem.Of(session.Host).CursorLocked);
    }
}
