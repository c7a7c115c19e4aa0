using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Scenes;

/// <summary>
/// Builds "GamePlayS 4": the world, the player root with one body per character, the ten story levels
/// with their object trees (the content of the level being played only), the cameras, the interface and
/// the sounds, all wired into the level manager.
/// </summary>
public static class GameplayScene
{
    /// <summary>Character bodies in selection order, with the coat each character is known by.</summary>
    static readonly (string name, TigerSkin skin, float scale)[] Characters =
    [
        ("Bengal", TigerSkin.Bengal, 1f), ("Snow", TigerSkin.Snow, 1.05f), ("Shadow", TigerSkin.Shadow, 1.1f), ("Amber", TigerSkin.Amber, 0.97f),
    ];

    public static LevelManager Build(Scene scene)
    {
        var timer = new PhaseTimer(scene.Name);
        var world = GameplayWorld.Build(scene, timer);
        var art = world.Art;

        var controller = scene.CreateObject("GameController");
        controller.Tag = "GameController";
        var lm = controller.AddComponent<LevelManager>();
        lm.StartLevel = 1;
        lm.usingBusSelection = true;

        var ui = GameplayPanels.Build(scene, lm);
        timer.Mark("interface");
        var player = BuildPlayer(scene, lm, art, world.Layout, ui);
        BuildSideCamera(scene, lm, world.Layout);
        timer.Mark("player");
        BuildLevels(scene, lm, art, world, player, ui);
        BuildMeat(scene, art, world.Layout);
        SceneryAnimals.Build(scene, world);
        IntroRig.Build(scene, lm, world.Layout, lm.Levels.Length);
        timer.Mark("levels");
        BuildMinimap(scene, lm, world);
        timer.Mark("minimap");
        BuildSounds(scene, lm);
        timer.Mark("sounds");

        var back = controller.AddComponent<BackKeyPause>();
        back.Manager = lm;
        back.Blocking = [lm.Intruction!, lm.Game_Elements.LevelComplete!, lm.Game_Elements.GameComplete!,
            lm.Game_Elements.LevelFailed!, lm.Game_Elements.LoadingScreen!, ui.RaceHint];
        back.Options = ui.Options;
        var focus = controller.AddComponent<PauseOnFocusLoss>();
        focus.Manager = lm;
        focus.Blocking = back.Blocking;
        FirstUseWarmup.Run(scene);
        timer.Mark("first use");
        timer.Log();
        return lm;
    }

    /// <summary>The playing body and what the level content needs of it.</summary>
    sealed record PlayerParts(PlayerBody Body, CameraRig Camera);

    static PlayerParts BuildPlayer(Scene scene, LevelManager lm, ArtLibrary art, WorldLayout layout, GameplayPanels.Handles ui)
    {
        var root = scene.CreateObject("PlayerMain");
        root.Tag = "Player";
        root.Transform.Position = SpawnFor(layout, 1);
        lm.PlayerMain = root;
        var camera = PlayerRig.BuildCamera(scene, "Camera Rig");
        lm.cameraManager = camera.Root;

        var healthBar = Ui.Bar(ui.Hud.Transform, "Health Bar", Ui.TopLeft, new Vector2(40, 226), new Vector2(520, 34), UiTheme.Default.Danger);
        var healthText = Ui.Text(healthBar.Transform, "Value", "", Ui.Center, Vector2.Zero, new Vector2(500, 34), fontSize: 24, bold: true);
        healthText.RaycastTarget = false;
        // The robot form's bar, in the tiger's place while that form plays.
        var formBar = Ui.Bar(ui.Hud.Transform, "HealthBar", Ui.TopLeft, new Vector2(40, 226), new Vector2(520, 34), UiTheme.Default.Info);
        formBar.Object.SetActive(false);
        int chosen = Math.Clamp(BusSelection.vehcileNumber, 1, Characters.Length) - 1;
        Material? coat = null;
        PlayerBody? playing = null;
        for (int i = 0; i < Characters.Length; i++)
        {
            var (name, skin, scale) = Characters[i];
            var model = AnimalArt.Tiger(scene, art, skin, name);
            // All characters wear the one coat material, so the chosen skin shows whichever body plays.
            var own = AnimalArt.CoatMaterial(model);
            if (coat == null) coat = own;
            else ShareMaterial(model, own, coat);
            var body = PlayerRig.Build(scene, root.Transform, model);
            model.Transform.LocalScale = new Vector3(scale);
            body.Controller.camHolder = camera.Manager;
            EquipForCombat(scene, body, healthBar, healthText);
            PawSteps.Attach(model);
            model.SetActive(i == 0);
            if (i == chosen) playing = body;
        }
        PlayerRig.Follow(camera, playing!);
        lm.Player = playing!.Body;

        // The robot form waits hidden after the characters; the levels with body switching bind the switch.
        var robotForm = RobotFactory.PlayerRobotBody(scene, root.Transform, RobotFormHealth);
        robotForm.GetComponent<PlayerHealth>()!.healthBar = formBar;
        // Without the form here: the switch belongs to the levels that switch bodies, not to every level.
        var character = RobotFactory.PlayerForRobots(lm);
        character.controllers = [playing.Body, robotForm];
        lm.LionHealth = playing.Body.GetComponent<Health>();
        lm.HorseMaterial = root.Transform.GetChild(0).Object.GetComponentInChildren<MeshRenderer>(true);
        lm.HorseTexture = art.TigerSkins;

        // The leap and the power attacks run from the player root, which follows the playing body.
        root.AddComponent<PlayerRootFollow>();
        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = 14f;
        agent.Acceleration = 40f;
        agent.StoppingDistance = 1.5f;
        agent.Enabled = false;
        var run = root.AddComponent<AnimalAIControl>();
        run.Enabled = false;
        var powers = root.AddComponent<HandlePowerEffects>();
        powers.playerAnimator = playing.Animator;

        foreach (var set in new[] { ui.ControlsOther, ui.ControlsLevel1 })
        {
            var controls = OnScreenControls.Build(set.Transform, playing.Controller, camera.Manager, n => art.Icons[n]);
            controls.Power1.AddListener(powers.LeopardPower1);
            controls.Power2.AddListener(powers.LeopardPower2);
            controls.Power3.AddListener(powers.LeopardPower4);
            controls.Leap.AddListener(powers.LeopardPower3);
            var attackChoice = controls.Power1.Object.AddComponent<LeopardAttackController>();
            _ = attackChoice;
            var forBody = set.Object.AddComponent<AnimalPiecesForBody>();
            forBody.character = character;
            forBody.animalBody = playing.Body;
            forBody.buttons = [.. new[] { controls.Attack1, controls.Attack2, controls.Creep, controls.Jump, controls.Eat, controls.Run, controls.Fly,
                controls.Power1, controls.Power2, controls.Power3, controls.Leap }.Select(b => b.Object)];
        }
        var bars = healthBar.Object.Transform.Parent!.Object.AddComponent<AnimalPiecesForBody>();
        bars.character = character;
        bars.animalBody = playing.Body;
        bars.buttons = [healthBar.Object];
        bars.formPieces = [formBar.Object];
        return new PlayerParts(playing, camera);
    }

    /// <summary>
    /// The body's side of the fight: health with its bar and number, the hit boxes that bite and swipe (with
    /// blood and a sound where they land), the power-attack volume.
    /// </summary>
    internal static void EquipForCombat(Scene scene, PlayerBody body, Slider healthBar, Text healthText)
    {
        var health = body.Body.AddComponent<Health>();
        health.health_slider = healthBar;
        health.health_text = healthText;
        health.FrontLegscapsuleCollider = body.FrontLegs;
        health.BackLegscapsuleCollider = body.BackLegs;
        var blood = EnemyAnimals.BloodTemplate(scene, body.Body.Transform);
        foreach (var (box, sound, victims) in new[] { (body.Head, GameSounds.Bite, 1), (body.Leg, GameSounds.Hit, 2) })
        {
            var hit = box.AddComponent<HitBox>();
            hit.maxVictims = victims;
            hit.BloodParticles = blood;
            hit.ParticlePoint = box.Transform;
            hit.hitSound = box.AddComponent<AudioSource>();
            hit.hitSound.Clip = sound;
            hit.hitSound.SpatialBlend = 1f;
        }
        body.PowerVolume.AddComponent<PlayerTrigger>();
        body.Body.AddComponent<AutoAttck>().playerAnimator = body.Animator;
    }

    /// <summary>How much fire the robot form stands (the tiger takes bullets on its own health).</summary>
    public const float RobotFormHealth = 600;

    static void ShareMaterial(SceneObject body, Material? own, Material shared)
    {
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material == own) r.Material = shared;
    }

    /// <summary>The second camera frames the player from the side; it only draws while the follow camera is off.</summary>
    static void BuildSideCamera(Scene scene, LevelManager lm, WorldLayout layout)
    {
        var start = SpawnFor(layout, 1);
        var side = scene.CreateObject("Horse Camera");
        var sideCam = side.AddComponent<Camera>();
        sideCam.Depth = -1;
        sideCam.FieldOfView = 50f;
        side.Transform.Position = start + new Vector3(7f, 3f, 3f);
        side.Transform.LookAt(start + new Vector3(0, 1f, 0));
        lm.horseCamera = side;
    }

    static void BuildLevels(Scene scene, LevelManager lm, ArtLibrary art, WorldArt world, PlayerParts player, GameplayPanels.Handles ui)
    {
        var layout = world.Layout;
        var levelsRoot = scene.CreateObject("Levels");
        var spawns = scene.CreateObject("Spawn Points");
        var levels = new Level_Data[StoryLevels.All.Count];
        var quests = scene.CreateObject("Quests").AddComponent<QuestManager>();
        quests.quest = new QuestSystem.Quest?[levels.Length];
        int playing = LevelPlayed(lm, levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var plan = StoryLevels.All[i];
            var area = layout.Level(plan.Number);
            var tree = scene.CreateObject($"Level {plan.Number} {plan.Title}", levelsRoot.Transform);
            var icons = scene.CreateObject("Map Icons", tree.Transform);
            var content = scene.CreateObject("Content", tree.Transform);
            var cutScene = scene.CreateObject("Cut Scene", tree.Transform);
            // The copy only appears in the level's cut scenes; in play it would stand beside the real tiger.
            cutScene.SetActive(false);

            var marker = scene.CreateObject("Destination", icons.Transform);
            marker.Transform.Position = area.Center + new Vector3(0, 0.2f, -Math.Min(area.Radius * 0.6f, 25f));
            var icon = marker.AddComponent<MinimapIcon>();
            icon.Sprite = art.Icons[Icons.MapDestination];
            icon.ClampToEdge = true;
            icon.Size = 32f;
            icon.Color = Color.White;
            var spawn = scene.CreateObject($"Spawn {plan.Number}", spawns.Transform);
            spawn.Transform.Position = SpawnFor(layout, plan.Number);
            spawn.Transform.LookAt(marker.Transform.Position with { Y = area.Center.Y });

            int index = i;
            var data = new Level_Data
            {
                LevelObject = tree,
                SpawnPoint = spawn.Transform,
                Objective = plan.Objectives,
                isTimeBased = plan.IsTimed,
                LevelTime = plan.TimeLimit,
                Instruction = plan.Instruction,
            };
            data.BuildContent = () =>
            {
                BuildCutSceneCopy(scene, cutScene.Transform, art, area);
                LevelContent.Build(new StoryLevelContext(scene, lm, plan.Number, tree, content.Transform, marker, world, player.Body, ui));
                quests.quest[index] = tree.GetComponentInChildren<QuestSystem.Quest>(includeInactive: true);
                // made in play (another level asked for): its first use is warmed here, as the scene's was
                if (scene.IsLive) FirstUseWarmup.Run(tree);
            };
            // Only the level being played is made now; the scene is loaded afresh for every level.
            if (plan.Number == playing) data.EnsureContent();
            tree.SetActive(false);
            levels[i] = data;
        }
        lm.Levels = levels;
        lm.RacepointPosition = spawns.Transform.GetChild(1);
    }

    /// <summary>The story level the scene is loaded for (as the level manager will start it), or 0 outside the story.</summary>
    static int LevelPlayed(LevelManager lm, int count)
    {
        var game = GameManager.Instance;
        return game.Mode == 1 ? LevelRange.ForPlay(game.SessionStatus == 1 ? game.CurrentLevel : lm.StartLevel, count) : 0;
    }

    /// <summary>Meat lies at a few places of the world in every level and comes back after it is eaten.</summary>
    static void BuildMeat(Scene scene, ArtLibrary art, WorldLayout layout)
    {
        var root = scene.CreateObject("Meat");
        foreach (var at in layout.MeatSpots) StoryScenes.Meat(scene, art, root.Transform, at);
    }

    /// <summary>Where a level starts: at the den's entrance for the den levels, else beside the level's marker spot.</summary>
    public static Vector3 SpawnFor(WorldLayout layout, int level) => level switch
    {
        1 or 9 => layout.DenEntrance,
        2 => layout.RaceStart,
        4 => layout.Terrain.OnGround(new Vector2(layout.WolfClearing.X, layout.WolfClearing.Z + 14)),
        6 => Level6Story.Approach(layout),
        _ => layout.MissionMarkers[level - 1],
    };

    /// <summary>The copy of the player seen in the level's cut scenes: "Tiger R", whose child 1 holds the coat.</summary>
    static void BuildCutSceneCopy(Scene scene, Transform parent, ArtLibrary art, LevelArea area)
    {
        var copy = scene.CreateObject("Tiger R", parent);
        copy.Transform.Position = area.Center + new Vector3(3f, 0, 2f);
        scene.CreateObject("Look Target", copy.Transform).Transform.LocalPosition = new Vector3(0, 1, -2);
        var body = AnimalArt.Tiger(scene, art, TigerSkin.Bengal, "Tiger R Body");
        body.Transform.SetParent(copy.Transform, keepWorldPose: false);
    }

    /// <summary>The corner map over the world's picture, drawn once for the process and turned under the player.</summary>
    static void BuildMinimap(Scene scene, LevelManager lm, WorldArt world)
    {
        var mapCanvas = Ui.Canvas(scene, "Map Canvas", sortingOrder: 2);
        var group = mapCanvas.Object.GetComponent<CanvasGroup>()!;
        lm.MapcanvasGroup = group;
        var map = scene.CreateObject("Minimap");
        var view = map.AddComponent<MinimapView>();
        view.Corner = ScreenCorner.TopRight;
        view.Margin = 180f;
        view.AlphaSource = () => group.Alpha;
        view.Player = lm.Player?.Transform;
        // Made on a worker from the start (long, on a first run): the map shows without it until it is done.
        if (WorldMapImage.IsBeingMade(world)) map.AddComponent<MinimapPictureWhenMade>().World = world;
        else view.Image = WorldMapImage.Of(world);
        view.ImageWorldMin = WorldMapImage.WorldMin;
        view.ImageWorldSize = WorldMapImage.WorldSize;
        lm.minimap = map;
    }

    static void BuildSounds(Scene scene, LevelManager lm)
    {
        var sfx = lm.SFX_Elements;
        var background = scene.CreateObject("Background SFX");
        foreach (var (clip, volume) in new[] { (GameSounds.AmbienceLoop, 0.55f), (GameSounds.MusicLoop, 0.3f) })
        {
            var s = background.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Volume = volume;
            s.PlayOnEnable = true;
            s.IsMusic = true;
        }
        sfx.Background_SFX = background;

        var fx = lm.Object.AddComponent<AudioSource>();
        sfx.FXAudioSource = fx;
        sfx.LevelCompleteSFX = GameSounds.LevelComplete;
        sfx.LevelFailedSFX = GameSounds.LevelFailed;

        var tick = scene.CreateObject("Countdown SFX");
        var t = tick.AddComponent<AudioSource>();
        t.Clip = GameSounds.CountdownLoop;
        t.Loop = true;
        t.PlayOnEnable = true;
        tick.SetActive(false);
        sfx.CoundDownSFX = tick;
    }
}
