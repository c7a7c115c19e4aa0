namespace Tigerlands.Engine.Core;

/// <summary>How a host is set up.</summary>
public sealed record HostOptions
{
    /// <summary>Where saves, logs and downloads live.</summary>
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "tigerlands-host");

    /// <summary>Seed of <see cref="GameHost.Random"/>.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>No window, no GPU, no audio device.</summary>
    public bool Headless { get; init; } = true;
}

/// <summary>
/// Runs the frame loop over the loaded scenes. The window drives it with the measured frame time;
/// tests drive it with <see cref="Step"/> and a chosen frame time, so no game code reads the system clock.
/// </summary>
public sealed class GameHost : IDisposable
{
    // The host of the calling flow: it follows a test (or the game's main loop) into its tasks and workers,
    // so hosts of tests that run side by side never see each other.
    static readonly AsyncLocal<GameHost?> ambient = new();
    static GameHost? lastCreated;

    readonly List<IEngineSystem> systems = [];
    readonly Dictionary<Type, object> services = [];
    // A system that joined during a frame waits at the end of the list until the frame is over.
    bool systemsOutOfPlace;

    /// <summary>Makes the engine's own systems of a new host, in frame order (set once, when the engine loads).</summary>
    internal static Func<GameHost, IEnumerable<IEngineSystem>>? EngineSystems { get; set; }

    public GameHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerScheduler(this);
        Scenes = new SceneManager(this);
        Random = new Random(Options.Seed);
        Locals = HostLocalStore.ForNewHost();
        ambient.Value = this;
        Log.BeginScope();
        lastCreated = this;
        if (EngineSystems != null)
            foreach (var system in EngineSystems(this)) AddSystem(system);
    }

    /// <summary>The host of the calling flow (the one most recently made or stepped in it), else the last one created.</summary>
    public static GameHost? Current => ambient.Value is { IsDisposed: false } t ? t : lastCreated is { IsDisposed: false } l ? l : null;

    /// <summary>The host most recently made or stepped in the calling flow, disposed or not; null outside any.</summary>
    internal static GameHost? Ambient => ambient.Value;

    public static GameHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No game host is running; create a GameHost first");

    public HostOptions Options { get; }
    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public TimerScheduler Timers { get; }
    public SceneManager Scenes { get; }

    /// <summary>Seeded randomness for game code (deterministic under test).</summary>
    public Random Random { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The values of the <see cref="HostLocal{T}"/> statics for this host.</summary>
    internal HostLocalStore Locals { get; }

    /// <summary>Inside <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The application is in the background.</summary>
    public bool ApplicationPaused { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the window loop ends when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Number of components that get a frame update (those past their first run).</summary>
    public int UpdatingComponents => Lifecycle.UpdateCount;

    // ---- services ----

    /// <summary>
    /// Adds a system to the frame and to the services (under its own type). It runs after the systems of its
    /// <see cref="IEngineSystem.Slot"/> and earlier slots that are there already. Added during a frame, it runs
    /// last in the rest of that frame (the list being walked is not reordered) and takes its place after it.
    /// </summary>
    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        services[system.GetType()] = system;
        if (InFrame)
        {
            systems.Add(system);
            systemsOutOfPlace = true;
        }
        else systems.Insert(PlaceFor(system.Slot), system);
        return system;
    }

    int PlaceFor(FrameSlot slot)
    {
        int i = systems.Count;
        while (i > 0 && systems[i - 1].Slot > slot) i--;
        return i;
    }

    void PutSystemsInPlace()
    {
        systemsOutOfPlace = false;
        // Stable: systems of one slot keep the order they joined in.
        for (int i = 1; i < systems.Count; i++)
        {
            var s = systems[i];
            int j = i - 1;
            while (j >= 0 && systems[j].Slot > s.Slot)
            {
                systems[j + 1] = systems[j];
                j--;
            }
            systems[j + 1] = s;
        }
    }

    /// <summary>Registers a service under <typeparamref name="T"/>.</summary>
    public T AddService<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        return service;
    }

    public T? TryGet<T>() where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        foreach (var v in services.Values)
            if (v is T t) return t;
        return null;
    }

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"The host has no {typeof(T).Name}");

    /// <summary>The systems in the order they run within each phase.</summary>
    public IReadOnlyList<IEngineSystem> Systems => systems;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> seconds of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (InFrame) throw new InvalidOperationException("Step called from inside a frame");
        if (!ReferenceEquals(ambient.Value, this)) ambient.Value = this;
        InFrame = true;
        try
        {
            // Index loops and plain try/catch here: the frame must not allocate (no closures, no
            // enumerators), and a system added during the frame must not break the loop.
            int steps = Time.BeginFrame(realDeltaSeconds);
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].FrameStart(); }
                catch (Exception e) { Fail(systems[i], e); }
            }
            Lifecycle.RunPendingStarts();
            for (int step = 0; step < steps; step++)
            {
                Time.InPhysicsStep = true;
                Lifecycle.RunPhysicsSteps();
                float dt = Time.FixedDeltaTime;
                for (int i = 0; i < systems.Count; i++)
                {
                    try { systems[i].PhysicsStep(dt); }
                    catch (Exception e) { Fail(systems[i], e); }
                }
                Time.AdvancePhysics();
                Time.InPhysicsStep = false;
            }
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            Routines.Tick();
            Timers.Tick();
            float frameDt = Time.FrameDeltaTime;
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].AfterUpdate(frameDt); }
                catch (Exception e) { Fail(systems[i], e); }
            }
            Lifecycle.RunLateUpdates();
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].AfterLateUpdate(frameDt); }
                catch (Exception e) { Fail(systems[i], e); }
            }
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].Render(); }
                catch (Exception e) { Fail(systems[i], e); }
            }
            Lifecycle.RunDestroys();
            Scenes.ProcessPending();
            Lifecycle.RunDestroys();
            for (int i = 0; i < systems.Count; i++)
            {
                try { systems[i].FrameEnd(); }
                catch (Exception e) { Fail(systems[i], e); }
            }
        }
        finally
        {
            Time.InPhysicsStep = false;
            InFrame = false;
            if (systemsOutOfPlace) PutSystemsInPlace();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaSeconds);
    }

    /// <summary>Runs frames of <paramref name="deltaSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float deltaSeconds = 1f / 60f)
    {
        double end = Time.RealSeconds + seconds - 1e-6;
        while (Time.RealSeconds < end) Step(deltaSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float deltaSeconds = 1f / 60f)
    {
        double end = Time.RealSeconds + maxSeconds;
        while (!condition())
        {
            if (Time.RealSeconds >= end) return false;
            Step(deltaSeconds);
        }
        return true;
    }

    /// <summary>Tells every active component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (ApplicationPaused == paused) return;
        ApplicationPaused = paused;
        Lifecycle.DeliverApplicationPause(paused, Scenes.LoadedScenes);
    }

    /// <summary>Asks the application to end.</summary>
    public void Quit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try { systems[i].SceneUnloaded(scene); }
            catch (Exception e) { Fail(systems[i], e); }
        }
    }

    static void Guard(IEngineSystem s, Action<IEngineSystem> call)
    {
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            Fail(s, e);
        }
    }

    static void Fail(IEngineSystem s, Exception e) => Log.Error($"{s.GetType().Name} failed: {e}");

    public void Dispose()
    {
        if (IsDisposed) return;
        Scenes.UnloadAll();
        foreach (var s in systems) Guard(s, static x => x.Shutdown());
        foreach (var s in services.Values)
            if (s is IDisposable d && s is not GameHost) d.Dispose();
        IsDisposed = true;
        if (lastCreated == this) lastCreated = null;
    }
}
