using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Drives the player animal: the stick moves its rigid body relative to the follow camera and turns it
/// toward travel, a downward ray keeps its feet on the ground, the buttons play attacks, creep, jump and eat
/// (opening the head and leg hit boxes when the clips ask), hover mode lifts it off the ground, and its
/// death loses the level.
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

    const float GroundRayLift = 0.5f, GroundRayLength = 3.3f;
    const float HoverRayLift = 0.6f, HoverRayLength = 20f, HoverLift = 500f;

    /// <summary>Dead since <see cref="Die"/>, until <see cref="Revive"/>.</summary>
    public bool IsDead => isDead;

    /// <summary>Hover mode is on.</summary>
    public bool IsFlying => flyInput;

    /// <summary>Stick deflection of the last movement step, 0 to 1.</summary>
    public float MoveAmount => moveAmount;

    /// <summary>Seconds spent airborne.</summary>
    public float AirTime => airTime;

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
                TurnTowardTravel();
                SwipeTurn();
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
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, GroundRayLength)) return false;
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
        rigid.Velocity = move * moveSpeed * moveAmount;
    }

    void TurnTowardTravel()
    {
        var dir = new Vector3(move.X, 0, move.Z);
        if (dir == Vector3.Zero) dir = Transform.Forward;
        var look = MathUtil.LookRotation(dir, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(rotateSpeed * delta, 0, 1));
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
        anim.SetFloat("vertical", runBtn ? moveAmount * 2 : moveAmount * 0.5f, 0.3f, delta);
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
        if (rigid != null && Physics.Raycast(origin, -Vector3.UnitY, out var hit, HoverRayLength))
            rigid.AddForce(Vector3.UnitY * ((HoverRayLength - hit.Distance) / HoverRayLength * HoverLift), ForceMode.Acceleration);
    }

    public void RunBtn()
    {
        runBtn = !runBtn;
        moveSpeed = runBtn ? 8 : 3;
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
        anim?.SetTrigger("Attack1");
        LockButtons();
    }

    public void Attack2()
    {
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

    /// <summary>Opens the head, leg or both hit boxes for their window (called by the attack clips).</summary>
    public void ColliderEnable(string partName)
    {
        float time;
        switch (partName)
        {
            case "Head" when HeadBox is { } h:
                h.Enabled = true;
                time = headColliderTime;
                break;
            case "Leg" when LegBox is { } l:
                l.Enabled = true;
                time = legColliderTime;
                break;
            case "Both" when HeadBox is { } h && LegBox is { } l:
                h.Enabled = true;
                l.Enabled = true;
                time = bothColliderTime;
                break;
            default:
                return;
        }
        StartRoutine(CloseHitBox(partName, time));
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
