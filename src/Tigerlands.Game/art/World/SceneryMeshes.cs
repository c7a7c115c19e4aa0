using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.SurfaceTextures;

namespace Tigerlands.Game.Art;

/// <summary>
/// Low-poly scenery prototypes, all drawn with the nature atlas (bark, leaves, rock, plain tiles) and
/// vertex colours so a chunk's scenery merges into one mesh with one material.
/// </summary>
public static class SceneryMeshes
{
    static Color32 C(uint hex) => Color.FromHex(hex).ToColor32();

    // an icosahedron's faces sit well inside its sphere: far (unsubdivided) blobs are grown to keep their size
    const float FarBlobGrowth = 1.12f;

    static void Atlas(MeshBuilder b, (int vertex, int index) mark, AtlasTile tile)
    {
        for (int v = mark.vertex; v < b.VertexCount; v++) b.SetUV(v, AtlasUV(tile, b.GetUV(v)));
    }

    /// <summary>Spherical-ish UVs for blobs (crowns, rocks): projected from the side so they stay inside one tile.</summary>
    static void BlobUV(MeshBuilder b, (int vertex, int index) mark, Vector3 center, float radius)
    {
        for (int v = mark.vertex; v < b.VertexCount; v++)
        {
            var p = (b.GetPosition(v) - center) / (radius * 2.2f);
            b.SetUV(v, new Vector2(0.5f + p.X + p.Z * 0.5f, 0.5f - p.Y));
        }
    }

    /// <summary>
    /// A broadleaf tree: tapered trunk with two boughs and lumpy crowns. <paramref name="far"/>: the same
    /// tree in a quarter of the triangles, for where it stands beyond the near distance.
    /// </summary>
    public static Mesh BroadleafTree(int variant, bool far = false)
    {
        var n = new Noise(200 + variant);
        var b = new MeshBuilder();
        float height = BroadleafHeight(variant);
        b.Color = C(0x8A6A4A);
        var m = b.Mark();
        if (far)
            Shapes.Lathe(b, Vector3.Zero, new Vector3(0, height, 0), [new(0.42f, 0), new(0.22f, 0.6f), new(0.12f, 1)], 4, shading: Shading.Flat);
        else
        {
            Shapes.Lathe(b, Vector3.Zero, new Vector3(0, height, 0), [new(0.42f, 0), new(0.3f, 0.12f), new(0.22f, 0.6f), new(0.12f, 1)], 5, shading: Shading.Flat);
            Shapes.Limb(b, new Vector3(0, height * 0.55f, 0), new Vector3(1.1f, height * 0.8f, 0.3f), 0.14f, 0.07f, 5);
            Shapes.Limb(b, new Vector3(0, height * 0.6f, 0), new Vector3(-0.9f, height * 0.85f, -0.4f), 0.13f, 0.07f, 5);
        }
        Atlas(b, m, AtlasTile.Bark);
        Color32[] greens = [C(0x5E9B35), C(0x4F8A2E), C(0x78A83C), C(0x8BA83A)];
        var tint = greens[variant % greens.Length];
        (Vector3 c, float r)[] crowns =
        [
            (new Vector3(0.3f, height + 0.5f, 0.1f), 2.5f), (new Vector3(-1.1f, height + 0.1f, -0.4f), 1.8f),
        ];
        foreach (var (c, r) in crowns)
        {
            var cm = b.Mark();
            b.Color = tint;
            Shapes.Icosphere(b, c, new Vector3(r, r * 0.85f, r) * (far ? FarBlobGrowth : 1f), far ? 0 : 1, d => n.Value(d * 2.2f + c) * 0.22f);
            BlobUV(b, cm, c, r);
            Atlas(b, cm, AtlasTile.Leaves);
            // lighter tops, darker undersides: cheap sky light
            b.Shade(cm, (p, col) => Scale(col, 0.75f + 0.45f * Math.Clamp((p.Y - c.Y) / r * 0.5f + 0.5f, 0, 1)));
        }
        return b.ToMesh(far ? $"BroadleafFar{variant}" : $"Broadleaf{variant}");
    }

    /// <summary>Height of a broadleaf tree's trunk (its crowns sit on top).</summary>
    public static float BroadleafHeight(int variant) => 4.5f + (float)new Random(100 + variant).NextDouble() * 2.5f;

    /// <summary>Height of a pine; its trunk shows up to 0.4 of it, the cones start at 0.22.</summary>
    public static float PineHeight(int variant) => 7f + (float)new Random(300 + variant).NextDouble() * 3f;

    /// <summary>A conifer: a straight trunk with four stacked cones (<paramref name="far"/>: fewer sides).</summary>
    public static Mesh Pine(int variant, bool far = false)
    {
        var b = new MeshBuilder();
        float height = PineHeight(variant);
        b.Color = C(0x7A5638);
        var m = b.Mark();
        Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, height * 0.4f, 0), 0.32f, 0.22f, far ? 4 : 6, Shading.Flat);
        Atlas(b, m, AtlasTile.Bark);
        var tint = variant % 2 == 0 ? C(0x2F6B3A) : C(0x3C7A3A);
        for (int i = 0; i < 4; i++)
        {
            float t = i / 4f;
            float y0 = height * (0.22f + t * 0.62f);
            float r = 2.3f * (1 - t * 0.7f);
            var cm = b.Mark();
            b.Color = Scale(tint, 0.85f + t * 0.3f);
            Shapes.Lathe(b, new Vector3(0, y0, 0), new Vector3(0, y0 + r * 1.5f, 0), [new(0, 0), new(r, 0.05f), new(0, 1)], far ? 5 : 7, shading: Shading.Flat);
            BlobUV(b, cm, new Vector3(0, y0 + r * 0.6f, 0), r);
            Atlas(b, cm, AtlasTile.Leaves);
            b.Deform(cm, p => p + new Vector3(MathF.Sin(p.Y * 3 + i) * 0.08f, 0, MathF.Cos(p.X * 3 + i) * 0.08f));
        }
        return b.ToMesh(far ? $"PineFar{variant}" : $"Pine{variant}");
    }

    /// <summary>A bush of two leafy blobs, some with berries or blossoms (<paramref name="far"/>: coarser blobs, no berries).</summary>
    public static Mesh Bush(int variant, bool far = false)
    {
        var n = new Noise(400 + variant);
        var b = new MeshBuilder();
        Color32[] tints = [C(0x5A8F30), C(0x6E9A34), C(0x4B7F2C)];
        for (int i = 0; i < 2; i++)
        {
            var c = new Vector3((i - 0.5f) * 0.7f, 0.45f + (i % 2) * 0.15f, (i % 2) * 0.4f - 0.2f);
            var cm = b.Mark();
            b.Color = tints[(variant + i) % tints.Length];
            Shapes.Icosphere(b, c, new Vector3(0.75f, 0.6f, 0.7f) * (far ? FarBlobGrowth : 1f), far ? 0 : 1, d => n.Value(d * 3 + c) * 0.2f);
            BlobUV(b, cm, c, 0.8f);
            Atlas(b, cm, AtlasTile.Leaves);
        }
        if (variant % 3 == 0 && !far)
        {
            // a few berries / blossoms for colour
            b.Color = variant % 2 == 0 ? C(0xE0503C) : C(0xF2E2F0);
            for (int i = 0; i < 5; i++)
            {
                var cm = b.Mark();
                float a = i * 1.3f;
                Shapes.Icosphere(b, new Vector3(MathF.Cos(a) * 0.8f, 0.55f + (i % 2) * 0.25f, MathF.Sin(a) * 0.6f), new Vector3(0.09f), 0);
                Atlas(b, cm, AtlasTile.Plain);
            }
        }
        return b.ToMesh(far ? $"BushFar{variant}" : $"Bush{variant}");
    }

    /// <summary>A boulder: a noise-displaced icosphere, flat-shaded, slightly sunk (<paramref name="far"/>: once less subdivided).</summary>
    public static Mesh Rock(int variant, float size = 1f, bool far = false)
    {
        var n = new Noise(500 + variant);
        var b = new MeshBuilder();
        Color32[] tints = [C(0xA59C8E), C(0x968A7A), C(0xB0A48E), C(0x8E8A84)];
        b.Color = tints[variant % tints.Length];
        var m = b.Mark();
        var c = new Vector3(0, size * 0.35f, 0);
        Shapes.Icosphere(b, c, new Vector3(size * 1.1f, size * 0.75f, size) * (far ? FarBlobGrowth : 1f), far ? 0 : 1, d => n.Fbm(d * 1.7f, 2) * 0.35f);
        BlobUV(b, m, c, size);
        Atlas(b, m, AtlasTile.Rock);
        b.Shade(m, (p, col) => Scale(col, 0.8f + 0.3f * Math.Clamp(p.Y / size, 0, 1)));
        return b.ToMesh(far ? $"RockFar{variant}" : $"Rock{variant}");
    }

    /// <summary>A tuft of grass blades (double-sided triangles) in a spread of greens.</summary>
    public static Mesh GrassTuft(int variant)
    {
        var rnd = new Random(600 + variant);
        var b = new MeshBuilder();
        int blades = 6;
        for (int i = 0; i < blades; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float h = 0.35f + (float)rnd.NextDouble() * 0.35f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X) * 0.07f;
            var root = dir * (float)rnd.NextDouble() * 0.18f;
            var tip = root + dir * 0.18f + new Vector3(0, h, 0);
            var m = b.Mark();
            b.Color = Lerp(C(0x4F8A28), C(0xA4BE4A), (float)rnd.NextDouble());
            int i0 = b.AddVertex(root - side, AtlasUV(AtlasTile.Plain, new Vector2(0.2f, 0.9f)));
            int i1 = b.AddVertex(root + side, AtlasUV(AtlasTile.Plain, new Vector2(0.8f, 0.9f)));
            int i2 = b.AddVertex(tip, AtlasUV(AtlasTile.Plain, new Vector2(0.5f, 0.1f)));
            b.AddTriangle(i0, i2, i1);
            b.AddTriangle(i0, i1, i2);
            b.Finish(m, Shading.Flat);
            // darker roots, sunlit tips
            b.Shade(m, (p, col) => Scale(col, p.Y > 0.2f ? 1.25f : 0.8f));
        }
        return b.ToMesh($"GrassTuft{variant}");
    }

    /// <summary>A cluster of small flowers (yellow, white, violet, red by variant).</summary>
    public static Mesh Flowers(int variant)
    {
        var rnd = new Random(700 + variant);
        Color32[] petals = [C(0xF4D23C), C(0xF4F0E8), C(0xB07AD8), C(0xE2523C)];
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector3((float)rnd.NextDouble() - 0.5f, 0, (float)rnd.NextDouble() - 0.5f) * 0.8f;
            float h = 0.25f + (float)rnd.NextDouble() * 0.2f;
            b.Color = C(0x4F8A2E);
            var m = b.Mark();
            Shapes.Lathe(b, p, p + new Vector3(0, h, 0), [new(0.02f, 0), new(0.015f, 1)], 3, shading: Shading.Flat);
            b.Color = petals[(variant + i) % petals.Length];
            Shapes.Lathe(b, p + new Vector3(0, h - 0.04f, 0), p + new Vector3(0, h + 0.05f, 0), [new(0, 0), new(0.1f, 0.6f), new(0, 1)], 5, shading: Shading.Flat);
            Atlas(b, m, AtlasTile.Plain);
        }
        return b.ToMesh($"Flowers{variant}");
    }

    /// <summary>One crop plant: golden wheat or a green cabbage-like head (<paramref name="far"/>: fewer sides).</summary>
    public static Mesh Crop(int variant, bool far = false)
    {
        var b = new MeshBuilder();
        var m = b.Mark();
        if (variant == 0)
        {
            for (int i = 0; i < 4; i++)
            {
                float a = i * 1.57f + 0.3f;
                var basePos = new Vector3(MathF.Cos(a) * 0.12f, 0, MathF.Sin(a) * 0.12f);
                b.Color = C(0xC8A44A);
                if (!far) Shapes.Cylinder(b, basePos, basePos + new Vector3(0.05f, 0.8f, 0), 0.025f, 0.02f, 3, Shading.Flat);
                else Shapes.Lathe(b, basePos, basePos + new Vector3(0.05f, 0.8f, 0), [new(0.03f, 0), new(0, 1)], 3, shading: Shading.Flat);
                b.Color = C(0xE8C35A);
                // the golden ears are what a field shows from afar: they keep their four sides
                Shapes.Lathe(b, basePos + new Vector3(0.05f, 0.75f, 0), basePos + new Vector3(0.06f, 1.05f, 0), [new(0, 0), new(0.06f, 0.3f), new(0, 1)], 4, shading: Shading.Flat);
            }
        }
        else
        {
            b.Color = C(0x6FAE3C);
            Shapes.Icosphere(b, new Vector3(0, 0.25f, 0), new Vector3(0.32f, 0.26f, 0.32f) * (far ? FarBlobGrowth : 1f), far ? 0 : 1);
            b.Color = C(0x4E8A2A);
            for (int i = 0; i < 4; i++)
            {
                float a = i * 1.57f;
                Shapes.Ellipsoid(b, new Vector3(MathF.Cos(a) * 0.3f, 0.12f, MathF.Sin(a) * 0.3f), new Vector3(0.22f, 0.06f, 0.22f), far ? 4 : 5, far ? 2 : 3, shading: Shading.Flat);
            }
        }
        Atlas(b, m, AtlasTile.Plain);
        return b.ToMesh(far ? $"CropFar{variant}" : $"Crop{variant}");
    }

    /// <summary>A village house: stone base, plaster walls, a pitched roof, a door and windows.</summary>
    public static Mesh House(int variant)
    {
        Color32[] walls = [C(0xEFE2C6), C(0xE8CFA8), C(0xDCE6E0)];
        Color32[] roofs = [C(0xB5462E), C(0x8A4A2E), C(0x5A6E8A)];
        var b = new MeshBuilder();
        var m = b.Mark();
        var (w, d, h) = HouseSize(variant);
        b.Color = C(0x9A8E7E);
        Shapes.Box(b, new Vector3(0, 0.3f, 0), new Vector3(w + 0.3f, 0.9f, d + 0.3f));
        b.Color = walls[variant % walls.Length];
        Shapes.Box(b, new Vector3(0, h * 0.5f + 0.4f, 0), new Vector3(w, h, d));
        // gable roof from an extruded triangle, overhanging
        b.Color = roofs[variant % roofs.Length];
        var save = b.Transform;
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, h + 0.4f, 0);
        Shapes.Extrude(b, [new(-d * 0.5f - 0.5f, -0.1f), new(d * 0.5f + 0.5f, -0.1f), new(0, 2.4f)], w + 0.8f);
        b.Transform = save;
        b.Color = C(0xF0E6D4);
        Shapes.Box(b, new Vector3(w * 0.5f - 1, h + 2.2f, 0.8f), new Vector3(0.6f, 1.6f, 0.6f)); // chimney
        b.Color = C(0x6A4428);
        Shapes.Box(b, new Vector3(0, 1.4f, d * 0.5f + 0.02f), new Vector3(1.1f, 2.0f, 0.1f)); // door
        b.Color = C(0x3A5A78);
        foreach (var x in new[] { -w * 0.3f, w * 0.3f })
            Shapes.Box(b, new Vector3(x, 2.2f, d * 0.5f + 0.02f), new Vector3(1.0f, 0.9f, 0.08f));
        b.Color = C(0xF6F0E2);
        foreach (var x in new[] { -w * 0.3f, w * 0.3f })
            Shapes.Box(b, new Vector3(x, 2.2f, d * 0.5f + 0.05f), new Vector3(1.15f, 0.1f, 0.06f));
        Atlas(b, m, AtlasTile.Plain);
        return b.ToMesh($"House{variant}");
    }

    /// <summary>A house's wall width (local x), depth (z, the door at +z) and wall height; the walls stand 0.4 up on their base, the roof ridge 2.4 above them.</summary>
    public static (float width, float depth, float wallHeight) HouseSize(int variant) => (6 + variant % 2 * 1.5f, 5, 3.2f);

    /// <summary>A wooden fence section four units long.</summary>
    public static Mesh Fence()
    {
        var b = new MeshBuilder();
        var m = b.Mark();
        b.Color = C(0xA07A50);
        for (int i = 0; i <= 2; i++) Shapes.Box(b, new Vector3(i * 2 - 2, 0.55f, 0), new Vector3(0.16f, 1.1f, 0.16f));
        b.Color = C(0xB88E5E);
        Shapes.Box(b, new Vector3(0, 0.8f, 0), new Vector3(4.1f, 0.12f, 0.08f));
        Shapes.Box(b, new Vector3(0, 0.45f, 0), new Vector3(4.1f, 0.12f, 0.08f));
        Atlas(b, m, AtlasTile.Bark);
        return b.ToMesh("Fence");
    }

    /// <summary>A timber bridge deck with rails, along local Z, <paramref name="length"/> long.</summary>
    public static Mesh Bridge(float length, float width)
    {
        var b = new MeshBuilder();
        var m = b.Mark();
        b.Color = C(0x9C7448);
        Shapes.Box(b, new Vector3(0, 0, 0), new Vector3(width, 0.35f, length));
        b.Color = C(0x7A5636);
        for (float z = -length * 0.5f; z <= length * 0.5f + 0.01f; z += length / 4)
            foreach (var x in new[] { -width * 0.5f, width * 0.5f })
            {
                Shapes.Box(b, new Vector3(x, 0.6f, z), new Vector3(0.22f, 1.2f, 0.22f));
                Shapes.Box(b, new Vector3(x, -1.6f, z), new Vector3(0.35f, 3.2f, 0.35f));
            }
        foreach (var x in new[] { -width * 0.5f, width * 0.5f })
            Shapes.Box(b, new Vector3(x, 1.15f, 0), new Vector3(0.14f, 0.14f, length));
        Atlas(b, m, AtlasTile.Bark);
        return b.ToMesh("Bridge");
    }

    /// <summary>The family den: a ring of big rocks around a hollow under an overhanging slab, a soft grass bed inside.</summary>
    public static Mesh Den()
    {
        var n = new Noise(900);
        var b = new MeshBuilder();
        Color32 rock = C(0x9C8C78);
        var ring = DenRing();
        for (int i = 0; i < ring.Length; i++)
        {
            var (c, radii) = ring[i];
            var m = b.Mark();
            b.Color = Scale(rock, 0.9f + (i % 3) * 0.07f);
            Shapes.Icosphere(b, c, radii, 1, d => n.Fbm(d * 1.5f + c, 2) * 0.3f);
            BlobUV(b, m, c, 3);
            Atlas(b, m, AtlasTile.Rock);
        }
        var slab = b.Mark();
        b.Color = Scale(rock, 1.05f);
        Shapes.Icosphere(b, DenSlab.center, DenSlab.radii, 1, d => n.Fbm(d * 2f, 2) * 0.25f);
        BlobUV(b, slab, new Vector3(0, 4.6f, 0), 6);
        Atlas(b, slab, AtlasTile.Rock);
        var bed = b.Mark();
        b.Color = C(0xC8B060);
        Shapes.Ellipsoid(b, new Vector3(0, 0, 1), new Vector3(3.2f, 0.35f, 2.6f), 10, 4, shading: Shading.Flat);
        Atlas(b, bed, AtlasTile.Plain);
        return b.ToMesh("Den");
    }

    /// <summary>The den's ring of rocks (centres and radii), open toward local +x.</summary>
    public static (Vector3 center, Vector3 radii)[] DenRing()
    {
        var ring = new (Vector3, Vector3)[7];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = MathF.PI * 0.35f + i * MathF.PI * 1.3f / 6;
            ring[i] = (new Vector3(MathF.Cos(a) * 6, 1.2f + (i % 2) * 0.6f, MathF.Sin(a) * 6), new Vector3(2.8f, 2.4f + (i % 2), 2.6f));
        }
        return ring;
    }

    /// <summary>The slab that overhangs the den's hollow.</summary>
    public static readonly (Vector3 center, Vector3 radii) DenSlab = (new Vector3(-0.5f, 4.6f, 1.5f), new Vector3(6.5f, 1.4f, 5));

    internal static Color32 Scale(Color32 c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    internal static Color32 Lerp(Color32 a, Color32 b, float t) => Color.Lerp(a.ToColor(), b.ToColor(), t).ToColor32();
}
