/*
 * Drives the front-end screens by Tab, the D-pad, Enter and A, and checks which button has the
 * focus and what a press does. Tests read the focus through Ui and step the game through the
 * driver, two frames for each press. The constructor stores a fresh reward claim first, because
 * the reward dialog would otherwise open in front of the menu and its buttons.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The keyboard and gamepad focus on the front-end screens: what it visits, and what Enter and A press then.</summary>
public sealed class FocusTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public FocusTests() => d.ClaimedDailyRewardJustNow();

    public void Dispose() => d.Dispose();

    InterfaceSystem Ui => InterfaceSystem.Of(d.Host);
    string? FocusedName => Ui.Focused?.Object.Name;

    /// <summary>Tabs until <paramref name="name"/> has the focus (failing if it never comes).</summary>
    void FocusOn(string name)
    {
        // Twenty Tabs bound the search, so a missing button fails the assert below instead of
        // looping forever. No Tab is sent if the button already has the focus.
        for (int i = 0; i < 20 && FocusedName != name; i++) d.Tap(Key.Tab);
        Assert.Equal(name, FocusedName);
    }

    /// <summary>
    /// The gamepad twin of the driver's Tap: the press, then two frames for the game to act on it.
    /// </summary>
    void Pad(PadButton b)
    {
        d.Devices.TapPad(b);
        d.Step();
        d.Step();
    }

    [Fact]
    public void Tab_visits_every_button_of_the_menu_once_in_reading_order_then_wraps()
    {
        d.Open(BuildList.MainMenu);
        Assert.Null(Ui.Focused);
        var seen = new List<string>();
        // Nothing has the focus at first, so the first Tab lands on the first button and seven
        // Tabs cover the whole menu. The eighth, below, must come back to Store.
        for (int i = 0; i < 7; i++)
        {
            d.Tap(Key.Tab);
            seen.Add(FocusedName!);
        }
        Assert.Equal(["Store", "Play", "Rate Us", "More Games", "Privacy", "Options", "Exit"], seen);
        d.Tap(Key.Tab);
        Assert.Equal("Store", FocusedName);
        Assert.True(Ui.Focused!.IsFocused);
    }

    [Fact]
    public void Enter_presses_the_focused_button_instead_of_its_own_shortcut_and_the_focus_follows_the_panel_in_front()
    {
        d.Open(BuildList.MainMenu);
        FocusOn("Options");
        d.Tap(Key.Enter);
        Assert.Equal(BuildList.MainMenu, d.Scene); // not Play
        var options = d.Find<OptionsScript>();
        Assert.True(options.Object.ActiveInHierarchy);
        d.Tap(Key.Tab);
        Assert.True(Ui.Focused!.Transform.IsChildOf(options.Transform), FocusedName); // the menu behind rests
        FocusOn("Close");
        d.Tap(Key.Enter);
        Assert.False(options.Object.ActiveInHierarchy);
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }

    [Fact]
    public void Shift_tab_goes_backwards_from_the_last()
    {
        d.Open(BuildList.MainMenu);
        // Shift is pressed and not released, so it is held through both Tabs.
        d.Devices.Press(Key.LeftShift);
        d.Tap(Key.Tab);
        Assert.Equal("Exit", FocusedName);
        d.Tap(Key.Tab);
        Assert.Equal("Options", FocusedName);
    }

    [Fact]
    public void The_pads_d_pad_moves_the_focus_and_A_presses_the_focused_button_alone()
    {
        d.Open(BuildList.LevelSelect);
        Pad(PadButton.DPadDown);
        Assert.Equal("Back", FocusedName);
        Pad(PadButton.A); // the mode panel's Next listens to A too: only Back is pressed
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }

    [Fact]
    public void Without_a_focus_the_shortcuts_work_as_before()
    {
        d.Open(BuildList.MainMenu);
        // With no button focused, Enter falls to Play's own shortcut, which leads to the level
        // select.
        d.Tap(Key.Enter);
        Assert.Equal(BuildList.LevelSelect, d.Scene);
    }

    [Fact]
    public void The_consent_question_can_be_answered_with_the_focus()
    {
        // The boot scene asks for consent. Refusing must hide the question and leave consent at 0,
        // yet still let the outside services start.
        d.Open(BuildList.Boot);
        FocusOn("Refuse");
        d.Tap(Key.Enter);
        Assert.False(d.Find<ConsentScript>().Transform.GetChild(0).Object.ActiveInHierarchy);
        Assert.Equal(0, StoredSettings.GetInt("ConsentAccepted", 0));
        Assert.True(OutsideServices.Started);
    }
}
