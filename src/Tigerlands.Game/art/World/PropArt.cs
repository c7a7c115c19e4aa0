using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.ModelBuilder;

namespace Tigerlands.Game.Art;

/// <summary>Small pickups and markers: meat, the mission marker, the destination flag, a power-up crystal, bullets, the trailer.</summary>
public static class PropArt
{
    /// <summary>A haunch of meat on its bone, lying on the ground (about 0.6 long).</summary>
    public static Mesh Meat()
    {
        var b = new MeshBuilder();
        b.Color = C(0xB8322A);
        Shapes.Ellipsoid(b, new Vector3(-0.08f, 0.14f, 0), new Vector3(0.24f, 0.14f, 0.17f), 10, 6, shading: Shading.Flat);
        b.Color = C(0xE8A890);
        Shapes.Ellipsoid(b, new Vector3(-0.1f, 0.2f, 0), new Vector3(0.18f, 0.07f, 0.12f), 8, 4, shading: Shading.Flat); // fat marbling
        b.Color = C(0xF2EAD8);
        Shapes.Cylinder(b, new Vector3(0.1f, 0.12f, 0), new Vector3(0.34f, 0.1f, 0), 0.04f, 0.04f, 6, Shading.Flat);
        Shapes.Sphere(b, new Vector3(0.36f, 0.1f, 0.03f), 0.05f, 6, 4);
        Shapes.Sphere(b, new Vector3(0.36f, 0.1f, -0.03f), 0.05f, 6, 4);
        return b.ToMesh("Meat");
    }

    /// <summary>A tall column of light with a ring at its foot (draw with <see cref="ArtLibrary.MarkerGlow"/>).</summary>
    public static Mesh MissionMarker()
    {
        var b = new MeshBuilder();
        b.Color = C(0xFFC83A);
        Shapes.Torus(b, new Vector3(0, 0.1f, 0), Vector3.UnitY, 1.6f, 0.1f, 24, 5);
        b.Color = new Color32(255, 210, 90, 110);
        Shapes.Lathe(b, Vector3.Zero, new Vector3(0, 8, 0), [new(1.2f, 0), new(0.9f, 1)], 16);
        return b.ToMesh("MissionMarker");
    }

    /// <summary>A gold arrow pointing down at what a tutorial step is about (its tip at the origin, about 2.2 tall).</summary>
    public static Mesh TutorialPointer()
    {
        var b = new MeshBuilder();
        b.Color = C(0xFFC83A);
        Shapes.Lathe(b, Vector3.Zero, new Vector3(0, 2.2f, 0), [new(0, 0), new(0.75f, 0.42f), new(0.32f, 0.42f), new(0.32f, 1), new(0, 1)], 12,
            shading: Shading.Flat);
        return b.ToMesh("TutorialPointer");
    }

    /// <summary>A finish flag on a pole (the race finish, destinations).</summary>
    public static Mesh DestinationFlag()
    {
        var b = new MeshBuilder();
        b.Color = C(0xE8E4DC);
        Shapes.Cylinder(b, Vector3.Zero, new Vector3(0, 3.2f, 0), 0.06f, 0.05f, 6, Shading.Flat);
        b.Color = C(0x3CC86A);
        var save = b.Transform;
        b.Transform = Matrix4x4.CreateTranslation(0.05f, 2.2f, 0);
        Shapes.Extrude(b, [new(0, 0), new(1.3f, 0.25f), new(1.2f, 0.7f), new(0, 0.95f)], 0.04f);
        b.Transform = save;
        return b.ToMesh("DestinationFlag");
    }

    /// <summary>A floating power-up crystal.</summary>
    public static Mesh PowerUp()
    {
        var b = new MeshBuilder();
        b.Color = C(0x7AD8FF);
        Shapes.Lathe(b, new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), [new(0, 0), new(0.35f, 0.45f), new(0, 1)], 6, shading: Shading.Flat);
        return b.ToMesh("PowerUp");
    }

    /// <summary>A broad flat-topped rock for the character selection: four tigers stand on its top (y = 1.2), about 9 across.</summary>
    public static Mesh ShowcaseRock()
    {
        var n = new Noise(950);
        var b = new MeshBuilder();
        var m = b.Mark();
        b.Color = C(0xA89880);
        Shapes.Icosphere(b, new Vector3(0, 0.2f, 0), new Vector3(4.8f, 1.6f, 2.6f), 2, d => n.Fbm(d * 2f, 2) * 0.18f);
        // flatten the top into a stage, keep the sides craggy
        b.Deform(m, p => p.Y > 1.2f ? new Vector3(p.X, 1.2f + (p.Y - 1.2f) * 0.08f, p.Z) : p);
        b.Finish(m, Shading.Flat);
        b.Shade(m, (p, c) => SceneryMeshes.Scale(c, 0.75f + 0.3f * Math.Clamp((p.Y + 1) / 2.4f, 0, 1)));
        for (int v = m.vertex; v < b.VertexCount; v++) b.SetUV(v, SurfaceTextures.AtlasUV(SurfaceTextures.AtlasTile.Rock, new Vector2(b.GetPosition(v).X / 10 + 0.5f, 0.5f - b.GetPosition(v).Y / 4)));
        return b.ToMesh("ShowcaseRock");
    }

    /// <summary>A glowing bolt along -Z for bullets and shells.</summary>
    public static Mesh Bullet()
    {
        var b = new MeshBuilder();
        b.Color = C(0xFFD070);
        Shapes.Capsule(b, new Vector3(0, 0, 0.25f), new Vector3(0, 0, -0.25f), 0.06f, 6, 2);
        return b.ToMesh("Bullet");
    }

    /// <summary>A cargo trailer with a hitch at the front (-Z) and two wheels.</summary>
    public static SceneObject Trailer(Scene scene, ArtLibrary art, string name = "Trailer")
    {
        var m = new ModelBuilder(scene, name, "Trailer");
        var body = m.Part(MachineBones.Body, null, new Vector3(0, 0.45f, 0), art.Painted, b =>
        {
            b.Color = C(0xD8D2C4);
            Shapes.BevelBox(b, new Vector3(0, 0.85f, 0.3f), new Vector3(2.0f, 1.6f, 3.6f), 0.08f);
            b.Color = C(0xC8602A);
            Shapes.Box(b, new Vector3(0, 0.5f, 0.3f), new Vector3(2.02f, 0.25f, 3.62f));
            b.Color = C(0x2A2A2E);
            Shapes.BevelBox(b, new Vector3(0, 0, 0.3f), new Vector3(1.9f, 0.2f, 3.7f), 0.04f);
            Shapes.Cylinder(b, new Vector3(0, 0, -1.5f), new Vector3(0, 0, -2.5f), 0.06f, 0.06f, 6, Shading.Flat);
            Shapes.Sphere(b, new Vector3(0, 0, -2.55f), 0.1f, 6, 4);
        });
        foreach (var x in new[] { -1.0f, 1.0f })
            m.Part(x < 0 ? MachineBones.WheelRearLeft : MachineBones.WheelRearRight, body, new Vector3(x, 0, 0.8f), art.Painted, b =>
            {
                b.Color = C(0x1E1E22);
                Shapes.Cylinder(b, new Vector3(-0.12f, 0, 0), new Vector3(0.12f, 0, 0), 0.36f, 0.36f, 12);
            });
        m.Part("Hitch", body, new Vector3(0, 0, -2.55f), null, null);
        return m.Root;
    }
}
