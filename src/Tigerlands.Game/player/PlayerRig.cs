using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game;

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
    /// to it and becomes its target. A model built by the art gets its species' player controller and clips;
    /// <paramref name="controller"/> replaces them, and any other model needs one.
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
            if (controller == null) throw new ArgumentException($"'{model.Name}' is not an animal of the art: give its controller", nameof(controller));
            animator = model.GetComponent<Animator>() ?? model.AddComponent<Animator>();
            animator.Controller = controller;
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
        deer.groundLayers = PhysicsWorld.DefaultRaycastLayers & ~(1 << GameLayers.Animals);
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
        m.ignoreLayers = LayerMask.Of(GameLayers.Scenery);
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
}
