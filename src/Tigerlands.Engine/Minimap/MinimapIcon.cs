using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Minimap;

/// <summary>How an icon without a sprite is drawn.</summary>
public enum MinimapIconShape { Circle, Square, Diamond, Triangle }

/// <summary>
/// A mark on the minimap at its object's position. It is drawn while shown and its object is active;
/// <see cref="Remove"/> takes it off the map at once and for good.
/// </summary>
public sealed class MinimapIcon : Component
{
    bool registered;

    /// <summary>Picture of the icon; null draws <see cref="Shape"/> in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }
    public MinimapIconShape Shape { get; set; } = MinimapIconShape.Circle;
    /// <summary>Tint of the sprite, or colour of the shape.</summary>
    public Color Color { get; set; } = new(1f, 0.85f, 0.2f);
    /// <summary>Size on a 1080-pixel-high screen.</summary>
    public float Size { get; set; } = 22f;
    /// <summary>Drawn on the rim when farther than the map shows (mission markers), else not drawn out of range.</summary>
    public bool ClampToEdge { get; set; }
    /// <summary>The icon turns with its object's heading.</summary>
    public bool RotateWithObject { get; set; }
    /// <summary>Higher draws on top.</summary>
    public int Order { get; set; }

    /// <summary>Whether the icon is shown (it also needs its object active).</summary>
    public bool Shown { get; private set; } = true;

    public bool IsRemoved { get; private set; }

    /// <summary>Drawn now: shown, not removed, on an active object.</summary>
    public bool IsVisible => Shown && !IsRemoved && IsActiveAndEnabled;

    public void Show() => Shown = true;

    public void Hide() => Shown = false;

    /// <summary>Takes the icon off the map now; the component goes at the end of the frame.</summary>
    public void Remove()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        Shown = false;
        Unregister();
        if (!IsDestroyed) SceneObject.Destroy(this);
    }

    protected override void OnEnable()
    {
        if (IsRemoved) return;
        Minimap.Of(Host).Add(this);
        registered = true;
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    void Unregister()
    {
        if (!registered || Object == null) return;
        registered = false;
        Host.TryGet<Minimap>()?.Remove(this);
    }
}
