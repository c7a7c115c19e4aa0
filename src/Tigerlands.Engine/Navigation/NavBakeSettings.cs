namespace Tigerlands.Engine.Navigation;

/// <summary>How a walkable grid is baked: the area it covers, its cell size and the agent it is made for.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Smallest x covered.</summary>
    public float MinX { get; init; } = -300;

    /// <summary>Smallest z covered.</summary>
    public float MinZ { get; init; } = -300;

    /// <summary>Width of the area along x.</summary>
    public float SizeX { get; init; } = 600;

    /// <summary>Depth of the area along z.</summary>
    public float SizeZ { get; init; } = 600;

    /// <summary>Edge of one square cell.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles are widened by this much, so the agent's centre keeps its body clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles higher above the ground than this do not block (an agent walks under them).</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steeper ground is not walkable.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>Largest sudden height change between neighbouring cells that an agent climbs; also the height of obstacles it steps over.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>A square area of <paramref name="size"/> centred on the origin.</summary>
    public static NavBakeSettings Square(float size, float cellSize = 0.5f) =>
        new() { MinX = -size / 2, MinZ = -size / 2, SizeX = size, SizeZ = size, CellSize = cellSize };

    internal void Validate()
    {
        if (!(CellSize > 0.01f)) throw new ArgumentException($"cell size must be above 0.01 (is {CellSize})");
        if (!(SizeX >= CellSize) || !(SizeZ >= CellSize)) throw new ArgumentException("the baked area must be at least one cell");
        if (!float.IsFinite(MinX) || !float.IsFinite(MinZ)) throw new ArgumentException("the baked area must be finite");
        long cells = (long)MathF.Ceiling(SizeX / CellSize) * (long)MathF.Ceiling(SizeZ / CellSize);
        if (cells > 64_000_000) throw new ArgumentException($"{cells} cells is too many; use larger cells or a smaller area");
        if (AgentRadius < 0 || AgentHeight <= 0 || MaxStepHeight < 0) throw new ArgumentException("agent radius, height and step must not be negative");
    }
}
