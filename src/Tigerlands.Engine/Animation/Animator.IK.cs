/*
 * Bends the arms and legs toward goals and turns the spine, chest, head and eyes toward a point,
 * on top of the pose the clips gave. FinishTick calls RunIK on frames that posed; for each layer
 * with an IK pass, the receiving behaviours are called to set goals and weights, then SolveLookAt
 * and SolveLimb apply them. Weights start at 0 before each layer's callbacks, so a behaviour has
 * to set them again in every callback. Touch records a bone's rotation before it is changed, and
 * RestoreAfterIK puts it back.
 */
using System.Numerics;
using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Animation;

public sealed partial class Animator
{
    struct Goal
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }

    /// <summary>
    /// Indexed by the numeric value of the goal, so those values must stay within 0 to 3.
    /// </summary>
    readonly Goal[] goals = new Goal[4];
    readonly Dictionary<HumanBone, Transform?> boneCache = [];
    /// <summary>
    /// Local rotations from before the first IK change, one entry per bone.
    /// </summary>
    readonly List<(Transform bone, Quaternion local)> ikTouched = [];
    readonly List<Behaviour> ikReceivers = [];
    Vector3 lookAtPosition;
    float lookWeight, lookBody, lookHead = 1f, lookEyes, lookClamp = 0.5f;

    /// <summary>The bone object that plays <paramref name="bone"/>, found by name under this object, or null.</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        // A cached bone counts only while it exists and still hangs under this object. A bone that
        // is not found is not cached, so it is searched for again at the next call.
        if (boneCache.TryGetValue(bone, out var t) && t.Exists() && t!.IsChildOf(Transform)) return t;
        t = Transform.FindDeep(Skeleton.NameOf(bone));
        if (t != null) boneCache[bone] = t;
        else boneCache.Remove(bone);
        return t;
    }

    /// <summary>Where a hand or foot should go in the IK pass; the weight (0 to 1) blends from the animated pose.</summary>
    public void SetGoalPosition(IKGoal goal, Vector3 position) => goals[(int)goal].Position = position;

    public void SetGoalPositionWeight(IKGoal goal, float weight) => goals[(int)goal].PositionWeight = Weight01(weight);

    public void SetGoalRotation(IKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = Quaternion.Normalize(rotation);

    public void SetGoalRotationWeight(IKGoal goal, float weight) => goals[(int)goal].RotationWeight = Weight01(weight);

    public Vector3 GetGoalPosition(IKGoal goal) => goals[(int)goal].Position;
    public float GetGoalPositionWeight(IKGoal goal) => goals[(int)goal].PositionWeight;
    public float GetGoalRotationWeight(IKGoal goal) => goals[(int)goal].RotationWeight;

    /// <summary>The point the head and body turn toward in the IK pass.</summary>
    public void SetLookAtPosition(Vector3 position) => lookAtPosition = position;

    /// <summary>
    /// Weights of the look-at: overall, the body's share (spine and chest), the head's and the eyes'.
    /// <paramref name="clamp"/> limits how far the look may turn: 0 up to a half turn, 1 at most 90 degrees.
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clamp = 0.5f)
    {
        lookWeight = Weight01(weight);
        lookBody = Weight01(bodyWeight);
        lookHead = Weight01(headWeight);
        lookEyes = Weight01(eyesWeight);
        lookClamp = Weight01(clamp);
    }

    public float LookAtWeight => lookWeight;

    /// <summary>
    /// NaN and both infinities give 0; Math.Clamp alone would let NaN through into the rotations.
    /// </summary>
    static float Weight01(float w) => float.IsFinite(w) ? Math.Clamp(w, 0f, 1f) : 0f;

    /// <summary>Undoes last frame's IK on the bones, so that bones no clip animates do not drift.</summary>
    void RestoreAfterIK()
    {
        foreach (var (bone, local) in ikTouched)
            if (!bone.Object.IsDestroyed) bone.LocalRotation = local;
        ikTouched.Clear();
    }

    void Touch(Transform bone)
    {
        // The first record wins: with IK on two layers, the second would otherwise store a
        // rotation the first had already bent.
        foreach (var (b, _) in ikTouched)
            if (b == bone) return;
        ikTouched.Add((bone, bone.LocalRotation));
    }

    void RunIK()
    {
        ikReceivers.Clear();
        var components = Object.Components;
        // Receivers are gathered before any is called, so a callback that adds or removes
        // components does not disturb this loop.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled && AnimationHooks.AnswersIK(b.GetType())) ikReceivers.Add(b);
        if (ikReceivers.Count == 0) return;
        for (int li = 0; li < layers.Length; li++)
        {
            if (!layers[li].Def.IKPass) continue;
            // Only the weights are cleared; goal positions and rotations keep their last values.
            for (int g = 0; g < goals.Length; g++) goals[g].PositionWeight = goals[g].RotationWeight = 0f;
            lookWeight = 0f;
            foreach (var b in ikReceivers)
            {
                try
                {
                    b.CallAnimationIK(li);
                }
                catch (Exception e)
                {
                    // Later receivers still run, and weights set before the failure are still
                    // solved.
                    Log.Error($"{b} IK failed: {e}");
                }
            }
            // The look-at goes first because turning the spine and chest carries along whatever
            // hangs below them; the limbs then reach from where that leaves them.
            SolveLookAt();
            SolveLimb(IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, -Transform.Forward);
            SolveLimb(IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, -Transform.Forward);
            SolveLimb(IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, Transform.Forward);
            SolveLimb(IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, Transform.Forward);
        }
    }

    void SolveLimb(IKGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone, Vector3 bendHint)
    {
        ref var g = ref goals[(int)goal];
        if (g.PositionWeight <= 0f && g.RotationWeight <= 0f) return;
        var upper = GetBoneTransform(upperBone);
        var lower = GetBoneTransform(lowerBone);
        var end = GetBoneTransform(endBone);
        if (upper == null || lower == null || end == null)
        {
            WarnOnce($"limb:{goal}", $"Animator on '{Object.Name}': IK goal {goal} needs the bones {upperBone}, {lowerBone} and {endBone}");
            return;
        }
        // Taken before the solve, since turning the upper and lower bones swings the end bone with
        // them.
        var endRotation = end.Rotation;
        if (g.PositionWeight > 0f)
        {
            Touch(upper);
            Touch(lower);
            // At weight 0.5 the limb aims half way between its animated end and the goal.
            var target = Vector3.Lerp(end.Position, g.Position, g.PositionWeight);
            TwoBoneIK.Solve(upper, lower, end, target, bendHint);
        }
        Touch(end);
        // The hand or foot keeps its animated world rotation unless a rotation goal says otherwise.
        end.Rotation = g.RotationWeight > 0f ? Slerp(endRotation, g.Rotation, g.RotationWeight) : endRotation;
    }

    void SolveLookAt()
    {
        if (lookWeight <= 0f) return;
        // A clamp of 0 allows 180 degrees, 0.5 allows 135 and 1 allows 90.
        float maxDegrees = 180f - 90f * lookClamp;
        var facing = Transform.Forward;
        // The world turn made so far. Each bone inherits it from those above, so the next one
        // turns only through part of what remains.
        var applied = Quaternion.Identity;
        Turn(GetBoneTransform(HumanBone.Spine), lookBody * 0.5f);
        Turn(GetBoneTransform(HumanBone.Chest), lookBody * 0.5f);
        Turn(GetBoneTransform(HumanBone.Head), lookHead);
        if (lookEyes > 0f)
        {
            // The right eye starts from the head's turn again, because the left eye's turn does
            // not carry over to it.
            var head = applied;
            Turn(GetBoneTransform(HumanBone.LeftEye), lookEyes);
            applied = head;
            Turn(GetBoneTransform(HumanBone.RightEye), lookEyes);
        }

        // Leaving aside the bones' different positions, a point 90 degrees aside with full weight,
        // body 0.4 and head 1 turns the spine by 18, the chest by 0.2 of the remaining 72 (14.4)
        // and the head by the last 57.6.
        void Turn(Transform? bone, float share)
        {
            if (bone == null || share <= 0f) return;
            var now = Vector3.Transform(facing, applied);
            var full = TwoBoneIK.FromTo(now, lookAtPosition - bone.Position);
            float angle = MathUtil.Angle(Quaternion.Identity, full);
            // The limit applies to what this bone still lacks, before its share is taken; the axis
            // stays the same.
            if (angle > maxDegrees) full = Slerp(Quaternion.Identity, full, maxDegrees / angle);
            var part = Slerp(Quaternion.Identity, full, share * lookWeight);
            Touch(bone);
            bone.Rotation = Quaternion.Normalize(part * bone.Rotation);
            applied = Quaternion.Normalize(part * applied);
        }
    }
}
