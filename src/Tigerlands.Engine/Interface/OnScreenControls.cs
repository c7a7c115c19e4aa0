using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// An on-screen stick: press inside it and drag (mouse or finger); the knob follows within
/// <see cref="Radius"/> and the offset drives two axes, up and right positive. Let go and it recentres.
/// </summary>
public sealed class OnScreenStick : Component, IPointerTarget, ITintSource
{
    Pointer? holder;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>Knob travel in canvas units; half the stick's width when 0.</summary>
    public float Radius { get; set; }

    /// <summary>Offsets smaller than this fraction of the radius read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public RectLayout? Knob { get; set; }

    /// <summary>The current output, each component -1..1, inside the unit circle.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => holder != null;

    public Graphic? TintTarget => Knob?.Object.GetComponent<Graphic>();
    public Color CurrentTint => IsHeld ? new Color(1.1f, 1.1f, 1.1f) : Color.White;

    bool Usable => IsActiveAndEnabled && (Object.GetComponent<RectLayout>()?.EffectiveInteractable ?? true);

    void IPointerTarget.PointerDown(PointerEvent e)
    {
        if (holder != null || !Usable) return;
        holder = e.Pointer;
        Follow(e.Position);
    }

    void IPointerTarget.Drag(PointerEvent e)
    {
        if (holder != null && e.Pointer.Id == holder.Id) Follow(e.Position);
    }

    void IPointerTarget.PointerUp(PointerEvent e)
    {
        if (holder != null && e.Pointer.Id == holder.Id) Recentre();
    }

    void Follow(Vector2 screen)
    {
        var l = Object.GetComponent<RectLayout>();
        if (l == null) return;
        float scale = l.FrameScale.X == 0 ? 1 : MathF.Abs(l.FrameScale.X);
        float radius = (Radius > 0 ? Radius : l.LocalRect.Width * 0.5f) * scale;
        if (radius <= 0) return;
        var d = (screen - l.ScreenRect.Center) / radius;
        if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
        if (d.Length() < DeadZone) d = Vector2.Zero;
        Set(new Vector2(d.X, -d.Y));
    }

    void Set(Vector2 v)
    {
        Value = v;
        var input = InputSystem.Of(Host);
        input.SetVirtualAxis(this, HorizontalAxis, v.X);
        input.SetVirtualAxis(this, VerticalAxis, v.Y);
        if (Knob != null)
        {
            var l = Object.GetComponent<RectLayout>();
            float radius = Radius > 0 ? Radius : (l?.LocalRect.Width ?? 0) * 0.5f;
            Knob.AnchoredPosition = new Vector2(v.X, -v.Y) * radius;
        }
    }

    void Recentre()
    {
        holder = null;
        Set(Vector2.Zero);
    }

    protected override void OnDisable() => Recentre();
}

/// <summary>
/// An on-screen button that holds a virtual input button (and optionally an axis at 1) while pressed.
/// <see cref="Release"/> lets go of its button by name; the press then stays dropped until the finger lifts.
/// </summary>
public sealed class OnScreenButton : Component, IPointerTarget, ITintSource
{
    Pointer? holder;
    InputSystem? input;

    /// <summary>The virtual button it holds ("Jump", "Fire3"...); may be changed at any time.</summary>
    public string ButtonName { get; set; } = "Jump";

    /// <summary>An axis held at 1 while pressed ("Sprint" for the run button).</summary>
    public string? AxisName { get; set; }

    public bool IsHeld => holder != null;

    /// <summary>True when pressed, false when let go.</summary>
    public UiEvent<bool> OnPressChanged { get; } = new();

    public Graphic? TintTarget => Object.GetComponent<Graphic>();
    public Color CurrentTint => IsHeld ? new Color(0.8f, 0.8f, 0.8f) : Color.White;

    InputSystem Sys => input ??= InputSystem.Of(Host);

    protected override void OnEnable() => Sys.ButtonReleased += OnReleasedByName;

    protected override void OnDisable()
    {
        Sys.ButtonReleased -= OnReleasedByName;
        Drop();
    }

    void IPointerTarget.PointerDown(PointerEvent e)
    {
        if (holder != null || !(Object.GetComponent<RectLayout>()?.EffectiveInteractable ?? true)) return;
        holder = e.Pointer;
        lastName = ButtonName;
        lastAxis = AxisName;
        Sys.SetVirtualButton(this, ButtonName, true);
        if (AxisName != null) Sys.SetVirtualAxis(this, AxisName, 1f);
        OnPressChanged.Invoke(true);
    }

    void IPointerTarget.PointerUp(PointerEvent e)
    {
        if (holder != null && e.Pointer.Id == holder.Id) Drop();
    }

    string? lastName, lastAxis;

    /// <summary>Lets go of <see cref="ButtonName"/> everywhere (this button, other controls and held keys).</summary>
    public void Release() => Sys.ReleaseButton(ButtonName);

    void OnReleasedByName(string name)
    {
        if (name == lastName || name == ButtonName) Drop();
    }

    void Drop()
    {
        if (lastName != null) Sys.SetVirtualButton(this, lastName, false);
        if (lastAxis != null) Sys.SetVirtualAxis(this, lastAxis, 0f);
        bool was = holder != null;
        holder = null;
        lastName = lastAxis = null;
        if (was) OnPressChanged.Invoke(false);
    }
}
