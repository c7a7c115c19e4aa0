using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// Polls the devices at the start of every frame and serves keys, the mouse, the pointers and the virtual
/// axes and buttons (keyboard and mouse, gamepad, on-screen stick and buttons combined). Button edges are
/// per frame: pressed in the first frame a button is held, released in the first frame it is not.
/// Nothing here depends on the time scale, so a frozen game still reads its input.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    InputState current = new();
    InputState previous = new();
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
    Vector2 rightPressPosition;
    float rightTravel;

    sealed class ButtonState
    {
        public bool Held, WasHeld, Suppressed;
    }

    public InputSystem(IInputBackend? backend = null)
    {
        Backend = backend ?? new NullInputBackend();
        foreach (var b in InputBindings.DefaultButtons()) DefineButton(b);
        foreach (var a in InputBindings.DefaultAxes()) DefineAxis(a);
    }

    public int Order => -1000;

    public IInputBackend Backend { get; set; }

    /// <summary>The pointer is locked to the window and hidden.</summary>
    public bool CursorLocked { get; private set; }

    public void SetCursorLocked(bool locked)
    {
        CursorLocked = locked;
        Backend.SetCursorLocked(locked);
    }

    /// <summary>Look axes per pixel of mouse or finger movement.</summary>
    public float PointerLookSensitivity { get; set; } = 0.1f;

    /// <summary>Look axes at full right-stick deflection.</summary>
    public float StickLookSpeed { get; set; } = 1f;

    /// <summary>Stick values below this are read as 0.</summary>
    public float GamepadDeadZone { get; set; } = 0.2f;

    /// <summary>A right click that moves further than this (pixels) is a drag, not a click.</summary>
    public float ClickSlop { get; set; } = 8f;

    public int ScreenWidth => current.ScreenWidth;
    public int ScreenHeight => current.ScreenHeight;

    /// <summary>The input system of <paramref name="host"/>, added on first use.</summary>
    public static InputSystem Of(GameHost host) => host.TryGet<InputSystem>() ?? host.AddSystem(new InputSystem());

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

    public IEnumerable<string> ButtonNames => buttons.Keys;
    public IEnumerable<string> AxisNames => axes.Keys;

    public void FrameStart() => Poll();

    /// <summary>Reads the devices, runs the stages and resolves the virtual controls (the frame start does this).</summary>
    public void Poll()
    {
        (previous, current) = (current, previous);
        previous.CopyTo(current);
        current.Wheel = 0;
        current.Touches.Clear();
        Backend.Poll(current);
        UpdatePointers();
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
    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => polledOnce ? current.MousePosition - previous.MousePosition : Vector2.Zero;
    public float MouseWheel => current.Wheel;

    public bool GamepadConnected => current.GamepadConnected;
    public bool GetGamepadButton(PadButton b) => current.GamepadButtons.Contains(b);
    public bool GetGamepadButtonDown(PadButton b) => current.GamepadButtons.Contains(b) && !previous.GamepadButtons.Contains(b);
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

    void UpdatePointers()
    {
        foreach (var p in pointers.Values) p.Alive = false;
        Touch(Pointer.MouseId, current.MousePosition, current.MouseButtons[0]);
        foreach (var t in current.Touches) Touch(t.Id, t.Position, true);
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

    void Touch(int id, Vector2 position, bool held)
    {
        bool isNew = !pointers.TryGetValue(id, out var p);
        if (isNew) pointers[id] = p = new Pointer(id) { Position = position };
        p!.Alive = true;
        p.Delta = isNew || !polledOnce ? Vector2.Zero : position - p.Position;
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

        Vector2 look = Vector2.Zero;
        if (GetMouseButton(Mouse.Right) && !rightDown)
            look += new Vector2(MouseDelta.X, -MouseDelta.Y) * PointerLookSensitivity;
        look += new Vector2(DeadZone(GetGamepadAxis(PadAxis.RightX)), DeadZone(GetGamepadAxis(PadAxis.RightY))) * StickLookSpeed;
        foreach (var p in pointerList)
            if (!p.IsMouse && p.Held && !p.PressStartedOverInterface)
                look += new Vector2(p.Delta.X, -p.Delta.Y) * PointerLookSensitivity;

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
