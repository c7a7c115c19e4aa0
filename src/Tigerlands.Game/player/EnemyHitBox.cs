using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>An enemy's bite: every touch of the player takes 3 health.</summary>
public class EnemyHitBox : Behaviour
{
    Animator? anim;
    public SceneObject? BloodParticles;
    public Transform? ParticlePoint;

    // A bite that meets several of the player's colliders in the same frame is still one bite.
    IDamageable? lastVictim;
    long lastFrame = -1;

    // A jaw opened by a bite animation bites each victim once per bite: bodies jostling in and out of it
    // during one bite must not count as many bites.
    bool biteDriven;
    // Room for a few from the start: a wolf's first bite in play adds to it.
    readonly List<IDamageable> bitten = new(4);

    // The log line of the last name touched, kept and shared by every bite: a crowd's bites touch the player every
    // frame, and each wolf's first bite would otherwise make the line again. Replaced whole, so hosts running side
    // by side at worst make it twice.
    sealed record TouchLine(string Name, string Line);
    static TouchLine? lastTouch;

    /// <summary>A new bite starts (called when the bite animation opens the jaw).</summary>
    public void NewBite()
    {
        biteDriven = true;
        bitten.Clear();
    }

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
        var name = other.Object.Name;
        var touch = lastTouch;
        if (touch == null || !string.Equals(touch.Name, name, StringComparison.Ordinal))
            lastTouch = touch = new TouchLine(name, "Enemy Trigger" + name);
        Log.Info(touch.Line);
        var victim = other.Object.GetComponentInParent<IDamageable>();
        if (victim != null && (victim != lastVictim || Time.FrameCount != lastFrame) && !(biteDriven && bitten.Contains(victim)))
        {
            if (biteDriven) bitten.Add(victim);
            lastVictim = victim;
            lastFrame = Time.FrameCount;
            victim.TakeDamage(3);
        }
        if (BloodParticles != null && ParticlePoint != null) blood.Show(BloodParticles, ParticlePoint.Position, Host);
    }

    /// <summary>Makes the bites' blood copies ahead, while loading (see <see cref="BloodCopies.Prepare"/>).</summary>
    public void PrepareBlood()
    {
        if (BloodParticles != null) blood.Prepare(BloodParticles, CopiesAhead);
    }

    /// <summary>
    /// Blood copies made ahead: a bite in a crowd, jostled in and out of the tiger's colliders, has up to five
    /// playing at once; with fewer, bites in play would still copy.
    /// </summary>
    public const int CopiesAhead = 5;

    readonly BloodCopies blood = new();
}
