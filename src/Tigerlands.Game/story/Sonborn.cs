using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Level 1's ending: once the rival is dead and the family has met, the cub appears.</summary>
public class Sonborn : Behaviour
{
    public SceneObject? son;
    float waitTime1 = 2;
    bool born;

    protected override void OnUpdate()
    {
        if (born || !GameManager.EnemyHorseDie || GameManager.Instance.CurrentLevel != 1 || CompanionAI.inwincheck != 1) return;
        born = true;
        StartRoutine(Born());
    }

    IEnumerator<Wait> Born()
    {
        yield return Wait.Seconds(waitTime1);
        son?.SetActive(true);
    }
}
