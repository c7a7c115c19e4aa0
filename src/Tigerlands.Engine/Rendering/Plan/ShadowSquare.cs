using System.Numerics;

namespace Tigerlands.Engine.Rendering.Plan;

/// <summary>
/// One placing of the sun's shadowed square: the step of the grid its centre is held to, the sun's direction
/// and the side, with the light's matrices they give. Two placings with the same cell give the same matrices.
/// </summary>
public readonly struct ShadowSquare
{
    /// <summary>Steps the square moves in, as a part of its side: between steps the kept map stays good.</summary>
    public const int CentreSteps = 16;

    public readonly int X, Y, Z;
    public readonly Vector3 Sun;
    public readonly float Side;
    public readonly Matrix4x4 View, Projection, ViewProjection;

    public ShadowSquare(Vector3 centre, Vector3 sunDirection, float side)
    {
        float step = side / CentreSteps;
        X = (int)MathF.Round(centre.X / step);
        Y = (int)MathF.Round(centre.Y / step);
        Z = (int)MathF.Round(centre.Z / step);
        Sun = sunDirection;
        Side = side;
        ShadowPlanner.LightMatrices(centre, sunDirection, side, out View, out Projection);
        ViewProjection = View * Projection;
    }

    /// <summary>
    /// How many steps apart two placings are (the most along any axis); <see cref="int.MaxValue"/> when the sun
    /// or the side differ, as then no texel of one map holds for the other.
    /// </summary>
    public int StepsFrom(in ShadowSquare other)
    {
        if (Sun != other.Sun || Side != other.Side) return int.MaxValue;
        return Math.Max(Math.Abs(X - other.X), Math.Max(Math.Abs(Y - other.Y), Math.Abs(Z - other.Z)));
    }
}
