using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>
/// A fly-through camera for looking at the art: WASD or the arrows move along the view, Q and E go down and
/// up, Shift speeds up, dragging with the right mouse button looks around. It starts from wherever its
/// object stands and runs on real frame time, so it still flies while the game is paused.
/// </summary>
public sealed class FreeCamera : Behaviour
{
    public const string Help = "WASD move · Q/E down/up · right-drag look · Shift fast";

    float yaw, pitch;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 6f;
    public float FastFactor { get; set; } = 4f;
    /// <summary>Degrees of turn per pixel of mouse drag.</summary>
    public float LookSensitivity { get; set; } = 0.2f;

    public float Yaw => yaw;
    public float Pitch => pitch;

    protected override void OnStart()
    {
        var f = Transform.Forward;
        yaw = MathF.Atan2(-f.X, -f.Z) / MathUtil.Deg2Rad;
        pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) / MathUtil.Deg2Rad;
        Apply();
    }

    protected override void OnUpdate()
    {
        var input = InputSystem.Of(Host);
        float dt = Time.UnscaledDeltaTime;

        if (input.GetMouseButton(Mouse.Right))
        {
            var d = input.MouseDelta;
            yaw -= d.X * LookSensitivity;
            pitch = Math.Clamp(pitch - d.Y * LookSensitivity, -89f, 89f);
            Apply();
        }

        var move = Vector3.Zero;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) move.Z -= 1;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) move.Z += 1;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) move.X += 1;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) move.X -= 1;
        if (input.GetKey(Key.E)) move.Y += 1;
        if (input.GetKey(Key.Q)) move.Y -= 1;
        if (move == Vector3.Zero) return;
        float speed = Speed * (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? FastFactor : 1f);
        // along the view, up and down along the world's Y
        var step = Transform.Right * move.X - Transform.Forward * move.Z + Vector3.UnitY * move.Y;
        Transform.Position += Vector3.Normalize(step) * speed * dt;
    }

    void Apply() => Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
}
