using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Leaving the game (another window takes the focus, the window is minimised) pauses a running level behind
/// its pause panel. A full-screen ad of the game's own also sends it to the background: that pause is left alone.
/// </summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    public LevelManager? Manager;

    /// <summary>Panels that, while shown, mean the level is not running.</summary>
    public SceneObject[] Blocking = [];

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || Manager == null) return;
        if (Engine.Services.Ads.AdStage.Of(Host).FullScreenShowing) return;
        var pause = Manager.Game_Elements.Pause;
        if (pause != null && pause.ActiveSelf) return;
        foreach (var panel in Blocking)
            if (panel.Exists() && panel.ActiveInHierarchy) return;
        if (Time.Scale > 0) Manager.PauseGame();
    }
}
