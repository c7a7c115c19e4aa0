using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The screen's bar of the enemy last hit: it follows that enemy's health, whatever hurts it afterwards, and
/// goes as soon as the enemy dies or is removed (a shot is not always what kills it: a blast, a power attack).
/// </summary>
public class LastHitEnemyBar : Behaviour
{
    Slider? bar;

    /// <summary>The enemy shown, or null while the bar is down.</summary>
    public IDamageable? Enemy { get; private set; }

    /// <summary>Puts <paramref name="enemy"/> on <paramref name="bar"/> and shows it.</summary>
    public static void Show(Slider bar, IDamageable enemy)
    {
        var shown = bar.GetComponent<LastHitEnemyBar>() ?? bar.Object.AddComponent<LastHitEnemyBar>();
        shown.bar = bar;
        shown.Enemy = enemy;
        if (Gone(enemy))
        {
            shown.Hide();
            return;
        }
        if (!bar.Object.ActiveSelf) bar.Object.SetActive(true);
        shown.Follow(enemy);
    }

    /// <summary>
    /// Takes <paramref name="bar"/> down at once for <paramref name="enemy"/>'s death, unless it shows another
    /// enemy by now (a bar never given an enemy goes too).
    /// </summary>
    public static void Dismiss(Slider? bar, IDamageable enemy)
    {
        if (bar == null) return;
        var shown = bar.GetComponent<LastHitEnemyBar>();
        if (shown == null)
        {
            if (bar.Object.ActiveSelf) bar.Object.SetActive(false);
            return;
        }
        if (shown.Enemy == null || ReferenceEquals(shown.Enemy, enemy))
        {
            shown.bar = bar;
            shown.Hide();
        }
    }

    static bool Gone(IDamageable enemy) => enemy.IsDead || (enemy is Behaviour b && (b.IsDestroyed || !b.Object.Exists()));

    void Follow(IDamageable enemy)
    {
        if (bar == null) return;
        bar.Max = enemy.StartingHealth;
        bar.Value = enemy.CurrentHealth;
    }

    void Hide()
    {
        Enemy = null;
        if (bar != null && bar.Object.ActiveSelf) bar.Object.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (Enemy == null || Gone(Enemy)) Hide();
        else Follow(Enemy);
    }
}
