/*
 * Keeps a tally that grows by one with each patrol robot death heard on Patrol's static event, or
 * with each UpdateProgress call. The quest's CheckProgress compares the tally with the target, and
 * the base class hides the object once it is reached.
 */
using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game.QuestSystem;

/// <summary>Collect or destroy a number of things: every patrol robot's death counts one while the objective is shown.</summary>
public class CollectionObjectives : QuestObjective
{
    internal int collectionAmount;
    internal int currentAmount;
    internal string verb = "";
    internal SceneObject? itemToCollect;

    public CollectionObjectives()
    {
    }

    /// <summary>An objective made in code; <paramref name="descrip"/> is not kept.</summary>
    public CollectionObjectives(string nameVerb, int totalAmount, SceneObject item, string descrip, bool bonus)
    {
        _ = descrip;
        name = nameVerb + " " + totalAmount.ToString(CultureInfo.InvariantCulture) + " " + item.Name;
        collectionAmount = totalAmount;
        currentAmount = 0;
        verb = nameVerb;
        itemToCollect = item;
        isBonus = bonus;
        // The tally is 0 here, so only a total of zero or less completes at once.
        CheckProgress();
    }

    public int CollectionAmount => collectionAmount;
    public int CurrentAmount => currentAmount;
    public string Verb => verb;
    public SceneObject? ItemToCollect => itemToCollect;

    protected override void OnEnable() => Patrol.OnEnemyDeath += OnEnemyDeath;

    /// <summary>
    /// The event is static and would keep calling a handler left on it.
    /// </summary>
    protected override void OnDisable() => Patrol.OnEnemyDeath -= OnEnemyDeath;

    public void OnEnemyDeath() => currentAmount += 1;

    public override void UpdateProgress() => currentAmount += 1;

    public override void CheckProgress()
    {
        ShowObjective(description);
        // With a target of 3, a tally of 2 stays open and 3 or more completes.
        isComplete = currentAmount >= collectionAmount;
        base.CheckProgress();
    }
}
