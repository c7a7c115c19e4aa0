/*
 * Builds a crowd of animated objects that share one controller and times the host stepping them.
 * Run makes the objects, each with its own twenty bones, then calls Frame for an unmeasured
 * warm-up and again for the timed frames. Frame changes the animators' parameters before each host
 * step, so the states set up in BuildController keep cross-fading instead of settling into one
 * clip.
 */
using System.Diagnostics;
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Bench;

/// <summary>Frame cost and allocations of many animated animals (20 bones, two layers, cross-fades, events) and tweens.</summary>
public static class AnimationBench
{
    /// <summary>
    /// The method name and its string parameter match the events that BuildController puts on the
    /// clips, so they have to change together.
    /// </summary>
    sealed class FootSteps : Behaviour
    {
        public int Steps;
        public void FootStep(string side) => Steps++;
    }

    public static int Run(string[] args)
    {
        int count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 200;
        using var host = new GameHost();
        var scene = host.Scenes.Active;
        var controller = BuildController();
        var animators = new List<Animator>();
        for (int i = 0; i < count; i++)
        {
            var root = new SceneObject($"animal {i}", scene);
            var parent = root.Transform;
            for (int b = 0; b < 20; b++)
            {
                var bone = new SceneObject($"B{b}", scene).Transform;
                // Every fifth bone starts again at the root, so the twenty bones form four chains
                // of five: B0 to B4, B5 to B9 and so on.
                bone.SetParent(b % 5 == 0 ? root.Transform : parent, false);
                bone.LocalPosition = new Vector3(0, 0.2f, 0);
                parent = bone;
            }
            root.AddComponent<FootSteps>();
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            // As a level's loading does: a first attack in the measured frames binds nothing.
            a.PrepareStates();
            animators.Add(a);
            if (i % 4 == 0) root.Transform.ShakeRotation(1f, 20f, 5, 90f);
        }

        const float dt = 1f / 60f;
        // Keeps first-run work out of the figures. The timed loop counts its frames from 0 again.
        for (int i = 0; i < 120; i++) Frame(host, animators, i, dt);
        const int frames = 600;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(host, animators, i, dt);
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"animation: {count} animators x 20 bones, {frames} frames");
        Console.WriteLine($"  {sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame, {allocated / frames:0} bytes allocated per frame");
        return 0;
    }

    static void Frame(GameHost host, List<Animator> animators, int frame, float dt)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // The target flips every 90 frames, with neighbours in opposite halves: in frame 0
            // animator 0 heads for 2 and animator 1 for 0.5, and in frame 90 they swap. The two
            // targets must stay on either side of 1, the threshold between Walk and Run.
            a.SetFloat("vertical", (frame / 90 + i) % 2 == 0 ? 2f : 0.5f, 0.3f, dt);
            // Staggers the attacks: with 200 animators, frame 0 triggers numbers 0 and 150, frame
            // 1 only number 149.
            if ((frame + i) % 150 == 0) a.SetTrigger("Attack1");
        }
        host.Step(dt);
    }

    static AnimationController BuildController()
    {
        var c = new AnimationController("bench").AddFloat("vertical").AddTrigger("Attack1");
        // The curves go to B0 to B19, the names Run gives the bones, so both loops must agree.
        ClipBuilder Bones(string name, float len, float amp)
        {
            var b = new ClipBuilder(name, len);
            for (int i = 0; i < 20; i++)
            {
                // Declared inside the loop so that each curve captures its own phase.
                float phase = i * 0.3f;
                b.Rotate($"B{i}", t => new Vector3(amp * MathF.Sin(MathF.Tau * t + phase), 0, 0));
            }
            return b;
        }
        var walk = Bones("walk", 1f, 20f).Looping().Event(0.25f, "FootStep", "left").Event(0.75f, "FootStep", "right").Build();
        var run = Bones("run", 0.6f, 35f).Looping().Event(0.5f, "FootStep", "left").Build();
        var bite = Bones("bite", 0.8f, 10f).Build();
        var layer = c.BaseLayer;
        var w = layer.AddState("Walk", walk);
        var r = layer.AddState("Run", run);
        var at = layer.AddState("Attack", bite);
        w.AddTransition("Run").When("vertical", ConditionMode.Greater, 1f).Over(0.2f);
        r.AddTransition("Walk").When("vertical", ConditionMode.Less, 1f).Over(0.2f);
        layer.AddAnyStateTransition("Attack").When("Attack1").Over(0.1f);
        at.AddTransition("Walk").AfterExitTime(0.9f).Over(0.2f);
        var upper = c.AddLayer("Head", 0.5f);
        upper.BoneMask.Add("B0");
        upper.AddState("Look", Bones("look", 2f, 15f).Looping().Build());
        return c;
    }
}
