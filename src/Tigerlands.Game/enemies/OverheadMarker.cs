using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Keeps an animal's health bar and distance badge over its head on screen. The holder follows the head
/// and hides with the animal or behind the camera; the bar and badge inside it are shown and hidden by the
/// game on their own.
/// </summary>
public sealed class OverheadMarker : Behaviour
{
    /// <summary>The element that carries the bar and the badge.</summary>
    public RectLayout? holder;

    /// <summary>The point over the head the holder sits at.</summary>
    public Transform? anchor;

    protected override void OnLateUpdate()
    {
        if (holder == null) return;
        var cam = Camera.Main;
        var canvas = holder.Canvas;
        if (cam == null || anchor == null)
        {
            Show(false);
            return;
        }
        var screen = ScreenInfo.Of(Host);
        var p = cam.WorldToScreen(anchor.Position, screen.Width, screen.Height);
        // Behind the camera or far away the marker would only clutter the view.
        if (p.Z <= cam.NearClip || p.Z > 120)
        {
            Show(false);
            return;
        }
        Show(true);
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        holder.AnchoredPosition = new Vector2(p.X, p.Y) / scale;
    }

    void Show(bool on)
    {
        if (holder != null && holder.Object.ActiveSelf != on) holder.Object.SetActive(on);
    }

    protected override void OnDisable() => Show(false);

    protected override void OnDestroy()
    {
        if (holder.Exists()) SceneObject.Destroy(holder!.Object);
    }
}
