using Tigerlands.Engine;
using Tigerlands.Engine.Raylib;

namespace Tigerlands.Window.Tests.Input;

/// <summary>The parts of the raylib input backend that need no window.</summary>
public class RaylibKeyEventTests
{
    static string Events(Key[] before, Key[] presses, Key[] now)
    {
        var into = new List<InputEvent>();
        RaylibInputBackend.AddKeyEvents(new HashSet<Key>(before), presses, new HashSet<Key>(now), into);
        return string.Join(" ", into.Select(e => (e.IsDown ? "+" : "-") + (Key)e.Code));
    }

    // Without the window library's events the keys come from raylib's queue of the frame's presses.
    [Theory]
    [InlineData(new Key[0], new[] { Key.A }, new[] { Key.A }, "+A")]                               // pressed and held
    [InlineData(new Key[0], new[] { Key.A }, new Key[0], "+A -A")]                                  // a tap inside the frame
    [InlineData(new Key[0], new[] { Key.A, Key.A }, new[] { Key.A }, "+A -A +A")]                  // press, release, press
    [InlineData(new[] { Key.A }, new[] { Key.A }, new[] { Key.A }, "-A +A")]                       // let go and pressed again
    [InlineData(new Key[0], new[] { Key.A, Key.B }, new[] { Key.B }, "+A -A +B")]                  // two keys in order
    [InlineData(new[] { Key.W }, new Key[0], new Key[0], "")]                                       // plain releases: read from the state
    public void Presses_and_the_state_before_and_after_give_every_press_and_release(Key[] before, Key[] presses, Key[] now, string expected) =>
        Assert.Equal(expected, Events(before, presses, now));

    [Fact]
    public void The_window_library_is_found_inside_the_shipped_raylib()
    {
        // If an update of raylib drops its symbol table, clicks shorter than a frame are lost again: say so here.
        var found = RaylibSymbols.Find(["glfwSetKeyCallback", "glfwGetCurrentContext"], out var why);
        Assert.True(found != null, why);
        Assert.DoesNotContain(IntPtr.Zero, found);
        Assert.Null(RaylibSymbols.Find(["noSuchFunctionAnywhere"], out why));
        Assert.Contains("noSuchFunctionAnywhere", why);
    }
}
