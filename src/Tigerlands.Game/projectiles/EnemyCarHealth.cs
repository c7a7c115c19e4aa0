using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A traffic or enemy car: shoots at the player within range (unless it is a harmless traffic car), and when
/// its health runs out gives way to a wreck that is thrown up, burns and is removed.
/// </summary>
public class EnemyCarHealth : Behaviour
{
    public float StartChaseDistance, LoseDistance;
    public float AttackRange = 25;
    public int health = 100;
    public Color RayColor = Color.White;
    public SceneObject? DestroyedCar;
    public SceneObject? DieParticleEfect;
    public Transform? Gun;
    public bool simpleTrafficCar;
    public bool isDead;

    /// <summary>Seconds before the fire goes back under the car, and before the wreck is removed.</summary>
    public const float ReParentDelay = 1f, WreckLife = 3f;

    /// <summary>The wreck of the last death, while it lasts.</summary>
    public SceneObject? Wreck { get; private set; }

    GunScript? gunScript;

    protected override void OnEnable()
    {
        isDead = false;
        health = 10;
        DieParticleEfect?.SetActive(false);
    }

    protected override void OnStart() => gunScript = GetComponentInChildren<GunScript>();

    protected override void OnPhysicsStep()
    {
        if (simpleTrafficCar || isDead) return;
        if (LevelManager.Instance?.PlayerMain is not { } player || !player.Exists()) return;
        if (Vector3.Distance(Transform.Position, player.Transform.Position) >= AttackRange) return;
        var target = AimPoint.Of(Character.Instance?.currentController is { } body && body.Exists() ? body : player);
        Gun?.LookAt(target);
        if (gunScript == null || gunScript.IsDestroyed) return;
        gunScript.Aim(target);
        gunScript.Shoot();
    }

    public void OnHit(int Damage)
    {
        if (isDead) return;
        health -= Damage;
        if (health > 0) return;
        isDead = true;
        SceneObject.Find(Host, "DeathSound")?.GetComponent<AudioSource>()?.Play();
        Object.SetActive(false);
        CameraShake.Explosion(Transform.Position);
        if (DestroyedCar == null) return;
        var wreck = SceneObject.Instantiate(DestroyedCar, null, Transform.Position, Transform.Rotation);
        wreck.SetActive(true);
        Wreck = wreck;
        if (DieParticleEfect != null)
        {
            DieParticleEfect.Transform.SetParent(wreck.Transform);
            DieParticleEfect.SetActive(true);
        }
        wreck.GetComponent<RigidBody>()?.AddForce(Transform.Up * 100, ForceMode.Force);
        // Hiding the car cancelled its timed calls: the wreck gives the fire back.
        var keeper = wreck.AddComponent<WreckKeeper>();
        keeper.Car = this;
        keeper.Invoke(nameof(WreckKeeper.ReParent), ReParentDelay);
        SceneObject.Destroy(wreck, WreckLife);
    }

    public void ReParent()
    {
        if (DieParticleEfect != null && DieParticleEfect.Exists()) DieParticleEfect.Transform.SetParent(Transform);
    }
}
