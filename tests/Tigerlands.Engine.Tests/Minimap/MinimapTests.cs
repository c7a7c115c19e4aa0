using System.Numerics;

namespace Tigerlands.Engine.Tests.Minimap;

public class MinimapTests
{
    [Fact]
    public void Icons_are_shown_hidden_and_removed_at_once()
    {
        using var host = new GameHost();
        var s = host.Scenes.Active;
        var marker = new SceneObject("marker", s);
        var icon = marker.AddComponent<MinimapIcon>();
        var meat = new SceneObject("meat", s);
        var meatChild = new SceneObject("visible meat", s);
        meatChild.Transform.SetParent(meat.Transform, false);
        meatChild.AddComponent<MinimapIcon>();
        var map = Engine.Minimap.Of(host);
        var visible = new List<MinimapIcon>();

        map.CollectVisible(visible);
        Assert.Equal(2, visible.Count);

        marker.HideMinimapIcon();
        map.CollectVisible(visible);
        Assert.DoesNotContain(icon, visible);
        marker.ShowMinimapIcon();
        map.CollectVisible(visible);
        Assert.Contains(icon, visible);

        // The icon on the child is found from the parent; removal is immediate, not at the frame's end.
        meat.RemoveMinimapIcon();
        map.CollectVisible(visible);
        Assert.Equal([icon], visible);
        Assert.Single(map.Icons);
        meat.ShowMinimapIcon(); // removed for good
        host.Step(0.02f);
        Assert.Null(meatChild.GetComponent<MinimapIcon>());
        map.CollectVisible(visible);
        Assert.Equal([icon], visible);

        marker.SetActive(false);
        map.CollectVisible(visible);
        Assert.Empty(visible);
    }

    [Theory]
    [InlineData(true, 30f, 0f, 0f, 0.5f)] // heading +X: a point ahead is straight up
    [InlineData(true, -30f, 0f, 0f, -0.5f)] // behind is down
    [InlineData(true, 0f, -30f, -0.5f, 0f)] // heading +X: world -Z lies to the left
    [InlineData(false, 30f, 0f, 0.5f, 0f)] // north up: +X is right
    [InlineData(false, 0f, -30f, 0f, 0.5f)] // north up: -Z is up
    public void World_points_project_around_the_player(bool rotate, float x, float z, float mx, float my)
    {
        using var host = new GameHost();
        var s = host.Scenes.Active;
        var player = new SceneObject("player", s).Transform;
        player.Position = new Vector3(100, 0, 100);
        player.Forward = Vector3.UnitX;
        var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
        view.Player = player;
        view.Range = 60f;
        view.RotateWithPlayer = rotate;
        Assert.True(view.Project(player.Position + new Vector3(x, 0, z), out var p));
        Assert.Equal(mx, p.X, 3);
        Assert.Equal(my, p.Y, 3);
        Assert.False(view.Project(player.Position + new Vector3(0, 0, 61), out _));
    }

    [Fact]
    public void Without_a_set_player_the_map_centres_on_the_object_tagged_player()
    {
        using var host = new GameHost();
        var s = host.Scenes.Active;
        var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
        var tiger = new SceneObject("tiger", s) { Tag = "Player" };
        tiger.Transform.Position = new Vector3(10, 0, 0);
        Assert.Same(tiger.Transform, view.Player);
        Assert.True(view.Project(new Vector3(10, 0, -30), out var p));
        Assert.Equal(0.5f, p.Y, 3);
    }
}
