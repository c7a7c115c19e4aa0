/*
 * Fills a scene with a procedural landscape: camera, rolling ground, a ring of coloured shapes,
 * trees, rocks, drifting dust, a glow and a title. Height is the one source of ground level,
 * sampled by the ground mesh and by the things placed on it, so the two stay in step. The variant
 * number steers the sun, the accent colours, the turn of the ring and the random seed, and variant
 * 4 also runs AddEffects. Build passes its meshes through Add, which gives them one shared
 * material.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Scenes;

/// <summary>A warm outdoor stand-in scene.</summary>
internal static class Placeholder
{
    static readonly Color Grass = Color.FromHex(0x7FA142), GrassDry = Color.FromHex(0xC2A352), Soil = Color.FromHex(0x9A7048);
    /// <summary>
    /// Indexed modulo the length, so a variant past the end wraps. With variant 1 the centre takes
    /// entry 1 and the ring takes 1, 2, 3, 4, 0, 1.
    /// </summary>
    static readonly Color[] Accents = [Color.FromHex(0xE8862C), Color.FromHex(0xD9503A), Color.FromHex(0x3F8FC0), Color.FromHex(0xF2C14E), Color.FromHex(0x8E5AA8)];

    /// <summary>
    /// Broad hills of about 2.2 units plus finer bumps of about 0.5. Past 40 units from the origin
    /// the ground also climbs 0.12 per unit, so at a distance of 100 it gains 7.2 and the scene
    /// sits in a shallow bowl.
    /// </summary>
    public static float Height(float x, float z) =>
        Shapes.Noise(x * 0.035f, z * 0.035f) * 2.2f + Shapes.Noise(x * 0.11f + 7, z * 0.11f) * 0.5f
        + MathF.Max(0, MathF.Sqrt(x * x + z * z) - 40f) * 0.12f;

    public static void Build(Scene scene, string title, string subtitle, int variant)
    {
        // The seed is fixed per variant, so the layout repeats on each run. Every tree or rock
        // draws three numbers; an extra draw would shift everything placed after it.
        var rnd = new Random(100 + variant);

        // The middle component grows by 25 per variant: variant 1 gives 60, variant 2 gives 85.
        var settings = RenderSettings.AddWithSun(scene, new Vector3(-38f, 35f + variant * 25f, 0f), Color.FromHex(0xFFE2B8), 1.15f);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = Camera.MainTag;
        var camPos = new Vector3(0f, 7f, 18f);
        camObj.Transform.Position = camPos;
        camObj.Transform.LookAt(new Vector3(0, 1.5f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 600f;

        var ground = scene.CreateObject("Ground");
        var gr = ground.AddComponent<MeshRenderer>();
        // 240 units over 80 cells makes facets 3 units wide. The callback runs once per triangle,
        // with its centre and normal.
        gr.Mesh = Shapes.Ground(Vector2.Zero, 240f, 80, Height, (p, n) =>
        {
            // Maps noise from about -1..1 to 0..1; the 0.8 below keeps at least a fifth of the
            // green even in the driest spot.
            float t = Shapes.Noise(p.X * 0.06f + 3, p.Z * 0.06f) * 0.5f + 0.5f;
            var c = Color.Lerp(Grass, GrassDry, t * 0.8f);
            // A normal with Y under 0.9 means a slope steeper than about 26 degrees, which is
            // blended 60 percent towards soil.
            if (n.Y < 0.9f) c = Color.Lerp(c, Soil, 0.6f);
            // Varies brightness between 0.95 and 1.05. The hash depends on position alone, so a
            // facet keeps its shade between runs.
            float jitter = 1f + Shapes.Hash((int)(p.X * 3), (int)(p.Z * 3)) * 0.05f;
            return c * jitter;
        });
        gr.Material = new Material("ground");
        gr.CastShadows = false;

        // The colours live in the mesh vertices, which lets differently coloured shapes use one
        // material. Changing it affects the shapes, trees and rocks alike.
        var shared = new Material("shape");
        // a centre piece and a ring of shapes
        Add(scene, "Centre", Shapes.Ball(1.6f, 6, 10, Accents[variant % Accents.Length]), new Vector3(0, Height(0, 0) + 1.6f, 0), shared);
        for (int i = 0; i < 6; i++)
        {
            // Six places 60 degrees apart, with the whole ring turned by variant radians.
            float a = i * MathF.Tau / 6 + variant;
            var p = new Vector3(MathF.Cos(a) * 6f, 0, MathF.Sin(a) * 6f);
            p.Y = Height(p.X, p.Z);
            var color = Accents[(i + variant) % Accents.Length];
            var mesh = (i % 3) switch
            {
                0 => Shapes.Box(new Vector3(1.6f, 1.6f, 1.6f), color),
                1 => Shapes.Cone(0.9f, 0f, 2.4f, 7, color),
                _ => Shapes.Cone(0.7f, 0.7f, 1.8f, 9, color),
            };
            // A box is centred on its origin, so it is lifted by 0.8, half its 1.6 height. The
            // cones and cylinders already stand on their base.
            var o = Add(scene, $"Shape {i}", mesh, p + new Vector3(0, i % 3 == 0 ? 0.8f : 0f, 0), shared);
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);
        }
        // a few trees and rocks around, sharing meshes
        var trunk = Shapes.Cone(0.25f, 0.18f, 1.6f, 6, Color.FromHex(0x6E4A2E));
        var crown = Shapes.Cone(1.4f, 0f, 3.2f, 7, Color.FromHex(0x3E7A34), Color.FromHex(0x5E9A3E));
        var rock = Shapes.Ball(1f, 3, 6, Color.FromHex(0x9C948A));
        for (int i = 0; i < 60; i++)
        {
            // The distance runs from 14 to 74 units, which keeps the scatter clear of the shape
            // ring at 6.
            float a = (float)rnd.NextDouble() * MathF.Tau, r = 14f + (float)rnd.NextDouble() * 60f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            p.Y = Height(p.X, p.Z);
            // Every fourth item is a rock: 15 rocks and 45 trees out of 60.
            if (i % 4 == 3)
            {
                var o = Add(scene, "Rock", rock, p, shared);
                // Flattened in Y, then scaled by 0.6 to 1.6. The ball is centred on the ground
                // point, so its lower half is sunk.
                o.Transform.LocalScale = new Vector3(1.2f, 0.7f, 1f) * (0.6f + (float)rnd.NextDouble());
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * 3);
            }
            else
            {
                var t = Add(scene, "Tree", trunk, p, shared);
                float s = 0.8f + (float)rnd.NextDouble() * 0.6f;
                t.Transform.LocalScale = new Vector3(s);
                // The position is meant relative to the trunk, so the crown is parented without
                // keeping its world place and takes on the trunk's scale. Its base at 1.3 overlaps
                // the top of the 1.6 high trunk, leaving no gap.
                var c = Add(scene, "Crown", crown, new Vector3(0, 1.3f, 0), shared);
                c.Transform.SetParent(t.Transform, false);
            }
        }

        // warm dust in the air and a glow
        var dust = scene.CreateObject("Dust");
        dust.Transform.Position = new Vector3(0, Height(0, 0) + 0.2f, 0);
        dust.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
        var ps = dust.AddComponent<ParticleSystem>();
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 35f;
        ps.ShapeRadius = 3f;
        ps.RateOverTime = 14f;
        ps.StartLifetime = new FloatRange(2.5f, 4f);
        ps.StartSpeed = new FloatRange(0.4f, 1.2f);
        ps.StartSize = new FloatRange(0.25f, 0.55f);
        ps.StartColor = Color.FromHex(0xFFE9B0, 0.55f);
        ps.ColorOverLifeEnd = new Color(1, 1, 1, 0);
        ps.SizeOverLifeEnd = 1.8f;
        // At 14 particles a second living up to 4 seconds, about 56 exist at once, so the cap is
        // not reached. Raise it if the rate or lifetime grows a lot.
        ps.MaxParticles = 200;

        var glow = scene.CreateObject("Glow");
        glow.Transform.Position = new Vector3(0, Height(0, 0) + 4f, 3f);
        var pl = glow.AddComponent<Light>();
        pl.Type = LightType.Point;
        pl.Color = Color.FromHex(0xFFB36B);
        pl.Intensity = 1.2f;
        pl.Range = 9f;

        if (variant == 4) AddEffects(scene);

        var titleObj = scene.CreateObject("Title");
        var tt = titleObj.AddComponent<ScreenTitle>();
        tt.Text = title;
        tt.Subtitle = subtitle;
    }

    /// <summary>A campfire, a beam and a spot light, so the effect paths are on screen.</summary>
    static void AddEffects(Scene scene)
    {
        // The height is sampled at the fire's own X and Z; move one and the same numbers must
        // change in the Height call.
        var firePos = new Vector3(-3.5f, Height(-3.5f, 3.5f), 3.5f);
        var fire = scene.CreateObject("Fire");
        fire.Transform.Position = firePos;
        fire.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));
        var ps = fire.AddComponent<ParticleSystem>();
        ps.Additive = true;
        ps.ConeAngle = 12f;
        ps.ShapeRadius = 0.35f;
        ps.RateOverTime = 60f;
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(1.5f, 2.5f);
        ps.StartSize = new FloatRange(0.5f, 0.8f);
        ps.StartColor = Color.FromHex(0xFFB040, 0.55f);
        ps.StartColorAlt = Color.FromHex(0xFF5A1E, 0.55f);
        ps.SizeOverLifeEnd = 0.2f;
        ps.ColorOverLifeEnd = new Color(1, 0.4f, 0.2f, 0);
        // 60 a second for at most 0.9 seconds gives about 54 live particles, well under this cap.
        ps.MaxParticles = 120;
        var fl = fire.AddComponent<Light>();
        fl.Color = Color.FromHex(0xFF8A3A);
        fl.Intensity = 1.6f;
        fl.Range = 7f;

        var beam = scene.CreateObject("Beam");
        var line = beam.AddComponent<LineRenderer>();
        // Each end is raised 1.2 above the ground at its own point, so the beam follows the
        // difference in terrain height.
        line.SetPositions([new Vector3(8f, Height(8, -2) + 1.2f, -2f), new Vector3(2f, Height(2, 0) + 1.2f, 0f)]);
        line.StartWidth = 0.18f;
        line.EndWidth = 0.06f;
        line.StartColor = Color.FromHex(0xFF3030);
        line.EndColor = Color.FromHex(0xFF8080, 0.7f);
        line.Material = new Material("beam") { Unlit = true, Emission = new Color(0.3f, 0.02f, 0.02f) };

        var spot = scene.CreateObject("Spot");
        spot.Transform.Position = new Vector3(5f, Height(5, 5) + 6f, 5f);
        // The aim point is 1 unit off in Z for a drop of 6, so the light leans about 9 degrees
        // instead of pointing straight down.
        spot.Transform.LookAt(new Vector3(5f, Height(5, 5), 4f));
        var sl = spot.AddComponent<Light>();
        sl.Type = LightType.Spot;
        sl.Color = Color.FromHex(0xB0D8FF);
        sl.Intensity = 2f;
        sl.Range = 12f;
        sl.SpotAngle = 40f;
        var cone = spot.AddComponent<MeshRenderer>();
        cone.Mesh = new Mesh { Name = "spot cone" };
        cone.Material = new Material("spot cone") { Transparent = true, Unlit = true, DoubleSided = true, CastsShadows = false };
        cone.CastShadows = false;
        spot.AddComponent<BreathingCone>();
    }

    /// <summary>
    /// The position is a world position as long as the object has no parent; the object is returned
    /// so callers can turn, scale or reparent it.
    /// </summary>
    static SceneObject Add(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
