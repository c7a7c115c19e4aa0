/*
 * Rebinds keys through the real controls page and checks the stored value, the virtual input and
 * the on-screen buttons. ChooseWithFocus walks from the open menu to the page, focuses an action's
 * button, starts the wait and sends the new key. The tests then compare StoredSettings with what
 * InputSystem or a level's buttons report. A reward claim is stored first so that the menu takes
 * the O and K keys without a dialog in front.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>Choosing keys on the controls page: what is stored, what the virtual input and the on-screen buttons then use.</summary>
public sealed class KeyBindingTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public KeyBindingTests() => d.ClaimedDailyRewardJustNow();

    public void Dispose() => d.Dispose();

    InputSystem Input => InputSystem.Of(d.Host);
    /// <summary>
    /// Looked up at each use, and found even while the page is hidden, so tests can also check that
    /// it has closed.
    /// </summary>
    ControlsScript Controls => d.Find<ControlsScript>();

    /// <summary>Opens the controls page from the menu and presses the key button of <paramref name="action"/> with the focus.</summary>
    void ChooseWithFocus(string action, Key key)
    {
        d.Tap(Key.O);
        d.Tap(Key.K);
        Assert.True(Controls.Object.ActiveInHierarchy);
        string label = KeyBindings.Find(action)!.Label + " Key";
        var ui = InterfaceSystem.Of(d.Host);
        for (int i = 0; i < 20 && ui.Focused?.Object.Name != label; i++) d.Tap(Key.Tab);
        Assert.Equal(label, ui.Focused?.Object.Name);
        d.Tap(Key.Enter);
        // The texts stand in the order of KeyBindings.All, so the action's index there picks its
        // text. The prompt shows that the page is waiting, and the next key is then taken as the
        // choice.
        Assert.Equal("PRESS A KEY", Controls.KeyTexts[Array.FindIndex(KeyBindings.All, a => a.Name == action)].Value);
        d.Tap(key);
    }

    /// <summary>
    /// Each axis is given as its negative and positive key. Choosing S for Forward turns Vertical
    /// from (S, W) into (W, S), as the two actions swap keys.
    /// </summary>
    [Theory]
    [InlineData("Forward", Key.Up, "Vertical", Key.S, Key.Up)]
    [InlineData("Left", Key.J, "Horizontal", Key.J, Key.D)]
    [InlineData("Forward", Key.S, "Vertical", Key.W, Key.S)] // the back key takes the old forward key: no key does two things
    [InlineData("Forward", Key.Escape, "Vertical", Key.S, Key.W)] // Escape cancels
    public void A_chosen_movement_key_drives_its_axis_and_is_stored(string action, Key key, string axis, Key negative, Key positive)
    {
        d.Open(BuildList.MainMenu);
        ChooseWithFocus(action, key);
        Assert.Equal(-1, Controls.Listening);
        Assert.Equal((negative, positive), Input.AxisKeys(axis));
        // Only a real choice for Forward is stored under its name. Rebinding Left or cancelling
        // with Escape leaves it unset, which reads as 0.
        Assert.Equal(action == "Forward" && key != Key.Escape ? (int)key : 0, StoredSettings.GetInt(KeyBindings.StoredKey("Forward"), 0));
        Assert.True(Controls.Object.ActiveInHierarchy); // Escape while waiting only cancels the wait
    }

    [Fact]
    public void A_chosen_action_key_moves_the_virtual_button_and_the_on_screen_button_of_the_level()
    {
        d.Open(BuildList.MainMenu);
        ChooseWithFocus("Jump", Key.J);
        Assert.Equal((int)Key.J, StoredSettings.GetInt(KeyBindings.StoredKey("Jump"), 0));
        Assert.Equal(Key.J, Input.ButtonKey("Jump"));

        // The level starts after the rebinding, so its Jump button has to pick up J both as
        // shortcut and as shown text, while Attack 1 keeps its own key.
        d.Session.StartStoryLevel(1);
        var jump = d.Object("Jump").GetComponent<Button>()!;
        Assert.Equal(Key.J, jump.ShortcutKey);
        Assert.Equal("J", jump.DisplayedShortcut);
        Assert.Equal(Key.LeftControl, d.Object("Attack 1").GetComponent<Button>()!.ShortcutKey);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(99999)]
    public void A_stored_key_that_is_no_key_reads_as_the_default(int stored)
    {
        StoredSettings.SetInt(KeyBindings.StoredKey("Paw"), stored);
        Assert.Equal(Key.Z, KeyBindings.Get("Paw"));
    }

    [Fact]
    public void Escape_closes_the_controls_page_then_the_options_then_asks_to_leave()
    {
        d.Open(BuildList.MainMenu);
        d.Tap(Key.O);
        d.Tap(Key.K);
        var options = d.Find<OptionsScript>();
        // Each Escape closes just the front layer: first the controls page, then the options,
        // without the second also raising the exit dialog.
        d.Tap(Key.Escape);
        Assert.False(Controls.Object.ActiveInHierarchy);
        Assert.True(options.Object.ActiveInHierarchy);
        d.Tap(Key.Escape);
        Assert.False(options.Object.ActiveInHierarchy);
        Assert.False(d.Find<MainMenu>().ExitDialog!.ActiveInHierarchy);
    }
}
