namespace Tigerlands.Game;

/// <summary>A camera whose current state's horizontal look sensitivity can be changed.</summary>
public interface ILookSensitivity
{
    float HorizontalSensitivity { get; set; }
}
