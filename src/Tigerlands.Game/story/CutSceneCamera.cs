using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A cut scene's own camera: glides from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/>
/// seconds of game time, always looking at <see cref="Focus"/>. With <see cref="AutoHide"/> the whole cut
/// scene switches itself off at the end (for scenes nothing else closes).
/// </summary>
public sealed class CutSceneCamera : Behaviour
{
    public Vector3 From, To;
    public Transform? Focus;
    public Vector3 FocusOffset = new(0, 1, 0);
    public float Duration = 4;
    public SceneObject? AutoHide;
    float elapsed;

    /// <summary>Seconds since the cut scene was shown.</summary>
    public float Elapsed => elapsed;

    protected override void OnEnable()
    {
        elapsed = 0;
        Place();
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        Place();
        if (AutoHide != null && elapsed >= Duration) AutoHide.SetActive(false);
    }

    void Place()
    {
        float t = Duration > 0 ? Math.Clamp(elapsed / Duration, 0, 1) : 1;
        float eased = t * t * (3 - 2 * t);
        Transform.Position = Vector3.Lerp(From, To, eased);
        if (Focus != null) Transform.LookAt(Focus.Position + FocusOffset);
    }
}
