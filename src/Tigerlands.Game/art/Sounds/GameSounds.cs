/*
 * Maps each sound name to a recipe, a delegate that builds a clip from a fixed seed, and hands out
 * one shared clip per name. Build fills the table once, when the class is initialized, and renders
 * nothing. Get, Footstep and the named properties all end in TryGet, which runs the recipe,
 * through Disk when that is set, and keeps the result. Render runs a recipe directly and keeps
 * nothing. A recipe added in Build is picked up by Names and Warm without further changes.
 */
using System.Collections.Concurrent;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// Every sound of the game, synthesized on first use and kept. Scene builders take clips by property
/// (<c>GameSounds.Roar</c>) or by name (<c>GameSounds.Get("roar")</c>); footsteps by the ground's tag.
/// The same name always renders the same samples.
/// </summary>
public static class GameSounds
{
    /// <summary>The ground tags that have footsteps, as the levels tag their colliders.</summary>
    public static readonly IReadOnlyList<string> GroundTags = ["Grass", "Road", "Street", "Tarren"];

    /// <summary>Footstep variants per ground.</summary>
    public const int FootstepVariants = 3;

    /// <summary>Clips meant to be played with looping on.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>
    {
        "laser_loop", "fire_breath_loop", "car_engine_loop", "bike_engine_loop", "aircraft_loop",
        "heartbeat", "countdown_loop", "ambience_loop", "music_loop",
    };

    /// <summary>
    /// Static initializers run from top to bottom, so this must stay below GroundTags, which Build
    /// reads, and above Names, which reads these keys. Placed above GroundTags, Build would meet a
    /// null list and the whole class would fail to initialize.
    /// </summary>
    static readonly Dictionary<string, Func<AudioClip>> recipes = Build();
    /// <summary>
    /// Holds a Lazy rather than a clip because GetOrAdd can call its factory on two threads at
    /// once. One Lazy wins the slot, so the clip is rendered once even when Warm and a scene ask
    /// for it together.
    /// </summary>
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new();

    /// <summary>
    /// The table is not changed after this returns, which is what lets Warm look names up from many
    /// threads without a lock.
    /// </summary>
    static Dictionary<string, Func<AudioClip>> Build()
    {
        var r = new Dictionary<string, Func<AudioClip>>(StringComparer.Ordinal);
        // The generator is created inside the delegate, so each run starts from the same seed; one
        // created outside would carry its state into the next run. A name registered twice
        // silently keeps the later recipe.
        void Mono(string name, int seed, Func<SynthRandom, Signal> make) => r[name] = () => make(new SynthRandom(seed)).ToClip(name);

        Mono("roar", 101, AnimalSounds.Roar);
        Mono("growl", 102, AnimalSounds.Growl);
        Mono("bite", 103, AnimalSounds.Bite);
        Mono("paw_swipe", 104, AnimalSounds.PawSwipe);
        Mono("player_hurt", 105, AnimalSounds.PlayerHurt);
        Mono("animal_death", 106, AnimalSounds.AnimalDeath);
        Mono("wolf_howl", 107, AnimalSounds.WolfHowl);
        Mono("horse_neigh", 108, AnimalSounds.HorseNeigh);
        Mono("deer_call", 109, AnimalSounds.DeerCall);
        Mono("eating", 110, AnimalSounds.Eating);
        Mono("heartbeat", 111, AnimalSounds.Heartbeat);

        // Matched to GroundTags by index, so both lists must keep the same order. A tag added
        // without a recipe here would index past the end and stop the class from initializing.
        Func<SynthRandom, Signal>[] grounds = [FootstepSounds.Grass, FootstepSounds.Road, FootstepSounds.Street, FootstepSounds.Tarren];
        // Variants of a ground share one recipe and differ by seed alone. Ten seeds are set aside
        // per ground: Road (g = 1), variant 2, gets 200 + 10 + 2 = 212. More than ten variants
        // would run into the next ground's seeds.
        for (int g = 0; g < GroundTags.Count; g++)
            for (int v = 0; v < FootstepVariants; v++)
                Mono(FootstepName(GroundTags[g], v), 200 + g * 10 + v, grounds[g]);

        Mono("hit", 301, CombatSounds.Hit);
        Mono("gun_shot", 302, CombatSounds.GunShot);
        Mono("missile_launch", 303, CombatSounds.MissileLaunch);
        Mono("explosion", 304, CombatSounds.Explosion);
        Mono("laser_loop", 305, CombatSounds.LaserLoop);
        Mono("fire_breath_loop", 306, CombatSounds.FireBreathLoop);
        Mono("robot_step", 307, CombatSounds.RobotStep);
        Mono("robot_death", 308, CombatSounds.RobotDeath);
        Mono("transform", 309, CombatSounds.Transform);

        Mono("car_engine_loop", 401, VehicleSounds.CarEngineLoop);
        Mono("bike_engine_loop", 402, VehicleSounds.BikeEngineLoop);
        Mono("aircraft_loop", 403, VehicleSounds.AircraftLoop);

        Mono("ui_click", 501, InterfaceSounds.Click);
        Mono("coin", 502, InterfaceSounds.Coin);
        Mono("reward_fanfare", 503, InterfaceSounds.RewardFanfare);
        Mono("countdown_tick", 504, InterfaceSounds.CountdownTick);
        // Seeds 505 to 508 belong to the lines below, so this takes 509. The seed shapes the
        // sound; the order of these lines does not.
        Mono("countdown_loop", 509, InterfaceSounds.CountdownLoop);
        Mono("race_beep", 505, InterfaceSounds.RaceBeep);
        Mono("race_go", 506, InterfaceSounds.RaceGo);
        Mono("level_complete", 507, InterfaceSounds.LevelComplete);
        Mono("level_failed", 508, InterfaceSounds.LevelFailed);

        // Ambience returns a left and a right signal, so it cannot go through Mono, which expects
        // one.
        r["ambience_loop"] = () =>
        {
            var (l, rr) = AmbienceSounds.Ambience(new SynthRandom(601));
            return Signal.ToStereoClip("ambience_loop", l, rr);
        };
        r["music_loop"] = () =>
        {
            var (l, rr) = AmbienceSounds.Music(new SynthRandom(602));
            return Signal.ToStereoClip("music_loop", l, rr);
        };
        return r;
    }

    /// <summary>Where rendered clips are kept between runs (the game's executable sets it); null renders every run.</summary>
    public static GeneratedArtCache? Disk { get; set; }

    /// <summary>Every sound name, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = recipes.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The clip of <paramref name="name"/>, rendered on first use.</summary>
    public static AudioClip Get(string name) =>
        TryGet(name) ?? throw new KeyNotFoundException($"No game sound is called '{name}'; known: {string.Join(", ", Names)}");

    /// <summary>
    /// An unknown name gives null here, where Get throws. The first call for a name blocks until
    /// its clip is ready.
    /// </summary>
    public static AudioClip? TryGet(string name)
    {
        if (!recipes.TryGetValue(name, out var make)) return null;
        // Disk is read when the Lazy first runs, so it must be set before the first request; clips
        // already made are not affected. Lazy also keeps an exception, so a render that throws
        // will throw again on later requests for that name.
        return cache.GetOrAdd(name, _ => new Lazy<AudioClip>(() => Disk == null ? make() : Disk.Clip("sound." + name, make))).Value;
    }

    /// <summary>Renders <paramref name="name"/> afresh, bypassing the cache.</summary>
    internal static AudioClip Render(string name) =>
        recipes.TryGetValue(name, out var make) ? make() : throw new KeyNotFoundException($"No game sound is called '{name}'");

    /// <summary>
    /// Used both to register and to look up footsteps, so the two cannot drift apart: ("Grass", 0)
    /// gives "footstep_grass_0". It checks neither argument.
    /// </summary>
    public static string FootstepName(string groundTag, int variant) => $"footstep_{groundTag.ToLowerInvariant()}_{variant}";

    /// <summary>A footstep on the ground of <paramref name="groundTag"/>; null for a tag that is not ground.</summary>
    public static AudioClip? Footstep(string groundTag, int variant = 0)
    {
        // The match is case-sensitive: "Grass" is found, "grass" gives null.
        if (!GroundTags.Contains(groundTag)) return null;
        // Wraps any integer into 0..2, so callers can pass a running step counter. C# keeps the
        // sign of a remainder, hence the added 3: -1 becomes -1, then 2, and 7 becomes 1.
        int v = ((variant % FootstepVariants) + FootstepVariants) % FootstepVariants;
        return Get(FootstepName(groundTag, v));
    }

    /// <summary>Renders every sound now (a loading screen calls this so that first plays do not stall).</summary>
    public static void Warm() => Parallel.ForEach(Names, n => Get(n));

    /// <summary>
    /// These names must match the keys in Build; a mismatch compiles and throws only when the
    /// property is read.
    /// </summary>
    public static AudioClip Roar => Get("roar");
    public static AudioClip Growl => Get("growl");
    public static AudioClip Bite => Get("bite");
    public static AudioClip PawSwipe => Get("paw_swipe");
    public static AudioClip PlayerHurt => Get("player_hurt");
    public static AudioClip AnimalDeath => Get("animal_death");
    public static AudioClip WolfHowl => Get("wolf_howl");
    public static AudioClip HorseNeigh => Get("horse_neigh");
    public static AudioClip DeerCall => Get("deer_call");
    public static AudioClip Eating => Get("eating");
    public static AudioClip Heartbeat => Get("heartbeat");
    public static AudioClip Hit => Get("hit");
    public static AudioClip GunShot => Get("gun_shot");
    public static AudioClip MissileLaunch => Get("missile_launch");
    public static AudioClip Explosion => Get("explosion");
    public static AudioClip LaserLoop => Get("laser_loop");
    public static AudioClip FireBreathLoop => Get("fire_breath_loop");
    public static AudioClip RobotStep => Get("robot_step");
    public static AudioClip RobotDeath => Get("robot_death");
    public static AudioClip Transform => Get("transform");
    public static AudioClip CarEngineLoop => Get("car_engine_loop");
    public static AudioClip BikeEngineLoop => Get("bike_engine_loop");
    public static AudioClip AircraftLoop => Get("aircraft_loop");
    public static AudioClip UiClick => Get("ui_click");
    public static AudioClip Coin => Get("coin");
    public static AudioClip RewardFanfare => Get("reward_fanfare");
    public static AudioClip CountdownTick => Get("countdown_tick");
    public static AudioClip CountdownLoop => Get("countdown_loop");
    public static AudioClip RaceBeep => Get("race_beep");
    public static AudioClip RaceGo => Get("race_go");
    public static AudioClip LevelComplete => Get("level_complete");
    public static AudioClip LevelFailed => Get("level_failed");
    public static AudioClip AmbienceLoop => Get("ambience_loop");
    public static AudioClip MusicLoop => Get("music_loop");
}
