/*
 * Lays out the outpost once and uses that layout twice: Mesh draws it in pad space, and Solids
 * yields matching boxes and capsules in world space. Both read the same bunker, container, wall
 * and mast placements, so a change there moves the picture and the solid together. Build puts the
 * mesh at the ground point of the outpost's centre, the same origin that Solids adds, so the two
 * agree only while the object stays there, unturned and unscaled.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>The robot outpost: a concrete pad, a bunker, containers, wall segments and antenna masts.</summary>
public static class OutpostArt
{
    static Color32 C(uint hex) => Color.FromHex(hex).ToColor32();

    /// <summary>The bunker's body and its roof block (centre, size) on the pad.</summary>
    static readonly (Vector3 center, Vector3 size)[] Bunker = [(new(-8, 2.2f, -6), new(14, 4.4f, 9)), (new(-8, 4.8f, -6), new(10, 1.2f, 6))];

    /// <summary>
    /// Half the height, 1.3, is the centre height in ContainerAt, so the lower three start at y =
    /// 0; the fourth, at 2.6 + 1.3 = 3.9, rests on container 1.
    /// </summary>
    static readonly Vector3 ContainerSize = new(6, 2.6f, 2.8f);

    /// <summary>Three containers side by side, the fourth stacked on them.</summary>
    static Vector3 ContainerAt(int i) => i == 3 ? new Vector3(8.2f, 3.9f, -4.8f) : new Vector3(8 + (i % 2) * 0.4f, 1.3f, -8 + i * 3.2f);

    static readonly Vector3 WallCenter = new(0, 1.5f, 0), WallSize = new(12.5f, 3.2f, 0.8f);

    /// <summary>The wall segments around the pad (two gaps for gates): where each stands, on the ground, and its turn.</summary>
    static IEnumerable<(Vector3 position, float yaw)> Walls(WorldTerrain terrain)
    {
        var c = terrain.Plan.Outpost.Center;
        float y = terrain.HeightAt(c.X, c.Y);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14;
            // Steps 3 and 10 lie at about 77 and 257 degrees, so the gates face each other across
            // the pad, and 12 walls remain.
            if (i is 3 or 10) continue; // gates
            var p = new Vector3(MathF.Cos(a) * 30, 0, MathF.Sin(a) * 26);
            // Height relative to the centre, because callers add the origin's height; this lets
            // each wall follow its own ground.
            float gy = terrain.HeightAt(c.X + p.X, c.Y + p.Z) - y;
            // This yaw lays local x along the ring and points local z outward. At i = 0 the wall
            // stands at x = 30 with its length along z.
            yield return (p + new Vector3(0, gy, 0), -a + MathF.PI / 2);
        }
    }

    static readonly Vector3[] Masts = [new(-16, 0, 10), new(14, 0, 12)];
    const float MastHeight = 14;

    /// <summary>What stands on the pad, in world space: bunker, containers, walls and masts (the pad itself is floor).</summary>
    public static IEnumerable<ScenerySolid> Solids(WorldTerrain terrain)
    {
        var origin = terrain.OnGround(terrain.Plan.Outpost.Center);
        foreach (var (center, size) in Bunker) yield return ScenerySolid.Box("Bunker", origin + center, size);
        for (int i = 0; i < 4; i++) yield return ScenerySolid.Box("Container", origin + ContainerAt(i), ContainerSize);
        // Box gets the centre, so the wall's local offset is turned by the same yaw that Mesh
        // applies through its transform.
        foreach (var (p, yaw) in Walls(terrain))
            yield return ScenerySolid.Box("Wall", origin + p + Vector3.Transform(WallCenter, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw)), WallSize, yaw);
        // Only the pole is solid; the crossbars and the dish add nothing here.
        foreach (var p in Masts) yield return ScenerySolid.Capsule("Mast", origin + p + new Vector3(0, MastHeight / 2, 0), 0.3f, MastHeight);
    }

    public static Mesh Mesh(WorldTerrain terrain)
    {
        var b = new MeshBuilder();
        // pad
        b.Color = C(0x9A968C);
        // The top comes to -0.2 + 0.4 = 0.2; the stripes below are centred at 0.21 so that they
        // show above it.
        Shapes.BevelBox(b, new Vector3(0, -0.2f, 0), new Vector3(44, 0.8f, 36), 0.3f);
        b.Color = C(0xE0B030);
        for (int i = -4; i <= 4; i++) Shapes.Box(b, new Vector3(i * 4.4f, 0.21f, 17.2f), new Vector3(2.2f, 0.05f, 1.2f));
        // bunker
        b.Color = C(0x6E7A84);
        Shapes.BevelBox(b, Bunker[0].center, Bunker[0].size, 0.6f);
        b.Color = C(0x4A545C);
        Shapes.BevelBox(b, Bunker[1].center, Bunker[1].size, 0.4f);
        b.Color = C(0x26303A);
        Shapes.Box(b, new Vector3(-8, 1.6f, -1.45f), new Vector3(3.2f, 3.2f, 0.2f));
        b.Color = C(0xFF6A2A);
        Shapes.Box(b, new Vector3(-8, 3.6f, -1.4f), new Vector3(4.5f, 0.3f, 0.2f));
        // containers
        Color32[] boxes = [C(0xC8602A), C(0x2E6A9A), C(0x5A8A3A), C(0xC8602A)];
        // The count of four is also built into Solids, the colour list and the stacked case in
        // ContainerAt; change them together.
        for (int i = 0; i < 4; i++)
        {
            b.Color = boxes[i];
            var pos = ContainerAt(i);
            Shapes.BevelBox(b, pos, ContainerSize, 0.12f);
            b.Color = MeshBuilderColor(boxes[i], 0.7f);
            for (int k = -2; k <= 2; k++) Shapes.Box(b, pos + new Vector3(k * 1.1f, 0, 1.42f), new Vector3(0.15f, 2.3f, 0.06f));
        }
        // walls with gaps
        b.Color = C(0x7A848C);
        foreach (var (p, yaw) in Walls(terrain))
        {
            var save = b.Transform;
            // Turn first, then move: the other order would swing the wall around the pad's centre.
            b.Transform = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(p);
            Shapes.BevelBox(b, WallCenter, WallSize, 0.2f);
            b.Color = C(0xE0B030);
            Shapes.Box(b, new Vector3(0, 2.8f, 0.42f), new Vector3(12, 0.3f, 0.05f));
            // Back to the wall colour, or the next segment's body would take the stripe's yellow.
            b.Color = C(0x7A848C);
            // The masts below are given in pad space, so the wall's transform must not stay set.
            b.Transform = save;
        }
        // antenna masts with a dish
        foreach (var p in Masts)
        {
            b.Color = C(0xB8BEC4);
            Shapes.Cylinder(b, p, p + new Vector3(0, MastHeight, 0), 0.25f, 0.12f, 6, Shading.Flat);
            for (int k = 1; k < 5; k++) Shapes.Box(b, p + new Vector3(0, k * 3, 0), new Vector3(1.6f, 0.12f, 0.12f));
            b.Color = C(0xD8DCE0);
            // The axis is 1 long, and the profile's last point returns to the centre at 0.7,
            // behind the rim at 1, which hollows the dish.
            Shapes.Lathe(b, p + new Vector3(0.8f, 10, 0), p + new Vector3(1.6f, 10.6f, 0), [new(0.1f, 0), new(1.4f, 0.6f), new(1.5f, 1f), new(0, 0.7f)], 10, shading: Shading.Flat);
        }
        var mesh = b.ToMesh("Outpost");
        return mesh;
    }

    static Color32 MeshBuilderColor(Color32 c, float k) => SceneryMeshes.Scale(c, k);

    public static SceneObject Build(Scene scene, WorldArt world)
    {
        var t = world.Terrain;
        var c = t.Plan.Outpost.Center;
        var o = scene.CreateObject("Outpost");
        o.Tag = "Tarren";
        o.Transform.LocalPosition = t.OnGround(c);
        var r = o.AddComponent<MeshRenderer>();
        // Wall heights are baked in from the terrain as it is now.
        r.Mesh = Mesh(t);
        r.Material = world.Art.Metal;
        return o;
    }
}
