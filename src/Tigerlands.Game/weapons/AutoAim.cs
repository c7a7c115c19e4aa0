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
    public static ref bool isAimset => ref aimSetSlot.Ref;
    static readonly HostLocal<bool> aimSetSlot = new();
    public SetCrossHair? sch;
    public SceneObject? crossHair;
    public static ref AutoAim? instance => ref instanceSlot.Ref;
    static readonly HostLocal<AutoAim?> instanceSlot = new();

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
            // Without a target a shot goes straight ahead of the shooting body: a plain ring shows where, so
            // the player can turn onto what the aim has not taken (a tower on its pad, a car).
            bool ahead = FreeAimPoint() is { } point && Place(point);
            if (image != null) image.Enabled = ahead;
            return;
        }
        if (image != null) image.Enabled = true;
        if (sch?.Crosshair != null) sch.Crosshair.Color = sch.onEnemycolor;
        Place(ObjectEnemy.Transform.Position + new Vector3(0, 2, 0));
    }

    /// <summary>How far ahead of the gun the ring stands while nothing is aimed at.</summary>
    public const float FreeAimDistance = 25f;

    /// <summary>The point a shot fired now would pass through without a target, or null when the body in use has no gun.</summary>
    public Vector3? FreeAimPoint()
    {
        var body = Character.Instance?.currentController;
        if (body == null || !body.ActiveInHierarchy) return null;
        var gunner = body.GetComponent<RobotGunner>();
        if (gunner?.gun == null) return null;
        return gunner.gun.Transform.Position + gunner.AimDirection() * FreeAimDistance;
    }

    // Puts the crosshair on the screen point of a world position; false when the point is behind the camera.
    bool Place(Vector3 world)
    {
        var camera = Camera.Main;
        var layout = crossHair?.GetComponent<RectLayout>();
        if (camera == null || layout == null) return false;
        var screen = ScreenInfo.Of(Host);
        var p = camera.WorldToScreen(world, screen.Width, screen.Height);
        if (p.Z <= 0) return false;
        float scale = layout.Canvas?.ScaleFactor ?? 1f;
        layout.AnchorMin = layout.AnchorMax = Vector2.Zero;
        layout.AnchoredPosition = new Vector2(p.X, p.Y) / MathF.Max(1e-3f, scale);
        return true;
    }

    protected override void OnDisable()
    {
        // Each candidate takes itself off the list.
        for (int i = EnemiesList.Count - 1; i >= 0; i--)
            if (i < EnemiesList.Count) EnemiesList[i].onAutoAimChange();
    }
}
