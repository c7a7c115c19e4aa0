/*
 * Works the options panel by keys and checks that a change reaches the stored settings, the audio
 * or display system and the panel's own texts. Up and Down move through five rows, three volumes
 * followed by fullscreen and window size, and Left and Right change the chosen row. Tests open the
 * panel with O from the menu or the pause panel, then tap keys in order. Some load another scene
 * afterwards, because stored options are applied again on loading.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>The options panel from the menu and from the pause panel: keys, stored volumes, and the back key.</summary>
public sealed class OptionsTests : IDisposable
{
    readonly FrontEndDriver d = new();

    public OptionsTests() => d.ClaimedDailyRewardJustNow();

    public void Dispose() => d.Dispose();

    OptionsScript Options => d.Find<OptionsScript>();
    AudioSystem Audio => AudioSystem.Of(d.Host);

    /// <summary>
    /// A volume starts at 1 and moves by 0.1 a tap, so two Lefts give 0.8. Three Ups from the first
    /// row pass window size and fullscreen and land on effects.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left, Key.Left }, 0.8f, 1f, 1f)]
    [InlineData(new[] { Key.Down, Key.Left }, 1f, 0.9f, 1f)]
    [InlineData(new[] { Key.Down, Key.Down, Key.Left, Key.Left, Key.Left }, 1f, 1f, 0.7f)]
    [InlineData(new[] { Key.Up, Key.Up, Key.Up, Key.Left }, 1f, 1f, 0.9f)] // up from the first row wraps to the last
    [InlineData(new[] { Key.Right, Key.Right }, 1f, 1f, 1f)] // never above full
    public void Keys_choose_a_row_and_turn_its_volume_which_is_stored_and_heard_at_once(Key[] keys, float master, float music, float effects)
    {
        d.Open(BuildList.MainMenu);
        d.Tap(Key.O);
        Assert.True(Options.Object.ActiveInHierarchy);
        foreach (var k in keys) d.Tap(k);

        // Untouched rows fall back to 1. The stored values are compared without tolerance, so
        // repeated steps must land on exactly 0.7 or 0.8 and not drift.
        Assert.Equal([master, music, effects], GameOptions.Volumes.Select(k => StoredSettings.GetFloat(k, 1f)).ToArray());
        Assert.Equal(master, Audio.MasterVolume, 3);
        Assert.Equal(music, Audio.MusicVolume, 3);
        Assert.Equal(effects, Audio.EffectsVolume, 3);
    }

    /// <summary>
    /// Three Downs reach fullscreen and one Up wraps to window size. The sizes run 1280x720,
    /// 1600x900, 1920x1080 and round again, so three Rights end where they began.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Right }, true, "1280x720")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Left, Key.Left }, false, "1280x720")] // either key switches
    [InlineData(new[] { Key.Up, Key.Right }, false, "1600x900")]
    [InlineData(new[] { Key.Up, Key.Left }, false, "1920x1080")] // back from the smallest wraps to the largest
    [InlineData(new[] { Key.Up, Key.Right, Key.Right, Key.Right }, false, "1280x720")]
    public void The_display_rows_switch_fullscreen_and_step_the_window_size_for_the_window_to_take(Key[] keys, bool fullscreen, string size)
    {
        d.Open(BuildList.MainMenu);
        d.Tap(Key.O);
        foreach (var k in keys) d.Tap(k);
        var mode = DisplayMode.Of(d.Host);
        Assert.Equal(fullscreen, mode.Fullscreen);
        Assert.Equal(fullscreen ? 1 : 0, StoredSettings.GetInt(GameOptions.Fullscreen, 0));
        Assert.Equal(size, $"{mode.WindowSize.Width}x{mode.WindowSize.Height}");
        // The panel writes the size with spaces around the x, unlike the stored form.
        Assert.Equal(size.Replace("x", " x ", StringComparison.Ordinal), Options.SizeValue!.Value);
        Assert.Equal(fullscreen ? "ON" : "OFF", Options.FullscreenValue!.Value);
    }

    /// <summary>
    /// Text that is not a size and a size of zero both fall back to 1280x720.
    /// </summary>
    [Theory]
    [InlineData("1600x900", 1600, 900)]
    [InlineData("wide", 1280, 720)]
    [InlineData("0x0", 1280, 720)]
    public void A_stored_window_size_is_taken_at_the_next_scene_and_one_that_does_not_read_is_the_smallest(string stored, int width, int height)
    {
        StoredSettings.SetString(GameOptions.WindowSize, stored);
        d.Open(BuildList.MainMenu);
        Assert.Equal((width, height), DisplayMode.Of(d.Host).WindowSize);
    }

    [Fact]
    public void Volumes_turned_down_to_nothing_stay_at_nothing_and_hold_at_the_next_scene()
    {
        d.Open(BuildList.MainMenu);
        d.Tap(Key.O);
        // Ten taps go from full to nothing. The four extra ones check that the volume stops at
        // exactly 0.
        for (int i = 0; i < 14; i++) d.Tap(Key.Left);
        Assert.Equal(0f, StoredSettings.GetFloat(GameOptions.MasterVolume, 1f));
        Assert.Equal("0%", Options.Values[0].Value);
        Audio.MasterVolume = 1f; // as a fresh launch would start
        // Loading any scene here must bring the stored 0 back over the 1 just set.
        d.Open(BuildList.LevelSelect);
        Assert.Equal(0f, Audio.MasterVolume);
    }

    [Fact]
    public void Escape_on_the_menu_closes_the_options_and_asks_nothing_else()
    {
        d.Open(BuildList.MainMenu);
        d.Tap(Key.O);
        // The first Escape is used up by the options. Only the second, with nothing open in front,
        // raises the exit dialog.
        d.Tap(Key.Escape);
        Assert.False(Options.Object.ActiveInHierarchy);
        Assert.False(d.Find<MainMenu>().ExitDialog!.ActiveInHierarchy);
        d.Tap(Key.Escape);
        Assert.True(d.Find<MainMenu>().ExitDialog!.ActiveInHierarchy);
    }

    [Fact]
    public void From_the_pause_panel_the_options_open_and_escape_closes_them_leaving_the_game_paused()
    {
        var lm = d.Session.StartStoryLevel(1);
        d.Session.Play();
        d.Step();
        d.Tap(Key.Escape);
        Assert.True(lm.Game_Elements.Pause!.ActiveInHierarchy);
        // The game is paused here with a time scale of 0, yet the panels must still answer keys.
        // Closing the options leaves the scale at 0, and one more Escape closes the pause panel
        // and sets it back to 1.
        d.Tap(Key.O);
        Assert.True(Options.Object.ActiveInHierarchy);
        d.Tap(Key.Escape);
        Assert.False(Options.Object.ActiveInHierarchy);
        Assert.True(lm.Game_Elements.Pause.ActiveInHierarchy);
        Assert.Equal(0, d.Host.Time.Scale);
        d.Tap(Key.Escape);
        Assert.False(lm.Game_Elements.Pause.ActiveInHierarchy);
        Assert.Equal(1, d.Host.Time.Scale);
    }
}
