using System.Numerics;
using Tigerlands.Engine.Assets;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// Where the frame's casters can throw shadow: a coarse grid over the sun's square holding, per cell, the depth
/// (from the sun) of the nearest caster over it. A surface can only be shadowed where some caster lies over it
/// and nearer the sun than its far side; elsewhere the lookup would only ever answer "lit", and a pixel's shadow
/// fetch is the dearest part of the lit shader.
/// </summary>
public sealed class ShadowReach
{
    /// <summary>Cells along a side of the square: coarse enough to fill cheaply, fine enough to leave open ground out.</summary>
    public const int Cells = 32;

    readonly float[] nearest = new float[Cells * Cells];
    Matrix4x4 viewProjection;
    bool any;

    /// <summary>Forgets every caster; <paramref name="lightViewProjection"/> maps the square to -1..1 and depth 0..1.</summary>
    public void Reset(in Matrix4x4 lightViewProjection)
    {
        viewProjection = lightViewProjection;
        Array.Fill(nearest, float.PositiveInfinity);
        any = false;
    }

    /// <summary>Marks the cells a caster with these world bounds lies over, with its nearest depth.</summary>
    public void AddCaster(in Bounds bounds)
    {
        if (!Project(bounds, out int x0, out int y0, out int x1, out int y1, out float near, out _)) return;
        any = true;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
        {
            ref float cell = ref nearest[y * Cells + x];
            if (near < cell) cell = near;
        }
    }

    /// <summary>Whether some caster lies over these bounds, nearer the sun than their far side.</summary>
    public bool Reaches(in Bounds bounds)
    {
        if (!any || !Project(bounds, out int x0, out int y0, out int x1, out int y1, out _, out float far)) return false;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            if (nearest[y * Cells + x] <= far) return true;
        return false;
    }

    /// <summary>The cells under the bounds' box as the sun sees it (false when it misses the square) and its depth range.</summary>
    bool Project(in Bounds bounds, out int x0, out int y0, out int x1, out int y1, out float near, out float far)
    {
        bounds.Project(viewProjection, float.NegativeInfinity, out var min, out var max);
        near = min.Z;
        far = max.Z;
        x0 = Cell(min.X);
        y0 = Cell(min.Y);
        x1 = Cell(max.X);
        y1 = Cell(max.Y);
        return max.X >= -1f && max.Y >= -1f && min.X <= 1f && min.Y <= 1f;
    }

    static int Cell(float ndc) => Math.Clamp((int)MathF.Floor((ndc * 0.5f + 0.5f) * Cells), 0, Cells - 1);
}
