using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Every model in a row on a patch of ground, for looking at the art: the four tiger skins, the family,
/// the animals, the machines and people, and every effect preset live in front. Each animated model cycles
/// its clips (<see cref="ClipCycler"/>) under a name tag (<see cref="GalleryLabels"/>). Camera and light come from the
/// scene registration; <see cref="ViewPoint"/> and <see cref="LookAt"/> say where a camera should stand.
/// </summary>
public static class GalleryScene
{
    /// <summary>Where a camera sees the whole row.</summary>
    public static readonly Vector3 ViewPoint = new(0, 8f, 18.5f);
    public static readonly Vector3 LookAt = new(0, 0f, -3.5f);

    /// <summary>Builds the gallery into <paramref name="scene"/> and returns its root.</summary>
    public static SceneObject Build(Scene scene)
    {
        var art = ArtLibrary.Of(scene.Host);
        var root = scene.CreateObject("Gallery");
        var labels = GalleryLabels.Create(scene);
        var models = new List<(SceneObject obj, float width)>();
        int ordinal = 0;
        void Add(SceneObject o, float width, float yaw = 125, string? label = null)
        {
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            models.Add((o, width));
            var animator = Animate(o);
            ClipCycler? cycler = null;
            if (animator != null)
            {
                // each model starts a few clips further on, so the rows never move in step
                cycler = o.AddComponent<ClipCycler>();
                cycler.StartIndex = ordinal * 3;
                ordinal++;
            }
            labels.Add(o, label ?? o.Name, TagHeight(o), cycler);
        }
        // front row: the animals
        foreach (var skin in Enum.GetValues<TigerSkin>()) Add(AnimalArt.Tiger(scene, art, skin, "Tiger" + skin), 2.4f, label: $"Tiger ({skin})");
        Add(AnimalArt.Tigress(scene, art), 2.2f);
        Add(AnimalArt.Cub(scene, art), 1.2f);
        Layout(models, z: 3);
        models.Clear();
        Add(AnimalArt.Horse(scene, art), 2.8f);
        Add(AnimalArt.Stag(scene, art), 2.2f);
        Add(AnimalArt.Deer(scene, art), 2f);
        Add(AnimalArt.Wolf(scene, art), 1.8f);
        Add(AnimalArt.Boar(scene, art), 1.8f);
        Add(AnimalArt.Dragon(scene, art), 4.5f);
        Layout(models, z: -3);
        models.Clear();
        // back row: people and machines
        Add(HumanoidArt.Ranger(scene, art), 1.4f, 160);
        Add(MachineArt.PatrolRobot(scene, art), 2f, 160);
        Add(MachineArt.Tower(scene, art), 3.5f, 150);
        Add(MachineArt.Bike(scene, art), 1.6f, 120);
        Add(PropArt.Trailer(scene, art), 3.4f, 120);
        Layout(models, z: -10);
        models.Clear();
        for (int i = 0; i < 3; i++) Add(MachineArt.Car(scene, art, i), 3.6f, 120);
        Add(MachineArt.CarWreck(scene, art, 0), 3.6f, 130);
        Add(MachineArt.CarWreck(scene, art, 1), 3.6f, 110);
        Add(MachineArt.Aircraft(scene, art), 7.5f, 140);
        Layout(models, z: -18);
        models.Clear();

        // scenery samples along the very back
        var props = scene.CreateObject("Props", root.Transform);
        Mesh[] samples =
        [
            SceneryMeshes.BroadleafTree(0), SceneryMeshes.BroadleafTree(1), SceneryMeshes.Pine(0), SceneryMeshes.Bush(0), SceneryMeshes.Rock(0, 1.4f),
            SceneryMeshes.Rock(2, 0.9f), SceneryMeshes.House(0), SceneryMeshes.House(1), SceneryMeshes.Fence(), SceneryMeshes.Crop(0), SceneryMeshes.Crop(1),
            SceneryMeshes.Flowers(0), SceneryMeshes.GrassTuft(0), PropArt.Meat(), PropArt.DestinationFlag(), PropArt.PowerUp(), PropArt.ShowcaseRock(),
        ];
        float x = -samples.Length * 3.5f * 0.5f;
        foreach (var mesh in samples)
        {
            var o = scene.CreateObject(mesh.Name, props.Transform);
            o.Transform.LocalPosition = new Vector3(x, 0, -28);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = mesh.Name is "Meat" or "DestinationFlag" or "PowerUp" ? art.Painted : art.Scenery;
            x += mesh.Name.StartsWith("House") ? 9 : 4.5f;
        }

        // the effects, live, in a row in front of the animals
        BuildEffects(scene, root, labels);
        var marker = scene.CreateObject("MissionMarker", root.Transform);
        marker.Transform.LocalPosition = new Vector3(14, 0, -8);
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Mesh = PropArt.MissionMarker();
        mr.Material = art.MarkerGlow;
        var ground = scene.CreateObject("Ground", root.Transform);
        ground.Tag = "Grass";
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = GroundPatch(240, 160);
        gr.Material = art.Terrain;
        gr.CastShadows = false;
        return root;
    }

    /// <summary>Where the effects row stands (its centre).</summary>
    public static readonly Vector3 EffectsRow = new(0, 0, 8.5f);

    static void BuildEffects(Scene scene, SceneObject root, GalleryLabels labels)
    {
        var fx = scene.CreateObject("Effects", root.Transform);
        var names = EffectPresets.All;
        const float Gap = 1.9f;
        float x = EffectsRow.X - (names.Count - 1) * Gap * 0.5f;
        foreach (var (name, create) in names)
        {
            var stand = scene.CreateObject(name + "Stand", fx.Transform);
            stand.Transform.LocalPosition = new Vector3(x, 0, EffectsRow.Z);
            var effect = create(stand);
            float interval = 2f, tag = 1.7f;
            switch (name)
            {
                case "MuzzleFlash":
                    // a gun's mouth at chest height, firing across the row
                    effect.Transform.LocalPosition = new Vector3(0.5f, 1.1f, 0);
                    effect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                    interval = 0.45f;
                    break;
                case "LaserBeam":
                {
                    // from a raised emitter down to a point on the ground
                    var from = new Vector3(0.9f, 1.5f, 0);
                    var to = new Vector3(-0.9f, 0.05f, 0.2f);
                    effect.Transform.LocalPosition = from;
                    effect.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);
                    var line = effect.GetComponent<LineRenderer>()!;
                    float len = Vector3.Distance(from, to);
                    line.SetPosition(1, new Vector3(0, 0, -len));
                    effect.Transform.Find("Glow")!.LocalPosition = new Vector3(0, 0, -len);
                    break;
                }
                case "BreathStream":
                    // at the end of the row, a jet rising away over the tigers' heads
                    effect.Transform.LocalPosition = new Vector3(-0.2f, 0.8f, 0);
                    effect.Transform.LocalRotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.45f, 0.55f, -0.7f)), Vector3.UnitY);
                    tag = 1.2f;
                    break;
                case "Blood":
                case "HitSparks":
                case "CoinBurst":
                    effect.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
                    interval = name == "CoinBurst" ? 1.8f : 1.3f;
                    break;
                case "Explosion":
                    // high enough that the fireball does not cut flat into the ground
                    effect.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
                    interval = 3f;
                    tag = 2.4f;
                    break;
            }
            effect.AddComponent<EffectReplayer>().Interval = interval;
            labels.Add(stand, Spaced(name), tag);
            x += Gap;
        }
    }

    /// <summary>"HitSparks" as "Hit sparks".</summary>
    static string Spaced(string name)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && sb.Length > 0) sb.Append(' ').Append(char.ToLowerInvariant(c));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The animator a gallery model gets: the animals', the two-legged ones' or a machine's loop.</summary>
    static Animator? Animate(SceneObject model)
    {
        if (AnimalAnimations.SpeciesOf(model) != null) return AnimalAnimations.Attach(model);
        if (model.GetComponent<Rig>() is { Species: "Ranger" or "Robot" }) return HumanoidAnimations.Attach(model);
        return MachineAnimations.Attach(model);
    }

    /// <summary>A little above the top of the model's meshes.</summary>
    static float TagHeight(SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.CollectInChildren(renderers);
        float top = 1f;
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld * model.Transform.WorldToLocal;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                top = MathF.Max(top, Vector3.Transform(corner, m).Y);
            }
        }
        return top + 0.35f;
    }

    static void Layout(List<(SceneObject obj, float width)> row, float z)
    {
        float gap = 0.9f;
        float total = row.Sum(r => r.width) + gap * (row.Count - 1);
        float x = -total * 0.5f;
        foreach (var (obj, width) in row)
        {
            obj.Transform.LocalPosition = new Vector3(x + width * 0.5f, 0, z);
            x += width + gap;
        }
    }

    static Mesh Card(float aspect)
    {
        var b = new MeshBuilder();
        float h = aspect > 2 ? 0.25f : 0.6f, w = h * aspect;
        Shapes.Card(b, new Vector3(-w, -h, 0), new Vector3(w, -h, 0), new Vector3(w, h, 0), new Vector3(-w, h, 0), Vector2.Zero, Vector2.One);
        return b.ToMesh("EffectCard");
    }

    /// <summary>A gently rolling, low-poly coloured ground patch centred on the origin.</summary>
    static Mesh GroundPatch(float width, float depth)
    {
        var n = new Noise(5);
        var b = new MeshBuilder();
        int qx = 60, qz = 40;
        var m = b.Mark();
        float H(float x, float z) => n.Fbm(x / 12, z / 12, 2) * 0.25f - 0.05f;
        for (int j = 0; j < qz; j++)
            for (int i = 0; i < qx; i++)
            {
                float x0 = -width / 2 + i * width / qx, x1 = x0 + width / qx, z0 = -depth / 2 + 20 + j * depth / qz, z1 = z0 + depth / qz;
                int V(float x, float z)
                {
                    b.Color = Color.Lerp(Color.FromHex(0x5E9A34), Color.FromHex(0x9DB84A), Math.Clamp(0.5f + n.Fbm(x / 14, z / 14, 2) * 0.9f, 0, 1)).ToColor32();
                    return b.AddVertex(new Vector3(x, H(x, z), z), new Vector2(x, z) / 4);
                }
                int a = V(x0, z0), bb = V(x1, z0), c = V(x1, z1), d = V(x0, z1);
                b.AddTriangle(a, d, c);
                b.AddTriangle(a, c, bb);
            }
        b.Finish(m, Shading.Flat);
        return b.ToMesh("GalleryGround");
    }
}
