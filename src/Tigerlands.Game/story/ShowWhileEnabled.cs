using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shows interface pieces that belong to one level while that level's tree is on, and hides them after.</summary>
public sealed class ShowWhileEnabled : Behaviour
{
    public SceneObject[] pieces = [];

    protected override void OnEnable()
    {
        foreach (var p in pieces) p?.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var p in pieces)
            if (p.Exists()) p.SetActive(false);
    }
}
