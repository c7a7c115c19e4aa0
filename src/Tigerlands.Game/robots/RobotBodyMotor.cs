using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Walks the player's robot form: the stick moves it relative to the follow camera's heading, the body turns
/// to where it walks (or to its aim target while firing), and the robot's walk and run show. Dies as the
/// player: the level is lost by its <see cref="PlayerHealth"/>.
/// </summary>
public class RobotBodyMotor : Behaviour, IKillable
{
    public float walkSpeed = 4, runSpeed = 7;
    public float turnDegreesPerSecond = 360;
    RigidBody? body;
    Animator? anim;
    WeaponScript? trigger;
    bool dead;

    /// <summary>The stick's last move in the world (length up to 1).</summary>
    public Vector3 Move { get; private set; }

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        anim = GetComponent<Animator>();
        trigger = GetComponent<WeaponScript>();
    }

    protected override void OnUpdate()
    {
        if (dead) return;
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        // Relative to the follow camera's heading; without one, to the world's (its own heading would turn as it turns).
        float yaw = CameraManager.singelton is { } cam && cam.Exists() ? MathUtil.ToEulerDegrees(cam.Transform.Rotation).Y : 0;
        var heading = MathUtil.FromEulerDegrees(0, yaw, 0);
        var move = Vector3.Transform(new Vector3(h, 0, -v), heading);
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        Move = move;
        // "Sprint" is an axis (held Shift, the pad's left trigger), read as the tiger reads it.
        bool running = Input.GetAxis("Sprint") > 0.5f;
        float speed = running ? runSpeed : walkSpeed;
        if (body != null)
        {
            var vel = body.Velocity;
            body.Velocity = new Vector3(move.X * speed, vel.Y, move.Z * speed);
        }
        var face = move;
        if (trigger is { Firing: true } && AutoAim.instance?.ObjectEnemy is { } enemy)
        {
            face = enemy.Transform.Position - Transform.Position;
            face.Y = 0;
        }
        if (face.LengthSquared() > 1e-4f)
        {
            var want = MathUtil.LookRotation(Vector3.Normalize(face), Vector3.UnitY);
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, turnDegreesPerSecond * Time.DeltaTime);
        }
        bool moving = move.LengthSquared() > 0.01f;
        anim?.SetBool("Walk", moving && !running);
        anim?.SetBool("Run", moving && running);
        anim?.SetBool("Shoot", trigger is { Firing: true });
    }

    /// <summary>Heard at each footfall (an animation event).</summary>
    public AudioClip? stepSound;

    public void FootStep(string foot)
    {
        if (stepSound != null) GetComponent<AudioSource>()?.PlayOneShot(stepSound, 0.6f);
    }

    public void Die()
    {
        dead = true;
        if (body != null) body.Velocity = Vector3.Zero;
        anim?.CrossFade("Death", 0.1f);
    }

    public void Revive()
    {
        dead = false;
        anim?.Play("Idle");
    }
}
