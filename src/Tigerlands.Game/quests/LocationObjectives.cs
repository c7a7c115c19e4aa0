/*
 * Measures the straight distance from the player's current body to the target at each check, shows
 * it and completes within reach.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.QuestSystem;

/// <summary>Reach a place: complete once the player's current body is within <see cref="ReachDistance"/> of the target.</summary>
public class LocationObjectives : QuestObjective
{
    public const float ReachDistance = 5;

    internal Transform? targetLocation;
    internal Character? player;

    protected override void OnCreate() => player = SceneObject.FindFirst<Character>(Host);

    public override void CheckProgress()
    {
        // Read at every check, so the distance follows a change of body.
        var body = player?.currentController;
        // Without a target or body, text and completion stay as they were.
        if (targetLocation == null || body == null) return;
        float d = Vector3.Distance(targetLocation.Position, body.Transform.Position);
        ShowObjective("Get to Location\n  Distance \n" + d.ToString(System.Globalization.CultureInfo.CurrentCulture) + " M");
        // Exactly 5 completes; 5.1 does not.
        isComplete = d <= ReachDistance;
        base.CheckProgress();
    }
}
