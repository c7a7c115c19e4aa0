using System.Numerics;
using Tigerlands.Engine.Assets;
using Tigerlands.Engine.Core;
using Tigerlands.Engine.Rendering;

namespace Tigerlands.Engine.Rendering;

/// <summary>
/// A strip through two or more points, drawn as a ribbon that faces the camera. Points are world
/// positions, or local to the object when <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Component
{
    Vector3[] points = new Vector3[2];
    int pointCount = 2;

    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public Material? Material { get; set; }
    public bool Additive { get; set; }

    /// <summary>Both widths at once (reads the start width).</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Both colours at once (reads the start colour).</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => pointCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            for (int i = pointCount; i < value; i++) points[i] = Vector3.Zero;
            pointCount = value;
        }
    }

    /// <summary>A line is drawn only with at least two points.</summary>
    public bool IsDrawable => pointCount >= 2;

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
    }

    /// <summary>Replaces all points (the count follows <paramref name="positions"/>).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    public ReadOnlySpan<Vector3> Positions => points.AsSpan(0, pointCount);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Total length of the strip in world units.</summary>
    public float Length
    {
        get
        {
            float len = 0f;
            for (int i = 1; i < pointCount; i++) len += Vector3.Distance(WorldPosition(i - 1), WorldPosition(i));
            if (Loop && pointCount > 2) len += Vector3.Distance(WorldPosition(pointCount - 1), WorldPosition(0));
            return len;
        }
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)pointCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of a line with {pointCount} points");
    }

    // a copied component may share its original's point array: take its own
    protected override void OnCreate() => points = (Vector3[])points.Clone();

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(Host).lines, this);
    protected override void OnDisable() => RenderWorld.Of(Host).lines.Remove(this);
}
