/*
 * Carries out an attack in two phases: AutoAttack sends the navigation agent toward the target,
 * then OnUpdate measures the distance and starts the leap once it is under 20. ResetAttack follows
 * two seconds later, showing the controls and starting the enemy's Auto routine. SetTarget must
 * come first, or AutoAttack only raises the attack flag.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game;

/// <summary>The automatic attack run: the navigation agent carries the player toward an enemy, then it leaps on it.</summary>
public class AnimalAIControl : Behaviour
{
    public NavigationAgent? agent;
    public Transform? target;
    bool isDist;
    public List<EnemyAIAgent>? enemyslitnew;
    float dist;

    /// <summary>Distance to the target measured last (0 before the first run).</summary>
    public float LastDistance
    {
        get => dist;
        internal set => dist = value;
    }

    /// <summary>The leap of this run has started.</summary>
    public bool Leaping => isDist;

    protected override void OnCreate()
    {
        enemyslitnew = LevelManager.Instance?.enemyslit;
    }

    protected override void OnUpdate()
    {
        if (!target.Exists()) return;
        dist = Vector3.Distance(Transform.Position, target!.Position);
        // Without the isDist check, each update under 20 would start another move and schedule
        // another ResetAttack.
        if (dist < 20 && !isDist) Leap();
    }

    void Leap()
    {
        SetRun(false, true);
        isDist = true;
        Transform.MoveTo(target!.Position, 1f).SetEase(Ease.Linear);
        Invoke(nameof(ResetAttack), 2f);
    }

    public void AutoAttack()
    {
        HandlePowerEffects.EnableAttack = true;
        if (!target.Exists()) return;
        agent = GetComponentInChildren<NavigationAgent>();
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
            agent.SetDestination(target!.Position);
        }
        var to = target!.Position - Transform.Position;
        to.Y = 0;
        // Normalizing a near-zero offset would give an invalid rotation, so the facing is kept
        // when the target is directly above or below.
        if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);

        // Uses the distance from the last update: 8 leaps at once, while 15 runs first and leaves
        // the leap to OnUpdate. After an earlier leap isDist is still true, so even 8 comes here
        // and re-arms it.
        if (dist <= 7 || dist >= 10 || isDist)
        {
            SetRun(true, false);
            isDist = false;
        }
        else
        {
            Leap();
        }
    }

    void SetRun(bool run, bool jump)
    {
        var anim = agent?.Object.GetComponentInChildren<Animator>();
        if (anim == null) return;
        anim.SetBool("run", run);
        anim.SetBool("jump", jump);
    }

    public void ResetAttack()
    {
        agent?.Object.GetComponentInChildren<Animator>()?.SetBool("jump", false);
        LevelManager.Instance?.HorseControlls?.SetActive(true);
        var enemy = target.Exists() ? target!.Object.GetComponent<EnemyAIAgent>() : null;
        if (enemy != null) StartRoutine(enemy.Auto());
    }

    public void SetTarget(Transform target)
    {
        this.target = target;
    }
}
