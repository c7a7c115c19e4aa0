using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A destination: reaching it is one objective; in the race level it also sets up the race.</summary>
public class FinalDestination : Behaviour
{
    public const string RaceHint = "Now it's time to win the Race.";
    /// <summary>The objective card once the meeting is over: the flag is behind the player, the finish ahead.</summary>
    public const string RaceObjective = "Race the stag to the finish flag at the river ford. Get there first!";

    public SceneObject? HintDialog;
    public SceneObject? RacePoint;
    SceneObject? SpotPoint;
    bool triggerEnter;

    public bool Reached => triggerEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        var lm = LevelManager.Instance;
        if (!StoryInterface.IsPlayer(other) || triggerEnter || lm == null) return;
        var game = GameManager.Instance;
        Log.Info("Level : " + game.CurrentLevel);
        StoryInterface.RemoveIcon(Object);
        SpotPoint = Object;
        lm.Objectives -= 1;
        if (game.CurrentLevel == 2)
        {
            RacePoint?.SetActive(true);
            if (HintDialog != null)
            {
                HintDialog.SetActive(true);
                var text = HintDialog.Transform.ChildCount > 1 ? HintDialog.Transform.GetChild(1).Object.GetComponentInChildren<Text>(includeInactive: true) : null;
                if (text != null) text.Value = RaceHint;
            }
            if (lm.Game_Elements.objectivesText is { } objective) objective.Value = RaceObjective;
            lm.racePosition();
            SceneObject.Destroy(SpotPoint);
            Time.Scale = 0;
        }
        Log.Info("Objectives ------------------>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>> : " + lm.Objectives);
        triggerEnter = true;
    }
}
