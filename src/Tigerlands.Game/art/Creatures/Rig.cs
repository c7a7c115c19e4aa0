using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>Bone names of the four-legged animals; clips address bones by these names.</summary>
public static class QuadrupedBones
{
    public const string Root = "Root", Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    /// <summary>An empty bone at the front of the mouth: where the bite's hit box sits.</summary>
    public const string Mouth = "Mouth";
    public const string FrontLeftUpper = "FrontLeftUpper", FrontLeftLower = "FrontLeftLower", FrontLeftPaw = "FrontLeftPaw";
    public const string FrontRightUpper = "FrontRightUpper", FrontRightLower = "FrontRightLower", FrontRightPaw = "FrontRightPaw";
    public const string HindLeftUpper = "HindLeftUpper", HindLeftLower = "HindLeftLower", HindLeftPaw = "HindLeftPaw";
    public const string HindRightUpper = "HindRightUpper", HindRightLower = "HindRightLower", HindRightPaw = "HindRightPaw";
    public static readonly string[] Tail = ["Tail1", "Tail2", "Tail3", "Tail4"];
    public const string LeftWing = "LeftWing", LeftWingTip = "LeftWingTip", RightWing = "RightWing", RightWingTip = "RightWingTip";

    /// <summary>The legs, each as upper, lower, paw: front left, front right, hind left, hind right.</summary>
    public static readonly string[][] Legs =
    [
        [FrontLeftUpper, FrontLeftLower, FrontLeftPaw], [FrontRightUpper, FrontRightLower, FrontRightPaw],
        [HindLeftUpper, HindLeftLower, HindLeftPaw], [HindRightUpper, HindRightLower, HindRightPaw],
    ];

    /// <summary>Every bone every four-legged animal has (wings only on the dragon).</summary>
    public static readonly string[] All =
        [Root, Hips, Spine, Chest, Neck, Head, Jaw, Mouth, .. Legs.SelectMany(l => l), .. Tail];
}

/// <summary>Bone names of people and two-legged machines (the usual names that foot and hand IK look for).</summary>
public static class HumanoidBones
{
    public const string Root = "Root", Hips = "Hips", Spine = "Spine", Chest = "Chest", Neck = "Neck", Head = "Head";
    public const string LeftShoulder = "LeftShoulder", LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", LeftHand = "LeftHand";
    public const string RightShoulder = "RightShoulder", RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm", RightHand = "RightHand";
    public const string LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", LeftFoot = "LeftFoot", LeftToes = "LeftToes";
    public const string RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg", RightFoot = "RightFoot", RightToes = "RightToes";
    /// <summary>The gun on the right hand (ranger) or the gun arm (robot), and its muzzle point.</summary>
    public const string Gun = "Gun", Muzzle = "Muzzle";

    public static readonly string[] All =
    [
        Root, Hips, Spine, Chest, Neck, Head, LeftShoulder, LeftUpperArm, LeftLowerArm, LeftHand, RightShoulder, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, LeftToes, RightUpperLeg, RightLowerLeg, RightFoot, RightToes,
    ];
}

/// <summary>
/// The bones of a built model by name, on its root object. Bones are plain child objects whose rotation is
/// identity in the rest pose, so a clip's rotation is the bend itself.
/// </summary>
public sealed class Rig : Component
{
    readonly Dictionary<string, Transform> bones = [];

    /// <summary>"Tiger", "Horse", "Robot", ...</summary>
    public string Species { get; set; } = "";

    /// <summary>The species of an animal built by <see cref="AnimalArt"/>; null for other bodies.</summary>
    public Species? AnimalSpecies { get; set; }

    public IReadOnlyDictionary<string, Transform> Bones => bones;

    internal void Add(string name, Transform t) => bones[name] = t;

    /// <summary>The bone of a name, or null when this model has none.</summary>
    public Transform? Bone(string name) => bones.GetValueOrDefault(name);

    public bool Has(string name) => bones.ContainsKey(name);
}
