using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Skin weights along a chain of bones: bone k owns the stretch from joint k to joint k + 1 (the last one
/// everything beyond), <see cref="Before"/> what lies before the first joint. Across each joint the weight
/// passes smoothly from one bone to the next over <see cref="Blend"/> of the shorter neighbouring stretch,
/// so a bend folds the skin round the joint instead of cracking it open. With a <paramref name="lead"/> each
/// bone also takes the skin a share of the previous stretch behind its joint: a chest bone carries the
/// shoulders, which lie behind where it turns.
/// </summary>
public sealed class ChainWeights(Vector3[] joints, int[] bones, int before, float blend = 0.35f, float lead = 0f)
{
    public int Before { get; } = before;
    public float Blend { get; } = blend;

    readonly float[] along = Cumulative(joints);
    readonly float[] at = Handovers(Cumulative(joints), lead);

    static float[] Cumulative(Vector3[] j)
    {
        var a = new float[j.Length];
        for (int i = 1; i < j.Length; i++) a[i] = a[i - 1] + Vector3.Distance(j[i], j[i - 1]);
        return a;
    }

    /// <summary>Where along the chain the skin passes to bone k: its joint, moved back by the lead.</summary>
    static float[] Handovers(float[] a, float lead)
    {
        var h = (float[])a.Clone();
        for (int i = 1; i < a.Length; i++) h[i] = a[i] - (a[i] - a[i - 1]) * lead;
        return h;
    }

    /// <summary>Distance along the chain of the point nearest to <paramref name="p"/> (negative before the first joint).</summary>
    public float Project(Vector3 p)
    {
        if (joints.Length == 1) return 0;
        float best = float.MaxValue, result = 0;
        for (int i = 0; i + 1 < joints.Length; i++)
        {
            var d = joints[i + 1] - joints[i];
            float len2 = d.LengthSquared();
            float t = len2 > 1e-12f ? Vector3.Dot(p - joints[i], d) / len2 : 0;
            // the first stretch reaches back and the last forward without end
            if (i > 0) t = MathF.Max(t, 0);
            if (i + 2 < joints.Length) t = MathF.Min(t, 1);
            float dist = Vector3.DistanceSquared(p, joints[i] + d * t);
            if (dist < best) { best = dist; result = along[i] + t * MathF.Sqrt(len2); }
        }
        return result;
    }

    /// <summary>The weights of a point at distance <paramref name="s"/> along the chain.</summary>
    public BoneWeight4 At(float s)
    {
        // the stretch s lies on: -1 before the first joint
        int seg = -1;
        for (int i = 0; i < at.Length; i++) if (s >= at[i]) seg = i;
        int Owner(int k) => k < 0 ? Before : bones[Math.Min(k, bones.Length - 1)];
        // the nearest joint and the blend around it
        int joint = seg + 1 < at.Length && seg >= 0 && s - at[seg] > at[seg + 1] - s ? seg + 1 : Math.Max(seg, 0);
        if (seg < 0) joint = 0;
        float half = Blend * MathF.Min(Stretch(joint - 1), Stretch(joint));
        float x = half > 1e-6f ? (s - at[joint]) / half : (s >= at[joint] ? 1 : -1);
        if (x >= 1 || x <= -1) return BoneWeight4.Single(Owner(seg));
        float later = SmoothStep((x + 1) * 0.5f);
        int a = Owner(joint - 1), b = Owner(joint);
        if (a == b) return BoneWeight4.Single(a);
        return BoneWeight4.From([(a, 1 - later), (b, later)]);
    }

    public BoneWeight4 Of(Vector3 p) => At(Project(p));

    /// <summary>Length of stretch k (before the first joint and past the last, the neighbouring stretch's).</summary>
    float Stretch(int k)
    {
        if (at.Length < 2) return 0.2f;
        k = Math.Clamp(k, 0, at.Length - 2);
        return at[k + 1] - at[k];
    }

    static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }
}
