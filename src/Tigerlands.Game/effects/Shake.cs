using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Shakes its object's rotation for ever, one second at a time: a restless machine part, a warning light.</summary>
public class Shake : Behaviour
{
    /// <summary>Shakes started so far.</summary>
    public int Rounds { get; private set; }

    protected override void OnStart() => Round();

    void Round()
    {
        if (!Object.Exists()) return;
        Rounds++;
        Transform.ShakeRotation(1f, 20f, 5, 90f).OnComplete(Round);
    }
}
