using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Tween;

/// <summary>
/// Runs the tweens once per frame after the frame updates and routines, in game time (a time scale of 0
/// freezes them unless they run unscaled). Tweens of destroyed objects end without their completions.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly GameHost host;
    readonly List<Tween> tweens = [];
    readonly List<Tween> added = [];
    bool ticking;

    internal TweenSystem(GameHost host) { this.host = host; }

    public FrameSlot Slot => FrameSlot.Tween;

    /// <summary>The system of <paramref name="host"/>.</summary>
    public static TweenSystem Of(GameHost host) => host.Get<TweenSystem>();

    /// <summary>Tweens still running (including ones waiting for their delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    public Tween MoveTo(Transform target, Vector3 position, float duration, Space space = Space.World) =>
        Add(new MoveTween(target, position, duration, space));

    public Tween RotateTo(Transform target, Quaternion rotation, float duration, Space space = Space.World) =>
        Add(new RotateTween(target, rotation, duration, space));

    public Tween RotateTo(Transform target, Vector3 eulerDegrees, float duration, Space space = Space.World) =>
        Add(new RotateTween(target, MathUtil.FromEulerDegrees(eulerDegrees), duration, space));

    public Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Add(new ShakeRotationTween(target, duration, strength, vibrato, randomness, fadeOut, host.Random));

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their ends first.</summary>
    public int Kill(Transform target, bool complete = false)
    {
        int n = 0;
        foreach (var t in tweens.ToArray())
            if (t.Target == target && t.IsActive) { t.Kill(complete); n++; }
        foreach (var t in added.ToArray())
            if (t.Target == target && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    public bool IsTweening(Transform target)
    {
        foreach (var t in tweens) if (t.Target == target && t.IsActive) return true;
        foreach (var t in added) if (t.Target == target && t.IsActive) return true;
        return false;
    }

    Tween Add(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t.Target);
        // A tween made during the tick (say in a completion) starts with the next frame.
        if (ticking) added.Add(t);
        else tweens.Add(t);
        return t;
    }

    public void AfterUpdate(float deltaTime)
    {
        ticking = true;
        try
        {
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (t.IsActive) t.Step(t.Unscaled ? host.Time.UnscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            ticking = false;
        }
        tweens.RemoveAll(static t => !t.IsActive);
        tweens.AddRange(added);
        added.Clear();
    }

    public void SceneUnloaded(Scene scene) => tweens.RemoveAll(static t => !t.Target.Exists());

    public void Shutdown() => tweens.Clear();
}

/// <summary>Tweens started from a transform: <c>transform.MoveTo(p, 1f).OnComplete(...)</c>.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this Transform t, Vector3 position, float duration, Space space = Space.World) =>
        TweenSystem.Of(t.Object.Host).MoveTo(t, position, duration, space);

    public static Tween RotateTo(this Transform t, Vector3 eulerDegrees, float duration, Space space = Space.World) =>
        TweenSystem.Of(t.Object.Host).RotateTo(t, eulerDegrees, duration, space);

    public static Tween RotateTo(this Transform t, Quaternion rotation, float duration, Space space = Space.World) =>
        TweenSystem.Of(t.Object.Host).RotateTo(t, rotation, duration, space);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees on every axis.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenSystem.Of(t.Object.Host).ShakeRotation(t, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        TweenSystem.Of(t.Object.Host).ShakeRotation(t, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) =>
        t.Object.Host.TryGet<TweenSystem>()?.Kill(t, complete) ?? 0;
}
