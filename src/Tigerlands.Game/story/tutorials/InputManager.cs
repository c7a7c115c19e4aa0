/*
 * Looks up the scene's InputManager on demand and keeps it in a per-host slot, searching again
 * once the kept one no longer exists.
 */
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Holds the name of the last input; nothing in the game reads it.</summary>
public class InputManager : Behaviour
{
    public string? currentInput;
    static InputManager? _instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<InputManager?> instanceSlot = new();

    public static InputManager? Instance
    {
        get
        {
            if (_instance.Exists()) return _instance;
            // With no current host the result is null and an error is logged; the next read tries
            // again.
            _instance = GameHost.Current is { } host ? SceneObject.FindFirst<InputManager>(host, includeInactive: true) : null;
            if (_instance == null) Log.Error("No Input Manager Instance In The Scene");
            return _instance;
        }
    }
}
