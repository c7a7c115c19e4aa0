/*
 * Fires once, for the player: it raises the level manager's levelsScene flag, which
 * LevelObjectEnabler consumes in its update to play the next stage scene.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A stage's end point: starts the level's next in-level cut scene and points on to the next stage.</summary>
#pragma warning disable CS8981 // the scene knows the component by this name
public class cutsceneenabler : Behaviour
{
    public const string FinalSpotTag = "FinalSpot";

    public SceneObject? SpotPoint;
    public SceneObject? NextPoint;
    bool triggerEnter;

    public bool Fired => triggerEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        var lm = LevelManager.Instance;
        if (!StoryInterface.IsPlayer(other) || triggerEnter || lm == null) return;
        StoryInterface.RemoveIcon(SpotPoint);
        if (NextPoint != null)
        {
            NextPoint.SetActive(true);
            lm.levelsScene = true;
        }
        // Other spots leave the count alone here; when they raise the flag, the stage scene's
        // routine takes the objective off as it ends.
        if (Object.CompareTag(FinalSpotTag)) lm.Objectives -= 1;
        triggerEnter = true;
        if (SpotPoint != null) SceneObject.Destroy(SpotPoint);
    }
}
#pragma warning restore CS8981
