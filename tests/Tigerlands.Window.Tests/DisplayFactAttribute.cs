namespace Tigerlands.Window.Tests;

/// <summary>
/// A test that needs a display: it runs under xvfb-run when that is installed, else on $DISPLAY.
/// Without either it is reported as skipped with the reason, except under CI=true, where it runs
/// (and fails) so that a broken CI machine cannot pass by skipping.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>The same for a table of cases.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (WindowEnvironment.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>
/// A test that opens a window inside the test process: it needs $DISPLAY itself (run the tests under
/// xvfb-run). Without it, skipped with the reason, except under CI=true, where it runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowEnvironment.InProcessSkipReason is { } reason) Skip = reason;
    }
}

/// <summary>
/// A window test that sends real key and mouse events with xdotool: skipped without $DISPLAY or xdotool,
/// except under CI=true, where it runs and fails.
/// </summary>
public sealed class XEventsFactAttribute : FactAttribute
{
    public XEventsFactAttribute()
    {
        if (WindowEnvironment.InProcessSkipReason is { } reason) Skip = reason;
        else if (!WindowEnvironment.HasXdotool && !WindowEnvironment.IsCi) Skip = "xdotool is not installed (install it to send real key and mouse events)";
    }
}

public static class WindowEnvironment
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasXvfb => GameProcess.OnPath("xvfb-run");

    public static bool HasXdotool => GameProcess.OnPath("xdotool");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why display tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason =>
        HasXvfb || HasDisplay || IsCi ? null : "no display: neither $DISPLAY is set nor xvfb-run is installed (install xvfb to run this test)";

    /// <summary>Why a window cannot be opened in this process, or null when it can (or must, under CI).</summary>
    public static string? InProcessSkipReason =>
        HasDisplay || IsCi ? null : "no display: $DISPLAY is not set (run the tests under xvfb-run to draw in this process)";

    /// <summary>
    /// Fails with a clear message when there is no display (a window library asked for a window without
    /// one ends the whole process); only reached without a display under CI=true.
    /// </summary>
    public static void RequireDisplay() =>
        Assert.True(HasDisplay, "CI=true without $DISPLAY: run the tests under xvfb-run");
}
