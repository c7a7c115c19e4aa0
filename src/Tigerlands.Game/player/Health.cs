using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The player animal's health and its bar; running out kills the animal and loses the level.</summary>
public class Health : Behaviour, IDamageable
{
    public float startingHealth = 400;
    public Slider? health_slider;
    public SceneObject? bloodImage;
    float currentHealth;
    public bool isDead;
    public CapsuleCollider[] FrontLegscapsuleCollider = [];
    public CapsuleCollider[] BackLegscapsuleCollider = [];

    public float StartingHealth
    {
        get => startingHealth;
        set => startingHealth = value;
    }

    public float CurrentHealth
    {
        get => currentHealth;
        set => currentHealth = value;
    }

    protected override void OnStart()
    {
        // The stronger characters start with more health and a full bar of their own size.
        switch (BusSelection.vehcileNumber)
        {
            case 2:
                startingHealth = 500;
                FillBar();
                Log.Error("StartingHealthValue----------------->>>>>>>>>>>>>>>" + startingHealth);
                break;
            case 3:
                startingHealth = 600;
                FillBar();
                break;
        }
        currentHealth = startingHealth;
    }

    void FillBar()
    {
        if (health_slider == null) return;
        health_slider.Max = startingHealth;
        health_slider.Value = health_slider.Max;
    }

    public void TakeDamage(float damageAmount)
    {
        if (isDead) return;
        currentHealth -= damageAmount;
        if (health_slider != null) health_slider.Value = currentHealth;
        Invoke(nameof(Blood), 0.5f);
        if (currentHealth <= 0 && !isDead) Die();
    }

    public void Die()
    {
        isDead = true;
        Log.Info("----------->>>>>>>>>>>>>>>> Horse Died.");
        var player = LevelManager.Instance?.Player;
        if (player == null) return;
        var controller = player.GetComponent<IKillable>();
        controller?.Die();
        if (controller is Behaviour b) b.Enabled = false;
        var body = player.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>Called by the front leg swipes: only exactly 1 opens the colliders.</summary>
    public void FrontAttack(float value) => SetColliders(FrontLegscapsuleCollider, value);

    public void BackAttack(float value) => SetColliders(BackLegscapsuleCollider, value);

    static void SetColliders(CapsuleCollider[] colliders, float value)
    {
        foreach (var c in colliders)
            if (c != null) c.Enabled = value == 1;
    }

    public void Blood()
    {
    }
}
