using System.Globalization;
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// An animal's clips laid out as strips of still copies seen from the side, each frozen a step further
/// through its clip, one strip per clip stacked one above the other on ledges of ground: for checking feet
/// against the ground, knees, and the shape of a gait at a glance. The scene "gallery-strip" shows what the
/// TIGERLANDS_STRIP variable names: "Species:Clip[,Clip...][:Copies[:From:To]]" (a part of the clips from
/// From to To), e.g. "Horse:Run:8" or "Deer:Die,Lie:4:0.2:1"; by default the tiger's gallop.
/// </summary>
public static class PoseStrip
{
    public const string SceneName = "gallery-strip", Variable = "TIGERLANDS_STRIP";

    public sealed record Request(Species Species, IReadOnlyList<string> Clips, int Copies, float From, float To);

    /// <summary>What the variable asks for; unknown parts fall back to the tiger, its gallop, 8 copies, the whole clip.</summary>
    public static Request Parse(string? request)
    {
        var parts = (request ?? "").Split(':', StringSplitOptions.TrimEntries);
        var species = parts.Length > 0 && Enum.TryParse<Species>(parts[0], true, out var s) ? s : Species.Tiger;
        var known = AnimalAnimations.Clips(species).All.Keys;
        var clips = (parts.Length > 1 ? parts[1] : "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(c => known.FirstOrDefault(k => k.Equals(c, StringComparison.OrdinalIgnoreCase))).OfType<string>().Take(6).ToList();
        if (clips.Count == 0) clips.Add(QuadrupedClipNames.Run);
        int copies = parts.Length > 2 && int.TryParse(parts[2], out var n) ? Math.Clamp(n, 1, 8) : 8;
        float Part(int i, float fallback) =>
            parts.Length > i && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 0, 1) : fallback;
        return new Request(species, clips, copies, Part(3, 0), Part(4, 1));
    }

    /// <summary>Builds the strips into the scene with their light and camera.</summary>
    public static void Build(Scene scene, Request r)
    {
        var art = ArtLibrary.Of(scene.Host);
        var clips = AnimalAnimations.Clips(r.Species);
        var body = AnimalAnimations.ProportionsOf(r.Species);
        float length = body.BodyLength + body.NeckLength + body.HeadLength + 0.5f;
        float rowHeight = body.ShoulderHeight * 1.9f + 0.2f;
        float width = r.Copies * length;
        var root = scene.CreateObject("Strip");
        var labels = GalleryLabels.Create(scene);
        labels.MaxDistance = 1000;
        for (int row = 0; row < r.Clips.Count; row++)
        {
            var clip = clips[r.Clips[row]];
            float y = (r.Clips.Count - 1 - row) * rowHeight;
            Ledge(scene, root, art, new Vector3(0, y, 0), width + 0.6f, body.BodyLength * 1.2f + 0.6f);
            for (int k = 0; k < r.Copies; k++)
            {
                var model = Model(scene, art, r.Species);
                model.Transform.SetParent(root.Transform, false);
                model.Transform.LocalPosition = new Vector3((k - (r.Copies - 1) * 0.5f) * length, y, 0);
                // facing left along the row, its right side towards the camera
                model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
                // a whole looping pass has no last copy (it would repeat the first)
                bool whole = clip.Loop && r.From == 0 && r.To == 1;
                float t = r.From + (r.To - r.From) * (whole ? k / (float)r.Copies : k / (float)Math.Max(1, r.Copies - 1));
                new ClipPreview(model.Transform).Pose(clip, t);
                labels.Add(model, $"{r.Clips[row]} {t:0.00}", body.ShoulderHeight * 1.45f);
            }
        }

        var settings = RenderSettings.AddWithSun(scene, new Vector3(-50f, 30f, 0f), Color.FromHex(0xFFE4BC), 1.15f);
        settings.ShadowDistance = 200f;
        settings.FogStart = 900f;
        settings.FogEnd = 1000f;
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        // from the side and a little above, far off with a narrow view so the strips show nearly flat
        float height = r.Clips.Count * rowHeight;
        const float Fov = 20f;
        float fit = MathF.Max(height * 0.5f, width * 0.5f * 720f / 1280f) / MathF.Tan(Fov * 0.5f * MathF.PI / 180f) * 1.08f;
        var target = new Vector3(0, height * 0.5f - rowHeight * 0.25f, 0);
        cam.Transform.Position = target + new Vector3(0, fit * 0.12f, fit);
        cam.Transform.LookAt(target);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = Fov;
        c.FarClip = fit * 3;
        cam.AddComponent<FreeCamera>();
    }

    /// <summary>A slab of ground for one strip to stand on.</summary>
    static void Ledge(Scene scene, SceneObject root, ArtLibrary art, Vector3 at, float width, float depth)
    {
        var ground = scene.CreateObject("Ledge", root.Transform);
        ground.Transform.LocalPosition = at;
        var b = new MeshBuilder();
        var m = b.Mark();
        b.Color = Color.FromHex(0x7DA844).ToColor32();
        Vector3 a = new(-width / 2, 0, depth / 2), bb = new(width / 2, 0, depth / 2), c = new(width / 2, 0, -depth / 2), d = new(-width / 2, 0, -depth / 2);
        var drop = new Vector3(0, -0.08f, 0);
        Shapes.Card(b, a, bb, c, d, Vector2.Zero, Vector2.One);
        Shapes.Card(b, a + drop, bb + drop, bb, a, Vector2.Zero, Vector2.One);
        b.Finish(m, Shading.Flat);
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Ledge");
        r.Material = art.Terrain;
    }

    static SceneObject Model(Scene scene, ArtLibrary art, Species species) => AnimalKinds.Of(species).Build(scene, art);
}
