using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// Draws that share a mesh and a material: one instanced draw when there are enough of them, else one draw
/// each. Models are world matrices (row vectors), in the order they were added.
/// </summary>
public sealed class DrawBatch
{
    /// <summary>Repeats from which one instanced draw beats separate ones.</summary>
    public const int InstanceThreshold = 3;

    public Mesh Mesh { get; internal set; } = null!;
    public Material Material { get; internal set; } = null!;
    // Most batches hold one piece of scenery: they start small and grow to what they need.
    public Matrix4x4[] Models { get; private set; } = new Matrix4x4[4];
    public int Count { get; private set; }
    /// <summary>Every member receives shadows (one member that does not turns them off for the batch).</summary>
    public bool ReceiveShadows { get; internal set; } = true;
    /// <summary>A member or more reaches into the shadowed square.</summary>
    public bool InShadowSquare { get; internal set; }
    /// <summary>The batch looks shadows up: all its members receive them and some are where shadows fall.</summary>
    public bool Shadowed => ReceiveShadows && InShadowSquare;
    public int Queue { get; internal set; }
    /// <summary>Distance from the camera to the nearest member.</summary>
    public float Near { get; internal set; }
    /// <summary>A picked point or spot light reaches one member or more.</summary>
    public bool LitByLights { get; internal set; }

    public bool Instanced => Count >= InstanceThreshold;
    public int Triangles => Mesh.TriangleCount * Count;

    internal void Add(in Matrix4x4 model)
    {
        if (Count == Models.Length)
        {
            var grown = Models;
            Array.Resize(ref grown, Count * 2);
            Models = grown;
        }
        Models[Count++] = model;
    }

    internal long LastUsed;

    /// <summary>Members counted by the planner's look ahead (<see cref="FramePlanner.Prepare"/>).</summary>
    internal int Expected;

    /// <summary>Counts one more member ahead, with room for it: a view that sees them all then adds without growing.</summary>
    internal void Expect()
    {
        if (++Expected <= Models.Length) return;
        var grown = Models;
        Array.Resize(ref grown, Math.Max(Expected, Models.Length * 2));
        Models = grown;
    }

    internal void Reset() => Count = 0;

    /// <summary>Emptied and let go of its pair (which may belong to a destroyed object), for another pair.</summary>
    internal void Forget()
    {
        Count = 0;
        Mesh = null!;
        Material = null!;
        ReceiveShadows = true;
        InShadowSquare = false;
        Queue = 0;
        Near = 0;
        LitByLights = false;
    }
}
