using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>The follow camera: root (with the manager), pivot, holder and main camera.</summary>
public sealed record CameraRig(SceneObject Root, Transform Pivot, Transform Holder, Camera MainCamera, CameraManager Manager);
