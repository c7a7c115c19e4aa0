/*
 * Holds a place in one of three forms; each constructor that takes a value fills one form and
 * resets the other two.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A place given by a 3D point, a 2D point or a zone.</summary>
public class Location : Behaviour
{
    public enum ZoneTypes
    {
        A = 0,
        B = 1,
        C = 2,
        None = 3,
    }

    public Vector3 worldCord3D;
    public Vector2 worldCord2D;
    /// <summary>
    /// None is 3, so without this initializer a new location would start in zone A, the zero value.
    /// </summary>
    public ZoneTypes zone = ZoneTypes.None;

    public Location()
    {
    }

    public Location(Vector3 worldCord3D)
    {
        this.worldCord3D = worldCord3D;
        // Zero stands for unset here, yet it is also a valid point.
        worldCord2D = Vector2.Zero;
        zone = ZoneTypes.None;
    }

    public Location(Vector2 worldCord2D)
    {
        worldCord3D = Vector3.Zero;
        this.worldCord2D = worldCord2D;
        zone = ZoneTypes.None;
    }

    public Location(ZoneTypes zone)
    {
        worldCord3D = Vector3.Zero;
        worldCord2D = Vector2.Zero;
        this.zone = zone;
    }

    public Vector3 WorldCord3D => worldCord3D;
    public Vector2 WorldCord2D => worldCord2D;
    public ZoneTypes Zone => zone;
}
