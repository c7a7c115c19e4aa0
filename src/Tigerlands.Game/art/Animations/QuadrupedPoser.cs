using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.QuadrupedBones;

namespace Tigerlands.Game.Art;

/// <summary>One leg of a <see cref="QuadrupedPose"/>: a foot target (planted, stepping) or direct joint angles.</summary>
public struct LegPose
{
    /// <summary>Use <see cref="Upper"/>, <see cref="Lower"/>, <see cref="Paw"/> as they are instead of reaching for a foot target.</summary>
    public bool Direct;
    /// <summary>Foot target: how far forward of its standing spot, and how high above the ground.</summary>
    public float Forward, Lift;
    /// <summary>Added to the paw's flat-on-the-ground pitch (negative curls the toes down).</summary>
    public float PawPitch;
    /// <summary>Direct joint pitches in degrees (positive swings forward).</summary>
    public float Upper, Lower, Paw;
    /// <summary>Sideways swing of the whole leg (degrees about the body's long axis).</summary>
    public float Roll;
    /// <summary>0 reaches for the foot target, 1 takes the direct joint pitches; between, a blend of the two (a leg going limp).</summary>
    public float Slack;
}

/// <summary>
/// The whole-body pose of a four-legged animal at one moment, in degrees and world units. Body offsets move
/// the hips (and everything on them); legs reach their foot targets by two-bone IK in the body's side plane.
/// </summary>
public sealed class QuadrupedPose
{
    public float BobY, ShiftZ, HipsPitch, HipsYaw, HipsRoll, SpinePitch, SpineYaw, SpineRoll, ChestPitch, ChestYaw, ChestRoll;
    public float NeckPitch, NeckYaw, HeadPitch, HeadYaw, HeadRoll, Jaw;
    public readonly float[] TailPitch = new float[4], TailYaw = new float[4];
    /// <summary>Front left, front right, hind left, hind right.</summary>
    public readonly LegPose[] Legs = new LegPose[4];
    /// <summary>Wing beat (positive up) and fold (0 spread, 1 folded), for winged bodies.</summary>
    public float Wing, WingFold;
}

/// <summary>
/// The rest layout of a four-legged rig in its side plane (Y up, Z back), as the builder lays it out from
/// the proportions, and the solver that turns a <see cref="QuadrupedPose"/> into bone rotations.
/// </summary>
public sealed class QuadrupedFrame
{
    public Vector3 Hips, Spine, Chest;
    /// <summary>Leg attach points in the parent bone (chest for front legs, hips for hind legs), knee and ankle offsets.</summary>
    public readonly Vector3[] Attach = new Vector3[4], Knee = new Vector3[4], Ankle = new Vector3[4];
    /// <summary>Height of the paw bone above the sole.</summary>
    public float PawHeight;
    public float FrontLeg, HindLeg;
    /// <summary>Height of the back line above the ground when the body lies on its side (its flank and thighs on the ground).</summary>
    public float SideRest;
    public bool Wings;
    public string Species = "";

    /// <summary>The mean length of the legs: the unit that strides and lifts are measured in.</summary>
    public float LegLength => (FrontLeg + HindLeg) * 0.5f;

    /// <summary>The layout the builder gives a model of these proportions.</summary>
    public static QuadrupedFrame From(QuadrupedProportions s)
    {
        var f = new QuadrupedFrame { Species = s.Species, PawHeight = s.PawHeight, Wings = s.Wings };
        f.SideRest = MathF.Max(MathF.Max(s.ChestWidth, s.HipWidth), s.LegSpread + MathF.Max(s.ThighRadius, s.FrontLegRadius * 1.3f)) + 0.01f;
        float dy = (s.ShoulderHeight - s.HipHeight) * 0.5f;
        f.Hips = new Vector3(0, s.HipHeight, s.BodyLength * 0.5f);
        f.Spine = new Vector3(0, dy, -s.BodyLength * 0.5f);
        f.Chest = new Vector3(0, dy, -s.BodyLength * 0.5f);
        float frontTotal = s.ShoulderHeight - s.ChestRadius * 0.35f - s.PawHeight;
        float hindTotal = s.HipHeight - s.HipRadius * 0.3f - s.PawHeight;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? -1 : 1;
            float total = front ? frontTotal : hindTotal;
            float upper = total * (front ? 0.5f : 0.52f), lower = total - upper;
            f.Attach[i] = front ? new Vector3(side * s.LegSpread, -s.ChestRadius * 0.35f, -s.ChestRadius * 0.1f) : new Vector3(side * s.LegSpread, -s.HipRadius * 0.3f, 0.02f);
            f.Knee[i] = front ? new Vector3(0, -upper, upper * 0.08f) : new Vector3(0, -upper, -upper * 0.28f);
            f.Ankle[i] = front ? new Vector3(0, -lower, -lower * 0.05f) : new Vector3(0, -lower, lower * 0.35f);
        }
        f.FrontLeg = f.Knee[0].Length() + f.Ankle[0].Length();
        f.HindLeg = f.Knee[2].Length() + f.Ankle[2].Length();
        return f;
    }

    /// <summary>The layout of a built model, read from its bones' rest positions.</summary>
    public static QuadrupedFrame From(Rig rig)
    {
        Vector3 P(string bone) => rig.Bone(bone)?.LocalPosition ?? Vector3.Zero;
        var f = new QuadrupedFrame { Species = rig.Species, Wings = rig.Has(LeftWing), Hips = P(QuadrupedBones.Hips), Spine = P(QuadrupedBones.Spine), Chest = P(QuadrupedBones.Chest) };
        for (int i = 0; i < 4; i++)
        {
            f.Attach[i] = P(Legs[i][0]);
            f.Knee[i] = P(Legs[i][1]);
            f.Ankle[i] = P(Legs[i][2]);
        }
        f.FrontLeg = f.Knee[0].Length() + f.Ankle[0].Length();
        f.HindLeg = f.Knee[2].Length() + f.Ankle[2].Length();
        var hindAttach = f.Hips + f.Attach[2];
        f.PawHeight = hindAttach.Y + f.Knee[2].Y + f.Ankle[2].Y;
        return f;
    }

    /// <summary>Where the paw bone of leg <paramref name="leg"/> stands at rest, in the model's axes.</summary>
    public Vector3 RestPaw(int leg)
    {
        var parent = leg < 2 ? Hips + Spine + Chest : Hips;
        return parent + Attach[leg] + Knee[leg] + Ankle[leg];
    }

    /// <summary>Joint pitches (upper, lower, paw) in degrees that put a leg of the pose where it asks.</summary>
    public (float upper, float lower, float paw) SolveLeg(QuadrupedPose p, int leg)
    {
        var l = p.Legs[leg];
        if (l.Direct) return (l.Upper, l.Lower, l.Paw);
        // The body chain in the side plane: (y, z) pairs rotated by the accumulated pitch.
        float hp = p.HipsPitch * MathUtil.Deg2Rad;
        var hips = new Vector2(Hips.Y + p.BobY, Hips.Z - p.ShiftZ);
        Vector2 attach;
        float parentPitch;
        if (leg < 2)
        {
            float sp = hp + p.SpinePitch * MathUtil.Deg2Rad;
            float cp = sp + p.ChestPitch * MathUtil.Deg2Rad;
            var spine = hips + Rot(YZ(Spine), hp);
            var chest = spine + Rot(YZ(Chest), sp);
            attach = chest + Rot(YZ(Attach[leg]), cp);
            parentPitch = cp;
        }
        else
        {
            attach = hips + Rot(YZ(Attach[leg]), hp);
            parentPitch = hp;
        }
        var rest = RestPaw(leg);
        var target = new Vector2(rest.Y + l.Lift, rest.Z - l.Forward);
        var (upper, lower) = SideIK.Solve(attach, YZ(Knee[leg]), YZ(Ankle[leg]), parentPitch, target, leg < 2 ? -1 : 1);
        float paw = -(parentPitch + upper + lower) / MathUtil.Deg2Rad + l.PawPitch;
        upper /= MathUtil.Deg2Rad;
        lower /= MathUtil.Deg2Rad;
        if (l.Slack <= 0) return (upper, lower, paw);
        float k = MathF.Min(1, l.Slack);
        return (upper + (l.Upper - upper) * k, lower + (l.Lower - lower) * k, paw + (l.Paw - paw) * k);
    }

    internal static Vector2 YZ(Vector3 v) => new(v.Y, v.Z);

    /// <summary>A pitch about X in the (y, z) plane.</summary>
    internal static Vector2 Rot(Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}

/// <summary>Two-bone IK in a limb's side plane: (y, z) points, angles as pitches about X in radians.</summary>
static class SideIK
{
    /// <summary>
    /// Pitches of the upper and lower bone (radians, relative to their rest) that carry the limb end from
    /// <paramref name="attach"/> to <paramref name="target"/>. The joint stays on the side it bends to at rest;
    /// a limb straight at rest bends to <paramref name="straightSide"/> (+1 forward, -1 back).
    /// </summary>
    public static (float upper, float lower) Solve(Vector2 attach, Vector2 knee, Vector2 ankle, float parentPitch, Vector2 target, int straightSide)
    {
        var a = QuadrupedFrame.Rot(knee, parentPitch);
        var b = QuadrupedFrame.Rot(ankle, parentPitch);
        float la = a.Length(), lb = b.Length();
        var d = target - attach;
        // Soft reach: near full stretch the limb straightens ever more slowly instead of snapping straight,
        // so the joint does not whip through the last degrees.
        float reachMax = la + lb, soft = reachMax * 0.94f, dist = d.Length();
        if (dist > soft) dist = soft + (reachMax - soft) * (1 - MathF.Exp(-(dist - soft) / (reachMax - soft)));
        dist = Math.Clamp(dist, MathF.Abs(la - lb) + 1e-3f, reachMax * 0.9995f);
        var dir = d.LengthSquared() > 1e-10f ? Vector2.Normalize(d) : new Vector2(-1, 0);
        float bend = Cross(a + b, a);
        float side = MathF.Abs(bend) > 1e-6f * reachMax * reachMax ? MathF.Sign(bend) : straightSide;
        float x = (la * la - lb * lb + dist * dist) / (2 * dist);
        float h = MathF.Sqrt(MathF.Max(0, la * la - x * x));
        var perp = new Vector2(-dir.Y, dir.X);
        var joint = attach + dir * x + perp * h * side;
        float upper = Angle(a, joint - attach);
        var b1 = QuadrupedFrame.Rot(b, upper);
        float lower = Angle(b1, attach + dir * dist - joint);
        return (upper, lower);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    static float Angle(Vector2 from, Vector2 to) => MathF.Atan2(Cross(from, to), Vector2.Dot(from, to));
}
