using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Art;

public enum SolidShape { Sphere, Capsule, Box }

/// <summary>
/// What one standing piece of scenery blocks: a sphere (<see cref="Size"/>.X its radius), an upright capsule
/// (Size.X radius, Size.Y full height) or a box (Size its full extents) turned by <see cref="Yaw"/> radians
/// about the vertical. In a prototype's own space until <see cref="Placed"/> puts it in the world.
/// </summary>
public readonly record struct ScenerySolid(string Kind, SolidShape Shape, Vector3 Center, Vector3 Size, float Yaw = 0)
{
    public static ScenerySolid Sphere(string kind, Vector3 center, float radius) => new(kind, SolidShape.Sphere, center, new Vector3(radius));

    public static ScenerySolid Capsule(string kind, Vector3 center, float radius, float height) =>
        new(kind, SolidShape.Capsule, center, new Vector3(radius, height, radius));

    public static ScenerySolid Box(string kind, Vector3 center, Vector3 size, float yaw = 0) => new(kind, SolidShape.Box, center, size, yaw);

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw);

    /// <summary>This solid under an instance's transform (uniform scale, a turn about the vertical, a move).</summary>
    public ScenerySolid Placed(Matrix4x4 instance)
    {
        float scale = new Vector3(instance.M11, instance.M12, instance.M13).Length();
        float turn = MathF.Atan2(instance.M31, instance.M11);
        return this with { Center = Vector3.Transform(Center, instance), Size = Size * scale, Yaw = Yaw + turn };
    }

    /// <summary>How far <paramref name="p"/> lies outside the solid on the ground plane (negative inside its footprint).</summary>
    public float FootprintDistance(Vector3 p)
    {
        var d = new Vector2(p.X - Center.X, p.Z - Center.Z);
        if (Shape != SolidShape.Box) return d.Length() - Size.X;
        var local = Vector3.Transform(new Vector3(d.X, 0, d.Y), Quaternion.Inverse(Rotation));
        float ex = MathF.Abs(local.X) - Size.X / 2, ez = MathF.Abs(local.Z) - Size.Z / 2;
        return ex > 0 || ez > 0 ? new Vector2(MathF.Max(ex, 0), MathF.Max(ez, 0)).Length() : MathF.Max(ex, ez);
    }

    /// <summary>The shape agents walk around.</summary>
    public NavObstacle ToNavObstacle() => Shape switch
    {
        SolidShape.Box => NavObstacle.Box(Center, Size / 2, Rotation),
        SolidShape.Capsule => NavObstacle.Cylinder(Center, Size.X, Size.Y / 2),
        _ => NavObstacle.Cylinder(Center, Size.X, Size.X),
    };
}

/// <summary>
/// The solids of the scenery prototypes, in the prototypes' own space: trunks as capsules, boulders as spheres
/// fitted to their meshes, houses and the den as boxes and spheres. Bushes, grass, flowers, crops and fences
/// have none: the animals walk through them and the camera sees past them.
/// </summary>
public static class ScenerySolids
{
    /// <summary>The trunk up into the crowns.</summary>
    public static ScenerySolid[] Broadleaf(int variant)
    {
        float h = SceneryMeshes.BroadleafHeight(variant);
        return [ScenerySolid.Capsule("Tree", new Vector3(0, h / 2, 0), 0.32f, h)];
    }

    /// <summary>The trunk, up to where the cones close around it.</summary>
    public static ScenerySolid[] Pine(int variant)
    {
        float h = SceneryMeshes.PineHeight(variant) * 0.6f;
        return [ScenerySolid.Capsule("Tree", new Vector3(0, h / 2, 0), 0.3f, h)];
    }

    /// <summary>
    /// A sphere as wide as the boulder (to its lumps' peaks) with its top at the boulder's top. The boulder
    /// is flatter than a ball, so near its top the sphere falls a little inside it; no wider, or the tiger
    /// would stop short of the lower rocks.
    /// </summary>
    public static ScenerySolid[] Rock(Mesh mesh)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float radius = ((max.X - min.X) + (max.Z - min.Z)) / 4;
        float top = max.Y;
        var center = new Vector3((min.X + max.X) / 2, top - radius, (min.Z + max.Z) / 2);
        return [ScenerySolid.Sphere("Rock", center, radius)];
    }

    /// <summary>The walls on their base, and the roof over them.</summary>
    public static ScenerySolid[] House(int variant)
    {
        var (w, d, h) = SceneryMeshes.HouseSize(variant);
        float wallTop = h + 0.4f;
        return
        [
            ScenerySolid.Box("House", new Vector3(0, wallTop / 2 - 0.1f, 0), new Vector3(w + 0.3f, wallTop + 0.2f, d + 0.3f)),
            // the ridge runs along x; a box over the lower, wider half of the gable
            ScenerySolid.Box("House", new Vector3(0, wallTop + 0.6f, 0), new Vector3(w + 0.8f, 1.2f, d * 0.8f)),
        ];
    }

    /// <summary>The ring of rocks as spheres, the overhanging slab as a box inside its rounded outline.</summary>
    public static ScenerySolid[] Den()
    {
        var solids = new List<ScenerySolid>();
        foreach (var (c, r) in SceneryMeshes.DenRing()) solids.Add(ScenerySolid.Sphere("Den", c, (r.X + r.Z) / 2 * 0.95f));
        var (sc, sr) = SceneryMeshes.DenSlab;
        solids.Add(ScenerySolid.Box("Den", sc, new Vector3(sr.X * 1.5f, sr.Y * 1.7f, sr.Z * 1.5f)));
        return [.. solids];
    }

    /// <summary>Every solid of the world, placed: the batches' instances, then the outpost.</summary>
    public static List<ScenerySolid> Place(WorldScenery scenery, WorldTerrain terrain)
    {
        var all = new List<ScenerySolid>();
        foreach (var batch in scenery.Batches)
        {
            if (batch.Solids.Count == 0) continue;
            foreach (var t in batch.Transforms)
                foreach (var s in batch.Solids)
                    all.Add(s.Placed(t));
        }
        all.AddRange(OutpostArt.Solids(terrain));
        return all;
    }
}
