/*
 * Runs the real gameplay scene through a level's life: its start, countdown, result, way out,
 * analytics and the building of its content. Each test opens a GameplaySession, enters a level and
 * usually calls Play to lift the freeze behind the instruction. It then steps simulated time with
 * Run and reads panels, coins and the log. A result is forced by setting Objectives or GameStatus
 * and then calling OnLevelCheck, which starts a wait of about three seconds before the panel
 * appears. Level numbers start at 1 while the arrays start at 0, so level 4 is Levels[3].
 */
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Gameflow;

public class LevelStartTests
{
    [Fact]
    public void Entering_without_a_level_choice_plays_the_scene_start_level()
    {
        using var s = new GameplaySession();
        s.Game.Mode = 1;
        // Enter is called without StartStoryLevel, so no level or session status has been set, and
        // the scene's own StartLevel decides what is played.
        var lm = s.Enter(lm => lm.StartLevel = 3);
        Assert.Equal(3, s.Game.CurrentLevel);
        Assert.Equal(3, lm.Current);
        Assert.Contains("1 Vehicle No Level", Log.Messages);
    }

    [Fact]
    public void A_level_begins_frozen_behind_its_instruction_with_only_its_own_tree_on()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(4);
        Assert.Equal(0, s.Host.Time.Scale);
        Assert.True(AudioListener.Paused);
        Assert.True(lm.Intruction!.ActiveSelf);
        Assert.Equal(StoryLevels.All[3].Instruction, lm.Game_Elements.objectivesText!.Value);
        Assert.Equal(4, lm.Objectives);
        // The level trees share one scene, so exactly one may be active; index 3 belongs to level
        // 4.
        for (int i = 0; i < lm.Levels.Length; i++) Assert.Equal(i == 3, lm.Levels[i].LevelObject!.ActiveSelf);

        s.Play();
        Assert.Equal(1, s.Host.Time.Scale);
        Assert.False(AudioListener.Paused);
        Assert.False(lm.Intruction.ActiveSelf);
    }

    [Fact]
    public void The_chosen_character_is_placed_at_the_spawn_point_wearing_the_chosen_skin()
    {
        using var s = new GameplaySession();
        BusSelection.vehcileNumber = 3;
        // Both choices count from 1: character 3 is child 2 of the player, and skin 2 is
        // HorseTexture[1].
        s.Game.CurrentHorse = 2;
        var lm = s.StartStoryLevel(5);

        var children = lm.PlayerMain!.Transform.Children;
        for (int i = 0; i < children.Count; i++) Assert.Equal(i == 2, children[i].Object.ActiveSelf);
        var spawn = lm.Levels[4].SpawnPoint!;
        Assert.True((children[2].Position - spawn.Position).Length() < 1e-3f);
        Assert.Same(lm.HorseTexture[1], lm.HorseMaterial!.Material!.MainTexture);
        // The cut-scene branch holds its own copy of the tiger, so the skin has to reach that
        // renderer as well as the player's material.
        var copy = lm.Levels[4].LevelObject!.Transform.GetChild(2).Find("Tiger R")!;
        Assert.Same(lm.HorseTexture[1], copy.GetChild(1).Object.GetComponentInChildren<MeshRenderer>(true)!.Material!.MainTexture);
    }
}

public class LevelTimerTests
{
    /// <summary>
    /// The adjustment runs right after the scene is built and before its first frame, so the limit
    /// is already in place when the countdown starts.
    /// </summary>
    static LevelManager TimedLevel(GameplaySession s, float seconds) =>
        s.StartStoryLevel(1, lm =>
        {
            lm.Levels[0].isTimeBased = true;
            lm.Levels[0].LevelTime = seconds;
        });

    [Fact]
    public void A_20_second_level_counts_down_turns_red_at_15_and_is_lost_at_zero()
    {
        using var s = new GameplaySession();
        var lm = TimedLevel(s, 20);
        var timer = lm.Game_Elements.Timer_txt!;
        Assert.True(lm.Game_Elements.Timer!.ActiveSelf);
        // The first second is taken off during the entry frame, so a 20-second level already reads
        // 19 while it is frozen. After N seconds of play the text is therefore 19 - N.
        Assert.Equal("00:19", timer.Value);

        s.Play();
        // The extra 0.05 s is a little more than one frame of 1/30 s, which keeps rounding from
        // leaving the last tick just outside the run.
        s.Run(3.05f);
        Assert.Equal("00:16", timer.Value);
        Assert.NotEqual(Color.Red, timer.Color);
        Assert.False(lm.SFX_Elements.CoundDownSFX!.ActiveSelf);

        s.Run(1f);
        Assert.Equal("00:15", timer.Value);
        Assert.Equal(Color.Red, timer.Color);
        Assert.True(lm.SFX_Elements.CoundDownSFX.ActiveSelf);

        // This brings play to 19.05 s, when the remaining 19 ticks have all happened; the loss is
        // set at once, while its panel still needs the result delay.
        s.Run(15f);
        Assert.Equal("00:00", timer.Value);
        Assert.Equal(GameManager.Loose, s.Game.GameStatus);
        Assert.False(lm.SFX_Elements.CoundDownSFX.ActiveSelf);

        s.Run(3.05f);
        Assert.True(lm.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.Equal(0, s.Host.Time.Scale);
    }

    [Fact]
    public void A_limit_that_is_not_a_whole_number_is_still_lost_at_zero()
    {
        using var s = new GameplaySession();
        var lm = TimedLevel(s, 20.5f);
        s.Play();
        s.Run(19.05f);
        Assert.Null(s.Game.GameStatus);
        // One second goes on entry and 19 in play, so 20.5 leaves 0.5. The next tick passes zero
        // without ever equalling it, and must still lose the level and show 00:00 rather than a
        // negative time.
        Assert.Equal(0.5f, lm.LevelTime, 3);
        s.Run(1f);
        Assert.Equal(GameManager.Loose, s.Game.GameStatus);
        Assert.Equal("00:00", lm.Game_Elements.Timer_txt!.Value);
    }

    [Fact]
    public void An_untimed_level_shows_no_countdown_and_is_never_lost_by_time()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(1);
        Assert.False(lm.Game_Elements.Timer!.ActiveSelf);
        s.Play();
        // 200 seconds is ten times the limit used in the timed tests, so a countdown running
        // unseen would have time to end the level.
        s.Run(200f);
        Assert.Null(s.Game.GameStatus);
        Assert.False(lm.Game_Elements.LevelFailed!.ActiveSelf);
    }

    [Fact]
    public void Pausing_freezes_the_countdown_and_resuming_goes_on()
    {
        using var s = new GameplaySession();
        var lm = TimedLevel(s, 20);
        s.Play();
        s.Run(2.05f);
        Assert.Equal("00:17", lm.Game_Elements.Timer_txt!.Value);

        lm.PauseGame();
        Assert.True(lm.Game_Elements.Pause!.ActiveSelf);
        Assert.Equal(0, s.Host.Time.Scale);
        // Run keeps stepping frames while the time scale is 0, so an unchanged text shows that the
        // countdown follows scaled time.
        s.Run(5f);
        Assert.Equal("00:17", lm.Game_Elements.Timer_txt.Value);

        lm.ResumeGame();
        Assert.False(lm.Game_Elements.Pause.ActiveSelf);
        s.Run(1f);
        Assert.Equal("00:16", lm.Game_Elements.Timer_txt.Value);
    }

    [Fact]
    public void Once_the_level_is_won_the_countdown_stops()
    {
        using var s = new GameplaySession();
        var lm = TimedLevel(s, 20);
        s.Play();
        s.Run(1.05f);
        lm.Objectives = 0;
        lm.OnLevelCheck();
        s.Run(10f);
        // The text is 18 after one second of play and stays there for ten more, although the level
        // object is still running. A win leaves GameStatus null.
        Assert.Equal("00:18", lm.Game_Elements.Timer_txt!.Value);
        Assert.Null(s.Game.GameStatus);
    }
}

public class LevelResultTests
{
    /// <summary>
    /// Forces a win: play is unfrozen first, then the objective count is set to zero and the check
    /// is called. The caller must still run just over three seconds to see the panel and the pay.
    /// </summary>
    static void Win(GameplaySession s, LevelManager lm)
    {
        s.Play();
        lm.Objectives = 0;
        lm.OnLevelCheck();
    }

    [Fact]
    public void Winning_level_3_of_10_unlocks_level_4_and_pays_20000_after_3_seconds()
    {
        using var s = new GameplaySession();
        Preferences.Instance.Level = 3;
        var lm = s.StartStoryLevel(3);
        Win(s, lm);
        Assert.Contains("Onlevel check.", Log.Messages);

        // 2.9 s and then 3.1 s bracket the three-second delay, so both a result that comes early
        // and one that comes late would fail.
        s.Run(2.9f);
        Assert.False(lm.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.Equal(0, Preferences.Instance.Coins);

        s.Run(0.2f);
        Assert.True(lm.Game_Elements.LevelComplete.ActiveSelf);
        Assert.Equal(4, Preferences.Instance.Level);
        Assert.Equal(20000, Preferences.Instance.Coins);
        Assert.Equal("20,000$", lm.coins!.Value);
        Assert.Equal(0, s.Host.Time.Scale);
        Assert.Null(s.Game.GameStatus);
    }

    [Fact]
    public void Winning_an_earlier_level_again_pays_but_unlocks_nothing()
    {
        using var s = new GameplaySession();
        // Level 4 is already unlocked, so winning level 2 must not lower or raise it; the 20,000
        // pay is added to the 20,000 held.
        Preferences.Instance.Level = 4;
        Preferences.Instance.Coins = 20000;
        var lm = s.StartStoryLevel(2);
        Win(s, lm);
        s.Run(3.1f);
        Assert.Equal(4, Preferences.Instance.Level);
        Assert.Equal(40000, Preferences.Instance.Coins);
        Assert.Equal("40,000$", lm.coins!.Value);
    }

    [Fact]
    public void Winning_the_last_level_shows_the_game_complete_panel_pays_and_unlocks_nothing()
    {
        using var s = new GameplaySession();
        Preferences.Instance.Level = 10;
        var lm = s.StartStoryLevel(10);
        Win(s, lm);
        s.Run(3.1f);
        Assert.True(lm.Game_Elements.GameComplete!.ActiveSelf);
        Assert.False(lm.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.Equal(10, Preferences.Instance.Level);
        Assert.Equal(20000, Preferences.Instance.Coins);
    }

    /// <summary>
    /// The repeated checks fall at three moments: straight after the win, during the result delay
    /// and after the panel is up. The last four seconds exceed the delay, so a second payment would
    /// show in the coins.
    /// </summary>
    [Fact]
    public void A_second_check_after_the_level_ended_starts_no_second_result_and_pays_nothing_more()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        Win(s, lm);
        lm.OnLevelCheck();
        s.Run(1f);
        lm.OnLevelCheck();
        s.Run(6f);
        lm.OnLevelCheck();
        s.Run(4f);
        Assert.Equal(20000, Preferences.Instance.Coins);
        // CountLogged compares whole messages, so this counts the completion event of level 3
        // alone.
        Assert.Equal(1, s.CountLogged("Analytics: Complete_Story_Mode_Level_3"));
    }

    [Fact]
    public void A_check_with_an_objective_open_and_the_level_not_lost_does_nothing()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        s.Play();
        lm.Objectives = 1;
        lm.OnLevelCheck();
        s.Run(5f);
        Assert.False(lm.Game_Elements.LevelComplete!.ActiveSelf);
        Assert.False(lm.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.Equal(1, s.Host.Time.Scale);
    }

    [Fact]
    public void A_lost_level_pays_nothing_and_asks_for_the_interstitial_one_real_second_after_its_panel()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(2);
        s.Play();
        s.Game.GameStatus = GameManager.Loose;
        lm.OnLevelCheck();
        s.Run(3.05f);
        Assert.True(lm.Game_Elements.LevelFailed!.ActiveSelf);
        Assert.Equal(0, Preferences.Instance.Coins);
        Assert.Equal(0, s.Host.Time.Scale);
        // The request count is taken relative to this point, so earlier interstitial requests in
        // the log do not matter. The panel appears at about 3 s, so the request is due at about 4
        // s; the runs check 3.95 s and 4.15 s.
        int before = s.CountLogged("InterStaial Ad call");

        // The time scale is 0 here and the wait still ends, so it has to be counted in unscaled
        // time.
        s.Run(0.9f);
        Assert.Equal(before, s.CountLogged("InterStaial Ad call"));
        s.Run(0.2f);
        Assert.Equal(before + 1, s.CountLogged("InterStaial Ad call"));
    }

    [Fact]
    public void A_won_count_takes_precedence_over_a_lost_status()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        s.Play();
        // Both ending conditions hold at once; the test looks for the log line that winning level
        // 3 also writes, without waiting for a panel.
        s.Game.GameStatus = GameManager.Loose;
        lm.Objectives = 0;
        lm.OnLevelCheck();
        Assert.Contains("Onlevel check.", Log.Messages);
    }
}

public class LeavingTheLevelTests
{
    [Fact]
    public void Next_from_level_10_returns_to_the_main_menu()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(10);
        lm.NextLevel();
        Assert.True(lm.Game_Elements.LoadingScreen!.ActiveSelf);
        // RunUntil returns as soon as the scene changes and gives up after five simulated seconds.
        // CurrentLevel stays at 10, since no level follows.
        Assert.True(s.Host.RunUntil(() => s.Host.Scenes.Active.Name == BuildList.MainMenu, 5f, GameplaySession.Frame));
        Assert.Equal(10, s.Game.CurrentLevel);
    }

    [Fact]
    public void Next_moves_on_to_the_following_level_in_a_fresh_gameplay_scene()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        lm.NextLevel();
        Assert.Equal(4, s.Game.CurrentLevel);
        Assert.Equal(1, s.Game.SessionStatus);
        // The session enters through a scene with a different name, so seeing the Gameplay name
        // proves that a new scene was loaded. The extra step runs its first frame before the
        // manager is read.
        Assert.True(s.Host.RunUntil(() => s.Host.Scenes.Active.Name == BuildList.Gameplay, 5f, GameplaySession.Frame));
        s.Host.Step(GameplaySession.Frame);
        Assert.Equal(4, s.Manager.Current);
        Assert.NotSame(lm, s.Manager);
    }

    [Fact]
    public void The_loading_bar_fills_by_a_half_percent_every_twentieth_of_a_second()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        lm.RetryLevel();
        var bar = lm.Game_Elements.FillBar!;
        Assert.Equal(0f, bar.Value);
        // At 1/60 s a twentieth of a second is exactly three frames, which the session's 1/30 s
        // frame would not divide evenly. Twenty steps of 0.005 give 0.1, and the lower bound
        // allows for one step not yet taken.
        s.Host.RunFor(1f, 1f / 60f);
        Assert.InRange(bar.Value, 0.1f - 0.0051f, 0.1f + 0.0001f);
        // Play was never called, so the level was still frozen; RetryLevel itself has to restore
        // the time scale.
        Assert.Equal(1, s.Host.Time.Scale);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_hides_it_behind_the_loading_screen()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        s.Play();
        lm.PauseGame();
        lm.MainMenu();
        Assert.False(lm.Game_Elements.Pause!.ActiveSelf);
        Assert.True(lm.Game_Elements.LoadingScreen!.ActiveSelf);
        Assert.Equal(1, s.Host.Time.Scale);
    }
}

public class LevelAnalyticsTests
{
    [Fact]
    public void The_level_events_carry_the_level_number()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(3);
        s.Play();
        s.Game.GameStatus = GameManager.Loose;
        lm.OnLevelCheck();
        s.Run(3.1f);
        var lines = File.ReadAllLines(Path.Combine(s.DataFolder, "analytics.jsonl"));
        // The quotes are part of the searched text, so an event whose name merely begins with this
        // one does not match.
        Assert.Contains(lines, l => l.Contains("\"StoryMode_Start_level_3\""));
        Assert.Contains(lines, l => l.Contains("\"Fail_Story_Mode_Level_3\""));
        Assert.Contains("Analytics: StoryMode_Start_level_3", Log.Messages);
    }

    [Fact]
    public void The_game_complete_panel_logs_the_story_completion()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(10);
        s.Play();
        lm.Objectives = 0;
        lm.OnLevelCheck();
        s.Run(3.1f);
        Assert.Contains("Analytics: Complete_Story_Mode", Log.Messages);
    }

    [Fact]
    public void Without_consent_no_event_is_recorded_only_an_error_line()
    {
        using var s = new GameplaySession(analyticsAllowed: false);
        s.StartStoryLevel(3);
        // The session was opened with analytics refused, so the file must not even be created; the
        // event name appears in an error entry instead.
        Assert.False(File.Exists(Path.Combine(s.DataFolder, "analytics.jsonl")));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("StoryMode_Start_level_3"));
    }
}

public class LevelContentTests
{
    /// <summary>
    /// A level's tree has a fixed child order: 0 holds the destination marker, 1 the content and 2
    /// the cut scene. These helpers take the level number counted from 1, and reordering the
    /// children would break them.
    /// </summary>
    static Transform Content(LevelManager lm, int level) => lm.Levels[level - 1].LevelObject!.Transform.GetChild(1);
    static Transform CutScene(LevelManager lm, int level) => lm.Levels[level - 1].LevelObject!.Transform.GetChild(2);

    [Fact]
    public void Loading_makes_the_content_of_the_level_played_only()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(4);
        for (int level = 1; level <= lm.Levels.Length; level++)
        {
            bool played = level == 4;
            Assert.Equal(played, Content(lm, level).ChildCount > 0);
            Assert.Equal(played, CutScene(lm, level).Find("Tiger R") != null);
            // every level keeps its spawn point and its marker, made or not
            Assert.NotNull(lm.Levels[level - 1].SpawnPoint);
            Assert.NotNull(lm.Levels[level - 1].LevelObject!.Transform.GetChild(0).Find("Destination"));
        }
    }

    [Fact]
    public void A_level_not_made_while_loading_is_made_once_when_it_is_activated()
    {
        using var s = new GameplaySession();
        var lm = s.StartStoryLevel(4);
        var quests = SceneObject.FindFirst<QuestManager>(s.Host, includeInactive: true)!;
        // Slot 5 belongs to level 6, which was not made while loading level 4, so no quest is
        // registered for it yet.
        Assert.Null(quests.quest[5]);

        // Changes the level inside the loaded scene, without a reload, so ActivateLevel has to
        // build the missing content itself.
        lm.Current = 6;
        lm.SpawnPlayer();
        lm.ActivateLevel();
        s.Run(0.5f);

        var tree = lm.Levels[5].LevelObject!;
        Assert.True(tree.ActiveSelf);
        Assert.False(lm.Levels[3].LevelObject!.ActiveSelf);
        int made = Content(lm, 6).ChildCount;
        Assert.True(made > 0);
        Assert.NotNull(CutScene(lm, 6).Find("Tiger R"));
        Assert.NotNull(tree.GetComponentInChildren<Tower>(true));
        Assert.Same(tree.GetComponentInChildren<QuestSystem.Quest>(true), quests.quest[5]);
        // Assert.Same also passes when both sides are null, so this check is needed to prove that
        // a quest was really registered.
        Assert.NotNull(quests.quest[5]);

        // A second activation must find the content already made; building it again would raise
        // the child count.
        lm.ActivateLevel();
        Assert.Equal(made, Content(lm, 6).ChildCount);
    }
}
