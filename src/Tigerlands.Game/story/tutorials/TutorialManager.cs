/*
 * Runs a chain of tutorial steps in ascending order, starting at 0. Steps add themselves to the
 * list through Instance as they are created; OnStart picks the first, and OnUpdate polls the
 * current one until it calls back into CompleteTutorial. Past the last step, the chain shows its
 * closing text, takes one objective off the level and switches its own object off.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A chain of tutorial steps, each shown with its explanation and finished by the player; the whole chain counts one objective.</summary>
public class TutorialManager : Behaviour
{
    public const string DoneText = "Destroy The Enemy Robot";

    public List<Tutorial> tutorials = [];
    public Text? expText;
#pragma warning disable CS0649 // kept for the scene layout
    public SceneObject? loading;
#pragma warning restore CS0649
    public Transform? indicator;
    public int Current;
    static TutorialManager? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<TutorialManager?> instanceSlot = new();
    Tutorial? currentTutorial;
    bool hiding;

    public Tutorial? CurrentStep => currentTutorial;

    /// <summary>The scene's manager; none (with an error line) when the scene has none.</summary>
    public static TutorialManager? Instance
    {
        get
        {
            // A cached manager that no longer exists is looked up again, inactive objects
            // included.
            if (_instance.Exists()) return _instance;
            _instance = GameHost.Current is { } host ? SceneObject.FindFirst<TutorialManager>(host, includeInactive: true) : null;
            if (_instance == null) Log.Error("No Tutorial Manager Instance In The Scene");
            return _instance;
        }
    }

    protected override void OnStart()
    {
        currentTutorial = GetTutorialByOrder(0);
        if (expText != null && currentTutorial != null) expText.Value = currentTutorial.explanation;
        Current = 1;
    }

    protected override void OnUpdate() => currentTutorial?.CheckIfHappening();

    /// <summary>
    /// With no current step this gives -1 + 1 = 0, so the chain starts over at order 0.
    /// </summary>
    public void CompleteTutorial() => SetNextTutorial((currentTutorial?.order ?? -1) + 1);

    public void SetNextTutorial(int currentOrder)
    {
        // Orders must run from 0 without gaps: with 3 steps, order 3 ends the chain. A missing
        // order below that leaves no current step, and polling stops.
        if (currentOrder > tutorials.Count - 1)
        {
            CompleteAllTutorials();
            return;
        }
        currentTutorial = GetTutorialByOrder(currentOrder);
        if (currentTutorial != null && expText != null) expText.Value = currentTutorial.explanation;
    }

    public Tutorial? GetTutorialByOrder(int order)
    {
        foreach (var t in tutorials)
            if (t.order == order) return t;
        return null;
    }

    public void CompleteAllTutorials()
    {
        if (expText != null) expText.Value = DoneText;
        // The last step stays current and may report completion again every frame until the object
        // is hidden. This flag keeps the routine single, and gameover below keeps the objective
        // from being taken twice.
        if (!hiding)
        {
            hiding = true;
            StartRoutine(HideLater());
        }
        var game = GameManager.Instance;
        if (game.gameover) return;
        game.gameover = true;
        var lm = LevelManager.Instance;
        if (lm == null) return;
        lm.Objectives -= 1;
        lm.OnLevelCheck();
    }

    IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(2);
        Object.SetActive(false);
    }

    public void UpdateLevel()
    {
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
