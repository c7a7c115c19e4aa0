using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

/// <summary>Skinned renderers in the frame plan: culled by their pose, drawn one by one, cast from their far body.</summary>
public class SkinnedPlanTests
{
    const int ShaderBones = 32;

    /// <summary>A unit cube at <paramref name="offset"/> from its one bone, which sits at the animal's root.</summary>
    static Mesh Body(Vector3 offset, string name = "body")
    {
        var cube = PlanScene.Cube;
        var m = new Mesh { Name = name };
        m.Set([.. cube.Positions.Select(p => p + offset)], cube.Indices);
        m.BoneWeights = [.. cube.Positions.Select(_ => BoneWeight4.Single(0))];
        m.BindPoses = [Matrix4x4.Identity];
        return m;
    }

    /// <summary>An animal at <paramref name="at"/> whose bone is turned about the vertical by <paramref name="turn"/> degrees.</summary>
    static MeshRenderer Animal(PlanScene s, string name, Vector3 at, Mesh body, float turn = 0f, Material? material = null)
    {
        var r = s.Add(name, at, mesh: body, material: material);
        var bone = new SceneObject(name + ".bone", s.Host.Scenes.Active).Transform;
        bone.SetParent(r.Transform, false);
        bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathUtil.Deg2Rad);
        r.Object.AddComponent<SkinnedMeshRenderer>().Bones = [bone];
        return r;
    }

    // The camera looks down -Z from the origin; at ten units the view is about ten units wide either side.
    // A quarter turn left carries a body twenty units to the right round to twenty units ahead of the root.
    public static TheoryData<string, Vector3, float, bool> Poses => new()
    {
        { "resting in view", new Vector3(0, 0, -20), 0f, true },
        { "resting beside the view", new Vector3(20, 0, 0), 0f, false },
        { "bent into view from beside it", new Vector3(20, 0, 0), 90f, true },
        { "bent out of view from in it", new Vector3(0, 0, -20), -90f, false },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_skinned_renderer_is_culled_by_the_box_round_its_pose(string name, Vector3 offset, float turn, bool drawn)
    {
        foreach (int bones in new[] { ShaderBones, 0 })
        {
            using var s = new PlanScene();
            s.Planner.GpuSkinBones = bones;
            Animal(s, name, new Vector3(0, 0, -10), Body(offset), turn);
            var plan = s.Build();
            Assert.Equal(drawn ? [name] : [], PlanScene.Names(plan.Drawn));
            Assert.Equal(drawn ? 0 : 1, plan.CulledRenderers);
        }
    }

    [Fact]
    public void Skinned_renderers_sharing_mesh_and_material_are_drawn_one_by_one_nearest_first()
    {
        using var s = new PlanScene();
        s.Planner.GpuSkinBones = ShaderBones;
        var body = Body(Vector3.Zero);
        var animals = Enumerable.Range(0, 4).Select(i => Animal(s, $"animal {i}", new Vector3(i - 1.5f, 0, -20 + 3 * i), body, turn: 10f * i)).ToList();
        // rigid cubes with one material still go in one instanced batch
        for (int i = 0; i < 4; i++) s.Add($"rock {i}", new Vector3(i * 2 - 3, -2, -12));
        var plan = s.Build();

        Assert.Equal(["animal 3", "animal 2", "animal 1", "animal 0"], PlanScene.Names(plan.Skinned));
        Assert.All(plan.Skinned, d =>
        {
            Assert.Equal(DrawKind.Skinned, d.Kind);
            // the rest mesh, for the shader to bend with the draw's own palette
            Assert.Same(body, d.Mesh);
            Assert.Equal(d.Renderer!.Transform.LocalToWorld, d.Model);
        });
        var batch = Assert.Single(plan.Opaque.Active);
        Assert.Same(PlanScene.Cube, batch.Mesh);
        Assert.True(batch.Instanced);
        Assert.Equal(8, plan.Drawn.Count);
    }

    [Fact]
    public void Without_shader_bones_or_with_too_many_a_skinned_mesh_is_drawn_bent_on_the_cpu()
    {
        using var s = new PlanScene();
        s.Planner.GpuSkinBones = ShaderBones;
        var small = Animal(s, "few bones", new Vector3(-2, 0, -10), Body(Vector3.Zero), turn: 90f);
        var many = Body(Vector3.Zero, "many bones");
        many.BindPoses = [.. Enumerable.Repeat(Matrix4x4.Identity, ShaderBones + 1)];
        var big = Animal(s, "many bones", new Vector3(2, 0, -10), many, turn: 90f);
        big.GetComponent<SkinnedMeshRenderer>()!.Bones = [.. Enumerable.Repeat(big.GetComponent<SkinnedMeshRenderer>()!.Bones[0], ShaderBones + 1)];
        var plan = s.Build();

        Assert.Equal(["few bones"], PlanScene.Names(plan.Skinned));
        var cpu = Assert.Single(plan.Drawn, d => d.Renderer == big);
        Assert.Equal(DrawKind.Mesh, cpu.Kind);
        Assert.NotSame(many, cpu.Mesh);
        // the posed copy: the cube's corner (0.5, y, 0.5) turned a quarter round the bone
        Assert.Contains(cpu.Mesh!.Positions, p => Vector3.Distance(p, new Vector3(0.5f, -0.5f, -0.5f)) < 1e-4f);
        Assert.Single(plan.Opaque.Active, b => b.Mesh == cpu.Mesh);

        s.Planner.GpuSkinBones = 0;
        plan = s.Build();
        Assert.Empty(plan.Skinned);
        Assert.All(plan.Drawn, d => Assert.Equal(DrawKind.Mesh, d.Kind));
        Assert.NotSame(small.Mesh, Assert.Single(plan.Drawn, d => d.Renderer == small).Mesh);
    }

    [Fact]
    public void A_transparent_skin_goes_back_to_front_bent_on_the_cpu()
    {
        using var s = new PlanScene();
        s.Planner.GpuSkinBones = ShaderBones;
        var body = Body(Vector3.Zero);
        var ghost = Animal(s, "ghost", new Vector3(0, 0, -10), body, material: new Material("ghost") { Transparent = true });
        var plan = s.Build();
        Assert.Empty(plan.Skinned);
        var d = Assert.Single(plan.Transparent);
        Assert.Equal(DrawKind.Mesh, d.Kind);
        Assert.Same(ghost, d.Renderer);
        Assert.NotSame(body, d.Mesh);
    }

    [Theory]
    [InlineData(-10f, 0)]
    [InlineData(-40f, 1)]
    public void Far_away_the_far_body_is_drawn_and_the_shadow_is_cast_from_it_at_any_distance(float z, int lod)
    {
        using var s = new PlanScene();
        s.AddSun();
        s.Planner.GpuSkinBones = ShaderBones;
        var near = Body(Vector3.Zero, "near body");
        var far = Body(Vector3.Zero, "far body");
        var animal = Animal(s, "animal", new Vector3(0, 0, z), near, turn: 30f);
        animal.FarMesh = far;
        animal.FarDistance = 20f;
        s.Add("rock", new Vector3(3, 0, -10));
        var plan = s.Build();

        var drawn = Assert.Single(plan.Skinned);
        Assert.Equal(lod, drawn.Lod);
        Assert.Same(lod == 1 ? far : near, drawn.Mesh);
        var caster = Assert.Single(plan.Shadow.Skinned);
        Assert.Same(animal, caster.Renderer);
        Assert.Same(far, caster.Mesh);
        Assert.Contains(animal, plan.Shadow.Casters);
        // never baked or batched: the pose moves without the transform
        Assert.All(plan.Shadow.Moving.Active.Concat(plan.Shadow.Baked.Active), b => Assert.Same(PlanScene.Cube, b.Mesh));
    }

    [Fact]
    public void A_far_body_on_other_bones_is_not_used_for_the_shadow()
    {
        using var s = new PlanScene();
        s.AddSun();
        s.Planner.GpuSkinBones = ShaderBones;
        var near = Body(Vector3.Zero, "near body");
        var animal = Animal(s, "animal", new Vector3(0, 0, -10), near);
        animal.FarMesh = PlanScene.Grid(2, 1f);
        var plan = s.Build();
        Assert.Same(near, Assert.Single(plan.Shadow.Skinned).Mesh);
    }

    [Fact]
    public void A_skinned_caster_keeps_the_kept_map_and_marks_where_it_was_drawn()
    {
        using var s = new PlanScene();
        s.AddSun();
        s.Planner.GpuSkinBones = ShaderBones;
        s.Add("rock", new Vector3(5, 0, -15), mesh: PlanScene.Grid(40, 4f));
        Animal(s, "animal", new Vector3(0, 0, -10), Body(Vector3.Zero));
        var works = new List<ShadowMapWork>();
        var restores = new List<ShadowCache.Rect>();
        for (int f = 0; f < 120; f++)
        {
            var plan = s.Build();
            works.Add(plan.Shadow.Work);
            restores.Add(plan.Shadow.Restore);
        }
        // once the rock has settled and been baked, the animal alone is drawn each frame over its own patch
        int keepFrom = works.LastIndexOf(ShadowMapWork.Swap) + 1;
        Assert.InRange(keepFrom, 1, 100);
        Assert.All(works.Skip(keepFrom), w => Assert.Equal(ShadowMapWork.Keep, w));
        Assert.All(restores.Skip(keepFrom + 1), r => Assert.True(r.W > 0 && r.H > 0, "the animal's texels were not put back"));
    }
}
