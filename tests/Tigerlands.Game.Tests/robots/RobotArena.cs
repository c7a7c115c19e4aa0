using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

/// <summary>
/// The combat fixture with the player's bodies held by a <see cref="Character"/>: a tiger stand-in (a capsule
/// tagged "Player" with a <see cref="PlayerHealth"/>) under the player root at the origin, as the current body.
/// </summary>
sealed class RobotArena : IDisposable
{
    public readonly CombatScene Combat;
    public readonly Character Character;
    public readonly SceneObject Body;
    public readonly PlayerHealth BodyHealth;

    public RobotArena()
    {
        Combat = new CombatScene();
        var root = Combat.PlayerMain;
        root.AddComponent<Health>();
        Body = Combat.Scene.CreateObject("Tiger Body", root.Transform);
        Body.Tag = "Player";
        var capsule = Body.AddComponent<CapsuleCollider>();
        capsule.Direction = CapsuleDirection.Y;
        capsule.Radius = 0.5f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        var rb = Body.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        BodyHealth = Body.AddComponent<PlayerHealth>();
        BodyHealth.healthRegen = 0;
        BodyHealth.startingHealth = BodyHealth.currentHealth = 1000;
        Character = root.AddComponent<Character>();
        Character.controllers = [Body];
        Combat.Frames(1);
    }

    public Scene Scene => Combat.Scene;
    public GameHost Host => Combat.Host;
    public LevelManager Level => Combat.Level;

    /// <summary>Moves the player root (and so the current body) to <paramref name="at"/>.</summary>
    public void PlaceBody(Vector3 at) => Combat.PlayerMain.Transform.Position = at;

    /// <summary>One physics step of 0.02 s.</summary>
    public void Step() => Host.Step(0.02f);

    public void Frames(int n) => Combat.Frames(n);

    public void Seconds(float s) => Combat.Seconds(s);

    public void Dispose() => Combat.Dispose();
}
