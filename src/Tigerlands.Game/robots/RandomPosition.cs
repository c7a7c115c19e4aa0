using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>
/// A layout aid: once a second, from a second after it first runs, picks a point up to <see cref="radius"/> to
/// the side of its object (along x) for a layout view to mark; play does not read it.
/// </summary>
public class RandomPosition : Behaviour
{
    public float radius = 5;
    public Mesh? meshDraw;
    Vector3 point;

    /// <summary>The point picked last.</summary>
    public Vector3 Point => point;

    protected override void OnStart() => InvokeRepeating(nameof(Pick), 1f, 1f);

    void Pick()
    {
        // The x of a uniform point in the unit disc.
        var rng = Host.Random;
        float r, y;
        do
        {
            r = (float)(rng.NextDouble() * 2 - 1);
            y = (float)(rng.NextDouble() * 2 - 1);
        } while (r * r + y * y > 1);
        var p = Transform.Position;
        point = new Vector3(p.X + r * radius, p.Y, p.Z);
    }
}
