namespace Tigerlands.Engine;

/// <summary>A collision shape on a scene object; solid, or a trigger volume.</summary>
public abstract partial class Collider : Component
{
    /// <summary>Reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
