using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The follow camera rig of the gameplay scene: root (this object, moved and turned about the vertical),
/// pivot (tilt and offset), camera holder (distance) and main camera (field of view). It chases the target
/// and turns to its heading, or glides after it while the player swipes the view; in both it keeps the
/// active state's distance, offset and field of view and pulls the camera in when scenery is in the way.
/// </summary>
/// <remarks>
/// Our objects look along local -Z. Tilt angles are degrees of downward pitch and look angles degrees of turn
/// to the right, and a state's camera distance is the holder's offset along the pivot's forward, so a
/// negative distance puts the camera behind the pivot as the rig's numbers intend.
/// </remarks>
public partial class CameraManager : Behaviour
{
    /// <summary>Free mode does not turn the view while set (the vehicles set it).</summary>
    public bool holdCamera;
    public bool addDefualtAsNormal;
    public Transform? target;
    public Transform? main_Target, left_Target, right_Target;
    public string activeStateID = "";
    public float moveSpeed = 5;
    public float turnSpeed = 1.5f;
    public float turnSpeedController = 5.5f;
    public float turnSmooth = 0.1f;
    public bool isController;

    /// <summary>Follow the target smoothly rather than freely.</summary>
    public bool isSmoothFollow = true;
    public bool lockCursor;
    public SceneObject? l_CamButton, r_CamButton, m_CamButton;
    public Transform? pivot, cameraTrans;

    /// <summary>The rig of the loaded gameplay scene.</summary>
    public static CameraManager? singelton;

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

    Camera? mainCamera;

    /// <summary>The main camera under the rig, found at set-up.</summary>
    public Camera? MainCamera => mainCamera;

    /// <summary>The state the rig follows now.</summary>
    public CameraState ActiveState => activeState;

    /// <summary>The state built at set-up from the camera's own distance and field of view.</summary>
    public CameraState DefaultState => defualtState;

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
        if (isSmoothFollow)
        {
            // Without a target there is nothing to chase; the states still apply.
            if (target != null) Chase(dt);
        }
        else
        {
            Glide(dt);
            if (!holdCamera) SwipeTurn(dt);
        }
        FollowState(dt);
    }

    void Chase(float dt)
    {
        var heading = Vector3.Transform(-Vector3.UnitZ, target!.Rotation);
        heading.Y = 0;
        heading = heading.LengthSquared() > 0 ? Vector3.Normalize(heading) : -Vector3.UnitZ;
        if (pivot != null) pivot.LocalRotation = Pitch(10);
        Transform.Position = target.Position;
        Transform.Rotation = Slerp(Transform.Rotation, MathUtil.LookRotation(heading, Vector3.UnitY), dt * 5);
    }

    void Glide(float dt) =>
        Transform.Position = Vector3.Lerp(Transform.Position, targetPosition, Math.Clamp(dt * moveSpeed, 0, 1));

    void SwipeTurn(float dt)
    {
        x = Input.GetAxis("Mouse X") + offsetX;
        y = Input.GetAxis("Mouse Y") + offsetY;
        float rate = isController ? turnSpeedController : turnSpeed;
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

        lookAngle += smoothX * rate;
        bool turn = true;
        if (lookAngle > 360) lookAngle = 0;
        if (lookAngle < -360)
        {
            lookAngle = 0;
            turn = false;
        }
        if (turn) Transform.Rotation = Slerp(Transform.Rotation, Yaw(lookAngle), dt * 5);

        tiltAngle -= smoothY * rate;
        tiltAngle = Math.Clamp(tiltAngle, -activeState.minAngle, activeState.maxAngle);
        if (pivot != null) pivot.LocalRotation = Pitch(tiltAngle);
    }

    void FollowState(float dt)
    {
        if (pivot != null)
        {
            var offsetState = activeState.useDefualtPosition ? defualtState : activeState;
            pivot.LocalPosition = Vector3.Lerp(pivot.LocalPosition, offsetState.pivotPosition, Math.Clamp(dt * 5, 0, 1));
        }

        if (cameraTrans != null && pivot != null)
        {
            float targetZ = activeState.useDefualtCameraZ ? defualtState.cameraZ : activeState.cameraZ;
            float actualZ = CameraCollision(targetZ, targetZ);
            HolderZ = MathUtil.Lerp(HolderZ, actualZ, Math.Min(dt * 5, 1));
        }

        if (mainCamera != null)
        {
            float fov = activeState.useDefualtFov ? defualtState.cameraFov : activeState.cameraFov;
            if (fov < 1) fov = 2;
            mainCamera.FieldOfView = MathUtil.Lerp(mainCamera.FieldOfView, fov, dt * 5);
        }
        targetUpdate = (int)activeState.updateType;
    }

    /// <summary>How far behind the pivot the camera may sit without scenery between them.</summary>
    float CameraCollision(float targetZ, float actualZ)
    {
        var origin = pivot!.Position;
        var direction = -pivot.Forward;
        float length = MathF.Abs(targetZ);
        if (Physics.Raycast(origin, direction, out var hit, length, ignoreLayers))
            return -Vector3.Distance(origin, hit.Point) / 1.5f;

        var right = cameraTrans!.Right;
        var up = cameraTrans.Up;
        for (int i = 0; i <= 4; i++)
        {
            var point = origin + direction * (length * i / 4f);
            if (Physics.Raycast(point, right, 1, ignoreLayers) || Physics.Raycast(point, -right, 1, ignoreLayers)
                || Physics.Raycast(point, up, 1, ignoreLayers) || Physics.Raycast(point, -up, 1, ignoreLayers))
                actualZ = -Vector3.Distance(origin, point) / 1.5f;
        }
        return actualZ;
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

    /// <summary>Downward pitch in degrees (our forward is -Z, so a look down is a negative turn about X).</summary>
    static Quaternion Pitch(float degreesDown) => MathUtil.FromEulerDegrees(-degreesDown, 0, 0);

    /// <summary>Turn to the right in degrees.</summary>
    static Quaternion Yaw(float degreesRight) => MathUtil.FromEulerDegrees(0, -degreesRight, 0);

    static Quaternion Slerp(Quaternion from, Quaternion to, float t) => Quaternion.Slerp(from, to, Math.Clamp(t, 0, 1));
}
