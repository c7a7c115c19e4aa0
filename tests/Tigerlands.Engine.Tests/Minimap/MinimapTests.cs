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
        var map = Tigerlands.Engine.Minimap.Minimap.Of(host);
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

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 37f)]
    [InlineData(true, 200f)]
    [InlineData(false, 37f)]
    public void The_picture_under_the_map_turns_and_moves_with_the_player(bool rotate, float headingDegrees)
    {
        using var host = new GameHost();
        var s = host.Scenes.Active;
        var player = new SceneObject("player", s).Transform;
        player.Position = new Vector3(120, 3, -40);
        float h = headingDegrees * MathF.PI / 180f;
        player.Forward = new Vector3(MathF.Sin(h), 0, -MathF.Cos(h));
        var view = new SceneObject("minimap", s).AddComponent<MinimapView>();
        view.Player = player;
        view.Range = 50f;
        view.RotateWithPlayer = rotate;
        // A picture of a 600 x 400 world whose top-left corner is at (-300, -200).
        view.ImageWorldMin = new Vector2(-300, -200);
        view.ImageWorldSize = new Vector2(600, 400);

        // The centre of the map is the player's spot on the picture.
        Assert.Equal(new Vector2(420f / 600, 160f / 400), view.ImageUv(Vector2.Zero), new Vec2Near(1e-4f));
        // Straight up the map is straight ahead of the player (or north, without turning).
        var ahead = rotate ? new Vector2(player.Forward.X, player.Forward.Z) * 50 : new Vector2(0, -50);
        Assert.Equal(new Vector2(120, -40) + ahead, view.Unproject(new Vector2(0, 1)), new Vec2Near(1e-3f));
        // And every world point comes back where Project put it.
        var rnd = new Random(3);
        for (int i = 0; i < 20; i++)
        {
            var w = new Vector3(120 + (float)rnd.NextDouble() * 80 - 40, 0, -40 + (float)rnd.NextDouble() * 80 - 40);
            view.Project(w, out var mp);
            Assert.Equal(new Vector2(w.X, w.Z), view.Unproject(mp), new Vec2Near(1e-3f));
        }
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

    sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
