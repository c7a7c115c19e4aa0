using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Game.Tests.Player;

/// <summary>
/// A small gameplay fixture: a host with a physics floor, a baked flat navigation grid of 120 × 120, a level
/// manager with four objectives and a player root (tagged "Player") that is both its Player and PlayerMain.
/// </summary>
sealed class CombatScene : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly GameHost Host;
    public readonly Scene Scene;
    public readonly LevelManager Level;
    public readonly SceneObject PlayerMain;

    public CombatScene(int character = 1)
    {
        BusSelection.vehcileNumber = character;
        HandlePowerEffects.EnableAttack = false;
        EnemyAIAgent.Awaking = false;
        Host = new GameHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tigerlands-tests", Guid.NewGuid().ToString("N")) });
        Scene = Host.Scenes.Active;
        var nav = NavigationSystem.Of(Host);
        nav.PathBudgetCells = int.MaxValue;
        nav.Bake(Scene, HeightFieldGeometry.Flat(0), NavBakeSettings.Square(120));
        var floor = Scene.CreateObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(200, 1, 200);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);

        PlayerMain = Scene.CreateObject("Player");
        PlayerMain.Tag = "Player";
        Level = Scene.CreateObject("LevelManager").AddComponent<LevelManager>();
        Level.PlayerMain = PlayerMain;
        Level.Player = PlayerMain;
        Level.HorseControlls = Scene.CreateObject("Controls");
        Host.Step(Dt);
        Level.Objectives = 4;
    }

    /// <summary>An enemy with no agent and no bar, only the flags given, at <paramref name="at"/>.</summary>
    public EnemyAIAgent Bare(Vector3 at, Action<EnemyAIAgent>? setup = null)
    {
        var o = Scene.CreateObject("Enemy");
        o.Tag = "Enemy";
        o.Transform.Position = at;
        o.AddComponent<Animator>();
        var e = o.AddComponent<EnemyAIAgent>();
        e.targret = PlayerMain.Transform;
        setup?.Invoke(e);
        return e;
    }

    public void Frames(int n) => Host.StepFrames(n, Dt);

    public void Seconds(float s) => Host.RunFor(s, Dt);

    public void Dispose()
    {
        Host.Dispose();
        BusSelection.vehcileNumber = 1;
        HandlePowerEffects.EnableAttack = false;
    }
}

/// <summary>Stands in for the animal controller: counts deaths and revivals.</summary>
sealed class FakeAnimal : Behaviour, IKillable
{
    public int Deaths, Revivals;
    public void Die() => Deaths++;
    public void Revive() => Revivals++;
}
