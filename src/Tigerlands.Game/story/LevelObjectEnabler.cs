/*
 * Runs the level's cut scenes as timed routines: OnEnable may start the opening one, while
 * OnUpdate polls the shared LevelManager and starts stage scenes on its levelsScene flag and the
 * ending on its objective count. Each routine waits briefly, shows its scene object, sets the
 * interface alpha to 0 and waits out a set length. The stage and end routines then take one
 * objective off and call OnLevelCheck, so a finished stage scene can itself bring the count to the
 * value that starts the ending.
 */
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>
/// Plays a level's cut scenes (at the start, between stages, at the end) with the interface hidden and
/// wakes the level's companions near the end. The end cut scene makes the level's last report.
/// </summary>
public class LevelObjectEnabler : Behaviour
{
    public bool CompanionsEnabled;
    public SceneObject[] Companions = [];
    public bool CutSceneOnStart;
    public SceneObject? OnStartCutScene;
    public float StartSceneTime;
    public bool CutSceneOnEnd;
    public SceneObject? OnEndCutScene;
    public float EndSceneTime;
    public bool LevelsCutScene;
    public SceneObject[] levelsScene = [];
    public float levelsSceneTime;
    int levelSceneCount;
    bool enableCompanions;

    /// <summary>In-level cut scenes started so far.</summary>
    public int LevelSceneCount => levelSceneCount;

    /// <summary>The companions have been woken.</summary>
    public bool CompanionsWoken => enableCompanions;

    static LevelManager? Manager => LevelManager.Instance;

    protected override void OnEnable()
    {
        if (CutSceneOnStart) StartRoutine(StartScene());
    }

    protected override void OnUpdate()
    {
        var lm = Manager;
        if (lm == null) return;
        // The enableCompanions latch makes this run once: a count falling from 3 to 2 wakes the
        // companions, and the later fall to 1 does nothing more.
        if (lm.Objectives is 1 or 2 && CompanionsEnabled && !enableCompanions)
        {
            Log.Info("Level Objective ----------->>>>>>>>>> " + lm.Objectives);
            foreach (var c in Companions)
            {
                if (c == null) continue;
                var agent = c.GetComponent<NavigationAgent>();
                if (agent != null) agent.Enabled = true;
                var ai = c.GetComponent<CompanionAI>();
                if (ai != null) ai.Enabled = true;
            }
            enableCompanions = true;
        }
        if (lm.levelsScene && LevelsCutScene)
        {
            // Raised before the routine starts because LevelScene uses the count minus one as its
            // index: the first request gives count 1 and shows levelsScene[0].
            levelSceneCount += 1;
            StartRoutine(LevelScene());
            lm.levelsScene = false;
        }
        // The count stays at 1 while the end scene plays, so CutSceneOnEnd is cleared to keep the
        // next frame from starting it again; clearing LevelsCutScene stops new stage scenes from
        // starting.
        if (lm.Objectives == 1 && CutSceneOnEnd)
        {
            LevelsCutScene = false;
            StartRoutine(EndScene());
            CutSceneOnEnd = false;
        }
    }

    IEnumerator<Wait> StartScene()
    {
        yield return Wait.Seconds(0.2f);
        var lm = Manager;
        OnStartCutScene?.SetActive(true);
        if (lm != null) StoryInterface.SetAll(lm, 0);
        yield return Wait.Seconds(StartSceneTime);
        OnStartCutScene?.SetActive(false);
        if (lm != null) StoryInterface.SetAll(lm, 1);
    }

    IEnumerator<Wait> LevelScene()
    {
        yield return Wait.Seconds(0.2f);
        var lm = Manager;
        int index = levelSceneCount - 1;
        // A request beyond the array shows nothing, yet the wait, the objective and the level
        // check still follow, so progress does not depend on a scene being there.
        var scene = index >= 0 && index < levelsScene.Length ? levelsScene[index] : null;
        scene?.SetActive(true);
        if (lm != null) StoryInterface.SetGameplay(lm, 0);
        yield return Wait.Seconds(levelsSceneTime);
        scene?.SetActive(false);
        if (lm == null) yield break;
        StoryInterface.SetGameplay(lm, 1);
        lm.Objectives -= 1;
        lm.OnLevelCheck();
        Log.Info("Level Objective before ----------->>>>>>>>>> " + lm.Objectives);
    }

    /// <summary>
    /// Unlike the other two routines, this one leaves its scene showing and the interface hidden
    /// when it reports.
    /// </summary>
    IEnumerator<Wait> EndScene()
    {
        yield return Wait.Seconds(0.2f);
        var lm = Manager;
        OnEndCutScene?.SetActive(true);
        if (lm != null) StoryInterface.SetAll(lm, 0);
        yield return Wait.Seconds(EndSceneTime);
        if (lm == null) yield break;
        lm.Objectives -= 1;
        lm.OnLevelCheck();
        Log.Info("Objectives ----------->>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>>" + lm.Objectives);
    }
}
