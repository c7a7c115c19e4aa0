using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.QuadrupedBones;

namespace Tigerlands.Game.Art;

/// <summary>
/// The continuous skin of a four-legged animal: torso and neck lofted along the spine bones, legs from inside
/// the shoulder or hip down into the foot, the tail ringed along its bones. Each cross-section's weights come
/// from where it lies along its chain of bones, so the skin folds at the joints instead of splitting.
/// </summary>
public static class QuadrupedBody
{
    /// <summary>Where along the coat's v each part lies: stripes run across v, so they ring the body, legs and tail.</summary>
    const float TorsoV0 = 0.08f, TorsoV1 = 0.62f, LegV0 = 0.42f, LegV1 = 0.62f, TailV0 = 0.66f, TailV1 = 0.94f;

    public static void Loft(SkinAssembly skin, QuadrupedProportions s)
    {
        Torso(skin, s);
        for (int leg = 0; leg < Legs.Length; leg++) Leg(skin, s, leg);
        TailPart(skin, s);
    }

    static void Torso(SkinAssembly skin, QuadrupedProportions s)
    {
        var h = skin.RestPosition(Hips);
        var sp = skin.RestPosition(Spine);
        var c = skin.RestPosition(Chest);
        var n = skin.RestPosition(Neck);
        var hd = skin.RestPosition(Head);
        float hr = s.HipRadius, hw = s.HipWidth, br = s.BellyRadius, bw = s.BellyWidth, cr = s.ChestRadius, cw = s.ChestWidth;
        var neckDir = Vector3.Normalize(hd - n);
        var st = new List<LoftStation>();
        void Add(Vector3 at, float w, float top, float bottom, float square = 0.22f) => st.Add(new LoftStation(at, w, top, bottom, square));
        // rump, rounded off behind the hips
        Add(h + new Vector3(0, hr * 0.02f, hr * 0.98f), hw * 0.42f, hr * 0.45f, hr * 0.5f);
        Add(h + new Vector3(0, hr * 0.03f, hr * 0.75f), hw * 0.85f, hr * 0.78f, hr * 0.85f);
        Add(h + new Vector3(0, 0, hr * 0.3f), hw * 1.04f, hr * 0.95f, hr * 1.0f);
        Add(h + new Vector3(0, -hr * 0.02f, -hr * 0.15f), hw * 1.05f, hr * 0.96f, hr * 1.0f);
        // the flank draws in a little before the ribs
        Add(Vector3.Lerp(h, sp, 0.55f), (hw + bw) * 0.5f * 0.93f, br * 0.88f, br * 0.92f);
        Add(sp + new Vector3(0, -br * 0.04f, 0), bw * 0.98f, br * 0.9f, br * 1.02f);
        Add(Vector3.Lerp(sp, c, 0.5f) + new Vector3(0, cr * 0.04f, 0), (bw + cw) * 0.5f, (br + cr) * 0.5f * 1.02f, (br + cr) * 0.5f * 1.08f);
        // shoulders: the widest and deepest part, rising over the blades
        Add(c + new Vector3(0, cr * 0.1f, cr * 0.2f), cw * 1.05f, cr * 1.04f, cr * 1.1f);
        Add(c + new Vector3(0, cr * 0.12f, -cr * 0.15f), cw * 1.0f, cr * 1.06f, cr * 1.08f, 0.25f);
        // chest front rising into the neck
        // (as tall as the shoulders and the neck's root, so the back line runs on into the neck without a notch)
        Add(c + new Vector3(0, cr * 0.22f, -cr * 0.45f), cw * 0.88f, cr * 0.95f, cr * 0.95f);
        Add(n + neckDir * s.NeckLength * 0.15f, s.NeckRadius * 1.0f, s.NeckRadius * 0.95f, s.NeckRadius * 1.1f, 0.1f);
        Add(Vector3.Lerp(n, hd, 0.55f), (s.NeckRadius + s.NeckEndRadius) * 0.5f * 0.95f, (s.NeckRadius + s.NeckEndRadius) * 0.5f, (s.NeckRadius + s.NeckEndRadius) * 0.5f * 1.05f, 0.1f);
        Add(hd - neckDir * s.NeckEndRadius * 0.2f, s.NeckEndRadius * 0.95f, s.NeckEndRadius, s.NeckEndRadius, 0.1f);
        // ends inside the skull
        Add(hd + new Vector3(0, -s.HeadRadius * 0.05f, -s.HeadLength * 0.05f), s.HeadWidth * 0.7f, s.HeadRadius * 0.7f, s.HeadRadius * 0.75f, 0.1f);

        var chain = new ChainWeights([h, sp, c, n, hd], [skin.Bone(Hips), skin.Bone(Spine), skin.Bone(Chest), skin.Bone(Neck), skin.Bone(Head)], skin.Bone(Hips), 0.35f, lead: 0.25f);
        Skin(skin, st, chain, 18, TorsoV0, TorsoV1, null);
    }

    static void Leg(SkinAssembly skin, QuadrupedProportions s, int leg)
    {
        var names = Legs[leg];
        bool front = leg < 2;
        float side = leg % 2 == 0 ? -1 : 1;
        var a = skin.RestPosition(names[0]);
        var k = skin.RestPosition(names[1]);
        var p = skin.RestPosition(names[2]);
        float r = front ? s.FrontLegRadius : s.HindLegRadius;
        float ph = s.PawHeight;
        bool hoof = s.Feet == FootShape.Hoof;
        var st = new List<LoftStation>();
        // u = 0 on the outside of the leg, 0.5 on the inside (the coat's pale side); the section is w across and
        // fore + back deep, its centre moved back by the difference
        var outward = new Vector3(side, 0, 0);
        void Add(Vector3 at, float w, float fore, float back) =>
            st.Add(new LoftStation(at + new Vector3(0, 0, (back - fore) * 0.5f), (fore + back) * 0.5f, w, w * 0.92f, 0.1f, outward));
        if (front)
        {
            float r0 = r * 1.45f;
            Add(a + new Vector3(-side * r0 * 0.2f, r0 * 1.3f, 0), r0 * 0.75f, r0 * 0.9f, r0 * 0.9f);
            Add(a + new Vector3(0, r0 * 0.35f, 0), r0 * 0.88f, r0 * 1.05f, r0 * 1.05f);
            Add(Vector3.Lerp(a, k, 0.5f), r * 1.0f, r * 1.2f, r * 1.3f);
            Add(k, r * 0.92f, r * 1.05f, r * 1.2f);
            Add(Vector3.Lerp(k, p, 0.5f), r * 0.85f, r * 0.95f, r * 0.85f);
            Add(p + new Vector3(0, ph * 0.25f, 0), r * 0.74f, r * 0.8f, r * 0.78f);
        }
        else
        {
            float tr = s.ThighRadius;
            Add(a + new Vector3(-side * tr * 0.1f, tr * 0.85f, 0.02f), tr * 0.7f, tr * 0.85f, tr * 0.85f);
            Add(a + new Vector3(0, tr * 0.1f, 0), tr * 0.88f, tr * 1.0f, tr * 1.08f);
            Add(Vector3.Lerp(a, k, 0.55f), tr * 0.6f, tr * 0.7f, tr * 0.8f);
            Add(k, r * 0.98f, r * 1.15f, r * 1.1f);
            Add(Vector3.Lerp(k, p, 0.5f), r * 0.8f, r * 0.8f, r * 1.0f);
            Add(p + new Vector3(0, ph * 0.25f, 0), r * 0.7f, r * 0.72f, r * 0.85f);
        }
        // into the foot: a paw swallows the end, a hoof's pastern takes over from it
        Add(p - new Vector3(0, ph * (hoof ? 0.25f : 0.4f), front ? -r * 0.1f : 0), r * 0.7f, r * 0.78f, r * 0.72f);
        // the leg takes its skin from a little above its pivot: the whole thigh or forearm swings with it, and the
        // body's skin hands over inside the body, where the stretch does not show
        var top = a + new Vector3(0, (front ? r * 1.45f : s.ThighRadius) * 1.25f, 0);
        int upper = skin.Bone(names[0]);
        var chain = new ChainWeights([top, a, k, p], [upper, upper, skin.Bone(names[1]), skin.Bone(names[2])], skin.Bone(front ? Chest : Hips), 0.3f);
        Skin(skin, st, chain, 12, LegV0, LegV1, -Vector3.UnitZ, halfway: 0.38f);
    }

    static void TailPart(SkinAssembly skin, QuadrupedProportions s)
    {
        var joints = QuadrupedBones.Tail.Select(skin.RestPosition).ToArray();
        var last = joints[^1] - joints[^2];
        var tip = joints[^1] + last;
        // a hair tail is bone for its first stretch only, the rest is the hair hanging from it
        int end = s.HairTail ? 2 : joints.Length;
        var path = new List<Vector3> { joints[0] + Vector3.Normalize(joints[0] - joints[1]) * s.TailRadius * 2.5f };
        for (int i = 0; i < end; i++)
        {
            path.Add(joints[i]);
            var next = i + 1 < joints.Length ? joints[i + 1] : tip;
            if (i + 1 < end || !s.HairTail) path.Add(Vector3.Lerp(joints[i], next, 0.5f));
        }
        if (!s.HairTail) path.Add(tip);
        float total = 0;
        var along = new float[path.Count];
        for (int i = 1; i < path.Count; i++) along[i] = total += Vector3.Distance(path[i], path[i - 1]);
        var st = new List<LoftStation>();
        for (int i = 0; i < path.Count; i++)
        {
            float t = Math.Clamp(along[i] / s.TailLength, 0, 1);
            float r = s.TailRadius + (s.TailEndRadius - s.TailRadius) * t;
            if (s.BushyTail) r *= 1 + MathF.Sin(t * MathF.PI * 0.9f + 0.2f) * 1.3f;
            if (i == path.Count - 1 && !s.HairTail) r *= 0.75f;
            if (i == 0) r *= 1.3f;
            st.Add(new LoftStation(path[i], r, r, r));
        }
        var chain = new ChainWeights(joints, [.. QuadrupedBones.Tail.Select(skin.Bone)], skin.Bone(Hips), 0.45f);
        var mark = skin.Builder.Mark();
        Skin(skin, st, chain, 9, TailV0, TailV1, null);
        if (s.DarkTailTip && !s.HairTail)
        {
            var dark = s.TailTipColor.ToColor32();
            skin.Builder.Shade(mark, (p, col) => Vector3.Dot(p - joints[^1], Vector3.Normalize(last)) > last.Length() * 0.35f ? dark : col);
        }
    }

    static void Skin(SkinAssembly skin, List<LoftStation> stations, ChainWeights chain, int sides, float v0, float v1, Vector3? outward, float halfway = 0.5f)
    {
        int[] of = [];
        var weights = stations.Select(st => chain.Of(st.Center)).ToArray();
        skin.Weighted(b => of = Art.Loft.Build(b, stations, sides, v0, v1, outward, halfway).StationOf, (i, _) => weights[of[i]]);
    }
}
