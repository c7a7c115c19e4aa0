using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A path-laying aid: a list of waypoints (emptied when it first runs) and the curve point along them.</summary>
public class DrawLine : Behaviour
{
    public List<Transform> waypoints = [];

    /// <summary>Height above each waypoint of the marker a layout view draws.</summary>
    public const float MarkerLift = 0.2f, MarkerRadius = 1f;

    protected override void OnStart() => waypoints.Clear();

    /// <summary>The curve point of the waypoints at <paramref name="t"/>, taken into this object's space.</summary>
    public Vector3 GetPoint(float t) => Transform.TransformPoint(Bezier.GetPoint(waypoints, t));
}
