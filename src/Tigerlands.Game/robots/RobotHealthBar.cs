using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The bar over a robot's or tower's head: hidden until its first hit, then it shows the health left and
/// flashes white for a moment at every hit; it goes with the machine's death.
/// </summary>
public class RobotHealthBar : Behaviour
{
    public Slider? bar;

    /// <summary>How long the fill shows white after a hit.</summary>
    public const float FlashSeconds = 0.15f;

    IDamageable? health;
    float shown = float.NaN;
    float flashUntil;
    Color fillColor;
    UiImage? fill;

    /// <summary>The fill is white with a hit's flash.</summary>
    public bool Flashing => flashUntil > Time.Now;

    protected override void OnStart()
    {
        health = GetComponent<IDamageable>();
        fill = bar?.Fill?.GetComponent<UiImage>();
        if (fill != null) fillColor = fill.Color;
        if (health != null) shown = health.CurrentHealth;
        if (bar != null) bar.Object.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (health == null || bar == null) return;
        bool dead = health.IsDead || (health is Behaviour b && b.IsDestroyed);
        if (dead)
        {
            if (bar.Object.ActiveSelf) bar.Object.SetActive(false);
            Enabled = false;
            return;
        }
        float now = health.CurrentHealth;
        if (now < shown)
        {
            if (!bar.Object.ActiveSelf) bar.Object.SetActive(true);
            flashUntil = Time.Now + FlashSeconds;
        }
        shown = now;
        float full = health.StartingHealth > 0 ? health.StartingHealth : 1;
        bar.Min = 0;
        bar.Max = 1;
        bar.Value = Math.Clamp(now / full, 0, 1);
        if (fill != null) fill.Color = Flashing ? Color.White : fillColor;
    }
}
