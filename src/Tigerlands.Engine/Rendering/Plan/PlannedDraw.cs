using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>One thing the frame draws: a renderer's mesh with one material (rigid or skinned), or an effect.</summary>
public struct PlannedDraw
{
    public DrawKind Kind;
    /// <summary>The renderer of a mesh draw (null for effects).</summary>
    public MeshRenderer? Renderer;
    /// <summary>
    /// The mesh chosen for the distance: the renderer's own or its far mesh. A skinned mesh bent on the CPU is
    /// the posed copy; a <see cref="DrawKind.Skinned"/> draw holds the rest mesh the shader bends.
    /// </summary>
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>The particle system or line of an effect draw.</summary>
    public Component? Effect;
    public Matrix4x4 Model;
    /// <summary>Distance from the camera to the bounding sphere (negative inside it).</summary>
    public float Near;
    /// <summary>0 the renderer's own mesh, 1 its far mesh.</summary>
    public int Lod;
    /// <summary>A picked point or spot light reaches the bounds: the draw needs the lit program with lights.</summary>
    public bool LitByLights;
    /// <summary>The renderer receives shadows and its bounds reach into the shadowed square: the draw looks shadows up.</summary>
    public bool Shadowed;
}
