using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Drives the player animal: the stick moves its rigid body relative to the follow camera and turns it
/// toward travel, a downward ray keeps its feet on the ground, the buttons play attacks, creep, jump and eat
/// (opening the head and leg hit boxes when the clips ask), hover mode lifts it off the ground, and its
/// death loses the level. An attack first turns the body onto the nearest living enemy in front.
/// </summary>
public partial class DeerControllers : Behaviour, IKillable
{
    public float moveSpeed;
    public float rotateSpeed;

    /// <summary>The follow camera; movement is relative to its rig root. May be absent.</summary>
    public CameraManager? camHolder;
    public Component? sf;
    public DeerStates states = new();
    public bool smoothMove;

    /// <summary>Degrees per second of extra turning per unit of the look swipe.</summary>
    public float lionRotateSpeed;

    /// <summary>The attack sound.</summary>
    public AudioSource? audioClip;
    public DeerState curState;
    Animator? anim;
    RigidBody? rigid;
    Vector3 move;
    float vertical, horizontal;
    float moveAmount;
    float delta;
    float airTime;
    bool isDead;
#pragma warning disable CS0169, CS0414 // kept with the component's layout; nothing reads them
    Vector3 targetDir;
    float x, y, mx, my;
    bool fireInput;
#pragma warning restore CS0169, CS0414

    /// <summary>Run toggle.</summary>
    public bool runBtn;

    /// <summary>Objects with the head (bite) and leg (paw) hit boxes.</summary>
    public SceneObject? head, leg;

    /// <summary>The on-screen action buttons locked for a second after an attack.</summary>
    public SceneObject[] lionsButton = [];
    public float headColliderTime, legColliderTime, bothColliderTime;
    bool flyInput;

    /// <summary>What the ground and hover rays stand the animal on (the animals it fights are left out by the scene).</summary>
    public int groundLayers = Physics.DefaultRaycastLayers;

    const float GroundRayLift = 0.5f, GroundRayLength = 3.3f;
    const float HoverRayLift = 0.6f, HoverRayLength = 20f, HoverLift = 500f;

    /// <summary>
    /// An attack turns onto the nearest living enemy within this many degrees either side of the facing: wolves
    /// close in from the flanks, and a player expects the bite to go where the enemy is; only one behind is left.
    /// </summary>
    public const float FaceConeDegrees = 135f;

    /// <summary>How far from the body's centre an enemy may be for an attack to turn onto it.</summary>
    public const float FaceReach = 4.5f;

    /// <summary>How long the turn onto the enemy takes.</summary>
    public const float FaceSeconds = 0.12f;

    /// <summary>The body keeps facing the enemy until the attack's strike is over (its hit box closes), at most this long.</summary>
    public const float AimSeconds = 1.5f;

    // The enemy an attack turns onto, the quick turn's time left, and the time left to keep facing it.
    EnemyAIAgent? prey;
    float faceTimeLeft, aimTimeLeft;

    // The frame the action buttons were last locked in (a press in it was the one that locked them).
    long lockFrame = -1;

    /// <summary>Dead since <see cref="Die"/>, until <see cref="Revive"/>.</summary>
    public bool IsDead => isDead;

    /// <summary>Hover mode is on.</summary>
    public bool IsFlying => flyInput;

    /// <summary>Stick deflection of the last movement step, 0 to 1.</summary>
    public float MoveAmount => moveAmount;

    /// <summary>Seconds spent airborne.</summary>
    public float AirTime => airTime;

    /// <summary>The enemy the attack faces (null when none was in front, or once its strike is over).</summary>
    public EnemyAIAgent? Prey => aimTimeLeft > 0 ? prey : null;

    /// <summary>The action buttons were locked in this frame.</summary>
    public bool LockedThisFrame => lockFrame == Time.FrameCount;

    protected override void OnStart()
    {
        rigid = GetComponent<RigidBody>();
        anim = GetComponent<Animator>();
        runBtn = false;
    }

    protected override void OnUpdate()
    {
        if (isDead) return;
        delta = Time.DeltaTime;
        if (curState == DeerState.normal)
        {
            states.onGround = OnGround();
            UpdateAnimation();
        }
    }

    protected override void OnPhysicsStep()
    {
        vertical = Input.GetAxis("Vertical");
        horizontal = Input.GetAxis("Horizontal");
        if (isDead) return;
        delta = Time.DeltaTime;
        switch (curState)
        {
            case DeerState.normal:
                states.onGround = OnGround();
                Move();
                if (aimTimeLeft > 0) TurnTowardPrey();
                else
                {
                    TurnTowardTravel();
                    SwipeTurn();
                }
                break;
            case DeerState.onAir:
                states.onGround = OnGround();
                AddAirTime();
                break;
            case DeerState.flying:
                Hover();
                Move();
                TurnTowardTravel();
                break;
        }
    }

    /// <summary>Casts down from just above the feet and, on a hit, stands the animal on the ground.</summary>
    public bool OnGround()
    {
        var origin = Transform.Position + Vector3.UnitY * GroundRayLift;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength, groundLayers)) return false;
        Transform.Position = hit.Point;
        return true;
    }

    public void HandleGround()
    {
        if (!states.onGround) curState = DeerState.onAir;
    }

    public void ChangeInput()
    {
    }

    void Move()
    {
        if (rigid == null) return;
        rigid.Drag = moveAmount > 0.05f || !states.onGround ? 0 : 4;
        if (!states.onGround) return;
        moveAmount = Math.Clamp(MathF.Abs(vertical) + MathF.Abs(horizontal), 0, 1);
        if (camHolder != null)
        {
            var frame = camHolder.Transform;
            move = frame.Forward * vertical + frame.Right * horizontal;
            move.Y = 0;
        }
        else move = Transform.Forward;
        move = MathUtil.NormalizedOrZero(move);
        rigid.Velocity = move * (Sprinting ? RunSpeed : moveSpeed) * moveAmount;
    }

    const float RunSpeed = 8f;

    /// <summary>
    /// Held Shift (the "Sprint" axis, or the pad's left trigger) runs while walking, as desktop players expect,
    /// beside the run button's toggle.
    /// </summary>
    bool Sprinting => !runBtn && moveSpeed > 0 && moveSpeed < RunSpeed && Input.GetAxis("Sprint") > 0.5f;

    void TurnTowardTravel()
    {
        var dir = new Vector3(move.X, 0, move.Z);
        if (dir == Vector3.Zero) dir = Transform.Forward;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotateSpeed * delta, 0, 1));
    }

    /// <summary>
    /// Starts turning onto the nearest living enemy within <see cref="FaceReach"/> and
    /// <see cref="FaceConeDegrees"/> of the facing, and keeps the body on it (the stick still moves it, but
    /// does not turn it) until the attack's strike is over. Nothing turns when there is none. Returns that enemy.
    /// </summary>
    public EnemyAIAgent? FacePrey()
    {
        prey = NearestPrey();
        faceTimeLeft = prey != null ? FaceSeconds : 0;
        aimTimeLeft = prey != null ? AimSeconds : 0;
        return prey;
    }

    EnemyAIAgent? NearestPrey()
    {
        var level = LevelManager.Instance;
        if (level == null) return null;
        var at = Transform.Position;
        var forward = MathUtil.NormalizedOrZero(Transform.Forward with { Y = 0 });
        float cosCone = MathF.Cos(FaceConeDegrees * MathF.PI / 180f);
        EnemyAIAgent? best = null;
        float bestSq = FaceReach * FaceReach;
        foreach (var e in level.enemyslit)
        {
            if (!Alive(e)) continue;
            var to = e.Transform.Position - at;
            to.Y = 0;
            float sq = to.LengthSquared();
            if (sq > bestSq || sq < 1e-6f) continue;
            if (Vector3.Dot(to / MathF.Sqrt(sq), forward) < cosCone) continue;
            best = e;
            bestSq = sq;
        }
        return best;
    }

    static bool Alive(EnemyAIAgent? e) => e.Exists() && !e!.Dead && e.Object.ActiveInHierarchy && e.Object.CompareTag("Enemy");

    // A quick turn that ends facing the prey where it stands at its end, whatever it does meanwhile; then
    // the body follows it as it moves.
    void TurnTowardPrey()
    {
        float step = Time.DeltaTime;
        float fraction = faceTimeLeft <= step ? 1 : step / faceTimeLeft;
        faceTimeLeft = MathF.Max(0, faceTimeLeft - step);
        aimTimeLeft -= step;
        if (!Alive(prey))
        {
            faceTimeLeft = aimTimeLeft = 0;
            return;
        }
        var to = prey!.Transform.Position - Transform.Position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, fraction);
    }

    void SwipeTurn()
    {
        // A positive swipe turns right: clockwise seen from above, about the world's down axis.
        float degrees = Input.GetAxis("Mouse X") * lionRotateSpeed * Time.DeltaTime;
        if (degrees != 0) Transform.RotateAround(Transform.Position, -Vector3.UnitY, degrees);
    }

    void UpdateAnimation()
    {
        if (anim == null) return;
        anim.SetFloat("vertical", runBtn || Sprinting ? moveAmount * 2 : moveAmount * 0.5f, 0.3f, delta);
        anim.SetFloat("horizontal", 0, 0.3f, delta);
        anim.SetBool("onAir", !states.onGround);
    }

    void AddAirTime()
    {
        airTime += Time.DeltaTime;
        if (rigid != null) rigid.Velocity -= new Vector3(0, 0.5f, 0);
        if (states.onGround)
        {
            moveAmount = 0;
            curState = DeerState.normal;
            if (rigid != null) rigid.Velocity = Vector3.Zero;
            airTime = 0;
        }
    }

    void Hover()
    {
        var origin = Transform.Position + Vector3.UnitY * HoverRayLift;
        if (rigid != null && Physics.Raycast(origin, -Vector3.UnitY, out var hit, HoverRayLength, groundLayers))
            rigid.AddForce(Vector3.UnitY * ((HoverRayLength - hit.Distance) / HoverRayLength * HoverLift), ForceMode.Acceleration);
    }

    public void RunBtn()
    {
        runBtn = !runBtn;
        moveSpeed = runBtn ? RunSpeed : 3;
    }

    public void FlyBtnPress()
    {
        if (flyInput)
        {
            flyInput = false;
            curState = DeerState.normal;
            return;
        }
        if (OnGround())
        {
            flyInput = true;
            curState = DeerState.flying;
        }
    }

    public void Attack1()
    {
        audioClip?.Play();
        FacePrey();
        anim?.SetTrigger("Attack1");
        LockButtons();
    }

    public void Attack2()
    {
        FacePrey();
        anim?.SetTrigger("Attack2");
        LockButtons();
    }

    public void Creep()
    {
        anim?.SetTrigger("Creep");
        LockButtons();
    }

    public void Jump()
    {
        anim?.SetTrigger("Jump");
        LockButtons();
    }

    public void Eat() => anim?.SetTrigger("Eat");

    public void Shoot(bool isShoot) => fireInput = isShoot;

    void LockButtons()
    {
        lockFrame = Time.FrameCount;
        SetButtons(false);
        StartRoutine(UnlockButtons());
    }

    IEnumerator<Wait> UnlockButtons()
    {
        yield return Wait.Seconds(1);
        SetButtons(true);
    }

    void SetButtons(bool interactable)
    {
        foreach (var o in lionsButton)
            if (o.Exists() && o.GetComponent<Selectable>() is { } b) b.Interactable = interactable;
    }

    /// <summary>
    /// Opens the head, leg or both hit boxes for their window (called by the attack clips). Each opening is
    /// one attack: the boxes it opens hit each enemy once between them.
    /// </summary>
    public void ColliderEnable(string partName)
    {
        float time;
        switch (partName)
        {
            case "Head" when HeadBox is { } h:
                Open(h, []);
                time = headColliderTime;
                break;
            case "Leg" when LegBox is { } l:
                Open(l, []);
                time = legColliderTime;
                break;
            case "Both" when HeadBox is { } h && LegBox is { } l:
                List<EnemyAIAgent> struck = [];
                Open(h, struck);
                Open(l, struck);
                time = bothColliderTime;
                break;
            default:
                return;
        }
        // The strike: the jaws or paw follow the prey while open, then the stick turns the body again.
        if (aimTimeLeft > 0) aimTimeLeft = time;
        StartRoutine(CloseHitBox(partName, time));
    }

    static void Open(BoxCollider box, List<EnemyAIAgent> struck)
    {
        box.Object.GetComponent<HitBox>()?.NewAttack(struck);
        // Still open from the attack before: closed and opened again, so that what stays inside it is
        // touched anew by this attack.
        if (box.Enabled) box.Enabled = false;
        box.Enabled = true;
    }

    IEnumerator<Wait> CloseHitBox(string partName, float time)
    {
        yield return Wait.Seconds(time);
        switch (partName)
        {
            case "Head" when HeadBox is { } h:
                h.Enabled = false;
                break;
            case "Leg" when LegBox is { } l:
                l.Enabled = false;
                break;
            case "Both" when HeadBox is { } h && LegBox is { } l:
                h.Enabled = false;
                l.Enabled = false;
                break;
        }
    }

    BoxCollider? HeadBox => head.Exists() ? head!.GetComponent<BoxCollider>() : null;
    BoxCollider? LegBox => leg.Exists() ? leg!.GetComponent<BoxCollider>() : null;

    public void Die()
    {
        moveSpeed = 0;
        isDead = true;
        anim?.SetTrigger("Died");
        StartRoutine(ReportDeath());
    }

    IEnumerator<Wait> ReportDeath()
    {
        yield return Wait.Seconds(0.25f);
        GameManager.Instance.GameStatus = GameManager.Loose;
        LevelManager.Instance?.OnLevelCheck();
    }

    public void Revive()
    {
        moveSpeed = 33;
        isDead = false;
    }
}
