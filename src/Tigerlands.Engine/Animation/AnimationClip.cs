using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight between keys (slerp for rotations).</summary>
    Linear,
    /// <summary>Eased through the keys: Catmull-Rom for positions, eased slerp for rotations.</summary>
    Smooth,
}

/// <summary>A rotation at a clip time in seconds.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);

/// <summary>A position at a clip time in seconds.</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);

/// <summary>
/// The local pose of one bone over a clip: rotation keys and, optionally, position keys. The bone is found
/// under the animator's object by <see cref="BonePath"/> ("Hips/Spine/Neck", or just a bone name found at
/// any depth; "." is the animated object itself). The empty path is the root motion of the animated object itself (see <see cref="AnimationClip.RootMotion"/>).
/// </summary>
public sealed class BoneCurve
{
    public BoneCurve(string bonePath) { BonePath = bonePath ?? ""; }

    public string BonePath { get; }
    public List<RotationKey> Rotations { get; } = [];
    public List<PositionKey> Positions { get; } = [];
    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Smooth;

    /// <summary>
    /// Keys are offsets from the bone's rest pose (rest rotation × key, rest position + key) rather than
    /// the bone's local pose itself. The rest pose is the bone's local pose when the animator first bound it.
    /// </summary>
    public bool RelativeToRest { get; set; }

    public bool HasRotation => Rotations.Count > 0;
    public bool HasPosition => Positions.Count > 0;

    /// <summary>Keeps keys in time order; call after adding keys out of order.</summary>
    public void Sort()
    {
        Rotations.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Positions.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The key that starts the segment holding <paramref name="time"/> (strictly inside the first and last key times).</summary>
    static int SegmentAt<TKeys>(int count, float time, TKeys keys, Func<TKeys, int, float> timeOf)
    {
        int i = 0, hi = count - 2;
        while (i < hi)
        {
            int mid = (i + hi + 1) >> 1;
            if (timeOf(keys, mid) <= time) i = mid;
            else hi = mid - 1;
        }
        return i;
    }

    public Quaternion SampleRotation(float time)
    {
        var k = Rotations;
        if (k.Count == 0) return Quaternion.Identity;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = SegmentAt(k.Count, time, k, static (keys, j) => keys[j].Time);
        float t = (time - k[i].Time) / MathF.Max(1e-6f, k[i + 1].Time - k[i].Time);
        if (Interpolation == CurveInterpolation.Smooth) t = t * t * (3f - 2f * t);
        var a = k[i].Value;
        var b = k[i + 1].Value;
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    public Vector3 SamplePosition(float time)
    {
        var k = Positions;
        if (k.Count == 0) return Vector3.Zero;
        if (time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;
        int i = SegmentAt(k.Count, time, k, static (keys, j) => keys[j].Time);
        float dt = MathF.Max(1e-6f, k[i + 1].Time - k[i].Time);
        float t = (time - k[i].Time) / dt;
        var p1 = k[i].Value;
        var p2 = k[i + 1].Value;
        if (Interpolation == CurveInterpolation.Linear) return Vector3.Lerp(p1, p2, t);
        // Catmull-Rom with the neighbours (or the segment ends at the borders).
        var p0 = i > 0 ? k[i - 1].Value : p1;
        var p3 = i + 2 < k.Count ? k[i + 2].Value : p2;
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

/// <summary>What an animation event passes to the operation it calls.</summary>
public enum EventArgument { None, String, Float, Int }

/// <summary>
/// At <see cref="Time"/> seconds into its clip, the animator sends the message <see cref="Function"/> to its
/// object's behaviours (<see cref="Core.SceneObject.SendMessage"/>) with the chosen argument. It fires once per loop.
/// </summary>
public sealed record AnimationEvent(float Time, string Function, EventArgument Argument = EventArgument.None,
    string StringValue = "", float FloatValue = 0f, int IntValue = 0)
{
    public object? ArgumentValue => Argument switch
    {
        EventArgument.String => StringValue,
        EventArgument.Float => FloatValue,
        EventArgument.Int => IntValue,
        _ => null,
    };
}

/// <summary>
/// A procedural animation: per-bone local rotation (and optional position) curves over <see cref="Length"/>
/// seconds, events at clip times, and an optional root-motion curve. Build one with <see cref="ClipBuilder"/>.
/// </summary>
public sealed class AnimationClip : Asset
{
    float length = 1f;

    public AnimationClip(string name, float length = 1f, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds of one pass (at least one millisecond).</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) ? MathF.Max(0.001f, value) : 1f;
    }

    /// <summary>Whether states using this clip loop unless the state says otherwise.</summary>
    public bool Loop { get; set; }

    public List<BoneCurve> Curves { get; } = [];

    /// <summary>Events in any order; the animator sorts a copy by time.</summary>
    public List<AnimationEvent> Events { get; } = [];

    /// <summary>
    /// Motion of the animated object itself, as a position/rotation path over one pass in the object's own
    /// axes (forward is -Z). The animator turns its per-frame change into root motion; null when the clip has none.
    /// </summary>
    public BoneCurve? RootMotion { get; set; }

    /// <summary>The curve of a bone path, created when missing.</summary>
    public BoneCurve Curve(string bonePath)
    {
        foreach (var c in Curves)
            if (c.BonePath == bonePath) return c;
        var curve = new BoneCurve(bonePath);
        Curves.Add(curve);
        return curve;
    }

    public void AddEvent(AnimationEvent e)
    {
        Events.Add(e);
        MarkChanged();
    }
}
