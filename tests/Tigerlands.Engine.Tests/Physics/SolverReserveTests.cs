using Jitter2;

namespace Tigerlands.Engine.Tests.Physics;

/// <summary>The solver's queue of islands going to sleep is found and grown: a library update that renames it would
/// otherwise leave a scene's first sleep copying its way up inside a frame of play, with nothing failing.</summary>
public class SolverReserveTests
{
    [Fact]
    public void The_sleep_queue_is_found_and_reserved()
    {
        var world = new World();
        try
        {
            SolverReserve.Islands(world, 3000);
            Assert.True(SolverReserve.Room(world) >= 3000);
        }
        finally
        {
            world.Dispose();
        }
    }
}
