using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The damage a projectile carries. A particle stream hits every object a particle touches; a rigid-body
/// bullet, missile or snake strike hits the first solid thing it touches and ends there. Hurts the player's
/// <see cref="PlayerHealth"/>, patrol robots and cars; never enemy animals.
/// </summary>
public class OnParticleBulletCollision : Behaviour
{
    public int damage = 10;
    public string ignoreTag = "";
    public bool ismissileimpact;
    public bool isSnakeImpact;
    public SceneObject? snakeImpact;

    /// <summary>Copied at the point where a rigid-body shot ends: sparks on metal, dust on the ground.</summary>
    public SceneObject? hitEffect;

    /// <summary>Copied instead where a shot ends in an animal (the tiger): blood.</summary>
    public SceneObject? bloodEffect;

    /// <summary>Heard where a missile blows up.</summary>
    public AudioClip? impactSound;

    /// <summary>In flight. A pooled copy that is parked is not, and its stray contacts do nothing.</summary>
    public bool Live { get; set; } = true;

    /// <summary>The pool this copy returns to; a copy of none is destroyed instead.</summary>
    public ProjectilePool? Pool { get; set; }

    ParticleSystem? stream;
    Action<ParticleSystem, SceneObject, Vector3>? onParticle;

    protected override void OnEnable()
    {
        stream = GetComponent<ParticleSystem>();
        if (stream == null) return;
        onParticle ??= (_, other, _) => OnParticleHit(other);
        stream.ParticleHit += onParticle;
    }

    protected override void OnDisable()
    {
        if (stream != null && onParticle != null) stream.ParticleHit -= onParticle;
    }

    /// <summary>A particle of the stream touched <paramref name="other"/>.</summary>
    public void OnParticleHit(SceneObject other)
    {
        if (other.CompareTag(ignoreTag)) return;
        if (other.CompareTag("Player"))
        {
            Log.Info("Hit : " + other.Name);
            HurtPlayer(other);
        }
        if (other.CompareTag("PatrolAi"))
        {
            if (other.GetComponentInParent<Patrol>() is { health: > 0 } robot)
            {
                robot.health -= damage;
                if (robot.health <= 0) robot.OnHit();
            }
        }
        else if (other.CompareTag("Traffic") || other.CompareTag("TrafficCar"))
        {
            other.GetComponentInParent<EnemyCarHealth>()?.OnHit(damage);
        }
    }

    protected override void OnContact(Contact contact)
    {
        if (!Live) return;
        var other = contact.Other.Object;
        if (other.CompareTag(ignoreTag)) return;
        if (other.CompareTag("Player"))
        {
            HurtPlayer(other);
        }
        else if (other.CompareTag("PatrolAi"))
        {
            if (other.GetComponentInParent<Patrol>() is { health: >= 1 } robot)
            {
                robot.health -= damage;
                if (robot.health < 1) robot.OnHit();
            }
            else if (other.GetComponentInParent<Tower>() is { } tower) tower.TakeDamage(damage);
        }
        else if (other.CompareTag("Traffic"))
        {
            other.GetComponentInParent<EnemyCarHealth>()?.OnHit(damage);
        }
        if (isSnakeImpact && snakeImpact != null)
        {
            var up = contact.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(contact.Normal) : Vector3.UnitY;
            SceneObject.Instantiate(snakeImpact, null, contact.Point, FromUp(up));
        }
        if (ismissileimpact)
        {
            CameraShake.Explosion(contact.Point, 2f);
            if (impactSound != null) AudioSource.PlayClipAtPoint(impactSound, contact.Point);
        }
        var effect = bloodEffect != null && other.CompareTag("Player") && other.GetComponentInParent<Health>() != null ? bloodEffect : hitEffect;
        if (effect != null) ProjectilePool.For(Object.Scene).Spawn(effect, contact.Point, FromUp(contact.Normal), 1f);
        End();
    }

    // A body with a projectile health takes the hit there; the tiger, whose health is the animal's, takes it on
    // that (so robots can bring the animal down and lose the level).
    void HurtPlayer(SceneObject body)
    {
        if (body.GetComponentInParent<PlayerHealth>() is { } health) health.DamagePlayer(damage);
        else body.GetComponentInParent<Health>()?.TakeDamage(damage);
    }

    // The projectile is gone: back to its pool, or destroyed when it has none.
    void End()
    {
        Live = false;
        if (Pool != null) Pool.Release(Object);
        else SceneObject.Destroy(Object);
    }

    /// <summary>A rotation whose up axis points along <paramref name="normal"/>.</summary>
    static Quaternion FromUp(Vector3 normal)
    {
        if (normal.LengthSquared() < 1e-6f) return Quaternion.Identity;
        var n = Vector3.Normalize(normal);
        float dot = Vector3.Dot(Vector3.UnitY, n);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
