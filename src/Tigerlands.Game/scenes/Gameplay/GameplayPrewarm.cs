using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Makes the art of the gameplay scene on worker threads from the start of the process (while the window
/// opens and the menus show), so the scene's build finds it made. Everything it touches is made once and
/// shared under locks, so a build that comes first simply waits for, or makes, the same pieces. The solver's
/// contact code is run once on the side too, so the level's first contact does not compile it.
/// </summary>
public static class GameplayPrewarm
{
    /// <summary>Starts the work; the library is taken here, on the calling thread, since the host is not shared.</summary>
    public static Task Start(GameHost host)
    {
        var library = ArtLibrary.Of(host);
        return Task.Run(() =>
        {
            try
            {
                var world = GameplayWorld.Art(library);
                // the longest first: read back, the merged scenery is what the scene's build waits for
                Parallel.Invoke(
                    () => _ = world.MergedScenery,
                    () => _ = world.MergedDetail,
                    () => _ = world.CropPieces,
                    () => _ = world.Terrain.Chunks,
                    () => _ = world.Solids,
                    () => GameplayWorld.Grid(world),
                    () => GameplayWorld.Heights(world),
                    () => _ = WorldMapImage.Of(world),
                    () => { _ = library.Icons; _ = library.TigerSkins; _ = library.NatureAtlas; _ = library.GroundDetail; _ = library.WolfCoat; },
                    SolverWarmup.Run,
                    () => { _ = GameSounds.AmbienceLoop; _ = GameSounds.MusicLoop; _ = GameSounds.CountdownLoop; _ = GameSounds.LevelComplete; _ = GameSounds.LevelFailed; });
            }
            catch (Exception e)
            {
                // the scene build makes whatever is missing itself, and reports its own failures
                Log.Warning($"making the gameplay art ahead failed: {e.Message}");
            }
        });
    }
}
