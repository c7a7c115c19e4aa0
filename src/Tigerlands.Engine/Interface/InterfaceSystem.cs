using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Input;

namespace Tigerlands.Engine.Interface;

/// <summary>Something that tints a graphic by its state (buttons, on-screen controls).</summary>
public interface ITintSource
{
    Graphic? TintTarget { get; }
    Color CurrentTint { get; }
}

/// <summary>
/// Runs the canvases: lays them out for the screen, sends pointer events to the topmost blocking element,
/// clicks buttons from their shortcut keys and builds the draw list. The pointer pass runs inside the input
/// system's frame start in real time, so buttons work while the game is frozen at time scale 0.
/// </summary>
public sealed class InterfaceSystem : IEngineSystem, IInputStage
{
    readonly GameHost host;
    readonly List<Canvas> canvases = [];
    readonly List<(Graphic Graphic, RectLayout Layout)> elements = [];
    readonly List<Component> controls = [];
    readonly Dictionary<int, PointerTrack> tracks = [];
    readonly List<SceneObject> roots = [];
    readonly List<Canvas> found = [];
    readonly List<SceneObject> searchedRoots = [];
    bool canvasSearchStale = true;

    /// <summary>A canvas was switched on or off (or its object was): the next layout looks for canvases again.</summary>
    internal void CanvasesChanged() => canvasSearchStale = true;

    bool SameRoots()
    {
        if (searchedRoots.Count != roots.Count) return false;
        for (int i = 0; i < roots.Count; i++)
            if (!ReferenceEquals(searchedRoots[i], roots[i])) return false;
        return true;
    }

    // Roots without a canvas at the last search: objects that come and go as roots in play (effects, blood)
    // change the roots nearly every frame, and only their own trees need a look then.
    readonly HashSet<SceneObject> bareRoots = [];
    readonly HashSet<SceneObject> rootSet = [];
    readonly HashSet<SceneObject> searchedSet = [];
    readonly List<Canvas> foundScratch = [];

    /// <summary>
    /// True when the roots differ from the last search only by roots without a canvas, coming or going, and
    /// the roots with canvases stand in the same order: the canvases found are still the ones there are.
    /// </summary>
    bool OnlyBareRootsChanged()
    {
        rootSet.Clear();
        foreach (var r in roots) rootSet.Add(r);
        // A root that held canvases and went (under another root, or away) takes them with it.
        foreach (var r in searchedRoots)
            if (!rootSet.Contains(r) && !bareRoots.Contains(r)) return false;
        foreach (var r in roots)
        {
            if (bareRoots.Contains(r)) continue;
            if (searchedSet.Contains(r)) continue;
            foundScratch.Clear();
            r.CollectInChildren(foundScratch);
            if (foundScratch.Count > 0) return false;
            bareRoots.Add(r);
        }
        // The roots with canvases, in the same order as before (their canvases are drawn in that order).
        int k = 0;
        foreach (var r in roots)
        {
            if (bareRoots.Contains(r)) continue;
            while (k < searchedRoots.Count && bareRoots.Contains(searchedRoots[k])) k++;
            if (k == searchedRoots.Count || !ReferenceEquals(searchedRoots[k], r)) return false;
            k++;
        }
        searchedRoots.Clear();
        searchedRoots.AddRange(roots);
        searchedSet.Clear();
        searchedSet.UnionWith(rootSet);
        bareRoots.IntersectWith(rootSet);
        return true;
    }

    int reservedRoots;

    // Room for twice the roots there were when the sets last had to grow (the first time while loading):
    // effects and blood copies that become roots in play then fit without the sets growing mid-frame.
    void Reserve(int count)
    {
        if (count <= reservedRoots) return;
        reservedRoots = Math.Max(64, count * 2);
        roots.EnsureCapacity(reservedRoots);
        searchedRoots.EnsureCapacity(reservedRoots);
        bareRoots.EnsureCapacity(reservedRoots);
        rootSet.EnsureCapacity(reservedRoots);
        searchedSet.EnsureCapacity(reservedRoots);
    }

    readonly List<int> goneTracks = [];
    int laidOutWidth, laidOutHeight;

    sealed class PointerTrack
    {
        public IPointerTarget? Hover, Pressed;
        public Graphic? PressedOn;
        // What its pointer tells, filled again for each frame that tells something (no handler keeps one).
        public PointerEvent? Event;
    }

    internal InterfaceSystem(GameHost host) { this.host = host; }

    /// <summary>The interface of <paramref name="host"/> (its pointer pass is a stage of the input system).</summary>
    public static InterfaceSystem Of(GameHost host) => host.Get<InterfaceSystem>();

    public FrameSlot Slot => FrameSlot.Interface;

    int IInputStage.Order => 0;

    public ITextMeasurer Measurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Active canvases in draw order (back to front), as of the latest layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Graphics in draw order, as of the latest layout.</summary>
    public IReadOnlyList<(Graphic Graphic, RectLayout Layout)> Elements => elements;

    public int ScreenWidth => laidOutWidth;
    public int ScreenHeight => laidOutHeight;

    // ---- layout ----

    /// <summary>Lays every active canvas out for a screen of the given pixel size.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        laidOutWidth = screenWidth;
        laidOutHeight = screenHeight;
        canvases.Clear();
        elements.Clear();
        controls.Clear();
        roots.Clear();
        // The loaded scenes, without an enumerator a frame.
        roots.AddRange(host.Scenes.Active.Roots);
        roots.AddRange(host.Scenes.Survivors.Roots);
        Reserve(roots.Count);
        // Walking every object of the world for its canvases each frame costs more than the whole layout of
        // a crowd's health bars: the search is kept until a canvas comes or goes or the roots change.
        if (canvasSearchStale || (!SameRoots() && !OnlyBareRootsChanged()))
        {
            found.Clear();
            bareRoots.Clear();
            foreach (var r in roots)
            {
                int before = found.Count;
                r.CollectInChildren(found);
                if (found.Count == before) bareRoots.Add(r);
            }
            searchedRoots.Clear();
            searchedRoots.AddRange(roots);
            searchedSet.Clear();
            foreach (var r in roots) searchedSet.Add(r);
            canvasSearchStale = false;
        }
        foreach (var c in found)
            if (c.IsActiveAndEnabled && c.Transform.Parent?.Object.GetComponentInParent<Canvas>() == null) canvases.Add(c);
        // Insertion sort: stable, so equal sorting orders keep hierarchy order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        foreach (var c in canvases)
        {
            c.Measure(screenWidth, screenHeight);
            float inset = Math.Clamp(c.TopInset, 0, c.Size.Y);
            var rect = new UiRect(0, inset, c.Size.X, c.Size.Y - inset);
            Visit(c.Object, c, rect, new Vector2(c.ScaleFactor), Vector2.Zero, 1f, true, true, null, isRoot: true);
        }
    }

    void Visit(SceneObject o, Canvas canvas, UiRect parentRect, Vector2 scale, Vector2 offset,
        float alpha, bool interactable, bool blocks, UiRect? clip, bool isRoot)
    {
        if (!o.ActiveInHierarchy) return;
        var l = o.GetComponent<RectLayout>();
        // A graphic without a layout fills its parent.
        if (l == null && o.GetComponent<Graphic>() != null) l = o.AddComponent<RectLayout>().Stretch();
        UiRect rect = parentRect;
        if (l != null)
        {
            if (isRoot) l.SetLocal(parentRect, scale, Vector2.Zero);
            else l.Layout(parentRect, scale, offset);
            rect = l.LocalRect;
            scale = l.FrameScale;
            offset = l.FrameOffset;
        }
        var g = o.GetComponent<CanvasGroup>();
        if (g != null && g.IsActiveAndEnabled)
        {
            if (g.IgnoreParentGroups) { alpha = 1; interactable = true; blocks = true; }
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksPointer;
        }
        if (l != null)
        {
            l.Canvas = canvas;
            l.EffectiveAlpha = alpha;
            l.EffectiveInteractable = interactable;
            l.EffectiveBlocksPointer = blocks;
            l.Clip = clip;
        }
        // Indexed loops: the per-frame walk must not allocate enumerators.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic gr && gr.IsActiveAndEnabled && l != null) elements.Add((gr, l));
            if (c is Selectable or ITintSource or ScrollView) controls.Add(c);
        }
        if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv) sv.Refresh();
        if (l != null && o.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            clip = clip is { } cl ? cl.Intersect(l.ScreenRect) : l.ScreenRect;
        var tr = o.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            Visit(tr.GetChild(i).Object, canvas, rect, scale, offset, alpha, interactable, blocks, clip, isRoot: false);
    }

    // ---- hits ----

    /// <summary>The topmost graphic at <paramref name="screen"/> that takes and blocks the pointer (as of the latest layout).</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var (g, l) = elements[i];
            if (!g.RaycastTarget || !l.EffectiveBlocksPointer || !g.IsActiveAndEnabled) continue;
            if (!l.ScreenRect.Contains(screen)) continue;
            if (l.Clip is { } c && !c.Contains(screen)) continue;
            return g;
        }
        return null;
    }

    static IPointerTarget? TargetOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IPointerTarget pt && list[i].IsActiveAndEnabled) return pt;
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void IInputStage.Run(InputSystem input)
    {
        Layout(input.ScreenWidth, input.ScreenHeight);
        var pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++) RunPointer(input, pointers[i]);
        goneTracks.Clear();
        foreach (var id in tracks.Keys)
        {
            bool seen = false;
            for (int i = 0; i < pointers.Count; i++) seen |= pointers[i].Id == id;
            if (!seen) goneTracks.Add(id);
        }
        foreach (var id in goneTracks)
        {
            var t = tracks[id];
            var e = new PointerEvent { Pointer = new Pointer(id) };
            if (Alive(t.Pressed)) t.Pressed!.PointerUp(e);
            if (Alive(t.Hover)) t.Hover!.PointerExit(e);
            tracks.Remove(id);
        }
        if (input.MouseWheel != 0)
        {
            if (ScrollTargetOf(HitTest(input.MousePosition)) is { } st) st.Scroll(input.MouseWheel);
        }
        bool confirmed = RunFocus(input);
        RunShortcuts(input, confirmed);
    }

    static bool Alive(IPointerTarget? t) => t is Component c && c.Exists();

    void RunPointer(InputSystem input, Pointer p)
    {
        if (!tracks.TryGetValue(p.Id, out var t)) tracks[p.Id] = t = new PointerTrack();
        var hit = HitTest(p.Position);
        p.OverInterface = hit != null;
        var target = TargetOf(hit);
        // Filled when something is told: a pointer resting over the game fills none.
        PointerEvent? made = null;
        PointerEvent E()
        {
            if (made != null) return made;
            made = t.Event ??= new PointerEvent { Pointer = p };
            made.Pointer = p;
            made.Hit = hit;
            return made;
        }
        // Fingers hover only while down; the mouse always.
        var hover = p.IsMouse || p.Held || p.ReleasedThisFrame ? target : null;
        if (hover != t.Hover)
        {
            if (Alive(t.Hover)) t.Hover!.PointerExit(E());
            t.Hover = hover;
            hover?.PointerEnter(E());
        }
        if (p.PressedThisFrame)
        {
            p.PressStartedOverInterface = hit != null;
            t.Pressed = target;
            t.PressedOn = hit;
            target?.PointerDown(E());
        }
        else if (p.Held && t.Pressed != null && p.Delta != Vector2.Zero)
        {
            // A drag that starts on a button inside a scroll view scrolls the view instead of clicking.
            if (t.Pressed is Button && p.Travel > DragThreshold && ScrollViewAbove(t.PressedOn) is { } view)
            {
                t.Pressed.PointerUp(E());
                t.Pressed = view;
            }
            if (Alive(t.Pressed)) t.Pressed.Drag(E());
        }
        if (p.ReleasedThisFrame)
        {
            var pressed = t.Pressed;
            t.Pressed = null;
            if (Alive(pressed))
            {
                pressed!.PointerUp(E());
                if (pressed == target) pressed.PointerClick(E());
            }
            if (!p.IsMouse)
            {
                if (Alive(t.Hover)) t.Hover!.PointerExit(E());
                t.Hover = null;
            }
        }
    }

    /// <summary>Pixels a press may travel on a button in a scroll view before it becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 12f;

    static ScrollView? ScrollViewAbove(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } sv) return sv;
        return null;
    }

    static IScrollTarget? ScrollTargetOf(Graphic? g)
    {
        for (var t = g?.Transform; t != null; t = t.Parent)
            foreach (var c in t.Object.Components)
                if (c is IScrollTarget st && c.IsActiveAndEnabled) return st;
        return null;
    }

    /// <summary>The button with the keyboard and gamepad focus, or null (until Tab or the d-pad moves it).</summary>
    public Button? Focused { get; private set; }

    /// <summary>This frame's Enter or A pressed the focused button (and nothing else may take it).</summary>
    public bool FocusTookConfirm { get; private set; }

    /// <summary>A focus is on a button that can be pressed: Enter and the pad's A press it.</summary>
    public bool FocusShown => Focused is { } f && f.Exists() && f.IsInteractable() && f.Object.GetComponent<RectLayout>()?.Canvas is { Navigable: true };

    /// <summary>
    /// The buttons the focus moves through: the pressable buttons of the front-most navigable canvas that has
    /// any, in reading order (rows from the top, then left to right).
    /// </summary>
    public List<Button> FocusOrder()
    {
        var found = new List<(Button b, RectLayout l)>();
        foreach (var c in controls)
            if (c is Button b && b.IsInteractable() && b.Object.GetComponent<RectLayout>() is { Canvas: { Navigable: true } } l && l.ScreenRect.Width > 0)
                found.Add((b, l));
        if (found.Count == 0) return [];
        int front = found.Max(f => f.l.Canvas!.SortingOrder);
        float row = Math.Max(1f, laidOutHeight / 24f);
        return [.. found.Where(f => f.l.Canvas!.SortingOrder == front)
            .OrderBy(f => MathF.Round(f.l.ScreenRect.Center.Y / row)).ThenBy(f => f.l.ScreenRect.Center.X).Select(f => f.b)];
    }

    /// <summary>Moves the focus <paramref name="step"/> buttons on in <see cref="FocusOrder"/> (wrapping); from none, to the first or last.</summary>
    public void MoveFocus(int step)
    {
        var order = FocusOrder();
        if (order.Count == 0)
        {
            Focused = null;
            return;
        }
        int at = Focused == null ? -1 : order.IndexOf(Focused);
        int next = at < 0 ? (step >= 0 ? 0 : order.Count - 1) : ((at + step) % order.Count + order.Count) % order.Count;
        Focused = order[next];
    }

    /// <summary>Tab and Shift+Tab, the pad's d-pad down and up move the focus; Enter and A press it. True when pressed.</summary>
    bool RunFocus(InputSystem input)
    {
        if (Focused != null && !FocusShown) Focused = null;
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) MoveFocus(back ? -1 : 1);
        if (input.GetGamepadButtonDown(PadButton.DPadDown)) MoveFocus(1);
        if (input.GetGamepadButtonDown(PadButton.DPadUp)) MoveFocus(-1);
        FocusTookConfirm = FocusShown && (input.GetKeyDown(Key.Enter) || input.GetGamepadButtonDown(PadButton.A));
        if (FocusTookConfirm) Focused!.OnClick.Invoke();
        return FocusTookConfirm;
    }

    void RunShortcuts(InputSystem input, bool focusPressed = false)
    {
        // Collected first: a click may show or hide panels and so change the controls.
        List<Button>? pressed = null;
        foreach (var c in controls)
            if (c is Button { ShortcutKey: not Key.None } b && input.GetKeyDown(b.ShortcutKey) && !(focusPressed && b.ShortcutKey == Key.Enter)) (pressed ??= []).Add(b);
        if (pressed == null) return;
        foreach (var b in pressed)
            if (b.IsInteractable()) b.OnClick.Invoke();
    }

    // ---- drawing ----

    /// <summary>Lays out for the given screen and returns what to draw, back to front.</summary>
    public UiDrawList BuildDrawList(int screenWidth, int screenHeight, UiDrawList? into = null)
    {
        Layout(screenWidth, screenHeight);
        var list = into ?? new UiDrawList();
        list.Clear();
        badgesUsed = 0;
        foreach (var (g, _) in elements) g.Tint = Color.White;
        foreach (var c in controls)
        {
            if (c is Selectable s && s.Target is { } tg) tg.Tint = s.CurrentTint;
            else if (c is ITintSource ts && ts.TintTarget is { } tt) tt.Tint = ts.CurrentTint;
        }
        UiRect? clip = null;
        var theme = UiTheme.Default;
        foreach (var (g, l) in elements)
        {
            if (l.Clip != clip)
            {
                if (clip != null) list.AddClip(UiDrawKind.PopClip);
                if (l.Clip is { } nc) list.AddClip(UiDrawKind.PushClip, nc);
                clip = l.Clip;
            }
            float alpha = l.EffectiveAlpha;
            if (alpha <= 0.001f) continue;
            float scale = l.Canvas?.ScaleFactor ?? 1f;
            var r = l.ScreenRect;
            var color = g.Color * g.Tint;
            color.A *= alpha;
            switch (g)
            {
                case UiImage img:
                    var bottom = img.GradientBottom is { } gb ? gb * g.Tint : g.Color * g.Tint;
                    bottom.A *= alpha;
                    float pixelsPerUnit = scale * MathF.Abs(l.FrameScale.X / scale);
                    var merge = img.Shadow is { } sh && color.A > 0
                        ? UiDropShadow.Add(list, img, sh, r, l.FrameScale.X, scale, alpha, pixelsPerUnit, color, bottom)
                        : default;
                    UiGeometry.AddImage(list, img, r, pixelsPerUnit, color, bottom, merge);
                    UiCover.Add(list.Covered, img, r, pixelsPerUnit, color, bottom, l.Clip);
                    break;
                case RawImage raw:
                    list.Quad(raw.Texture, r, raw.UvRect, color, color, raw, r);
                    break;
                case Text text:
                    AddText(list, text, r, l.FrameScale.X, color);
                    break;
            }
            if (g.Object.GetComponent<Button>() is { DisplayedShortcut: { } label } && g.Object.GetComponent<Graphic>() == g)
                AddBadge(list, label, r, scale, alpha);
        }
        if (clip != null) list.AddClip(UiDrawKind.PopClip);
        return list;
    }

    void AddText(UiDrawList list, Text text, UiRect r, float scale, Color color)
    {
        if (text.Value.Length == 0 || color.A <= 0) return;
        var lines = text.LayoutLines(r, scale, Measurer);
        float px = text.ResolvedFontSize * scale;
        if (text.ShadowColor is { } sc)
        {
            list.AddText(text.ShadowLines(lines, new Vector2(0, MathF.Max(1, px * 0.06f))), px, text.Bold, text.Font, sc.WithAlpha(sc.A * color.A), r, text);
        }
        list.AddText(lines, px, text.Bold, text.Font, color, r, text);
    }

    // The key that also presses the button, as a small dark pill in its top-right corner.
    void AddBadge(UiDrawList list, string label, UiRect r, float scale, float alpha)
    {
        var theme = UiTheme.Default;
        float px = 24 * scale;
        float w = MathF.Max(px * 1.5f, Measurer.Width(label, px, true) + px * 0.8f), h = px * 1.4f;
        var br = new UiRect(r.XMax - w * 0.75f, r.Y - h * 0.3f, w, h);
        var bg = new Color(0.08f, 0.1f, 0.14f, 0.85f * alpha);
        foreach (var (pr, puv) in UiGeometry.PiecesScratch(theme.RoundedSmall, br, true, scale))
            list.Quad(theme.RoundedSmall.Texture, pr, puv, bg, bg, null, br);
        float tw = Measurer.Width(label, px, true);
        var pos = new Vector2(br.X + (w - tw) * 0.5f, br.Y + (h - Measurer.LineHeight(px)) * 0.5f);
        // The line lists of the badges are kept from frame to frame: a badge is drawn every frame.
        if (badgesUsed == badgeLines.Count) badgeLines.Add(new List<TextLine>(1));
        var lines = badgeLines[badgesUsed++];
        lines.Clear();
        lines.Add(new TextLine(label, pos, tw));
        list.AddText(lines, px, true, null, theme.Gold.WithAlpha(alpha), br, null);
    }

    readonly List<List<TextLine>> badgeLines = [];
    int badgesUsed;

    public void SceneUnloaded(Scene scene)
    {
        tracks.Clear();
        elements.Clear();
        canvases.Clear();
        controls.Clear();
    }
}
