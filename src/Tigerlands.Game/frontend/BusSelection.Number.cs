using Tigerlands.Engine;

namespace Tigerlands.Game;

public partial class BusSelection
{
    /// <summary>The 1-based number of the chosen character, read by the gameplay scene.</summary>
    public static int vehcileNumber { get => vehcileNumberSlot.Value; set => vehcileNumberSlot.Value = value; }
    static readonly HostLocal<int> vehcileNumberSlot = new(1);
}
