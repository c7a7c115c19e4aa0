/*
 * Takes one world from no picture to a shown one: WorldMapImage has nothing at first, the first
 * frame leaves the MinimapView empty, and once the picture exists the next frame hands that same
 * instance to the view.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>The corner map's picture, made on a worker, is put under the map once it is done and not waited for before.</summary>
public class MinimapPictureTests
{
    [Fact]
    public void The_picture_is_reported_only_once_made_and_then_shows_under_the_map()
    {
        var world = new ArtLibrary().World();
        Assert.False(WorldMapImage.TryGet(world, out _));
        Assert.False(WorldMapImage.IsBeingMade(world));

        MinimapPictureWhenMade? waiting = null;
        using var host = new GameHost(new HostOptions { Headless = true });
        host.Scenes.RegisterExtra("Map", s =>
        {
            var map = s.CreateObject("Minimap");
            map.AddComponent<MinimapView>();
            waiting = map.AddComponent<MinimapPictureWhenMade>();
            waiting.World = world;
        });
        host.Scenes.Load("Map");
        host.Step(1 / 60f);
        var view = SceneObject.FindFirst<MinimapView>(host)!;
        Assert.Null(view.Image);

        // Of returns the finished picture, so from here TryGet finds it and nothing is left in the
        // making.
        var picture = WorldMapImage.Of(world);
        Assert.True(WorldMapImage.TryGet(world, out var got));
        Assert.Same(picture, got);
        Assert.False(WorldMapImage.IsBeingMade(world));
        host.Step(1 / 60f);
        Assert.Same(picture, view.Image);
        // Its work done, the component is switched off after the handover.
        Assert.False(waiting!.Enabled);
    }
}
