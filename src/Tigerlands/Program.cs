/*
 * Turns the command line into one run of the game and a process exit code. Main parses and
 * cross-checks the options, opens the data folder and log, builds the host and resolves the
 * starting scene, then hands control to RaylibPlatform.Run. The scene is entered later, from the
 * Start callback, which uses the level or scene chosen here. Scenes have to be registered before
 * the scene option is resolved, because names and indexes are checked against the host's list.
 */
using System.Globalization;
using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;
using Tigerlands.Game;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands;

public static class Program
{
    /// <summary>
    /// The ranges and defaults in this text are repeated as literals in Parse and Main, so a change
    /// to the level count, character count or 60 frames has to be made in both places.
    /// </summary>
    const string Usage = """
        usage: Tigerlands [options]
          --headless          run the game loop without a window (no GPU, no audio device)
          --scene NAME|INDEX  start in this scene (build index 0-4, a scene name, or "gallery")
          --level N           play story level N (1-10) directly, behind its instruction panel
          --character K       with --level: play as character K (1-4, default 1)
          --frames N          run N frames, then exit
          --screenshot PATH   write a PNG of the last frame (60 frames run when --frames is not given)
          --data-dir DIR      keep saves and logs in DIR (default $TIGERLANDS_DATA_DIR, else $XDG_DATA_HOME/tigerlands)
          --seed N            seed of the game's randomness
          --stats             show frame counters in the corner
          --help              show this text
        """;

    /// <summary>
    /// Backends that hook into the host before the first scene loads (input, interface, audio...).
    /// Each checks <c>host.Options.Headless</c> itself when it needs the window or a device.
    /// </summary>
    static readonly List<Action<GameHost>> Installers =
    [
        h => RaylibAudio.Install(h),
        h => RaylibInterface.Install(h),
        h => MinimapPainter.Install(h),
        GameServices.Install,
    ];

    sealed class Args
    {
        public bool Headless, Help, Stats;
        public string? Scene, Screenshot, DataDir;
        /// <summary>
        /// Zero means "not given" for Frames, Level and Character, which works because Parse
        /// accepts only 1 and up for them. The mask clears the sign bit of the tick count, so a
        /// default seed is never negative, just like one given with --seed.
        /// </summary>
        public int Frames, Level, Character, Seed = Environment.TickCount & 0x7FFFFFFF;
    }

    /// <summary>
    /// Returns 0 for help, 2 for bad arguments, 3 when no window can be had, 4 when the data folder
    /// or log can't be opened, and otherwise what the platform's run returns.
    /// </summary>
    public static int Main(string[] argv)
    {
        Args a;
        try
        {
            a = Parse(argv);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"Tigerlands: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (a.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Checked before the data folder is touched, so a machine without a display leaves no
        // files behind. Headless runs skip it.
        if (!a.Headless && !RaylibPlatform.CanOpenWindow(out var noWindow))
        {
            Console.Error.WriteLine($"Tigerlands: {noWindow}");
            return 3;
        }
        // A screenshot is of the last frame, so the run needs an end; an explicit --frames is
        // kept.
        if (a.Screenshot != null && a.Frames == 0) a.Frames = 60;
        if (a.Character != 0 && a.Level == 0)
        {
            Console.Error.WriteLine("Tigerlands: --character needs --level");
            return 2;
        }
        if (a.Level != 0 && a.Scene != null)
        {
            Console.Error.WriteLine("Tigerlands: --level and --scene exclude each other");
            return 2;
        }

        string dataDir = DataFolder.Resolve(a.DataDir);
        try
        {
            // The folder must exist before the log file can be opened inside it.
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "tigerlands.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tigerlands: cannot use the data folder {dataDir}: {e.Message}");
            return 4;
        }

        using var host = new GameHost(new HostOptions { DataFolder = dataDir, Seed = a.Seed, Headless = a.Headless });
        BuildList.Register(host.Scenes);
        // The generated art is read from the data folder when an earlier run kept it, and made on workers
        // while the window opens.
        GeneratedArt.Install(host);
        var prewarm = GameplayPrewarm.Start(host);
        if (!TryResolveScene(host, a.Scene, out var startIndex, out var startName, out var error))
        {
            Console.Error.WriteLine($"Tigerlands: {error}");
            return 2;
        }

        var options = new PlatformOptions
        {
            Headless = a.Headless,
            Frames = a.Frames,
            ScreenshotPath = a.Screenshot,
            ShowStats = a.Stats,
            Installers = Installers,
            Start = h =>
            {
                // Level wins here, and Main has already refused a level combined with a scene. A
                // character of 0 becomes 1, the default.
                if (a.Level != 0)
                {
                    StartStoryLevel(h, a.Level, Math.Max(1, a.Character));
                    return;
                }
                // The name is set only for a scene given by name; otherwise the index applies,
                // which is 0 when no scene was asked for.
                if (startName != null) BuildList.Start(h, startName);
                else BuildList.Start(h, startIndex);
            },
        };
        try
        {
            return RaylibPlatform.Run(host, options);
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Tigerlands: {e.Message}");
            return 3;
        }
        finally
        {
            // A first run that ends at once still leaves the whole art cache for the next start: what the
            // workers are still making (the corner map's picture comes last) is finished and kept first.
            prewarm.Wait(TimeSpan.FromSeconds(15));
        }
    }

    /// <summary>
    /// Reads the flags from left to right, so a repeated option keeps its last value. Any bad
    /// argument throws ArgumentException, even after --help, and Main turns that into the usage
    /// text and exit code 2.
    /// </summary>
    static Args Parse(string[] argv)
    {
        var a = new Args();
        for (int i = 0; i < argv.Length; i++)
        {
            string flag = argv[i];
            // Advances the loop's own index, so the value is not read again as a flag: for
            // "--frames 60" it returns "60" and the loop goes on after it. A following "--" word
            // counts as a missing value, while "-5" passes and is left to Number to refuse.
            string Value()
            {
                if (i + 1 >= argv.Length || argv[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{flag} needs a value");
                return argv[++i];
            }
            int Number(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{flag} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            // Tests only the upper bound, since its callers pass a result of Number(1): "--level
            // 11" fails here, "--level 0" already failed there.
            int Ranged(int n, int max) => n <= max ? n : throw new ArgumentException($"{flag} needs a number from 1 to {max}, not {n}");
            switch (flag)
            {
                case "--headless": a.Headless = true; break;
                case "--help" or "-h": a.Help = true; break;
                case "--stats": a.Stats = true; break;
                case "--scene": a.Scene = Value(); break;
                case "--frames": a.Frames = Number(1); break;
                case "--level": a.Level = Ranged(Number(1), 10); break;
                case "--character": a.Character = Ranged(Number(1), 4); break;
                case "--screenshot": a.Screenshot = Value(); break;
                case "--data-dir": a.DataDir = Value(); break;
                case "--seed": a.Seed = Number(0); break;
                default: throw new ArgumentException($"unknown option '{flag}'");
            }
        }
        return a;
    }

    /// <summary>Enters the gameplay scene as the level select would after choosing a level and a character.</summary>
    static void StartStoryLevel(GameHost host, int level, int character)
    {
        // The choices are stored before the gameplay scene is started, so they are in place when
        // it loads. The character number goes to both the game manager and BusSelection.
        var game = GameManager.Instance;
        game.Mode = 1;
        game.CurrentLevel = level;
        game.SessionStatus = 1;
        game.CurrentHorse = character;
        BusSelection.vehcileNumber = character;
        BuildList.Start(host, BuildList.Gameplay);
    }

    /// <summary>
    /// Yields either a name or a build index: name stays null when the index is to be used. On
    /// false, error holds the message for the user.
    /// </summary>
    static bool TryResolveScene(GameHost host, string? scene, out int index, out string? name, out string error)
    {
        error = "";
        index = 0;
        name = null;
        if (scene == null) return true;
        // Numbers are tried first, so a scene whose name is a number could be reached only by
        // index. A failed parse sets index back to 0, and the text is then looked up as a name.
        if (int.TryParse(scene, NumberStyles.Integer, CultureInfo.InvariantCulture, out index))
        {
            if (index < 0 || index >= host.Scenes.BuildCount)
            {
                error = $"no scene with build index {index} (0 to {host.Scenes.BuildCount - 1})";
                return false;
            }
            return true;
        }
        // Some scenes are accepted by name without being in the build list, so they have no index
        // to start them by.
        if (host.Scenes.IndexOf(scene) >= 0 || scene == BuildList.Gallery || scene == BuildList.AdsDemo || Tigerlands.Game.Art.ArtScenes.Names.Contains(scene)
            || scene is RobotsOutpostScene.Name or RobotsOutpostScene.FormName)
        {
            name = scene;
            return true;
        }
        var names = string.Join(", ", Enumerable.Range(0, host.Scenes.BuildCount).Select(i => $"\"{host.Scenes.NameOf(i)}\""));
        error = $"no scene named \"{scene}\" (known: {names}, \"{BuildList.Gallery}\")";
        return false;
    }
}
