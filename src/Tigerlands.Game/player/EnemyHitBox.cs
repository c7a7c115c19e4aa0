using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>An enemy's bite: every touch of the player takes 3 health.</summary>
public class EnemyHitBox : Behaviour
{
    Animator? anim;
    public SceneObject? BloodParticles;
    public Transform? ParticlePoint;

    /// <summary>The animation state machine of the player collider touched last.</summary>
    public Animator? LastTouched => anim;

    protected override void OnStart()
    {
        // One bite per collider: duplicates would hit twice per touch.
        var all = GetComponents<EnemyHitBox>();
        for (int i = 1; i < all.Length; i++) SceneObject.Destroy(all[i]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        anim = other.Object.GetComponent<Animator>();
        Log.Info("Enemy Trigger" + other.Object.Name);
        other.Object.GetComponentInParent<IDamageable>()?.TakeDamage(3);
        if (BloodParticles != null && ParticlePoint != null)
            SceneObject.Instantiate(BloodParticles, null, ParticlePoint.Position, Quaternion.Identity);
    }
}
