using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// An animal's health bar and distance badge over its head on screen. <see cref="OverheadMarkerLayout"/> places
/// the holder every frame with the others of the crowd and hides it with the animal, behind the camera or off
/// the screen; the bar and badge inside it are shown and hidden by the game on their own.
/// </summary>
public sealed class OverheadMarker : Behaviour
{
    /// <summary>The element that carries the bar and the badge.</summary>
    public RectLayout? holder;

    /// <summary>The point over the head the holder sits at.</summary>
    public Transform? anchor;

    protected override void OnEnable() => OverheadMarkerLayout.Of(Host).Add(this);

    protected override void OnDisable()
    {
        Host.TryGet<OverheadMarkerLayout>()?.Remove(this);
        if (holder.Exists() && holder!.Object.ActiveSelf) holder.Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Host.TryGet<OverheadMarkerLayout>()?.Remove(this);
        if (holder.Exists()) SceneObject.Destroy(holder!.Object);
    }
}
