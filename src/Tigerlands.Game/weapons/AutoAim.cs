using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The aim of the shooting bodies: of the registered candidates (<see cref="SetAutoAim"/>) the nearest is the
/// aim target, and the crosshair image sits on the screen 2 above it in the enemy colour.
/// </summary>
public class AutoAim : Behaviour
{
    public List<SetAutoAim> EnemiesList = [];
    public SceneObject? ObjectEnemy;
    public static bool isAimset;
    public SetCrossHair? sch;
    public SceneObject? crossHair;
    public static AutoAim? instance;

    protected override void OnEnable() => instance = this;

    protected override void OnStart() => Checkmindistance();

    /// <summary>The nearest candidate becomes the aim target (the first of equals stays); none clears it.</summary>
    public void Checkmindistance()
    {
        if (EnemiesList.Count == 0)
        {
            ObjectEnemy = null;
            isAimset = false;
            return;
        }
        var nearest = EnemiesList[0];
        for (int i = 1; i < EnemiesList.Count; i++)
            if (EnemiesList[i].Distance < nearest.Distance) nearest = EnemiesList[i];
        ObjectEnemy = nearest.Object;
    }

    public void OnEnemyDead(SetAutoAim enemy)
    {
        if (ObjectEnemy != enemy.Object) return;
        ObjectEnemy = null;
        isAimset = false;
    }

    // After the frame's updates, so the aim target's colour is the last word while there is one.
    protected override void OnLateUpdate()
    {
        if (ObjectEnemy != null && !ObjectEnemy.Exists()) ObjectEnemy = null;
        var image = crossHair?.GetComponent<UiImage>();
        if (ObjectEnemy == null)
        {
            if (image != null) image.Enabled = false;
            return;
        }
        if (image != null) image.Enabled = true;
        if (sch?.Crosshair != null) sch.Crosshair.Color = sch.onEnemycolor;
        var camera = Camera.Main;
        if (crossHair == null || camera == null) return;
        var screen = ScreenInfo.Of(Host);
        var p = camera.WorldToScreen(ObjectEnemy.Transform.Position + new Vector3(0, 2, 0), screen.Width, screen.Height);
        var layout = crossHair.GetComponent<RectLayout>();
        if (layout == null) return;
        float scale = layout.Canvas?.ScaleFactor ?? 1f;
        layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
        layout.AnchoredPosition = new Vector2(p.X, p.Y) / MathF.Max(1e-3f, scale);
    }

    protected override void OnDisable()
    {
        // Each candidate takes itself off the list.
        for (int i = EnemiesList.Count - 1; i >= 0; i--)
            if (i < EnemiesList.Count) EnemiesList[i].onAutoAimChange();
    }
}
