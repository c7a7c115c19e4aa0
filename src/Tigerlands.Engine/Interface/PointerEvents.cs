using System.Numerics;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>One pointer event as an element receives it.</summary>
public sealed class PointerEvent
{
    public Pointer Pointer { get; internal set; } = null!;
    /// <summary>The element the pointer is over (null when over nothing).</summary>
    public Graphic? Hit { get; internal set; }
    public Vector2 Position => Pointer.Position;
    public Vector2 Delta => Pointer.Delta;
}

/// <summary>
/// Receives the pointer over the interface. The element hit is the topmost blocking graphic; the event goes to
/// the nearest component implementing this on its object or above. The one pressed keeps the pointer until release.
/// </summary>
public interface IPointerTarget
{
    void PointerEnter(PointerEvent e) { }
    void PointerExit(PointerEvent e) { }
    void PointerDown(PointerEvent e) { }
    void PointerUp(PointerEvent e) { }
    /// <summary>Released over the element it was pressed on.</summary>
    void PointerClick(PointerEvent e) { }
    void Drag(PointerEvent e) { }
}

/// <summary>Receives mouse-wheel turns over it.</summary>
public interface IScrollTarget
{
    void Scroll(float wheel);
}
