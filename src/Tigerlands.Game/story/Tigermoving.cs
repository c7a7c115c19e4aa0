/*
 * Places the animal from the game time elapsed on the current segment instead of adding a step
 * each frame; SetUp stores the start time and length that OnUpdate divides by, so both must be
 * renewed whenever the segment changes.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>A scenery animal walking a straight-line route, jumping back to its first point at the end.</summary>
public class Tigermoving : Behaviour
{
    public Transform[] points = [];
    public float speed = 2;
    public float rotationSpeed = 2;
    int currentPointIndex;
    float startTime;
    float journeyLength;

    public int Segment => currentPointIndex;

    protected override void OnStart() => SetUp(0);

    void SetUp(int i)
    {
        currentPointIndex = i;
        startTime = (float)Host.Time.GameSeconds;
        journeyLength = points.Length > i + 1 ? Vector3.Distance(points[i].Position, points[i + 1].Position) : 0;
    }

    protected override void OnUpdate()
    {
        if (points.Length < 2) return;
        int i = currentPointIndex;
        var from = points[i].Position;
        var to = points[i + 1].Position;
        // With length 10 and speed 2, 2.5 seconds give 0.5, halfway along; a segment of no length
        // counts as finished at once, which also avoids dividing by zero.
        float f = journeyLength > 0 ? ((float)Host.Time.GameSeconds - startTime) * speed / journeyLength : 1;
        Transform.Position = from + (to - from) * Math.Clamp(f, 0, 1);
        if (f >= 1)
        {
            i += 1;
            // Four points make segments 0 to 2, so reaching 3 wraps to 0 and the next update
            // places the animal back near the first point.
            if (i >= points.Length - 1) i = 0;
            SetUp(i);
            return;
        }
        var look = to - Transform.Position;
        // Normalizing a vector of almost no length would give no usable direction, so the old
        // rotation is kept.
        if (look.LengthSquared() < 1e-8f) return;
        var target = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, target, Math.Clamp(Time.DeltaTime * rotationSpeed, 0, 1));
    }
}
