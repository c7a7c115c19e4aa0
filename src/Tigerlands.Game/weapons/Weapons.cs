using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A hitscan gun: a shot casts a ray, damages the first thing with health it hits, shows that thing on the
/// enemy bar and stretches the muzzle tracer to the hit point.
/// </summary>
public class Weapons : Behaviour
{
    public float power = 25;
    public float fireRate = 8, bulletLife;
    public ParticleSystem? shootEffect;

    /// <summary>Copied (pooled) where a shot lands: sparks.</summary>
    public SceneObject? hitEffect;
    float timer;
    Character? playerHolder;
    LineRenderer? laserLine;
    ParticleSystem[] effectParts = [];

    /// <summary>Ray length of a shot.</summary>
    public const float Range = 100;

    /// <summary>What the last shot hit (no collider when it missed).</summary>
    public RaycastHit LastHit { get; private set; }

    /// <summary>The health the last shot damaged, or null.</summary>
    public IDamageable? LastDamaged { get; private set; }

    public float Timer => timer;

    protected override void OnStart()
    {
        playerHolder = GetComponentInParent<Character>();
        laserLine = GetComponent<LineRenderer>();
        _ = laserLine;
        if (shootEffect != null) effectParts = shootEffect.GetComponentsInChildren<ParticleSystem>();
    }

    public void Shoot(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return;
        direction = Vector3.Normalize(direction);
        var from = Transform.Position;
        if (shootEffect != null)
        {
            shootEffect.Transform.Position = from;
            shootEffect.Transform.Rotation = MathUtil.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            foreach (var part in effectParts)
            {
                if (part.IsPlaying) part.Stop();
                part.Play();
            }
        }
        if (SoundManager.Instance is { fireSound: { } fire } sounds) sounds.PlayEffect(fire);
        LastDamaged = null;
        if (FirstHit(from, direction, out var hit))
        {
            LastHit = hit;
            var health = hit.Object.GetComponentInParent<IDamageable>();
            if (health != null)
            {
                health.TakeDamage(power);
                LastDamaged = health;
                if ((playerHolder ?? Character.Instance)?.enemyHealthSlider is { } bar) LastHitEnemyBar.Show(bar, health);
            }
            Stretch(hit.Distance);
            if (hitEffect != null)
                ProjectilePool.For(Object.Scene).Spawn(hitEffect, hit.Point, MathUtil.LookRotation(hit.Normal, Vector3.UnitY), 1f);
        }
        else
        {
            LastHit = default;
            Stretch(Range);
        }
        timer = 0;
    }

    readonly RaycastHit[] hits = new RaycastHit[16];

    // The nearest hit along the ray that is not the shooting body itself (the gun sits at its arm, inside the
    // reach of its own collider when it fires past its shoulder).
    bool FirstHit(Vector3 from, Vector3 direction, out RaycastHit nearest)
    {
        nearest = default;
        int n = Physics.RaycastAll(from, direction, hits, Range);
        var own = Transform.Root;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (hits[i].Transform.IsChildOf(own)) continue;
            if (found && hits[i].Distance >= nearest.Distance) continue;
            nearest = hits[i];
            found = true;
        }
        return found;
    }

    // The tracer's particles fly at a constant speed: living distance / speed seconds they end where the shot ends.
    void Stretch(float distance)
    {
        if (shootEffect == null) return;
        float speed = shootEffect.StartSpeed.Max;
        if (speed > 0) shootEffect.LifetimeMultiplier = distance / speed;
    }

    protected override void OnUpdate() => timer += Time.DeltaTime;
}
