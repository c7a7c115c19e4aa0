using System.Numerics;

namespace Tigerlands.Game.Art;

/// <summary>A round area on the ground plane (x, z).</summary>
public readonly record struct GroundArea(string Name, Vector2 Center, float Radius)
{
    public bool Contains(Vector2 p) => Vector2.Distance(p, Center) <= Radius;
}

/// <summary>A rotated rectangle on the ground plane: crop patches, pads.</summary>
public readonly record struct GroundRect(string Name, Vector2 Center, Vector2 Size, float YawDegrees)
{
    public Vector2 ToLocal(Vector2 p)
    {
        float a = -YawDegrees * MathF.PI / 180f;
        var d = p - Center;
        return new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    public bool Contains(Vector2 p)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Size.X * 0.5f && MathF.Abs(l.Y) <= Size.Y * 0.5f;
    }
}

/// <summary>
/// A smooth path (river, road) of a given width, densified from control points with Catmull-Rom.
/// Distance queries use a coarse grid of segments so the terrain can ask for every vertex.
/// </summary>
public sealed class GroundPath
{
    const float CellSize = 24f;
    readonly Dictionary<(int, int), List<int>> grid = [];

    public string Name { get; }
    /// <summary>Ground tag of the path's surface ("Road", "Street", "Water").</summary>
    public string GroundTag { get; }
    public float Width { get; }
    /// <summary>The densified centre line, about two units between points.</summary>
    public IReadOnlyList<Vector2> Points { get; }
    /// <summary>Distance along the path at each point.</summary>
    public IReadOnlyList<float> Distances { get; }

    public GroundPath(string name, string groundTag, float width, IReadOnlyList<Vector2> control, float margin = 12f)
    {
        Name = name; GroundTag = groundTag; Width = width;
        var pts = new List<Vector2>();
        for (int i = 0; i + 1 < control.Count; i++)
        {
            var p0 = control[Math.Max(i - 1, 0)]; var p1 = control[i]; var p2 = control[i + 1]; var p3 = control[Math.Min(i + 2, control.Count - 1)];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / 2f));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps;
                pts.Add(CatmullRom(p0, p1, p2, p3, t));
            }
        }
        pts.Add(control[^1]);
        Points = pts;
        var dist = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) dist[i] = dist[i - 1] + Vector2.Distance(pts[i - 1], pts[i]);
        Distances = dist;
        float reach = width * 0.5f + margin;
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            var mn = Vector2.Min(pts[i], pts[i + 1]) - new Vector2(reach);
            var mx = Vector2.Max(pts[i], pts[i + 1]) + new Vector2(reach);
            for (int cx = (int)MathF.Floor(mn.X / CellSize); cx <= (int)MathF.Floor(mx.X / CellSize); cx++)
                for (int cz = (int)MathF.Floor(mn.Y / CellSize); cz <= (int)MathF.Floor(mx.Y / CellSize); cz++)
                {
                    if (!grid.TryGetValue((cx, cz), out var list)) grid[(cx, cz)] = list = [];
                    list.Add(i);
                }
        }
    }

    public float Length => Distances[^1];

    /// <summary>Distance from <paramref name="p"/> to the centre line; <see cref="float.MaxValue"/> when beyond the margin.</summary>
    public float DistanceTo(Vector2 p) => Nearest(p).distance;

    /// <summary>Nearest centre-line point: distance, distance along the path, and segment index.</summary>
    public (float distance, float along, int segment) Nearest(Vector2 p)
    {
        if (!grid.TryGetValue(((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize)), out var list))
            return (float.MaxValue, 0, -1);
        float best = float.MaxValue, along = 0; int seg = -1;
        foreach (var i in list)
        {
            var a = Points[i]; var b = Points[i + 1];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best) { best = d; along = Distances[i] + t * ab.Length(); seg = i; }
        }
        return (best, along, seg);
    }

    public bool Contains(Vector2 p) => DistanceTo(p) <= Width * 0.5f;

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
    }
}

/// <summary>
/// The shapes of the one world on the ground plane (x, z; the world spans -300..300 on both):
/// where the river, the lake, the roads, the forest, the hills, the farmland, the outpost and the den are.
/// </summary>
public sealed class WorldPlan
{
    public const float HalfSize = 300f;
    public const float Size = HalfSize * 2;

    public float WaterLevel { get; } = 0f;

    public GroundPath River { get; } = new("River", "Water", 14f,
        [new(-10, -330), new(8, -240), new(-14, -160), new(4, -80), new(28, -10), new(44, 60), new(72, 128), new(92, 160)]);

    public GroundArea Lake { get; } = new("Lake", new Vector2(100, 178), 42f);

    /// <summary>The village road ("Street"): from the den past the village, over the river bridge, to the farmland and the highway.</summary>
    public GroundPath VillageRoad { get; } = new("VillageRoad", "Street", 7f,
        [new(-150, 128), new(-110, 100), new(-70, 70), new(-30, 42), new(10, 22), new(60, 10), new(120, 16), new(170, 8), new(224, 0)]);

    /// <summary>The highway ("Road"): north to south along the east side.</summary>
    public GroundPath Highway { get; } = new("Highway", "Road", 13f,
        [new(218, -340), new(210, -200), new(220, -80), new(212, 40), new(200, 160), new(212, 340)]);

    public GroundArea Forest { get; } = new("Forest", new Vector2(-175, -20), 95f);
    public GroundArea RockyHills { get; } = new("RockyHills", new Vector2(140, -175), 105f);
    public GroundArea Farmland { get; } = new("Farmland", new Vector2(136, 62), 46f);
    public GroundArea Outpost { get; } = new("Outpost", new Vector2(-150, -210), 42f);
    public GroundArea Den { get; } = new("Den", new Vector2(-160, 150), 26f);
    public GroundArea Village { get; } = new("Village", new Vector2(-40, 70), 34f);

    public IReadOnlyList<GroundRect> CropPatches { get; } =
    [
        new("CropPatch1", new Vector2(118, 48), new Vector2(30, 20), 8),
        new("CropPatch2", new Vector2(156, 78), new Vector2(26, 22), -6),
        new("CropPatch3", new Vector2(120, 84), new Vector2(22, 16), 14),
    ];

    /// <summary>Where the bridge takes the village road over the river.</summary>
    public Vector2 BridgeCenter
    {
        get
        {
            // the village road point closest to the river
            Vector2 best = default; float bd = float.MaxValue;
            foreach (var p in VillageRoad.Points)
            {
                float d = River.DistanceTo(p);
                if (d < bd) { bd = d; best = p; }
            }
            return best;
        }
    }

    /// <summary>The village road and the highway, made once: the ground's height asks for them at every point.</summary>
    public IReadOnlyList<GroundPath> Roads => roads ??= [VillageRoad, Highway];

    GroundPath[]? roads;
}
