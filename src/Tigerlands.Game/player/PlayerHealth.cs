/*
 * Damage comes in through DamagePlayer, which subtracts it at once or, with useHitDelay, hands it
 * to the DelayedHit routine. Both paths set isDead when health falls to zero or below, and that
 * flag then blocks further hits and regeneration. OnUpdate regenerates and refreshes the bar each
 * frame, so the hit code leaves the bar alone.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Health of a player body hit by projectiles: regenerates slowly, can apply hits after a delay.</summary>
public class PlayerHealth : Behaviour
{
    public static PlayerHealth? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<PlayerHealth?> instanceSlot = new();
    public float startingHealth = 100;
    public float currentHealth = 100;
    public Slider? healthBar;
    public float healthRegen = 1.5f;
    public bool useHitSounds;
    public bool useHitDelay;
    public bool destroyPlayerOnDeath;
    public float hitDelaySeconds = 0.5f;
    float tempDamage;
    public bool isDead;
    AudioSource? _audioSource;
    float timer;
    public int hitSoundSize;
    public List<AudioClip> hitSounds = [];
    public List<bool> foldOutListHit = [];
    public Animator? playeranimator;
    public bool istruck;
    public SceneObject? destroyparticles;

    /// <summary>The amount of the delayed hit started last.</summary>
    public float PendingDamage => tempDamage;

    protected override void OnCreate()
    {
        instance = this;
        if (GameManager.Instance.Mode == 2) startingHealth = 500;
        currentHealth = startingHealth;
        if (healthBar == null) healthBar = SceneObject.Find(Host, "HealthBar")?.GetComponent<Slider>();
        if (healthBar != null) healthBar.Value = currentHealth * 0.01f;
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnUpdate()
    {
        // At the default rate of 1.5 a point returns about every 0.67 s (1 / 1.5). The timer also
        // runs while health is full, so the first point after a hit may come at once; at 100 or
        // more nothing is added.
        timer += Time.DeltaTime * healthRegen;
        if (timer >= 1 && currentHealth < 100 && !isDead)
        {
            currentHealth += 1;
            timer = 0;
        }
        if (healthBar != null) healthBar.Value = currentHealth / startingHealth;
    }

    public void DamagePlayer(float damageTaken)
    {
        if (useHitDelay)
        {
            if (isDead) return;
            tempDamage = damageTaken;
            // Hits that overlap each run their own routine; tempDamage only reports the latest
            // amount.
            StartRoutine(DelayedHit(damageTaken));
            return;
        }
        if (isDead) return;
        currentHealth -= damageTaken;
        PlayHitSound();
        if (currentHealth > 0) return;
        isDead = true;
        if (destroyPlayerOnDeath)
        {
            SceneObject.Destroy(Object);
            return;
        }
        Log.Info("Player has died");
    }

    void PlayHitSound()
    {
        if (!useHitSounds || _audioSource == null || hitSounds.Count == 0) return;
        _audioSource.PlayOneShot(hitSounds[Host.Random.Next(hitSounds.Count)]);
    }

    // Each delayed hit carries its own amount, and a body that died meanwhile takes no more.
    IEnumerator<Wait> DelayedHit(float amount)
    {
        yield return Wait.Seconds(hitDelaySeconds);
        if (isDead) yield break;
        PlayHitSound();
        currentHealth -= amount;
        if (currentHealth > 0) yield break;
        // Set before the waits below, so other pending hits end at their own check and the loss is
        // reported once.
        isDead = true;
        if (destroyPlayerOnDeath)
        {
            SceneObject.Destroy(Object);
            yield break;
        }
        // The death is shown first, 2.5 s for the animation or 1.5 s for the particles, and only
        // then does the level learn of the loss.
        if (!istruck)
        {
            playeranimator?.SetTrigger("OnPlayerDie");
            yield return Wait.Seconds(2.5f);
        }
        else
        {
            destroyparticles?.SetActive(true);
            yield return Wait.Seconds(1.5f);
        }
        GameManager.Instance.GameStatus = GameManager.Loose;
        LevelManager.Instance?.OnLevelCheck();
        Log.Info("Player has died");
    }

    protected override void OnDestroy()
    {
        // A body created later may already hold the slot, and clearing it then would lose that
        // one.
        if (instance == this) instance = null;
    }
}
