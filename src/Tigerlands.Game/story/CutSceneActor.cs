using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

/// <summary>
/// An animal acting in a cut scene: walks (or runs) from <see cref="From"/> to <see cref="To"/> in
/// <see cref="Duration"/> seconds of game time, or, with <see cref="State"/> set, plays that state in place.
/// Every showing starts the act afresh.
/// </summary>
public sealed class CutSceneActor : Behaviour
{
    public Vector3 From, To;
    public float Duration = 4;
    /// <summary>The locomotion value while moving: about 1 walks, 2 runs.</summary>
    public float Gait = 1;
    public string? State;
    public Animator? Animator;
    float elapsed;

    protected override void OnEnable()
    {
        elapsed = 0;
        Transform.Position = From;
        var heading = To - From;
        heading.Y = 0;
        if (heading.LengthSquared() > 1e-4f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        if (State != null) Animator?.Play(State, 0);
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        bool moving = State == null && elapsed < Duration && From != To;
        if (State == null) Animator?.SetFloat(AnimalParameters.Vertical, moving ? Gait : 0);
        if (!moving) return;
        Transform.Position = Vector3.Lerp(From, To, Math.Clamp(elapsed / Duration, 0, 1));
    }
}
