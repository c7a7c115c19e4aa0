using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A gun tower: from its height it turns its turret on the player's current body within range and fires its
/// guns (shells, and missiles now and then); shot down it blows its model away and always counts for the level.
/// </summary>
public class Tower : AIRobotCharacter, IKillable, IDamageable
{
    public SceneObject? toweModel;

    /// <summary>The turret turns (about the vertical) to face its target.</summary>
    public Transform? turret;

    /// <summary>The turret's idle sweep, held while the tower aims.</summary>
    public Animator? scanner;
    public float AttackRange = 35;
    public float health = 300;
    float startingHealth;
    bool dead;
    GunScript[] guns = [];

    /// <summary>The tower has died once; a second death does nothing.</summary>
    public bool IsDead => dead;

    public float StartingHealth
    {
        get => startingHealth;
        set => startingHealth = value;
    }

    public float CurrentHealth
    {
        get => health;
        set => health = value;
    }

    protected override void OnStart()
    {
        base.OnStart();
        startingHealth = health;
        guns = GetComponentsInChildren<GunScript>();
    }

    protected override void OnPhysicsStep()
    {
        if (dead || Character.Instance?.currentController is not { } body || !body.Exists()) return;
        var target = AimPoint.Of(body);
        bool engaged = Vector3.Distance(Transform.Position, body.Transform.Position) < AttackRange;
        if (scanner != null && scanner.Enabled == engaged) scanner.Enabled = !engaged;
        if (!engaged) return;
        if (turret != null)
        {
            var flat = target - turret.Position;
            flat.Y = 0;
            if (flat.LengthSquared() > 1e-6f) turret.Rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        }
        foreach (var gun in guns)
        {
            if (gun.IsDestroyed || !gun.Enabled) continue;
            gun.Aim(target);
            gun.Shoot();
        }
    }

    public void TakeDamage(float damageAmount)
    {
        if (dead) return;
        health -= damageAmount;
        if (health <= 0) Die();
    }

    public void Die()
    {
        // A tower killed twice in one frame (two bullets, an area blast over several colliders) counts once.
        if (dead) return;
        dead = true;
        LastHitEnemyBar.Dismiss(Character.Instance?.enemyHealthSlider, this);
        RestartDeathEffect();
        if (deathSound != null) AudioSource.PlayClipAtPoint(deathSound, Transform.Position);
        if (toweModel != null) SceneObject.Destroy(toweModel);
        foreach (var g in GetComponentsInChildren<GunScript>()) g.Enabled = false;
        foreach (var c in GetComponents<Collider>()) c.Enabled = false;
        Object.GetComponent<MinimapIcon>()?.Remove();
        if (GetComponent<SetAutoAim>() is { } aim) aim.Enabled = false;
        CameraShake.Explosion(Transform.Position);
        var level = LevelManager.Instance;
        if (level == null) return;
        level.Objectives--;
        level.OnLevelCheck();
    }

    public void Revive()
    {
    }
}
