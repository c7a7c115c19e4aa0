/*
 * Settles the race on the first tagged collider to enter: a Player entry lowers the objective
 * count and destroys the enemy object, while an Enemy entry sets the lost status and then calls
 * OnLevelCheck. The enterTrigger latch makes later entries do nothing.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The race finish: the player reaching it first wins the race, the opponent reaching it first loses the level.</summary>
public class RaceSpot : Behaviour
{
#pragma warning disable CS0649 // set in the scene; nothing here reads it
    public SceneObject? companion;
#pragma warning restore CS0649
    public SceneObject? enemy;
    bool enterTrigger;

    public bool Decided => enterTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (enterTrigger) return;
        var lm = LevelManager.Instance;
        // Leaving before the latch is set keeps the race undecided when there is no level manager.
        if (lm == null) return;
        Log.Info("Enter finish point----------->>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
        if (other.CompareTag("Player"))
        {
            enterTrigger = true;
            Log.Info("Enter Player finish point----------->>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
            // The win makes no level check here; LevelObjectEnabler polls this count, and a drop
            // from 2 to 1 starts its end scene if CutSceneOnEnd is set.
            lm.Objectives -= 1;
            Log.Info("Objectives : " + lm.Objectives);
            if (enemy != null) SceneObject.Destroy(enemy);
        }
        else if (other.CompareTag("Enemy"))
        {
            Log.Info("Enter Enemy finish point----------->>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
            enterTrigger = true;
            GameManager.Instance.GameStatus = GameManager.Loose;
            lm.OnLevelCheck();
        }
    }
}
