using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;
using Tigerlands.Game.Art;
using Xunit;

namespace Tigerlands.Game.Tests.Playthrough;

/// <summary>
/// The real level 4 ("Wolf Pack") driven only through virtual keys and sticks, as a player at the keyboard
/// would: a steering bot that wins it with its bites and swipes, an idle tiger out of reach that loses to the
/// clock, one that stands among the wolves until it falls, and the leap with its finish.
/// </summary>
public sealed class Level4PlaythroughTests
{
    /// <summary>The game's host with scripted devices, in level 4 behind its instruction panel.</summary>
    sealed class Level4 : IDisposable
    {
        public readonly GameplaySession Session = new();
        public readonly ScriptedInputBackend Input = new();
        public readonly LevelManager Level;

        public Level4(Action<LevelManager>? beforePlay = null)
        {
            InputSystem.Of(Session.Host).Backend = Input;
            Level = Session.StartStoryLevel(4);
            beforePlay?.Invoke(Level);
            // Closing the instruction as the player does: its PLAY button answers Enter.
            Input.Press(Key.Enter);
            Step();
            Input.Release(Key.Enter);
        }

        public Transform Tiger => Level.Player!.Transform;
        public Health TigerHealth => Level.LionHealth!;
        public GameManager Game => Session.Game;
        public bool Over => Game.GameStatus == GameManager.Loose || Level.Objectives <= 0;
        public bool Shown(SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

        public List<EnemyAIAgent> Wolves() => [.. SceneObject.FindAll<EnemyAIAgent>(Session.Host)];

        /// <summary>Hits the tiger's jaws and paw have landed.</summary>
        public int HitsLanded => Tiger.Object.GetComponentsInChildren<HitBox>(true).Sum(h => h.Hits);

        public AnimalAIControl Run => Level.PlayerMain!.GetComponent<AnimalAIControl>()!;

        public void Step() => Session.Host.Step(GameplaySession.Frame);

        public void Tap(Key key)
        {
            Input.Press(key);
            Step();
            Input.Release(key);
            Step();
        }

        public void Dispose() => Session.Dispose();
    }

    /// <summary>
    /// Face the nearest living wolf with the stick (relative to the follow camera), close in, then bite, swipe
    /// and use the power attacks in turn; one leap at the start when a wolf is in leaping range.
    /// </summary>
    sealed class SteeringBot(Level4 game)
    {
        static readonly Key[] Attacks = [Key.LeftControl, Key.Z, Key.D1, Key.LeftControl, Key.D2, Key.Z, Key.D3];
        int next, frame;
        public readonly HashSet<Key> Used = [];
        public bool Leapt;

        public void Tick()
        {
            var input = game.Input;
            input.ReleaseAll();
            frame++;
            var tiger = game.Tiger.Position;
            EnemyAIAgent? nearest = null;
            float best = float.MaxValue;
            foreach (var w in game.Wolves())
            {
                if (w.Dead) continue;
                float d = Vector3.Distance(w.Transform.Position, tiger);
                if (d < best) (best, nearest) = (d, w);
            }
            if (nearest == null) return;

            var to = nearest.Transform.Position - tiger;
            to.Y = 0;
            var dir = MathUtil.NormalizedOrZero(to);
            var view = game.Tiger.Object.GetComponent<DeerControllers>()!.camHolder!.Transform;
            var forward = MathUtil.NormalizedOrZero(view.Forward with { Y = 0 });
            var right = MathUtil.NormalizedOrZero(view.Right with { Y = 0 });
            // Full stick to close in; a light push once in reach keeps the tiger turning onto its prey.
            float push = best > 2.5f ? 1f : 0.3f;
            input.SetAxis(PadAxis.LeftX, Vector3.Dot(dir, right) * push);
            input.SetAxis(PadAxis.LeftY, Vector3.Dot(dir, forward) * push);

            if (!Leapt && best is > 10 and < 20)
            {
                Press(Key.Q);
                Leapt = true;
                return;
            }
            float facing = Vector3.Dot(MathUtil.NormalizedOrZero(game.Tiger.Forward with { Y = 0 }), dir);
            if (best < 4 && facing > 0.7f && frame % 12 == 0) Press(Attacks[next++ % Attacks.Length]);
        }

        void Press(Key key)
        {
            game.Input.Press(key);
            Used.Add(key);
        }
    }

    [Fact]
    public void Only_the_playing_tiger_is_seen_in_the_clearing()
    {
        using var game = new Level4();
        var copy = game.Level.Levels[3].LevelObject!.Transform.GetChild(2).Find("Tiger R")!;
        Assert.False(copy.Object.ActiveInHierarchy);
        var visibleTigers = SceneObject.FindAll<DeerControllers>(game.Session.Host).Count(c => c.Object.ActiveInHierarchy);
        Assert.Equal(1, visibleTigers);
    }

    [Fact]
    public void The_steering_bot_kills_the_pack_and_wins_within_the_time_limit()
    {
        using var game = new Level4();
        long coins = Preferences.Instance.Coins;
        Assert.Equal(4, game.Level.Objectives);
        Assert.Equal(4, game.Wolves().Count);
        var bot = new SteeringBot(game);
        bool allEngaged = false;
        float engagedAt = -1, start = (float)game.Session.Host.Time.GameSeconds;
        var killedByHits = new HashSet<EnemyAIAgent>();

        while (!game.Over && game.Session.Host.Time.GameSeconds - start < 180)
        {
            bot.Tick();
            game.Step();
            if (!allEngaged && game.Wolves().All(w => w.Attacking))
            {
                allEngaged = true;
                engagedAt = (float)game.Session.Host.Time.GameSeconds - start;
            }
            foreach (var w in game.Wolves())
                if (w.HealthLeft <= 0) killedByHits.Add(w);
        }
        // The pack closes in and bites: the tiger's losses come in whole bites of 3.
        Assert.True(allEngaged, "the wolves never engaged");
        Assert.InRange(engagedAt, 0, 30);
        float lost = game.TigerHealth.StartingHealth - game.TigerHealth.CurrentHealth;
        Assert.True(lost >= 3 && lost % 3 == 0, $"tiger lost {lost}");
        Assert.Equal(0, game.Level.Objectives);
        Assert.Null(game.Game.GameStatus);
        Assert.True(bot.Leapt);
        Assert.Contains(Key.LeftControl, bot.Used);
        // The bites and swipes land and do the killing; the one leap takes one wolf at most.
        Assert.True(game.HitsLanded >= 8, $"{game.HitsLanded} hits landed");
        Assert.True(killedByHits.Count >= 3, $"{killedByHits.Count} wolves died of hits");

        // The result shows after the level's closing moment.
        game.Session.Run(4);
        Assert.True(game.Shown(game.Level.Game_Elements.LevelComplete), "LevelComplete not shown");
        Assert.False(game.Shown(game.Level.Game_Elements.LevelFailed));
        Assert.Equal(coins + 20000, Preferences.Instance.Coins);
        Assert.All(game.Wolves(), w => Assert.False(w.Object.ActiveInHierarchy));
    }

    [Fact]
    public void An_idle_tiger_out_of_the_packs_reach_loses_when_the_clock_runs_out()
    {
        // The middle of the lake: the wolves' paths end at its shore, 40 m away.
        using var game = new Level4(lm =>
        {
            var plan = ArtLibrary.Of(lm.Host).World().Terrain.Plan;
            var lake = ArtLibrary.Of(lm.Host).World().Terrain.OnGround(plan.Lake.Center);
            lm.PlayerMain!.Transform.Position = lake;
        });
        float closest = float.MaxValue;
        for (int i = 0; i < 30 * 170 && !game.Over; i++)
        {
            game.Step();
            foreach (var w in game.Wolves()) closest = MathF.Min(closest, Vector3.Distance(w.Transform.Position, game.Tiger.Position));
        }
        Assert.Null(game.Game.GameStatus);
        Assert.InRange(game.Level.LevelTime, 1, 15);
        game.Session.Run(15);

        Assert.Equal(GameManager.Loose, game.Game.GameStatus);
        Assert.True(game.Level.LevelTime <= 0);
        Assert.Equal(4, game.Level.Objectives);
        Assert.Equal(game.TigerHealth.StartingHealth, game.TigerHealth.CurrentHealth);
        Assert.True(closest > 10, $"a wolf came within {closest:0.0} m");
        game.Session.Run(4);
        Assert.True(game.Shown(game.Level.Game_Elements.LevelFailed), "LevelFailed not shown");
        Assert.False(game.Shown(game.Level.Game_Elements.LevelComplete));
    }

    [Fact]
    public void A_tiger_that_stands_among_the_wolves_is_bitten_to_death_and_loses()
    {
        using var game = new Level4();
        for (int i = 0; i < 30 * 175 && !game.Over; i++) game.Step();

        Assert.Equal(GameManager.Loose, game.Game.GameStatus);
        Assert.True(game.Level.LevelTime > 0, "lost to the clock, not to the wolves");
        Assert.True(game.TigerHealth.isDead);
        // 134 bites of 3 take 400 to -2; the dead take no more.
        Assert.Equal(-2, game.TigerHealth.CurrentHealth);
        Assert.Equal(4, game.Level.Objectives);
        game.Session.Run(4);
        Assert.True(game.Shown(game.Level.Game_Elements.LevelFailed), "LevelFailed not shown");
    }

    [Fact]
    public void The_wolves_chase_the_player_root_and_measure_to_the_body_in_play()
    {
        using var game = new Level4();
        var root = game.Level.PlayerMain!.Transform;
        Assert.NotSame(root, game.Tiger);
        Assert.All(game.Wolves(), w => Assert.Same(root, w.targret));

        // The body moves on ahead of the root, which only catches up after the frame's updates.
        game.Tiger.Position += new Vector3(6, 0, 0);
        var body = game.Tiger.Position;
        var before = game.Wolves().ToDictionary(w => w, w => w.Transform.Position);
        game.Step();
        Assert.All(game.Wolves(), w => Assert.Equal(Vector3.Distance(body, before[w]), w.distancce, 1));
    }

    [Fact]
    public void A_leap_right_after_a_bite_runs_and_ends_with_the_players_agents_switched_off()
    {
        using var game = new Level4();
        var agent = game.Level.PlayerMain!.GetComponent<NavigationAgent>()!;
        game.Tap(Key.LeftControl);
        Assert.True(game.Level.Player!.GetComponent<DeerControllers>()!.audioClip!.IsPlaying, "no bite");
        game.Tap(Key.Q);
        Assert.True(game.Run.Enabled, "the leap did not start");
        Assert.True(agent.Enabled);
        var prey = game.Run.target!.Object.GetComponent<EnemyAIAgent>()!;

        Assert.True(game.Session.Host.RunUntil(() => !prey.Object.ActiveSelf, 15, GameplaySession.Frame), "the leap never finished its prey");
        Assert.False(game.Run.Enabled);
        Assert.False(agent.Enabled);
        Assert.Equal(3, game.Level.Objectives);
        Assert.True(prey.Dead);
    }

    // A wolf bitten to death while the leap's finish runs on it is still one kill, and the level can be won.
    [Theory]
    [InlineData(2.5f)]
    [InlineData(3.5f)]
    public void A_wolf_killed_during_the_leaps_finish_counts_once_and_the_level_is_won(float killAfterLeap)
    {
        using var game = new Level4();
        game.Tap(Key.Q);
        var prey = game.Run.target!.Object.GetComponent<EnemyAIAgent>()!;
        Assert.True(game.Session.Host.RunUntil(() => game.Run.Leaping, 15, GameplaySession.Frame), "no leap");
        game.Session.Run(killAfterLeap);
        for (int i = 0; i < 4; i++) prey.TakeDamage();
        game.Session.Run(4);
        Assert.Equal(3, game.Level.Objectives);

        foreach (var w in game.Wolves().Where(w => w != prey))
            for (int i = 0; i < 4; i++) w.TakeDamage();
        game.Session.Run(3);
        Assert.Equal(0, game.Level.Objectives);
        game.Session.Run(4);
        Assert.Null(game.Game.GameStatus);
        Assert.True(game.Shown(game.Level.Game_Elements.LevelComplete), "LevelComplete not shown");
    }
}
