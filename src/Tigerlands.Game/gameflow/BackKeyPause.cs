using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The back key pauses a running level and resumes it from the pause panel.</summary>
public sealed class BackKeyPause : Behaviour
{
    public LevelManager? Manager;

    /// <summary>Panels that, while shown, leave the back key to their own buttons.</summary>
    public SceneObject[] Blocking = [];

    /// <summary>The options panel over the pause panel: its back key closes it alone.</summary>
    public OptionsScript? Options;

    protected override void OnUpdate()
    {
        if (Manager == null || !Input.BackKeyDown) return;
        if (Options != null && Options.HoldsBackKey) return;
        var pause = Manager.Game_Elements.Pause;
        if (pause != null && pause.ActiveSelf)
        {
            Manager.ResumeGame();
            return;
        }
        foreach (var panel in Blocking)
            if (panel.Exists() && panel.ActiveInHierarchy) return;
        if (Time.Scale > 0) Manager.PauseGame();
    }
}
