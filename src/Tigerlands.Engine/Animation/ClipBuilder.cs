using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>
/// Authoring of procedural clips. Sampling functions take the normalized time t (0 at the start, 1 at the
/// end of one pass) and are sampled at <see cref="Samples"/> + 1 evenly spaced keys; rotations are Euler
/// angles in degrees (pitch X, yaw Y, roll Z). <c>Rotate</c> and <see cref="Move"/> give offsets from
/// the bone's rest pose; <see cref="SetRotation"/> and <see cref="SetPosition"/> give the local pose itself.
/// <code>
/// var walk = new ClipBuilder("walk", 1.0f).Looping()
///     .Rotate("LegFL", t => new Vector3(30 * MathF.Sin(MathF.Tau * t), 0, 0))
///     .Move("Hips", t => new Vector3(0, 0.04f * MathF.Cos(2 * MathF.Tau * t), 0))
///     .Event(0.5f, "FootStep", "left")
///     .Build();
/// </code>
/// </summary>
public sealed class ClipBuilder
{
    readonly AnimationClip clip;

    /// <param name="name">Clip name.</param>
    /// <param name="length">Seconds of one pass.</param>
    public ClipBuilder(string name, float length = 1f)
    {
        clip = new AnimationClip(name, length, loop: false);
    }

    /// <summary>Keys per pass for the sampling functions (default 16; more for fast motion).</summary>
    public int Samples { get; private set; } = 16;

    /// <summary>Interpolation of the curves added after this call.</summary>
    public CurveInterpolation Interpolation { get; private set; } = CurveInterpolation.Smooth;

    public ClipBuilder Looping(bool loop = true)
    {
        clip.Loop = loop;
        return this;
    }

    public ClipBuilder WithSamples(int samples)
    {
        Samples = Math.Max(1, samples);
        return this;
    }

    public ClipBuilder WithInterpolation(CurveInterpolation interpolation)
    {
        Interpolation = interpolation;
        return this;
    }

    /// <summary>Rotation offset from the rest pose, in Euler degrees over normalized time.</summary>
    public ClipBuilder Rotate(string bone, Func<float, Vector3> eulerDegrees) =>
        SampleRotation(bone, t => MathUtil.FromEulerDegrees(eulerDegrees(t)), relative: true);

    /// <summary>Rotation offset from the rest pose, as a quaternion over normalized time.</summary>
    public ClipBuilder Rotate(string bone, Func<float, Quaternion> rotation) => SampleRotation(bone, rotation, relative: true);

    /// <summary>The bone's local rotation itself, in Euler degrees over normalized time.</summary>
    public ClipBuilder SetRotation(string bone, Func<float, Vector3> eulerDegrees) =>
        SampleRotation(bone, t => MathUtil.FromEulerDegrees(eulerDegrees(t)), relative: false);

    /// <summary>Position offset from the rest pose over normalized time.</summary>
    public ClipBuilder Move(string bone, Func<float, Vector3> offset) => SamplePosition(bone, offset, relative: true);

    /// <summary>The bone's local position itself over normalized time.</summary>
    public ClipBuilder SetPosition(string bone, Func<float, Vector3> position) => SamplePosition(bone, position, relative: false);

    /// <summary>One rotation offset key (Euler degrees) at normalized time <paramref name="t"/>.</summary>
    public ClipBuilder RotationKey(string bone, float t, Vector3 eulerDegrees)
    {
        var c = CurveFor(bone, relative: true);
        c.Rotations.Add(new RotationKey(Clamp01(t) * clip.Length, MathUtil.FromEulerDegrees(eulerDegrees)));
        c.Sort();
        return this;
    }

    /// <summary>One position offset key at normalized time <paramref name="t"/>.</summary>
    public ClipBuilder PositionKey(string bone, float t, Vector3 offset)
    {
        var c = CurveFor(bone, relative: true);
        c.Positions.Add(new PositionKey(Clamp01(t) * clip.Length, offset));
        c.Sort();
        return this;
    }

    /// <summary>Root motion: the object's path over one pass in its own axes (forward is -Z), starting at zero.</summary>
    public ClipBuilder RootMove(Func<float, Vector3> path)
    {
        var c = clip.RootMotion ??= new BoneCurve("") { Interpolation = CurveInterpolation.Linear };
        c.Positions.Clear();
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            c.Positions.Add(new PositionKey(t * clip.Length, path(t)));
        }
        return this;
    }

    /// <summary>Root motion: the object's turn about its up axis over one pass, in degrees, starting at zero.</summary>
    public ClipBuilder RootTurn(Func<float, float> yawDegrees)
    {
        var c = clip.RootMotion ??= new BoneCurve("") { Interpolation = CurveInterpolation.Linear };
        c.Rotations.Clear();
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            c.Rotations.Add(new RotationKey(t * clip.Length, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees(t) * MathUtil.Deg2Rad)));
        }
        return this;
    }

    /// <summary>An event without argument at normalized time <paramref name="t"/>.</summary>
    public ClipBuilder Event(float t, string function) => AddEvent(new AnimationEvent(Clamp01(t) * clip.Length, function));

    public ClipBuilder Event(float t, string function, string argument) =>
        AddEvent(new AnimationEvent(Clamp01(t) * clip.Length, function, EventArgument.String, StringValue: argument));

    public ClipBuilder Event(float t, string function, float argument) =>
        AddEvent(new AnimationEvent(Clamp01(t) * clip.Length, function, EventArgument.Float, FloatValue: argument));

    public ClipBuilder Event(float t, string function, int argument) =>
        AddEvent(new AnimationEvent(Clamp01(t) * clip.Length, function, EventArgument.Int, IntValue: argument));

    public AnimationClip Build()
    {
        foreach (var c in clip.Curves) c.Sort();
        clip.MarkChanged();
        return clip;
    }

    ClipBuilder AddEvent(AnimationEvent e)
    {
        clip.Events.Add(e);
        return this;
    }

    ClipBuilder SampleRotation(string bone, Func<float, Quaternion> rotation, bool relative)
    {
        var c = CurveFor(bone, relative);
        c.Rotations.Clear();
        var previous = Quaternion.Identity;
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            var q = Quaternion.Normalize(rotation(t));
            if (i > 0 && Quaternion.Dot(previous, q) < 0) q = -q;
            c.Rotations.Add(new RotationKey(t * clip.Length, q));
            previous = q;
        }
        return this;
    }

    ClipBuilder SamplePosition(string bone, Func<float, Vector3> position, bool relative)
    {
        var c = CurveFor(bone, relative);
        c.Positions.Clear();
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            c.Positions.Add(new PositionKey(t * clip.Length, position(t)));
        }
        return this;
    }

    BoneCurve CurveFor(string bone, bool relative)
    {
        if (string.IsNullOrEmpty(bone)) throw new ArgumentException("a bone curve needs a bone name; use RootMove/RootTurn for root motion", nameof(bone));
        var c = clip.Curve(bone);
        if ((c.HasRotation || c.HasPosition) && c.RelativeToRest != relative)
            throw new InvalidOperationException($"bone '{bone}' mixes rest-relative and absolute keys in clip '{clip.Name}'");
        c.RelativeToRest = relative;
        c.Interpolation = Interpolation;
        return c;
    }

    static float Clamp01(float t) => float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 0f;
}
