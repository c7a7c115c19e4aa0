using System.Globalization;
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>
/// An enemy or prey animal driven by a navigation agent: engages by distance, chases and bites, keeps its
/// health on a 0..1 bar, reacts to hits, dies and reports the kill to the level manager.
/// </summary>
public partial class EnemyAIAgent : Behaviour
{
    Animator? anim;
    public Transform? targret;
    NavigationAgent? navMesh;
    public float distancce;
    public Slider? healthSlider;
    public SceneObject? bloodPartical;
#pragma warning disable CS0169, CS0414 // kept for the scene layout; nothing reads them
    MinimapIcon? miniMap;
#pragma warning restore CS0169, CS0414
    bool IsDead;
    public bool EnemyAttack;
    public bool EnemyHorse;
    public bool EnemyStag;
    public bool IsRace;
    public SceneObject? headCollider;
    public float damageVal;
    public bool Passive;
    public bool Beware;
    public bool AttackDone;
    public static bool Attacking1 { get => attacking1Slot.Value; set => attacking1Slot.Value = value; }
    static readonly HostLocal<bool> attacking1Slot = new();

    /// <summary>Engaged: chases the player, or runs the race.</summary>
    public bool Attacking;

    public int walkRadius;
    public static bool Awaking { get => awakingSlot.Value; set => awakingSlot.Value = value; }
    static readonly HostLocal<bool> awakingSlot = new();
    public SceneObject? ObjectEnable;
    public SceneObject? companion, DestroyeAnimal;
    public ParticleSystem? death;
    public Text? distText;
    public SceneObject? distImg;
    int calculateDist;

    /// <summary>
    /// Colliders of the body on other objects than this one (head and neck on their bones): a hit on one of
    /// them is a hit on the animal, as on its own collider.
    /// </summary>
    public Collider[] bodyColliders = [];

    // Health left as a fraction; the bar shows it, and an animal without a bar can still be killed.
    float health = 1;
    bool engagedLogged;

    // The kill is reported once, whichever of the death and the leap's finish comes first.
    bool killReported;

    // The bar's fill colour while it is not flashing, and the end of the flash.
    Color? barColor;
    float flashUntil;

    /// <summary>How long the bar's fill shows white after a hit.</summary>
    public const float HitFlashSeconds = 0.15f;

    /// <summary>Game time of the last hit taken (negative infinity before the first): marker and effects read it.</summary>
    public float LastHitTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Dead: killed by hits or finished by the player's leap.</summary>
    public bool Dead => IsDead;

    /// <summary>Health left, 1 full, 0 or below dead.</summary>
    public float HealthLeft => health;

    /// <summary>
    /// The animal a collider belongs to: the agent on the collider's object, or the one whose
    /// <see cref="bodyColliders"/> hold it. Other colliders of the animal (its bite) are not its body.
    /// </summary>
    public static EnemyAIAgent? OwnerOf(Collider other)
    {
        var own = other.Object.GetComponent<EnemyAIAgent>();
        if (own != null) return own;
        var body = other.AttachedRigidBody;
        var agent = body == null ? null : body.Object.GetComponent<EnemyAIAgent>();
        return agent != null && Array.IndexOf(agent.bodyColliders, other) >= 0 ? agent : null;
    }

    /// <summary>
    /// Where the target is: the body in play when the target is the player root (the root only catches up
    /// with its body after the frame's updates), else the target itself.
    /// </summary>
    public Vector3 TargetPosition
    {
        get
        {
            var level = LevelManager.Instance;
            if (level?.PlayerMain != null && targret == level.PlayerMain.Transform && level.Player is { } body && body != level.PlayerMain
                && body.ActiveInHierarchy && body.Transform.IsChildOf(targret))
                return body.Transform.Position;
            return targret!.Position;
        }
    }

    const float MeleeRange = 11;

    // Badge texts of the usual distances, made once: the badges change nearly every frame in a chase.
    static readonly string[] wholeTexts = new string[1000];

    static string WholeText(int n) =>
        n >= 0 && n < wholeTexts.Length
            ? wholeTexts[n] ??= n.ToString(CultureInfo.InvariantCulture)
            : n.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        LevelManager.Instance?.enemyslit.Add(this);
        Attacking = false;
        Log.Info("Vehicle Number = " + BusSelection.vehcileNumber);
        health = 1;
        if (healthSlider != null) healthSlider.Value = 1;
        anim = GetComponent<Animator>();
        navMesh = GetComponent<NavigationAgent>();
        // An animal placed without a target chases the player root: the leap's run and its finish are
        // found on it. Distances are still taken to the body in play (TargetPosition).
        if (targret == null)
        {
            var level = LevelManager.Instance;
            targret = (level?.PlayerMain ?? level?.Player)?.Transform;
        }
        if (!Attacking && !Awaking) Passive = true;
    }

    protected override void OnUpdate()
    {
        if (distancce <= 30 && EnemyAttack && !Attacking) Attacking = true;

        if (IsDead)
        {
            var level = LevelManager.Instance;
            if (level != null) level.IsDone = true;
            return;
        }

        if (targret.Exists())
        {
            distancce = Vector3.Distance(TargetPosition, Transform.Position);
            int whole = (int)distancce;
            if (distText != null && (whole != calculateDist || distText.Value.Length == 0))
                distText.Value = WholeText(whole);
            calculateDist = whole;
        }
        else return;

        var target = TargetPosition;
        float dt = Time.DeltaTime;

        if (Attacking)
        {
            if (!engagedLogged)
            {
                // Once per engagement: a line every frame would flood the log.
                Log.Info("Enemy attacking " + Name);
                engagedLogged = true;
            }
            if (LevelManager.Instance is { IsPlayerDie: true })
            {
                SetBool("IsAttack", false);
                Go(InsideSphere(walkRadius));
                SetBool("IsMove", true);
                return;
            }
            if (EnemyAttack) ChaseAnimation();
            if (GameManager.HorseAttack) ChaseAnimation();
            if (IsRace && navMesh != null)
            {
                Go(target);
                TurnToward(target - Transform.Position, dt);
            }
            if (IsRace)
            {
                if (distancce > MeleeRange)
                {
                    SetBool("IsAttack", false);
                    SetBool("IsMove", true);
                }
                else
                {
                    SetBool("IsMove", false);
                    EnemyAttack = false;
                }
            }
            if (navMesh != null && (GameManager.HorseAttack || EnemyAttack))
            {
                Go(target);
                var flat = target - Transform.Position;
                flat.Y = 0;
                TurnToward(flat, dt);
            }
        }

        if (Beware)
        {
            if (distancce < 15 && AttackDone)
            {
                Log.Info("Herer" + distancce.ToString(CultureInfo.InvariantCulture));
                Go(InsideSphere(2));
                SetBool("IsMove", true);
            }
            else
            {
                AttackDone = false;
                SetBool("IsMove", false);
                Go(Transform.Position);
            }
        }
    }

    // Farther than melee range it runs, nearer it bites; exactly at the range nothing changes.
    void ChaseAnimation()
    {
        if (distancce > MeleeRange)
        {
            SetBool("IsAttack", false);
            SetBool("IsMove", true);
        }
        else if (distancce < MeleeRange)
        {
            SetBool("IsMove", false);
            SetBool("IsAttack", true);
        }
    }

    void SetBool(string name, bool value) => anim?.SetBool(name, value);

    void Go(Vector3 destination)
    {
        if (navMesh != null && navMesh.IsActiveAndEnabled) navMesh.SetDestination(destination);
    }

    void TurnToward(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var current = Transform.Rotation;
        // Already facing it (to about a twentieth of a degree): turning again would only mark its rig as moved,
        // and a pack standing round its prey, or running straight at it, faces the same way frame after frame.
        if (MathF.Abs(Quaternion.Dot(current, look)) >= 1 - 1e-7f) return;
        Transform.Rotation = Quaternion.Slerp(current, look, Math.Clamp(dt * 50, 0, 1));
    }

    Vector3 InsideSphere(float radius)
    {
        var rng = Host.Random;
        Vector3 p;
        do p = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
        while (p.LengthSquared() > 1);
        return p * radius;
    }

    public void TakeDamage()
    {
        if (IsDead) return;
        LastHitTime = Time.Now;
        FlashBar();
        bloodPartical?.SetActive(true);
        if (health >= 0)
        {
            health -= damageVal == 0 ? 0.3f : damageVal;
            if (healthSlider != null) healthSlider.Value = health;
            if (health <= 0)
            {
                Die();
                return;
            }
        }
        SetBool("IsHit", true);
        StartRoutine(HitReaction());
        AttackDone = true;
    }

    // The bar's fill shows white for a moment, so that a hit reads at a glance.
    void FlashBar()
    {
        var fill = healthSlider?.Fill?.GetComponent<UiImage>();
        if (fill == null) return;
        bool flashing = flashUntil > Time.Now;
        if (!flashing) barColor = fill.Color;
        fill.Color = Color.White;
        flashUntil = Time.Now + HitFlashSeconds;
        if (!flashing) StartRoutine(EndFlash(fill));
    }

    IEnumerator<Wait> EndFlash(UiImage fill)
    {
        while (Time.Now < flashUntil) yield return Wait.NextFrame;
        if (barColor is { } c && fill.Exists()) fill.Color = c;
    }

    IEnumerator<Wait> HitReaction()
    {
        yield return Wait.RealSeconds(1);
        bloodPartical?.SetActive(false);
        SetBool("IsHit", false);
    }

    void Die()
    {
        IsDead = true;
        if (GameManager.Instance.CurrentLevel <= 2 && EnemyHorse)
        {
            GameManager.EnemyHorseDie = true;
            Log.Info("Horse Die");
        }
        var level = LevelManager.Instance;
        if (level?.PlayerMain != null) Transform.SetParent(level.PlayerMain.Transform, true);
        var body = GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        healthSlider?.Object.SetActive(false);
        anim?.SetTrigger("IsDie");
        if (navMesh != null) navMesh.Enabled = false;
        Object.Tag = "Untagged";
        Object.RemoveMinimapIcon();
        StartRoutine(WaitForDestroy());
    }

    IEnumerator<Wait> WaitForDestroy()
    {
        death?.Play();
        yield return Wait.RealSeconds(2);
        Enabled = false;
        ObjectEnable?.SetActive(true);
        ReportKill();
        Log.Info("waitForDestroy");
        Object.SetActive(false);
    }

    /// <summary>Called by the bite animation: opens the bite collider for 2 s of game time.</summary>
    public void ColliderEnable()
    {
        var bite = headCollider?.GetComponent<CapsuleCollider>();
        if (bite == null) return;
        bite.Enabled = true;
        headCollider!.GetComponent<EnemyHitBox>()?.NewBite();
        Invoke(nameof(ColliderFalse), 2f);
    }

    public void ColliderFalse()
    {
        var bite = headCollider?.GetComponent<CapsuleCollider>();
        if (bite != null) bite.Enabled = false;
    }

    public void AutoAttack()
    {
        Log.Error("enemy Auto Attack");
        if (targret == null) return;
        var agent = targret.Object.GetComponent<NavigationAgent>();
        if (agent != null) agent.Enabled = true;
        var run = targret.Object.GetComponent<AnimalAIControl>();
        if (run != null) run.Enabled = true;
        var mainRun = LevelManager.Instance?.PlayerMain?.GetComponent<AnimalAIControl>();
        if (mainRun != null) mainRun.target = Transform;
        HandlePowerEffects.EnableAttack = true;
        run?.AutoAttack();
    }

    public void Attack4() => AutoAttack();

    /// <summary>One objective less for this animal, the first time only.</summary>
    void ReportKill()
    {
        if (killReported) return;
        killReported = true;
        var level = LevelManager.Instance;
        if (level == null) return;
        level.Objectives -= 1;
        level.OnLevelCheck();
    }

    /// <summary>
    /// The end of the player's leap on this animal: it dies and counts as killed, once, and is hidden. Its
    /// kill is counted here also when it died of hits while the leap ran: hiding it ends its own report.
    /// </summary>
    public IEnumerator<Wait> Auto()
    {
        yield return Wait.RealSeconds(1);
        // Finished off: it stops biting and can no longer be hit.
        if (!IsDead) Die();
        ReportKill();
        if (targret != null)
        {
            var agent = targret.Object.GetComponent<NavigationAgent>();
            if (agent != null) agent.Enabled = false;
            var run = targret.Object.GetComponent<AnimalAIControl>();
            if (run != null) run.Enabled = false;
        }
        yield return Wait.RealSeconds(1);
        Object.SetActive(false);
    }
}
