using System.Numerics;

namespace Tigerlands.Engine.Input;

/// <summary>
/// A mouse or a finger as the interface sees it. The mouse is pointer <see cref="MouseId"/>; fingers keep
/// their touch ids. <see cref="OverInterface"/> and <see cref="PressStartedOverInterface"/> are filled in by
/// the interface's pointer pass, so gameplay can ignore presses that landed on a button.
/// </summary>
public sealed class Pointer
{
    public const int MouseId = -1;

    public Pointer(int id) { Id = id; }

    public int Id { get; }
    public bool IsMouse => Id == MouseId;
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Left button (or finger) is down.</summary>
    public bool Held { get; internal set; }
    public bool PressedThisFrame { get; internal set; }
    public bool ReleasedThisFrame { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Pixels travelled since the press.</summary>
    public float Travel { get; internal set; }
    /// <summary>The pointer is over an element that blocks it.</summary>
    public bool OverInterface { get; set; }
    /// <summary>The current press began over an element that blocks it.</summary>
    public bool PressStartedOverInterface { get; set; }
    /// <summary>Seen this frame (fingers vanish when lifted).</summary>
    internal bool Alive;

    public override string ToString() => IsMouse ? $"mouse at {Position}" : $"touch {Id} at {Position}";
}
