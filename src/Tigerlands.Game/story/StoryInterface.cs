using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Showing and hiding the gameplay interface around the level's cut scenes.</summary>
static class StoryInterface
{
    /// <summary>Gameplay interface, minimap and touch controls together.</summary>
    public static void SetAll(LevelManager lm, float alpha)
    {
        SetGameplay(lm, alpha);
        if (lm.canvasCF != null) lm.canvasCF.Alpha = alpha;
    }

    /// <summary>Gameplay interface and minimap; the touch controls are left as they are.</summary>
    public static void SetGameplay(LevelManager lm, float alpha)
    {
        if (lm.canvasGroup != null) lm.canvasGroup.Alpha = alpha;
        if (lm.MapcanvasGroup != null) lm.MapcanvasGroup.Alpha = alpha;
    }

    /// <summary>Takes a marker's minimap icon off the map at once.</summary>
    public static void RemoveIcon(SceneObject? marker) => marker?.GetComponentInChildren<MinimapIcon>(includeInactive: true)?.Remove();

    public static bool IsPlayer(Collider other) => other.CompareTag("Player");
}
