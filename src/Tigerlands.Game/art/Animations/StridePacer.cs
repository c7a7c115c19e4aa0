using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Keeps the feet of a locomotion state planted at whatever speed the body really goes: the state's own rate
/// fits its ground speed, and while the animal moves faster or slower than that (a half-pushed stick, the
/// automatic attack run, an agent speeding up or braking, a body scaled up) the animator plays faster or
/// slower in proportion. A body that does not move at all (in the gallery, or held in place) plays at the
/// state's own rate. Leaving the state puts the animator back to its normal rate.
/// </summary>
public sealed class StridePacer : StateBehaviour
{
    /// <summary>The ground speed the state's own rate is made for, at a model scale of 1.</summary>
    public float GroundSpeed = 1f;

    /// <summary>Bounds of the rate, so that a teleport or a shove does not send the legs spinning.</summary>
    public const float Slowest = 0.4f, Fastest = 2.2f;

    Vector3 last;
    bool measured;
    float pace = 1f;

    public override void OnStateEnter(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        measured = false;
        pace = 1f;
    }

    public override void OnStateUpdate(Animator animator, AnimationStateInfo state, int layerIndex)
    {
        var at = animator.Transform.Position;
        float dt = animator.Time.DeltaTime;
        if (measured && dt > 1e-5f && GroundSpeed > 0)
        {
            var moved = at - last;
            float speed = new Vector2(moved.X, moved.Z).Length() / dt;
            float scale = MathF.Max(1e-3f, animator.Transform.LossyScale.Y);
            float target = speed < 0.05f ? 1f : Math.Clamp(speed / (GroundSpeed * scale), Slowest, Fastest);
            // eased, as body speeds jitter from frame to frame with the physics steps
            pace += (target - pace) * MathF.Min(1f, dt * 8f);
            animator.Speed = pace;
        }
        last = at;
        measured = true;
    }

    public override void OnStateExit(Animator animator, AnimationStateInfo state, int layerIndex) => animator.Speed = 1f;
}
