using System.Numerics;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Input;

/// <summary>
/// Polls the devices at the start of every frame and serves keys, the mouse, the pointers and the virtual
/// axes and buttons (keyboard and mouse, gamepad, on-screen stick and buttons combined). Button edges are
/// per frame: pressed in the first frame a button is held, released in the first frame it is not.
/// Presses and releases are queued and shown one change per control and frame, in the order they came:
/// a tap shorter than a frame is held in one frame and released in the next.
/// Nothing here depends on the time scale, so a frozen game still reads its input.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    // The devices as the backend last reported them.
    readonly InputState devices = new();
    // The frame's view: buttons follow the queue, everything else the devices.
    InputState current = new();
    InputState previous = new();
    readonly InputEventQueue queue = new();
    IInputBackend backend;
    readonly List<IInputStage> stages = [];
    readonly Dictionary<string, ButtonBinding> buttonBindings = new(StringComparer.Ordinal);
    readonly Dictionary<string, AxisBinding> axisBindings = new(StringComparer.Ordinal);
    readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    // On-screen controls write here, keyed by the control so several can feed one name.
    readonly Dictionary<(object Source, string Name), bool> virtualButtons = [];
    readonly Dictionary<(object Source, string Name), float> virtualAxes = [];
    readonly Dictionary<int, Pointer> pointers = [];
    readonly List<Pointer> pointerList = [];
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    readonly List<string> scratchNames = [];
    bool polledOnce;
    // The next poll takes no mouse motion: the pointer was moved by a lock, an unlock or a new backend.
    bool mouseResync = true;
    Vector2 lastDeviceMouse;
    Vector2 mouseDelta;
    Vector2 rightPressPosition;
    float rightTravel;

    sealed class ButtonState
    {
        public bool Held, WasHeld, Suppressed;
    }

    internal InputSystem(IInputBackend? backend = null)
    {
        this.backend = backend ?? new NullInputBackend();
        foreach (var b in InputBindings.DefaultButtons()) DefineButton(b);
        foreach (var a in InputBindings.DefaultAxes()) DefineAxis(a);
    }

    public FrameSlot Slot => FrameSlot.Input;

    public IInputBackend Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(value, backend)) return;
            backend = value;
            mouseResync = true;
            if (CursorLocked) backend.SetCursorLocked(true);
        }
    }

    /// <summary>
    /// The pointer is locked to the window and hidden: mouse motion turns the view without a button held,
    /// and the mouse points at the middle of the screen (for the interface and for aiming).
    /// </summary>
    public bool CursorLocked { get; private set; }

    public void SetCursorLocked(bool locked)
    {
        if (locked == CursorLocked) return;
        // Locking and unlocking move the pointer to the middle: that move is no motion of the mouse.
        mouseResync = true;
        CursorLocked = locked;
        Backend.SetCursorLocked(locked);
    }

    /// <summary>Look axes per pixel of mouse or finger movement.</summary>
    public float PointerLookSensitivity { get; set; } = 0.1f;

    /// <summary>Mouse, finger and right stick turn the view up where they would turn it down.</summary>
    public bool InvertLookY { get; set; }

    /// <summary>
    /// The kind of device that gave the latest input: a key or pad button pressed, the mouse moved, clicked
    /// or its wheel turned, a finger put down or moved, a stick or trigger moved beyond the dead zone.
    /// Held keys and a stick held still do not count again. <see cref="InputDevice.None"/> before any input.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>
    /// The device in use this frame, or <see cref="InputDevice.None"/>: unlike <see cref="LastDevice"/>, a held
    /// key or pad button counts every frame (walking with the keys while the mouse turns the view stays
    /// keyboard play); the mouse counts when a button goes down, the wheel turns or it moves more than two
    /// pixels; a finger on the screen beats the mouse that some systems move along with it.
    /// </summary>
    public InputDevice DeviceInUse { get; private set; }

    /// <summary>Look axes at full right-stick deflection.</summary>
    public float StickLookSpeed { get; set; } = 1f;

    /// <summary>Stick values below this are read as 0.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    /// <summary>A right click that moves further than this (pixels) is a drag, not a click.</summary>
    public float ClickSlop { get; set; } = 8f;

    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    /// <summary>The input system of <paramref name="host"/>.</summary>
    public static InputSystem Of(GameHost host) => host.Get<InputSystem>();

    public void AddStage(IInputStage stage)
    {
        if (stages.Contains(stage)) return;
        stages.Add(stage);
        stages.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveStage(IInputStage stage) => stages.Remove(stage);

    public void DefineButton(ButtonBinding binding)
    {
        buttonBindings[binding.Name] = binding;
        if (!buttons.ContainsKey(binding.Name)) buttons[binding.Name] = new ButtonState();
    }

    public void DefineAxis(AxisBinding binding)
    {
        axisBindings[binding.Name] = binding;
        axes.TryAdd(binding.Name, 0f);
    }

    /// <summary>The first key pair of an axis (the one a player rebinds), or null for an axis without keys.</summary>
    public (Key Negative, Key Positive)? AxisKeys(string name) =>
        axisBindings.TryGetValue(name, out var a) && a.KeyPairs.Length > 0 ? a.KeyPairs[0] : null;

    /// <summary>Replaces the first key pair of an axis, keeping its other keys, pad axis and look.</summary>
    public void RebindAxis(string name, Key negative, Key positive)
    {
        if (!axisBindings.TryGetValue(name, out var a)) return;
        var pairs = a.KeyPairs.Length > 0 ? a.KeyPairs.ToArray() : new (Key, Key)[1];
        pairs[0] = (negative, positive);
        DefineAxis(new AxisBinding { Name = a.Name, KeyPairs = pairs, HoldKeys = a.HoldKeys, PadAxis = a.PadAxis, Look = a.Look });
    }

    /// <summary>Replaces the first key held to drive an axis to full (a run key), keeping its key pairs and pad axis.</summary>
    public void RebindHold(string name, Key key)
    {
        if (!axisBindings.TryGetValue(name, out var a)) return;
        var holds = a.HoldKeys.Length > 0 ? a.HoldKeys.ToArray() : new Key[1];
        holds[0] = key;
        DefineAxis(new AxisBinding { Name = a.Name, KeyPairs = a.KeyPairs, HoldKeys = holds, PadAxis = a.PadAxis, Look = a.Look });
    }

    /// <summary>The first key of a button, or <see cref="Key.None"/>.</summary>
    public Key ButtonKey(string name) => buttonBindings.TryGetValue(name, out var b) && b.Keys.Length > 0 ? b.Keys[0] : Key.None;

    /// <summary>Replaces the first key of a button, keeping its pad buttons, pad axis and mouse use.</summary>
    public void RebindButton(string name, Key key)
    {
        if (!buttonBindings.TryGetValue(name, out var b)) return;
        var keys = b.Keys.Length > 0 ? b.Keys.ToArray() : new Key[1];
        keys[0] = key;
        DefineButton(new ButtonBinding
        {
            Name = b.Name, Keys = keys, GamepadButtons = b.GamepadButtons, PadAxis = b.PadAxis,
            LeftMouseOutsideInterface = b.LeftMouseOutsideInterface, RightClick = b.RightClick,
        });
    }

    public IEnumerable<string> ButtonNames => buttons.Keys;
    public IEnumerable<string> AxisNames => axes.Keys;

    public void FrameStart() => Poll();

    /// <summary>Reads the devices, runs the stages and resolves the virtual controls (the frame start does this).</summary>
    public void Poll()
    {
        (previous, current) = (current, previous);
        previous.CopyTo(current);
        devices.Events.Clear();
        devices.Wheel = 0;
        devices.Touches.Clear();
        Backend.Poll(devices);
        queue.Step(devices, current);
        current.Wheel = devices.Wheel;
        current.GamepadConnected = devices.GamepadConnected;
        Array.Copy(devices.GamepadAxes, current.GamepadAxes, current.GamepadAxes.Length);
        current.Touches.Clear();
        current.Touches.AddRange(devices.Touches);
        current.ScreenWidth = devices.ScreenWidth;
        current.ScreenHeight = devices.ScreenHeight;
        bool resynced = MoveMouse();
        UpdateLastDevice();
        DeviceInUse = InUse();
        UpdatePointers(resynced);
        foreach (var s in stages)
        {
            try
            {
                s.Run(this);
            }
            catch (Exception e)
            {
                Log.Error($"{s.GetType().Name} failed: {e}");
            }
        }
        Resolve();
        polledOnce = true;
    }

    // ---- raw devices ----

    public bool GetKey(Key key) => current.Keys.Contains(key);
    public bool GetKeyDown(Key key) => current.Keys.Contains(key) && !previous.Keys.Contains(key);
    public bool GetKeyUp(Key key) => !current.Keys.Contains(key) && previous.Keys.Contains(key);

    /// <summary>The first key that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown
    {
        get
        {
            foreach (var k in current.Keys)
                if (!previous.Keys.Contains(k)) return k;
            return Key.None;
        }
    }

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in current.Keys)
                if (!previous.Keys.Contains(k)) return true;
            return false;
        }
    }

    public bool GetMouseButton(Mouse b) => current.MouseButtons[(int)b];
    public bool GetMouseButtonDown(Mouse b) => current.MouseButtons[(int)b] && !previous.MouseButtons[(int)b];
    public bool GetMouseButtonUp(Mouse b) => !current.MouseButtons[(int)b] && previous.MouseButtons[(int)b];
    /// <summary>Where the mouse points: the middle of the screen while the cursor is locked.</summary>
    public Vector2 MousePosition => current.MousePosition;
    /// <summary>How far the mouse moved since last frame, in pixels (locked or not).</summary>
    public Vector2 MouseDelta => mouseDelta;
    public float MouseWheel => current.Wheel;

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetGamepadButton(PadButton b) => current.GamepadButtons.Contains(b);
    public bool GetGamepadButtonDown(PadButton b) => current.GamepadButtons.Contains(b) && !previous.GamepadButtons.Contains(b);
    public bool GetGamepadButtonUp(PadButton b) => !current.GamepadButtons.Contains(b) && previous.GamepadButtons.Contains(b);
    public float GetGamepadAxis(PadAxis a) => current.GamepadConnected ? current.GamepadAxes[(int)a] : 0f;

    public IReadOnlyList<TouchPoint> Touches => current.Touches;

    /// <summary>The back key (Escape, or the gamepad's Start) is held.</summary>
    public bool BackKey => GetKey(Key.Escape) || GetGamepadButton(PadButton.Start);

    /// <summary>The back key went down this frame.</summary>
    public bool BackKeyDown => GetKeyDown(Key.Escape) || GetGamepadButtonDown(PadButton.Start);

    // ---- pointers ----

    /// <summary>The mouse and every finger on the screen this frame.</summary>
    public IReadOnlyList<Pointer> Pointers => pointerList;

    /// <summary>Some pointer is over an interface element that blocks it.</summary>
    public bool PointerOverInterface
    {
        get
        {
            foreach (var p in pointerList)
                if (p.OverInterface) return true;
            return false;
        }
    }

    // Returns whether the motion was dropped this frame.
    bool MoveMouse()
    {
        bool resync = mouseResync || !polledOnce;
        mouseResync = false;
        mouseDelta = resync ? Vector2.Zero : devices.MousePosition - lastDeviceMouse;
        lastDeviceMouse = devices.MousePosition;
        if (CursorLocked)
            current.MousePosition = new Vector2(current.ScreenWidth, current.ScreenHeight) * 0.5f;
        else if (queue.LastMousePosition is { } at)
            current.MousePosition = at; // a click is shown where it was made
        else if (!queue.MouseWaiting)
            current.MousePosition = devices.MousePosition;
        // else it stays put until the waiting click has been shown
        return resync;
    }

    void UpdateLastDevice()
    {
        for (int i = 0; i < current.GamepadAxes.Length; i++)
        {
            float v = current.GamepadConnected ? current.GamepadAxes[i] : 0f;
            float was = previous.GamepadConnected ? previous.GamepadAxes[i] : 0f;
            bool beyond = MathF.Abs(v) >= GamepadDeadZone;
            if (beyond && (MathF.Abs(was) < GamepadDeadZone || MathF.Abs(v - was) > StickMoveThreshold)) LastDevice = InputDevice.Gamepad;
        }
        foreach (var t in current.Touches)
        {
            bool still = false;
            foreach (var was in previous.Touches) still |= was.Id == t.Id && was.Position == t.Position;
            if (!still) LastDevice = InputDevice.Touch;
        }
        if (mouseDelta != Vector2.Zero || current.Wheel != 0) LastDevice = InputDevice.Mouse;
        // by index: a foreach over the read-only list would box its enumerator
        var taken = queue.Taken;
        for (int i = 0; i < taken.Count; i++)
            if (taken[i].IsDown) LastDevice = taken[i].Device;
    }

    InputDevice InUse()
    {
        if (current.Touches.Count > 0) return InputDevice.Touch;
        foreach (var k in current.Keys)
            if (k != Key.None) return InputDevice.Keyboard;
        if (current.GamepadConnected)
        {
            if (current.GamepadButtons.Count > 0) return InputDevice.Gamepad;
            foreach (var v in current.GamepadAxes)
                if (MathF.Abs(v) > 0.35f) return InputDevice.Gamepad;
        }
        if (GetMouseButtonDown(Mouse.Left) || GetMouseButtonDown(Mouse.Right) || GetMouseButtonDown(Mouse.Middle)
            || current.Wheel != 0 || MouseDelta.LengthSquared() > 4f)
            return InputDevice.Mouse;
        return InputDevice.None;
    }

    // Stick movement while beyond the dead zone that counts as new gamepad input.
    const float StickMoveThreshold = 0.05f;

    void UpdatePointers(bool resynced)
    {
        foreach (var p in pointers.Values) p.Alive = false;
        Touch(Pointer.MouseId, current.MousePosition, current.MouseButtons[0], resynced);
        foreach (var t in current.Touches) Touch(t.Id, t.Position, true, false);
        // A lifted finger is reported once as released, then forgotten.
        pointerList.Clear();
        List<int>? gone = null;
        foreach (var (id, p) in pointers)
        {
            if (!p.Alive)
            {
                if (p.Held)
                {
                    p.Held = false;
                    p.PressedThisFrame = false;
                    p.ReleasedThisFrame = true;
                    p.Delta = Vector2.Zero;
                    pointerList.Add(p);
                    continue;
                }
                (gone ??= []).Add(id);
                continue;
            }
            pointerList.Add(p);
        }
        if (gone != null) foreach (var id in gone) pointers.Remove(id);
        pointerList.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    void Touch(int id, Vector2 position, bool held, bool jumped)
    {
        bool isNew = !pointers.TryGetValue(id, out var p);
        if (isNew) pointers[id] = p = new Pointer(id) { Position = position };
        p!.Alive = true;
        p.Delta = isNew || jumped || !polledOnce ? Vector2.Zero : position - p.Position;
        p.Position = position;
        p.PressedThisFrame = held && !p.Held;
        p.ReleasedThisFrame = !held && p.Held;
        if (p.PressedThisFrame)
        {
            p.PressPosition = position;
            p.Travel = 0;
            p.PressStartedOverInterface = false;
        }
        else if (held) p.Travel += p.Delta.Length();
        p.Held = held;
    }

    // ---- on-screen controls ----

    /// <summary>An on-screen control holds (or lets go of) the virtual button <paramref name="name"/>.</summary>
    public void SetVirtualButton(object source, string name, bool held)
    {
        if (held) virtualButtons[(source, name)] = true;
        else virtualButtons.Remove((source, name));
    }

    /// <summary>An on-screen control sets its share of the axis <paramref name="name"/>; 0 removes it.</summary>
    public void SetVirtualAxis(object source, string name, float value)
    {
        if (value == 0) virtualAxes.Remove((source, name));
        else virtualAxes[(source, name)] = value;
    }

    /// <summary>Raised by <see cref="ReleaseButton"/> so on-screen buttons of that name forget their press.</summary>
    public event Action<string>? ButtonReleased;

    /// <summary>
    /// Lets go of the button <paramref name="name"/> at once: on-screen controls drop it, and keys or pad
    /// buttons still held do not count until they have been let go.
    /// </summary>
    public void ReleaseButton(string name)
    {
        ButtonReleased?.Invoke(name);
        List<(object, string)>? drop = null;
        foreach (var k in virtualButtons.Keys)
            if (k.Name == name) (drop ??= []).Add(k);
        if (drop != null) foreach (var k in drop) virtualButtons.Remove(k);
        if (buttons.TryGetValue(name, out var st)) st.Suppressed = true;
    }

    // ---- virtual controls ----

    /// <summary>The axis value, -1..1 (look axes are unbounded rates). Unknown names read 0 and are logged once.</summary>
    public float GetAxis(string name)
    {
        if (axes.TryGetValue(name, out var v)) return v;
        Warn("axis", name);
        return 0f;
    }

    public float GetAxisRaw(string name) => GetAxis(name);

    public bool GetButton(string name) => State(name) is { } s && s.Held;
    public bool GetButtonDown(string name) => State(name) is { } s && s.Held && !s.WasHeld;
    public bool GetButtonUp(string name) => State(name) is { } s && !s.Held && s.WasHeld;

    ButtonState? State(string name)
    {
        if (buttons.TryGetValue(name, out var s)) return s;
        // An on-screen button may use a name no binding knows; it still works.
        foreach (var k in virtualButtons.Keys)
            if (k.Name == name) return Add(name);
        Warn("button", name);
        return null;
    }

    ButtonState Add(string name)
    {
        var s = new ButtonState();
        buttons[name] = s;
        return s;
    }

    void Warn(string kind, string name)
    {
        if (warned.Add(kind + ":" + name)) Log.Warning($"Input: no {kind} called \"{name}\"");
    }

    void Resolve()
    {
        var mouse = pointers[Pointer.MouseId];
        bool rightDown = GetMouseButtonDown(Mouse.Right);
        if (rightDown)
        {
            rightPressPosition = current.MousePosition;
            rightTravel = 0;
        }
        else if (GetMouseButton(Mouse.Right)) rightTravel += MouseDelta.Length();
        bool rightClick = GetMouseButtonUp(Mouse.Right) && rightTravel <= ClickSlop
                          && Vector2.Distance(rightPressPosition, current.MousePosition) <= ClickSlop;

        foreach (var k in virtualButtons.Keys)
            if (!buttons.ContainsKey(k.Name)) Add(k.Name);

        foreach (var (name, st) in buttons)
        {
            st.WasHeld = st.Held;
            bool device = false;
            if (buttonBindings.TryGetValue(name, out var b))
            {
                foreach (var key in b.Keys) device |= GetKey(key);
                foreach (var gb in b.GamepadButtons) device |= GetGamepadButton(gb);
                if (b.PadAxis is { } ga) device |= GetGamepadAxis(ga) > 0.5f;
                if (b.LeftMouseOutsideInterface) device |= mouse.Held && !mouse.PressStartedOverInterface;
                if (b.RightClick) device |= rightClick;
            }
            bool onScreen = false;
            foreach (var (k, held) in virtualButtons)
                if (held && k.Name == name) onScreen = true;
            if (st.Suppressed)
            {
                // A released button stays up until every device source has been let go.
                if (!device) st.Suppressed = false;
                device = false;
            }
            st.Held = device || onScreen;
        }

        // Screen pixels, down positive; the look axes are up positive.
        Vector2 drag = Vector2.Zero;
        if (CursorLocked || (GetMouseButton(Mouse.Right) && !rightDown)) drag += MouseDelta;
        foreach (var p in pointerList)
            if (!p.IsMouse && p.Held && !p.PressStartedOverInterface) drag += p.Delta;
        Vector2 look = new Vector2(drag.X, -drag.Y) * PointerLookSensitivity;
        look += new Vector2(DeadZone(GetGamepadAxis(PadAxis.RightX)), DeadZone(GetGamepadAxis(PadAxis.RightY))) * StickLookSpeed;
        if (InvertLookY) look.Y = -look.Y;

        foreach (var (name, a) in axisBindings)
        {
            float v = 0;
            foreach (var (neg, pos) in a.KeyPairs)
            {
                float kv = (GetKey(pos) ? 1 : 0) - (GetKey(neg) ? 1 : 0);
                if (MathF.Abs(kv) > MathF.Abs(v)) v = kv;
            }
            foreach (var hk in a.HoldKeys)
                if (GetKey(hk)) v = 1;
            if (a.PadAxis is { } ga)
            {
                float pv = DeadZone(GetGamepadAxis(ga));
                if (MathF.Abs(pv) > MathF.Abs(v)) v = pv;
            }
            if (a.Look == LookComponent.X) v += look.X;
            else if (a.Look == LookComponent.Y) v += look.Y;
            axes[name] = v;
        }
        // Axes that only on-screen controls feed start from 0 every frame.
        scratchNames.Clear();
        foreach (var name in axes.Keys)
            if (!axisBindings.ContainsKey(name)) scratchNames.Add(name);
        foreach (var name in scratchNames) axes[name] = 0;
        foreach (var ((_, name), value) in virtualAxes)
        {
            axes.TryGetValue(name, out var v);
            bool look2 = axisBindings.TryGetValue(name, out var ab) && ab.Look != LookComponent.None;
            axes[name] = look2 ? v + value : MathF.Abs(value) > MathF.Abs(v) ? value : v;
        }
        foreach (var (name, a) in axisBindings)
            if (a.Look == LookComponent.None) axes[name] = Math.Clamp(axes[name], -1f, 1f);
    }

    float DeadZone(float v) => MathF.Abs(v) < GamepadDeadZone ? 0f : v;
}
