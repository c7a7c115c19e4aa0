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
        var plans = new List<(ShadowMapWork work, int baked, int moving, ShadowCache.Rect restore, int keptFrom)>();
        int movedAt = ShadowCache.StillFrames + 2;
        ShadowCache.Rect drawnWhileMoving = default;
        for (int f = 0; f < movedAt + ShadowCache.StillFrames + 3; f++)
        {
            if (f == movedAt) rock.Transform.Position += new Vector3(0.5f, 0, 0);
            var shadow = s.Build().Shadow;
            plans.Add((shadow.Work, shadow.Baked.Triangles, shadow.Moving.Triangles, shadow.Restore, shadow.KeptFrom));
            if (f == movedAt + 5) drawnWhileMoving = ShadowCache.TexelRect(rock.WorldBounds, shadow.LightViewProjection, shadow.MapSize);
        }
        int tris = rock.Mesh!.TriangleCount;
        int settled = ShadowCache.StillFrames, resettled = movedAt + ShadowCache.StillFrames;

        // the first frame swaps in an empty kept map and draws the new caster on top; then the map is kept
        Assert.Equal((ShadowMapWork.Swap, 0, tris), (plans[0].work, plans[0].baked, plans[0].moving));
        Assert.All(plans.GetRange(1, settled - 1), p => Assert.Equal((ShadowMapWork.Keep, tris), (p.work, p.moving)));
        // still long enough: baked, and afterwards nothing is drawn but the copy of the kept map
        Assert.Equal((ShadowMapWork.Swap, tris, 0), (plans[settled].work, plans[settled].baked, plans[settled].moving));
        Assert.Equal((ShadowMapWork.Keep, 0), (plans[settled + 1].work, plans[settled + 1].moving));
        // moved: the map holding it is never read again; a new one without it takes over and it is drawn on top
        Assert.Equal((ShadowMapWork.Swap, 0, tris), (plans[movedAt].work, plans[movedAt].baked, plans[movedAt].moving));
        Assert.NotEqual(plans[settled].keptFrom, plans[movedAt].keptFrom);
        Assert.All(plans.GetRange(movedAt + 1, resettled - movedAt - 1), p => Assert.Equal((ShadowMapWork.Keep, tris), (p.work, p.moving)));
        Assert.Equal(drawnWhileMoving, plans[movedAt + 6].restore);
        Assert.True(drawnWhileMoving.W > 0);
        // settled again: baked again
        Assert.Equal((ShadowMapWork.Swap, tris, 0), (plans[resettled].work, plans[resettled].baked, plans[resettled].moving));
    }

    // Seven rocks of 3,200 triangles in a row across the square: a kept map of them takes several frames' shares.
    const int RockTriangles = 3200;
    static readonly int RocksPerShare = ShadowCache.BakeShareTriangles / RockTriangles;

    /// <summary>Frames a kept map of <paramref name="rocks"/> rocks takes to draw.</summary>
    static int Shares(int rocks) => (rocks + RocksPerShare - 1) / RocksPerShare;

    static List<MeshRenderer> Rocks(PlanScene s, int count = 7)
    {
        Assert.InRange(Shares(count - 1), 2, 6);
        return [.. Enumerable.Range(0, count).Select(i => s.Add($"rock {i}", new Vector3(-18 + i * 6, 0, -24), mesh: PlanScene.Grid(40, 4f)))];
    }

    static List<T> Seq<T>(params (T value, int times)[] runs) => [.. runs.SelectMany(r => Enumerable.Repeat(r.value, r.times))];

    static void Settle(PlanScene s)
    {
        for (int f = 0; f < ShadowCache.StillFrames + 5; f++) s.Build();
        Assert.Equal(ShadowMapWork.Keep, s.Planner.Plan.Shadow.Work);
        Assert.False(s.Planner.Plan.Shadow.Bakes);
    }

    [Fact]
    public void A_new_kept_map_is_drawn_a_share_per_frame_into_the_other_map_while_the_old_one_serves()
    {
        using var s = new PlanScene();
        s.AddSun();
        var rocks = Rocks(s);
        var shares = new List<(bool clears, int into, ShadowMapWork work, int keptFrom, Mesh[] baked, int moving)>();
        int n = Shares(rocks.Count);
        for (int f = 0; f < ShadowCache.StillFrames + n + 2; f++)
        {
            var shadow = s.Build().Shadow;
            if (f < ShadowCache.StillFrames) continue;
            Assert.True(shadow.Baked.Triangles <= ShadowCache.BakeShareTriangles, $"frame {f} draws {shadow.Baked.Triangles} triangles into the kept map");
            var baked = shadow.Baked.Active.SelectMany(b => Enumerable.Repeat(b.Mesh, b.Count)).ToArray();
            shares.Add((shadow.BakeClears, shadow.BakeInto, shadow.Work, shadow.KeptFrom, baked, shadow.Moving.Triangles));
        }
        int all = rocks.Sum(r => r.Mesh!.TriangleCount);

        // shares of whole rocks in order, the first clearing the map; together every rock, once
        Assert.Equal(Seq((true, 1), (false, n + 1)), shares.Select(p => p.clears));
        Assert.Equal(Seq((RocksPerShare, n - 1), (rocks.Count - (n - 1) * RocksPerShare, 1), (0, 2)), shares.Select(p => p.baked.Length));
        Assert.Equal(rocks.Select(r => r.Mesh!), shares.SelectMany(p => p.baked));
        // while it is drawn, the old (empty) kept map serves and every rock is drawn on top of it
        Assert.All(shares.Take(n - 1), p => Assert.Equal((ShadowMapWork.Keep, all), (p.work, p.moving)));
        Assert.All(shares.Take(n), p => Assert.NotEqual(shares[0].keptFrom, p.into));
        // the last share swaps it in at once: read whole, nothing drawn over it, then kept
        Assert.Equal((ShadowMapWork.Swap, shares[0].into, 0), (shares[n - 1].work, shares[n - 1].keptFrom, shares[n - 1].moving));
        Assert.All(shares.Skip(n), p => Assert.Equal((ShadowMapWork.Keep, shares[0].into, 0), (p.work, p.keptFrom, p.moving)));
    }

    [Fact]
    public void A_step_of_the_square_keeps_the_old_map_until_the_new_one_is_done_and_a_jump_draws_the_new_one_at_once()
    {
        using var s = new PlanScene();
        s.AddSun();
        var focus = new SceneObject("player", s.Host.Scenes.Active);
        focus.Transform.Position = new Vector3(0, 0, -24);
        s.Settings(r => r.ShadowFocus = focus.Transform);
        int n = Shares(Rocks(s).Count);
        Settle(s);
        var sun = s.Planner.Plan.Shadow;
        var old = s.Planner.Plan.Shadow.LightViewProjection;
        var sunDirection = s.Planner.Plan.SunDirection;

        float step = 70f / ShadowSquare.CentreSteps;
        focus.Transform.Position += new Vector3(step, 0, 0);
        var next = new ShadowSquare(focus.Transform.Position, sunDirection, 70f);
        var works = new List<ShadowMapWork>();
        for (int f = 0; f < n; f++)
        {
            var shadow = s.Build().Shadow;
            works.Add(shadow.Work);
            Assert.Equal(next.View, shadow.BakeView);
            Assert.Equal(f < n - 1 ? old : next.ViewProjection, shadow.LightViewProjection);
        }
        Assert.Equal(Seq((ShadowMapWork.Keep, n - 1), (ShadowMapWork.Swap, 1)), works);
        s.Build();
        Assert.Equal((ShadowMapWork.Keep, false), (sun.Work, sun.Bakes));

        // three steps at once: no kept map holds, the new one is drawn whole in this frame and read at once
        focus.Transform.Position += new Vector3(3 * step, 0, 0);
        var far = new ShadowSquare(focus.Transform.Position, sunDirection, 70f);
        s.Build();
        Assert.Equal((ShadowMapWork.Swap, true), (sun.Work, sun.BakeClears));
        Assert.Equal((far.View, far.ViewProjection), (sun.BakeView, sun.LightViewProjection));
        Assert.True(sun.Baked.Triangles > ShadowCache.BakeShareTriangles, $"a jump drew only {sun.Baked.Triangles} triangles");
        s.Build();
        Assert.Equal((ShadowMapWork.Keep, false, far.ViewProjection), (sun.Work, sun.Bakes, sun.LightViewProjection));
    }

    [Fact]
    public void Still_scenery_met_by_a_moving_square_goes_into_its_first_kept_map()
    {
        using var s = new PlanScene();
        s.AddSun();
        var focus = new SceneObject("player", s.Host.Scenes.Active);
        s.Settings(r => r.ShadowFocus = focus.Transform);
        // far outside the square for longer than a caster must stay still
        var rock = s.Add("rock", new Vector3(300, 0, -24), mesh: PlanScene.Grid(40, 4f));
        for (int f = 0; f < ShadowCache.StillFrames + 5; f++) s.Build();
        Assert.DoesNotContain(rock, s.Planner.Plan.Shadow.Casters);

        focus.Transform.Position = new Vector3(300, 0, -20);
        var shadow = s.Build().Shadow;
        Assert.Contains(rock, shadow.Casters);
        Assert.Equal((ShadowMapWork.Swap, rock.Mesh!.TriangleCount, 0), (shadow.Work, shadow.Baked.Triangles, shadow.Moving.Triangles));
    }

    [Fact]
    public void Stepping_and_drawing_new_kept_maps_allocates_nothing_once_warm()
    {
        using var s = new PlanScene();
        s.AddSun();
        var focus = new SceneObject("player", s.Host.Scenes.Active);
        s.Settings(r => r.ShadowFocus = focus.Transform);
        Rocks(s);
        Settle(s);
        float step = 70f / ShadowSquare.CentreSteps;
        // one step and its build, then a jump drawn whole, and back
        float[] moves = [step, 3 * step, -4 * step];
        long Walk()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var dx in moves)
            {
                focus.Transform.Position += new Vector3(dx, 0, 0);
                for (int f = 0; f < 8; f++) s.Build();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Walk();
        Assert.Equal(0, Walk());
    }

    [Fact]
    public void A_caster_moving_while_its_map_is_drawn_starts_the_map_again_without_it()
    {
        using var s = new PlanScene();
        s.AddSun();
        var rocks = Rocks(s);
        for (int f = 0; f <= ShadowCache.StillFrames; f++) s.Build();
        var shadow = s.Planner.Plan.Shadow;
        Assert.True(shadow.BakeClears);
        var firstShare = shadow.Baked.Triangles;

        // the last rock is in a later share: moved now, the build so far is thrown away and begun anew
        rocks[^1].Transform.Position += new Vector3(0, 0.5f, 0);
        var baked = new List<int>();
        var clears = new List<bool>();
        int n = Shares(rocks.Count - 1);
        for (int f = 0; f < n + 1; f++)
        {
            s.Build();
            baked.Add(shadow.Baked.Triangles);
            clears.Add(shadow.BakeClears);
        }
        Assert.Equal(Seq((true, 1), (false, n)), clears);
        Assert.Equal(6 * RockTriangles, baked.Sum());
        Assert.Equal(ShadowMapWork.Keep, shadow.Work);
        // the moved rock is drawn on top of the new map every frame
        Assert.Equal(RockTriangles, shadow.Moving.Triangles);
        Assert.Equal(firstShare, baked[0]);
    }

    [Fact]
    public void A_kept_map_whose_caster_moves_is_never_read_again_and_its_successor_is_drawn_at_once()
    {
        using var s = new PlanScene();
        s.AddSun();
        var rocks = Rocks(s);
        Settle(s);
        var shadow = s.Planner.Plan.Shadow;
        int before = shadow.KeptFrom;

        rocks[0].Transform.Position += new Vector3(0, 0.5f, 0);
        var works = new List<ShadowMapWork>();
        for (int f = 0; f < 3; f++)
        {
            s.Build();
            works.Add(shadow.Work);
            // the other map, with the six settled rocks drawn into it in this very frame, the moved one on top
            if (f == 0) Assert.Equal((true, 6 * RockTriangles, RockTriangles), (shadow.BakeClears, shadow.Baked.Triangles, shadow.Moving.Triangles));
        }
        Assert.Equal(Seq((ShadowMapWork.Swap, 1), (ShadowMapWork.Keep, 2)), works);
        Assert.NotEqual(before, shadow.KeptFrom);
        Assert.Equal(RockTriangles, shadow.Moving.Triangles);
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
