using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Rocks its object between <see cref="rotationFactor"/> and its opposite for ever, one swing per <see cref="timefactorforrotate"/>.</summary>
public class Shake2 : Behaviour
{
    public Vector3 rotationFactor = new(0, 0, 6.5f);
    public float timefactorforrotate = 0.5f;

    protected override void OnStart() => SwingOut();

    void SwingOut()
    {
        if (!Object.Exists()) return;
        Transform.RotateTo(rotationFactor, timefactorforrotate, Space.Self).OnComplete(SwingBack);
    }

    void SwingBack()
    {
        if (!Object.Exists()) return;
        Transform.RotateTo(-rotationFactor, timefactorforrotate, Space.Self).OnComplete(SwingOut);
    }
}
