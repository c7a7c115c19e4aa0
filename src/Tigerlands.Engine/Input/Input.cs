using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Input;

/// <summary>Game code's door to the input of the running host (see <see cref="InputSystem"/>).</summary>
public static class Input
{
    static InputSystem Sys => InputSystem.Of(GameHost.RequireCurrent());

    public static float GetAxis(string name) => Sys.GetAxis(name);
    public static float GetAxisRaw(string name) => Sys.GetAxisRaw(name);
    public static bool GetButton(string name) => Sys.GetButton(name);
    public static bool GetButtonDown(string name) => Sys.GetButtonDown(name);
    public static bool GetButtonUp(string name) => Sys.GetButtonUp(name);
    public static bool GetKey(Key key) => Sys.GetKey(key);
    public static bool GetKeyDown(Key key) => Sys.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Sys.GetKeyUp(key);
    public static bool GetMouseButton(Mouse b) => Sys.GetMouseButton(b);
    public static bool GetMouseButtonDown(Mouse b) => Sys.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(Mouse b) => Sys.GetMouseButtonUp(b);
    public static Vector2 MousePosition => Sys.MousePosition;
    /// <summary>The back key (Escape) is held.</summary>
    public static bool BackKey => Sys.BackKey;
    public static bool BackKeyDown => Sys.BackKeyDown;
    public static bool PointerOverInterface => Sys.PointerOverInterface;
    /// <summary>The kind of device that gave the latest input (see <see cref="InputSystem.LastDevice"/>).</summary>
    public static InputDevice LastDevice => Sys.LastDevice;
    /// <summary>Lets go of a held button at once (on-screen or device).</summary>
    public static void ReleaseButton(string name) => Sys.ReleaseButton(name);
}
