using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.QuestSystem;
using Tigerlands.Game.Scenes;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// The real level 6 ("Metal Jungle") with keys and the stick only: the step tutorial, the robot form and its
/// gun against the patrol robots and the tower, the quest's change of form, and a tiger that stands in the
/// robots' fire until it falls.
/// </summary>
public sealed class Level6PlaythroughTests
{
    sealed class Level6 : IDisposable
    {
        public readonly StoryLevel Game = new(6);
        public readonly Transform Tree;
        public readonly TutorialManager Tutorial;
        public readonly Quest Quest;
        public readonly Character Character;
        public readonly Patrol[] Robots;
        public readonly Tower Tower;

        public Level6()
        {
            Tree = Game.Level.Levels[5].LevelObject!.Transform;
            Tutorial = Tree.Object.GetComponent<TutorialQuestFlow>()!.tutorial!;
            Quest = Tree.Object.GetComponentInChildren<Quest>(true)!;
            Character = Game.Level.PlayerMain!.GetComponent<Character>()!;
            Robots = Tree.Object.GetComponentsInChildren<Patrol>(true);
            Tower = Tree.Object.GetComponentInChildren<Tower>(true)!;
        }

        public SceneObject Body => Character.currentController!;
        public int Step => Tutorial.CurrentStep?.order ?? -1;
        public static bool Down(AIRobotCharacter r) => r.IsDestroyed || r is Patrol { IsDead: true } || r is Tower { IsDead: true };

        /// <summary>Pushes the stick toward <paramref name="goal"/> relative to the follow camera, as the robot form walks.</summary>
        public void Push(Vector3 goal)
        {
            var to = (goal - Body.Transform.Position) with { Y = 0 };
            var view = CameraManager.singelton!.Transform;
            var forward = MathUtil.NormalizedOrZero(view.Forward with { Y = 0 });
            var right = MathUtil.NormalizedOrZero(view.Right with { Y = 0 });
            var dir = MathUtil.NormalizedOrZero(to);
            Game.Input.SetAxis(PadAxis.LeftX, Vector3.Dot(dir, right));
            Game.Input.SetAxis(PadAxis.LeftY, Vector3.Dot(dir, forward));
        }

        /// <summary>Walks the robot form up to <paramref name="target"/> and fires at it until it is down.</summary>
        public bool Destroy(AIRobotCharacter target, float seconds)
        {
            int frames = (int)(seconds / GameplaySession.Frame);
            for (int i = 0; i < frames && !Down(target) && !Game.Lost; i++)
            {
                // Held keys stay held across frames: a key let go and pressed again every frame would queue up.
                float d = Vector3.Distance(Body.Transform.Position with { Y = 0 }, target.Transform.Position with { Y = 0 });
                bool aimed = AutoAim.instance?.ObjectEnemy == target.Object;
                Game.Input.SetAxis(PadAxis.LeftX, 0).SetAxis(PadAxis.LeftY, 0);
                if (d > 14 || !aimed) Push(target.Transform.Position);
                if (d < 24 && aimed) Game.Input.Press(Key.LeftControl);
                else Game.Input.Release(Key.LeftControl);
                Game.Step();
            }
            Game.Input.ReleaseAll();
            return Down(target);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_tutorial_the_robot_form_and_the_quest_win_the_level()
    {
        using var l = new Level6();
        var game = l.Game;
        var robotForm = l.Character.controllers[1];
        game.Play();
        game.Idle(0.5f);
        Assert.True(StoryLevel.Shown(l.Tree.FindDeep("Start Cut Scene")!.Object), "no opening");
        game.Idle(Level6Story.StartSeconds);
        Assert.True(StoryLevel.Shown(l.Tutorial.Object), "no tip card");
        Assert.Equal(Level6Tutorial.Walk, l.Tutorial.expText!.Value);
        Assert.False(l.Quest.startQuest);

        // Step 0: two seconds of walking toward the gate.
        var gate = l.Tree.FindDeep("Walk Spot")!.Position;
        game.SteerUntil(() => gate, () => l.Step != 0, 6);
        Assert.Equal(1, l.Step);
        Assert.Equal(Level6Tutorial.Switch, l.Tutorial.expText.Value);

        // Step 1: Tab takes the robot form at the tiger's place.
        var at = game.Tiger.Position;
        game.Tap(Key.Tab);
        Assert.Same(robotForm, l.Body);
        Assert.False(game.Tiger.Object.ActiveSelf);
        Assert.True(Vector3.Distance(at, robotForm.Transform.Position) < 1f);
        Assert.Equal(2, l.Step);
        // The tiger's buttons and their keys are put away: Ctrl fires the robot's gun, not the hidden tiger's bite.
        var bite = game.Level.controlBtnForLevels!.Transform.FindDeep("Attack 1")!.Object;
        Assert.False(bite.ActiveSelf);
        // The robot form's bar takes the tiger's place.
        var hud = game.Level.canvasGroup!.Transform;
        Assert.True(hud.Find("HealthBar")!.Object.ActiveSelf);
        Assert.False(hud.Find("Health Bar")!.Object.ActiveSelf);

        // Step 2: holding fire for a second.
        game.Input.Press(Key.LeftControl);
        game.Session.Run(1.2f);
        game.Input.ReleaseAll();
        Assert.Equal(3, l.Step);

        // Step 3 and the quest's first objective: the patrol robots (the held fire may already have hit one).
        var first = l.Robots.FirstOrDefault(Level6.Down)
            ?? l.Robots.OrderBy(r => Vector3.Distance(r.Transform.Position, robotForm.Transform.Position)).First();
        Assert.True(l.Destroy(first, 40), "the first robot is standing");
        game.Idle(0.5f);
        Assert.Equal(TutorialManager.DoneText, l.Tutorial.expText.Value);
        Assert.Equal(3, game.Level.Objectives);
        game.Idle(2);
        Assert.False(StoryLevel.Shown(l.Tutorial.Object));
        Assert.True(l.Quest.startQuest);
        Assert.Equal(Level6Quest.DestroyRobots, game.Level.Game_Elements.objectivesText!.Value);

        var second = l.Robots.Single(r => r != first);
        Assert.True(l.Destroy(second, 60), "the second robot is standing");
        game.Idle(0.2f);
        Assert.Equal(2, game.Level.Objectives);
        Assert.IsType<TransformObjective>(l.Quest.Current);
        Assert.Equal(Level6Quest.ChangeForm, game.Level.Game_Elements.objectivesText.Value);

        // The quest's last objective: a change of form (back to the tiger) counts the quest.
        game.Tap(Key.Tab);
        Assert.Same(game.Tiger.Object, l.Body);
        Assert.True(bite.ActiveSelf);
        Assert.True(hud.Find("Health Bar")!.Object.ActiveSelf);
        Assert.False(hud.Find("HealthBar")!.Object.ActiveSelf);
        game.Step();
        Assert.True(l.Quest.QuestInfo.QuestCompleted);
        Assert.Equal(1, game.Level.Objectives);
        game.Idle(2.5f);
        Assert.Equal(Level6Story.TowerLeft, game.Level.Game_Elements.objectivesText.Value);

        // The tower closes the level.
        game.Tap(Key.Tab);
        Assert.True(l.Destroy(l.Tower, 60), "the tower is standing");
        game.Step();
        Assert.True(game.Won, $"{game.Level.Objectives} objectives open");
        game.Idle(3.2f);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
        Assert.DoesNotContain(Log.Messages, m => m.Contains("is inactive"));
    }

    [Fact]
    public void A_tiger_that_stands_in_the_robots_fire_falls_and_the_level_is_lost()
    {
        using var l = new Level6();
        var game = l.Game;
        game.Play();
        game.Idle(Level6Story.StartSeconds + 0.5f);
        var pad = l.Tower.Transform.Position;
        game.ToggleRun();
        game.SteerUntil(() => pad, () => Vector3.Distance(game.Tiger.Position, pad) < 12, 30);
        var health = game.Level.LionHealth!;
        float before = health.CurrentHealth;
        for (int i = 0; i < 30 * 120 && !game.Lost; i++) game.Step();
        Assert.True(game.Lost, $"the tiger still stands with {health.CurrentHealth:0} health");
        Assert.True(health.isDead && health.CurrentHealth < before);
        Assert.False(game.Tiger.Object.GetComponent<DeerControllers>()!.Enabled);
        Assert.Same(game.Tiger.Object, l.Body);
        game.Idle(3.5f);
        Assert.True(StoryLevel.Shown(game.Level.Game_Elements.LevelFailed));
        Assert.False(StoryLevel.Shown(game.Level.Game_Elements.LevelComplete));
    }

    [Fact]
    public void Tab_changes_no_body_in_a_level_without_body_switching()
    {
        using var game = new StoryLevel(4);
        game.Play();
        game.Idle(4);
        game.Tap(Key.Tab);
        game.Idle(0.5f);
        Assert.Same(game.Tiger.Object, Character.Instance!.currentController);
        Assert.True(game.Tiger.Object.ActiveSelf);
        Assert.Null(SceneObject.FindFirst<BodySwitch>(game.Session.Host));
    }
}
