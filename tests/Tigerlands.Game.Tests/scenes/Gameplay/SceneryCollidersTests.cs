using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Scenes.Gameplay;

/// <summary>The colliders of the world's standing scenery: what has one, where it stands, what it blocks and what it leaves open.</summary>
public class SceneryCollidersTests
{
    static readonly Lazy<WorldArt> world = new(() =>
    {
        using var host = new GameHost();
        return GameplayWorld.Art(host);
    });

    static WorldArt World => world.Value;

    static int Instances(string kind) => World.Scenery.Batches.Where(b => b.Kind == kind).Sum(b => b.Transforms.Count);

    [Fact]
    public void Trees_rocks_houses_the_den_and_the_outpost_stand_solid_and_what_is_walked_through_has_nothing()
    {
        var byKind = World.Solids.GroupBy(s => s.Kind).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(Instances("Tree"), byKind["Tree"]);
        Assert.Equal(Instances("Rock"), byKind["Rock"]);
        Assert.Equal(2 * Instances("House"), byKind["House"]);
        Assert.Equal(8, byKind["Den"]);
        Assert.Equal(2, byKind["Bunker"]);
        Assert.Equal(4, byKind["Container"]);
        Assert.Equal(12, byKind["Wall"]);
        Assert.Equal(2, byKind["Mast"]);
        Assert.All(World.Scenery.Batches.Where(b => b.Kind is "Bush" or "Grass" or "Flowers" or "Fence"), b => Assert.Empty(b.Solids));
        Assert.True(Instances("Tree") > 1000 && Instances("Rock") > 500, "the world has lost its forest");
    }

    // The solid of each instance sits on the drawn thing: trunks rise from the tree's foot, boulders are as
    // wide as their mesh with their top at its top, houses stand on their spot turned like them.
    [Fact]
    public void Each_solid_stands_where_its_scenery_is_drawn()
    {
        foreach (var batch in World.Scenery.Batches.Where(b => b.Solids.Count > 0 && b.Kind is "Tree" or "Rock" or "House"))
        {
            float meshTop = batch.Mesh.Positions.Max(p => p.Y);
            foreach (var t in batch.Transforms)
            {
                float scale = new Vector3(t.M11, t.M12, t.M13).Length();
                var solids = batch.Solids.Select(s => s.Placed(t)).ToList();
                var foot = t.Translation;
                switch (batch.Kind)
                {
                    case "Tree":
                        var trunk = solids[0];
                        Assert.Equal(SolidShape.Capsule, trunk.Shape);
                        Assert.True(Flat(trunk.Center - foot) < 1e-3f, $"trunk at {trunk.Center}, tree at {foot}");
                        Assert.Equal(foot.Y, trunk.Center.Y - trunk.Size.Y / 2, 2);
                        Assert.InRange(trunk.Size.X, 0.2f * scale, 0.45f * scale);
                        break;
                    case "Rock":
                        var rock = solids[0];
                        var drawn = batch.Mesh.Positions.Select(p => Vector3.Transform(p, t)).ToList();
                        float top = drawn.Max(p => p.Y);
                        Assert.InRange(rock.Center.Y + rock.Size.X, top - 0.12f * (top - foot.Y), top + 0.01f);
                        // never beyond the boulder's outermost point, never far inside it
                        float outermost = drawn.Max(p => Flat(p - rock.Center));
                        Assert.InRange(rock.Size.X, outermost * 0.75f, outermost);
                        break;
                    case "House":
                        Assert.All(solids, s => Assert.True(Flat(s.Center - foot) < 1e-3f));
                        var door = Vector3.TransformNormal(Vector3.UnitZ, t);
                        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, solids[0].Rotation), door) > 0.999f, "the box is turned like the house");
                        Assert.InRange(solids[1].Center.Y + solids[1].Size.Y / 2, foot.Y + 3.6f, foot.Y + meshTop);
                        break;
                }
            }
        }
    }

    /// <summary>Where the levels put the tiger, its prey, its goals and the open world's markers.</summary>
    public static IEnumerable<object[]> Places()
    {
        var l = World.Layout;
        for (int level = 1; level <= 10; level++)
        {
            yield return [$"level {level} spawn", GameplayScene.SpawnFor(l, level)];
            var area = l.Level(level);
            yield return [$"level {level} destination", area.Center + new Vector3(0, 0, -MathF.Min(area.Radius * 0.6f, 25f))];
        }
        foreach (var (p, i) in l.SpawnPoints.Select((p, i) => (p, i))) yield return [$"open world spawn {i}", p];
        foreach (var (p, i) in l.MissionMarkers.Select((p, i) => (p, i))) yield return [$"marker {i + 1}", p];
        foreach (var (p, i) in l.MeatSpots.Select((p, i) => (p, i))) yield return [$"meat {i}", p];
        foreach (var (p, i) in l.CropPatches.Select((p, i) => (p, i))) yield return [$"crop patch {i}", p];
        foreach (var (p, i) in l.TowerSpots.Select((p, i) => (p, i))) yield return [$"tower {i}", p];
        foreach (var (p, i) in l.RobotPatrol.Select((p, i) => (p, i))) yield return [$"robot patrol {i}", p];
        foreach (var (p, i) in l.DeerTrail.Select((p, i) => (p, i))) yield return [$"deer trail {i}", p];
        foreach (var p in new Vector3[] { new(-5, 0, -6), new(5, 0, -6), new(-9, 0, -1), new(9, 0, -1) }) yield return [$"wolf at {p}", l.WolfClearing + p];
        yield return ["den", l.Den];
        yield return ["den entrance", l.DenEntrance];
        yield return ["rival horse", l.Den + new Vector3(18, 0, -14)];
        yield return ["race start", l.RaceStart];
        yield return ["race finish", l.RiverFord];
        yield return ["hill top", l.HillTop];
        yield return ["lake shore", l.LakeShore];
    }

    // An animal's body (2 m tall, a metre round it) fits at every one of them.
    [Theory]
    [MemberData(nameof(Places))]
    public void The_places_the_levels_use_stay_clear_of_solids(string what, Vector3 place)
    {
        float ground = World.Terrain.HeightAt(place.X, place.Z);
        foreach (var s in World.Solids)
        {
            var (bottom, top) = VerticalSpan(s);
            if (top < ground || bottom > ground + 2f) continue;
            Assert.True(s.FootprintDistance(place) >= 1f, $"{what} at {place} is {s.FootprintDistance(place):0.00} from a {s.Kind} at {s.Center}");
        }
    }

    // The walkable grid, baked from the same solids, still joins each level's start to what the level sends
    // the tiger and its enemies to, and its paths go round the solids.
    [Theory]
    [InlineData("den entrance", "den")]
    [InlineData("den entrance", "rival horse")]
    [InlineData("race start", "race finish")]
    [InlineData("level 4 spawn", "wolf at <-9, 0, -1>")]
    [InlineData("level 5 spawn", "deer trail 3")]
    [InlineData("level 6 spawn", "robot patrol 0")]
    [InlineData("marker 1", "marker 10")]
    [InlineData("open world spawn 0", "marker 6")]
    public void The_walkable_grid_joins_the_levels_places_round_the_solids(string from, string to)
    {
        var places = Places().ToDictionary(p => (string)p[0], p => (Vector3)p[1]);
        var grid = GameplayWorld.Grid(World);
        var a = places[from];
        var b = places[to];
        Assert.True(grid.IsWalkable(a), $"{from} is not walkable");
        Assert.True(grid.AreConnected(a, b), $"no way from {from} to {to}");
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(a, b, path));
        var corners = path.Corners.ToArray();
        for (int i = 0; i + 1 < corners.Length; i++)
            for (float t = 0; t <= 1; t += 0.25f / MathF.Max(1, Flat(corners[i + 1] - corners[i])))
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                var near = World.Solids.Where(s => VerticalSpan(s).top > p.Y + 0.4f && VerticalSpan(s).bottom < p.Y + 2f && s.FootprintDistance(p) < 0.3f);
                Assert.Empty(near.Select(s => $"{s.Kind} at {s.Center} crossed at {p}"));
            }
    }

    // The player's body meets the collider of what stands and walks through what does not: each kind's own
    // prototype, placed five metres ahead on a flat floor as the world places it.
    [Theory]
    [InlineData("Rock", true)]
    [InlineData("Tree", true)]
    [InlineData("House", true)]
    [InlineData("Bush", false)]
    [InlineData("Grass", false)]
    [InlineData("Flowers", false)]
    public void The_tigers_body_is_stopped_by_what_stands_and_passes_through_bushes_and_grass(string kind, bool stops)
    {
        var batch = World.Scenery.Batches.First(b => b.Kind == kind);
        using var s = new PlayerScene();
        var at = Matrix4x4.CreateTranslation(0, 0, -5);
        var solids = batch.Solids.Select(x => x.Placed(at)).ToList();
        GameplayWorld.AddSolids(s.Host.Scenes.Active, solids);
        // Two seconds at walking speed: six metres, a metre past the thing if nothing stops the tiger.
        s.Stick(1, 0);
        s.Run(2f);
        float z = s.Body.Position.Z;
        if (!stops)
        {
            Assert.True(z < -5.5f, $"the tiger stopped at z {z:0.00}");
            return;
        }
        // Walked up to the thing, its nose (1.15 ahead of its feet) at the near side and no further. (Held
        // against a boulder's round side for longer, it slides off round it, as an animal would.)
        float nearSide = solids.Max(x => x.Center.Z + (x.Shape == SolidShape.Box ? x.Size.Z / 2 : x.Size.X));
        Assert.InRange(z, nearSide + 0.8f, nearSide + 2.5f);
    }

    // In a level only the colliders round the tiger are on: all of those within 48 m, few of the world's;
    // sent across the world, the tiger finds them on round it before its next physics step.
    [Fact]
    public void In_a_level_the_colliders_round_the_tiger_are_on_and_follow_it_across_the_world()
    {
        using var session = new GameplaySession();
        session.StartStoryLevel(4);
        session.Play();
        session.Host.Step(GameplaySession.Frame);
        var physics = PhysicsWorld.Of(session.Host);
        var cells = SceneObject.FindFirst<NearbySceneryColliders>(session.Host)!;
        var tiger = session.Manager.Player!.Transform;
        var trunks = World.Solids.Where(x => x.Kind == "Tree").ToList();
        bool Solid(ScenerySolid trunk) => physics.CheckSphere(trunk.Center, 0.05f, 1 << GameplayWorld.SceneryLayer);

        void AssertOnRound(Vector3 at)
        {
            var near = trunks.Where(t => Flat(t.Center - at) < 48).ToList();
            Assert.NotEmpty(near);
            Assert.All(near, t => Assert.True(Solid(t), $"the trunk at {t.Center} is off, {Flat(t.Center - at):0} m from the tiger"));
        }

        var start = tiger.Position;
        AssertOnRound(start);
        Assert.InRange(cells.ActiveColliders, 1, World.Solids.Count / 4);

        // Away from the forest, by the lake.
        var far = World.Terrain.OnGround(new Vector2(60, 150));
        tiger.Position = far;
        session.Host.Step(GameplaySession.Frame);
        AssertOnRound(far);
        Assert.All(trunks.Where(t => Flat(t.Center - start) < 30), t => Assert.False(Solid(t), $"the trunk at {t.Center} by the old place is still on"));
    }

    static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    static (float bottom, float top) VerticalSpan(ScenerySolid s) => s.Shape switch
    {
        SolidShape.Sphere => (s.Center.Y - s.Size.X, s.Center.Y + s.Size.X),
        _ => (s.Center.Y - s.Size.Y / 2, s.Center.Y + s.Size.Y / 2),
    };
}
