/*
 * Assembles ready-styled interface objects: each builder creates scene objects, adds components,
 * fills them from the theme and hands back the component a caller will work with. The two Element
 * overloads are the base, one stretching over the parent and one placed at an anchor, and the
 * other builders below them go through these. Larger controls are layered on smaller ones:
 * RoundButton restyles a Button, Slider extends a Bar, and Button and InputButton get their
 * captions from Label. Nothing is kept here between calls, so the scene objects own all state, and
 * a caller may adjust the returned component afterwards.
 */
using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>
/// Builds interface objects in the theme's style for scene builders. Every element is a scene object with a
/// <see cref="RectLayout"/>; panels are shown and hidden with <see cref="SceneObject.SetActive"/>.
/// Positions and sizes are canvas units of the 1920x1080 reference.
/// </summary>
public static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, with y growing downward: (0, 0) is the top
    /// left corner and (0, 1) the bottom left.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>
    /// Looked up at each use rather than stored, so a builder styles with whatever the default
    /// theme is when it runs.
    /// </summary>
    static UiTheme Theme => UiTheme.Default;

    /// <summary>A root canvas over the whole screen, with a canvas group on it.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        // No parent is passed, which is what makes this object a root; other elements are then
        // built under its transform.
        var o = scene.CreateObject(name);
        o.AddComponent<RectLayout>();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<CanvasGroup>();
        return c;
    }

    /// <summary>An empty element filling its parent (a container or a full-screen panel root).</summary>
    public static RectLayout Element(Transform parent, string name)
    {
        // The scene is taken from the parent, so an element joins the scene its parent lives in.
        var o = parent.Object.Scene.CreateObject(name, parent);
        return o.AddComponent<RectLayout>().Stretch();
    }

    /// <summary>An element at <paramref name="anchor"/> of its parent, offset and sized in canvas units.</summary>
    public static RectLayout Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Object.Scene.CreateObject(name, parent);
        return o.AddComponent<RectLayout>().Place(anchor, position, size);
    }

    /// <summary>A rounded, shadowed panel.</summary>
    public static Panel Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var l = Element(parent, name, anchor, position, size);
        var p = l.Object.AddComponent<Panel>();
        // Without a colour the panel keeps the colours it starts with. With one, the bottom edge
        // is a quarter of the way to black, so a red of 0.8 fades to 0.6, and the caller's alpha
        // is put back after the blend so both ends are equally transparent.
        if (color is { } c)
        {
            p.Color = c;
            p.GradientBottom = Color.Lerp(c, Color.Black, 0.25f).WithAlpha(c.A);
        }
        return p;
    }

    /// <summary>A full-screen dimmed backdrop that blocks the game behind it.</summary>
    public static UiImage Backdrop(Transform parent, string name, float dim = 0.55f)
    {
        var img = Element(parent, name).Object.AddComponent<UiImage>();
        img.Sprite = Theme.White;
        // The dim value is the alpha. UiCover counts an image as hiding what lies behind it only
        // at alpha 1, so at the default 0.55 the picture behind still has to be drawn.
        img.Color = new Color(0.02f, 0.03f, 0.06f, dim);
        return img;
    }

    /// <summary>
    /// An image at an anchor. The sprite may be null, which UiCover treats as a solid rectangle,
    /// and without a colour the image keeps its own starting tint.
    /// </summary>
    public static UiImage Image(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Element(parent, name, anchor, position, size).Object.AddComponent<UiImage>();
        img.Sprite = sprite;
        if (color is { } c) img.Color = c;
        return img;
    }

    /// <summary>
    /// Shows a texture directly instead of a sprite; a null texture is passed on as it is.
    /// </summary>
    public static RawImage RawImage(Transform parent, string name, Texture? texture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var img = Element(parent, name, anchor, position, size).Object.AddComponent<RawImage>();
        img.Texture = texture;
        return img;
    }

    /// <summary>
    /// A text in a box of its own. A null size or colour falls back to the theme, and unlike Label
    /// it leaves ShrinkToFit alone.
    /// </summary>
    public static Text Text(Transform parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size,
        float? fontSize = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false, Color? color = null)
    {
        var t = Element(parent, name, anchor, position, size).Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize ?? Theme.BodyFontSize;
        t.Alignment = alignment;
        t.Bold = bold;
        t.Color = color ?? Theme.TextColor;
        t.ShadowColor = Theme.TextShadow;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text Label(Transform parent, string name, string value, float? fontSize = null, bool bold = false)
    {
        var t = Element(parent, name).Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize ?? Theme.BodyFontSize;
        t.Bold = bold;
        t.Color = Theme.TextColor;
        t.ShadowColor = Theme.TextShadow;
        // The box takes its size from the parent and not from the text, so a long caption has to
        // shrink to fit.
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A large rounded button with a gradient, a label (child "Text") and optional shortcut key and action.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2? size = null,
        Action? onClick = null, Key shortcut = Key.None, Color? color = null)
    {
        // A Vector2 such as this cannot be a default parameter value in C#, so null stands for 360
        // by 110.
        var l = Element(parent, name, anchor, position, size ?? new Vector2(360, 110));
        var img = l.Object.AddComponent<UiImage>();
        img.Sprite = Theme.RoundedLarge;
        img.Type = ImageType.Sliced;
        var c = color ?? Theme.Primary;
        // The gradient runs from 18% towards white at the top to 18% towards black at the bottom:
        // a channel of 0.5 becomes 0.59 and 0.41. The alpha of the chosen colour is restored on
        // both.
        img.Color = Color.Lerp(c, Color.White, 0.18f).WithAlpha(c.A);
        img.GradientBottom = Color.Lerp(c, Color.Black, 0.18f).WithAlpha(c.A);
        img.Shadow = new UiShadow(new Vector2(0, 6), 10, new Color(0, 0, 0, 0.35f));
        var b = l.Object.AddComponent<Button>();
        b.ShortcutKey = shortcut;
        if (onClick != null) b.OnClick.AddListener(onClick);
        // An empty label creates no "Text" child, so code that looks the child up must expect it
        // to be absent. A null label throws here.
        if (label.Length > 0)
        {
            var t = Label(l.Transform, "Text", label, Theme.ButtonFontSize, bold: true);
            // Replaces the full stretch from Label with insets, keeping the caption off the
            // rounded edges.
            t.Layout.Stretch(16, 8, 16, 8);
        }
        return b;
    }

    /// <summary>A round icon button (pause, attack...) with an optional shortcut key.</summary>
    public static Button RoundButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, float diameter,
        Action? onClick = null, Key shortcut = Key.None, Color? color = null)
    {
        var b = Button(parent, name, label, anchor, position, new Vector2(diameter, diameter), onClick, shortcut, color);
        // Button puts its UiImage on the same object as the button, so the lookup cannot come back
        // null.
        var img = b.Object.GetComponent<UiImage>()!;
        img.Sprite = Theme.Circle;
        // The circle is drawn whole instead of cut into slices as Button set it up; the gradient
        // colours from Button stay.
        img.Type = ImageType.Simple;
        img.Shadow = null;
        return b;
    }

    /// <summary>A horizontal bar with a track, a fill (child "Fill") and value range; not draggable unless made interactable.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null, float value = 1)
    {
        var l = Element(parent, name, anchor, position, size);
        var track = l.Object.AddComponent<UiImage>();
        track.Sprite = Theme.RoundedSmall;
        track.Type = ImageType.Sliced;
        track.Color = Theme.TrackColor;
        var fl = Element(l.Transform, "Fill");
        var fi = fl.Object.AddComponent<UiImage>();
        fi.Sprite = Theme.RoundedSmall;
        fi.Type = ImageType.Sliced;
        var fc = fill ?? Theme.Accent;
        fi.Color = Color.Lerp(fc, Color.White, 0.15f);
        fi.GradientBottom = Color.Lerp(fc, Color.Black, 0.2f);
        // Pointer hits pass through the fill to the track, whose object carries the slider.
        fi.RaycastTarget = false;
        var s = l.Object.AddComponent<Slider>();
        s.Fill = fl;
        s.Interactable = false;
        // The bar is not interactable, so it would show its disabled tint; white leaves the theme
        // colours unchanged.
        s.DisabledTint = Color.White;
        s.Value = value;
        return s;
    }

    /// <summary>A draggable slider with a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        // Built with 0 first; the real value is set only after Min and Max, so that a value such
        // as 50 in a range of 0 to 100 meets its final range.
        var s = Bar(parent, name, anchor, position, size, Theme.Primary, 0);
        // Undoes the passive state from Bar, but the white DisabledTint stays, so turning this
        // slider off later does not dim it.
        s.Interactable = true;
        s.Min = min;
        s.Max = max;
        // The handle is a square 1.6 times the bar's height: a bar 40 high gets a handle of 64,
        // standing out 12 above and below when centred.
        var hl = Element(s.Transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(size.Y * 1.6f, size.Y * 1.6f));
        // A central pivot makes the handle's position refer to its middle, not to a corner.
        hl.Pivot = new Vector2(0.5f, 0.5f);
        var hi = hl.Object.AddComponent<UiImage>();
        hi.Sprite = Theme.Circle;
        hi.Color = Theme.PanelLight;
        hi.Shadow = new UiShadow(new Vector2(0, 3), 6, new Color(0, 0, 0, 0.3f));
        s.Handle = hl;
        s.Value = value;
        return s;
    }

    /// <summary>A scrollbar with a track and a handle.</summary>
    public static Scrollbar Scrollbar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SlideDirection direction = SlideDirection.LeftToRight)
    {
        var l = Element(parent, name, anchor, position, size);
        var track = l.Object.AddComponent<UiImage>();
        track.Sprite = Theme.RoundedSmall;
        track.Type = ImageType.Sliced;
        track.Color = Theme.TrackColor;
        var hl = Element(l.Transform, "Handle");
        var hi = hl.Object.AddComponent<UiImage>();
        hi.Sprite = Theme.RoundedSmall;
        hi.Type = ImageType.Sliced;
        hi.Color = Theme.PanelLight;
        var sb = l.Object.AddComponent<Scrollbar>();
        sb.Direction = direction;
        sb.Handle = hl;
        // The handle is named as the control's graphic, not the track image that sits on the
        // scrollbar's own object.
        sb.TargetGraphic = hi;
        sb.Value = 0;
        return sb;
    }

    /// <summary>A clipped scroll area; put items under the returned view's <see cref="ScrollView.Content"/> and size it.</summary>
    public static ScrollView ScrollView(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 contentSize,
        bool horizontal = false, bool vertical = true)
    {
        var l = Element(parent, name, anchor, position, size);
        var bg = l.Object.AddComponent<UiImage>();
        bg.Sprite = Theme.RoundedSmall;
        bg.Type = ImageType.Sliced;
        bg.Color = Theme.TrackColor.WithAlpha(0.35f);
        l.Object.AddComponent<RectMask>();
        // Pinned to the top left corner, so content larger than the view extends to the right and
        // downward.
        var content = Element(l.Transform, "Content", Vector2.Zero, Vector2.Zero, contentSize);
        var sv = l.Object.AddComponent<ScrollView>();
        // The view's own rectangle is the viewport, and the same object holds the RectMask, so
        // clipping and scrolling use one area.
        sv.Viewport = l;
        sv.Content = content;
        sv.Horizontal = horizontal;
        sv.Vertical = vertical;
        sv.NormalizedPosition = Vector2.Zero;
        return sv;
    }

    /// <summary>An on-screen stick (base and knob) driving "Horizontal" and "Vertical".</summary>
    public static OnScreenStick Stick(Transform parent, string name, Vector2 anchor, Vector2 position, float diameter = 300)
    {
        var l = Element(parent, name, anchor, position, new Vector2(diameter, diameter));
        var bg = l.Object.AddComponent<UiImage>();
        bg.Sprite = Theme.Circle;
        bg.Color = new Color(1, 1, 1, 0.22f);
        // The knob starts centred at 42% of the base, 126 across for the default 300.
        var kl = Element(l.Transform, "Knob", Center, Vector2.Zero, new Vector2(diameter * 0.42f, diameter * 0.42f));
        var ki = kl.Object.AddComponent<UiImage>();
        ki.Sprite = Theme.Circle;
        ki.Color = new Color(1, 1, 1, 0.85f);
        // Touches on the knob fall through to the base, whose object carries the stick component.
        ki.RaycastTarget = false;
        var s = l.Object.AddComponent<OnScreenStick>();
        s.Knob = kl;
        // Half the base, 150 for the default diameter, so it must follow if the base is resized
        // later.
        s.Radius = diameter * 0.5f;
        return s;
    }

    /// <summary>A round on-screen button holding a virtual input button (and an axis, for the run button).</summary>
    public static OnScreenButton InputButton(Transform parent, string name, string label, string buttonName, Vector2 anchor, Vector2 position,
        float diameter = 170, string? axisName = null, Color? color = null)
    {
        var l = Element(parent, name, anchor, position, new Vector2(diameter, diameter));
        var img = l.Object.AddComponent<UiImage>();
        img.Sprite = Theme.Circle;
        var c = color ?? Theme.Primary;
        // Both ends of the gradient get a fixed alpha of 0.85, so any alpha in the colour passed
        // in is ignored.
        img.Color = c.WithAlpha(0.85f);
        img.GradientBottom = Color.Lerp(c, Color.Black, 0.25f).WithAlpha(0.85f);
        var b = l.Object.AddComponent<OnScreenButton>();
        b.ButtonName = buttonName;
        b.AxisName = axisName;
        // Uses a fixed size of 34 instead of the theme's button size, and fills the whole circle
        // without insets; as in Button, an empty label makes no child.
        if (label.Length > 0) Label(l.Transform, "Text", label, 34, bold: true);
        return b;
    }
}
