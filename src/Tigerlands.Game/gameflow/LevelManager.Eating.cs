using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The meal: the interface goes while the animal eats, a heart shows, then the health rises and the meat is gone.</summary>
public partial class LevelManager
{
    /// <summary>Health one meal gives; nothing caps it.</summary>
    public const float MealHealth = 100;

    Meat? TriggeredMeat;
    public SceneObject? MeatBtn;
    public SceneObject? HeartImage;
    // Meats whose meal is running: touching one again while its meal runs must not heal twice.
    readonly HashSet<Meat> mealsRunning = [];

    /// <summary>The meat being eaten or last touched.</summary>
    public Meat? EatenMeat => TriggeredMeat;

    public void EatWorkingTrigger(Meat meat)
    {
        TriggeredMeat = meat;
        MeatBtn?.SetActive(true);
        EatingProcces();
    }

    /// <summary>The eat button: starts the meal of the meat last touched.</summary>
    public void EatingProcces()
    {
        if (TriggeredMeat == null || !mealsRunning.Add(TriggeredMeat)) return;
        StartRoutine(eatingProccess());
    }

    public IEnumerator<Wait> eatingProccess()
    {
        var meat = TriggeredMeat;
        canvasCF?.Object.SetActive(false);
        canvasGroup?.Object.SetActive(false);
        MeatBtn?.SetActive(false);
        yield return Wait.RealSeconds(2.1f);
        HeartImage?.SetActive(true);
        canvasCF?.Object.SetActive(true);
        canvasGroup?.Object.SetActive(true);
        yield return Wait.RealSeconds(1);
        HeartImage?.SetActive(false);
        if (LionHealth != null) LionHealth.CurrentHealth += MealHealth;
        if (meat != null)
        {
            mealsRunning.Remove(meat);
            meat.MeatDeactive();
        }
    }
}
