using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;

namespace Tigerlands.Engine.Rendering;

public enum CameraClear { Sky, SolidColor }

/// <summary>A ray from a camera through a screen point.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view from its object, looking along the object's forward (-Z). Viewport points run
/// 0..1 from the bottom left; screen points are pixels from the top left (where the interface draws);
/// in both, Z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainTag = "MainCamera";

    public const float DefaultFieldOfView = 60f, DefaultNearClip = 0.3f, DefaultFarClip = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = DefaultFieldOfView;
    public float NearClip { get; set; } = DefaultNearClip;
    public float FarClip { get; set; } = DefaultFarClip;
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color ClearColor { get; set; } = Color.FromHex(0x314D79);
    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Of the enabled cameras the one with the highest depth draws the frame (a cut-in camera over the follow camera).</summary>
    public float Depth { get; set; }

    /// <summary>The drawing camera of the current host (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => GameHost.Current is { } h ? RenderWorld.Of(h).MainCamera : null;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var p = t.Position;
            var r = t.Rotation;
            return Matrix4x4.CreateLookAt(p, p + Vector3.Transform(-Vector3.UnitZ, r), Vector3.Transform(Vector3.UnitY, r));
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, MathF.Max(aspect, 1e-4f),
            MathF.Max(NearClip, 1e-4f), MathF.Max(FarClip, NearClip + 1e-3f));

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Vector3 WorldToViewport(Vector3 world, float aspect) => ToViewport(ViewProjection(aspect), world);

    /// <summary>A world point in viewport units (0..1, y up) and its depth, by a view-projection.</summary>
    static Vector3 ToViewport(in Matrix4x4 viewProjection, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, clip.W);
    }

    public Vector3 ViewportToWorld(Vector3 viewport, float aspect)
    {
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float d = viewport.Z;
        var local = new Vector3((viewport.X * 2f - 1f) * tan * aspect * d, (viewport.Y * 2f - 1f) * tan * d, -d);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreen(Vector3 world, int width, int height) => ToScreen(ScreenProjection(width, height), world, width, height);

    /// <summary>
    /// The matrix <see cref="WorldToScreen"/> projects with, made once for many points of one frame (a crowd's
    /// markers): <see cref="ToScreen"/> with it gives what <see cref="WorldToScreen"/> gives.
    /// </summary>
    public Matrix4x4 ScreenProjection(int width, int height) => ViewProjection(Aspect(width, height));

    /// <summary>A world point in screen pixels (y down) and its depth, by the matrix of <see cref="ScreenProjection"/>.</summary>
    public static Vector3 ToScreen(in Matrix4x4 screenProjection, Vector3 world, int width, int height)
    {
        var v = ToViewport(screenProjection, world);
        return new Vector3(v.X * width, (1f - v.Y) * height, v.Z);
    }

    public Vector3 ScreenToWorld(Vector3 screen, int width, int height) =>
        ViewportToWorld(new Vector3(screen.X / width, 1f - screen.Y / height, screen.Z), Aspect(width, height));

    /// <summary>The ray from the near plane through the pixel <paramref name="screen"/>.</summary>
    public ViewRay ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var near = ScreenToWorld(new Vector3(screen, NearClip), width, height);
        var far = ScreenToWorld(new Vector3(screen, NearClip + 1f), width, height);
        return new ViewRay(near, Vector3.Normalize(far - near));
    }

    static float Aspect(int width, int height) => height <= 0 ? 1f : (float)width / height;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Host).cameras, this);
    protected override void OnDisable() => RenderWorld.Of(Host).cameras.Remove(this);
}
