using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The follow camera rig of the gameplay scene.</summary>
public partial class CameraManager : Behaviour
{
    /// <summary>Follow the target smoothly rather than freely.</summary>
    public bool isSmoothFollow;
}
