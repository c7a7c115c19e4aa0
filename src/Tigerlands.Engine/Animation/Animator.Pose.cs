/*
 * Turns the states playing on the animator's layers into local bone poses, and their clips' root
 * motion into movement of the object. Each bone path gets a slot number, which indexes the rest
 * pose and all the pose buffers alike. ApplyPose binds curves to slots, samples states into
 * buffers, mixes fades and then layers, and writes the bones last. Root motion runs apart from
 * this: BeginRootMotion clears the totals, AccumulateRootMotion adds one state's weighted step,
 * and FinishRootMotion, called last, offers the sum to the object's behaviours or moves the object
 * itself.
 */
using System.Numerics;
using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

public sealed partial class Animator
{
    struct Slot
    {
        public Transform? Bone;
        public string Path;
        public Quaternion RestRotation;
        public Vector3 RestPosition;
    }

    /// <summary>
    /// Bits of the flag buffers. A slot's rotation or position counts only while its bit is set;
    /// otherwise the buffer may hold a value from an earlier frame.
    /// </summary>
    const byte HasRot = 1, HasPos = 2;

    /// <summary>The bone path of the animated object itself (a camera rig or a prop without bones).</summary>
    public const string SelfPath = ".";
    const float RebindInterval = 0.5f;

    Slot[] slots = [];
    int slotCount;
    readonly Dictionary<string, int> slotByPath = [];
    Quaternion[] finalRot = [], layerRot = [], aRot = [], bRot = [];
    Vector3[] finalPos = [], layerPos = [], aPos = [], bPos = [];
    byte[] finalFlags = [], layerFlags = [], aFlags = [], bFlags = [];
    /// <summary>
    /// Negative infinity lets the first retry pass the interval test at once.
    /// </summary>
    double lastRebindTry = double.NegativeInfinity;
    bool missingBones;

    /// <summary>Finds the bones again (after the object's children changed).</summary>
    public void Rebind()
    {
        for (int i = 0; i < slotCount; i++)
        {
            slots[i].Bone = FindBone(slots[i].Path);
            if (slots[i].Bone is { } b)
            {
                // The rest pose is read from the bone as it stands at this moment; a slot whose
                // bone is not found keeps its former rest values.
                slots[i].RestRotation = b.LocalRotation;
                slots[i].RestPosition = b.LocalPosition;
            }
        }
        // Marks the bindings as stale, so BindState maps the curves and masks again before the
        // next sampling.
        foreach (var l in layers)
            foreach (var s in l.States.Values) s.BoundVersion = -1;
        boneCache.Clear();
    }

    /// <summary>
    /// Slot numbers start again from zero and old entries are overwritten. CurveSlots filled
    /// earlier still hold the old numbers, so their states must be bound anew before they are
    /// sampled.
    /// </summary>
    void ResetPoseBinding()
    {
        slotCount = 0;
        slotByPath.Clear();
        boneCache.Clear();
    }

    Transform? FindBone(string path)
    {
        if (Object == null || path.Length == 0) return null;
        if (path == SelfPath) return Transform;
        var t = Transform.Find(path);
        if (t != null) return t;
        // When the exact path fails, only its last name is searched for deeper down:
        // "Hips/Spine/Head" is looked up as "Head".
        int slash = path.LastIndexOf('/');
        return Transform.FindDeep(slash >= 0 ? path[(slash + 1)..] : path);
    }

    /// <summary>
    /// Returns the path's slot, adding one on first use. A path without a bone gets a slot too,
    /// with identity and zero as rest, which RetryMissingBones can fill later.
    /// </summary>
    int SlotFor(string path)
    {
        if (slotByPath.TryGetValue(path, out int i)) return i;
        if (slotCount == slots.Length)
        {
            // Capacity goes 0, 16, 32 and so on. The buffers grow together, so a slot number that
            // fits one fits them all.
            int n = Math.Max(16, slots.Length * 2);
            Array.Resize(ref slots, n);
            Array.Resize(ref finalRot, n); Array.Resize(ref layerRot, n); Array.Resize(ref aRot, n); Array.Resize(ref bRot, n);
            Array.Resize(ref finalPos, n); Array.Resize(ref layerPos, n); Array.Resize(ref aPos, n); Array.Resize(ref bPos, n);
            Array.Resize(ref finalFlags, n); Array.Resize(ref layerFlags, n); Array.Resize(ref aFlags, n); Array.Resize(ref bFlags, n);
        }
        var bone = FindBone(path);
        if (bone == null) missingBones = true;
        slots[slotCount] = new Slot
        {
            Bone = bone,
            Path = path,
            RestRotation = bone?.LocalRotation ?? Quaternion.Identity,
            RestPosition = bone?.LocalPosition ?? Vector3.Zero,
        };
        slotByPath[path] = slotCount;
        return slotCount++;
    }

    /// <summary>
    /// Maps each curve of the state's clip to a slot. The work is skipped while clip, version and
    /// curve count are unchanged, which makes it cheap to call every frame.
    /// </summary>
    void BindState(StateRun s)
    {
        var clip = s.Def.Clip;
        if (clip == null) return;
        if (s.BoundClip == clip && s.BoundVersion == clip.Version && s.CurveSlots.Length == clip.Curves.Count) return;
        s.BoundClip = clip;
        s.BoundVersion = clip.Version;
        s.CurveSlots = new int[clip.Curves.Count];
        s.CurveMasked = new bool[clip.Curves.Count];
        var mask = s.Def.Layer.BoneMask;
        for (int i = 0; i < s.CurveSlots.Length; i++)
        {
            var c = clip.Curves[i];
            // A curve with an empty path gets -1, which Sample skips.
            s.CurveSlots[i] = c.BonePath.Length == 0 ? -1 : SlotFor(c.BonePath);
            // An empty mask lets every curve through. Otherwise the full path or its last name
            // must be listed: "Head" admits "Spine/Head".
            s.CurveMasked[i] = mask.Count > 0 && !mask.Contains(c.BonePath) && !mask.Contains(LastName(c.BonePath));
        }
    }

    void RetryMissingBones()
    {
        if (!missingBones) return;
        double now = Time.RealSeconds;
        if (now - lastRebindTry < RebindInterval) return;
        lastRebindTry = now;
        // Cleared before the search and set again by any slot that still finds no bone, so the
        // retries stop once all are found.
        missingBones = false;
        for (int i = 0; i < slotCount; i++)
        {
            if (slots[i].Bone.Exists()) continue;
            var b = FindBone(slots[i].Path);
            slots[i].Bone = b;
            if (b == null)
            {
                missingBones = true;
                continue;
            }
            slots[i].RestRotation = b.LocalRotation;
            slots[i].RestPosition = b.LocalPosition;
        }
    }

    /// <summary>
    /// Writes the state's pose at its current time into the given buffers, touching only slots its
    /// curves drive.
    /// </summary>
    void Sample(StateRun s, Quaternion[] rot, Vector3[] pos, byte[] flags)
    {
        // Comes before the clip test, so a state without a clip leaves no flags and a cross-fade
        // treats its bones as resting.
        Array.Clear(flags, 0, slotCount);
        var clip = s.Def.Clip;
        if (clip == null) return;
        // Does nothing if ApplyPose has just bound the state. Growing the buffers here would
        // replace the arrays, while rot, pos and flags still pointed to the old ones.
        BindState(s);
        float len = clip.Length;
        float t = s.Def.Loop ? s.Time % len : MathF.Min(s.Time, len);
        // The remainder keeps the sign of the time: -0.25 s in a one-second loop gives -0.25, then
        // 0.75.
        if (t < 0) t += len;
        var curves = clip.Curves;
        for (int i = 0; i < s.CurveSlots.Length && i < curves.Count; i++)
        {
            int slot = s.CurveSlots[i];
            if (slot < 0) continue;
            var c = curves[i];
            if (s.CurveMasked[i]) continue;
            ref var sl = ref slots[slot];
            if (c.HasRotation)
            {
                var r = c.SampleRotation(t);
                // With the rest rotation on the left, the offset turns about the bone's own rested
                // axes.
                rot[slot] = c.RelativeToRest ? Quaternion.Normalize(sl.RestRotation * r) : r;
                flags[slot] |= HasRot;
            }
            if (c.HasPosition)
            {
                var p = c.SamplePosition(t);
                pos[slot] = c.RelativeToRest ? sl.RestPosition + p : p;
                flags[slot] |= HasPos;
            }
        }
    }

    static string LastName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }

    /// <summary>Samples every layer, cross-fades within layers, combines layers by weight and writes the bones.</summary>
    void ApplyPose()
    {
        RestoreAfterIK();
        // Bind first so that the buffers are big enough for every state about to be sampled.
        foreach (var l in layers)
        {
            if (l.Current != null) BindState(l.Current);
            if (l.Next != null) BindState(l.Next);
        }
        // Must run before sampling, because a bone found now changes the rest pose that relative
        // curves build on.
        RetryMissingBones();
        if (slotCount == 0) return;
        Array.Clear(finalFlags, 0, slotCount);
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (l.Current == null) continue;
            // The first layer counts in full whatever its Weight says, and is never additive.
            float weight = li == 0 ? 1f : l.Weight;
            if (weight <= 0f) continue;
            if (l.Next == null)
            {
                Sample(l.Current, layerRot, layerPos, layerFlags);
            }
            else
            {
                Sample(l.Current, aRot, aPos, aFlags);
                Sample(l.Next, bRot, bPos, bFlags);
                float f = FadeFraction(l);
                for (int i = 0; i < slotCount; i++)
                {
                    byte fa = aFlags[i], fb = bFlags[i];
                    layerFlags[i] = (byte)(fa | fb);
                    if (((fa | fb) & HasRot) != 0)
                    {
                        // A bone that only one of the two states drives fades to or from its rest.
                        // With position 4 in the old state, none in the new one and rest 0, a
                        // fraction of 0.25 gives 3.
                        var ra = (fa & HasRot) != 0 ? aRot[i] : slots[i].RestRotation;
                        var rb = (fb & HasRot) != 0 ? bRot[i] : slots[i].RestRotation;
                        layerRot[i] = Slerp(ra, rb, f);
                    }
                    if (((fa | fb) & HasPos) != 0)
                    {
                        var pa = (fa & HasPos) != 0 ? aPos[i] : slots[i].RestPosition;
                        var pb = (fb & HasPos) != 0 ? bPos[i] : slots[i].RestPosition;
                        layerPos[i] = Vector3.Lerp(pa, pb, f);
                    }
                }
            }
            bool additive = li > 0 && l.Def.Blending == LayerBlending.Additive;
            for (int i = 0; i < slotCount; i++)
            {
                byte lf = layerFlags[i];
                if (lf == 0) continue;
                if ((lf & HasRot) != 0)
                {
                    // What the layers below have built so far, or the rest pose if none of them
                    // drove this bone.
                    var below = (finalFlags[i] & HasRot) != 0 ? finalRot[i] : slots[i].RestRotation;
                    if (additive)
                    {
                        // The layer's turn away from rest. For a relative curve this recovers its
                        // offset, since the rest rotation cancels out.
                        var delta = Quaternion.Inverse(slots[i].RestRotation) * layerRot[i];
                        finalRot[i] = Quaternion.Normalize(below * Slerp(Quaternion.Identity, delta, weight));
                    }
                    else
                    {
                        finalRot[i] = weight >= 1f ? layerRot[i] : Slerp(below, layerRot[i], weight);
                    }
                }
                if ((lf & HasPos) != 0)
                {
                    var below = (finalFlags[i] & HasPos) != 0 ? finalPos[i] : slots[i].RestPosition;
                    // With rest 1, layer 3, below 5 and weight 0.5, additive gives 5 + (3 - 1) *
                    // 0.5 = 6, while override gives 4.
                    finalPos[i] = additive ? below + (layerPos[i] - slots[i].RestPosition) * weight : Vector3.Lerp(below, layerPos[i], weight);
                }
                finalFlags[i] |= lf;
            }
        }
        // The bones are posed first and each moved subtree marked once after: a bone whose version has not
        // changed yet was not below one marked before it.
        if (poseVersions.Length < slotCount) poseVersions = new int[slots.Length];
        for (int i = 0; i < slotCount; i++)
        {
            byte f = finalFlags[i];
            if (f == 0) continue;
            var bone = slots[i].Bone;
            if (bone == null || bone.Object.IsDestroyed)
            {
                // Clearing the flag also keeps the marking loop below away from this missing bone.
                finalFlags[i] = 0;
                continue;
            }
            poseVersions[i] = bone.Version;
            bone.SetLocalPoseQuietly((f & HasRot) != 0, finalRot[i], (f & HasPos) != 0, finalPos[i]);
        }
        for (int i = 0; i < slotCount; i++)
        {
            if (finalFlags[i] == 0) continue;
            var bone = slots[i].Bone!;
            if (bone.Version == poseVersions[i]) bone.MarkMoved();
        }
    }

    int[] poseVersions = [];

    static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        // q and -q are the same rotation. Flipping b takes the shorter way, so a turn of 350
        // degrees from identity blends as -10.
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    // ---- root motion ----

    Vector3 rootDeltaPosition;
    Quaternion rootDeltaRotation = Quaternion.Identity;

    /// <summary>The root motion of the latest frame, in the object's own axes.</summary>
    public Vector3 DeltaPosition => Vector3.Transform(rootDeltaPosition, Transform.Rotation);
    /// <summary>
    /// Stays in the object's own axes, unlike DeltaPosition, which is turned by the object's
    /// rotation when read.
    /// </summary>
    public Quaternion DeltaRotation => rootDeltaRotation;

    void BeginRootMotion()
    {
        rootDeltaPosition = Vector3.Zero;
        rootDeltaRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Measures the root curve's step between two unwrapped times, in the axes the root had at the
    /// first. Time that stands still or runs backwards adds nothing.
    /// </summary>
    void AccumulateRootMotion(StateRun s, float fromSeconds, float toSeconds, float weight)
    {
        var root = s.Def.Clip?.RootMotion;
        if (root == null || weight <= 0f || toSeconds <= fromSeconds) return;
        float len = s.Def.Length;
        Vector3 dp;
        Quaternion dq;
        if (s.Def.Loop)
        {
            float a = fromSeconds % len, b = toSeconds % len;
            // Counts the loop ends crossed. From 0.9 to 2.2 s in a one-second clip it is 2: the
            // rest of the first pass, one whole pass, then 0.2 s.
            int whole = (int)MathF.Floor(toSeconds / len) - (int)MathF.Floor(fromSeconds / len);
            var qa = root.SampleRotation(a);
            if (whole == 0)
            {
                dp = root.SamplePosition(b) - root.SamplePosition(a);
                dq = Quaternion.Inverse(qa) * root.SampleRotation(b);
                // Undoes the turn the root already had at the start. If that was 90 degrees about
                // Y, a step of (-1, 0, 0) becomes (0, 0, -1), straight ahead.
                dp = Vector3.Transform(dp, Quaternion.Inverse(qa));
            }
            else
            {
                // To the end of this pass, whole passes, then into the last one.
                var qEnd = root.SampleRotation(len);
                var q0 = root.SampleRotation(0);
                var passRot = Quaternion.Inverse(q0) * qEnd;
                var passPos = Vector3.Transform(root.SamplePosition(len) - root.SamplePosition(0), Quaternion.Inverse(q0));
                dp = Vector3.Transform(root.SamplePosition(len) - root.SamplePosition(a), Quaternion.Inverse(qa));
                dq = Quaternion.Inverse(qa) * qEnd;
                // The first and last partial passes are handled outside the loop, so it runs whole
                // - 1 times, and at most seven times after a long jump.
                for (int k = 1; k < Math.Min(whole, 8); k++)
                {
                    // Each pass starts facing the way the earlier ones ended, so its path is
                    // turned by dq before dq takes in its own turn.
                    dp += Vector3.Transform(passPos, dq);
                    dq *= passRot;
                }
                dp += Vector3.Transform(Vector3.Transform(root.SamplePosition(b) - root.SamplePosition(0), Quaternion.Inverse(q0)), dq);
                dq *= Quaternion.Inverse(q0) * root.SampleRotation(b);
            }
        }
        else
        {
            // Both times stop at the clip's end, so a state already past it adds no motion.
            float a = MathF.Min(fromSeconds, len), b = MathF.Min(toSeconds, len);
            var qa = root.SampleRotation(a);
            dp = Vector3.Transform(root.SamplePosition(b) - root.SamplePosition(a), Quaternion.Inverse(qa));
            dq = Quaternion.Inverse(qa) * root.SampleRotation(b);
        }
        rootDeltaPosition += dp * weight;
        // Weight scales the turn by blending from no turn: 90 degrees at weight 0.5 adds 45.
        rootDeltaRotation = Quaternion.Normalize(rootDeltaRotation * Slerp(Quaternion.Identity, dq, weight));
    }

    // The object's behaviours that answer the root-motion callback, found again when its components change: a
    // crowd's animators would otherwise test every component of their object every frame.
    Behaviour[] rootMotionAnswerers = [];
    int rootMotionComponentsVersion = -1;

    void FinishRootMotion()
    {
        var obj = Object;
        if (rootMotionComponentsVersion != obj.ComponentsVersion) FindRootMotionAnswerers(obj);
        var answerers = rootMotionAnswerers;
        if (answerers.Length == 0 && !ApplyRootMotion) return;
        var scale = Transform.LossyScale;
        // Scale applies along the object's own axes, so it comes before the rotation.
        var worldDelta = Vector3.Transform(rootDeltaPosition * scale, Transform.Rotation);
        // Expresses the same turn in world axes, so that multiplying it on the left of the
        // object's rotation equals turning the object in its own axes.
        var worldRot = Quaternion.Normalize(Transform.Rotation * rootDeltaRotation * Quaternion.Inverse(Transform.Rotation));
        bool answered = false;
        for (int i = 0; i < answerers.Length; i++)
        {
            var b = answerers[i];
            // Tested at each call, since an earlier callback in this loop may have destroyed or
            // disabled a later behaviour.
            if (b.IsDestroyed || b.Object != obj || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a behaviour that throws still counts as answering and the
            // object is not moved here as well.
            answered = true;
            try
            {
                b.CallRootMotion(worldDelta, worldRot);
            }
            catch (Exception e)
            {
                Log.Error($"{b} root motion failed: {e}");
            }
        }
        if (answered || !ApplyRootMotion) return;
        if (worldDelta != Vector3.Zero) Transform.Position += worldDelta;
        if (!worldRot.IsIdentity) Transform.Rotation = worldRot * Transform.Rotation;
    }

    void FindRootMotionAnswerers(SceneObject obj)
    {
        rootMotionComponentsVersion = obj.ComponentsVersion;
        var components = obj.Components;
        int n = 0;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && AnimationHooks.AnswersRootMotion(b)) n++;
        var found = n == 0 ? [] : new Behaviour[n];
        n = 0;
        // The first pass counted the matches to size the array exactly; this one stops as soon as
        // it is full.
        for (int i = 0; i < components.Count && n < found.Length; i++)
            if (components[i] is Behaviour b && AnimationHooks.AnswersRootMotion(b)) found[n++] = b;
        rootMotionAnswerers = found;
    }
}
