namespace Tigerlands.Game;

/// <summary>Keeps a stored or requested level number inside the levels that exist.</summary>
public static class LevelRange
{
    /// <summary>The level to play for <paramref name="level"/> when <paramref name="count"/> levels exist (1-based).</summary>
    public static int ForPlay(int level, int count) => count < 1 ? 1 : Math.Clamp(level, 1, count);
}
