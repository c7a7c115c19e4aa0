using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

/// <summary>A host with one animated object that has a single bone "Bone" below it.</summary>
sealed class AnimatorFixture : IDisposable
{
    public readonly GameHost Host = new();
    public readonly SceneObject Root;
    public readonly Transform Bone;
    public readonly Animator Animator;
    public readonly AnimationController Controller = new("test");

    public AnimatorFixture()
    {
        Root = new SceneObject("animal", Host.Scenes.Active);
        var bone = new SceneObject("Bone", Host.Scenes.Active);
        bone.Transform.SetParent(Root.Transform, false);
        Bone = bone.Transform;
        Animator = Root.AddComponent<Animator>();
        Animator.Controller = Controller;
    }

    /// <summary>A clip that turns "Bone" about Y from 0 to <paramref name="endYaw"/> degrees over one pass.</summary>
    public static AnimationClip Yaw(string name, float length, bool loop, float endYaw = 90f) =>
        new ClipBuilder(name, length).Looping(loop).WithInterpolation(CurveInterpolation.Linear)
            .Rotate("Bone", t => new Vector3(0, endYaw * t, 0)).Build();

    public float BoneYaw => MathUtil.WrapAngle(Bone.LocalEulerAngles.Y);

    public void Run(float seconds, float dt)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
