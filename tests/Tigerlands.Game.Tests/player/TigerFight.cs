using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Player;

/// <summary>
/// The combat fixture with the art's tiger equipped as in the game (hit boxes, blood, sounds, health and its
/// bar) under the player root at the origin, facing -Z; it is the level's playing body, optionally steered
/// relative to the follow camera. Wolves are placed around it by distance from its centre and angle from its
/// facing.
/// </summary>
sealed class TigerFight : IDisposable
{
    public readonly CombatScene S = new();
    public readonly ScriptedInputBackend Devices = new();
    public readonly PlayerBody Tiger;

    public TigerFight(bool withCamera = false)
    {
        InputSystem.Of(S.Host).Backend = Devices;
        var model = AnimalArt.Tiger(S.Scene, ArtLibrary.Of(S.Host));
        var camera = withCamera ? PlayerRig.BuildCamera(S.Scene) : null;
        Tiger = PlayerRig.Build(S.Scene, S.PlayerMain.Transform, model, camera);
        var hud = Ui.Canvas(S.Scene, "Hud");
        var bar = Ui.Bar(hud.Transform, "Health Bar", Ui.TopLeft, Vector2.Zero, new Vector2(520, 34));
        var text = Ui.Text(bar.Transform, "Value", "", Ui.Center, Vector2.Zero, new Vector2(500, 34));
        GameplayScene.EquipForCombat(S.Scene, Tiger, bar, text);
        S.PlayerMain.AddComponent<PlayerRootFollow>();
        S.Level.Player = Tiger.Body;
        S.Level.LionHealth = Tiger.Body.GetComponent<Health>();
        S.Frames(2);
    }

    public DeerControllers Deer => Tiger.Controller;
    public Transform Body => Tiger.Body.Transform;
    public HitBox Jaws => Tiger.Head.GetComponent<HitBox>()!;
    public HitBox Paw => Tiger.Leg.GetComponent<HitBox>()!;

    /// <summary>Where a point <paramref name="distance"/> from the tiger lies, <paramref name="degreesRight"/> right of its facing.</summary>
    public Vector3 Around(float distance, float degreesRight)
    {
        var forward = Vector3.Normalize(Body.Forward with { Y = 0 });
        var dir = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -degreesRight * MathF.PI / 180f));
        return Body.Position with { Y = 0 } + dir * distance;
    }

    /// <summary>A wolf that stands where it is put, facing the tiger (as a wolf at bay does).</summary>
    public EnemyAIAgent StillWolf(float distance, float degreesRight)
    {
        var wolf = EnemyAnimals.Wolf(S.Scene, null, Around(distance, degreesRight));
        wolf.EnemyAttack = false;
        var to = Body.Position - wolf.Transform.Position;
        to.Y = 0;
        wolf.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        S.Frames(1);
        return wolf;
    }

    /// <summary>Degrees between the tiger's facing and the direction to <paramref name="target"/>.</summary>
    public float AngleTo(Component target)
    {
        var to = Vector3.Normalize((target.Transform.Position - Body.Position) with { Y = 0 });
        var forward = Vector3.Normalize(Body.Forward with { Y = 0 });
        return MathF.Acos(Math.Clamp(Vector3.Dot(to, forward), -1, 1)) * 180f / MathF.PI;
    }

    public void Dispose() => S.Dispose();
}
