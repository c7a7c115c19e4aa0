/*
 * Holds the default caps that body reading and batch parsing enforce; an initialiser can override
 * them.
 */
namespace Tigerlands.Services.Analytics;

/// <summary>What one analytics request may hold.</summary>
public sealed record IntakeLimits
{
    public int MaxBodyBytes { get; init; } = 256 * 1024;
    public int MaxEvents { get; init; } = 500;
    public int MaxNameLength { get; init; } = 200;
    public int MaxIdLength { get; init; } = 64;
}
