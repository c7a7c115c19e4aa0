using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Meat lying in the world: touching it eats it (the level manager runs the meal); it comes back after a while.</summary>
public class Meat : Behaviour
{
    /// <summary>Seconds of game time before eaten meat lies there again.</summary>
    public const float RespawnSeconds = 15;

    /// <summary>The meat can be eaten now.</summary>
    public bool Available => GetComponent<Collider>() is { Enabled: true };

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Error("Meat triger enter");
        if (other.CompareTag("Player")) LevelManager.Instance?.EatWorkingTrigger(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        Log.Error("Meat triger exist");
        if (other.CompareTag("Player")) LevelManager.Instance?.MeatBtn?.SetActive(false);
    }

    public void MeatDeactive()
    {
        var visible = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        visible?.GetComponent<MinimapIcon>()?.Hide();
        visible?.SetActive(false);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        GetComponent<AudioSource>()?.Play();
        StartRoutine(ComeBack(visible, collider));
    }

    static IEnumerator<Wait> ComeBack(SceneObject? visible, Collider? collider)
    {
        yield return Wait.Seconds(RespawnSeconds);
        visible?.SetActive(true);
        if (collider != null) collider.Enabled = true;
        visible?.GetComponent<MinimapIcon>()?.Show();
    }
}
