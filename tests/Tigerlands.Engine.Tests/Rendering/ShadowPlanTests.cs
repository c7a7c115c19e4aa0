using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class ShadowPlanTests
{
    // The shadowed square is 70 units wide and centred 24.5 units ahead of the camera (at the origin, looking down -Z).

    [Fact]
    public void Casters_are_the_opaque_shadow_casting_renderers_in_the_suns_square_seen_or_not()
    {
        using var s = new PlanScene();
        s.AddSun();
        s.Add("caster", new Vector3(0, 0, -10));
        s.Add("behind the eye", new Vector3(0, 0, 5));
        s.Add("switched off", new Vector3(2, 0, -10)).CastShadows = false;
        s.Add("glass", new Vector3(4, 0, -10), material: new Material("glass") { Transparent = true });
        s.Add("glow", new Vector3(6, 0, -10), material: new Material("glow") { CastsShadows = false });
        s.Add("far away", new Vector3(0, 0, -500));
        var far = s.Add("drawn far", new Vector3(0, 0, -40));
        far.FarMesh = PlanScene.Grid(1, 1f);
        far.FarDistance = 10f;
        var plan = s.Build();

        Assert.Equal(["caster", "behind the eye", "drawn far"], plan.Shadow.Casters.Select(r => r.Name));
        // the eye sees the far mesh, the shadow keeps the near one
        Assert.Equal(1, Assert.Single(plan.Drawn, d => d.Renderer == far).Lod);
        Assert.All(plan.Shadow.Moving.Active.Concat(plan.Shadow.Baked.Active), b => Assert.Same(PlanScene.Cube, b.Mesh));
    }

    public static TheoryData<string> NoShadows => ["no sun", "a sun that casts none", "a dark sun", "shadows off"];

    [Theory]
    [MemberData(nameof(NoShadows))]
    public void Without_a_shadow_casting_sun_there_is_no_shadow_pass(string why)
    {
        using var s = new PlanScene();
        if (why != "no sun")
        {
            var sun = s.AddSun(castShadows: why != "a sun that casts none");
            if (why == "a dark sun") sun.Intensity = 0f;
        }
        if (why == "shadows off") s.Settings(r => r.Shadows = false);
        s.Add("caster", new Vector3(0, 0, -10));
        var plan = s.Build();
        Assert.Equal(ShadowMapWork.None, plan.Shadow.Work);
        Assert.Empty(plan.Shadow.Casters);
        Assert.Equal(0, plan.Shadow.Moving.Count);
    }

    [Fact]
    public void A_still_caster_is_baked_once_and_kept_and_a_moved_one_is_drawn_again_until_it_settles()
    {
        using var s = new PlanScene();
        s.AddSun();
        // more triangles than a rebake waits for
        var rock = s.Add("rock", new Vector3(0, 0, -15), mesh: PlanScene.Grid(40, 4f));
        var works = new List<ShadowMapWork>();
        var plans = new List<(int baked, int moving, ShadowCache.Rect restore)>();
        int movedAt = ShadowCache.StillFrames + 2;
        ShadowCache.Rect drawnWhileMoving = default;
        for (int f = 0; f < 60; f++)
        {
            if (f == movedAt) rock.Transform.Position += new Vector3(0.5f, 0, 0);
            var plan = s.Build();
            works.Add(plan.Shadow.Work);
            plans.Add((plan.Shadow.Baked.Triangles, plan.Shadow.Moving.Triangles, plan.Shadow.Restore));
            if (f == movedAt + ShadowCache.MinBakeInterval - 2)
                drawnWhileMoving = ShadowCache.TexelRect(rock.WorldBounds, plan.Shadow.LightViewProjection, plan.Shadow.MapSize);
        }
        int tris = rock.Mesh!.TriangleCount;

        // the first frame bakes an empty kept map and draws the new caster on top; then the map is kept
        Assert.Equal(ShadowMapWork.Bake, works[0]);
        Assert.Equal((0, tris), (plans[0].baked, plans[0].moving));
        Assert.All(works.GetRange(1, ShadowCache.StillFrames - 1), w => Assert.Equal(ShadowMapWork.Keep, w));
        // still long enough: baked, and afterwards nothing is drawn but the copy of the kept map
        Assert.Equal(ShadowMapWork.Bake, works[ShadowCache.StillFrames]);
        Assert.Equal((tris, 0), (plans[ShadowCache.StillFrames].baked, plans[ShadowCache.StillFrames].moving));
        Assert.Equal(ShadowMapWork.Keep, works[ShadowCache.StillFrames + 1]);
        Assert.Equal(0, plans[ShadowCache.StillFrames + 1].moving);
        // moved soon after a bake: drawn straight into the map until a bake is due again
        int nextBake = ShadowCache.StillFrames + ShadowCache.MinBakeInterval;
        Assert.All(works.GetRange(movedAt, nextBake - movedAt), w => Assert.Equal(ShadowMapWork.Direct, w));
        Assert.Equal(tris, plans[movedAt].moving);
        // the bake leaves out the caster that has not settled, and the next frame puts back the texels it covered
        Assert.Equal(ShadowMapWork.Bake, works[nextBake]);
        Assert.Equal((0, tris), (plans[nextBake].baked, plans[nextBake].moving));
        Assert.Equal(ShadowMapWork.Keep, works[nextBake + 1]);
        Assert.Equal(drawnWhileMoving, plans[nextBake + 1].restore);
        Assert.True(drawnWhileMoving.W > 0);
    }

    [Fact]
    public void The_square_follows_the_focus_in_steps_so_small_moves_keep_the_kept_map()
    {
        using var s = new PlanScene();
        s.AddSun();
        var focus = new SceneObject("player", s.Host.Scenes.Active);
        s.Settings(r => r.ShadowFocus = focus.Transform);
        s.Add("rock", new Vector3(0, 0, -15));
        var first = s.Build().Shadow.LightViewProjection;
        focus.Transform.Position = new Vector3(0.3f, 0, 0);  // under a step (70 / 16 units)
        Assert.Equal(first, s.Build().Shadow.LightViewProjection);
        Assert.Equal(ShadowMapWork.Keep, s.Planner.Plan.Shadow.Work);
        focus.Transform.Position = new Vector3(10f, 0, 0);
        Assert.NotEqual(first, s.Build().Shadow.LightViewProjection);
        Assert.NotEqual(ShadowMapWork.Keep, s.Planner.Plan.Shadow.Work);
    }

    [Fact]
    public void Only_draws_reaching_into_the_shadowed_square_look_shadows_up()
    {
        using var s = new PlanScene();
        s.AddSun();
        var near = new Material("near");
        var far = new Material("far");
        var mixed = new Material("mixed");
        var glow = new Material("glow") { Unlit = true };
        var shy = new Material("shy");
        s.Add("near", new Vector3(0, 0, -10), material: near);
        s.Add("far", new Vector3(0, 0, -150), material: far);
        s.Add("mixed in", new Vector3(3, 0, -12), material: mixed);
        s.Add("mixed out", new Vector3(3, 0, -160), material: mixed);
        s.Add("glow", new Vector3(-3, 0, -10), material: glow);
        s.Add("shy", new Vector3(-6, 0, -10), material: shy).ReceiveShadows = false;
        var plan = s.Build();
        var shadowed = plan.Opaque.Active.Where(b => b.Shadowed).Select(b => b.Material.Name).Order();
        Assert.Equal(["mixed", "near"], shadowed);
        Assert.Equal(5, plan.Opaque.Count);

        // without shadows nothing looks them up
        s.Settings(r => r.Shadows = false);
        Assert.DoesNotContain(s.Build().Opaque.Active, b => b.Shadowed);
    }

    [Fact]
    public void Inside_the_square_only_draws_some_caster_lies_over_towards_the_sun_look_shadows_up()
    {
        using var s = new PlanScene();
        var sun = s.AddSun();
        var toSun = -Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, sun.Transform.Rotation));
        var caster = new Vector3(0, 0, -12);
        s.Add("caster", caster);
        // receivers that cast nothing themselves, so only the caster's shadow counts
        void Receiver(string name, Vector3 at) => s.Add(name, at, material: new Material(name)).CastShadows = false;
        Receiver("in its shadow", caster - toSun * 4f);
        Receiver("between it and the sun", caster + toSun * 4f);
        Receiver("open ground aside", caster + new Vector3(14f, 0, -6f));
        var plan = s.Build();

        var shadowed = plan.Opaque.Active.Where(b => b.Shadowed).Select(b => b.Material.Name).Order();
        Assert.Equal(["in its shadow", "opaque"], shadowed);
        Assert.Equal(4, plan.Opaque.Count);

        // with no caster in the square nothing can be shadowed, however near the square's middle
        s.Planner.Plan.Shadow.Casters.ToList().ForEach(r => r.CastShadows = false);
        Assert.DoesNotContain(s.Build().Opaque.Active, b => b.Shadowed);
    }
}
