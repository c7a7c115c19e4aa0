using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;
using Tigerlands.Game.Scenes;

namespace Tigerlands.Game.Tests.Player;

/// <summary>
/// A host with scripted devices and physics: a box floor with its top at y 0 and the player's tiger on it,
/// optionally with the follow camera rig. Steps at 60 frames a second.
/// </summary>
sealed class PlayerScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly ScriptedInputBackend Devices = new();
    public readonly PlayerBody Player;
    public readonly CameraRig? Camera;

    /// <param name="ground">Heights of a height-field ground over -100..100 instead of the flat floor.</param>
    /// <param name="artTiger">The art's tiger with its clips instead of the stand-in of boxes.</param>
    public PlayerScene(bool withCamera = true, float yawRightDegrees = 0, Action<PlayerBody>? configure = null, Func<float, float, float>? ground = null,
        bool artTiger = false)
    {
        Host = new GameHost();
        InputSystem.Of(Host).Backend = Devices;
        PhysicsWorld.Of(Host);
        var scene = Host.Scenes.Active;

        if (ground == null)
        {
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        }
        else
        {
            const int n = 101;
            var terrain = scene.CreateObject("Terrain");
            terrain.Transform.Position = new Vector3(-100, 0, -100);
            var heights = new float[n * n];
            for (int z = 0; z < n; z++)
                for (int x = 0; x < n; x++)
                    heights[z * n + x] = ground(-100 + x * 2f, -100 + z * 2f);
            terrain.AddComponent<TerrainCollider>().SetHeights(heights, n, n, 200, 200);
        }

        var model = artTiger ? AnimalArt.Tiger(scene, ArtLibrary.Of(Host)) : StandInTiger.Model(scene);
        model.Transform.Position = new Vector3(0, ground?.Invoke(0, 0) ?? 0, 0);
        model.Transform.Rotation = MathUtil.FromEulerDegrees(0, -yawRightDegrees, 0);
        if (withCamera) Camera = PlayerRig.BuildCamera(scene);
        Player = PlayerRig.Build(scene, null, model, Camera, artTiger ? null : StandInTiger.Controller());
        configure?.Invoke(Player);
        Host.Step(Frame);
    }

    public DeerControllers Deer => Player.Controller;
    public Transform Body => Player.Body.Transform;

    /// <summary>Holds the left stick (up and right positive).</summary>
    public void Stick(float vertical, float horizontal)
    {
        Devices.SetAxis(PadAxis.LeftY, vertical);
        Devices.SetAxis(PadAxis.LeftX, horizontal);
    }

    public void Run(float seconds) => Host.RunFor(seconds, Frame);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public void Dispose() => Host.Dispose();
}
