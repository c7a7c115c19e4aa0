using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>
/// A patrol robot: walks its loop of waypoints, chases the player's current body when it comes near, stands
/// and shoots it within range, and dies from heavy hits, counting for the level and for the quests.
/// </summary>
public partial class Patrol : AIRobotCharacter, IKillable, IDamageable
{
    public enum State { Idle = 0, walk = 1, Run = 2, Attack = 3, Die = 4, Chase = 5, Retrieve = 6 }

    public enum EnemyType { Melee = 0, Range = 1 }

    public delegate void EnemyDeath();

    public Transform[] points = [];
    public SceneObject? bips;
    public int destPoint;
    NavigationAgent? agent;
    public float StartChaseDistance = 20;
    public float LoseDistance = 35;
    public float AttackRange = 10;
    public int health = 100;
    public Color RayColor = Color.White;
    public EnemyType enemytype = EnemyType.Range;
    public State AIState = State.Idle;
    Animator? anim;
    bool isDead;
    int startingHealth;

    static ref EnemyDeath? onEnemyDeath => ref deathSlot.Ref;
    static readonly HostLocal<EnemyDeath?> deathSlot = new();

    /// <summary>Raised once by each robot's death; the quest objectives count it.</summary>
    public static event EnemyDeath? OnEnemyDeath
    {
        add
        {
            EnemyDeath? seen, now = onEnemyDeath;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref onEnemyDeath, (EnemyDeath?)Delegate.Combine(seen, value), seen);
            } while (now != seen);
        }
        remove
        {
            EnemyDeath? seen, now = onEnemyDeath;
            do
            {
                seen = now;
                now = Interlocked.CompareExchange(ref onEnemyDeath, (EnemyDeath?)Delegate.Remove(seen, value), seen);
            } while (now != seen);
        }
    }

    /// <summary>Dead, by hits or by <see cref="Die"/>.</summary>
    public bool IsDead => isDead;

    public float StartingHealth
    {
        get => startingHealth;
        set => startingHealth = (int)value;
    }

    public float CurrentHealth
    {
        get => health;
        set => health = (int)value;
    }

    protected override void OnStart()
    {
        // Full health is what the scene left it at when the robot first runs.
        startingHealth = health;
        agent = GetComponent<NavigationAgent>();
        anim = GetComponent<Animator>();
        if (agent != null)
        {
            agent.AutoBraking = false;
            agent.Speed = 5;
        }
    }

    public void GotoNextPoint()
    {
        if (points.Length == 0) return;
        if (points[destPoint] is { } point && agent != null) agent.SetDestination(point.Position);
        destPoint = (destPoint + 1) % points.Length;
    }

    /// <summary>The player's current body, or null when there is none to chase.</summary>
    static SceneObject? CurrentBody => Character.Instance?.currentController is { } body && body.Exists() ? body : null;

    float DistanceTo(SceneObject body) => Vector3.Distance(Transform.Position, body.Transform.Position);

    protected override void OnPhysicsStep()
    {
        if (isDead || CurrentBody is not { } body) return;
        switch (AIState)
        {
            case State.Idle:
                AIState = State.Run;
                Upkeep();
                return;
            case State.Run:
                if (DistanceTo(body) < StartChaseDistance)
                {
                    AIState = State.Chase;
                    if (agent != null)
                    {
                        agent.StoppingDistance = AttackRange;
                        agent.Speed = 5;
                    }
                    goto case State.Chase;
                }
                break;
            case State.Chase:
                if (DistanceTo(body) > LoseDistance)
                {
                    if (agent != null) agent.StoppingDistance = 0;
                    GotoNextPoint();
                    AIState = State.Run;
                    Upkeep();
                    return;
                }
                if (DistanceTo(body) < (agent?.StoppingDistance ?? AttackRange) && !PlayerHealthDead())
                {
                    AIState = State.Attack;
                    anim?.SetBool("Shoot", true);
                    if (agent != null) agent.Speed = 0;
                    if (GetComponent<RigidBody>() is { } rb) rb.Drag = 5;
                    anim?.SetBool("Run", false);
                    anim?.SetBool("Walk", false);
                    Log.Info("Heyyyyyaaaahhhhhhh");
                    goto case State.Attack;
                }
                break;
            case State.Attack:
                Attack(body);
                break;
        }
        Upkeep();
    }

    void Attack(SceneObject body)
    {
        float d = DistanceTo(body);
        if (d < AttackRange)
        {
            if (enemytype != EnemyType.Range || anim == null || !anim.GetCurrentState(0).IsName("Shoot")) return;
            var flat = body.Transform.Position - Transform.Position;
            flat.Y = 0;
            if (flat.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
            if (Gun is { } gun)
            {
                gun.Aim(AimPoint.Of(body));
                gun.Shoot();
            }
        }
        else if (d > AttackRange + 1)
        {
            AIState = State.Chase;
            anim?.SetBool("Shoot", false);
            anim?.SetBool("Run", true);
            if (GetComponent<RigidBody>() is { } rb) rb.Drag = 5;
            ChaseStep();
        }
    }

    GunScript? gunScript;
    GunScript? Gun => gunScript != null && !gunScript.IsDestroyed ? gunScript : gunScript = GetComponentInChildren<GunScript>();

    // A player's health that is dead stops the robot short of attacking; a robot chasing a body without one attacks.
    static bool PlayerHealthDead() => Character.Instance?.myHealth is { isDead: true };

    void Upkeep()
    {
        switch (AIState)
        {
            case State.Retrieve:
                GotoNextPoint();
                break;
            case State.Chase:
                ChaseStep();
                break;
            case State.Run:
                if (agent != null && !agent.PathPending && agent.RemainingDistance < 0.5f)
                {
                    agent.Speed = 5;
                    anim?.SetBool("Walk", true);
                    anim?.SetBool("Run", false);
                    GotoNextPoint();
                }
                break;
        }
    }

    void ChaseStep()
    {
        anim?.SetBool("Walk", false);
        anim?.SetBool("Run", true);
        if (agent != null && LevelManager.Instance?.PlayerMain is { } main) agent.SetDestination(main.Transform.Position);
    }

    /// <summary>One heavy hit: 100 off; a robot with no health left dies.</summary>
    public void OnHit()
    {
        health -= 100;
        if (health > 0) return;
        DieFromHits();
    }

    /// <summary>Damage of a given amount (the robot body's ray gun): a robot with no health left dies.</summary>
    public void TakeDamage(float damageAmount)
    {
        if (isDead) return;
        health -= (int)MathF.Ceiling(damageAmount);
        if (health <= 0) DieFromHits();
    }

    // Killed by hits. Guarded: a second hit in the same frame (two bullets, a blast over several colliders)
    // finds the robot dead and neither counts it again nor raises the death again.
    void DieFromHits()
    {
        if (isDead) return;
        isDead = true;
        foreach (var gun in GetComponentsInChildren<GunScript>()) SceneObject.Destroy(gun);
        anim?.Play("Death");
        SceneObject.Find(Host, "DeathSound")?.GetComponent<AudioSource>()?.Play();
        Wreck();
        if (isObjective && LevelManager.Instance is { } level)
        {
            level.Objectives--;
            level.OnLevelCheck();
        }
        Log.Error("hideeee");
        SceneObject.Destroy(Object, 5);
        SceneObject.Destroy(this);
        onEnemyDeath?.Invoke();
    }

    // What both deaths show: the blast, the sound and the shake, the icon and aim gone, the robot standing still.
    void Wreck()
    {
        RestartDeathEffect();
        if (deathSound != null) AudioSource.PlayClipAtPoint(deathSound, Transform.Position);
        Object.GetComponent<MinimapIcon>()?.Remove();
        if (GetComponent<SetAutoAim>() is { } aim) aim.Enabled = false;
        if (agent != null && agent.Exists()) agent.IsStopped = true;
        CameraShake.Explosion(Transform.Position);
    }

    public void Die()
    {
        if (isDead) return;
        isDead = true;
        LastHitEnemyBar.Dismiss(Character.Instance?.enemyHealthSlider, this);
        if (SoundManager.Instance?.targetNutralized is { } neutralized) SoundManager.Instance.PlayEffect(neutralized);
        bips?.SetActive(false);
        Wreck();
        if (isObjective && LevelManager.Instance is { } level)
        {
            level.Objectives--;
            level.OnLevelCheck();
        }
        anim?.CrossFade("Death", 0);
        if (agent != null) SceneObject.Destroy(agent);
        Enabled = false;
        foreach (var gun in GetComponentsInChildren<GunScript>()) gun.Enabled = false;
        onEnemyDeath?.Invoke();
        Transform.SetParent(null);
    }

    public void Revive()
    {
    }

    public void MeleeAttacks()
    {
    }

    /// <summary>Heard at each footfall of the walk and run (an animation event).</summary>
    public AudioClip? stepSound;
    AudioSource? voice;

    public void FootStep(string foot)
    {
        if (stepSound == null) return;
        voice ??= GetComponent<AudioSource>();
        voice?.PlayOneShot(stepSound, 0.6f);
    }

    public void Retrieve() => GotoNextPoint();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Weapon") || other.Transform.Parent is not { } parent) return;
        if (parent.Object.CompareTag("Enemy") || health < 0) return;
        OnHit();
    }
}
