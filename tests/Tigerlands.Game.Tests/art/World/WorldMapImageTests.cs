/*
 * Paints the world map and reads single pixels back to see whether water, meadow, road and trees
 * appear where the terrain plan has them. Pixel turns a world position into a picture position and
 * must be given the same size as Render. The last test goes through a running gameplay session
 * instead, where the minimap view projects world points and looks up the picture under them.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Art.World;

public class WorldMapImageTests
{
    static readonly WorldTerrain Terrain = new(seed: 1);

    /// <summary>
    /// Judges by dominance, not by an exact colour, so shading may vary: (40, 90, 130) counts as
    /// water since 130 is above 80 and above 90, while a grey such as (90, 90, 100) does not.
    /// </summary>
    static bool Water(Color32 c) => c.B > c.R + 40 && c.B > c.G;

    static string Rgb(Color32 c) => $"{c.R},{c.G},{c.B}";

    [Fact]
    public void The_picture_shows_water_at_the_lake_and_the_river_and_land_around_them()
    {
        const int size = 256;
        var map = WorldMapImage.Render(Terrain, null, size);
        var plan = Terrain.Plan;
        Color32 At(Vector2 p)
        {
            var (x, y) = WorldMapImage.Pixel(p, size);
            return map.GetPixel(x, y);
        }
        var lake = At(plan.Lake.Center);
        Assert.True(Water(lake), $"lake pixel {Rgb(lake)}");
        var river = At(plan.River.Points[plan.River.Points.Count / 2]);
        Assert.True(Water(river), $"river pixel {Rgb(river)}");
        // The point lies 20 outside the lake's radius along X, so a lake painted too large or
        // shifted that way would turn it blue.
        var shore = At(plan.Lake.Center + new Vector2(plan.Lake.Radius + 20, 0));
        Assert.False(Water(shore), $"beside the lake {Rgb(shore)}");
        var meadow = At(new Vector2(-60, -60));
        Assert.True(meadow.G > meadow.R && meadow.G > meadow.B, $"meadow pixel {Rgb(meadow)}");
        var road = At(plan.Highway.Points[plan.Highway.Points.Count / 2]);
        // Grey is tested as red and green within 20 of each other, and dark as green below 120;
        // blue is not looked at.
        Assert.True(Math.Abs(road.R - road.G) < 20 && road.G < 120, $"highway pixel {Rgb(road)}");
    }

    [Fact]
    public void Trees_show_as_dark_crowns_where_they_stand()
    {
        const int size = 512;
        var plain = WorldMapImage.Render(Terrain, null, size);
        // The mesh is empty, so the crown cannot come from geometry: kind and transform have to be
        // enough for the painter.
        var tree = new InstanceBatch { Mesh = new Mesh(), Material = new Material(), Kind = "Tree" };
        tree.Transforms.Add(Matrix4x4.CreateTranslation(-60, 0, -60));
        var with = WorldMapImage.Render(Terrain, [tree], size);
        var (x, y) = WorldMapImage.Pixel(new Vector2(-60, -60), size);
        Assert.True(with.GetPixel(x, y).G < plain.GetPixel(x, y).G - 30, $"{Rgb(with.GetPixel(x, y))} over {Rgb(plain.GetPixel(x, y))}");
        // Twenty pixels to the side the two pictures must agree exactly, which shows that the tree
        // darkens only its surroundings.
        Assert.Equal(plain.GetPixel(x + 20, y), with.GetPixel(x + 20, y));
    }

    [Fact]
    public void The_gameplay_map_shows_the_lake_where_the_lake_lies_from_the_player()
    {
        using var session = new GameplaySession();
        var lm = session.StartStoryLevel(4);
        var view = lm.minimap!.GetComponent<MinimapView>()!;
        // The picture is painted on a worker; the map wears it on the first frame after it is done.
        var picture = WorldMapImage.Of(GameplayWorld.Art(session.Host));
        session.Run(GameplaySession.Frame);
        Assert.Same(picture, view.Image);
        var plan = GameplayWorld.Art(session.Host).Terrain.Plan;
        // The player on the shore, facing away from the lake: the water lies behind, low on the map.
        var player = view.Player!;
        // The plan's points are flat, so their Y is the world's Z. The player stands 15 beyond the
        // shore on the +Z side and looks along +Z, which puts the lake's centre at radius + 15
        // straight behind.
        player.Position = new Vector3(plan.Lake.Center.X, 0, plan.Lake.Center.Y + plan.Lake.Radius + 15);
        player.Forward = Vector3.UnitZ;
        var lake = new Vector3(plan.Lake.Center.X, 0, plan.Lake.Center.Y);
        Assert.True(view.Project(lake, out var onMap));
        Assert.True(onMap.Y < -0.5f, $"the lake at {onMap} on the map");

        // Reads the picture at a point of the map: ImageUv gives fractions of the picture, which
        // are scaled by its size and cut to whole pixels. A fraction of 0.5 on a width of 256
        // reads column 128.
        Color32 Under(Vector2 mapPoint)
        {
            var uv = view.ImageUv(mapPoint);
            return view.Image!.GetPixel((int)(uv.X * view.Image.Width), (int)(uv.Y * view.Image.Height));
        }
        Assert.True(Water(Under(onMap)), $"the map shows {Rgb(Under(onMap))} at the lake");
        // The map's zero point is where the player is, and the player stands on land.
        Assert.False(Water(Under(Vector2.Zero)), $"the map shows {Rgb(Under(Vector2.Zero))} under the player on the shore");
    }
}
