using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tigerlands.Engine.Raylib;

/// <summary>How the window loop runs.</summary>
public sealed class PlatformOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Tigerlands";
    public bool VSync { get; init; } = true;
    /// <summary>No window and no GPU: the same loop at a steady 60 frames a second.</summary>
    public bool Headless { get; init; }
    /// <summary>Frames to run before ending (0: until the window closes or the game quits).</summary>
    public int Frames { get; init; }
    /// <summary>A PNG written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Backends (input, interface, audio...) that hook themselves into the host once the window is open.</summary>
    public IReadOnlyList<Action<GameHost>> Installers { get; init; } = [];
    /// <summary>Called after the installers, to load the first scene.</summary>
    public Action<GameHost>? Start { get; init; }
    /// <summary>Paint frame counters in the corner.</summary>
    public bool ShowStats { get; init; }
}

/// <summary>Thrown when the window cannot be opened; the message is meant for the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>Opens the window (unless headless), installs the backends and runs the host with the measured frame time.</summary>
public static class RaylibPlatform
{
    /// <summary>True when an X or Wayland display is configured.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Whether a window can be opened: a display is configured and, for X, answers. The window
    /// library crashes instead of failing when its display is unreachable, so this asks first.
    /// </summary>
    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!HasDisplay)
        {
            reason = "no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless or under a display";
            return false;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux()) return true;
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                reason = $"cannot open the display {display}; run with --headless or under a display";
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no X library to ask: let the window library try
        }
        return true;
    }

    /// <summary>Runs until the last frame; returns the process exit code.</summary>
    public static int Run(GameHost host, PlatformOptions options)
    {
        return options.Headless ? RunHeadless(host, options) : RunWindow(host, options);
    }

    static void Install(GameHost host, PlatformOptions options)
    {
        foreach (var install in options.Installers)
        {
            try { install(host); }
            catch (Exception e) { Log.Error($"installing {install.Method.DeclaringType?.Name}.{install.Method.Name} failed: {e.Message}"); }
        }
        options.Start?.Invoke(host);
    }

    // From the launch of the process, runtime start included: what the player waits for.
    static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
        double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Log.Info($"First frame after {ms.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} ms");
    }

    static int RunHeadless(GameHost host, PlatformOptions options)
    {
        Install(host, options);
        if (options.ScreenshotPath != null) Log.Warning("no screenshot in headless mode: nothing is drawn");
        const float dt = 1f / 60f;
        var clock = Stopwatch.StartNew();
        var stats = new FrameStatistics();
        for (long frame = 0; options.Frames <= 0 || frame < options.Frames; frame++)
        {
            long startTicks = Stopwatch.GetTimestamp();
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step(dt);
            if (frame == 0) LogFirstFrame();
            stats.Add(Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - startBytes);
            if (host.QuitRequested) break;
            if (options.Frames <= 0)
            {
                // pace an endless headless run like the window would
                double ahead = (frame + 1) * dt - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        Log.Info(stats.Summary());
        return 0;
    }

    static int RunWindow(GameHost host, PlatformOptions options)
    {
        if (!CanOpenWindow(out var reason)) throw new WindowUnavailableException(reason);
        try
        {
            NativeLog.Install();
            var flags = ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            RL.SetConfigFlags(flags);
            RL.InitWindow(options.Width, options.Height, options.Title);
            // Escape belongs to the game (back, pause); only the window's close button ends it.
            RL.SetExitKey(KeyboardKey.Null);
        }
        catch (DllNotFoundException e)
        {
            throw new WindowUnavailableException($"the window library could not be loaded ({e.Message})");
        }
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened on this display");

        RaylibRenderer renderer;
        try
        {
            renderer = new RaylibRenderer(host);
        }
        catch (InvalidOperationException e)
        {
            RL.CloseWindow();
            throw new WindowUnavailableException(e.Message);
        }
        host.AddService(renderer);
        host.AddSystem(renderer);
        OverlayRegistry.Of(host).Add(new TitlePainter { ShowStats = options.ShowStats });
        Install(host, options);

        int code = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        var device = new WindowDevice();
        var stats = new FrameStatistics();
        for (long frame = 0; ; frame++)
        {
            long startTicks = Stopwatch.GetTimestamp();
            long startBytes = GC.GetAllocatedBytesForCurrentThread();
            device.Update(host);
            bool lastFrame = options.Frames > 0 && frame == options.Frames - 1;
            if (lastFrame && options.ScreenshotPath != null) renderer.CapturePath = options.ScreenshotPath;
            double now = clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            host.Step(dt);
            if (frame == 0) LogFirstFrame();
            stats.Add(Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - startBytes);
            if (lastFrame && options.ScreenshotPath != null && renderer.CaptureError != null) code = 1;
            if (lastFrame || host.QuitRequested) break;
            if (RL.WindowShouldClose())
            {
                Log.Info("Window closed by the player");
                break;
            }
        }
        Log.Info(stats.Summary());
        host.Dispose();
        RL.CloseWindow();
        return code;
    }
}
