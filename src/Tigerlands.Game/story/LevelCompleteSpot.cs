using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The final spot: with one objective left it closes the level on its grass scene, else it shows a hint for a while.</summary>
public class LevelCompleteSpot : Behaviour
{
    public SceneObject? grassScene;
    public CanvasGroup? playerUI;
    public SceneObject? HintDialog;

    protected override void OnTriggerEnter(Collider other)
    {
        var lm = LevelManager.Instance;
        if (!StoryInterface.IsPlayer(other) || lm == null) return;
        if (lm.Objectives == 1)
        {
            StoryInterface.RemoveIcon(Object);
            grassScene?.SetActive(true);
            Object.SetActive(false);
            if (playerUI != null)
            {
                playerUI.Interactable = false;
                playerUI.Alpha = 0;
                playerUI.BlocksPointer = false;
            }
            lm.Objectives = 0;
            lm.OnLevelCheck();
        }
        else
        {
            HintDialog?.SetActive(true);
            // The manager runs the timer: this spot may be switched off before the hint goes.
            lm.StartRoutine(HideLater(HintDialog));
        }
    }

    static IEnumerator<Wait> HideLater(SceneObject? hint)
    {
        yield return Wait.Seconds(5);
        hint?.SetActive(false);
    }
}
