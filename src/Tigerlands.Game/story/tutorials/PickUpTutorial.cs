/*
 * OnAmmoPicked only sets a flag; the manager's per-frame call to CheckIfHappening then ends the
 * step, so a pick-up made before this step is current still counts.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Done once something has been picked up.</summary>
public class PickUpTutorial : Tutorial
{
#pragma warning disable CS0649 // kept for the scene layout
    public int ammoId;
#pragma warning restore CS0649
    bool picked;

    protected override void OnEnable()
    {
        var pointer = TutorialManager.Instance?.indicator;
        pointer?.Object.SetActive(hasIndicator);
    }

    public override void CheckIfHappening()
    {
        if (picked) Complete();
    }

    public void OnAmmoPicked()
    {
        picked = true;
        Log.Info("Ammo Picked");
    }
}
