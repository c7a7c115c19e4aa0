/*
 * Drives the front end from the boot scene to a running level through simulated key and gamepad
 * presses, asserting the active scene, stored settings and coins along the way. Each test uses its
 * own FrontEndDriver, which xUnit disposes after the test through Dispose. The steps depend on
 * each other: a press acts on whatever screen the previous one left open, and the timed runs in
 * between let delayed scene changes finish.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The whole way from the first scene into a level, with the keyboard only.</summary>
public sealed class RouteTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public void Dispose() => d.Dispose();

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(3, 2, 3)]
    public void Boot_menu_level_select_character_selection_then_the_level(int storedLevel, int pick, int character)
    {
        // The second row stores level 3 but picks level 2, so the later check of Current shows
        // that the picked level is entered, not the stored one.
        Preferences.Instance.Level = storedLevel;
        Preferences.Instance.Coins = 50000;
        d.Open(BuildList.Boot);
        Assert.True(d.Find<ConsentScript>().Transform.GetChild(0).Object.ActiveInHierarchy);
        d.Tap(Key.Space); // the question is not skipped
        Assert.Equal(BuildList.Boot, d.Scene);
        d.Tap(Key.Y);
        Assert.Equal(1, StoredSettings.GetInt("ConsentAccepted", 0));
        d.Run(1.1f);
        Assert.Equal(1, StoredSettings.GetInt("IsFirsttime", 0));
        d.Tap(Key.Space);
        Assert.Equal(BuildList.MainMenu, d.Scene);
        Assert.True(d.Find<DailyReward>().DailyRewardDilog!.ActiveInHierarchy); // the first start's reward
        d.Tap(Key.Enter);
        Assert.Equal(50500, Preferences.Instance.Coins);
        d.Step();

        d.Tap(Key.Enter);
        Assert.Equal(BuildList.LevelSelect, d.Scene);
        d.Tap(Key.S);
        d.Tap(Key.Enter);
        // Adding pick to D0 selects the digit key, so a pick of 2 presses the key two places after
        // D0.
        d.Tap(Key.D0 + pick);
        d.Tap(Key.Enter);
        d.Run(2.2f);
        Assert.Equal(BuildList.CharacterSelection, d.Scene);

        Assert.Equal(51000, Preferences.Instance.Coins); // the first visit's welcome coins
        Assert.Equal(2, StoredSettings.GetInt("IsFirsttime", 0));
        // Character 1 is selected on arrival, so character 3 takes two presses to the right, then
        // B to buy it and Space to close the message before Enter can start the level.
        for (int i = 1; i < character; i++) d.Tap(Key.Right);
        if (character > 1)
        {
            d.Tap(Key.B);
            d.Tap(Key.Space);
        }
        d.Tap(Key.Enter);
        d.Run(0.5f);

        Assert.Equal(BuildList.Gameplay, d.Scene);
        Assert.Equal(pick, d.Session.Manager.Current);
        Assert.Equal(1, d.Session.Game.Mode);
        Assert.Equal(character, BusSelection.vehcileNumber);
        Assert.True(d.Session.Manager.Intruction!.ActiveInHierarchy);
    }

    /// <summary>
    /// Taps the button, then steps two frames, so the assertions that follow see the state after
    /// the press has been handled.
    /// </summary>
    void Press(PadButton b)
    {
        d.Devices.TapPad(b);
        d.Step();
        d.Step();
    }

    [Fact]
    public void The_same_way_with_the_gamepad_only_where_the_press_that_closes_a_message_does_not_also_play()
    {
        Preferences.Instance.Coins = 15000;
        d.Open(BuildList.Boot);
        Press(PadButton.B); // refuses: asked again at the next launch
        Assert.Equal(0, StoredSettings.GetInt("ConsentAccepted", 0));
        d.Run(1.1f);
        Press(PadButton.A);
        Assert.Equal(BuildList.MainMenu, d.Scene);
        Press(PadButton.A); // the daily reward
        Assert.Equal(BuildList.MainMenu, d.Scene);
        Press(PadButton.A);
        Assert.Equal(BuildList.LevelSelect, d.Scene);
        Press(PadButton.A);
        Press(PadButton.A);
        d.Run(2.2f);
        Assert.Equal(BuildList.CharacterSelection, d.Scene);

        Press(PadButton.DPadRight);
        Press(PadButton.X); // buys Snow
        var bus = d.Find<BusSelection>();
        Assert.True(bus.TigerUnlocked!.ActiveSelf);
        Press(PadButton.A); // closes the message only
        Assert.False(bus.TigerUnlocked.ActiveSelf);
        // An inactive loading screen shows that the press that closed the message did not start
        // the level as well; the next press does that.
        Assert.False(bus.loading!.ActiveSelf);
        Press(PadButton.A);
        d.Run(0.5f);
        Assert.Equal(BuildList.Gameplay, d.Scene);
        Assert.Equal(2, BusSelection.vehcileNumber);
        Assert.Equal(1000, Preferences.Instance.Coins); // the daily reward's 500 and the welcome 500 are left after the 15,000 paid
    }
}
