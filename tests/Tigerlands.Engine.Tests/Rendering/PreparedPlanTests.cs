/*
 * Checks what Planner.Prepare leaves for later frames: opaque batches that are held but not drawn
 * until a renderer comes into view. The tests fill a PlanScene, call Prepare, then call Build for
 * one or more frames and read plan.Opaque, where Count is the batches used this frame and Kept
 * those held. The camera looks down -Z, so a renderer at positive z can be prepared without being
 * drawn, and moving it to negative z brings it into view.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class PreparedPlanTests
{
    [Fact]
    public void Prepare_batches_near_far_and_preloaded_meshes_without_drawing_them_and_hands_over_each_mesh()
    {
        using var s = new PlanScene();
        var far = PlanScene.Grid(2, 1f);
        var swapped = PlanScene.Grid(3, 1f);
        var glass = new Material("glass") { Transparent = true };
        var r = s.Add("rock", new Vector3(0, 0, 10)); // behind the camera
        r.FarMesh = far;
        r.FarDistance = 25f;
        var pane = PlanScene.Grid(1, 1f);
        s.Add("window", new Vector3(0, 0, 12), pane, glass);
        RenderWorld.Of(s.Host).Preload(swapped, s.Opaque);

        var handed = new List<Mesh>();
        s.Planner.Prepare(handed.Add);

        var plan = s.Planner.Plan;
        Assert.Equal(0, plan.Opaque.Count);
        // batches: the rock near and far and the preloaded mesh, none for the transparent window; every mesh uploaded
        Assert.Equal(3, plan.Opaque.Kept);
        // The order counts: near mesh before far mesh, scene renderers before preloads. The
        // window's pane is handed over too, though its transparent material gets no opaque batch.
        Assert.Equal([PlanScene.Cube, far, pane, swapped], handed);
        Assert.Equal(0, RenderWorld.Of(s.Host).PreloadCount);

        // behind the camera it is still not drawn; in view, its prepared batch is the one drawn
        Assert.Empty(s.Build().Drawn);
        r.Transform.Position = new Vector3(0, 0, -5);
        var built = s.Build();
        var batch = Assert.Single(built.Opaque.Active);
        // At 5 units the rock is closer than its FarDistance of 25, so the near mesh is picked.
        Assert.Same(PlanScene.Cube, batch.Mesh);
        Assert.Equal(1, batch.Count);
        Assert.Equal(new Vector3(0, 0, -5), batch.Models[0].Translation);
        Assert.Equal(3, built.Opaque.Kept);
    }

    [Fact]
    public void A_prepared_set_still_takes_pairs_it_was_not_prepared_for()
    {
        using var s = new PlanScene();
        s.Add("a", new Vector3(0, 0, -5));
        s.Planner.Prepare();
        var other = new Material("other");
        s.Add("b", new Vector3(1, 0, -5), PlanScene.Grid(2, 1f), other);
        var plan = s.Build();
        Assert.Equal(2, plan.Opaque.Count);
        Assert.Equal(2, plan.Opaque.Kept);
        Assert.Contains(plan.Opaque.Active, b => b.Material == other && b.Count == 1);
    }

    [Fact]
    public void Prepared_batches_have_room_for_every_member_and_outlast_long_unseen_stretches_unlike_others()
    {
        using var s = new PlanScene();
        var trees = new List<MeshRenderer>();
        for (int i = 0; i < 9; i++) trees.Add(s.Add($"tree{i}", new Vector3(i, 0, 10))); // behind the camera
        s.Planner.Prepare();
        var late = s.Add("late", new Vector3(0, 0, -5), PlanScene.Grid(2, 1f));
        s.Build();
        late.Transform.Position = new Vector3(0, 0, 10);
        // Enough frames for an unprepared batch with no visible member to be dropped.
        for (int f = 0; f < 1300; f++) s.Build();
        var plan = s.Planner.Plan;
        Assert.Equal(1, plan.Opaque.Kept); // the late pair, unseen, was forgotten; the prepared one stays

        foreach (var t in trees) t.Transform.Position += new Vector3(0, 0, -20);
        var batch = Assert.Single(s.Build().Opaque.Active);
        Assert.Equal(9, batch.Count);
        // Models may be longer than Count, so only the first Count entries belong to the frame.
        Assert.True(batch.Models.Length >= 9);
    }
}
