namespace Tigerlands.Engine;

/// <summary>A kind of input device, as far as the player's hands are concerned.</summary>
public enum PlayDevice { None, Keyboard, Mouse, Gamepad, Touch }

/// <summary>
/// Remembers which device the player used last, read from the input system after every poll. A key or pad
/// button that is held counts every frame, so walking with the keys while the mouse turns the view stays
/// keyboard play; the mouse counts when a button goes down, the wheel turns or it moves more than
/// <see cref="MouseTravel"/> pixels in a frame; a finger on the screen beats the mouse that some systems move
/// along with it.
/// </summary>
public sealed class LastDeviceDetector : IInputStage
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
    static readonly PadAxis[] AllPadAxes = Enum.GetValues<PadAxis>();

    LastDeviceDetector() { }

    /// <summary>The detector of <paramref name="host"/>, hooked into its input system on first use.</summary>
    public static LastDeviceDetector Of(GameHost host)
    {
        var d = host.TryGet<LastDeviceDetector>();
        if (d != null) return d;
        d = host.AddService(new LastDeviceDetector());
        InputSystem.Of(host).AddStage(d);
        return d;
    }

    /// <summary>After the interface's pointer pass; it only reads the devices.</summary>
    public int Order => 10;

    /// <summary>Pixels the mouse has to move in one frame to count as used.</summary>
    public float MouseTravel { get; set; } = 2f;

    /// <summary>Stick or trigger travel that counts as the gamepad being used.</summary>
    public float PadThreshold { get; set; } = 0.35f;

    public PlayDevice LastDevice { get; private set; }

    /// <summary>The device used this frame, or <see cref="PlayDevice.None"/>.</summary>
    public PlayDevice ThisFrame { get; private set; }

    void IInputStage.Run(InputSystem input)
    {
        ThisFrame = Used(input);
        if (ThisFrame != PlayDevice.None) LastDevice = ThisFrame;
    }

    PlayDevice Used(InputSystem input)
    {
        if (input.Touches.Count > 0) return PlayDevice.Touch;
        foreach (var k in AllKeys)
            if (input.GetKey(k)) return PlayDevice.Keyboard;
        if (input.GamepadConnected)
        {
            foreach (var b in AllPadButtons)
                if (input.GetGamepadButton(b)) return PlayDevice.Gamepad;
            foreach (var a in AllPadAxes)
                if (MathF.Abs(input.GetGamepadAxis(a)) > PadThreshold) return PlayDevice.Gamepad;
        }
        if (input.GetMouseButtonDown(Mouse.Left) || input.GetMouseButtonDown(Mouse.Right) || input.GetMouseButtonDown(Mouse.Middle)
            || input.MouseWheel != 0 || input.MouseDelta.LengthSquared() > MouseTravel * MouseTravel)
            return PlayDevice.Mouse;
        return PlayDevice.None;
    }
}
