using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// One animal's clip laid out as a strip of still copies seen from the side, each frozen a step further
/// through the clip: for checking feet against the ground, knees, and the shape of a gait at a glance.
/// The scene "gallery-strip" shows the strip named by the TIGERLANDS_STRIP variable
/// ("Species:Clip" or "Species:Clip:Copies", e.g. "Horse:Run:8"), by default the tiger's gallop.
/// </summary>
public static class PoseStrip
{
    public const string SceneName = "gallery-strip", Variable = "TIGERLANDS_STRIP";

    /// <summary>What the variable asks for, or the tiger's gallop when it is unset or unreadable.</summary>
    public static (Species species, string clip, int copies, float from, float to) Parse(string? request)
    {
        var parts = (request ?? "").Split(':', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var species = parts.Length > 0 && Enum.TryParse<Species>(parts[0], true, out var s) ? s : Species.Tiger;
        var clips = AnimalAnimations.Clips(species);
        string clip = parts.Length > 1 ? clips.All.Keys.FirstOrDefault(k => k.Equals(parts[1], StringComparison.OrdinalIgnoreCase)) ?? QuadrupedClipNames.Run : QuadrupedClipNames.Run;
        int copies = parts.Length > 2 && int.TryParse(parts[2], out var n) ? Math.Clamp(n, 1, 16) : 8;
        float Part(int i, float fallback) => parts.Length > i && float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? Math.Clamp(v, 0, 1) : fallback;
        return (species, clip, copies, Part(3, 0), Part(4, 1));
    }

    /// <summary>Builds the strip into the scene with its light and camera.</summary>
    public static void Build(Scene scene, Species species, string clip, int copies, float from = 0, float to = 1)
    {
        var art = ArtLibrary.Of(scene.Host);
        var clips = AnimalAnimations.Clips(species);
        var spec = AnimalAnimations.SpecOf(species);
        float length = spec.BodyLength + spec.NeckLength + spec.HeadLength + 0.6f;
        int perRow = Math.Min(copies, 4);
        int rows = (copies + perRow - 1) / perRow;
        var root = scene.CreateObject("Strip");
        var labels = GalleryLabels.Create(scene);
        for (int k = 0; k < copies; k++)
        {
            var model = Build(scene, art, species);
            model.Transform.SetParent(root.Transform, false);
            int row = k / perRow, col = k % perRow;
            model.Transform.LocalPosition = new Vector3((col - (perRow - 1) * 0.5f) * length, 0, -row * RowGap(spec));
            // facing left along the row, its right side towards the camera
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            // a whole looping pass has no last copy (it would repeat the first)
            bool whole = clips[clip].Loop && from == 0 && to == 1;
            float t = from + (to - from) * (whole ? k / (float)copies : k / (float)Math.Max(1, copies - 1));
            new ClipPreview(model.Transform).Pose(clips[clip], t);
            labels.Add(model, $"{clip} {t:0.00}", spec.ShoulderHeight * 1.5f);
        }
        var ground = scene.CreateObject("Ground", root.Transform);
        var gr = ground.AddComponent<MeshRenderer>();
        var b = new MeshBuilder();
        var m = b.Mark();
        float w = perRow * length + 4, d = rows * RowGap(spec) + 6;
        b.Color = Color.FromHex(0x7DA844).ToColor32();
        int v0 = b.AddVertex(new Vector3(-w / 2, 0, 3), Vector2.Zero), v1 = b.AddVertex(new Vector3(w / 2, 0, 3), Vector2.UnitX);
        int v2 = b.AddVertex(new Vector3(w / 2, 0, -d), Vector2.One), v3 = b.AddVertex(new Vector3(-w / 2, 0, -d), Vector2.UnitY);
        b.AddTriangle(v0, v1, v2);
        b.AddTriangle(v0, v2, v3);
        b.Finish(m, Shading.Flat);
        gr.Mesh = b.ToMesh("StripGround");
        gr.Material = art.Terrain;

        var settings = RenderSettings.AddWithSun(scene, new Vector3(-50f, 30f, 0f), Color.FromHex(0xFFE4BC), 1.15f);
        settings.ShadowDistance = 60f;
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainTag;
        float span = perRow * length;
        float back = rows * RowGap(spec);
        // the rows fill the frame, seen a little from above so the back row shows over the front one
        var target = new Vector3(0, spec.HipHeight * 0.5f, -(rows - 1) * RowGap(spec) * 0.5f);
        float dist = span * 0.62f + (rows - 1) * RowGap(spec);
        cam.Transform.Position = target + new Vector3(0, dist * 0.42f, dist);
        cam.Transform.LookAt(target);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        cam.AddComponent<FreeCamera>();
    }

    static float RowGap(QuadrupedProportions spec) => spec.BodyLength * 1.3f + 0.5f;

    static SceneObject Build(Scene scene, ArtLibrary art, Species species) => species switch
    {
        Species.Tigress => AnimalArt.Tigress(scene, art),
        Species.Cub => AnimalArt.Cub(scene, art),
        Species.Horse => AnimalArt.Horse(scene, art),
        Species.Deer => AnimalArt.Deer(scene, art),
        Species.Stag => AnimalArt.Stag(scene, art),
        Species.Wolf => AnimalArt.Wolf(scene, art),
        Species.Boar => AnimalArt.Boar(scene, art),
        Species.Dragon => AnimalArt.Dragon(scene, art),
        _ => AnimalArt.Tiger(scene, art),
    };
}
