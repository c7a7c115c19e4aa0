using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Marks the camera a scene sets up; it does nothing itself.</summary>
public class SetCamScript : Behaviour
{
}
