using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using R = Raylib_cs.Raylib;

namespace Tigerlands.Window.Tests.Rendering;

/// <summary>What stays on the GPU: a level's meshes while it runs, seen or not; idle ones after a scene went or over the budget.</summary>
public class GpuMeshCacheTests
{
    static Mesh Quad(string name)
    {
        var m = new Mesh { Name = name };
        m.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(1, 1, 0)], [0, 1, 2, 2, 1, 3]);
        return m;
    }

    static void WithWindow(Action body)
    {
        WindowEnvironment.RequireDisplay();
        R.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        R.InitWindow(64, 64, "mesh cache test");
        try { body(); }
        finally { R.CloseWindow(); }
    }

    static void Frames(GpuMeshCache cache, int n, params Mesh[] drawn)
    {
        for (int i = 0; i < n; i++)
        {
            foreach (var m in drawn) cache.Get(m);
            cache.EndFrame();
        }
    }

    [WindowFact]
    public void Idle_meshes_stay_while_the_scene_runs_and_go_after_it_was_unloaded_or_over_the_budget() => WithWindow(() =>
    {
        using (var cache = new GpuMeshCache())
        {
            Mesh culled = Quad("culled"), seen = Quad("seen");
            Frames(cache, 1, culled, seen);
            Frames(cache, 2000, seen);
            Assert.True(cache.Holds(culled), "scenery out of view for a long while was let go within its level");

            // a scene goes: what the next scene draws stays, the rest goes once idle
            cache.SceneUnloaded();
            Frames(cache, 1300, seen);
            Assert.True(cache.Holds(seen));
            Assert.False(cache.Holds(culled));
            Assert.Equal(1, cache.Count);
            // let go and drawn again: a fresh copy
            Assert.NotNull(cache.Get(culled));
            Assert.True(cache.Holds(culled));
        }
        using (var cache = new GpuMeshCache())
        {
            Mesh idle = Quad("idle"), drawn = Quad("drawn");
            Frames(cache, 1, idle, drawn);
            Assert.True(cache.ResidentBytes > 0);
            cache.BudgetBytes = cache.ResidentBytes / 2;
            Frames(cache, 1300, drawn);
            Assert.False(cache.Holds(idle), "over the budget an idle copy stays");
            Assert.True(cache.Holds(drawn), "over the budget a copy in use went");
        }
    });
}
