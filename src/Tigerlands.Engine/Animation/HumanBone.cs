using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Animation;

/// <summary>The bones of a humanoid skeleton that IK, look-at and game code address by role.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head, LeftEye, RightEye,
    LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand,
    RightShoulder, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot,
    RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>The limb ends that IK goals place.</summary>
public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>
/// A skeleton description: which bone object (by name, found at any depth under the animator's object)
/// plays which humanoid role. Bones not mapped are looked up by the role's own name ("RightUpperArm").
/// </summary>
public sealed class Skeleton : Asset
{
    readonly Dictionary<HumanBone, string> names = [];

    public Skeleton(string name = "skeleton")
    {
        Name = name;
    }

    public Skeleton Map(HumanBone bone, string boneName)
    {
        names[bone] = boneName;
        MarkChanged();
        return this;
    }

    public string NameOf(HumanBone bone) => names.TryGetValue(bone, out var n) ? n : bone.ToString();

    /// <summary>The default: every role under its own name.</summary>
    public static Skeleton Humanoid { get; } = new("humanoid");
}
