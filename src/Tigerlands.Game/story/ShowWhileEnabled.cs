using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Interface pieces that belong to one level: <see cref="pieces"/> are shown while the level's tree is on and
/// <see cref="hiddenPieces"/> (what the level replaces) are hidden; both go back when it goes off.
/// </summary>
public sealed class ShowWhileEnabled : Behaviour
{
    public SceneObject[] pieces = [];
    public SceneObject[] hiddenPieces = [];

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    void Set(bool on)
    {
        foreach (var p in pieces)
            if (p.Exists()) p.SetActive(on);
        foreach (var p in hiddenPieces)
            if (p.Exists()) p.SetActive(!on);
    }
}
