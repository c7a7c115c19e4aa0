/*
 * Completes on a body change heard from Character's static event while enabled, whatever string
 * comes with it.
 */
namespace Tigerlands.Game;

/// <summary>Change body once while this objective is shown.</summary>
public class TransformObjective : QuestObjective
{
    protected override void OnEnable() => Character.OnTransformed += OnTransformed;

    protected override void OnDisable() => Character.OnTransformed -= OnTransformed;

    public void OnTransformed(string ss)
    {
        _ = ss;
        // Only marks completion; the next CheckProgress hides the object.
        isComplete = true;
    }

    public override void CheckProgress()
    {
        ShowObjective(description);
        base.CheckProgress();
    }
}
