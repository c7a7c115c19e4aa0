/*
 * Checks the short text shown for a key, with left and right modifiers sharing one name, and that
 * asking twice returns the same string instance.
 */
namespace Tigerlands.Engine.Tests.Interface;

public class KeyLabelTests
{
    [Theory]
    [InlineData(Key.D0, "0")]
    [InlineData(Key.D7, "7")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.LeftShift, "Shift")]
    [InlineData(Key.RightShift, "Shift")]
    [InlineData(Key.RightControl, "Ctrl")]
    [InlineData(Key.E, "E")]
    [InlineData(Key.Enter, "Enter")]
    public void A_key_is_named_on_its_button_and_asking_again_gives_the_same_text(Key key, string label)
    {
        // Kept for a comparison by reference: equal text in a new string would fail.
        var first = Button.KeyLabel(key);
        Assert.Equal(label, first);
        // a badge asks every frame: the name is not made again
        Assert.Same(first, Button.KeyLabel(key));
    }
}
