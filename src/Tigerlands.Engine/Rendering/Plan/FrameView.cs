using System.Numerics;

namespace Tigerlands.Engine;

/// <summary>
/// The eye a frame is planned for: the drawing camera's pose and lens at the screen's size, with the
/// matrices (clip depth 0..1) and the culling volume derived from them. Without a camera, a view from
/// above and behind the origin.
/// </summary>
public readonly struct FrameView
{
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; }
    public float FieldOfView { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    public float Aspect { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public LayerMask CullingMask { get; init; }
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Frustum Frustum { get; init; }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Pixels one unit covers at one unit from the eye (halve it at two units, and so on).</summary>
    public float PixelsPerUnit => Height / (2f * MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad));

    static readonly Vector3 FallbackPosition = new(0, 5, 12);

    public static FrameView Of(Camera? camera, int width, int height)
    {
        var position = camera?.Transform.Position ?? FallbackPosition;
        var rotation = camera?.Transform.Rotation ?? MathUtil.LookRotation(Vector3.Normalize(-FallbackPosition), Vector3.UnitY);
        float fov = Math.Clamp(camera?.FieldOfView ?? Camera.DefaultFieldOfView, 1f, 179f);
        float near = MathF.Max(camera?.NearClip ?? Camera.DefaultNearClip, 0.01f);
        float far = MathF.Max(camera?.FarClip ?? Camera.DefaultFarClip, near + 0.1f);
        float aspect = height > 0 ? (float)width / height : 1f;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var view = Matrix4x4.CreateLookAt(position, position + forward, Vector3.Transform(Vector3.UnitY, rotation));
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathUtil.Deg2Rad, aspect, near, far);
        return new FrameView
        {
            Position = position,
            Rotation = rotation,
            FieldOfView = fov,
            Near = near,
            Far = far,
            Aspect = aspect,
            Width = width,
            Height = height,
            CullingMask = camera?.CullingMask ?? LayerMask.Everything,
            View = view,
            Projection = projection,
            Frustum = Frustum.FromMatrix(view * projection),
        };
    }
}
