using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The player animal's health and its bar (with the number, "320 / 400"); running out kills the animal and
/// loses the level.
/// </summary>
public class Health : Behaviour, IDamageable
{
    public float startingHealth = 400;
    public Slider? health_slider;

    /// <summary>Optional text that shows health left over full health.</summary>
    public Text? health_text;
    public SceneObject? bloodImage;
    float currentHealth;
    public bool isDead;
    public bool IsDead => isDead;
    public CapsuleCollider[] FrontLegscapsuleCollider = [];
    public CapsuleCollider[] BackLegscapsuleCollider = [];

    // What the bar and text show, so that health written from outside (eating, revival) shows too.
    float shownHealth = float.NaN, shownFull = float.NaN;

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
        // The stronger characters start with more health.
        switch (BusSelection.vehcileNumber)
        {
            case 2:
                startingHealth = 500;
                Log.Error("StartingHealthValue----------------->>>>>>>>>>>>>>>" + startingHealth);
                break;
            case 3:
                startingHealth = 600;
                break;
        }
        currentHealth = startingHealth;
        // Every character's bar is as long as its own full health, full at the start: a bar left at the
        // scene's range would stay full until the last few points.
        FillBar();
    }

    void FillBar()
    {
        if (health_slider != null)
        {
            health_slider.Min = 0;
            health_slider.Max = startingHealth;
            health_slider.Value = health_slider.Max;
        }
        ShowHealth();
    }

    protected override void OnUpdate()
    {
        if (currentHealth != shownHealth || startingHealth != shownFull) ShowHealth();
    }

    void ShowHealth()
    {
        if (health_slider != null)
        {
            if (health_slider.Max != startingHealth) health_slider.Max = startingHealth;
            health_slider.Value = currentHealth;
        }
        if (health_text != null && (currentHealth != shownHealth || startingHealth != shownFull))
            health_text.Value = ShownText(currentHealth, startingHealth);
        shownHealth = currentHealth;
        shownFull = startingHealth;
    }

    /// <summary>"320 / 400": health left (never below 0, a part point shown as a whole one) over full health.</summary>
    public static string HealthText(float current, float full) =>
        ((int)MathF.Ceiling(MathF.Max(0, current))).ToString(CultureInfo.InvariantCulture) + " / "
        + ((int)MathF.Ceiling(full)).ToString(CultureInfo.InvariantCulture);

    // Every "n / full" of the current full health, made once: in a crowd the number changes every few frames.
    string[] texts = [];
    int textsFull = -1;
    const int MostTextsKept = 10_000;

    string ShownText(float current, float full)
    {
        int f = (int)MathF.Ceiling(full), c = (int)MathF.Ceiling(MathF.Max(0, current));
        if (f < 0 || f > MostTextsKept || c > f) return HealthText(current, full);
        if (f != textsFull)
        {
            texts = new string[f + 1];
            for (int i = 0; i <= f; i++) texts[i] = HealthText(i, full);
            textsFull = f;
        }
        return texts[c];
    }

    public void TakeDamage(float damageAmount)
    {
        if (isDead) return;
        currentHealth -= damageAmount;
        ShowHealth();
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
