using System.Numerics;
using Tigerlands.Engine;
using static Tigerlands.Game.Art.ModelBuilder;

namespace Tigerlands.Game.Art;

/// <summary>The shots of the guns: a glowing tracer bullet and a finned missile with a hot exhaust. Both point along -Z.</summary>
public static class ProjectileArt
{
    /// <summary>A short bright tracer: a hot core in a softer orange sheath, 0.7 long.</summary>
    public static SceneObject Bullet(Scene scene, ArtLibrary art, string name = "Bullet")
    {
        var m = new ModelBuilder(scene, name, "Bullet");
        m.Part("Tracer", null, Vector3.Zero, art.Glow, b =>
        {
            b.Color = C(0xFFB040);
            Shapes.Capsule(b, new Vector3(0, 0, 0.3f), new Vector3(0, 0, -0.3f), 0.07f, 6, 2);
            b.Color = C(0xFFF4C0);
            Shapes.Capsule(b, new Vector3(0, 0, 0.05f), new Vector3(0, 0, -0.34f), 0.04f, 6, 2);
        });
        foreach (var r in m.Root.GetComponentsInChildren<MeshRenderer>()) r.CastShadows = false;
        return m.Root;
    }

    /// <summary>A missile 1.2 long: grey body with a red nose, four fins, and a glowing exhaust at the tail.</summary>
    public static SceneObject Missile(Scene scene, ArtLibrary art, string name = "Missile")
    {
        var m = new ModelBuilder(scene, name, "Missile");
        var body = m.Part("Body", null, Vector3.Zero, art.Metal, b =>
        {
            b.Color = C(0xB8BEC4);
            Shapes.Cylinder(b, new Vector3(0, 0, 0.55f), new Vector3(0, 0, -0.35f), 0.09f, 0.09f, 10, Shading.Smooth);
            b.Color = C(0xC8322A);
            Shapes.Cylinder(b, new Vector3(0, 0, -0.35f), new Vector3(0, 0, -0.62f), 0.09f, 0.01f, 10, Shading.Smooth);
            b.Color = C(0x3A424C);
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI / 2;
                var out1 = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                Shapes.Box(b, out1 * 0.15f + new Vector3(0, 0, 0.45f), new Vector3(MathF.Abs(out1.X) * 0.12f + 0.02f, MathF.Abs(out1.Y) * 0.12f + 0.02f, 0.2f));
            }
        });
        m.Overlay(body, "Exhaust", art.Glow, b =>
        {
            b.Color = C(0xFFC060);
            Shapes.Sphere(b, new Vector3(0, 0, 0.6f), 0.08f, 8, 5);
        });
        return m.Root;
    }
}
