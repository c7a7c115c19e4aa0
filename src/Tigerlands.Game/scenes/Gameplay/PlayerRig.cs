using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>A tiger body made playable by <see cref="PlayerRig.Build"/>.</summary>
public sealed record PlayerBody(
    SceneObject Body, RigidBody Rigid, CapsuleCollider Capsule, Animator Animator, DeerControllers Controller,
    SceneObject Head, SceneObject Leg, CapsuleCollider[] FrontLegs, CapsuleCollider[] BackLegs, SceneObject PowerVolume,
    Transform MainTarget, Transform LeftTarget, Transform RightTarget);

/// <summary>The follow camera: root (with the manager), pivot, holder and main camera.</summary>
public sealed record CameraRig(SceneObject Root, Transform Pivot, Transform Holder, Camera MainCamera, CameraManager Manager);

/// <summary>
/// Makes a tiger model the player's body (rigid body, capsule, hit boxes, animator and controller) and
/// builds the follow camera rig with its states.
/// </summary>
public static class PlayerRig
{
    /// <summary>The layer of the player's bodies; the camera's collision rays pass through it.</summary>
    public const int PlayerLayer = GameLayers.Player;

    /// <summary>Bones the hit boxes hang on, in order of preference (the art's tiger has all of them).</summary>
    static readonly string[] HeadBones = ["Mouth", "Head"];
    static readonly string[] LegBones = ["FrontRightPaw", "FrontRightLower", "FrontRightUpper"];
    static readonly string[] FrontLegBones = ["FrontLeftLower", "FrontRightLower"];
    static readonly string[] BackLegBones = ["HindLeftLower", "HindRightLower"];

    /// <summary>Walking speed until the run toggle is used (it sets 8 and 3 itself).</summary>
    public const float WalkSpeed = 3f;

    /// <summary>
    /// Equips <paramref name="model"/> (a tiger standing at its origin, facing -Z, with bones as child objects)
    /// as a player body under <paramref name="parent"/>. With <paramref name="camera"/> the body moves relative
    /// to it and becomes its target. A model built by the art gets its species' player controller and clips,
    /// any other the built-in stand-in controller; <paramref name="controller"/> replaces either.
    /// </summary>
    public static PlayerBody Build(Scene scene, Transform? parent, SceneObject model, CameraRig? camera = null, AnimationController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(model);
        Layers.Define(PlayerLayer, "Player");
        if (parent != null) model.Transform.SetParent(parent, keepWorldPose: false);
        model.Tag = "Player";
        SetLayer(model.Transform, PlayerLayer);

        var rigid = model.AddComponent<RigidBody>();
        rigid.Mass = 180f;
        rigid.FreezeRotation = true;
        rigid.AngularDrag = 0.05f;

        // Lying along the body, clear of the ground (the ground ray stands the feet on it), and holding the
        // ray's start point so the ray does not meet the body's own shape.
        var capsule = model.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Z;
        capsule.Radius = 0.4f;
        capsule.Height = 2.0f;
        capsule.Center = new Vector3(0, 0.55f, -0.15f);

        // The jaws' box reaches a little past the teeth and back under the chin, where an animal standing
        // close in is met by the bite's downward strike; the paw's box is the swiping paw and a little more.
        var head = HitBox(scene, Bone(model, HeadBones), "Head Hit Box", new Vector3(0.5f, 0.5f, 0.8f), new Vector3(0, -0.05f, 0.1f));
        var leg = HitBox(scene, Bone(model, LegBones), "Leg Hit Box", new Vector3(0.45f, 0.5f, 0.5f), Vector3.Zero);
        var front = LegColliders(scene, model, FrontLegBones, "Front Leg Collider");
        var back = LegColliders(scene, model, BackLegBones, "Back Leg Collider");

        // The power attacks' reach in front of the chest; what it touches only counts while an attack is armed.
        var power = scene.CreateObject("Power Attack Volume", model.Transform);
        power.Layer = PlayerLayer;
        var sphere = power.AddComponent<SphereCollider>();
        sphere.Radius = 1.6f;
        sphere.Center = new Vector3(0, 0.8f, -1.4f);
        sphere.IsTrigger = true;

        Animator animator;
        if (AnimalAnimations.SpeciesOf(model) != null)
        {
            animator = AnimalAnimations.Attach(model, AnimalRole.Player);
            if (controller != null) animator.Controller = controller;
        }
        else
        {
            animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            animator.Controller = controller ?? TigerController();
        }

        var deer = model.AddComponent<DeerControllers>();
        deer.moveSpeed = WalkSpeed;
        deer.rotateSpeed = 8f;
        deer.lionRotateSpeed = 90f;
        deer.head = head;
        deer.leg = leg;
        deer.headColliderTime = 0.35f;
        deer.legColliderTime = 0.35f;
        deer.bothColliderTime = 0.5f;
        deer.curState = DeerState.normal;
        // A wolf that slips under the tiger is not ground to stand on.
        deer.groundLayers = PhysicsWorld.DefaultRaycastLayers & ~(1 << EnemyAnimals.AnimalLayer);
        deer.audioClip = model.AddComponent<AudioSource>();
        deer.audioClip.Clip = GameSounds.Roar;
        deer.audioClip.SpatialBlend = 1f;

        // The side views look across the body: the left view's heading is the tiger's right, so the camera
        // sits on its left.
        var main = Target(scene, model, "Main Target", 0);
        var left = Target(scene, model, "Left Target", -90);
        var right = Target(scene, model, "Right Target", 90);

        var body = new PlayerBody(model, rigid, capsule, animator, deer, head, leg, front, back, power, main, left, right);
        if (camera != null) Follow(camera, body);
        return body;
    }

    /// <summary>Points the camera at <paramref name="body"/> and moves the body relative to the camera.</summary>
    public static void Follow(CameraRig camera, PlayerBody body)
    {
        var m = camera.Manager;
        m.main_Target = body.MainTarget;
        m.left_Target = body.LeftTarget;
        m.right_Target = body.RightTarget;
        m.target = body.MainTarget;
        body.Controller.camHolder = m;
        // The look input turns the view; the body turns toward where it is steered.
        body.Controller.lionRotateSpeed = 0;
        camera.Root.Transform.Position = body.Body.Transform.Position;
        camera.Root.Transform.Rotation = body.Body.Transform.Rotation;
    }

    /// <summary>Height of the point the camera turns about, a little above the tiger's head.</summary>
    public const float PivotHeight = 2.4f;

    /// <summary>Degrees the view looks down until the player tilts it.</summary>
    public const float ChaseTilt = 6f;

    /// <summary>How far behind that point the camera sits, until the wheel or scenery changes it.</summary>
    public const float CameraDistance = 6f;

    /// <summary>
    /// The follow camera rig, <see cref="CameraDistance"/> behind a point <see cref="PivotHeight"/> above its
    /// target and looking down through it, with the "Normal" and "Aiming" states; it captures the pointer
    /// while the game runs.
    /// </summary>
    public static CameraRig BuildCamera(Scene scene, string name = "Camera Rig")
    {
        var root = scene.CreateObject(name);
        var pivot = scene.CreateObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, PivotHeight, 0);
        var holder = scene.CreateObject("Camera Holder", pivot.Transform);
        // Local +Z is behind the pivot.
        holder.Transform.LocalPosition = new Vector3(0, 0, CameraDistance);
        var camObj = scene.CreateObject("Main Camera", holder.Transform);
        camObj.Tag = Camera.MainTag;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.2f;
        cam.FarClip = 600f;
        camObj.AddComponent<AudioListener>();

        var m = root.AddComponent<CameraManager>();
        m.isSmoothFollow = true;
        // Only the ground and what stands on it: animals passing behind the tiger do not push the camera about.
        m.ignoreLayers = LayerMask.Of(GameplayWorld.SceneryLayer);
        // A pixel of mouse travel reads 0.1 on the look axes: a quarter of a degree; the right stick at full
        // tilt turns 2.5 degrees a frame. Unsmoothed, so the view stays under the hand.
        m.turnSpeed = 2.5f;
        m.turnSpeedController = 2.5f;
        m.turnSmooth = 0;
        // Level with the eye a little above the head: the tiger in the lower third, the land ahead up to the horizon.
        m.chaseTilt = ChaseTilt;
        m.cameraStates =
        [
            // Looks up to 15 degrees above the horizon, down to 60 below it.
            new CameraState { id = "Normal", minAngle = 15, maxAngle = 60, pivotPosition = new Vector3(0, PivotHeight, 0), cameraZ = -CameraDistance, cameraFov = 60, updateType = UpdateType.AfterUpdates },
            new CameraState { id = "Aiming", minAngle = 10, maxAngle = 40, pivotPosition = new Vector3(0.6f, 1.7f, 0), cameraZ = -3f, cameraFov = 50, updateType = UpdateType.AfterUpdates },
        ];
        root.AddComponent<CursorCapture>();
        return new CameraRig(root, pivot.Transform, holder.Transform, cam, m);
    }

    /// <summary>
    /// The stand-in controller: the parameters and states the animal controller drives, with simple poses of
    /// the tiger's bones (the art's controller replaces it on built animals).
    /// </summary>
    public static AnimationController TigerController()
    {
        var c = new AnimationController("Tiger");
        c.AddFloat("vertical").AddFloat("horizontal").AddBool("onAir");
        foreach (var t in new[] { "Attack1", "Attack2", "Creep", "Jump", "Died", "Eat" }) c.AddTrigger(t);

        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", TigerClips.Idle());
        var walk = layer.AddState("Walk", TigerClips.Walk());
        var run = layer.AddState("Run", TigerClips.Run());
        var air = layer.AddState("Air", TigerClips.Air());
        layer.DefaultState = "Idle";
        idle.AddTransition("Walk").When("vertical", ConditionMode.Greater, 0.1f).Over(0.2f);
        walk.AddTransition("Idle").When("vertical", ConditionMode.Less, 0.1f).Over(0.25f);
        walk.AddTransition("Run").When("vertical", ConditionMode.Greater, 0.75f).Over(0.25f);
        run.AddTransition("Walk").When("vertical", ConditionMode.Less, 0.75f).Over(0.25f);
        foreach (var ground in new[] { idle, walk, run }) ground.AddTransition("Air").When("onAir").Over(0.15f);
        air.AddTransition("Idle").WhenNot("onAir").Over(0.2f);

        foreach (var (trigger, clip) in new[]
        {
            ("Attack1", TigerClips.Bite()), ("Attack2", TigerClips.Paw()), ("Creep", TigerClips.Creep()),
            ("Jump", TigerClips.Jump()), ("Eat", TigerClips.Eat()),
        })
        {
            var s = layer.AddState(trigger, clip);
            layer.AddAnyStateTransition(trigger).When(trigger).Over(0.1f);
            s.AddTransition("Idle").AfterExitTime(0.9f).Over(0.2f);
        }
        layer.AddState("Died", TigerClips.Die());
        layer.AddAnyStateTransition("Died").When("Died").Over(0.15f);
        return c;
    }

    static SceneObject HitBox(Scene scene, Transform bone, string name, Vector3 size, Vector3 center)
    {
        var o = scene.CreateObject(name, bone);
        o.Layer = PlayerLayer;
        // A weapon to the patrol robots: a bite or a swipe that reaches one is a heavy hit.
        o.Tag = "Weapon";
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        // Closed until an attack clip opens it.
        box.Enabled = false;
        return o;
    }

    static CapsuleCollider[] LegColliders(Scene scene, SceneObject model, string[] bones, string name)
    {
        var list = new List<CapsuleCollider>();
        foreach (var b in bones)
        {
            var bone = model.Transform.FindDeep(b);
            if (bone == null) continue;
            var o = scene.CreateObject(name, bone);
            o.Layer = PlayerLayer;
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = 0.12f;
            c.Height = 0.6f;
            c.Center = new Vector3(0, -0.2f, 0);
            c.IsTrigger = true;
            c.Enabled = false;
            list.Add(c);
        }
        return [.. list];
    }

    static Transform Target(Scene scene, SceneObject model, string name, float degreesLeft)
    {
        var o = scene.CreateObject(name, model.Transform);
        o.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, degreesLeft, 0);
        return o.Transform;
    }

    static Transform Bone(SceneObject model, string[] names)
    {
        foreach (var n in names)
            if (model.Transform.FindDeep(n) is { } t) return t;
        return model.Transform;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.Object.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// A plain stand-in tiger of boxes on the art's bone names, standing at the origin and facing -Z
    /// (for tests and scenes built without the art).
    /// </summary>
    public static SceneObject StandInModel(Scene scene, string name = "Tiger")
    {
        var root = scene.CreateObject(name);
        var orange = Color.FromHex(0xE0802C);
        var material = new Material("stand-in tiger") { Color = orange };
        Transform Part(string bone, Transform parent, Vector3 at, Vector3 size)
        {
            var o = scene.CreateObject(bone, parent);
            o.Transform.LocalPosition = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Shapes.Box(size, orange);
            r.Material = material;
            return o.Transform;
        }
        var hips = Part("Hips", root.Transform, new Vector3(0, 0.84f, 0.5f), new Vector3(0.45f, 0.45f, 0.6f));
        var chest = Part("Chest", hips, new Vector3(0, 0.05f, -1.0f), new Vector3(0.55f, 0.55f, 0.7f));
        var neck = Part("Neck", chest, new Vector3(0, 0.15f, -0.35f), new Vector3(0.3f, 0.3f, 0.3f));
        var head = Part("Head", neck, new Vector3(0, 0.15f, -0.25f), new Vector3(0.4f, 0.38f, 0.45f));
        Part("Mouth", head, new Vector3(0, -0.06f, -0.3f), new Vector3(0.18f, 0.1f, 0.2f));
        Part("Jaw", head, new Vector3(0, -0.17f, -0.2f), new Vector3(0.16f, 0.06f, 0.22f));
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
    static float Wave(float t, float cycles = 1) => MathF.Sin(MathF.Tau * t * cycles);

    /// <summary>0 at the ends, 1 in the middle.</summary>
    static float Bump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0, 1));

    public static AnimationClip Idle() => new ClipBuilder("Tiger Idle", 2.4f).Looping()
        .Rotate("Chest", t => new Vector3(1.5f * Wave(t), 0, 0))
        .Rotate("Head", t => new Vector3(3 * Wave(t), 4 * Wave(t, 0.5f), 0))
        .Build();

    public static AnimationClip Walk() => Gait("Tiger Walk", 1.0f, 22, 0.03f);

    public static AnimationClip Run() => Gait("Tiger Run", 0.55f, 38, 0.07f);

    static AnimationClip Gait(string name, float length, float swing, float bob)
    {
        var b = new ClipBuilder(name, length).Looping().WithSamples(24)
            .Move("Hips", t => new Vector3(0, bob * MathF.Cos(2 * MathF.Tau * t), 0))
            .Rotate("Head", t => new Vector3(-3 * Wave(t, 2), 0, 0));
        foreach (var (leg, phase) in new[] { ("FrontLeft", 0f), ("HindRight", 0.1f), ("FrontRight", 0.5f), ("HindLeft", 0.6f) })
        {
            b.Rotate(leg + "Upper", t => new Vector3(swing * Wave(t + phase), 0, 0));
            b.Rotate(leg + "Lower", t => new Vector3(-swing * 0.6f * MathF.Max(0, Wave(t + phase + 0.25f)), 0, 0));
        }
        return b.Build();
    }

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

    public static AnimationClip Eat() => new ClipBuilder("Tiger Eat", 1.6f)
        .Rotate("Neck", t => new Vector3(35 * Bump(t), 0, 0))
        .Rotate("Head", t => new Vector3(15 * Bump(t) + 6 * Wave(t, 4) * Bump(t), 0, 0))
        .Rotate("Jaw", t => new Vector3(12 * MathF.Abs(Wave(t, 4)), 0, 0))
        .Build();

    public static AnimationClip Die() => new ClipBuilder("Tiger Die", 1.2f)
        .Rotate("Hips", t => new Vector3(0, 0, 80 * Math.Clamp(t * 1.4f, 0, 1)))
        .Move("Hips", t => new Vector3(0, -0.45f * Math.Clamp(t * 1.4f, 0, 1), 0))
        .Rotate("Head", t => new Vector3(25 * Math.Clamp(t * 1.4f, 0, 1), 0, 0))
        .Build();
}
