namespace Tigerlands.Engine.Tests.Core;

/// <summary>
/// A level's life written the way game components will write it: a countdown as a repeating call,
/// a result routine in game time, the game frozen behind the result, a real-time wait while frozen,
/// saved coins, and a background load of the next scene waited for by the routine.
/// </summary>
public class LevelFlowTests
{
    sealed class MiniLevel : Behaviour
    {
        public static List<string> Journal = [];
        public int Objectives = 1;
        public float LevelTime = 5;
        SceneLoadOperation? load;

        protected override void OnCreate() => Journal.Add($"enter {Host.Scenes.Active.Name}");

        protected override void OnStart()
        {
            Time.Scale = 1;
            InvokeRepeating(nameof(GameTimer), 0, 1);
        }

        void GameTimer()
        {
            if (Objectives <= 0) return; // decided: the countdown stands
            LevelTime -= 1;
            Journal.Add($"tick {LevelTime} at {Time.GameSeconds:F1}");
            if (LevelTime <= 2) { Objectives = 0; OnLevelCheck(); }
        }

        public void OnLevelCheck()
        {
            if (Objectives > 0) return;
            StartRoutine(OnLevelStatus());
        }

        IEnumerator<Wait> OnLevelStatus()
        {
            yield return Wait.Seconds(3);
            CancelInvoke();
            StoredSettings.SetInt("coins", StoredSettings.GetInt("coins") + 20000);
            StoredSettings.Save();
            Time.Scale = 0;
            Journal.Add($"result at {Time.GameSeconds:F1}");
            StartRoutine(ShowAds());
        }

        IEnumerator<Wait> ShowAds()
        {
            yield return Wait.RealSeconds(1); // goes on while frozen
            Journal.Add($"ad after real {Time.RealSeconds:F1}, game {Time.GameSeconds:F1}");
            Time.Scale = 1;
            load = Host.Scenes.LoadAsync("MainMenu");
            yield return Wait.For(load);
            Journal.Add("never: the scene and this routine are gone");
        }
    }

    [Fact]
    public void A_level_runs_from_countdown_to_result_to_the_next_scene()
    {
        MiniLevel.Journal = [];
        var data = Path.Combine(Path.GetTempPath(), "tigerlands-tests", "flow-" + Guid.NewGuid().ToString("N"));
        using (var host = new GameHost(new HostOptions { DataFolder = data }))
        {
            foreach (var name in new[] { "Boot", "MainMenu", "LevelSelect", "CharacterSelection", "GamePlayS 4" })
                host.Scenes.Register(name, s => s.CreateObject("manager").AddComponent<MiniLevel>());
            host.Scenes.Load(4);
            Assert.True(host.RunUntil(() => host.Scenes.Active.Name == "MainMenu", 20, 0.05f));
            Assert.Equal(
            [
                "enter GamePlayS 4",
                "tick 4 at 0.1", "tick 3 at 1.1", "tick 2 at 2.1",
                "result at 5.1",
                "ad after real 6.1, game 5.1",
                "enter MainMenu",
            ], MiniLevel.Journal.Take(7));
            Assert.DoesNotContain(MiniLevel.Journal, l => l.StartsWith("never"));
        }
        Assert.Equal(20000, new SettingsStore(Path.Combine(data, SettingsStore.FileName)).GetInt("coins"));
    }
}
