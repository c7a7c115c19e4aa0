using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shows interface pieces that belong to one level while that level's tree is on, and hides them after.</summary>
public sealed class ShowWhileEnabled : Behaviour
{
    public SceneObject[] pieces = [];

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    void Set(bool on)
    {
        foreach (var p in pieces)
            if (p.Exists()) p.SetActive(on);
    }
}
