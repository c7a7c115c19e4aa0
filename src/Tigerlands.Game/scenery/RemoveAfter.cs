using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Removes its object a while after it was shown (effect copies).</summary>
public sealed class RemoveAfter : Behaviour
{
    public float seconds = 2;

    protected override void OnEnable() => SceneObject.Destroy(Object, seconds);
}
