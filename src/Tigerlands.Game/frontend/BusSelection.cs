using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The character selection screen.</summary>
public partial class BusSelection : Behaviour
{
}
