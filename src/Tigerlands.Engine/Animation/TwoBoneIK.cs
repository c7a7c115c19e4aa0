using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

/// <summary>Analytic IK for a limb of two bones (upper arm and forearm, thigh and shin).</summary>
public static class TwoBoneIK
{
    /// <summary>
    /// Turns <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches
    /// <paramref name="target"/> (or points at it, fully stretched, when it is out of reach).
    /// <paramref name="bendHint"/> is the world direction the middle joint bends toward when the limb is straight.
    /// </summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lcb = Vector3.Distance(b, c);
        if (lab < 1e-5f || lcb < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(a, target), MathF.Abs(lab - lcb) + 1e-4f, lab + lcb - 1e-4f);

        // 1. Open or close the middle joint so that the limb spans the distance to the target.
        var ba = a - b;
        var bc = c - b;
        var axis = Vector3.Cross(ba, bc);
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(bendHint, ba);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(ba, MathF.Abs(ba.Y) < 0.9f * ba.Length() ? Vector3.UnitY : Vector3.UnitX);
        }
        axis = Vector3.Normalize(axis);
        float current = AngleBetween(ba, bc);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lcb * lcb - lat * lat) / (2f * lab * lcb), -1f, 1f));
        var bend = Quaternion.CreateFromAxisAngle(axis, wanted - current);
        lower.Rotation = Quaternion.Normalize(bend * lower.Rotation);

        // 2. Swing the whole limb about the upper joint so that its end points at the target.
        c = end.Position;
        var swing = FromTo(c - a, target - a);
        upper.Rotation = Quaternion.Normalize(swing * upper.Rotation);
    }

    static float AngleBetween(Vector3 u, Vector3 v)
    {
        float d = MathF.Sqrt(u.LengthSquared() * v.LengthSquared());
        return d < 1e-12f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(u, v) / d, -1f, 1f));
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(from);
        var t = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, t);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            var ortho = Vector3.Cross(f, Vector3.UnitX);
            if (ortho.LengthSquared() < 1e-6f) ortho = Vector3.Cross(f, Vector3.UnitY);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(ortho), MathF.PI);
        }
        var cross = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}
