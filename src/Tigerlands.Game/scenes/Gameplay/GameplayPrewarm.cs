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
                // The bodies and clips of the kinds every build holds (the player, the scenery's deer and horse,
                // the wolves) and of the first level's family come with the world; the other kinds only after it,
                // so they never hold it up.
                Species[] first = [Species.Tiger, Species.Deer, Species.Horse, Species.Wolf, Species.Tigress, Species.Cub];
                Action[] Animals(IEnumerable<Species> kinds) =>
                    [.. kinds.SelectMany(k => new Action[] { () => AnimalAnimations.Clips(k), () => QuadrupedBuilder.MakeBody(k) })];
                // One piece a task, the longest first: read back, the merged scenery is what the scene's build
                // waits for; made afresh, the scenery's texture comes before the scenery is placed at all.
                Parallel.Invoke([
                    () => _ = library.NatureAtlas,
                    () => _ = world.MergedScenery,
                    // the ground's meshes, read back or made: the first thing the build places
                    () => _ = world.Terrain.Chunks,
                    () => _ = WorldMapImage.Of(world),
                    () => _ = world.MergedDetail,
                    () => _ = world.CropPieces,
                    () => _ = world.Roads,
                    () => _ = GameplayWorld.FarBlockMeshes(world),
                    () => _ = world.Solids,
                    () => GameplayWorld.Grid(world),
                    () => GameplayWorld.Heights(world),
                    () => _ = library.Icons,
                    () => _ = library.CountdownDigits,
                    () => _ = library.TigerSkins,
                    () => _ = library.GroundDetail,
                    () => _ = library.WolfCoat,
                    // what every build also draws: the scenery's deer and horse, water, roads, robots, blood and dust
                    () => { _ = library.DeerCoat; _ = library.HorseCoat; _ = library.WaterTexture; _ = library.HighwayTexture; _ = library.VillageRoadTexture; },
                    () => { _ = library.MetalTexture; _ = library.PlainTexture; _ = library.BloodDrop; _ = library.SoftDot; _ = library.Dust; _ = library.Spark; _ = library.SmokePuff; _ = library.Flame; },
                    .. Animals(first),
                    SolverWarmup.Run,
                    () => ComponentWarmup.Run(GameComponents.Types),
                    () => _ = GameSounds.MusicLoop,
                    () => _ = GameSounds.AmbienceLoop,
                    () => { _ = GameSounds.CountdownLoop; _ = GameSounds.LevelComplete; _ = GameSounds.LevelFailed; _ = GameSounds.Bite; _ = GameSounds.Hit; },
                    // the tiger's roar and paw steps, the robot form's gun and steps: every build gives them out
                    () => { _ = GameSounds.Roar; _ = GameSounds.GunShot; _ = GameSounds.RobotStep; _ = GameSounds.RobotDeath; },
                    () => { for (int v = 0; v < GameSounds.FootstepVariants; v++) GameSounds.Footstep("Grass", v); }]);
                // What only some levels hold (the stag, the boars, the dragon), then the receivers of every kind's
                // animation events: one after another on this one worker, so that the scene's build, which often
                // runs by now, keeps the other cores.
                foreach (var make in Animals(AnimalKinds.All.Select(k => k.Species).Except(first))) make();
                AnimalAnimations.PrepareEvents();
            }
            catch (Exception e)
            {
                // the scene build makes whatever is missing itself, and reports its own failures
                Log.Warning($"making the gameplay art ahead failed: {e.Message}");
            }
        });
    }
}
