using System.Numerics;

namespace Tigerlands.Game.Art;

/// <summary>A place of a story level: where it is played and how far it reaches.</summary>
public readonly record struct LevelArea(int Level, string Title, Vector3 Center, float Radius);

/// <summary>A volume that carries a "Water" trigger: a yawed box (river stretch) or an upright cylinder (lake, Size.X = radius).</summary>
public readonly record struct WaterVolume(string Name, Vector3 Center, Vector3 Size, float YawDegrees, bool IsCylinder);

/// <summary>
/// Where things go in the world, with heights on the terrain: spawn points, mission markers, meat,
/// the places of every level, water trigger volumes. Scene builders read this; nothing here makes objects.
/// </summary>
public sealed class WorldLayout
{
    public WorldTerrain Terrain { get; }
    public WorldPlan Plan => Terrain.Plan;

    public WorldLayout(WorldTerrain terrain)
    {
        Terrain = terrain;
        var p = terrain.Plan;
        Vector3 G(float x, float z) => terrain.OnGround(new Vector2(x, z));

        Den = G(p.Den.Center.X, p.Den.Center.Y);
        DenEntrance = G(p.Den.Center.X + 7, p.Den.Center.Y - 7);
        SpawnPoints =
        [
            G(-148, 138), G(-60, 40), G(30, -40), G(150, 30), G(200, 150),
            G(-200, -100), G(-100, -180), G(90, -110), G(-40, 200),
        ];
        var ford = p.River.Points[p.River.Points.Count * 3 / 8];
        RiverFord = G(ford.X + 10, ford.Y);
        RaceStart = G(-110, -40);
        WolfClearing = G(p.Forest.Center.X, p.Forest.Center.Y);
        DeerTrail = [G(-110, -90), G(-60, -140), G(10, -150), G(60, -120)];
        TowerSpots = [G(p.Outpost.Center.X + 18, p.Outpost.Center.Y - 12), G(p.Outpost.Center.X - 20, p.Outpost.Center.Y + 10),
            // (between the hills' boulders, clear of their colliders)
            G(p.RockyHills.Center.X - 38, p.RockyHills.Center.Y + 24), G(p.RockyHills.Center.X + 20, p.RockyHills.Center.Y + 50)];
        // outside the outpost's walls
        RobotPatrol = [G(-174, -186), G(-130, -185), G(-125, -230), G(-170, -232)];
        var hx = p.Highway.Points[p.Highway.Points.Count / 2];
        HighwayStart = G(hx.X, hx.Y);
        HillTop = HighestNear(p.RockyHills.Center, 50);
        LakeShore = G(p.Lake.Center.X - p.Lake.Radius - 14, p.Lake.Center.Y + 8);
        CropPatches = p.CropPatches.Select(c => G(c.Center.X, c.Center.Y)).ToArray();
        MeatSpots = [G(-150, 120), G(-90, 60), G(140, 20), G(-160, 10), G(60, -80), G(180, 120)];

        Levels =
        [
            new(1, "The Rival", Den, 40),
            new(2, "The Race", RaceStart, 140),
            new(3, "Harvest", G(p.Farmland.Center.X, p.Farmland.Center.Y), p.Farmland.Radius + 10),
            new(4, "Wolf Pack", WolfClearing, 50),
            new(5, "Deer Trail", DeerTrail[1], 110),
            new(6, "Metal Jungle", G(p.Outpost.Center.X, p.Outpost.Center.Y), p.Outpost.Radius + 30),
            new(7, "Highway", HighwayStart, 160),
            new(8, "Sky Hunter", G(p.RockyHills.Center.X, p.RockyHills.Center.Y), p.RockyHills.Radius),
            new(9, "The Ranger", Den, 60),
            new(10, "Homecoming", LakeShore, 200),
        ];
        // one marker per level, a few steps off the level's centre so it never sits in a tree; the den's
        // levels have theirs out past the den's entrance, clear of its ring of rocks
        MissionMarkers = Levels.Select(l => l.Center == Den ? G(Den.X + 10, Den.Z - 10) : G(l.Center.X + 6, l.Center.Z + 6)).ToArray();

        var water = new List<WaterVolume>();
        var pts = p.River.Points;
        for (int i = 0; i + 10 < pts.Count; i += 10)
        {
            var a = pts[i]; var b = pts[i + 10];
            var mid = (a + b) * 0.5f;
            if (Vector2.Distance(mid, p.Lake.Center) < p.Lake.Radius) continue;
            float yaw = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
            water.Add(new WaterVolume($"River{water.Count}", new Vector3(mid.X, p.WaterLevel - 1f, mid.Y),
                new Vector3(p.River.Width, 2.5f, Vector2.Distance(a, b) + 2), yaw, false));
        }
        water.Add(new WaterVolume("Lake", new Vector3(p.Lake.Center.X, p.WaterLevel - 1.5f, p.Lake.Center.Y), new Vector3(p.Lake.Radius, 3, p.Lake.Radius), 0, true));
        WaterVolumes = water;
    }

    Vector3 HighestNear(Vector2 c, float r)
    {
        var best = Terrain.OnGround(c);
        for (float x = -r; x <= r; x += 4)
            for (float z = -r; z <= r; z += 4)
            {
                var g = Terrain.OnGround(c + new Vector2(x, z));
                if (g.Y > best.Y) best = g;
            }
        return best;
    }

    public Vector3 Den { get; }
    public Vector3 DenEntrance { get; }
    /// <summary>The nine open-world spawn points.</summary>
    public IReadOnlyList<Vector3> SpawnPoints { get; }
    /// <summary>The ten mission markers, index = level - 1.</summary>
    public IReadOnlyList<Vector3> MissionMarkers { get; }
    public IReadOnlyList<Vector3> MeatSpots { get; }
    public IReadOnlyList<LevelArea> Levels { get; }
    public IReadOnlyList<WaterVolume> WaterVolumes { get; }

    /// <summary>The finish of the race (level 2).</summary>
    public Vector3 RiverFord { get; }
    public Vector3 RaceStart { get; }
    public Vector3 WolfClearing { get; }
    /// <summary>The cut-scene points of the deer trail (level 5), in order; the last is the final spot.</summary>
    public IReadOnlyList<Vector3> DeerTrail { get; }
    public IReadOnlyList<Vector3> TowerSpots { get; }
    public IReadOnlyList<Vector3> RobotPatrol { get; }
    public Vector3 HighwayStart { get; }
    /// <summary>The location objective in the hills (level 8).</summary>
    public Vector3 HillTop { get; }
    public Vector3 LakeShore { get; }
    public IReadOnlyList<Vector3> CropPatches { get; }

    public LevelArea Level(int level) => Levels[Math.Clamp(level, 1, Levels.Count) - 1];
}
