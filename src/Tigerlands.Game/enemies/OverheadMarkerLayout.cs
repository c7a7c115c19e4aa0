using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// Places every shown <see cref="OverheadMarker"/> of a host once a frame, after all late updates (so after the
/// follow camera has moved): projects the anchors with the main camera, lets <see cref="MarkerPlacement"/>
/// spread, scale and hide them, keeps them off the corner map, and orders them so the nearest is drawn on top.
/// </summary>
public sealed class OverheadMarkerLayout : IEngineSystem
{
    readonly GameHost host;
    readonly List<OverheadMarker> markers = [];
    readonly List<OverheadMarker> placed = [];
    readonly MarkerPlacement placement = new();

    OverheadMarkerLayout(GameHost host) { this.host = host; }

    public static OverheadMarkerLayout Of(GameHost host) =>
        host.TryGet<OverheadMarkerLayout>() ?? host.AddSystem(new OverheadMarkerLayout(host));

    /// <summary>After the behaviours' late updates; the interface lays the markers out when it draws.</summary>
    public FrameSlot Slot => FrameSlot.Behaviours;

    /// <summary>The placement of the latest frame (for a look at where each went).</summary>
    public MarkerPlacement Placement => placement;

    internal void Add(OverheadMarker marker)
    {
        if (!markers.Contains(marker)) markers.Add(marker);
    }

    internal void Remove(OverheadMarker marker) => markers.Remove(marker);

    void IEngineSystem.AfterLateUpdate(float deltaTime) => Place();

    /// <summary>Places the markers now (the frame does this after the late updates).</summary>
    public void Place()
    {
        placement.Clear();
        placed.Clear();
        var cam = Camera.Main;
        var screen = ScreenInfo.Of(host);
        placement.Width = screen.Width;
        placement.Height = screen.Height;
        float scale = 1f;
        var projection = cam != null ? cam.ScreenProjection(screen.Width, screen.Height) : default;
        foreach (var m in markers)
        {
            if (m.holder == null) continue;
            if (cam == null || m.anchor == null)
            {
                Show(m.holder, false);
                continue;
            }
            if (m.holder.Canvas is { ScaleFactor: > 0 } canvas) scale = canvas.ScaleFactor;
            var p = Camera.ToScreen(projection, m.anchor.Position, screen.Width, screen.Height);
            placement.Add(new Vector2(p.X, p.Y), p.Z);
            placed.Add(m);
        }
        if (placed.Count == 0) return;
        placement.Size = placed[0].holder!.SizeDelta * scale;
        placement.NearClip = cam!.NearClip;
        ExcludeMinimap(screen);
        placement.Solve();

        for (int i = 0; i < placed.Count; i++)
        {
            var holder = placed[i].holder!;
            ref var slot = ref placement[i];
            Show(holder, slot.Visible);
            if (!slot.Visible) continue;
            holder.AnchoredPosition = slot.Pivot / scale;
            holder.Transform.LocalScale = new Vector3(slot.Scale, slot.Scale, 1f);
        }
        // Children draw in order: the farthest last but one, the nearest last, so it ends on top.
        if (!InDrawOrder()) PutInDrawOrder();
    }

    Transform[] drawOrder = new Transform[16];

    /// <summary>
    /// The holders to the end of their parent in the order they are drawn: in one pass when they share a parent
    /// (a crowd's do), where moving each to the end shifted all the others once per marker.
    /// </summary>
    void PutInDrawOrder()
    {
        int n = placed.Count;
        if (drawOrder.Length < n) drawOrder = new Transform[Math.Max(n, drawOrder.Length * 2)];
        var parent = placed[0].holder!.Transform.Parent;
        bool shared = parent != null;
        for (int rank = 0; rank < n; rank++)
        {
            var t = placed[placement.DrawnAt(rank)].holder!.Transform;
            drawOrder[rank] = t;
            shared &= t.Parent == parent;
        }
        if (shared) parent!.SetAsLastSiblings(drawOrder.AsSpan(0, n));
        else
            for (int rank = 0; rank < n; rank++) drawOrder[rank].SetAsLastSibling();
        Array.Clear(drawOrder, 0, n);
    }

    bool InDrawOrder()
    {
        int n = placed.Count;
        for (int rank = 0; rank < n; rank++)
        {
            var t = placed[placement.DrawnAt(rank)].holder!.Transform;
            var parent = t.Parent;
            if (parent == null || parent.ChildCount < n || parent.GetChild(parent.ChildCount - n + rank) != t) return false;
        }
        return true;
    }

    void ExcludeMinimap(ScreenInfo screen)
    {
        var view = host.TryGet<Minimap>()?.ActiveView;
        if (view == null || view.EffectiveAlpha <= 0.001f)
        {
            placement.ExcludedRadius = 0;
            return;
        }
        var (centre, radius) = view.Layout(screen.Width, screen.Height);
        placement.ExcludedCentre = centre;
        // The rim and its shadow reach a little past the disc.
        placement.ExcludedRadius = radius + 8f * screen.Height / 1080f;
    }

    static void Show(RectLayout holder, bool on)
    {
        if (holder.Object.ActiveSelf != on) holder.Object.SetActive(on);
    }
}
