using Tigerlands.Engine.Effects;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// What a planned draw is. The backend keeps one way of drawing each kind; a new kind is a new value here,
/// a case in the planner's gather and one in the backend's dispatch.
/// </summary>
public enum DrawKind
{
    /// <summary>A <see cref="MeshRenderer"/>'s mesh with one of its materials.</summary>
    Mesh,
    /// <summary>
    /// A <see cref="MeshRenderer"/>'s skinned mesh bent by its <see cref="SkinnedMeshRenderer"/> in the vertex
    /// shader: drawn alone with its own bone palette, never in a batch (every animal holds its own pose).
    /// </summary>
    Skinned,
    /// <summary>A <see cref="ParticleSystem"/>'s particles as camera-facing quads.</summary>
    Particles,
    /// <summary>A <see cref="LineRenderer"/>'s ribbon.</summary>
    Line,
}
