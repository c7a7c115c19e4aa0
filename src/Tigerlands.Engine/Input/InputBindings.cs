namespace Tigerlands.Engine.Input;

/// <summary>What holds a virtual button down, besides the on-screen controls.</summary>
public sealed class ButtonBinding
{
    public required string Name { get; init; }
    public Key[] Keys { get; init; } = [];
    public PadButton[] GamepadButtons { get; init; } = [];
    /// <summary>A gamepad axis that counts as held above half way (the triggers).</summary>
    public PadAxis? PadAxis { get; init; }
    /// <summary>Held with the left mouse button, unless the press began over the interface.</summary>
    public bool LeftMouseOutsideInterface { get; init; }
    /// <summary>Held for one frame when the right mouse button is clicked without dragging.</summary>
    public bool RightClick { get; init; }
}

/// <summary>What moves a virtual axis, besides the on-screen controls.</summary>
public sealed class AxisBinding
{
    public required string Name { get; init; }
    /// <summary>Key pairs giving -1 and +1.</summary>
    public (Key Negative, Key Positive)[] KeyPairs { get; init; } = [];
    /// <summary>Keys that hold the axis at 1.</summary>
    public Key[] HoldKeys { get; init; } = [];
    public PadAxis? PadAxis { get; init; }
    /// <summary>Which component of the look input feeds this axis (mouse drag, right stick, free-area drag).</summary>
    public LookComponent Look { get; init; }
}

public enum LookComponent { None, X, Y }

/// <summary>The game's virtual axes and buttons over keyboard and mouse, gamepad and the on-screen controls.</summary>
public static class InputBindings
{
    public static AxisBinding[] DefaultAxes() =>
    [
        new() { Name = "Horizontal", KeyPairs = [(Key.A, Key.D), (Key.Left, Key.Right)], PadAxis = Tigerlands.Engine.Input.PadAxis.LeftX },
        new() { Name = "Vertical", KeyPairs = [(Key.S, Key.W), (Key.Down, Key.Up)], PadAxis = Tigerlands.Engine.Input.PadAxis.LeftY },
        new() { Name = "Mouse X", Look = LookComponent.X },
        new() { Name = "Mouse Y", Look = LookComponent.Y },
        new() { Name = "Sprint", HoldKeys = [Key.LeftShift], PadAxis = Tigerlands.Engine.Input.PadAxis.LeftTrigger },
    ];

    public static ButtonBinding[] DefaultButtons() =>
    [
        new() { Name = "Fire", Keys = [Key.LeftControl], PadAxis = Tigerlands.Engine.Input.PadAxis.RightTrigger, LeftMouseOutsideInterface = true },
        new() { Name = "Fire1", Keys = [Key.LeftControl], PadAxis = Tigerlands.Engine.Input.PadAxis.RightTrigger, LeftMouseOutsideInterface = true },
        new() { Name = "Fire2", Keys = [Key.Z], GamepadButtons = [PadButton.LeftBumper], RightClick = true },
        new() { Name = "Fire3", Keys = [Key.LeftShift], GamepadButtons = [PadButton.LeftStick] },
        new() { Name = "Jump", Keys = [Key.Space], GamepadButtons = [PadButton.A] },
        new() { Name = "Switch", Keys = [Key.Tab], GamepadButtons = [PadButton.Y] },
    ];
}
