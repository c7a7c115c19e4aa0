using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tigerlands.Engine.Raylib;

/// <summary>
/// Key, mouse button and wheel events straight from the window library's callbacks, in the order they
/// happened, so that a press and release between two frames both arrive. Our callbacks sit in front of
/// raylib's, which they call in turn, so raylib's own state stays as it was. The window library is found
/// inside raylib's file (see <see cref="RaylibSymbols"/>); without it <see cref="Available"/> is false.
/// All of it runs on the main thread: the callbacks come from raylib's event poll at the end of a frame.
/// </summary>
internal static unsafe class GlfwEvents
{
    // Far more than a frame ever holds; past it the input system falls back on the device state.
    const int MaxQueued = 256;
    const int Release = 0, Press = 1;

    static readonly List<InputEvent> queued = [];
    static readonly HashSet<int> knownKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k)];
    static bool resolved;
    static delegate* unmanaged[Cdecl]<IntPtr> getCurrentContext;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setKeyCallback, setMouseButtonCallback, setScrollCallback;
    // raylib's callbacks, called after ours
    static IntPtr raylibKey, raylibMouseButton, raylibScroll;
    static double wheel;

    public static bool Available { get; private set; }

    /// <summary>Finds the window library once; says in the log when it cannot.</summary>
    public static bool Resolve()
    {
        if (resolved) return Available;
        resolved = true;
        var found = RaylibSymbols.Find(["glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetScrollCallback"], out var why);
        if (found == null)
        {
            Log.Debug($"Input: keys from raylib's queue of presses, the mouse from its state ({why}): a click shorter than a frame is missed");
            return false;
        }
        Log.Debug("Input: key and mouse events from the window library");
        getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)found[0];
        setKeyCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[1];
        setMouseButtonCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[2];
        setScrollCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)found[3];
        Available = true;
        return true;
    }

    /// <summary>
    /// Puts our callbacks on the current window, keeping raylib's behind them. Cheap enough for every
    /// frame, which also covers a window closed and opened again.
    /// </summary>
    public static bool Attach()
    {
        if (!Resolve()) return false;
        var window = getCurrentContext();
        if (window == IntPtr.Zero) return false;
        Chain(setKeyCallback, window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey, ref raylibKey);
        Chain(setMouseButtonCallback, window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton, ref raylibMouseButton);
        Chain(setScrollCallback, window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnScroll, ref raylibScroll);
        return true;
    }

    static void Chain(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> set, IntPtr window, IntPtr ours, ref IntPtr theirs)
    {
        var before = set(window, ours);
        if (before != ours) theirs = before;
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<InputEvent> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }

    /// <summary>The wheel turned since the last call (every notch, not only the frame's last).</summary>
    public static float TakeWheel()
    {
        float w = (float)wheel;
        wheel = 0;
        return w;
    }

    static void Queue(InputEvent e)
    {
        if (queued.Count < MaxQueued) queued.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (raylibKey != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)raylibKey)(window, key, scancode, action, mods);
        // repeats are not presses
        if ((action == Press || action == Release) && knownKeys.Contains(key)) Queue(InputEvent.OfKey((Key)key, action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (raylibMouseButton != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)raylibMouseButton)(window, button, action, mods);
        if (button is >= 0 and <= 2 && (action == Press || action == Release))
        {
            // raylib has taken every motion before this event: its position is where the click was
            Vector2 at = Raylib_cs.Raylib.GetMousePosition();
            Queue(InputEvent.OfMouse((Mouse)button, action == Press, at));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnScroll(IntPtr window, double x, double y)
    {
        if (raylibScroll != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)raylibScroll)(window, x, y);
        wheel += y;
    }
}
