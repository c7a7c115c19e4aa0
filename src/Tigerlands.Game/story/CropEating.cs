using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A crop patch: the player reaching it plays its scene, and after it the patch counts as one objective.</summary>
public class CropEating : Behaviour
{
    public const float SceneSeconds = 4;

    public SceneObject? cutscene2;
    public SceneObject? playerControlsUI;
    public SceneObject? rest1, rest2, rest3;
    // A patch is eaten once; later visits change nothing.
    bool eaten;

    public bool Eaten => eaten;

    protected override void OnTriggerEnter(Collider other)
    {
        if (eaten || !other.CompareTag("Player")) return;
        eaten = true;
        var group = playerControlsUI?.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 0;
        cutscene2?.SetActive(true);
        rest1?.SetActive(false);
        rest2?.SetActive(false);
        rest3?.SetActive(false);
        StartRoutine(Count());
    }

    static IEnumerator<Wait> Count()
    {
        yield return Wait.Seconds(SceneSeconds);
        var lm = LevelManager.Instance;
        if (lm == null) yield break;
        lm.Objectives -= 1;
        lm.OnLevelCheck();
    }
}
