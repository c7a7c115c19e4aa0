using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>One step of the tutorial chain: its place, its explanation and its pointer; the kinds say when it is done.</summary>
public class Tutorial : Behaviour
{
    public int order;
    public string explanation = "";
    public Transform? indicatorPosition;
    public bool hasIndicator;

    protected override void OnCreate()
    {
        // A scene without a manager has no chain to join: the step stays out of it (Instance reports that).
        TutorialManager.Instance?.tutorials.Add(this);
    }

    public virtual void CheckIfHappening()
    {
        var pointer = TutorialManager.Instance?.indicator;
        if (pointer == null) return;
        pointer.Object.SetActive(hasIndicator);
        if (hasIndicator && indicatorPosition != null) pointer.Position = indicatorPosition.Position;
    }

    protected static void Complete() => TutorialManager.Instance?.CompleteTutorial();
}
