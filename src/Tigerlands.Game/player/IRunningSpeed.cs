namespace Tigerlands.Game;

/// <summary>A body controller whose running speed can be read and changed (the sprint effect scales it).</summary>
public interface IRunningSpeed
{
    float RunningSpeed { get; set; }
}
