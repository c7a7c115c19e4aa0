using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform with one or more materials (the first is the main one).</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Materials of the renderer; element 0 draws the mesh.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>The first material (null when there is none).</summary>
    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set
        {
            if (value == null) { Materials = []; return; }
            if (Materials.Length == 0) Materials = [value];
            else Materials[0] = value;
        }
    }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Beyond this distance from the camera the renderer is not drawn (0: up to the fog end).</summary>
    public float CullDistance { get; set; }

    /// <summary>A cheaper mesh drawn instead of <see cref="Mesh"/> beyond <see cref="FarDistance"/> (shadows keep the near mesh).</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance from the camera to the renderer's bounds beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance { get; set; }

    /// <summary>The shadow pass's memory of this caster.</summary>
    [NonSerialized] internal ShadowCasterState shadowState;

    /// <summary>The skin bending a skinned mesh, set by the <see cref="SkinnedMeshRenderer"/> on the same object while it is enabled.</summary>
    public SkinnedMeshRenderer? Skin { get; internal set; }

    /// <summary>The mesh's bounds in this object's space as it is drawn now (bent by the skin, if any).</summary>
    public Bounds LocalBounds(Mesh mesh) => Skin != null && mesh.IsSkinned ? Skin.PoseBounds(mesh) : mesh.Bounds;

    /// <summary>World bounds of the mesh at the object's current pose.</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, default) : WorldBoundsOf(Mesh);

    /// <summary>
    /// The world bounds of this mesh as it is drawn now. Most renderers stand still, so the box is kept and only
    /// worked out again when the transform moves or the local box changes (another mesh, a new pose).
    /// </summary>
    public Bounds WorldBoundsOf(Mesh mesh)
    {
        var local = LocalBounds(mesh);
        int version = Transform.Version;
        if (version != boundsVersion || !ReferenceEquals(mesh, boundsMesh) || local.Center != boundsLocal.Center || local.Extents != boundsLocal.Extents)
        {
            boundsWorld = local.Transform(Transform.LocalToWorld);
            boundsVersion = version;
            boundsMesh = mesh;
            boundsLocal = local;
        }
        return boundsWorld;
    }

    [NonSerialized] int boundsVersion = -1;
    [NonSerialized] Mesh? boundsMesh;
    [NonSerialized] Bounds boundsLocal, boundsWorld;

    /// <summary>The mesh as the GPU gets it: a skinned mesh bent on the CPU when the backend does not skin, else the mesh itself.</summary>
    public Mesh Drawn(Mesh mesh) => Skin != null && mesh.IsSkinned ? Skin.PosedMesh(mesh) : mesh;

    // Enable and disable come in pairs, so no membership test is needed (it made loads quadratic).
    protected override void OnEnable() => RenderWorld.Of(Host).renderers.Add(this);
    protected override void OnDisable() => RenderWorld.Of(Host).renderers.Remove(this);
}
