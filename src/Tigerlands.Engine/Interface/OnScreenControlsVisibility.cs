using Tigerlands.Engine.Behaviours;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>When on-screen controls show.</summary>
public enum OnScreenControlsMode
{
    /// <summary>Shown while the player plays by touch or mouse, hidden while by keyboard or gamepad.</summary>
    Auto = 0,
    Always = 1,
    Never = 2,
}

/// <summary>
/// Shows the on-screen controls on its object while the player uses them and hides them after keyboard or
/// gamepad input. Hidden, they are transparent and let the pointer through, but stay interactable, so their
/// shortcut keys keep working. A touch shows them at once; the mouse only when it is still in use after
/// <see cref="MouseRevealSeconds"/> with nothing else touched, because keyboard players click, turn the view
/// and close panels with it too; a captured pointer never shows them. Without any input yet they start hidden.
/// </summary>
public sealed class OnScreenControlsVisibility : Behaviour
{
    CanvasGroup? group;
    double mouseSince = double.NaN;

    public OnScreenControlsMode Mode { get; set; } = OnScreenControlsMode.Auto;

    /// <summary>When set, read every frame for the mode (a stored setting, say).</summary>
    public Func<OnScreenControlsMode>? ModeSource { get; set; }

    /// <summary>Real seconds of mouse-only play before the controls show.</summary>
    public float MouseRevealSeconds { get; set; } = 3f;

    public bool Shown { get; private set; }

    public OnScreenControlsMode EffectiveMode => ModeSource?.Invoke() ?? Mode;

    // The device in use, with held keys counting every frame; the last one stays until another is used.
    InputDevice lastInUse;
    InputDevice LastDevice
    {
        get
        {
            var now = InputSystem.Of(Host).DeviceInUse;
            if (now != InputDevice.None) lastInUse = now;
            return lastInUse;
        }
    }
    bool MouseUsedNow => InputSystem.Of(Host).DeviceInUse == InputDevice.Mouse;

    /// <summary>Some enabled on-screen controls of <paramref name="host"/> are shown now.</summary>
    public static bool AnyShown(GameHost host)
    {
        if (host.TryGet<EnabledSet>() is not { } all) return false;
        foreach (var c in all.List)
            if (c.Shown) return true;
        return false;
    }

    sealed class EnabledSet
    {
        public readonly List<OnScreenControlsVisibility> List = [];
    }

    protected override void OnEnable()
    {
        group = Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
        (Host.TryGet<EnabledSet>() ?? Host.AddService(new EnabledSet())).List.Add(this);
        Refresh();
    }

    protected override void OnDisable() => Host.TryGet<EnabledSet>()?.List.Remove(this);

    protected override void OnUpdate() => Refresh();

    /// <summary>Applies the rule for the device used last (the frame update does this).</summary>
    public void Refresh()
    {
        bool show = EffectiveMode switch
        {
            OnScreenControlsMode.Always => true,
            OnScreenControlsMode.Never => false,
            _ => Auto(LastDevice, Time.RealSeconds),
        };
        Apply(show);
    }

    bool Auto(InputDevice device, double now)
    {
        if (device != InputDevice.Mouse)
        {
            mouseSince = double.NaN;
            return device == InputDevice.Touch;
        }
        // A captured pointer plays the game itself (looking, biting), it cannot be using the controls.
        if (InputSystem.Of(Host).CursorLocked)
        {
            mouseSince = double.NaN;
            return Shown;
        }
        if (double.IsNaN(mouseSince)) mouseSince = now;
        // Already shown (the touch before it, say): the mouse keeps them.
        return Shown || (MouseUsedNow && now - mouseSince >= MouseRevealSeconds);
    }

    void Apply(bool show)
    {
        Shown = show;
        if (group == null) return;
        group.Alpha = show ? 1f : 0f;
        group.BlocksPointer = show;
    }
}
