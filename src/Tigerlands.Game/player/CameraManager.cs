using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The follow camera rig of the gameplay scene: root (this object, moved and turned about the vertical),
/// pivot (tilt and offset), camera holder (distance) and main camera (field of view). The player turns and
/// tilts the view with the mouse or the right stick and sets the distance with the wheel. The rig chases the
/// target (sitting on it and swinging back behind its heading whenever the player leaves the view alone), or
/// glides after it and leaves the view wholly to the player; in both it keeps the active state's distance,
/// offset and field of view and brings the camera in front of scenery that stands between it and the pivot.
/// </summary>
/// <remarks>
/// Our objects look along local -Z. Tilt angles are degrees of downward pitch and look angles degrees of turn
/// to the right, and a state's camera distance is the holder's offset along the pivot's forward, so a
/// negative distance puts the camera behind the pivot as the rig's numbers intend.
/// </remarks>
public partial class CameraManager : Behaviour
{
    /// <summary>The view does not turn while set (the vehicles set it).</summary>
    public bool holdCamera;
    public bool addDefualtAsNormal;
    public Transform? target;
    public Transform? main_Target, left_Target, right_Target;
    public string activeStateID = "";
    public float moveSpeed = 5;

    /// <summary>Degrees per unit of look input when <see cref="isController"/> is false.</summary>
    public float turnSpeed = 1.5f;

    /// <summary>Degrees per unit of look input when <see cref="isController"/> is true.</summary>
    public float turnSpeedController = 5.5f;
    public float turnSmooth = 0.1f;
    public bool isController;

    /// <summary>Chase the target rather than glide after it.</summary>
    public bool isSmoothFollow = true;
    public bool lockCursor;
    public SceneObject? l_CamButton, r_CamButton, m_CamButton;
    public Transform? pivot, cameraTrans;

    /// <summary>The rig of the loaded gameplay scene.</summary>
    public static CameraManager? singelton { get => singeltonSlot.Value; set => singeltonSlot.Value = value; }
    static readonly HostLocal<CameraManager?> singeltonSlot = new();

    /// <summary>Layers that the collision rays hit.</summary>
    public LayerMask ignoreLayers = LayerMask.Everything;
    Vector3 targetPosition;
    public Vector3 targetPosOffset;
    float x, y;
    float lookAngle;
    float tiltAngle;
    float offsetY, offsetX;
    float smoothX, smoothY, smoothXvelocity, smoothYvelocity;
    public List<CameraState> cameraStates = [];
    CameraState activeState = new(), defualtState = new();
#pragma warning disable CS0414 // a copy kept for the inspector; nothing reads it
    int targetUpdate;
#pragma warning restore CS0414

    /// <summary>Multiplies the look input; the stored setting replaces it at start.</summary>
    public float lookSensitivity = 1;

    /// <summary>Pushing up looks down; the stored setting replaces it at start.</summary>
    public bool invertLookY;

    /// <summary>Seconds after the player last turned the view before the chase swings back behind a target running straight on.</summary>
    public float chaseDelay = 1.5f;

    /// <summary>The tilt the chase comes back to.</summary>
    public float chaseTilt = 10;

    /// <summary>The wheel's range, as fractions of the state's distance, and its step per notch.</summary>
    public float minZoom = 0.45f, maxZoom = 1.6f, zoomStep = 0.1f;

    /// <summary>How far the camera keeps from scenery, and how near the pivot scenery may bring it.</summary>
    public float cameraRadius = 0.3f, minDistance = 0.6f;

    float zoom = 1;
    float sinceLook;
    // Set until the player turns the view or steers aside: at start, when the target changes, and when it jumps.
    bool behindHeading = true;
    Transform? chased;
    Vector3 chasedAt;

    Camera? mainCamera;

    /// <summary>The main camera under the rig, found at set-up.</summary>
    public Camera? MainCamera => mainCamera;

    /// <summary>The state the rig follows now.</summary>
    public CameraState ActiveState => activeState;

    /// <summary>The state built at set-up from the camera's own distance and field of view.</summary>
    public CameraState DefaultState => defualtState;

    /// <summary>The wheel's share of the state's distance (1 until the wheel is turned).</summary>
    public float Zoom => zoom;

    /// <summary>Degrees the view is turned to the right of world forward (-Z).</summary>
    public float LookAngle => lookAngle;

    /// <summary>Degrees the view looks down (negative: up).</summary>
    public float TiltAngle => tiltAngle;

    protected override void OnCreate() => singelton = this;

    protected override void OnDestroy()
    {
        if (singelton == this) singelton = null;
    }

    protected override void OnStart()
    {
        mainCamera = FindMainCamera();
        if (mainCamera != null)
        {
            cameraTrans = mainCamera.Transform.Parent;
            pivot = cameraTrans?.Parent;
        }
        else Log.Error("There is No Camera Taged as Main Camera");

        defualtState = new CameraState
        {
            id = "defualt",
            minAngle = -5,
            maxAngle = 60,
            cameraFov = mainCamera?.FieldOfView ?? 60,
            cameraZ = cameraTrans != null ? HolderZ : 0,
            updateType = UpdateType.EveryFrame,
        };
        if (addDefualtAsNormal)
        {
            cameraStates.Add(defualtState);
            defualtState.id = "Normal";
        }
        activeState = defualtState;
        activeStateID = activeState.id;
        if (lockCursor) Host.TryGet<InputSystem>()?.SetCursorLocked(true);
        targetUpdate = 2;
        isController = true;
        ChangeState("Normal");
        ReadLookSettings();

        // The view starts where the rig was put, looking down at the chase's tilt.
        lookAngle = YawOf(Transform.Forward);
        tiltAngle = ClampTilt(chaseTilt);
        chased = target;
        if (target != null) chasedAt = target.Position;
    }

    /// <summary>Takes the look sensitivity and the inverted tilt from the stored settings.</summary>
    public void ReadLookSettings()
    {
        lookSensitivity = LookSettings.Sensitivity;
        invertLookY = LookSettings.InvertY;
    }

    /// <summary>The main-tagged camera under the rig, else the scene's main camera.</summary>
    Camera? FindMainCamera()
    {
        var cams = new List<Camera>();
        Object.CollectInChildren(cams);
        foreach (var c in cams)
            if (c.CompareTag(Camera.MainTag)) return c;
        return Camera.Main;
    }

    /// <summary>The holder's offset along the pivot's forward (local -Z); negative is behind.</summary>
    float HolderZ
    {
        get => -cameraTrans!.LocalPosition.Z;
        set
        {
            var p = cameraTrans!.LocalPosition;
            cameraTrans.LocalPosition = new Vector3(p.X, p.Y, -value);
        }
    }

    protected override void OnUpdate()
    {
        if (activeState.updateType == UpdateType.EveryFrame) FollowTarget(Time.DeltaTime);
    }

    protected override void OnLateUpdate()
    {
        if (activeState.updateType == UpdateType.AfterUpdates) FollowTarget(Time.DeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (activeState.updateType == UpdateType.PhysicsStep) FollowTarget(Time.DeltaTime);
    }

    void FollowTarget(float dt)
    {
        if (target != null) targetPosition = target.Position + targetPosOffset;
        // Frozen behind a panel, the pointer and the wheel belong to the panel.
        if (dt > 0)
        {
            if (!holdCamera) Look(dt);
            Wheel();
        }
        if (isSmoothFollow)
        {
            // Without a target there is nothing to chase; the states still apply.
            if (target != null) Chase(dt);
        }
        else Glide(dt);
        Transform.Rotation = Yaw(lookAngle);
        if (pivot != null) pivot.LocalRotation = Pitch(tiltAngle);
        FollowState(dt);
    }

    void Chase(float dt)
    {
        // A new target (a look button) or a jump of the old one (a respawn) brings the view behind it again.
        if (target != chased || Vector3.Distance(target!.Position, chasedAt) > 5) behindHeading = true;
        chased = target;
        chasedAt = target!.Position;
        Transform.Position = target.Position;

        // Steered aside or back, the tiger turns away from the view: following it round would turn the way
        // it is steered again and again, so the view holds still and the tiger goes where it is sent.
        float vertical = Input.GetAxis("Vertical");
        if (MathF.Abs(Input.GetAxis("Horizontal")) >= 0.1f || vertical < -0.1f)
        {
            behindHeading = false;
            return;
        }
        bool runningOn = sinceLook >= chaseDelay && vertical > 0.1f;
        if (!behindHeading && !runningOn) return;
        var heading = Vector3.Transform(-Vector3.UnitZ, target.Rotation);
        heading.Y = 0;
        heading = heading.LengthSquared() > 0 ? Vector3.Normalize(heading) : -Vector3.UnitZ;
        float t = Math.Clamp(dt * 5, 0, 1);
        lookAngle = MathUtil.WrapAngle(lookAngle + MathUtil.WrapAngle(YawOf(heading) - lookAngle) * t);
        tiltAngle = ClampTilt(MathUtil.Lerp(tiltAngle, chaseTilt, t));
    }

    void Glide(float dt) =>
        Transform.Position = Vector3.Lerp(Transform.Position, targetPosition, Math.Clamp(dt * moveSpeed, 0, 1));

    /// <summary>The mouse and the right stick turn and tilt the view.</summary>
    void Look(float dt)
    {
        x = Input.GetAxis("Mouse X") + offsetX;
        y = Input.GetAxis("Mouse Y") + offsetY;
        if (invertLookY) y = -y;
        if (x != 0 || y != 0)
        {
            sinceLook = 0;
            behindHeading = false;
        }
        else sinceLook += dt;

        float rate = (isController ? turnSpeedController : turnSpeed) * lookSensitivity;
        if (turnSmooth > 0)
        {
            smoothX = MathUtil.SmoothDamp(smoothX, x, ref smoothXvelocity, turnSmooth, dt);
            smoothY = MathUtil.SmoothDamp(smoothY, y, ref smoothYvelocity, turnSmooth, dt);
        }
        else
        {
            smoothX = x;
            smoothY = y;
        }
        lookAngle = MathUtil.WrapAngle(lookAngle + smoothX * rate);
        tiltAngle = ClampTilt(tiltAngle - smoothY * rate);
    }

    /// <summary>Each notch of the wheel away from the player brings the camera a step nearer.</summary>
    void Wheel()
    {
        float notches = Host.TryGet<InputSystem>()?.MouseWheel ?? 0;
        if (notches == 0) return;
        zoom = Math.Clamp(zoom * MathF.Pow(1 - zoomStep, notches), minZoom, maxZoom);
    }

    float ClampTilt(float tilt) => Math.Clamp(tilt, -activeState.minAngle, activeState.maxAngle);

    void FollowState(float dt)
    {
        if (pivot != null)
        {
            var offsetState = activeState.useDefualtPosition ? defualtState : activeState;
            pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, offsetState.pivotPosition, Math.Clamp(dt * 5, 0, 1));
        }

        if (cameraTrans != null && pivot != null)
        {
            float targetZ = (activeState.useDefualtCameraZ ? defualtState.cameraZ : activeState.cameraZ) * zoom;
            float actualZ = CameraCollision(targetZ);
            // Scenery in the way brings the camera in at once, so it never shows the inside of a rock; it
            // eases back out, and toward a new state's distance.
            if (actualZ > targetZ + 1e-4f && actualZ > HolderZ) HolderZ = actualZ;
            else HolderZ = MathUtil.Lerp(HolderZ, actualZ, Math.Min(dt * 5, 1));
        }

        if (mainCamera != null)
        {
            float fov = activeState.useDefualtFov ? defualtState.cameraFov : activeState.cameraFov;
            if (fov < 1) fov = 2;
            mainCamera.FieldOfView = MathUtil.Lerp(mainCamera.FieldOfView, fov, dt * 5);
        }
        targetUpdate = (int)activeState.updateType;
    }

    /// <summary>
    /// Where behind the pivot the camera may sit (a negative local z): at <paramref name="targetZ"/>, or
    /// <see cref="cameraRadius"/> in front of the nearest scenery met by five parallel rays from the pivot
    /// back along the view (one through the middle, four around it as wide as the camera).
    /// </summary>
    float CameraCollision(float targetZ)
    {
        var origin = pivot!.Position;
        var direction = -pivot.Forward;
        float length = MathF.Abs(targetZ);
        float reach = length + cameraRadius;
        float allowed = length;
        var right = cameraTrans!.Right * cameraRadius;
        var up = cameraTrans.Up * cameraRadius;
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, right, -right, up, -up];
        foreach (var offset in offsets)
            if (Physics.Raycast(origin + offset, direction, out var hit, reach, ignoreLayers))
                allowed = MathF.Min(allowed, hit.Distance - cameraRadius);
        if (allowed >= length) return targetZ;
        return -MathF.Max(allowed, minDistance);
    }

    public void ChangeState(string id)
    {
        if (activeState.id == id) return;
        var state = GetState(id);
        if (state == null) return;
        activeState = state;
        activeStateID = id;
    }

    public void ChangeState(string id, bool doSmoothCam) => ChangeState(id);

    public void ChangeState(string id, bool doSmoothCam, bool iscontroller)
    {
        isController = iscontroller;
        ChangeState(id);
    }

    public CameraState? GetState(string id)
    {
        foreach (var s in cameraStates)
            if (s.id == id) return s;
        return null;
    }

    public void MainCameraON()
    {
        target = main_Target;
        l_CamButton?.SetActive(true);
        m_CamButton?.SetActive(false);
    }

    public void LeftCameraON()
    {
        target = left_Target;
        l_CamButton?.SetActive(false);
        r_CamButton?.SetActive(true);
    }

    public void RightCameraON()
    {
        target = right_Target;
        m_CamButton?.SetActive(true);
        r_CamButton?.SetActive(false);
    }

    /// <summary>A kick of the tilt input.</summary>
    public void OnHit(float vale) => offsetY = vale;

    public void HandleOffsets()
    {
        float t = Time.FrameDeltaTime * 12;
        offsetX = MathUtil.Lerp(offsetX, 0, t);
        offsetY = MathUtil.Lerp(offsetY, 0, t);
    }

    /// <summary>The distance from above the target to the camera when something lies between them, else the state's distance.</summary>
    public float AdjustLineOffSite()
    {
        if (target == null || cameraTrans == null) return activeState.cameraZ;
        var origin = target.Position + Vector3.UnitY;
        var toCamera = cameraTrans.Position - origin;
        float distance = toCamera.Length();
        if (Physics.Raycast(origin, toCamera, distance + 1)) return distance;
        return activeState.cameraZ;
    }

    /// <summary>Degrees to the right of world forward (-Z) of a direction on the ground.</summary>
    static float YawOf(Vector3 direction) =>
        direction.X == 0 && direction.Z == 0 ? 0 : MathF.Atan2(direction.X, -direction.Z) * MathUtil.Rad2Deg;

    /// <summary>Downward pitch in degrees (our forward is -Z, so a look down is a negative turn about X).</summary>
    static Quaternion Pitch(float degreesDown) => MathUtil.FromEulerDegrees(-degreesDown, 0, 0);

    /// <summary>Turn to the right in degrees.</summary>
    static Quaternion Yaw(float degreesRight) => MathUtil.FromEulerDegrees(0, -degreesRight, 0);
}
