/*
 * Checks that RenderWorld and EffectsSystem follow the scene's components as scenes load and
 * lights change. The tests change the scene, call host.Step so that loads and new components are
 * taken up, and then read the lists, Settings or Sun.
 */
using Tigerlands.Engine;

namespace Tigerlands.Engine.Tests.Rendering;

public class RenderWorldTests
{
    /// <summary>
    /// Puts one component of each checked kind on a single object, so the name in a list tells
    /// which scene it came from.
    /// </summary>
    static void Populate(Scene s, string name)
    {
        var o = s.CreateObject(name);
        o.AddComponent<Camera>();
        o.AddComponent<Light>().Type = LightType.Directional;
        o.AddComponent<MeshRenderer>();
        o.AddComponent<ParticleSystem>();
        o.AddComponent<LineRenderer>();
        o.AddComponent<RenderSettings>();
    }

    [Fact]
    public void A_scene_load_replaces_what_is_drawn_and_survivors_stay()
    {
        using var host = new GameHost();
        SceneObject? keeper = null;
        host.Scenes.Register("A", s =>
        {
            Populate(s, "a");
            keeper = s.CreateObject("keeper");
            keeper.AddComponent<MeshRenderer>();
        });
        host.Scenes.Register("B", s => Populate(s, "b"));
        host.Scenes.Load("A");
        host.Step(0.02f);
        // The callback for scene A sets keeper, so A must be loaded and stepped first, and the
        // mark must be set before B replaces A.
        SceneObject.KeepOnLoad(keeper!);
        var w = RenderWorld.Of(host);
        Assert.Equal(2, w.Renderers.Count);
        host.Scenes.Load("B");
        host.Step(0.02f);
        Assert.Equal(["b"], w.Cameras.Select(c => c.Name));
        Assert.Equal(["b"], w.Lights.Select(c => c.Name));
        Assert.Equal(["b"], EffectsSystem.Of(host).Particles.Select(c => c.Name));
        Assert.Equal(["b"], w.Lines.Select(c => c.Name));
        // False sorts before true, which puts keeper first whatever order the world lists them in.
        Assert.Equal(["keeper", "b"], w.Renderers.Select(c => c.Name).OrderBy(n => n == "b"));
        Assert.Equal("b", w.Settings!.Name);
    }

    [Fact]
    public void A_switched_off_light_is_not_the_sun_and_the_settings_sun_wins()
    {
        using var host = new GameHost();
        var o = new SceneObject("lights", host.Scenes.Active);
        var bright = o.AddComponent<Light>();
        bright.Type = LightType.Directional;
        bright.Intensity = 2f;
        var dim = o.AddComponent<Light>();
        dim.Type = LightType.Directional;
        dim.Intensity = 0.5f;
        host.Step(0.02f);
        var w = RenderWorld.Of(host);
        Assert.Same(bright, w.Sun);
        bright.On = false;
        // No step lies between the switch and this read, so Sun must answer from the light's
        // current state.
        Assert.Same(dim, w.Sun);
        bright.On = true;
        var settings = o.AddComponent<RenderSettings>();
        settings.Sun = dim;
        host.Step(0.02f);
        // Both lights are on again and bright is the stronger, so only settings.Sun can make dim
        // the answer.
        Assert.Same(dim, w.Sun);
    }
}
