using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A point that shows a cut scene and the next mission's point on every visit; it reports nothing.</summary>
public class activeCutscene : Behaviour
{
    public SceneObject? cutscene2;
    public SceneObject? spotpoint;
    public SceneObject? NextMission;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!StoryInterface.IsPlayer(other)) return;
        cutscene2?.SetActive(true);
        spotpoint?.SetActive(false);
        NextMission?.SetActive(true);
        StoryInterface.RemoveIcon(Object);
    }
}
