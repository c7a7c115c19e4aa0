/*
 * Plays once from start: the first object is shown at once, then a routine walks the array in
 * order.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>An intro: shows its objects one after another, 1.5 s each, with a fade image between them.</summary>
public sealed class StartGame : Behaviour
{
    public SceneObject[] sceneObj = [];
    public SceneObject? fadeImg;

    protected override void OnStart()
    {
        if (sceneObj.Length == 0) return;
        sceneObj[0].SetActive(true);
        StartRoutine(Delay());
    }

    /// <summary>
    /// Each object is active for 2 s, the last 0.5 s under the fade, so three objects take 6 s. The
    /// next object is switched on before the fade goes, so the change stays covered.
    /// </summary>
    IEnumerator<Wait> Delay()
    {
        yield return Wait.Seconds(1.5f);
        fadeImg?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        sceneObj[0].SetActive(false);
        for (int i = 1; i < sceneObj.Length; i++)
        {
            sceneObj[i].SetActive(true);
            fadeImg?.SetActive(false);
            yield return Wait.Seconds(1.5f);
            fadeImg?.SetActive(true);
            yield return Wait.Seconds(0.5f);
            sceneObj[i].SetActive(false);
            fadeImg?.SetActive(false);
        }
    }
}
