/*
 * Builds a frame plan once so that a renderer's world box is worked out, changes its place, its
 * parent or its mesh, then builds again to see that the new box decides the culling. A second test
 * asks the renderer for its box directly, before and after a turn.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

/// <summary>The planner keeps each renderer's world box between frames; every way of moving it must still show.</summary>
public class WorldBoundsCacheTests
{
    static readonly Vector3 Ahead = new(0, 0, -10), Behind = new(0, 0, 10);

    public static TheoryData<string> Moves => new() { "own position", "parent position", "parent scale", "mesh swapped", "mesh regrown" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_kept_box_follows_every_change_of_pose_or_mesh(string move)
    {
        using var s = new PlanScene();
        var parent = new SceneObject("parent", s.Host.Scenes.Active);
        // Only the regrown case rewrites vertices in place, so it needs a mesh of its own:
        // PlanScene.Cube is static and would carry the shift into other tests.
        var r = s.Add("cube", Ahead, mesh: move == "mesh regrown" ? CopyOfCube() : null);
        r.Transform.SetParent(parent.Transform);
        // This build must come before the move, or there would be no kept box that could go stale.
        Assert.Equal(["cube"], PlanScene.Names(s.Build().Drawn));
        Assert.Equal(Ahead, r.WorldBounds.Center);

        switch (move)
        {
            case "own position": r.Transform.Position = Behind; break;
            case "parent position": parent.Transform.Position = Behind - Ahead; break;
            // shrunk to a speck the cube is too small to draw
            case "parent scale": parent.Transform.LocalScale = new Vector3(1e-4f); break;
            case "mesh swapped": r.Mesh = Shifted(Behind - Ahead); break;
            case "mesh regrown":
                // The mesh object stays the same and only its contents change, so comparing mesh
                // references would not notice this move.
                r.Mesh!.Set([.. r.Mesh.Positions.Select(p => p + Behind - Ahead)], r.Mesh.Indices);
                break;
        }

        var plan = s.Build();
        Assert.Empty(plan.Drawn);
        Assert.Equal(1, plan.CulledRenderers);
        // Scaling the parent also draws the centre towards the parent's origin, to about (0, 0,
        // -0.001), so it never reaches Behind.
        if (move != "parent scale") Assert.Equal(Behind, r.WorldBounds.Center);
    }

    [Fact]
    public void A_still_renderer_keeps_the_same_box_and_a_moved_one_gets_the_new_one()
    {
        using var s = new PlanScene();
        var r = s.Add("cube", Ahead, scale: 2f);
        var first = r.WorldBoundsOf(r.Mesh!);
        Assert.Equal(new Vector3(1f), first.Extents);
        Assert.Equal(first, r.WorldBoundsOf(r.Mesh!));
        r.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // a cube turned 45 degrees about Y is wider in X and Z by the square root of two
        var turned = r.WorldBoundsOf(r.Mesh!);
        // The half-width of 1 becomes cos 45 + sin 45, about 1.4142, compared to four decimal
        // places.
        Assert.Equal(MathF.Sqrt(2f), turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Y, 4);
    }

    static Mesh CopyOfCube()
    {
        var m = new Mesh { Name = "cube copy" };
        m.Set([.. PlanScene.Cube.Positions], [.. PlanScene.Cube.Indices]);
        return m;
    }

    static Mesh Shifted(Vector3 by)
    {
        var m = new Mesh { Name = "shifted cube" };
        m.Set([.. PlanScene.Cube.Positions.Select(p => p + by)], [.. PlanScene.Cube.Indices]);
        return m;
    }
}
