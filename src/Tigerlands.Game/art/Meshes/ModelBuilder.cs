using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>Builds a model as a tree of named part objects, each with the mesh built around its own origin.</summary>
public sealed class ModelBuilder
{
    public Scene Scene { get; }
    public SceneObject Root { get; }
    public Rig Rig { get; }
    public int Triangles { get; private set; }

    public ModelBuilder(Scene scene, string name, string species)
    {
        Scene = scene;
        Root = scene.CreateObject(name);
        Rig = Root.AddComponent<Rig>();
        Rig.Species = species;
        Rig.Add("Root", Root.Transform);
    }

    /// <summary>Adds a part under <paramref name="parent"/> (the root when null) at a local position, drawn with <paramref name="material"/>.</summary>
    public Transform Part(string name, Transform? parent, Vector3 local, Material? material, Action<MeshBuilder>? build, Color32? color = null)
    {
        var o = Scene.CreateObject(name, parent ?? Root.Transform);
        o.Transform.LocalPosition = local;
        Rig.Add(name, o.Transform);
        if (build != null && material != null)
        {
            var b = new MeshBuilder { Color = color ?? new Color32(255, 255, 255) };
            build(b);
            if (b.TriangleCount > 0)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = b.ToMesh($"{Rig.Species}.{name}");
                r.Material = material;
                Triangles += b.TriangleCount;
            }
        }
        return o.Transform;
    }

    /// <summary>Adds a second renderer (another material, e.g. glowing glass) to an existing part.</summary>
    public void Overlay(Transform part, string name, Material material, Action<MeshBuilder> build)
    {
        var o = Scene.CreateObject(name, part);
        var b = new MeshBuilder();
        build(b);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh($"{Rig.Species}.{name}");
        r.Material = material;
        r.CastShadows = false;
        Triangles += b.TriangleCount;
    }

    public static Color32 C(uint hex) => Color.FromHex(hex).ToColor32();
}
