/*
 * Builds a tiger out of boxes together with an animation controller and its clips, all in code.
 * Model lays out the bones by name, and the clips move those same names, so a bone renamed in one
 * place must be renamed in the other. Controller joins the clips into states driven by the
 * parameters vertical, horizontal and onAir and by triggers. The events in the attack clips name
 * the methods and hit boxes to open, which is how a played clip reaches the body's mechanics.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Player;

/// <summary>
/// A tiger of boxes on the art's bone names with a small controller of its own, for tests of the body's
/// mechanics that should not depend on the art's models and clips.
/// </summary>
internal static class StandInTiger
{
    /// <summary>The parameters and states the animal controller drives, with simple poses of the tiger's bones.</summary>
    public static AnimationController Controller()
    {
        var c = new AnimationController("Tiger");
        c.AddFloat("vertical").AddFloat("horizontal").AddBool("onAir");
        // Each name here is both a trigger and, further down, a state; a transition to a name
        // without a state would have nowhere to go.
        foreach (var t in new[] { "Attack1", "Attack2", "Creep", "Jump", "Died", "Eat" }) c.AddTrigger(t);

        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", TigerClips.Idle());
        var walk = layer.AddState("Walk", TigerClips.Walk());
        var run = layer.AddState("Run", TigerClips.Run());
        var air = layer.AddState("Air", TigerClips.Air());
        layer.DefaultState = "Idle";
        // Speed moves the gait one step at a time: at 0.5 the tiger walks, and at 1 it goes from
        // Idle through Walk to Run, as there is no direct way from Idle to Run.
        idle.AddTransition("Walk").When("vertical", ConditionMode.Greater, 0.1f).Over(0.2f);
        walk.AddTransition("Idle").When("vertical", ConditionMode.Less, 0.1f).Over(0.25f);
        walk.AddTransition("Run").When("vertical", ConditionMode.Greater, 0.75f).Over(0.25f);
        run.AddTransition("Walk").When("vertical", ConditionMode.Less, 0.75f).Over(0.25f);
        // Each ground state needs its own way into Air. The way back leads to Idle alone, from
        // where vertical picks the gait again.
        foreach (var ground in new[] { idle, walk, run }) ground.AddTransition("Air").When("onAir").Over(0.15f);
        air.AddTransition("Idle").WhenNot("onAir").Over(0.2f);

        foreach (var (trigger, clip) in new[]
        {
            ("Attack1", TigerClips.Bite()), ("Attack2", TigerClips.Paw()), ("Creep", TigerClips.Creep()),
            ("Jump", TigerClips.Jump()), ("Eat", TigerClips.Eat()),
        })
        {
            var s = layer.AddState(trigger, clip);
            // The action can start from any state, so an attack also interrupts a run or a fall.
            layer.AddAnyStateTransition(trigger).When(trigger).Over(0.1f);
            // No parameter ends an action: it blends back to Idle once 0.9 of the clip has played.
            s.AddTransition("Idle").AfterExitTime(0.9f).Over(0.2f);
        }
        // Died is kept out of the loop above because it must not return to Idle; the body stays in
        // its last pose.
        layer.AddState("Died", TigerClips.Die());
        layer.AddAnyStateTransition("Died").When("Died").Over(0.15f);
        return c;
    }

    /// <summary>The tiger of boxes, standing at the origin and facing -Z.</summary>
    public static SceneObject Model(Scene scene, string name = "Tiger")
    {
        var root = scene.CreateObject(name);
        var orange = Color.FromHex(0xE0802C);
        var material = new Material("stand-in tiger") { Color = orange };
        // Makes one bone with a box to show it. The position is relative to the parent bone, so
        // moving a bone takes along the bones hung on it.
        Transform Part(string bone, Transform parent, Vector3 at, Vector3 size)
        {
            var o = scene.CreateObject(bone, parent);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Shapes.Box(size, orange);
            r.Material = material;
            return o.Transform;
        }
        // The tiger faces -Z, so the hips sit behind the origin at 0.5 and the chest, 1.0 further
        // forward, comes to -0.5.
        var hips = Part("Hips", root.Transform, new Vector3(0, 0.84f, 0.5f), new Vector3(0.45f, 0.45f, 0.6f));
        var chest = Part("Chest", hips, new Vector3(0, 0.05f, -1.0f), new Vector3(0.55f, 0.55f, 0.7f));
        var neck = Part("Neck", chest, new Vector3(0, 0.15f, -0.35f), new Vector3(0.3f, 0.3f, 0.3f));
        var head = Part("Head", neck, new Vector3(0, 0.15f, -0.25f), new Vector3(0.4f, 0.38f, 0.45f));
        // The rig hangs the head hit box on this bone and the leg hit box on FrontRightPaw, so
        // both names have to exist.
        Part("Mouth", head, new Vector3(0, -0.06f, -0.3f), new Vector3(0.18f, 0.1f, 0.2f));
        Part("Jaw", head, new Vector3(0, -0.17f, -0.2f), new Vector3(0.16f, 0.06f, 0.22f));
        // The drops down a leg add up to the hip height: 0.84 - 0.2 - 0.35 - 0.25 leaves a hind
        // paw at 0.04, half of its box's 0.08, so it rests on the ground.
        foreach (var (bone, parent, x) in new[] { ("FrontLeft", chest, -0.18f), ("FrontRight", chest, 0.18f), ("HindLeft", hips, -0.17f), ("HindRight", hips, 0.17f) })
        {
            var upper = Part(bone + "Upper", parent, new Vector3(x, -0.2f, 0), new Vector3(0.16f, 0.35f, 0.18f));
            var lower = Part(bone + "Lower", upper, new Vector3(0, -0.35f, 0), new Vector3(0.14f, 0.35f, 0.16f));
            Part(bone + "Paw", lower, new Vector3(0, -0.25f, -0.04f), new Vector3(0.15f, 0.08f, 0.2f));
        }
        return root;
    }
}

/// <summary>Short procedural clips on the tiger's bones; the attack clips open the hit boxes and leg colliders.</summary>
internal static class TigerClips
{
    /// <summary>
    /// Whole cycles begin and end at 0, which lets a looping clip close without a jump; half a
    /// cycle, as in the idle head turn, also ends at 0 but swings to one side only.
    /// </summary>
    static float Wave(float t, float cycles = 1) => MathF.Sin(MathF.Tau * t * cycles);

    /// <summary>0 at the ends, 1 in the middle.</summary>
    static float Bump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));

    public static AnimationClip Idle() => new ClipBuilder("Tiger Idle", 2.4f).Looping()
        .Rotate("Chest", t => new Vector3(1.5f * Wave(t), 0, 0))
        .Rotate("Head", t => new Vector3(3 * Wave(t), 4 * Wave(t, 0.5f), 0))
        .Build();

    public static AnimationClip Walk() => Gait("Tiger Walk", 1.0f, 22, 0.03f);

    /// <summary>
    /// The run has a shorter cycle than the walk, 0.55 against 1.0, with a wider leg swing and more
    /// bob.
    /// </summary>
    public static AnimationClip Run() => Gait("Tiger Run", 0.55f, 38, 0.07f);

    /// <summary>
    /// Builds a looping walk or run from one cycle length, a leg swing and a hip bob. The hips rise
    /// and fall twice in a cycle, once for each pair of legs.
    /// </summary>
    static AnimationClip Gait(string name, float length, float swing, float bob)
    {
        var b = new ClipBuilder(name, length).Looping().WithSamples(24)
            .Move("Hips", t => new Vector3(0, bob * MathF.Cos(2 * MathF.Tau * t), 0))
            .Rotate("Head", t => new Vector3(-3 * Wave(t, 2), 0, 0));
        // The phases pair the legs diagonally: front left with hind right at 0 and 0.1, the other
        // pair half a cycle later at 0.5 and 0.6. The gap of 0.1 keeps the paws of a pair from
        // moving in step.
        foreach (var (leg, phase) in new[] { ("FrontLeft", 0f), ("HindRight", 0.1f), ("FrontRight", 0.5f), ("HindLeft", 0.6f) })
        {
            b.Rotate(leg + "Upper", t => new Vector3(swing * Wave(t + phase), 0, 0));
            // The lower leg runs a quarter cycle ahead, so it bends most as the upper leg swings
            // through the middle. MathF.Max cuts off the other half of the wave, so the joint
            // bends one way only; with a swing of 22 it reaches -13.2.
            b.Rotate(leg + "Lower", t => new Vector3(-swing * 0.6f * MathF.Max(0, Wave(t + phase + 0.25f)), 0, 0));
        }
        return b.Build();
    }

    /// <summary>
    /// The pose is constant and loops, so it can be held for as long as onAir stays set.
    /// </summary>
    public static AnimationClip Air() => new ClipBuilder("Tiger Air", 0.6f).Looping()
        .Rotate("FrontLeftUpper", _ => new Vector3(35, 0, 0)).Rotate("FrontRightUpper", _ => new Vector3(35, 0, 0))
        .Rotate("HindLeftUpper", _ => new Vector3(-30, 0, 0)).Rotate("HindRightUpper", _ => new Vector3(-30, 0, 0))
        .Build();

    /// <summary>A lunge and snap of the jaws: the head hit box opens at the snap.</summary>
    public static AnimationClip Bite() => new ClipBuilder("Tiger Bite", 0.8f)
        .Rotate("Chest", t => new Vector3(-8 * Bump(t), 0, 0))
        .Rotate("Neck", t => new Vector3(-18 * Bump(t), 0, 0))
        .Rotate("Jaw", t => new Vector3(25 * Bump(t * 2), 0, 0))
        .Move("Hips", t => new Vector3(0, 0, -0.25f * Bump(t)))
        .Event(0.2f, "FrontAttack", 1f)
        .Event(0.4f, "ColliderEnable", "Head")
        .Event(0.75f, "FrontAttack", 0f)
        .Build();

    /// <summary>A raised forepaw swiped down: the leg hit box opens as it comes down.</summary>
    public static AnimationClip Paw() => new ClipBuilder("Tiger Paw", 0.8f)
        .Rotate("FrontRightUpper", t => new Vector3(70 * Bump(t) - 30 * Bump(t * 2 - 1), 0, 0))
        .Rotate("FrontRightLower", t => new Vector3(-40 * Bump(t), 0, 0))
        .Rotate("Chest", t => new Vector3(6 * Bump(t), 0, 0))
        .Event(0.2f, "FrontAttack", 1f)
        .Event(0.45f, "ColliderEnable", "Leg")
        .Event(0.8f, "FrontAttack", 0f)
        .Build();

    /// <summary>
    /// Each movement follows Bump and is back at 0 at the end, so the blend to Idle starts close to
    /// the resting pose. There are no events, so creeping opens no hit box.
    /// </summary>
    public static AnimationClip Creep() => new ClipBuilder("Tiger Creep", 1.2f)
        .Move("Hips", t => new Vector3(0, -0.25f * Bump(t), 0))
        .Rotate("FrontLeftUpper", t => new Vector3(-25 * Bump(t), 0, 0)).Rotate("FrontRightUpper", t => new Vector3(-25 * Bump(t), 0, 0))
        .Rotate("Head", t => new Vector3(10 * Bump(t), 0, 0))
        .Build();

    /// <summary>A pounce: both hit boxes and the hind legs are open while the body is in the air.</summary>
    public static AnimationClip Jump() => new ClipBuilder("Tiger Jump", 1.0f)
        .Move("Hips", t => new Vector3(0, 0.7f * Bump(t), 0))
        .Rotate("Chest", t => new Vector3(-15 * Bump(t * 2), 0, 0))
        .Rotate("FrontLeftUpper", t => new Vector3(45 * Bump(t), 0, 0)).Rotate("FrontRightUpper", t => new Vector3(45 * Bump(t), 0, 0))
        .Rotate("HindLeftUpper", t => new Vector3(-40 * Bump(t), 0, 0)).Rotate("HindRightUpper", t => new Vector3(-40 * Bump(t), 0, 0))
        .Event(0.25f, "BackAttack", 1f)
        .Event(0.35f, "ColliderEnable", "Both")
        .Event(0.85f, "BackAttack", 0f)
        .Build();

    /// <summary>
    /// The nod is multiplied by Bump so that it fades in and out with the lowered head. The jaw
    /// takes the absolute value of four cycles, which opens it eight times and never past closed.
    /// </summary>
    public static AnimationClip Eat() => new ClipBuilder("Tiger Eat", 1.6f)
        .Rotate("Neck", t => new Vector3(35 * Bump(t), 0, 0))
        .Rotate("Head", t => new Vector3(15 * Bump(t) + 6 * Wave(t, 4) * Bump(t), 0, 0))
        .Rotate("Jaw", t => new Vector3(12 * MathF.Abs(Wave(t, 4)), 0, 0))
        .Build();

    /// <summary>
    /// The fall uses a clamped ramp and not Bump, because the body must stay down. It is complete
    /// at about 0.71 of the clip and then holds; halfway through, the roll is 0.7 of 80, or 56.
    /// </summary>
    public static AnimationClip Die() => new ClipBuilder("Tiger Die", 1.2f)
        .Rotate("Hips", t => new Vector3(0, 0, 80 * Math.Clamp(t * 1.4f, 0, 1)))
        .Move("Hips", t => new Vector3(0, -0.45f * Math.Clamp(t * 1.4f, 0, 1), 0))
        .Rotate("Head", t => new Vector3(25 * Math.Clamp(t * 1.4f, 0, 1), 0, 0))
        .Build();
}
