using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// A control that reacts to the pointer and tints its graphic: normal, hovered, pressed, disabled.
/// It works only while <see cref="Interactable"/> and every canvas group above it is interactable.
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);
    public Color FocusTint { get; set; } = new(1.28f, 1.28f, 1.28f);

    /// <summary>The keyboard and gamepad focus is on this control.</summary>
    public bool IsFocused => Object != null && Host.TryGet<InterfaceSystem>()?.Focused == this;

    public bool IsHovered => hoverCount > 0;
    public bool IsPressed => pressedBy != null;

    int hoverCount;
    Pointer? pressedBy;

    /// <summary>Interactable here and in every canvas group above, and active.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        var l = Object.GetComponent<RectLayout>();
        return l == null || l.EffectiveInteractable;
    }

    public Color CurrentTint =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsFocused ? FocusTint : IsHovered ? HoverTint : NormalTint;

    internal Graphic? Target => TargetGraphic ?? Object.GetComponent<Graphic>();

    void IPointerTarget.PointerEnter(PointerEvent e) => hoverCount++;

    void IPointerTarget.PointerExit(PointerEvent e) => hoverCount = Math.Max(0, hoverCount - 1);

    void IPointerTarget.PointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        pressedBy = e.Pointer;
        Pressed(e);
    }

    void IPointerTarget.PointerUp(PointerEvent e)
    {
        if (pressedBy == null || pressedBy.Id != e.Pointer.Id) return;
        pressedBy = null;
        Released(e);
    }

    void IPointerTarget.PointerClick(PointerEvent e)
    {
        if (IsInteractable()) Clicked(e);
    }

    void IPointerTarget.Drag(PointerEvent e)
    {
        if (pressedBy != null && pressedBy.Id == e.Pointer.Id && IsInteractable()) Dragged(e);
    }

    protected virtual void Pressed(PointerEvent e) { }
    protected virtual void Released(PointerEvent e) { }
    protected virtual void Clicked(PointerEvent e) { }
    protected virtual void Dragged(PointerEvent e) { }

    /// <summary>Forgets a press (the object was hidden while held).</summary>
    internal void CancelPress()
    {
        if (pressedBy == null) return;
        var p = pressedBy;
        pressedBy = null;
        Released(new PointerEvent { Pointer = p });
    }

    internal void ClearHover() => hoverCount = 0;

    protected override void OnDisable()
    {
        CancelPress();
        hoverCount = 0;
    }

    /// <summary>0..1 position of <paramref name="screen"/> along the rectangle of this control.</summary>
    protected float Fraction(Vector2 screen, UiRect r, SlideDirection dir) => dir switch
    {
        SlideDirection.LeftToRight => r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width,
        SlideDirection.RightToLeft => r.Width <= 0 ? 0 : (r.XMax - screen.X) / r.Width,
        SlideDirection.BottomToTop => r.Height <= 0 ? 0 : (r.YMax - screen.Y) / r.Height,
        _ => r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height,
    };
}

public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A push button. A click (press and release over it) runs <see cref="OnClick"/>. Its shortcut key clicks
/// it too and is shown on it; with <see cref="InputButton"/> set it also holds that virtual input button
/// while pressed, so an on-screen button can stand for a game control.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>True when pressed, false when let go (for hold-to-act controls).</summary>
    public UiEvent<bool> OnPressChanged { get; } = new();

    public Key ShortcutKey { get; set; }

    /// <summary>The key's label drawn on the button; the key's name when not set.</summary>
    public string? ShortcutLabel { get; set; }

    /// <summary>A virtual input button held while this button is pressed.</summary>
    public string? InputButton { get; set; }

    public string? DisplayedShortcut => ShortcutKey == Key.None ? null : ShortcutLabel ?? KeyLabel(ShortcutKey);

    /// <summary>The key's name on a button ("Esc", "Space", "E"), made once per key: badges are drawn every frame.</summary>
    public static string KeyLabel(Key k) => keyLabels.GetOrAdd(k, static key => MakeKeyLabel(key));

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Key, string> keyLabels = new();

    static string MakeKeyLabel(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (k - Key.D0))).ToString(),
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        _ => k.ToString(),
    };

    /// <summary>Runs the click actions if the button is interactable (as a click would).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected override void Clicked(PointerEvent e) => OnClick.Invoke();

    protected override void Pressed(PointerEvent e)
    {
        if (InputButton != null) InputSystem.Of(Host).SetVirtualButton(this, InputButton, true);
        OnPressChanged.Invoke(true);
    }

    protected override void Released(PointerEvent e)
    {
        if (InputButton != null) InputSystem.Of(Host).SetVirtualButton(this, InputButton, false);
        OnPressChanged.Invoke(false);
    }
}

/// <summary>Adds click actions to buttons, with or without a bound argument.</summary>
public static class ButtonActions
{
    public static void AddListener(this Button button, Action onClick) => button.OnClick.AddListener(onClick);

    /// <summary>The value of <paramref name="argument"/> is the one given now, not a later one.</summary>
    public static void AddListener<T>(this Button button, T argument, Action<T> onClick) => button.OnClick.AddListener(() => onClick(argument));
}
