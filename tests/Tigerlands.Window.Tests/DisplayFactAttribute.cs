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

public static class WindowEnvironment
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static bool HasXvfb => GameProcess.OnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why display tests cannot run here, or null when they can (or must, under CI).</summary>
    public static string? SkipReason =>
        HasXvfb || HasDisplay || IsCi ? null : "no display: neither $DISPLAY is set nor xvfb-run is installed (install xvfb to run this test)";
}
