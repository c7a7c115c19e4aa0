using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Frontend;

/// <summary>A fresh game with scripted devices: loads a front-end scene and presses keys as a player would.</summary>
public sealed class FrontEndDriver : IDisposable
{
    public readonly GameplaySession Session = new();
    public readonly ScriptedInputBackend Devices = new();

    public FrontEndDriver() => InputSystem.Of(Session.Host).Backend = Devices;

    public void Dispose() => Session.Dispose();

    public GameHost Host => Session.Host;
    public string Scene => Host.Scenes.Active.Name;

    public void Step() => Host.Step(GameplaySession.Frame);

    public void Run(float seconds) => Session.Run(seconds);

    /// <summary>Down and up between two frames, as a quick finger does.</summary>
    public void Tap(Key key)
    {
        Devices.Tap(key);
        Step();
        Step();
    }

    /// <summary>The daily reward was claimed a moment ago, so the menu opens without it.</summary>
    public void ClaimedDailyRewardJustNow()
    {
        var now = LocalClock.Of(Host).Now;
        StoredSettings.SetInt("isFirstTime", 1);
        StoredSettings.SetInt("olddateyear", now.Year);
        StoredSettings.SetInt("olddatemonth", now.Month);
        StoredSettings.SetInt("olddateday", now.Day);
        StoredSettings.SetInt("olddatehour", now.Hour);
        StoredSettings.SetInt("olddateminit", now.Minute);
        StoredSettings.SetInt("olddatesec", now.Second);
    }

    public void Open(string scene)
    {
        Host.Scenes.Load(scene);
        Step();
    }

    public T Find<T>() where T : class => SceneObject.FindFirst<T>(Host, includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public SceneObject Object(string name) => SceneObject.Find(Host, name) ?? throw new InvalidOperationException($"no {name}");

    public int Logged(string line) => Session.CountLogged(line);
}
