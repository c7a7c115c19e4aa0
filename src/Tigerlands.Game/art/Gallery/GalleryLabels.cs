using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Name tags that hover over the gallery's models on a screen canvas: the model's name and, for animated
/// ones, the clip on show. Tags behind the camera or far away are hidden so the view stays readable.
/// </summary>
public sealed class GalleryLabels : Behaviour
{
    sealed class NameTag(Transform target, float height, string name, ClipCycler? cycler, Text text, Transform[] bones)
    {
        public readonly Transform Target = target;
        public readonly float Height = height;
        public readonly Transform[] Bones = bones;
        public readonly string Name = name;
        public readonly ClipCycler? Cycler = cycler;
        public readonly Text Text = text;
        public string Shown = "";
    }

    readonly List<NameTag> tags = [];
    Tigerlands.Engine.Interface.Canvas? canvas;

    /// <summary>Tags of models farther than this from the camera are hidden.</summary>
    public float MaxDistance { get; set; } = 26f;

    /// <summary>The canvas of the tags with this component on it.</summary>
    public static GalleryLabels Create(Scene scene)
    {
        var canvas = Ui.Canvas(scene, "Labels", sortingOrder: 5);
        canvas.Object.GetComponent<CanvasGroup>()!.BlocksPointer = false;
        var labels = canvas.Object.AddComponent<GalleryLabels>();
        labels.canvas = canvas;
        var help = Ui.Text(canvas.Transform, "Help", FreeCamera.Help, Ui.BottomLeft, new Vector2(24, -18), new Vector2(1000, 44),
            fontSize: 26, alignment: TextAlignment.MiddleLeft);
        help.Color = new Color(1f, 0.97f, 0.88f);
        return labels;
    }

    /// <summary>
    /// Tags <paramref name="target"/> with <paramref name="name"/>, <paramref name="height"/> units above its origin;
    /// an animated model's tag rides that far above its highest moving part instead (it drops when the model lies down).
    /// </summary>
    public void Add(SceneObject target, string name, float height, ClipCycler? cycler = null)
    {
        var bones = cycler != null && target.GetComponent<Rig>() != null ? MovingParts(target) : [];
        var t = Ui.Text((canvas ?? GetComponent<Tigerlands.Engine.Interface.Canvas>()!).Transform, "Tag " + name, name, Ui.TopLeft, Vector2.Zero, new Vector2(260, 56),
            fontSize: 20, alignment: TextAlignment.LowerCenter);
        t.Object.GetComponent<RectLayout>()!.Pivot = new Vector2(0.5f, 1f);
        t.Object.SetActive(false);
        tags.Add(new NameTag(target.Transform, height, name, cycler, t, bones));
    }

    /// <summary>The text of a tag now ("Tiger" or "Tiger · Walk").</summary>
    public string TextOf(SceneObject target) => tags.Find(t => t.Target == target.Transform)?.Text.Value ?? "";

    /// <summary>The parts of a rig that carry meshes (the highest of them is the top of the model).</summary>
    static Transform[] MovingParts(SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.CollectInChildren(renderers);
        return [.. renderers.Select(r => r.Transform).Distinct()];
    }

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        var input = InputSystem.Of(Host);
        int w = input.ScreenWidth, h = input.ScreenHeight;
        float scale = canvas?.ScaleFactor ?? 1f;
        foreach (var tag in tags)
        {
            string text = tag.Name;
            if (tag.Cycler is { Current.Length: > 0 } c)
                text = Time.Now - c.LastEventTime < 0.6f ? $"{tag.Name}\n{c.Current} · {c.LastEvent}" : $"{tag.Name}\n{c.Current}";
            if (text != tag.Shown) tag.Text.Value = tag.Shown = text;
            if (!tag.Target.Exists() || cam == null || w <= 0 || h <= 0 || scale <= 0f)
            {
                tag.Text.Object.SetActive(false);
                continue;
            }
            var p = tag.Target.Position + Vector3.UnitY * tag.Height;
            if (tag.Bones.Length > 0)
            {
                float top = float.NegativeInfinity;
                foreach (var b in tag.Bones) top = MathF.Max(top, b.Position.Y);
                p.Y = top + 0.3f;
            }
            var s = cam.WorldToScreen(p, w, h);
            bool visible = s.Z > cam.NearClip && Vector3.Distance(cam.Transform.Position, p) < MaxDistance
                && s.X > -100 && s.X < w + 100 && s.Y > -60 && s.Y < h + 60;
            tag.Text.Object.SetActive(visible);
            if (visible) tag.Text.Object.GetComponent<RectLayout>()!.AnchoredPosition = new Vector2(s.X, s.Y) / scale;
        }
    }
}
