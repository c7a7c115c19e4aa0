using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Keeps the pointer captured (hidden, held in the window, its motion turning the view) while the game runs,
/// and lets it go whenever the game is frozen or one of the panels is up, so their buttons can be clicked;
/// also while the on-screen controls show, since then the pointer plays through them.
/// </summary>
public sealed class CursorCapture : Behaviour
{
    /// <summary>Panels that free the pointer while shown; when none are set, the level manager's panels.</summary>
    public List<SceneObject> Panels = [];

    bool captured;

    /// <summary>The pointer is captured now.</summary>
    public bool Captured => captured;

    protected override void OnStart()
    {
        if (Panels.Count == 0 && LevelManager.Instance is { } level) Panels.AddRange(PanelsOf(level));
    }

    static IEnumerable<SceneObject> PanelsOf(LevelManager level)
    {
        var ui = level.Game_Elements;
        SceneObject?[] panels =
        [
            level.Intruction, level.rewardedPanel, ui.Dialogue, ui.Pause, ui.LevelComplete, ui.GameComplete,
            ui.missionCompletePnale, ui.LevelFailed, ui.Instruction, ui.LoadingScreen, RaceHint(level), level.Story,
        ];
        foreach (var p in panels)
            if (p != null) yield return p;
    }

    /// <summary>The race hint: the destination of the race level is the one that shows it.</summary>
    static SceneObject? RaceHint(LevelManager level)
    {
        foreach (var d in SceneObject.FindAll<FinalDestination>(level.Host, includeInactive: true))
            if (d.HintDialog != null) return d.HintDialog;
        return null;
    }

    protected override void OnUpdate() => Capture(Time.Scale > 0 && !PanelShown() && !ControlsShown());

    bool ControlsShown() => OnScreenControlsVisibility.AnyShown(Host);

    protected override void OnDisable() => Capture(false);

    bool PanelShown()
    {
        foreach (var p in Panels)
            if (p.Exists() && p.ActiveInHierarchy) return true;
        return false;
    }

    void Capture(bool capture)
    {
        var input = Host.TryGet<InputSystem>();
        if (input == null || (capture == captured && input.CursorLocked == capture)) return;
        // Letting go only undoes our own capture.
        if (!capture && !captured) return;
        captured = capture;
        input.SetCursorLocked(capture);
    }
}
