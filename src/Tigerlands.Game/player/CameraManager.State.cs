using System.Numerics;

namespace Tigerlands.Game;

/// <summary>The engine moment in which the follow camera updates while a state is active.</summary>
public enum UpdateType
{
    EveryFrame = 0,
    AfterUpdates = 1,
    PhysicsStep = 2,
}

/// <summary>A named set of follow-camera values: tilt range, pivot offset, distance, field of view and update moment.</summary>
public sealed class CameraState
{
    public string id = "";

    /// <summary>The tilt may go up to -<see cref="minAngle"/> degrees (5 for the default -5).</summary>
    public float minAngle;

    /// <summary>The tilt may go down to <see cref="maxAngle"/> degrees.</summary>
    public float maxAngle;

    public bool useDefualtPosition;

    /// <summary>Local position of the pivot under the rig root.</summary>
    public Vector3 pivotPosition;

    public bool useDefualtCameraZ;

    /// <summary>The camera holder's offset along the pivot's forward; negative is behind the pivot.</summary>
    public float cameraZ;

    public bool useDefualtFov;

    /// <summary>Field of view in degrees.</summary>
    public float cameraFov;

    public UpdateType updateType;
}
