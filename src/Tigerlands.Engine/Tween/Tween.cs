using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Tween;

/// <summary>
/// One running motion of a transform over a duration of game time. Configure it with the chained
/// calls right after it is made (<see cref="SetEase"/>, <see cref="SetDelay"/>, <see cref="OnComplete"/>);
/// it is killed silently (no completion) when its object is destroyed or when <see cref="Kill"/> is called.
/// </summary>
public abstract class Tween
{
    readonly List<Action> completions = [];

    protected Tween(Transform target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    public Transform Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Runs on real time rather than game time.</summary>
    public bool Unscaled { get; private set; }
    /// <summary>Seconds run so far (after the delay).</summary>
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    bool started;
    float delayLeft;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = delayLeft = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>Adds an action run once when the tween reaches its end (several run in the order added).</summary>
    public Tween OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        completions.Add(action);
        return this;
    }

    /// <summary>Starts the tween made by <paramref name="next"/> when this one completes.</summary>
    public Tween Then(Func<Tween> next) => OnComplete(() => next());

    /// <summary>A wait for routines: until the tween completed or was killed.</summary>
    public Wait WaitForEnd() => Wait.Until(() => !IsActive);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and runs its completions.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!started) Begin();
            Elapsed = Duration;
            Apply(1f);
            Finish();
            return;
        }
        IsKilled = true;
    }

    /// <summary>Advances by <paramref name="dt"/>; false once it is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (!Target.Exists())
        {
            IsKilled = true;
            return false;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return true;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        if (!started) Begin();
        Elapsed = MathF.Min(Duration, Elapsed + dt);
        float t = Duration <= 0f ? 1f : Elapsed / Duration;
        Apply(t >= 1f ? 1f : EaseCurves.Evaluate(Ease, t));
        if (t >= 1f) Finish();
        return IsActive;
    }

    void Begin()
    {
        started = true;
        Capture();
    }

    void Finish()
    {
        IsComplete = true;
        foreach (var a in completions.ToArray())
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Tween completion on '{Target.Object.Name}' failed: {e}");
            }
        }
    }

    /// <summary>Reads the start pose (when the tween starts running, after its delay).</summary>
    protected abstract void Capture();

    /// <summary>Poses the target at eased progress <paramref name="k"/> (1 at the end).</summary>
    protected abstract void Apply(float k);
}

sealed class MoveTween(Transform target, Vector3 to, float duration, Space space) : Tween(target, duration)
{
    Vector3 from;

    protected override void Capture() => from = space == Space.World ? Target.Position : Target.LocalPosition;

    protected override void Apply(float k)
    {
        var p = k >= 1f ? to : Vector3.Lerp(from, to, k);
        if (space == Space.World) Target.Position = p;
        else Target.LocalPosition = p;
    }
}

sealed class RotateTween(Transform target, Quaternion to, float duration, Space space) : Tween(target, duration)
{
    Quaternion from;

    protected override void Capture() => from = space == Space.World ? Target.Rotation : Target.LocalRotation;

    protected override void Apply(float k)
    {
        var b = to;
        if (Quaternion.Dot(from, b) < 0) b = -b;
        var q = k >= 1f ? to : Quaternion.Normalize(Quaternion.Slerp(from, b, k));
        if (space == Space.World) Target.Rotation = q;
        else Target.LocalRotation = q;
    }
}

/// <summary>
/// Shakes the local rotation about its start: <c>vibrato</c> swings per second, each up to
/// <c>strength</c> degrees per axis, fading out to the start rotation at the end; <c>randomness</c>
/// (0 to 180 degrees) is how far each swing's direction may stray from straight back across.
/// </summary>
sealed class ShakeRotationTween : Tween
{
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    readonly Random random;
    Vector3[] points = [];
    Quaternion start;

    public ShakeRotationTween(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random)
        : base(target, duration)
    {
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        this.fadeOut = fadeOut;
        this.random = random;
        SetEase(Ease.Linear);
    }

    protected override void Capture()
    {
        start = Target.LocalRotation;
        int swings = Math.Max(2, (int)MathF.Round(vibrato * Duration));
        points = new Vector3[swings + 1];
        var dir = RandomUnit();
        for (int i = 0; i < swings; i++)
        {
            float amount = fadeOut ? 1f - i / (float)swings : 1f;
            points[i] = dir * strength * amount;
            // Next swing goes back across, turned off the straight line by up to the randomness.
            float off = ((float)random.NextDouble() * 2f - 1f) * randomness * MathUtil.Deg2Rad;
            var axis = Vector3.Normalize(Vector3.Cross(dir, RandomUnit()) + new Vector3(1e-4f, 0, 0));
            dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, off));
        }
        points[swings] = Vector3.Zero;
    }

    protected override void Apply(float k)
    {
        if (k >= 1f || points.Length == 0)
        {
            Target.LocalRotation = start;
            return;
        }
        // Segments run rest → swing 1 → swing 2 → ... → rest.
        int segments = points.Length;
        float x = k * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        f = f * f * (3f - 2f * f);
        var e = Vector3.Lerp(i == 0 ? Vector3.Zero : points[i - 1], points[i], f);
        Target.LocalRotation = Quaternion.Normalize(start * MathUtil.FromEulerDegrees(e));
    }

    Vector3 RandomUnit()
    {
        for (int n = 0; n < 8; n++)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
        return Vector3.UnitY;
    }
}
