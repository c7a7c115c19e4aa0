/*
 * Runs one level of the gameplay scene, from scene start to the loading of the next scene.
 * OnCreate takes the level number from GameManager, and OnStart resets the shared state, places
 * the player, activates the level and holds the game on the instruction panel until
 * HideInstruction. From then on Objectives, LevelTime and GameManager's GameStatus decide the
 * outcome: OnLevelCheck reads them and starts the result routine once. The result and pause panels
 * stop time, and Retry, Next and Menu all leave through LevelStart, which sets it going again.
 * GameManager outlives the scene and carries the level number across the load.
 */
using System.Globalization;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// The controller of the gameplay scene: starts the chosen level, keeps the open objectives, runs the
/// countdown, ends the level in its result panel and leaves it through the loading screen.
/// </summary>
public partial class LevelManager : Behaviour
{
    static LevelManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    static readonly HostLocal<LevelManager?> instanceSlot = new();

    public OnScreenButton? buttonHandler;
    public SceneObject? HorseControlls;
    public SceneObject? Player;
    public MeshRenderer? HorseMaterial;
    public Texture[] HorseTexture = [];
    public SceneObject? CountDownPanel;
    public Sprite[] Countdown = [];
    public UiImage? countdown;
    public Transform? RacepointPosition;
    public SceneObject? cameraManager;
    public SceneObject? horseCamera;
    public CanvasGroup? canvasGroup;
    public CanvasGroup? MapcanvasGroup;
    public CanvasGroup? canvasCF;
    public SceneObject[] finalPoints = [];
    public SceneObject[] finalCutScene = [];
    public bool usingBusSelection;
    public SceneObject? Story;
    public SceneObject? minimap;
    public SceneObject? ui_canvas;
    public SceneObject? Control_canvas;
    public Text? coins;
    public bool levelsScene;
    public SceneObject? PlayerMain;
    public Game_Dialogues Game_Elements = new();
    public SFX_Objects SFX_Elements = new();
    public Level_Data[] Levels = [];
    /// <summary>
    /// Level being played, 1-based; Levels[Current - 1] is its data. OnStart keeps it equal to
    /// GameManager's CurrentLevel in story mode.
    /// </summary>
    public int Current;
    bool isTimerEnabled;
#pragma warning disable CS0169, CS0414 // kept for the scene layout; nothing reads them
    SceneObject? player;
    int Vehiclecheck;
    bool finishpoint;
#pragma warning restore CS0169, CS0414
    public bool IsPlayerDie;
    public bool IsDone;
    public static bool StoryComplete { get => storyCompleteSlot.Value; set => storyCompleteSlot.Value = value; }
    static readonly HostLocal<bool> storyCompleteSlot = new();
    public int StartLevel = 1;
    public int VehicalNo = 1;
    /// <summary>
    /// Seconds left, copied from the level's data by ActivateLevel and lowered by GameTimer.
    /// </summary>
    public float LevelTime;
    /// <summary>
    /// Objectives still open. At 0 or below OnLevelCheck takes the level as completed, and the
    /// countdown no longer runs down or loses it.
    /// </summary>
    public int Objectives;
    SceneLoadOperation? async;
    AudioSource[] allAudioSource = [];
    public SceneObject? Intruction;
    public SceneObject[] Mode2SpawnPoints = [];
    /// <summary>The player animal's health; eating refills it.</summary>
    public Health? LionHealth;
    /// <summary>Number of the attack chosen on the attack buttons.</summary>
    public int LeopardAttackNo;
    /// <summary>Every enemy animal that has started in this scene; the power attacks pick from it.</summary>
    public List<EnemyAIAgent> enemyslit = [];
    public SceneObject? rewardedPanel;
    public SceneObject? controlBtnForLevel_1;
    public SceneObject? controlBtnForLevels;
    public SceneObject? RacingAiAgent;

    // A level ends once: later checks neither start a second result nor pay again.
    bool levelEnded;

    /// <summary>The level manager of the loaded gameplay scene.</summary>
    public static LevelManager? Instance
    {
        get
        {
            // Looks the manager up again when none is registered or the registered one is gone.
            // Inactive objects count, so it is found before its own OnCreate has run.
            if (!instance.Exists()) instance = SceneObject.FindFirst<LevelManager>(includeInactive: true);
            return instance;
        }
    }

    static GameManager Game => GameManager.Instance;

    protected override void OnCreate()
    {
        instance = this;
        // With SessionStatus 1 the level chosen in the menu or by NextLevel stands; otherwise the
        // scene's own StartLevel replaces it.
        if (Game.SessionStatus != 1)
        {
            Game.CurrentLevel = StartLevel;
            VehicalNo = BusSelection.vehcileNumber;
        }
        Log.Info(VehicalNo + " Vehicle No Level");
        Current = Game.CurrentLevel;
    }

    /// <summary>
    /// The order counts: Current is brought into range before the level's data is read, and
    /// ActivateLevel sets LevelTime before the clock is prepared and first ticked.
    /// </summary>
    protected override void OnStart()
    {
        Time.Scale = 1;
        Host.TryGet<InputSystem>()?.SetCursorLocked(false);
        if (Game.Mode == 1 && Levels.Length > 0)
        {
            // A damaged or hand-edited save can name a level that does not exist.
            int playable = LevelRange.ForPlay(Game.CurrentLevel, Levels.Length);
            if (playable != Game.CurrentLevel) Log.Warning($"Level {Game.CurrentLevel} does not exist; playing level {playable}");
            Game.CurrentLevel = Current = playable;
        }

        // Level 1 of the story has its own set of control buttons; every other level, and the
        // other modes, get the general set.
        bool firstStoryLevel = Game.Mode == 1 && Game.CurrentLevel == 1;
        controlBtnForLevel_1?.SetActive(firstStoryLevel);
        controlBtnForLevels?.SetActive(!firstStoryLevel);

        Game.isAdShow = true;
        GameManager.HorseAttack = false;
        GameManager.EnemyHorseDie = false;
        Game.water = false;
        if (Game_Elements.FillBar != null) Game_Elements.FillBar.Value = 0;
        // GameManager survives the scene load, so after a lost level it still says "Loose"; left
        // there, the countdown of a retry would stand still.
        Game.GameStatus = null;

        isTimerEnabled = CurrentLevelData is { isTimeBased: true } && Game.Mode == 1;
        Game_Elements.Timer?.SetActive(isTimerEnabled);

        if (Game.Mode == 1)
        {
            CustomAnalytics.logDesignEvent("StoryMode_Start_level_" + Current.ToString(CultureInfo.InvariantCulture));
            SpawnPlayer();
            ActivateLevel();
            ShowInstructiondialogue();
            if (isTimerEnabled)
            {
                // Rounded up so that a fractional limit is covered too: 90.5 prepares the texts
                // for 0 to 91 seconds.
                ClockTexts.Prepare((int)MathF.Ceiling(Math.Max(0f, LevelTime)));
                // The first tick comes at once, so a 60 second level opens at 00:59. The repeats
                // count game time and wait while the instruction panel holds it at 0.
                GameTimer();
                InvokeRepeating(nameof(GameTimer), 1, 1);
            }
        }
        else if (Game.Mode == 2)
        {
            CustomAnalytics.logDesignEvent("OpenWorld_Start");
            StartOpenWorld();
        }

        // Pausing and the result panels open the big banner, and the way out through the loading
        // screen does not close it, so a starting level does.
        AdsUtility.hideBigBanner();
        PlayerMain?.SetActive(true);
        horseCamera?.SetActive(true);
    }

    /// <summary>The open world is started by its own mode; the story build has none.</summary>
    partial void StartOpenWorld();

    /// <summary>
    /// Null when Current lies outside 1 to Levels.Length; callers must allow for a level without
    /// data.
    /// </summary>
    Level_Data? CurrentLevelData => Current >= 1 && Current <= Levels.Length ? Levels[Current - 1] : null;

    public void SpawnPlayer()
    {
        var level = CurrentLevelData;
        // Comes before SpawnPoint and LevelObject are read further down, as SpawnPlayer runs ahead
        // of ActivateLevel at the start.
        level?.EnsureContent();
        SceneObject? placed = PlayerMain;
        if (usingBusSelection && PlayerMain != null)
        {
            // The selectable animals are children of PlayerMain: all are hidden, then the chosen
            // one is shown and becomes the object to place. Vehicle number 2 picks child 1; a
            // number with no child leaves PlayerMain itself as the object to place.
            var t = PlayerMain.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Object.SetActive(false);
            int index = BusSelection.vehcileNumber - 1;
            if (index >= 0 && index < t.ChildCount)
            {
                placed = t.GetChild(index).Object;
                placed.SetActive(true);
            }
        }
        if (placed != null && level?.SpawnPoint != null)
        {
            placed.Transform.Position = level.SpawnPoint.Position;
            placed.Transform.Rotation = level.SpawnPoint.Rotation;
        }

        int skin = Game.CurrentHorse - 1;
        // Skin numbers start at 1, so skin 1 uses HorseTexture[0]. A number without a texture
        // leaves the player and the cutscene copy with the coats they have.
        if (skin < 0 || skin >= HorseTexture.Length) return;
        var coat = HorseTexture[skin];
        if (HorseMaterial?.Material != null) HorseMaterial.Material.MainTexture = coat;
        // The copy's body is a segmented mesh under child 1; its segments share one coat material.
        var cutSceneCopy = level?.LevelObject?.Transform is { ChildCount: > 2 } tree ? tree.GetChild(2).Find("Tiger R") : null;
        if (cutSceneCopy != null && cutSceneCopy.ChildCount > 1)
        {
            var skinned = cutSceneCopy.GetChild(1).Object.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (skinned?.Material != null) skinned.Material.MainTexture = coat;
        }
    }

    public void ActivateLevel()
    {
        // Every level is switched off first, so only the current one is left active, whatever the
        // scene was saved with.
        foreach (var l in Levels) l.LevelObject?.SetActive(false);
        var level = CurrentLevelData;
        if (level == null) return;
        level.EnsureContent();
        level.LevelObject?.SetActive(true);
        Objectives = level.Objective;
        LevelTime = level.LevelTime;
    }

    /// <summary>
    /// Freezes game time and sound while the objective is read; HideInstruction must follow, or the
    /// level and its countdown never start moving.
    /// </summary>
    public void ShowInstructiondialogue()
    {
        AudioListener.Paused = true;
        Intruction?.SetActive(true);
        if (Game_Elements.objectivesText != null) Game_Elements.objectivesText.Value = CurrentLevelData?.Instruction ?? "";
        Time.Scale = 0;
    }

    public void HideInstruction()
    {
        AudioListener.Paused = false;
        Time.Scale = 1;
        Intruction?.SetActive(false);
    }

    /// <summary>
    /// The message is a panel name for ShowDialogue, not a text to display. Game time and sound
    /// stop whether or not a panel has that name.
    /// </summary>
    public void ShowInstruction(string msg)
    {
        AudioListener.Paused = true;
        ShowDialogue(msg);
        Time.Scale = 0;
    }

    /// <summary>
    /// Opens a panel by name and reports the outcome for the current mode. It closes no other
    /// panel, and null or an unknown name shows nothing.
    /// </summary>
    public void ShowDialogue(string? DialougeName)
    {
        var panels = Game_Elements;
        bool story = Game.Mode == 1, open = Game.Mode == 2;
        string level = Current.ToString(CultureInfo.InvariantCulture);
        switch (DialougeName)
        {
            case "LevelComplete":
                // The bonus offer in front of the panel asks for it again when it ends: one completion, one event.
                bool alreadyShown = panels.LevelComplete?.ActiveSelf == true;
                panels.LevelComplete?.SetActive(true);
                if (story && !alreadyShown) CustomAnalytics.logDesignEvent("Complete_Story_Mode_Level_" + level);
                break;
            case "GameComplete":
                panels.GameComplete?.SetActive(true);
                if (story) CustomAnalytics.logDesignEvent("Complete_Story_Mode");
                break;
            case "LevelFailed":
                panels.LevelFailed?.SetActive(true);
                if (story) CustomAnalytics.logDesignEvent("Fail_Story_Mode_Level_" + level);
                else if (open) CustomAnalytics.logDesignEvent("Fail_Open_World_Mode");
                break;
            case "Pause":
                panels.Pause?.SetActive(true);
                break;
            case "Instructions":
                panels.Instruction?.SetActive(true);
                break;
        }
    }

    /// <summary>Countdown tick, once a second of game time while the level is timed.</summary>
    public void GameTimer()
    {
        bool lost = Game.GameStatus == GameManager.Loose;
        // A lost or completed level keeps its time, although ticks go on until OnLevelStatus
        // cancels them.
        if (LevelTime >= 0 && !lost && Objectives > 0) LevelTime -= 1;
        int s = Math.Max(0, (int)LevelTime);
        if (Game_Elements.Timer_txt != null)
            Game_Elements.Timer_txt.Value = ClockTexts.Of(s);
        if (LevelTime > 0 && LevelTime <= 15)
        {
            if (Game_Elements.Timer_txt != null) Game_Elements.Timer_txt.Color = Tigerlands.Engine.Assets.Color.Red;
            SFX_Elements.CoundDownSFX?.SetActive(true);
        }
        else if (LevelTime <= 0 && !lost && Objectives > 0)
        {
            // A limit that is not a whole number passes zero between ticks; it is lost all the same.
            Game.GameStatus = GameManager.Loose;
            SFX_Elements.CoundDownSFX?.SetActive(false);
            OnLevelCheck();
        }
    }

    /// <summary>
    /// Call it after Objectives or GameStatus has changed. With objectives open and no loss it
    /// returns without effect, so it may be called at any time.
    /// </summary>
    public void OnLevelCheck()
    {
        AudioClip? clip;
        if (Objectives <= 0)
        {
            Log.Info("Onlevel check.");
            clip = SFX_Elements.LevelCompleteSFX;
        }
        else if (Game.GameStatus == GameManager.Loose)
        {
            clip = SFX_Elements.LevelFailedSFX;
        }
        else return;

        // Checked only after an outcome is certain, so an early call does not use up the one
        // result.
        if (levelEnded) return;
        levelEnded = true;

        SFX_Elements.Background_SFX?.SetActive(false);
        // Must come before the clip is played: it disables the audio sources it finds and enables
        // only the effects source again.
        StopAllSounds();
        if (clip != null) SFX_Elements.FXAudioSource?.PlayOneShot(clip);
        StartRoutine(OnLevelStatus());
    }

    IEnumerator<Wait> OnLevelStatus()
    {
        // Leaves 3 s of game time for the end of the action and the clip before a panel covers the
        // screen.
        yield return Wait.Seconds(3);
        if (canvasGroup != null) canvasGroup.Alpha = 1;
        // The clock is cancelled before its sound goes off, because a tick with 15 seconds or less
        // remaining would switch that sound on again.
        CancelInvoke();
        SFX_Elements.CoundDownSFX?.SetActive(false);

        if (Game.Mode == 2)
        {
            EndMission();
        }
        else if (Game.GameStatus == GameManager.Loose)
        {
            AdsUtility.showBigBanner(BigBannerPosition.Right, false);
            ShowDialogue("LevelFailed");
            ShowAds(5);
        }
        else
        {
            UpdateLevel();
            // The last level closes the whole story with its own panel; any earlier one offers the
            // next level. Both pay the same reward below.
            if (Current == Levels.Length)
            {
                ShowDialogue("GameComplete");
                AdsUtility.showBigBanner(BigBannerPosition.Right, false);
            }
            else
            {
                AudioListener.Paused = false;
                ShowDialogue("LevelComplete");
                AdsUtility.showBigBanner(BigBannerPosition.Right, true);
            }
            Preferences.Instance.Coins = Preferences.Instance.Coins + 20000;
            if (coins != null) coins.Value = Money.Format(Preferences.Instance.Coins) + "$";
        }
        // Set last, after every branch, to hold the scene still behind the result; LevelStart sets
        // it back to 1.
        Time.Scale = 0;
    }

    /// <summary>The open world's mission end; the story build has none.</summary>
    partial void EndMission();

    public void UpdateLevel()
    {
        var prefs = Preferences.Instance;
        // Only winning the newest unlocked level unlocks another. With 10 levels and 4 saved,
        // winning level 4 saves 5, winning level 2 again changes nothing, and winning level 10
        // never saves 11.
        if (Current == prefs.Level && Current < Levels.Length) prefs.Level = prefs.Level + 1;
    }

    public void StopAllSounds()
    {
        var sources = SceneObject.FindAll<AudioSource>();
        foreach (var s in sources) s.Enabled = false;
        allAudioSource = sources;
        if (SFX_Elements.FXAudioSource != null) SFX_Elements.FXAudioSource.Enabled = true;
    }

    public void PauseGame()
    {
        ShowDialogue("Pause");
        AdsUtility.showBigBanner(BigBannerPosition.Right, false);
        Time.Scale = 0;
        AudioListener.Paused = true;
        ShowAds(7);
    }

    /// <summary>
    /// Undoes PauseGame step by step: banner, panel, time and sound. A new effect of pausing needs
    /// its counterpart here.
    /// </summary>
    public void ResumeGame()
    {
        AdsUtility.hideBigBanner();
        Game_Elements.Pause?.SetActive(false);
        Time.Scale = 1;
        AudioListener.Paused = false;
    }

    public void ShowAds(int sequence) => StartRoutine(ShowAdsAfterASecond());

    IEnumerator<Wait> ShowAdsAfterASecond()
    {
        // Real seconds, because callers such as PauseGame have set the time scale to 0 and a wait
        // in game time would not end.
        yield return Wait.RealSeconds(1);
        AdsUtility.showAd(false);
    }

    public void DisablePanels()
    {
        Game_Elements.LevelComplete?.SetActive(false);
        Game_Elements.LevelFailed?.SetActive(false);
        Game_Elements.Pause?.SetActive(false);
    }

    public void RetryLevel()
    {
        DisablePanels();
        Game_Elements.LoadingScreen?.SetActive(true);
        StartRoutine(LevelStart(Object.Scene.BuildIndex));
    }

    public void NextLevel()
    {
        // Each tenth level ends a block and returns to the menu. Otherwise the last level has no
        // successor and the call does nothing.
        if (Current % 10 == 0)
        {
            MainMenu();
            return;
        }
        if (Current == Levels.Length) return;
        Game.CurrentLevel += 1;
        // Tells the manager of the newly loaded scene to keep the raised level number instead of
        // its StartLevel.
        Game.SessionStatus = 1;
        DisablePanels();
        Game_Elements.LoadingScreen?.SetActive(true);
        StartRoutine(LevelStart(Object.Scene.BuildIndex));
    }

    public void MainMenu()
    {
        StoryComplete = false;
        DisablePanels();
        Game_Elements.LoadingScreen?.SetActive(true);
        StartRoutine(LevelStart(1));
    }

    /// <summary>
    /// Common way out of the level. Time must run again before the 2 s wait, since a pause or
    /// result panel left it at 0, and the bar and the ad start during that wait.
    /// </summary>
    IEnumerator<Wait> LevelStart(int no)
    {
        Game_Elements.Dialogue?.SetActive(false);
        Time.Scale = 1;
        StartRoutine(FillBarProccess());
        ShowAds(7);
        yield return Wait.Seconds(2);
        StartRoutine(LevelStart1(no));
    }

    /// <summary>
    /// Number 1 loads the scene with build index 1, the menu. Any other number only means "play":
    /// the gameplay scene is loaded by name, and it finds its level in GameManager.
    /// </summary>
    IEnumerator<Wait> LevelStart1(int levelNo)
    {
        Log.Info("Level no ---------->>>>>>>>>>>>>>>>>" + Game.CurrentLevel);
        if (levelNo == 1)
        {
            async = Host.Scenes.LoadAsync(1);
        }
        else if (Game.CurrentLevel <= 10)
        {
            async = Host.Scenes.LoadAsync("GamePlayS 4");
            Log.Info("Level no ---------->>>>>>>>>>>>>>>>> GamePlayS 4");
        }
        if (async != null) yield return Wait.For(async);
    }

    /// <summary>
    /// Moves by time, not by the progress of the load: 0.005 every 0.05 s is a tenth of the bar per
    /// second, about 10 s for all of it.
    /// </summary>
    IEnumerator<Wait> FillBarProccess()
    {
        var bar = Game_Elements.FillBar;
        while (bar != null && bar.Value <= 1)
        {
            yield return Wait.Seconds(0.05f);
            bar.Value += 0.005f;
        }
    }

    public void racePosition()
    {
        if (Player != null && RacepointPosition != null)
        {
            Player.Transform.Position = RacepointPosition.Position;
            Player.Transform.Rotation = RacepointPosition.Rotation;
        }
        Log.Info("Horse posoion set ----------->>>>>>>>>>>>>>>>>>>>>>>>>>>>>");
    }

    public void HideHintDialoge()
    {
        // The waits in startRace count game time, so it has to run before the routine starts.
        Time.Scale = 1;
        horseCamera?.SetActive(false);
        cameraManager?.SetActive(true);
        var follow = cameraManager?.GetComponent<CameraManager>();
        if (follow != null) follow.isSmoothFollow = true;
        StartRoutine(startRace());
    }

    /// <summary>
    /// The panel opens after 2 s, the three pictures come at 3, 4 and 5 s, and at 6 s the panel
    /// closes and the rival is let loose. A missing picture keeps its second, so the timing holds.
    /// </summary>
    IEnumerator<Wait> startRace()
    {
        yield return Wait.Seconds(2);
        CountDownPanel?.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            yield return Wait.Seconds(1);
            if (countdown != null && i < Countdown.Length)
            {
                countdown.Sprite = Countdown[i];
                countdown.SetNativeSize();
            }
        }
        yield return Wait.Seconds(1);
        CountDownPanel?.SetActive(false);
        horseCamera?.SetActive(false);
        cameraManager?.SetActive(true);
        var racer = RacingAiAgent?.GetComponent<EnemyAIAgent>();
        if (racer != null) racer.Attacking = true;
    }

    public void StopRun()
    {
        if (buttonHandler == null) return;
        buttonHandler.ButtonName = "Fire3";
        buttonHandler.Release();
    }

    public void OnShowLeaderBoard()
    {
    }

    public void OnAddScoreToLeaderBorad()
    {
    }

    protected override void OnDestroy()
    {
        // Clears the entry only if it is still this manager, so one destroyed late does not erase
        // a successor that has already registered itself.
        if (instance == this) instance = null;
    }
}
