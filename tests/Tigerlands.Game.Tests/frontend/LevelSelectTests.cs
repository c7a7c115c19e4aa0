/*
 * Checks which levels the level select opens, what it writes into the game state and how the
 * player moves on or back. Open stores the highest level reached and then loads the scene, so the
 * screen starts from that value. From there the path runs from the mode panel by Enter to the
 * level panel, then by Enter again to the load screen and the character selection. Open world goes
 * from the mode panel straight to the load screen.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The level select: which levels open, what it writes into the game state, and the way on.</summary>
public sealed class LevelSelectTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public void Dispose() => d.Dispose();

    LevelSelect Open(int storedLevel)
    {
        Preferences.Instance.Level = storedLevel;
        d.Open(BuildList.LevelSelect);
        return d.Find<LevelSelect>();
    }

    /// <summary>
    /// Levels are numbered from 1, while the button list counts from 0.
    /// </summary>
    static int[] OpenLevels(LevelSelect s) => Enumerable.Range(1, s.LevelButtons.Count).Where(s.IsOpen).ToArray();

    /// <summary>
    /// A card is marked when its first child is active. FindIndex gives -1 if none is, so 0 means
    /// no mark.
    /// </summary>
    static int Marked(LevelSelect s) =>
        s.LevelButtons.FindIndex(b => b.Transform.GetChild(0).Object.ActiveSelf) + 1;

    /// <summary>
    /// With the lock off all ten levels open, but the preselected one is still the stored level:
    /// stored 3 gives ten open and 3 marked.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1, 1)]
    [InlineData(4, true, 4, 4)]
    [InlineData(10, true, 10, 10)]
    [InlineData(1, false, 10, 1)]
    [InlineData(3, false, 10, 3)]
    public void Levels_up_to_the_stored_one_open_and_the_highest_is_preselected(int stored, bool locked, int openCount, int preselected)
    {
        var s = Open(stored);
        s.Locked = locked;
        // The scene has already worked out its cards on loading, so they are worked out again
        // after Locked changes.
        s.LevelStatus();

        Assert.Equal(Enumerable.Range(1, openCount), OpenLevels(s));
        Assert.Equal(preselected, Marked(s));
        Assert.Equal(preselected, d.Session.Game.CurrentLevel);
        Assert.Equal(1, d.Session.Game.SessionStatus);
        Assert.Equal(1, d.Session.Game.Mode);
        // a locked card wears its lock, an open one does not
        for (int k = 0; k < s.LevelButtons.Count; k++)
            Assert.Equal(k >= openCount, s.LevelButtons[k].Transform.Find("Lock")!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.D2, 2)]
    [InlineData(Key.D3, 3)]
    [InlineData(Key.D4, 3)] // locked: the choice stays
    [InlineData(Key.D0, 3)]
    public void A_level_key_chooses_only_an_open_level(Key key, int chosen)
    {
        var s = Open(3);
        d.Tap(Key.Enter); // story: on to the level panel
        Assert.True(s.Levelpanel!.ActiveSelf);
        d.Tap(key);
        Assert.Equal(chosen, d.Session.Game.CurrentLevel);
        Assert.Equal(chosen, Marked(s));
    }

    [Fact]
    public void Story_shows_the_levels_with_an_interstitial_and_open_world_skips_them_without_one()
    {
        var s = Open(2);
        // Log lines add up over the whole session, so each half takes its own count first and
        // compares the difference.
        int before = d.Logged("InterStaial Ad call");
        d.Tap(Key.Enter);
        Assert.False(s.ModePanel!.ActiveSelf);
        Assert.True(s.Levelpanel!.ActiveSelf);
        Assert.False(s.Load_Screen!.ActiveSelf);
        Assert.Equal(before + 1, d.Logged("InterStaial Ad call"));

        s = Open(2);
        before = d.Logged("InterStaial Ad call");
        d.Tap(Key.O);
        d.Tap(Key.Enter);
        Assert.Equal(2, d.Session.Game.Mode);
        Assert.False(s.Levelpanel!.ActiveSelf);
        Assert.True(s.Load_Screen!.ActiveSelf);
        Assert.Equal(before, d.Logged("InterStaial Ad call"));
        Assert.Equal(2, d.Session.Game.CurrentLevel); // open world keeps the preselected level
    }

    [Fact]
    public void The_character_selection_loads_two_seconds_after_play_while_the_bar_rises()
    {
        var s = Open(1);
        // The first Enter chooses story and the second plays the preselected level, which starts
        // the two-second wait.
        d.Tap(Key.Enter);
        d.Tap(Key.Enter);
        Assert.True(s.Load_Screen!.ActiveSelf);
        // After 1.8 seconds the bar stands near 0.18 and the scene has not changed. Another 0.4
        // passes the two seconds.
        d.Run(1.8f);
        Assert.Equal(BuildList.LevelSelect, d.Scene);
        Assert.InRange(s.FillBar!.Value, 0.1f, 0.19f); // at most 0.1 a second, in steps of whole frames
        d.Run(0.4f);
        Assert.Equal(BuildList.CharacterSelection, d.Scene);
    }

    [Fact]
    public void Escape_leads_back_to_the_menu_from_either_panel()
    {
        Open(1);
        d.Tap(Key.Escape);
        Assert.Equal(BuildList.MainMenu, d.Scene);

        // The second round passes the mode panel first, so Escape is tried from the level panel as
        // well.
        Open(1);
        d.Tap(Key.Enter);
        d.Tap(Key.Escape);
        Assert.Equal(BuildList.MainMenu, d.Scene);
    }
}
