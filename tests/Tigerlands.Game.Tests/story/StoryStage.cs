using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Story;

/// <summary>
/// A small story fixture: a level manager in story level <c>level</c> with the three interface groups, and a
/// player body (tagged "Player", kinematic) that walks into trigger volumes by being moved there.
/// </summary>
sealed class StoryStage : IDisposable
{
    public const float Dt = 1f / 30f;
    public readonly GameHost Host;
    public readonly Scene Scene;
    public readonly LevelManager Level;
    public readonly SceneObject Body;
    public readonly Health Health;

    public StoryStage(int level, int objectives)
    {
        CompanionAI.inwincheck = 0;
        // a process-wide flag: a story finished by another test must not count here
        LevelManager.StoryComplete = false;
        BusSelection.vehcileNumber = 1;
        var game = GameManager.Instance;
        game.SessionStatus = 1;
        game.CurrentLevel = level;
        Host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N")) });
        Scene = Host.Scenes.Active;
        Level = Scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        Level.canvasGroup = Scene.CreateObject("Gameplay Canvas").AddComponent<CanvasGroup>();
        Level.MapcanvasGroup = Scene.CreateObject("Map Canvas").AddComponent<CanvasGroup>();
        Level.canvasCF = Scene.CreateObject("Controls Canvas").AddComponent<CanvasGroup>();
        Level.MeatBtn = Scene.CreateObject("Eat Button");
        Level.HeartImage = Scene.CreateObject("Heart");
        Level.HeartImage.SetActive(false);

        Body = Scene.CreateObject("Tiger");
        Body.Tag = "Player";
        Body.Transform.Position = new Vector3(0, 0, -50);
        Body.AddComponent<RigidBody>().IsKinematic = true;
        Body.AddComponent<SphereCollider>().Radius = 0.5f;
        Health = Body.AddComponent<Health>();
        Level.Player = Body;
        Level.LionHealth = Health;
        Host.Step(Dt);
        Level.Objectives = objectives;
        Log.ClearRecent();
    }

    /// <summary>A trigger volume of radius 2 at <paramref name="at"/> carrying <typeparamref name="T"/>.</summary>
    public T Trigger<T>(Vector3 at, string name = "Point") where T : Behaviour, new()
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 2;
        c.IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>An object with a minimap icon, as a point's marker.</summary>
    public SceneObject Marker(string name)
    {
        var o = Scene.CreateObject(name);
        o.AddComponent<MinimapIcon>();
        return o;
    }

    /// <summary>A kinematic collider with <paramref name="tag"/> moved into <paramref name="at"/>.</summary>
    public SceneObject Visitor(string tag, Vector3 at)
    {
        var o = Scene.CreateObject(tag);
        o.Tag = tag;
        o.Transform.Position = at + new Vector3(0, 0, -30);
        o.AddComponent<RigidBody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        Frames(2);
        o.Transform.Position = at;
        Frames(2);
        return o;
    }

    /// <summary>The player body steps into <paramref name="at"/> (and stays).</summary>
    public void Enter(Vector3 at)
    {
        Body.Transform.Position = at;
        Frames(2);
    }

    /// <summary>The player body steps out to the far side.</summary>
    public void Leave()
    {
        Body.Transform.Position = new Vector3(0, 0, -50);
        Frames(2);
    }

    public void Frames(int n) => Host.StepFrames(n, Dt);

    public void Seconds(float s) => Host.RunFor(s, Dt);

    public int Logged(string line) => Log.Messages.Count(m => m == line);

    public void Dispose() => Host.Dispose();
}
