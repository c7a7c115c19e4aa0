/*
 * Drives a whole game session from the boot scene through the menu to the level select, using
 * scripted key, mouse and pad input. xUnit creates the class anew for each test case, so the
 * constructor prepares the stored settings before a scene is loaded: consent already given and the
 * daily reward just claimed, which keeps both from getting in the way of the menu. Tests load a
 * scene, step a frame so that its objects are running, send input and then read the active scene,
 * stored values or logged lines. Two theories at the end check that level numbers from outside the
 * story are brought into its range of 1 to 10.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>From the first scene to the level select with the devices only: the loading screen, the menu and its exit question.</summary>
public sealed class BootAndMenuTests : IDisposable
{
    readonly GameplaySession session = new();
    readonly ScriptedInputBackend devices = new();

    public BootAndMenuTests()
    {
        // The session must read the scripted devices before the first frame, or the taps would not
        // reach the game.
        InputSystem.Of(session.Host).Backend = devices;
        // Consent was given at an earlier launch, so the boot scene goes straight to its loading screen.
        StoredSettings.SetInt("ConsentAccepted", 1);
        // The daily reward was claimed a moment ago, so the menu opens without it.
        var now = LocalClock.Of(session.Host).Now;
        StoredSettings.SetInt("isFirstTime", 1);
        StoredSettings.SetInt("olddateyear", now.Year);
        StoredSettings.SetInt("olddatemonth", now.Month);
        StoredSettings.SetInt("olddateday", now.Day);
        StoredSettings.SetInt("olddatehour", now.Hour);
    }

    public void Dispose() => session.Dispose();

    GameHost Host => session.Host;
    string Scene => Host.Scenes.Active.Name;
    void Step() => Host.Step(GameplaySession.Frame);

    /// <summary>Down and up between two frames, as a quick finger does.</summary>
    void Tap(Key key)
    {
        devices.Tap(key);
        Step();
        Step();
    }

    /// <summary>
    /// Looked up on each call, as the fill image belongs to the boot scene and goes when that scene
    /// is replaced.
    /// </summary>
    UiImage Bar() => SceneObject.Find(Host, "Loading Fill")!.GetComponent<UiImage>()!;

    /// <summary>
    /// Samples the screen between its changes. Tips start at 1 s and change every 2 s, so 1.2, 3.2
    /// and 5.2 s each fall 0.2 s into a tip. The checks at 8.8 s and 9.2 s bracket the opening of
    /// the menu at nine seconds.
    /// </summary>
    [Fact]
    public void The_loading_screen_shows_each_tip_for_two_seconds_fills_its_bar_and_opens_the_menu_after_nine_seconds()
    {
        Host.Scenes.Load(0);
        Step();
        var tip = SceneObject.Find(Host, "Tip")!.GetComponent<Text>()!;
        session.Run(1.2f);
        Assert.Equal(BootScene.Tips[0], tip.Value);
        session.Run(2f);
        Assert.Equal(BootScene.Tips[1], tip.Value);
        session.Run(2f);
        Assert.Equal(BootScene.Tips[2], tip.Value);
        session.Run(2f); // 7.2 s: the bar gains a sixtieth every 0.1 s from 1 s on
        // By 7.2 s the bar has had 6.2 s of growth, about 62 steps of a sixtieth, so it is full;
        // the margin under 1 allows for rounding in the sum.
        Assert.True(Bar().FillAmount > 0.99f, $"bar at {Bar().FillAmount}");
        session.Run(1.6f);
        Assert.Equal(BuildList.Boot, Scene);
        session.Run(0.4f);
        Assert.Equal(BuildList.MainMenu, Scene);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    [InlineData("pad")]
    public void Any_key_click_or_pad_button_skips_the_loading_screen(string how)
    {
        Host.Scenes.Load(0);
        Step();
        switch (how)
        {
            case "key": Tap(Key.Space); break;
            case "click":
                devices.MoveMouse(300, 300).TapMouse();
                Step();
                Step();
                break;
            default:
                devices.TapPad(PadButton.A);
                Step();
                Step();
                break;
        }
        // Only a few frames have passed, far short of the nine seconds the loading takes by
        // itself, so reaching the menu shows that the input skipped it.
        Step();
        Assert.Equal(BuildList.MainMenu, Scene);
    }

    /// <summary>
    /// The question is opened twice because N must close it without quitting, and Y must still work
    /// afterwards. Quitting shows as a flag on the host, so the test process goes on.
    /// </summary>
    [Fact]
    public void Escape_on_the_menu_asks_before_leaving_and_only_yes_quits()
    {
        Host.Scenes.Load(BuildList.MainMenu);
        Step();
        var dialog = SceneObject.FindFirst<MainMenu>()!.ExitDialog!;
        Assert.False(dialog.ActiveInHierarchy);

        Tap(Key.Escape);
        Assert.True(dialog.ActiveInHierarchy);
        Assert.False(Host.QuitRequested);

        Tap(Key.N);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.Equal(BuildList.MainMenu, Scene);

        Tap(Key.Escape);
        Tap(Key.Y);
        Assert.True(Host.QuitRequested);
    }

    /// <summary>
    /// The menu logs its request for an advert only once the stored FirstAd is set, which Play
    /// does. The first visit therefore counts 0 and the second 1; the logged text must match letter
    /// for letter, its spelling included.
    /// </summary>
    [Fact]
    public void Play_on_the_menu_opens_the_level_select_and_from_then_on_the_menu_asks_for_an_interstitial()
    {
        Host.Scenes.Load(BuildList.MainMenu);
        Step();
        Assert.Equal(0, session.CountLogged("InterStaial Ad call"));
        Tap(Key.Enter);
        Assert.Equal(BuildList.LevelSelect, Scene);
        Assert.Equal(1, StoredSettings.GetInt("FirstAd", 0));

        Host.Scenes.Load(BuildList.MainMenu);
        Step();
        Assert.Equal(1, session.CountLogged("InterStaial Ad call"));
    }

    /// <summary>
    /// The level select clamps what it hands to the session: 99 and 11 become 10, 0 and -3 become
    /// 1, and 7 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(99, 10)]
    [InlineData(11, 10)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(7, 7)]
    public void A_stored_level_outside_the_story_is_brought_into_range_by_the_level_select(int stored, int chosen)
    {
        Preferences.Instance.Level = stored;
        Host.Scenes.Load(BuildList.MainMenu);
        Step();
        Tap(Key.Enter);

        Assert.Equal(BuildList.LevelSelect, Scene);
        Assert.Equal(chosen, session.Game.CurrentLevel);
        Assert.Equal(stored, Preferences.Instance.Level); // the save itself is left as it was
    }

    /// <summary>
    /// Starts the level directly, without the level select's clamp, so the gameplay scene must do
    /// its own. The filled objectives text shows that the level was really set up and not just
    /// numbered.
    /// </summary>
    [Theory]
    [InlineData(99, 10)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void A_level_number_outside_the_story_given_to_the_gameplay_scene_plays_the_nearest_level(int asked, int played)
    {
        var lm = session.StartStoryLevel(asked);
        Assert.Equal(played, lm.Current);
        Assert.NotEqual("", lm.Game_Elements.objectivesText!.Value);
    }
}
