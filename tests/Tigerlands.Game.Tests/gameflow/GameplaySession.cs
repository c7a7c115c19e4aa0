using System.Globalization;
using Tigerlands.Engine;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Gameflow;

/// <summary>
/// A fresh process state and a host with the game's build list: the real gameplay scene, stepped with a
/// manual clock. Each test gets its own data folder, so saved progress starts empty.
/// </summary>
public sealed class GameplaySession : IDisposable
{
    public const float Frame = 1f / 30f;

    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public GameplaySession(bool analyticsAllowed = true)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N"));
        BusSelection.vehcileNumber = 1;
        LevelManager.StoryComplete = false;
        OutsideServices.ResetForTests();
        ConsentScript.consentValue = false;
        CustomAnalytics.IsAnalyticsOkToUse = analyticsAllowed;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new GameHost(new HostOptions { DataFolder = DataFolder, Seed = 7 });
        GameServices.Install(Host);
        BuildList.Register(Host.Scenes);
        Log.ClearRecent();
    }

    public GameHost Host { get; }
    public string DataFolder { get; }
    public GameManager Game => GameManager.Instance;
    public LevelManager Manager => LevelManager.Instance ?? throw new InvalidOperationException("no level manager loaded");

    /// <summary>Enters the gameplay scene as the level select would: story mode, the given level, a chosen session.</summary>
    public LevelManager StartStoryLevel(int level, Action<LevelManager>? adjust = null)
    {
        Game.Mode = 1;
        Game.CurrentLevel = level;
        Game.SessionStatus = 1;
        return Enter(adjust);
    }

    /// <summary>Loads the gameplay scene and runs its first frame (the level starts frozen behind its instruction).</summary>
    public LevelManager Enter(Action<LevelManager>? adjust = null)
    {
        Host.Scenes.RegisterExtra("Gameplay Under Test", s =>
        {
            var lm = GameplayScene.Build(s);
            adjust?.Invoke(lm);
        });
        Host.Scenes.Load("Gameplay Under Test");
        Host.Step(Frame);
        return Manager;
    }

    /// <summary>Closes the instruction panel as the player would.</summary>
    public void Play() => Manager.HideInstruction();

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public int CountLogged(string message) => Log.Messages.Count(m => m == message);

    public void Dispose()
    {
        Host.Dispose();
        CultureInfo.CurrentCulture = culture;
        CustomAnalytics.IsAnalyticsOkToUse = false;
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
