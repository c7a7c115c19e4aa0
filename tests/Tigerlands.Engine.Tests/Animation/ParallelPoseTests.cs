using System.Numerics;

namespace Tigerlands.Engine.Tests.Animation;

/// <summary>
/// A crowd's members pose on the shared workers: their bones come out the same as on one thread, and their
/// events still reach the game on the host's thread, in the same order.
/// </summary>
public class ParallelPoseTests
{
    sealed class Steps : Behaviour
    {
        public List<string>? Heard;
        public int Thread;
        public void FootStep()
        {
            Heard!.Add(Object.Name);
            if (Environment.CurrentManagedThreadId != Thread) Heard.Add("off the host's thread");
        }
    }

    /// <summary>A pack of animals with two bones each, walking and trotting at speeds of their own, some cross-fading.</summary>
    static (List<(Quaternion Rotation, Vector3 Position)> Bones, List<string> Heard, int OnWorkers) Run(bool parallel)
    {
        using var host = new GameHost();
        var system = AnimationSystem.Of(host);
        system.ParallelPoses = parallel;
        system.ParallelPoseCount = 24;
        var heard = new List<string>();
        var bones = new List<Transform>();
        var walk = new ClipBuilder("walk", 0.7f).Looping().WithInterpolation(CurveInterpolation.Linear)
            .Rotate("Leg", t => new Vector3(40 * MathF.Sin(t * 6.28f), 0, 0))
            .Rotate("Leg/Paw", t => new Vector3(0, 0, 30 * t)).Event(0.35f, "FootStep").Build();
        var trot = new ClipBuilder("trot", 0.45f).Looping().WithInterpolation(CurveInterpolation.Linear)
            .Rotate("Leg", t => new Vector3(0, 70 * t, 10)).Move("Leg/Paw", t => new Vector3(0, 0.1f * t, 0)).Build();
        var controller = new AnimationController("pack");
        controller.AddBool("fast");
        var walking = controller.BaseLayer.AddState("Walk", walk);
        var trotting = controller.BaseLayer.AddState("Trot", trot);
        walking.AddTransition("Trot").When("fast").Over(0.2f);
        trotting.AddTransition("Walk").WhenNot("fast").Over(0.3f);
        // No camera: every member poses in every frame (which frames a far one skips depends on its place
        // among all animators ever made, not the same in two runs).
        var animators = new List<Animator>();
        for (int i = 0; i < 80; i++)
        {
            var root = new SceneObject($"animal {i}", host.Scenes.Active);
            root.Transform.Position = new Vector3(i % 10 * 2 - 9, 0, -i / 10 * 6);
            var leg = new SceneObject("Leg", host.Scenes.Active);
            leg.Transform.SetParent(root.Transform, false);
            var paw = new SceneObject("Paw", host.Scenes.Active);
            paw.Transform.SetParent(leg.Transform, false);
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            a.Speed = 0.6f + i % 7 * 0.1f;
            a.PoseLevelOfDetail = true;
            root.AddComponent<Steps>().Heard = heard;
            root.GetComponent<Steps>()!.Thread = Environment.CurrentManagedThreadId;
            bones.Add(leg.Transform);
            bones.Add(paw.Transform);
            animators.Add(a);
        }
        int onWorkers = 0;
        for (int f = 0; f < 150; f++)
        {
            for (int i = 0; i < animators.Count; i++)
                if ((f + i) % 37 == 0) animators[i].SetBool("fast", !animators[i].GetBool("fast"));
            host.Step(1 / 60f);
            onWorkers += system.PosedOnWorkers;
        }
        return ([.. bones.Select(b => (b.LocalRotation, b.LocalPosition))], heard, onWorkers);
    }

    [Fact]
    public void A_crowd_posed_on_workers_matches_one_posed_alone()
    {
        var alone = Run(parallel: false);
        // The workers are lent to one host at a time: a test stepping beside this one may hold them for a whole
        // run, which then poses on one thread; run again until a run had them.
        var shared = Run(parallel: true);
        for (int attempt = 0; attempt < 20 && shared.OnWorkers == 0; attempt++) shared = Run(parallel: true);
        Assert.Equal(0, alone.OnWorkers);
        Assert.True(shared.OnWorkers > 0, "the workers never took part");
        Assert.Equal(alone.Bones.Count, shared.Bones.Count);
        // Some bones moved at all (the test would pass on a frozen crowd otherwise), and every one to the bit.
        Assert.Contains(alone.Bones, b => !b.Rotation.IsIdentity);
        Assert.Equal(alone.Bones, shared.Bones);
        Assert.NotEmpty(alone.Heard);
        Assert.DoesNotContain("off the host's thread", shared.Heard);
        Assert.Equal(alone.Heard, shared.Heard);
    }
}
