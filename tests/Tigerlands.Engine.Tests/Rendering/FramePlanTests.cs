/*
 * Checks what the frame planner decides before anything is drawn: which renderers survive culling,
 * which mesh each uses, how draws are grouped and ordered, and which lights and sky settings
 * apply. Each test fills a PlanScene, calls Build and reads the returned plan. Expected values
 * follow from the fixed camera pose and lens, so changing the camera, the screen size or the unit
 * cube in PlanScene shifts the worked distances here.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class FramePlanTests
{
    // The camera sits at the origin looking down -Z with a 60 degree lens at 1280x720; without settings of
    // its own the scene has fog ending at 220 units, so nothing past about 224 is drawn.
    public static TheoryData<string, Vector3, float, bool> Placements => new()
    {
        { "ahead", new Vector3(0, 0, -10), 0f, true },
        { "behind the eye", new Vector3(0, 0, 10), 0f, false },
        { "beside the view", new Vector3(-40, 0, -10), 0f, false },
        { "straddling the left edge", new Vector3(-10.8f, 0, -10), 0f, true },
        { "deep in the fog", new Vector3(0, 0, -200), 0f, true },
        { "past the fog's end", new Vector3(0, 0, -240), 0f, false },
        { "beyond its own cull distance", new Vector3(0, 0, -40), 30f, false },
        { "within its own cull distance", new Vector3(0, 0, -20), 30f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_renderer_is_drawn_only_inside_the_view_and_its_distances(string name, Vector3 position, float cullDistance, bool drawn)
    {
        using var s = new PlanScene();
        // A cull distance of 0 means the renderer sets no limit of its own, as the "ahead" case
        // shows.
        s.Add(name, position).CullDistance = cullDistance;
        var plan = s.Build();
        // For the straddling case, the cube spans x from -11.3 to -10.3. The view is 10.26 wide to
        // the left at distance 10 but 10.78 at the cube's back face, 10.5 away, so part of it is
        // inside and it must be kept.
        Assert.Equal(drawn ? [name] : [], PlanScene.Names(plan.Drawn));
        Assert.Equal(drawn ? 1 : 0, plan.VisibleRenderers);
        Assert.Equal(drawn ? 0 : 1, plan.CulledRenderers);
    }

    [Fact]
    public void Without_fog_the_far_clip_limits_the_view_and_the_culling_mask_hides_whole_layers()
    {
        using var s = new PlanScene();
        // With fog off the 240 unit cube is no longer cut by the fog's end, leaving the far clip
        // as the only distance limit.
        s.Settings(r => r.Fog = false);
        s.Camera.FarClip = 400f;
        s.Add("past the fog", new Vector3(0, 0, -240), scale: 4f);
        s.Add("past the far clip", new Vector3(0, 0, -420), scale: 4f);
        var hidden = s.Add("on a hidden layer", new Vector3(0, 0, -10));
        hidden.Object.Layer = 5;
        // The mask has every bit set except bit 5, the layer given to the hidden cube.
        s.Camera.CullingMask = new LayerMask(~(1 << 5));
        var plan = s.Build();
        Assert.Equal(["past the fog"], PlanScene.Names(plan.Drawn));
        // a layer the camera does not draw is neither drawn nor counted as culled
        Assert.Equal(1, plan.CulledRenderers);
    }

    // A unit cube's bounding sphere is 1.73 units across; at one unit from this lens a unit covers 623.5 rows.
    public static TheoryData<float, float, float, int, bool> Sizes => new()
    {
        // scale, distance, field of view, screen rows, drawn
        { 0.01f, 5f, 60f, 720, true },     // 2.2 pixels across
        { 0.01f, 10f, 60f, 720, false },   // 1.1 pixels
        { 0.01f, 10f, 30f, 720, true },    // a narrow lens magnifies: 2.3 pixels
        { 0.01f, 10f, 60f, 2160, true },   // three times the rows: 3.2 pixels
        { 1f, 200f, 60f, 720, true },      // a whole cube deep in the fog: 5.4 pixels
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Things_under_a_pixel_or_two_across_are_cut(float scale, float distance, float fov, int rows, bool drawn)
    {
        using var s = new PlanScene();
        s.Camera.FieldOfView = fov;
        s.Add("speck", new Vector3(0, 0, -distance), scale: scale);
        // The width follows the rows at 16:9, so 2160 rows give 3840 columns and only the
        // resolution changes, not the shape of the view. Multiplying before dividing keeps the
        // integer result exact for these sizes.
        var plan = s.Planner.Build(rows * 16 / 9, rows, 0);
        Assert.Equal(drawn, plan.Drawn.Count == 1);
    }

    /// <summary>
    /// Columns are distance, whether a far mesh is set, and the expected level: 0 for the normal
    /// mesh, 1 for the far one.
    /// </summary>
    public static TheoryData<float, bool, int> Distances => new()
    {
        { 10f, true, 0 },
        { 40f, true, 1 },
        { 40f, false, 0 },
        // the switch is on the distance to the bounds, not to the centre: 25.6 to the centre is 24.7 to the sphere
        { 25.6f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void The_far_mesh_is_drawn_beyond_its_distance(float distance, bool hasFarMesh, int lod)
    {
        using var s = new PlanScene();
        var far = PlanScene.Grid(2, 1f);
        var r = s.Add("animal", new Vector3(0, 0, -distance));
        r.FarDistance = 25f;
        // Without a far mesh the normal one must stay in use even at 40 units, well past the
        // switch at 25.
        if (hasFarMesh) r.FarMesh = far;
        var d = Assert.Single(s.Build().Drawn);
        Assert.Equal(lod, d.Lod);
        Assert.Same(lod == 1 ? far : PlanScene.Cube, d.Mesh);
    }

    [Fact]
    public void Opaque_batches_go_by_queue_then_nearest_first_and_transparent_draws_by_queue_then_back_to_front()
    {
        using var s = new PlanScene();
        var farMat = new Material("far");
        var nearMat = new Material("near");
        var cutout = new Material("cutout") { RenderQueue = 2450 };
        var glass = new Material("glass") { Transparent = true };
        // Not flagged transparent, yet expected among the transparent draws because of its queue
        // number alone.
        var overlay = new Material("overlay") { RenderQueue = 3100 };
        s.Add("far", new Vector3(0, 0, -30), material: farMat);
        s.Add("cutout", new Vector3(0, 0, -5), material: cutout);
        s.Add("near", new Vector3(0, 0, -10), material: nearMat);
        s.Add("overlay", new Vector3(0, 0, -50), material: overlay);
        s.Add("glass near", new Vector3(1, 0, -10), material: glass);
        s.Add("glass far", new Vector3(1, 0, -30), material: glass);
        var plan = s.Build();
        // The cutout is the nearest at 5 units but comes last, since queue outranks distance. Near
        // at 10 and far at 30 share a queue, so distance decides between them.
        Assert.Equal(["near", "far", "cutout"], plan.Opaque.Active.Select(b => b.Material.Name));
        // The two glass cubes go from 30 units to 10. The overlay is farthest at 50 and would come
        // first by distance, but its higher queue puts it last.
        Assert.Equal(["glass far", "glass near", "overlay"], PlanScene.Names(plan.Transparent));
    }

    [Fact]
    public void Repeated_mesh_and_material_pairs_share_a_batch_instanced_from_three()
    {
        using var s = new PlanScene();
        var rock = new Material("rock");
        var bush = new Material("bush");
        // ToList is needed: Select is lazy, so without it each later pass over rocks would add
        // five more to the scene. Rock 0 stands at (-4, 0, -20) and rock 4 at (4, 0, -16).
        var rocks = Enumerable.Range(0, 5).Select(i => s.Add($"rock {i}", new Vector3(i * 2 - 4, 0, -20 + i))).ToList();
        foreach (var r in rocks) r.Material = rock;
        // One renderer that refuses shadows is enough to turn them off for the whole batch, as the
        // batch holds a single flag.
        rocks[2].ReceiveShadows = false;
        s.Add("bush a", new Vector3(3, 0, -12), material: bush);
        s.Add("bush b", new Vector3(-3, 0, -14), material: bush);
        var plan = s.Build();

        var rockBatch = Assert.Single(plan.Opaque.Active, b => b.Material == rock);
        Assert.Equal(5, rockBatch.Count);
        Assert.True(rockBatch.Instanced);
        Assert.False(rockBatch.ReceiveShadows);
        // front to back inside the batch too: the last-placed rock is the nearest
        Assert.Equal(rocks[4].Transform.LocalToWorld, rockBatch.Models[0]);
        // Near is measured to the bounding sphere: rock 4 is 16.49 from the eye, less the cube's
        // radius of 0.87, giving 15.63.
        Assert.Equal(Vector3.Distance(Vector3.Zero, rocks[4].Transform.Position) - MathF.Sqrt(3f) / 2f, rockBatch.Near, 3);

        var bushBatch = Assert.Single(plan.Opaque.Active, b => b.Material == bush);
        Assert.Equal(2, bushBatch.Count);
        Assert.False(bushBatch.Instanced);
        Assert.True(bushBatch.ReceiveShadows);
        // Each cube has 12 triangles, so seven cubes make 84, whether instanced or not.
        Assert.Equal(5 * 12 + 2 * 12, plan.Opaque.Triangles);
    }

    [Fact]
    public void A_renderer_with_several_materials_draws_once_per_material_and_batches_are_refilled_each_frame()
    {
        using var s = new PlanScene();
        var body = new Material("body");
        var stripes = new Material("stripes");
        var r = s.Add("tiger", new Vector3(0, 0, -8));
        r.Materials = [body, stripes];
        var first = s.Build();
        // Both draws come from one object at one distance, so the names are sorted and no order
        // between them is demanded.
        Assert.Equal(["body", "stripes"], first.Drawn.Select(d => d.Material!.Name).Order());
        r.Object.SetActive(false);
        var second = s.Build();
        Assert.Empty(second.Drawn);
        // The two batches filled in the first frame must not linger in the count once their
        // renderer is inactive.
        Assert.Equal(0, second.Opaque.Count);
    }

    [Fact]
    public void The_four_lights_reaching_nearest_the_eye_are_picked_and_only_surfaces_they_reach_loop_over_lights()
    {
        using var s = new PlanScene();
        Light Point(string name, Vector3 at, float range)
        {
            var o = new SceneObject(name, s.Host.Scenes.Active);
            o.Transform.Position = at;
            var l = o.AddComponent<Light>();
            l.Range = range;
            return l;
        }
        // Lights rank by distance to the eye minus range: torch 10 - 3 = 7, lamp 20.6 - 4 = 16.6,
        // beacon 60 - 40 = 20, fire 30.4 - 5 = 25.4. Candle, at 44, is the fifth and drops out.
        Point("torch", new Vector3(0, 0, -10), 3f);
        Point("lamp", new Vector3(5, 0, -20), 4f);
        Point("fire", new Vector3(-5, 0, -30), 5f);
        Point("beacon", new Vector3(0, 0, -60), 40f);     // far, but its reach starts 20 units away
        Point("candle", new Vector3(0, 0, -45), 1f);
        // By reach this would rank first at 5 - 3 = 2, so its absence shows that a light of zero
        // intensity is skipped before ranking.
        Point("dark", new Vector3(0, 0, -5), 3f).Intensity = 0f;
        var lit = s.Add("lit", new Vector3(0, 0, -11));
        s.Add("unlit", new Vector3(0.5f, 0, -11), material: new Material("glow") { Unlit = true });
        // It is 42.4 units from the beacon, the closest in reach, and even less its radius of 0.87
        // that exceeds the range of 40.
        s.Add("out of reach", new Vector3(30, 0, -90));
        var plan = s.Build();

        Assert.Equal(["torch", "lamp", "beacon", "fire"], plan.Lights.Picked.ToArray().Select(l => l!.Name));
        // This needs each renderer to be drawn exactly once, because a repeated name would throw.
        var byName = plan.Drawn.ToDictionary(d => d.Renderer!.Name);
        Assert.True(byName["lit"].LitByLights);
        Assert.False(byName["unlit"].LitByLights);
        Assert.False(byName["out of reach"].LitByLights);
    }

    [Fact]
    public void Without_a_sun_the_settings_fallback_lights_the_frame_and_nothing_casts_shadows()
    {
        using var s = new PlanScene();
        s.Add("box", new Vector3(0, 0, -10));
        var plan = s.Build();
        // The plan holds a unit direction, so the setting is normalised before comparing.
        Assert.Equal(Vector3.Normalize(RenderSettings.Default.SunDirectionWithoutSun), plan.SunDirection);
        Assert.Equal(RenderSettings.Default.SunColorWithoutSun, plan.SunColor);
        Assert.Equal(ShadowMapWork.None, plan.Shadow.Work);
        Assert.True(plan.DrawSky);

        // The camera is changed between two builds of the same planner, so the clear mode must be
        // read anew for each frame.
        s.Camera.Clear = CameraClear.SolidColor;
        plan = s.Build();
        Assert.False(plan.DrawSky);
        Assert.Equal(s.Camera.ClearColor, plan.ClearColor);
    }
}
